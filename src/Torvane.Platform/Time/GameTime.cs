namespace Torvane.Platform.Time;

/// <summary>
/// The engine's clocks. Scaled time runs at <see cref="Scale"/> times real time and drives physics
/// steps, delayed calls and scaled waits; unscaled time always runs (overlays, pause screens).
/// All values are seconds.
/// </summary>
public sealed class GameTime
{
    /// <summary>The fixed physics step, 0.02 s (50 steps per scaled second).</summary>
    public const float PhysicsStep = 0.02f;

    /// <summary>Longest real frame time counted, so a stall does not trigger a burst of physics steps.</summary>
    public const float MaxFrameDelta = 0.25f;

    private double _accumulator;
    private float _scale = 1f;

    /// <summary>Scaled seconds since the previous frame.</summary>
    public float Delta { get; private set; }

    /// <summary>Real seconds since the previous frame (clamped to <see cref="MaxFrameDelta"/>).</summary>
    public float UnscaledDelta { get; private set; }

    /// <summary>The physics step time in scaled seconds (0.02).</summary>
    public float StepDelta => PhysicsStep;

    /// <summary>Global time scale, 0 or more. 0 stops physics, scaled delays and scaled waits. Default 1.</summary>
    public float Scale
    {
        get => _scale;
        set => _scale = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    /// <summary>Scaled seconds since the engine started.</summary>
    public double SinceStart { get; private set; }

    /// <summary>Real seconds since the engine started.</summary>
    public double UnscaledSinceStart { get; private set; }

    /// <summary>Scaled seconds since the current scene was loaded.</summary>
    public double SinceSceneLoad => SinceStart - SceneLoadedAt;

    internal double SceneLoadedAt { get; set; }

    /// <summary>Frames run so far.</summary>
    public long FrameCount { get; private set; }

    /// <summary>Physics steps run so far.</summary>
    public long StepCount { get; internal set; }

    /// <summary>True while the engine runs physics-step callbacks.</summary>
    public bool InPhysicsStep { get; internal set; }

    internal void BeginFrame(float unscaledDelta)
    {
        if (!float.IsFinite(unscaledDelta) || unscaledDelta < 0f) unscaledDelta = 0f;
        UnscaledDelta = MathF.Min(unscaledDelta, MaxFrameDelta);
        Delta = UnscaledDelta * _scale;
        UnscaledSinceStart += UnscaledDelta;
        SinceStart += Delta;
        _accumulator += Delta;
    }

    /// <summary>How many physics steps this frame owes; the accumulator keeps the remainder.</summary>
    internal int TakePhysicsSteps(int max)
    {
        int steps = (int)Math.Floor((_accumulator + 1e-9) / PhysicsStep);
        _accumulator -= steps * (double)PhysicsStep;
        if (_accumulator < 0) _accumulator = 0;
        return Math.Min(steps, max);
    }

    internal void EndFrame() => FrameCount++;
}
