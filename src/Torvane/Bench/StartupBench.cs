using System.Diagnostics;
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text.RegularExpressions;

namespace Torvane.Bench;

/// <summary>
/// `torvane bench startup`: start-up as a player meets it, each figure from a new process of this same
/// build. With a display: the time from the process start to the first frame shown in the window
/// (<c>first_frame_s</c>, as the game logs it), for a plain start (the menu) and a direct level start,
/// five runs each, median and worst. With a display or without: the cold load of every level as
/// <c>bench load</c> measures it (<c>levelN_load_ms</c> and its main parts) and the worst of them.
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
        figures.AddRange(LoadBench.AllLevels(11, 0, cl.Seed));
        return figures;
    }

    private static IEnumerable<(string, double)> FirstFrames(string name, string[] args)
    {
        var times = new List<double>();
        for (int i = 0; i < Runs; i++)
        {
            string dir = BenchCommand.ScratchDirectory();
            try
            {
                var output = BenchCommand.RunGame([.. args, "--seconds", "0.2", "--data-dir", dir]);
                var match = FirstFrame().Match(output);
                if (match.Success) times.Add(double.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture));
            }
            finally
            {
                BenchCommand.RemoveScratch(dir);
            }
        }
        if (times.Count == 0) return [];
        times.Sort();
        return [($"{name}_first_frame_s_median", times[times.Count / 2]), ($"{name}_first_frame_s_max", times[^1])];
    }

    [GeneratedRegex(@"First frame shown ([0-9.]+) s")]
    private static partial Regex FirstFrame();
}
