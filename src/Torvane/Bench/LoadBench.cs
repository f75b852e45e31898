using System.Diagnostics;
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text.RegularExpressions;
using Torvane.Game;
using Torvane.Platform;
using Torvane.Platform.Hosting;
using Torvane.Platform.Logging;

namespace Torvane.Bench;

/// <summary>
/// `torvane bench load`: the cold load of every level, each in a process that has loaded nothing before, as a
/// <c>--level N</c> start meets it headless. The load (<c>levelN_load_ms</c>) is the frame that builds the level
/// scene (the start-up scene taken down; the HUD and panels; the map read, parsed and its objects, meshes,
/// colliders, props and triggers built; the bike with its model, rider, sounds and effects; the cameras)
/// plus the level's first frame (every component's start and the first physics step), so the level stands
/// complete when it ends; a window adds the first drawing of the level on top (the meshes and textures sent to
/// the graphics card). <c>--level N</c> measures that level once in this process and prints the JIT compiler's
/// share of the load (<c>_jit_ms</c>), the collections in it (<c>_gc_count</c>, of them in the build frame
/// <c>_build_gc_count</c>; <c>_gc_pause_ms</c>), what the
/// building thread allocated (<c>_alloc_mb</c>) and every part of the load (<c>levelN_load_PART_ms</c>, with
/// its JIT time <c>_jit_ms</c> and allocations <c>_alloc_mb</c>); without it every level is loaded in
/// three processes of its own and the median run is printed with its main parts, then the worst median
/// (<c>level_load_ms_max</c>). Bike 11 in Free mode unless <c>--bike</c> and <c>--mode</c> say otherwise.
/// </summary>
public static partial class LoadBench
{
    private const int Runs = 3;

    /// <summary>The parts printed for every level when all of them are loaded.</summary>
    private static readonly string[] MainParts = ["build", "first_frame", "jit", "gc_pause", "unload", "hud", "parachute", "map", "bike", "camera"];

    [ModuleInitializer]
    internal static void Register() => BenchCommand.Register("load", Run);

    public static IEnumerable<(string, double)> Run(CommandLine cl)
    {
        int bike = cl.BikeGiven ? cl.Bike : 11;
        if (cl.Level is int only) return Measure(only, bike, cl.Mode, cl.Seed);
        return AllLevels(bike, cl.Mode, cl.Seed);
    }

    /// <summary>Every level's cold load, each the median of <see cref="Runs"/> new processes, and the worst of them.</summary>
    public static IEnumerable<(string, double)> AllLevels(int bike, int mode, int seed)
    {
        var figures = new List<(string, double)>();
        double worst = 0;
        for (int level = 1; level <= ProgressKeys.LevelCount; level++)
        {
            string p = $"level{level}_load_";
            var runs = new List<Dictionary<string, double>>();
            for (int r = 0; r < Runs; r++)
            {
                string output = BenchCommand.RunGame(["bench", "load", "--level", Text(level), "--bike", Text(bike), "--mode", mode == 1 ? "time" : "free", "--seed", Text(seed)]);
                var parts = new Dictionary<string, double>(StringComparer.Ordinal);
                foreach (Match m in Figure().Matches(output))
                {
                    if (m.Groups[1].Value == Text(level)) parts[m.Groups[2].Value] = double.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture);
                }
                if (parts.ContainsKey("")) runs.Add(parts);
            }
            if (runs.Count == 0)
            {
                Console.Error.WriteLine($"torvane: level {level} could not be loaded for the benchmark.");
                continue;
            }
            runs.Sort((a, b) => a[""].CompareTo(b[""]));
            var median = runs[runs.Count / 2];
            worst = Math.Max(worst, median[""]);
            figures.Add((p.TrimEnd('_') + "_ms", median[""]));
            foreach (var part in MainParts)
            {
                if (median.TryGetValue(part, out double ms)) figures.Add((p + part + "_ms", ms));
            }
        }
        figures.Add(("level_load_ms_max", worst));
        return figures;
    }

    /// <summary>Loads <paramref name="level"/> in this process (which must not have loaded a level before) and gives its load and every part of it.</summary>
    private static IEnumerable<(string, double)> Measure(int level, int bike, int mode, int seed)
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
            var times = BuildTimes.Of(engine);
            times.Enabled = true;
            GameSetup.Install(engine, new GameLaunch { Level = level, Mode = mode, Bike = bike, Autopilot = true });
            bool loaded = false;
            engine.Scenes.Loaded += scene => loaded |= scene.Name == GameScenes.GameplayName;
            // The start-up scene's frames, up to the one that builds the level.
            Sample start = default, built = default;
            for (int i = 0; i < 600 && !loaded; i++)
            {
                times.Clear();
                start = Sample.Now();
                HeadlessHost.Frames(engine, 1);
                built = Sample.Now();
            }
            if (!loaded) return [];
            var parts = new List<BuildTime>(times.Parts);
            HeadlessHost.Frames(engine, 1);
            var ready = Sample.Now();
            parts.Add(new BuildTime("build", built.Ms - start.Ms, built.JitMs - start.JitMs, 1));
            parts.Add(new BuildTime("first_frame", ready.Ms - built.Ms, ready.JitMs - built.JitMs, 1));

            string p = $"level{level}_load";
            var figures = new List<(string, double)>
            {
                (p + "_ms", Math.Round(ready.Ms - start.Ms, 1)),
                (p + "_jit_ms", Math.Round(ready.JitMs - start.JitMs, 1)),
                (p + "_gc_pause_ms", Math.Round(ready.GcPauseMs - start.GcPauseMs, 1)),
                (p + "_gc_count", ready.Collections - start.Collections),
                (p + "_build_gc_count", built.Collections - start.Collections),
                (p + "_alloc_mb", Math.Round((ready.Bytes - start.Bytes) / 1048576.0, 1)),
            };
            foreach (var t in parts)
            {
                string name = p + "_" + t.Part.Replace('.', '_');
                figures.Add((name + "_ms", Math.Round(t.Milliseconds, 1)));
                figures.Add((name + "_jit_ms", Math.Round(t.JitMilliseconds, 1)));
                if (t.Bytes > 0) figures.Add((name + "_alloc_mb", Math.Round(t.Bytes / 1048576.0, 1)));
            }
            return figures;
        }
        finally
        {
            BenchCommand.RemoveScratch(dir);
        }
    }

    /// <summary>The clocks a load is measured by, read at one moment (the JIT compiler's time and the allocations of this thread).</summary>
    private readonly record struct Sample(double Ms, double JitMs, double GcPauseMs, int Collections, long Bytes)
    {
        public static Sample Now() => new(
            Stopwatch.GetTimestamp() * 1000.0 / Stopwatch.Frequency,
            System.Runtime.JitInfo.GetCompilationTime(currentThread: true).TotalMilliseconds,
            GC.GetTotalPauseDuration().TotalMilliseconds,
            GC.CollectionCount(0),
            GC.GetAllocatedBytesForCurrentThread());
    }

    private static string Text(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>A figure of one level's load: the level, the part ("" for the whole load), the value.</summary>
    [GeneratedRegex(@"^level(\d+)_load_?((?:[a-z_]+?)?)_ms: ([0-9.]+)$", RegexOptions.Multiline)]
    private static partial Regex Figure();
}
