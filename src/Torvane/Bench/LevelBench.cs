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
/// <c>--level N --autopilot --headless</c> rides them. Each level is ridden twice in the process: the first
/// ride (a cold start) gives how long the frame that builds the level takes (<c>load_ms</c>: map, bike, rider
/// and props) and leaves the code compiled and the pools filled as a game that has been played a while has them
/// (the level is left as the game leaves it, its objects destroyed); the second, in an
/// engine of its own, is measured over the whole ride, from the controls going live to the level's result
/// (or <c>--seconds N</c> of it): the wall time per 0.02 s physics step of the whole engine frame loop
/// (<c>step_us</c>), the bytes the loop allocates per physics step (<c>step_alloc_bytes</c>) and how much
/// faster than real time the ride runs (<c>sim_speed_x</c>). Every game event of the ride counts (checkpoints,
/// banners, sounds, the ad manager's first use). What the result then allocates (records, the best run's replay
/// encoded and saved, the result panel) is given apart, for the three seconds after it (<c>finish_alloc_kb</c>).
/// </summary>
public static class LevelBench
{
    /// <summary>The levels ridden (<c>--level N</c> rides only that one): the heaviest physics courses and level 3, the one with the most props.</summary>
    public static readonly int[] Levels = [3, 6, 13, 18];

    /// <summary>Game seconds a ride may take at most (as the command line's --seconds 900).</summary>
    private const double RideLimit = 900;

    public static IEnumerable<(string, double)> Run(CommandLine cl)
    {
        var figures = new List<(string, double)>();
        foreach (int level in cl.Level is int only ? [only] : Levels)
        {
            double loadMs = Ride(level, cl.Seed, null).LoadMs;
            var ride = Ride(level, cl.Seed, cl.Seconds ?? RideLimit);
            string p = $"level{level}_";
            figures.Add((p + "sim_speed_x", Math.Round(ride.Seconds / ride.Wall, 1)));
            figures.Add((p + "step_us", Math.Round(ride.Wall * 1e6 / ride.Steps, 1)));
            figures.Add((p + "step_alloc_bytes", Math.Round((double)ride.Bytes / ride.Steps, 2)));
            figures.Add((p + "load_ms", Math.Round(loadMs, 1)));
            figures.Add((p + "finish_alloc_kb", Math.Round(ride.FinishBytes / 1024.0)));
        }
        return figures;
    }

    private readonly record struct Measured(double LoadMs, double Seconds, double Wall, long Steps, long Bytes, long FinishBytes);

    /// <summary>Rides <paramref name="level"/> to its end, measuring at most <paramref name="measured"/> game seconds
    /// of it once the controls are live (null: the ride is not measured).</summary>
    private static Measured Ride(int level, int seed, double? measured)
    {
        string dir = BenchCommand.ScratchDirectory();
        try
        {
            using var engine = new Engine(new EngineOptions
            {
                BuildScenesWithoutCollections = true,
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
            if (measured == null)
            {
                HeadlessHost.Step(engine, RideLimit);
                // Leave the level as the game does (its objects destroyed, their pooled buffers given back), so the
                // measured ride is a session's next one.
                foreach (var root in engine.Roots.ToArray()) engine.Destroy(root);
                HeadlessHost.Frames(engine, 1);
                return new Measured(loadMs, 0, 0, 0, 0, 0);
            }
            var world = PhysicsWorld.Of(engine);
            var controller = engine.FindComponent<BikeUIController>();
            long steps0 = world.StepCount;
            double game0 = engine.Time.UnscaledSinceStart;
            double end = game0 + measured.Value - 1e-9;
            // Up to the level's result: the completion (records, the replay saved, the panel) is then a second away.
            Action? complete = controller == null ? null : controller.LevelComepleteCall;
            bool Finished() => controller == null || controller.Result != "quit" || engine.Scheduler.IsScheduled(controller, complete!);
            long bytes0 = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            while (engine.Time.UnscaledSinceStart < end && !engine.App.QuitRequested && !Finished()) HeadlessHost.Frames(engine, 1);
            double wall = (Stopwatch.GetTimestamp() - start) / (double)Stopwatch.Frequency;
            long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
            double seconds = engine.Time.UnscaledSinceStart - game0;
            long steps = Math.Max(1, world.StepCount - steps0);
            // The result: records, the best run's replay encoded and saved, the result panel.
            long finish0 = GC.GetAllocatedBytesForCurrentThread();
            HeadlessHost.Frames(engine, 180);
            return new Measured(loadMs, seconds, wall, steps, bytes, GC.GetAllocatedBytesForCurrentThread() - finish0);
        }
        finally
        {
            BenchCommand.RemoveScratch(dir);
        }
    }
}
