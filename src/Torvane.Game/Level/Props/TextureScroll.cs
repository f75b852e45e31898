using System.Numerics;
using Torvane.Platform.Rendering;

namespace Torvane.Game.Level.Props;

/// <summary>
/// Scrolls a texture: every physics step, while scrolling, the material's texture offset is the time
/// since start times the two speeds. <see cref="DoActivateTrigger"/> freezes it at its offset; the next
/// call resumes from the offset the time gives then, so the texture jumps.
/// The object's materials are those of the mesh renderers on it and below it, depth first.
/// </summary>
public abstract class TextureScroll : GameBehaviour
{
    /// <summary>Texture repeats per second along u.</summary>
    public float horizontalScrollSpeed = 0.25f;

    /// <summary>Texture repeats per second along v.</summary>
    public float verticalScrollSpeed = 0.25f;

    private bool scroll = true;
    private readonly List<MeshRenderer> _renderers = new();
    private bool _warned;

    internal bool Scroll => scroll;

    /// <summary>Which of the object's materials scrolls.</summary>
    protected virtual int MaterialIndex => 0;

    /// <summary>Stops or restarts the scrolling.</summary>
    public void DoActivateTrigger() => scroll = !scroll;

    protected override void OnEnable()
    {
        _renderers.Clear();
        Object.GetComponentsInChildren(_renderers, includeInactive: true);
    }

    protected override void OnPhysicsStep()
    {
        if (!scroll) return;
        var material = Material();
        if (material == null) return;
        float t = (float)Time.SinceStart;
        material.TextureOffset = new Vector2(t * horizontalScrollSpeed, t * verticalScrollSpeed);
    }

    /// <summary>The scrolled material, or null (with one warning) when the object has no such material.</summary>
    internal Material? Material()
    {
        int index = MaterialIndex;
        if (index >= 0 && index < _renderers.Count && !_renderers[index].IsDestroyed) return _renderers[index].Material;
        if (!_warned)
        {
            Log.Warning($"{GetType().Name} on '{Object.Path}' has no material {index} to scroll (it has {_renderers.Count}).");
            _warned = true;
        }
        return null;
    }
}
