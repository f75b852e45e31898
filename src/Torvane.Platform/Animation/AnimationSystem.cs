namespace Torvane.Platform.Animation;

/// <summary>
/// Runs every enabled <see cref="Animator"/> once per frame, after all components' late updates
/// (so the poses and goals see where everything ended up this frame), with the scaled frame time.
/// </summary>
public sealed class AnimationSystem : IEngineSystem
{
    SystemOrder IEngineSystem.Order => SystemOrder.Animation;

    private readonly List<Animator> _animators = new();
    private readonly List<Animator> _snapshot = new(16);
    private bool _changed;

    private AnimationSystem() { }

    /// <summary>The engine's animation system, made and added as a system on first use.</summary>
    public static AnimationSystem Of(Engine engine) => engine.GetSystem<AnimationSystem>() ?? engine.AddSystem(new AnimationSystem());

    /// <summary>Animators running now.</summary>
    public int Count => _animators.Count;

    internal void Add(Animator animator)
    {
        if (_animators.Contains(animator)) return;
        _animators.Add(animator);
        _changed = true;
    }

    internal void Remove(Animator animator)
    {
        if (_animators.Remove(animator)) _changed = true;
    }

    void IEngineSystem.LateFrame()
    {
        if (_changed)
        {
            // Copied into a list kept here, so a rider added mid-ride allocates nothing once it has room.
            _snapshot.Clear();
            _snapshot.AddRange(_animators);
            _changed = false;
        }
        foreach (var a in _snapshot)
        {
            // A handler may have disabled or destroyed an animator earlier in this walk.
            if (a.IsActiveAndEnabled) a.RunPass();
        }
    }
}
