using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Torvane.Tests;

/// <summary>The cold load of a level as `bench load --level N` measures it, in a game process of its own.</summary>
[Collection("console")]
public class LoadBenchTests
{
    [Fact]
    public async Task A_cold_level_load_names_its_parts_and_builds_without_a_collection_after_the_scene_change()
    {
        var start = new ProcessStartInfo(GameProcess.DotnetHost()) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(GameProcess.GameDll);
        foreach (var a in new[] { "bench", "load", "--level", "6" }) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var err = process.StandardError.ReadToEndAsync();
        string output = process.StandardOutput.ReadToEnd();
        Assert.True(process.WaitForExit(120_000));
        Assert.Equal(0, process.ExitCode);
        Assert.Equal("", await err);

        var figures = Regex.Matches(output, @"^level6_load_?([a-z_]*): ([0-9.]+)$", RegexOptions.Multiline)
            .ToDictionary(m => m.Groups[1].Value, m => double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture));
        foreach (var part in new[] { "ms", "build_ms", "first_frame_ms", "hud_ms", "parachute_ms", "map_ms", "map_objects_ms", "map_activate_ms", "bike_ms", "bike_model_ms", "camera_ms" })
        {
            Assert.True(figures.ContainsKey(part), $"no level6_load_{part} in:\n{output}");
        }
        Assert.Equal(figures["ms"], figures["build_ms"] + figures["first_frame_ms"], 0.2);
        Assert.True(figures["map_ms"] < figures["build_ms"] && figures["bike_model_ms"] <= figures["bike_ms"]);
        // The young generation is kept small, so without the room asked for the build it would collect every
        // couple of megabytes of the tens it allocates (a dozen times); only the collections of the scene change remain.
        Assert.True(figures["alloc_mb"] > 10, output);
        Assert.InRange(figures["build_gc_count"], 0, 4);
    }
}
