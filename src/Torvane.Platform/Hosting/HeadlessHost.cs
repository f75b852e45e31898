namespace Torvane.Platform.Hosting;

/// <summary>
/// Runs an engine without a window: fixed frames of 1/60 s, as fast as the machine allows, until
/// the game quits or a given number of seconds of unscaled game time have passed.
/// </summary>
public static class HeadlessHost
{
    /// <summary>Length of every headless frame, in unscaled seconds (1/60).</summary>
    public const float FrameSeconds = 1f / 60f;

    /// <summary>Runs frames; returns the exit code.</summary>
    /// <param name="engine">The engine to run.</param>
    /// <param name="seconds">Unscaled seconds to run for; <c>null</c> runs until the game quits.</param>
    /// <param name="afterFrame">Called after every frame (screenshots, checks); <c>null</c> for
    /// none.</param>
    /// <param name="realTime">Every frame waits for its 1/60 s of the wall clock, so games that talk to
    /// each other over the network keep step (default false: as fast as possible).</param>
    public static int Run(Engine engine, double? seconds, Action<Engine>? afterFrame = null, bool realTime = false)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!engine.App.QuitRequested)
        {
            if (seconds != null && engine.Time.UnscaledSinceStart + 1e-9 >= seconds.Value) break;
            engine.Frame(FrameSeconds);
            afterFrame?.Invoke(engine);
            if (realTime)
            {
                double ahead = engine.Time.UnscaledSinceStart - clock.Elapsed.TotalSeconds;
                if (ahead > 0.001) Thread.Sleep(TimeSpan.FromSeconds(ahead));
            }
        }
        return engine.App.ExitCode;
    }

    /// <summary>Runs <paramref name="seconds"/> of frames (tests).</summary>
    public static void Step(Engine engine, double seconds)
    {
        double end = engine.Time.UnscaledSinceStart + seconds - 1e-9;
        while (engine.Time.UnscaledSinceStart < end && !engine.App.QuitRequested) engine.Frame(FrameSeconds);
    }

    /// <summary>Runs exactly <paramref name="frames"/> frames.</summary>
    public static void Frames(Engine engine, int frames)
    {
        for (int i = 0; i < frames; i++) engine.Frame(FrameSeconds);
    }
}
