using Torvane.Game;
using Torvane.Game.Level;
using Torvane.Game.Level.Records;
using Torvane.Game.Records;
using Torvane.Platform;
using Torvane.Platform.Hosting;
using Torvane.Platform.Logging;

namespace Torvane;

/// <summary>Whole levels ridden headless by the autopilot, for the commands that derive figures from them.</summary>
public static class AutopilotRuns
{
    /// <summary>What one ride gave.</summary>
    public sealed record Outcome(int Level, int Mode, int Bike, string Result, float FinishSeconds, Replay? Run);

    /// <summary>Rides <paramref name="level"/> in <paramref name="mode"/> on <paramref name="bike"/> to its end (at most 900 s of play).</summary>
    public static Outcome Ride(int level, int mode, int bike)
    {
        string dir = Path.Combine(Path.GetTempPath(), "torvane-run-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var engine = new Engine(new EngineOptions
            {
                DataDirectory = dir,
                Log = new Log { ToConsole = false },
                PersistPreferences = false,
            });
            GameSetup.Install(engine, new GameLaunch { Level = level, Mode = mode, Bike = bike, Autopilot = true });
            HeadlessHost.Run(engine, 900);
            var c = engine.FindComponent<BikeUIController>(includeInactive: true);
            return new Outcome(level, mode, bike, c?.Result ?? "none", c?.FinishSeconds ?? -1f, c?.LastRun);
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
