using System.Diagnostics;
using System.Runtime.CompilerServices;
using Torvane.Game;
using Torvane.Game.Level;
using Torvane.Platform;
using Torvane.Platform.Desktop;
using Torvane.Platform.Device;
using Torvane.Platform.Logging;
using Torvane.Platform.Rendering;

namespace Torvane.Bench;

/// <summary>
/// `torvane bench frame`: real levels ridden by the autopilot in the window, as
/// <c>--level N --mode time --autopilot</c> plays them (1280 x 720, every layer: the 3D scene, the HUD,
/// sound), with the frame rate unpaced. Per level, once the HUD is up and a few seconds ridden: the bytes
/// the main thread allocates per window frame (<c>frame_alloc_bytes</c>, whole frames: engine, drawing,
/// showing), the garbage collections during the measured frames (<c>gc_count</c>), the median and 99th
/// percentile frame time, and at the end the process's peak resident memory (<c>peak_resident_mb</c>,
/// VmHWM). Time-trial mode, so the HUD's timer changes every frame.
/// </summary>
public static class FrameBench
{
    /// <summary>The levels ridden (<c>--level N</c> rides only that one): the one with the most props and the heaviest courses.</summary>
    public static readonly int[] Levels = [3, 6, 13, 18];

    private const double WarmUpSeconds = 3;

    /// <summary>Frames measured per level unless <c>--seconds N</c> asks for N seconds of frames.</summary>
    private const int MeasuredFrames = 600;

    [ModuleInitializer]
    internal static void Register() => BenchCommand.Register("frame", Run);

    public static IEnumerable<(string, double)> Run(CommandLine cl)
    {
        string dir = BenchCommand.ScratchDirectory();
        var figures = new List<(string, double)>();
        try
        {
            using var engine = new Engine(new EngineOptions { DataDirectory = dir, Log = new Log { ToConsole = false }, Headless = false, PersistPreferences = false, Seed = cl.Seed });
            var host = BenchCommand.OpenWindow(engine, "frame");
            using (host)
            {
                var levels = cl.Level is int only ? [only] : Levels;
                GameSetup.Install(engine, new GameLaunch { Level = levels[0], Mode = 1, Bike = 11, Autopilot = true });
                foreach (int level in levels) figures.AddRange(Ride(engine, host, level, cl.Seconds));
                if (cl.Screenshot != null) { host.RequestScreenshot(cl.Screenshot, null); host.DrawFrame(); }
            }
            figures.Add(("peak_resident_mb", Math.Round(ProcessMemory.PeakResidentBytes() / (1024.0 * 1024.0), 1)));
        }
        finally
        {
            BenchCommand.RemoveScratch(dir);
        }
        return figures;
    }

    private static IEnumerable<(string, double)> Ride(Engine engine, DesktopHost host, int level, double? seconds)
    {
        var settings = RenderSettings.Of(engine);
        if (GameLaunch.Of(engine).Level != level)
        {
            // The next level opens as the menu opens one: level, mode and bike stored, then the level scene.
            GameLaunch.Use(engine, new GameLaunch { Level = level, Mode = 1, Bike = 11, Autopilot = true });
            var store = ProgressStore.Of(engine);
            store.WriteInt(ProgressKeys.LevelLoad, level);
            store.WriteInt(ProgressKeys.ModeDB, 1);
            store.WriteInt(ProgressKeys.BikeSelDB, 11);
            engine.Scenes.Load(GameScenes.GameplayIndex);
            Frame(host, settings);
        }
        for (int i = 0; i < 100_000 && engine.FindComponent<BikeUIController>() is not { InitBool: true }; i++) Frame(host, settings);
        double until = engine.Time.UnscaledSinceStart + WarmUpSeconds;
        while (engine.Time.UnscaledSinceStart < until) Frame(host, settings);
        // Sized beforehand: the list's own growth would count as the frames' allocation.
        var times = new List<double>(seconds is double s ? (int)Math.Clamp(s * 2000, 16, 2_000_000) : MeasuredFrames);
        int gc0 = GC.CollectionCount(0), gc1 = GC.CollectionCount(1), gc2 = GC.CollectionCount(2);
        long bytes0 = GC.GetAllocatedBytesForCurrentThread(), draw0 = host.DrawAllocatedBytes;
        double end = engine.Time.UnscaledSinceStart + (seconds ?? 0);
        while (seconds != null ? engine.Time.UnscaledSinceStart < end : times.Count < MeasuredFrames)
        {
            long t0 = Stopwatch.GetTimestamp();
            Frame(host, settings);
            times.Add((Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency);
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0, draw = host.DrawAllocatedBytes - draw0;
        int gcs = GC.CollectionCount(0) - gc0 + GC.CollectionCount(1) - gc1 + GC.CollectionCount(2) - gc2;
        times.Sort();
        string p = $"level{level}_";
        return
        [
            (p + "frames", times.Count),
            (p + "frame_alloc_bytes", Math.Round((double)bytes / Math.Max(1, times.Count), 1)),
            (p + "draw_alloc_bytes", Math.Round((double)draw / Math.Max(1, times.Count), 1)),
            (p + "gc_count", gcs),
            (p + "frame_ms_median", Math.Round(times[times.Count / 2], 2)),
            (p + "frame_ms_p99", Math.Round(times[(int)(times.Count * 0.99)], 2)),
        ];
    }

    private static void Frame(DesktopHost host, RenderSettings settings)
    {
        settings.VSync = false;
        settings.TargetFrameRate = 0;
        host.RunFrame();
    }
}
