namespace Torvane.Platform.Scheduling;

/// <summary>Something a timed sequence can wait for; yield it from the sequence.</summary>
public interface IWait
{
    /// <summary>True once the sequence may go on.</summary>
    bool IsOver(Engine engine);
}

/// <summary>
/// The waits a timed sequence can yield. Yielding null waits for the next frame. A delay starts
/// counting when it is yielded, so make a new one for every yield.
/// </summary>
public static class Wait
{
    /// <summary>Waits <paramref name="seconds"/> of scaled time (holds at time scale 0).</summary>
    public static IWait Seconds(float seconds) => new ScaledDelay(seconds);

    /// <summary>Waits <paramref name="seconds"/> of real time (runs while the game is paused).</summary>
    public static IWait UnscaledSeconds(float seconds) => new UnscaledDelay(seconds);

    /// <summary>Waits until <paramref name="condition"/> is true, testing it once per frame.</summary>
    public static IWait Until(Func<bool> condition) => new Condition(condition, true);

    /// <summary>Waits while <paramref name="condition"/> is true.</summary>
    public static IWait While(Func<bool> condition) => new Condition(condition, false);

    /// <summary>Waits for the next frame (the same as yielding null).</summary>
    public static IWait NextFrame { get; } = new Condition(static () => true, true);

    private sealed class ScaledDelay(float seconds) : IWait
    {
        private double _until = double.NaN;

        public bool IsOver(Engine engine)
        {
            if (double.IsNaN(_until)) _until = engine.Time.SinceStart + seconds;
            return engine.Time.SinceStart + 1e-9 >= _until;
        }
    }

    private sealed class UnscaledDelay(float seconds) : IWait
    {
        private double _until = double.NaN;

        public bool IsOver(Engine engine)
        {
            if (double.IsNaN(_until)) _until = engine.Time.UnscaledSinceStart + seconds;
            return engine.Time.UnscaledSinceStart + 1e-9 >= _until;
        }
    }

    private sealed class Condition(Func<bool> test, bool until) : IWait
    {
        public bool IsOver(Engine engine) => test() == until;
    }
}
