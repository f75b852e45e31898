namespace Torvane.Platform.Hosting;

/// <summary>
/// Runs an engine without a window: fixed frames of 1/60 s, as fast as the machine allows, until
/// the game quits or <paramref name="seconds"/> of real game time have passed.
/// </summary>
public static class HeadlessHost
{
    public const float FrameSeconds = 1f / 60f;

    /// <summary>
    /// Runs frames; returns the exit code. With <paramref name="realTime"/> every frame waits for its
    /// 1/60 s of the wall clock, so games that talk to each other over the network keep step.
    /// </summary>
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
