using Torvane.Game;
using Torvane.Platform;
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
        };
        int code;
        using (var engine = new Engine(options))
        {
            UiSystem.Of(engine); // registers the UI script commands before the first script line runs
            var launch = new GameLaunch
            {
                Level = cl.Level,
                Mode = cl.Mode,
                Bike = cl.Bike,
                Ride = cl.Ride,
                Autopilot = cl.Autopilot,
            };
            GameSetup.Install(engine, launch);
            code = HeadlessHost.Run(engine, cl.Seconds);
            foreach (var line in GameReports.ExitLines(engine)) Console.WriteLine(line);
        }
        return code;
    }
}
