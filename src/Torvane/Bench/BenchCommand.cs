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

    /// <summary>A new, not yet created scratch data folder for a benchmark's engine, under the system's temporary folder.</summary>
    public static string ScratchDirectory() => Path.Combine(Path.GetTempPath(), "torvane-bench-" + Guid.NewGuid().ToString("N"));

    /// <summary>Removes a scratch data folder; one that cannot be removed is left where it is.</summary>
    public static void RemoveScratch(string dir)
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>Opens the 1280×720 window a window benchmark draws in; without a display it says how to get one and exits with 1.</summary>
    public static Torvane.Platform.Desktop.DesktopHost OpenWindow(Torvane.Platform.Engine engine, string kind)
    {
        var host = Torvane.Platform.Desktop.DesktopHost.TryOpen(engine, new Torvane.Platform.Desktop.DesktopOptions { Width = 1280, Height = 720 }, out var error);
        if (host != null) return host;
        Console.Error.WriteLine($"torvane: bench {kind} needs a window: {error}. Run it under a virtual display: xvfb-run -a ./run bench {kind}");
        Environment.Exit(1);
        return null!;
    }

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
