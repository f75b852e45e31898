using Torvane.Platform.Scene;

namespace Torvane.Game.Content.Maps;

/// <summary>
/// A level map placed into the engine: every object lives under <see cref="Root"/> (named after the
/// asset). <see cref="Errors"/> lists each entry that could not be built as written (each was also
/// logged); the rest of the map is there.
/// </summary>
public sealed class LevelMap
{
    internal LevelMap(string name, SceneObject root, MapSettings settings, IReadOnlyList<string> errors, IReadOnlyList<string> warnings)
    {
        Name = name;
        Root = root;
        Settings = settings;
        Errors = errors;
        Warnings = warnings;
    }

    public string Name { get; }

    public SceneObject Root { get; }

    public MapSettings Settings { get; }

    public IReadOnlyList<string> Errors { get; }

    public IReadOnlyList<string> Warnings { get; }

    /// <summary>An object by path of names below the root ("Course/Gate1/Trigger").</summary>
    public SceneObject? Find(string path) => Root.Find(path);

    /// <summary>Every object of the map below the root, depth first.</summary>
    public IEnumerable<SceneObject> Objects()
    {
        var stack = new Stack<SceneObject>();
        for (int i = Root.Transform.ChildCount - 1; i >= 0; i--) stack.Push(Root.Transform.GetChild(i).Object);
        while (stack.Count > 0)
        {
            var o = stack.Pop();
            yield return o;
            for (int i = o.Transform.ChildCount - 1; i >= 0; i--) stack.Push(o.Transform.GetChild(i).Object);
        }
    }

    /// <summary>The map's objects carrying <paramref name="tag"/>, depth first.</summary>
    public List<SceneObject> WithTag(string tag) => Objects().Where(o => o.Tag == tag).ToList();

    /// <summary>The first object of the map named <paramref name="name"/>, depth first.</summary>
    public SceneObject? Named(string name) => Objects().FirstOrDefault(o => o.Name == name);
}
