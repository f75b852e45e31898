using System.Text.Json;
using Torvane.Platform.Assets;

namespace Torvane.Tests;

/// <summary>Levels played from the command line, headless, on the test courses standing in for level maps.</summary>
[Collection("console")]
public class LevelRunTests
{
    private static string TempDir(string what)
    {
        string d = Path.Combine(Path.GetTempPath(), "torvane-level-" + what + "-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(d);
        return d;
    }

    /// <summary>A copy of the game's assets where the given test courses are the maps of levels 1, 2, ...</summary>
    private static string Assets(params string[] levelMaps)
    {
        string source = AssetLibrary.FindDefaultRoot();
        string target = TempDir("assets");
        foreach (var file in Directory.GetFiles(source, "*", SearchOption.AllDirectories))
        {
            string relative = Path.GetRelativePath(source, file);
            if (relative.StartsWith("maps", StringComparison.Ordinal)) continue;
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(target, relative))!);
            File.Copy(file, Path.Combine(target, relative));
        }
        Directory.CreateDirectory(Path.Combine(target, "maps"));
        for (int i = 0; i < levelMaps.Length; i++)
            File.Copy(Path.Combine(source, "maps", levelMaps[i] + ".json"), Path.Combine(target, "maps", $"MapLevel{i + 1}.json"));
        return target;
    }

    /// <summary>Runs the game with <paramref name="assets"/> as its assets folder; returns the exit code and what it printed.</summary>
    private static (int Code, string Output) Play(string assets, string dataDir, string? script, params string[] args)
    {
        var all = new List<string> { "--headless", "--data-dir", dataDir, "--log-level", "warning" };
        if (script != null)
        {
            string path = Path.Combine(dataDir, "script.txt");
            File.WriteAllText(path, script);
            all.AddRange(["--script", path]);
        }
        all.AddRange(args);
        string? before = Environment.GetEnvironmentVariable("TORVANE_ASSETS");
        var console = Console.Out;
        var output = new StringWriter();
        try
        {
            Environment.SetEnvironmentVariable("TORVANE_ASSETS", assets);
            Console.SetOut(output);
            int code = Program.Main(all.ToArray());
            return (code, output.ToString());
        }
        finally
        {
            Console.SetOut(console);
            Environment.SetEnvironmentVariable("TORVANE_ASSETS", before);
        }
    }

    private static JsonElement Prefs(string dir) => JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "prefs.json"))).RootElement;

    [Fact]
    public void Riding_to_the_finish_completes_the_level_pays_and_unlocks_the_next()
    {
        string data = TempDir("data");
        var (code, output) = Play(Assets("MapTest1"), data, "wait 1.8\nkey-down W\nwait 24\nquit\n", "--level", "1", "--seconds", "40");
        Assert.Equal(0, code);
        Assert.Matches(@"level: 1 mode=free bike=1 result=complete time_s=\d+\.\d falls=\d+ crashes=\d+", output);
        var prefs = Prefs(data);
        Assert.Equal(500, prefs.GetProperty("CashDB").GetInt32());
        Assert.Equal(1, prefs.GetProperty("FUnlockedLevel2").GetInt32());
        Assert.Equal(1, prefs.GetProperty("LevelLoad").GetInt32());
        Assert.Equal(0, prefs.GetProperty("ModeDB").GetInt32());
    }

    [Fact]
    public void Riding_off_the_course_returns_the_bike_to_the_last_checkpoint()
    {
        string data = TempDir("data");
        var (code, output) = Play(Assets("MapTest1"), data, "wait 1.8\nkey-down W\nwait 4.7\nkey-up W\nkey-down D\nwait 3\nquit\n",
            "--level", "1", "--bike", "4", "--seconds", "20", "--log-level", "info");
        Assert.Equal(0, code);
        Assert.Matches(@"level: 1 mode=free bike=4 result=quit time_s=\d+\.\d falls=[1-9]\d* crashes=\d+", output);
        var lines = File.ReadAllLines(Path.Combine(data, "torvane.log"));
        int fall = Array.FindIndex(lines, l => l.EndsWith("Trigger entered: BikeFall", StringComparison.Ordinal));
        Assert.True(fall > 0, "The bike never fell off the course.");
        int passed = lines.Take(fall).Count(l => l.EndsWith("Trigger entered: Trigger", StringComparison.Ordinal));
        Assert.InRange(passed, 1, 2);
        Assert.EndsWith($"Respawn at spawn point {passed + 1} of 3", lines.Skip(fall).First(l => l.Contains("Respawn at", StringComparison.Ordinal)));
        Assert.Equal(4, Prefs(data).GetProperty("BikeSelDB").GetInt32());
    }

    [Fact]
    public void A_level_whose_map_is_missing_says_so_and_ends_normally()
    {
        string data = TempDir("data");
        var (code, output) = Play(Assets(), data, null, "--level", "5", "--mode", "time", "--seconds", "3");
        Assert.Equal(0, code);
        Assert.Contains("level: 5 mode=time bike=1 result=quit", output);
        Assert.Contains("Level 5 is not available yet.", File.ReadAllText(Path.Combine(data, "torvane.log")));
    }
}
