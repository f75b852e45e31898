using Torvane.Platform.Scheduling;

namespace Torvane.Platform.Scenes;

/// <summary>
/// A background scene load. <see cref="Progress"/> rises to 0.9 while the scene loads and stays
/// there while <see cref="AllowActivation"/> is false; once allowed, the scene replaces the
/// current one at the end of a frame and <see cref="Progress"/> becomes 1 with <see cref="IsDone"/>.
/// A sequence can yield the operation to wait for it.
/// </summary>
public sealed class SceneLoadOperation : IWait
{
    internal SceneLoadOperation(SceneEntry? entry, double startedAt)
    {
        Entry = entry;
        StartedAt = startedAt;
        Failed = entry == null;
    }

    internal SceneEntry? Entry { get; }

    internal double StartedAt { get; }

    /// <summary>0..0.9 while loading, 1 when the scene is active.</summary>
    public float Progress { get; internal set; }

    /// <summary>True once the scene has replaced the current one.</summary>
    public bool IsDone { get; internal set; }

    /// <summary>When false, the load stops at 0.9 and waits. Default: true.</summary>
    public bool AllowActivation { get; set; } = true;

    /// <summary>The scene is not in the build; the operation never completes.</summary>
    public bool Failed { get; }

    /// <summary>The name of the scene being loaded; empty when it is not in the build.</summary>
    public string SceneName => Entry?.Name ?? "";

    /// <summary>A waiting sequence goes on once the load is done.</summary>
    public bool IsOver(Engine engine) => IsDone;
}
