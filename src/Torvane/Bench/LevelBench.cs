using System.Diagnostics;
using Torvane.Game;
using Torvane.Game.Level;
using Torvane.Platform;
using Torvane.Platform.Hosting;
using Torvane.Platform.Logging;
using Torvane.Platform.Physics;

namespace Torvane.Bench;

/// <summary>
/// Real levels ridden headless by the autopilot, with the rider, the props and the level controller, as
/// <c>--level N --autopilot --headless</c> rides them. Per level: how long the frame that builds the
/// level takes (<c>load_ms</c>, map, bike, rider and props), the wall time per 0.02 s physics step of the
/// whole engine frame loop once riding (<c>step_us</c>), the bytes the loop allocates per physics step
/// once riding (<c>step_alloc_bytes</c>) and how much faster than real time the ride runs
/// (<c>sim_speed_x</c>).
/// </summary>
public static class LevelBench
{
    /// <summary>The levels ridden (<c>--level N</c> rides only that one): the heaviest physics courses and level 3, the one with the most props.</summary>
    public static readonly int[] Levels = [3, 6, 13, 18];

    /// <summary>Game seconds ridden after the level is up, before measuring (the first frames warm up).</summary>
    private const double WarmUpSeconds = 5;

    /// <summary>Game seconds measured unless <c>--seconds N</c> asks for another length.</summary>
    private const double MeasuredSeconds = 40;

    public static IEnumerable<(string, double)> Run(CommandLine cl)
    {
        var figures = new List<(string, double)>();
        foreach (int level in cl.Level is int only ? [only] : Levels) figures.AddRange(Ride(level, cl.Seed, cl.Seconds ?? MeasuredSeconds));
        return figures;
    }

    private static IEnumerable<(string, double)> Ride(int level, int seed, double measured)
    {
        string dir = Path.Combine(Path.GetTempPath(), "torvane-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var engine = new Engine(new EngineOptions
            {
                DataDirectory = dir,
                Log = new Log { ToConsole = false },
                PersistPreferences = false,
                Headless = true,
                Seed = seed,
            });
            GameSetup.Install(engine, new GameLaunch { Level = level, Mode = 0, Bike = 11, Autopilot = true });
            bool loaded = false;
            engine.Scenes.Loaded += _ => loaded = engine.FindComponent<BikeUIController>() != null;
            double loadMs = double.NaN;
            for (int i = 0; i < 3600 && engine.FindComponent<BikeUIController>() is not { InitBool: true }; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                HeadlessHost.Frames(engine, 1);
                double ms = (Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency;
                if (loaded && double.IsNaN(loadMs)) loadMs = ms;
            }
            HeadlessHost.Step(engine, WarmUpSeconds);
            var world = PhysicsWorld.Of(engine);
            long steps0 = world.StepCount;
            long bytes0 = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            HeadlessHost.Step(engine, measured);
            double wall = (Stopwatch.GetTimestamp() - start) / (double)Stopwatch.Frequency;
            long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
            long steps = Math.Max(1, world.StepCount - steps0);
            string p = $"level{level}_";
            return
            [
                (p + "sim_speed_x", Math.Round(measured / wall, 1)),
                (p + "step_us", Math.Round(wall * 1e6 / steps, 1)),
                (p + "step_alloc_bytes", Math.Round((double)bytes / steps)),
                (p + "load_ms", Math.Round(loadMs, 1)),
            ];
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }
}
