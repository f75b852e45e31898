using System.Diagnostics;
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text.RegularExpressions;

namespace Torvane.Bench;

/// <summary>
/// `torvane bench startup`: start-up as a player meets it, each figure from a new process of this same
/// build. With a display: the time from the process start to the first frame shown in the window
/// (<c>first_frame_s</c>, as the game logs it), for a plain start (the menu) and a direct level start,
/// five runs each, median and worst. Headless: the cold load of every level (<c>levelN_load_ms</c>,
/// the frame that builds the level in a process that has loaded nothing before, as
/// <c>bench levels</c> measures it) and the worst of them.
/// </summary>
public static partial class StartupBench
{
    private const int Runs = 5;

    [ModuleInitializer]
    internal static void Register() => BenchCommand.Register("startup", Run);

    public static IEnumerable<(string, double)> Run(CommandLine cl)
    {
        var figures = new List<(string, double)>();
        if (Platform.Desktop.DesktopHost.WindowProblem() is null)
        {
            figures.AddRange(FirstFrames("menu", []));
            figures.AddRange(FirstFrames("level", ["--level", "3"]));
        }
        else
        {
            Console.Error.WriteLine("torvane: no display, so no first-frame figures (xvfb-run -a ./run bench startup gives them).");
        }
        double worst = 0;
        foreach (int level in cl.Level is int only ? [only] : Enumerable.Range(1, ProgressKeys.LevelCount))
        {
            var output = Game(["bench", "levels", "--level", level.ToString(CultureInfo.InvariantCulture), "--seconds", "0"]);
            var match = Regex.Match(output, $@"level{level}_load_ms: ([0-9.]+)");
            if (!match.Success) continue;
            double ms = double.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture);
            worst = Math.Max(worst, ms);
            figures.Add(($"level{level}_load_ms", ms));
        }
        figures.Add(("level_load_ms_max", worst));
        return figures;
    }

    private static IEnumerable<(string, double)> FirstFrames(string name, string[] args)
    {
        var times = new List<double>();
        for (int i = 0; i < Runs; i++)
        {
            string dir = Path.Combine(Path.GetTempPath(), "torvane-bench-" + Guid.NewGuid().ToString("N"));
            try
            {
                var output = Game([.. args, "--seconds", "0.2", "--data-dir", dir]);
                var match = FirstFrame().Match(output);
                if (match.Success) times.Add(double.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture));
            }
            finally
            {
                try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
            }
        }
        if (times.Count == 0) return [];
        times.Sort();
        return [($"{name}_first_frame_s_median", times[times.Count / 2]), ($"{name}_first_frame_s_max", times[^1])];
    }

    /// <summary>Runs this build of the game with <paramref name="args"/> and returns what it printed.</summary>
    private static string Game(string[] args)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath ?? "dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Under `dotnet torvane.dll` the process is the host: name the program again.
        if (Path.GetFileNameWithoutExtension(start.FileName) == "dotnet") start.ArgumentList.Add(typeof(StartupBench).Assembly.Location);
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var err = process.StandardError.ReadToEndAsync();
        string output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return output + err.Result;
    }

    [GeneratedRegex(@"First frame shown ([0-9.]+) s")]
    private static partial Regex FirstFrame();
}
