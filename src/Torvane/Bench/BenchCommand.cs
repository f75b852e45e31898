using System.Diagnostics;
using System.Globalization;

namespace Torvane.Bench;

/// <summary>`torvane bench KIND`: prints one "name: value" line per figure.</summary>
public static class BenchCommand
{
    private static readonly Dictionary<string, Func<CommandLine, IEnumerable<(string Name, double Value)>>> Kinds = new()
    {
        ["core"] = _ => CoreBench.Run(),
        ["physics"] = _ => PhysicsBench.Run(),
        ["render"] = RenderBench.Run,
        ["levels"] = LevelBench.Run,
        ["replay"] = _ => ReplayBench.Run(),
        ["bikes"] = _ => BikesBench.Run(),
    };

    /// <summary>Adds a benchmark kind (physics and rendering register theirs).</summary>
    public static void Register(string kind, Func<CommandLine, IEnumerable<(string Name, double Value)>> run) => Kinds[kind] = run;

    public static int Run(CommandLine cl)
    {
        BenchRegistry.EnsureRegistered();
        if (!Kinds.TryGetValue(cl.Bench!, out var run))
        {
            Console.Error.WriteLine($"torvane: the '{cl.Bench}' benchmark is not available in this build");
            return 1;
        }
        foreach (var (name, value) in run(cl))
        {
            Console.WriteLine($"{name}: {Format(value)}");
        }
        return 0;
    }

    private static string Format(double v) =>
        v == Math.Floor(v) && Math.Abs(v) < 1e15 ? ((long)v).ToString(CultureInfo.InvariantCulture) : v.ToString("0.###", CultureInfo.InvariantCulture);

    /// <summary>Runs this build of the game with <paramref name="args"/> and returns what it printed.</summary>
    internal static string RunGame(string[] args)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath ?? "dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Under `dotnet torvane.dll` the process is the host: name the program again.
        if (Path.GetFileNameWithoutExtension(start.FileName) == "dotnet") start.ArgumentList.Add(typeof(BenchCommand).Assembly.Location);
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var err = process.StandardError.ReadToEndAsync();
        string output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return output + err.Result;
    }

    /// <summary>Median of <paramref name="samples"/> runs of <paramref name="action"/>, in nanoseconds per call.</summary>
    public static double MedianNanoseconds(Action action, int iterations, int samples = 9)
    {
        var results = new double[samples];
        for (int s = 0; s < samples; s++)
        {
            long start = Stopwatch.GetTimestamp();
            for (int i = 0; i < iterations; i++) action();
            long end = Stopwatch.GetTimestamp();
            results[s] = (end - start) * 1e9 / Stopwatch.Frequency / iterations;
        }
        Array.Sort(results);
        return results[samples / 2];
    }
}

/// <summary>Benchmarks that live in other files hook themselves in here.</summary>
internal static partial class BenchRegistry
{
    public static void EnsureRegistered() { }
}
