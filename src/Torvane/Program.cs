using Torvane.Game;
using Torvane.Platform;
using Torvane.Platform.Desktop;
using Torvane.Platform.Hosting;
using Torvane.Platform.Logging;
using Torvane.Platform.Scripting;
using Torvane.Platform.Ui;

namespace Torvane;

public static class Program
{
    public const int UsageExitCode = 2;

    public static int Main(string[] args)
    {
        var cl = CommandLine.Parse(args, out var error);
        if (cl == null)
        {
            Console.Error.WriteLine($"torvane: {error}");
            Console.Error.WriteLine(CommandLine.Usage);
            return UsageExitCode;
        }
        if (cl.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }
        if (cl.Bench != null) return Bench.BenchCommand.Run(cl);
        return Play(cl);
    }

    /// <summary>Plays the game as the command line asks; returns the exit code.</summary>
    public static int Play(CommandLine cl)
    {
        string dataDir = Path.GetFullPath(cl.DataDir ?? CommandLine.DefaultDataDir());
        var log = new Log { MinimumLevel = cl.LogLevel };
        InputScript? script = null;
        if (cl.Script != null)
        {
            string text;
            try
            {
                text = File.ReadAllText(cl.Script);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"torvane: the script {cl.Script} cannot be read: {e.Message}");
                return UsageExitCode;
            }
            script = InputScript.Parse(text, out var scriptError, ScriptCommands.Extra);
            if (script == null)
            {
                Console.Error.WriteLine($"torvane: the script {cl.Script} is malformed: {scriptError}");
                return UsageExitCode;
            }
        }
        try
        {
            Directory.CreateDirectory(dataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"torvane: the data folder {dataDir} cannot be created: {e.Message}");
            return UsageExitCode;
        }
        log.OpenFile(Path.Combine(dataDir, "torvane.log"));

        var options = new EngineOptions
        {
            DataDirectory = dataDir,
            Log = log,
            InputSource = script,
            Platform = cl.Platform,
            Offline = cl.Offline,
            Seed = cl.Seed,
            Headless = cl.Headless,
            Rooms = new Platform.Services.Rooms.RoomServiceSettings { FirstPort = cl.RoomPort, LanPermitted = cl.Lan },
        };
        int code;
        using (var engine = new Engine(options))
        {
            UiSystem.Of(engine); // registers the UI script commands before the first script line runs
            DesktopHost? host = null;
            if (!cl.Headless)
            {
                host = DesktopHost.TryOpen(engine, null, out var windowError);
                if (host == null)
                {
                    Console.Error.WriteLine($"torvane: {windowError}.");
                    Console.Error.WriteLine("torvane: run with --headless, or under a virtual display: xvfb-run -a ./run ...");
                    return 1;
                }
            }
            using (host)
            {
                RegisterScreenshotCommand(script, host);
                var launch = new GameLaunch
                {
                    // Until the menu is in the game, a plain start rides Free level 1.
                    Level = cl.Level ?? (cl.Ride || cl.Lobby || cl.Controls ? null : 1),
                    Lobby = cl.Lobby,
                    Mode = cl.Mode,
                    Bike = cl.Bike,
                    Ride = cl.Ride,
                    RideSpawn = cl.Spawn,
                    Autopilot = cl.Autopilot,
                    Controls = cl.Controls,
                };
                GameSetup.Install(engine, launch);
                if (host != null)
                {
                    code = host.Run(cl.Seconds, cl.Screenshot);
                }
                else
                {
                    code = HeadlessHost.Run(engine, cl.Seconds, realTime: cl.RealTime);
                    if (cl.Screenshot != null) engine.Log.Info($"Screenshot {cl.Screenshot} skipped: a headless run draws no pixels.");
                }
            }
            foreach (var line in GameReports.ExitLines(engine)) Console.WriteLine(line);
        }
        return code;
    }

    /// <summary>
    /// The script's "screenshot FILE": in a window the frame being drawn is saved once it is complete;
    /// headless there are no pixels, so it is logged as skipped and the script goes on.
    /// </summary>
    private static void RegisterScreenshotCommand(InputScript? script, DesktopHost? host)
    {
        if (script == null) return;
        script.Register("screenshot", (e, c) =>
        {
            if (c.Rest.Length == 0) return ScriptOutcome.Fail("screenshot takes a file name");
            if (host == null)
            {
                e.Log.Info($"Screenshot {c.Rest} skipped: a headless run draws no pixels.");
                return ScriptOutcome.Done;
            }
            host.RequestScreenshot(c.Rest, null);
            return ScriptOutcome.Done;
        });
    }
}
