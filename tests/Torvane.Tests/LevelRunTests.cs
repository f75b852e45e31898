/*
 * Plays whole levels inside the test process by calling the game's Main, and judges each run by
 * its exit code, the report line it prints and the files it leaves in its data folder. A test gets
 * a course from CourseAssets and a new folder from TempDir, hands both to Play with an optional
 * input script, then reads prefs.json, torvane.log, records or replays once Play has returned.
 * Play swaps Console.Out and an environment variable, which belong to the whole process, so the
 * class shares the "console" collection, whose tests do not run in parallel with one another.
 */
using System.Text.Json;

namespace Torvane.Tests;

/// <summary>Levels played from the command line, headless, on the test courses standing in for level maps.</summary>
[Collection("console")]
public class LevelRunTests
{
    internal static string TempDir(string what)
    {
        // A new Guid per call keeps the preferences and logs of one run out of the next, so a test
        // can check exact values such as the cash balance.
        string d = Path.Combine(Path.GetTempPath(), "torvane-level-" + what + "-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(d);
        return d;
    }

    /// <summary>Runs the game with <paramref name="assets"/> as its assets folder; returns the exit code and what it printed.</summary>
    internal static (int Code, string Output) Play(string assets, string dataDir, string? script, params string[] args)
    {
        // These defaults come before the caller's arguments. Tests that pass "--log-level info"
        // again rely on the later value winning, since they search the log for info lines.
        var all = new List<string> { "--headless", "--data-dir", dataDir, "--log-level", "warning" };
        if (script != null)
        {
            // The script goes into the data folder, which must therefore exist before the game
            // starts; TempDir creates it.
            string path = Path.Combine(dataDir, "script.txt");
            File.WriteAllText(path, script);
            all.AddRange(["--script", path]);
        }
        all.AddRange(args);
        // Null when the variable was not set; setting it back to null in the finally block removes
        // it again.
        string? before = Environment.GetEnvironmentVariable("TORVANE_ASSETS");
        var console = Console.Out;
        // Only standard output is captured. A test that needs the error text has to swap
        // Console.Error itself, as the damaged replay test does.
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

    /// <summary>
    /// The JsonDocument is not disposed because the returned element still reads from it.
    /// </summary>
    private static JsonElement Prefs(string dir) => JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "prefs.json"))).RootElement;

    [Fact]
    public void A_finished_level_leaves_its_best_run_which_plays_from_the_command_line_and_a_damaged_copy_is_refused()
    {
        string assets = CourseAssets.Levels("MapTest1");
        string data = TempDir("data");
        var (code, _) = Play(assets, data, null, "--level", "1", "--bike", "3", "--autopilot", "--seconds", "120");
        Assert.Equal(0, code);
        string best = Path.Combine(data, "replays", "F1.tvr");
        Assert.True(File.Exists(best));
        Assert.True(JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "records.json"))).RootElement.GetProperty("levels").TryGetProperty("F1", out _));

        // The viewer gets an empty data folder and no level or bike arguments, so the level=1,
        // mode=free and bike=3 expected below can come only from the replay file.
        var (played, output) = Play(assets, TempDir("viewer"), null, "--replay", best, "--seconds", "3");
        Assert.Equal(0, played);
        Assert.Matches(@"replay: level=1 mode=free bike=3 frames=\d+ duration_s=\d+\.\d played_s=3\.0", output);
        // Watching a replay must not print the result line of a played level.
        Assert.DoesNotContain("level: 1", output);

        var bytes = File.ReadAllBytes(best);
        // Flips a single bit in the middle and keeps the length, so the damage shows in the
        // content and not as a cut-off file.
        bytes[bytes.Length / 2] ^= 0x20;
        string damaged = Path.Combine(data, "damaged.tvr");
        File.WriteAllBytes(damaged, bytes);
        var error = new StringWriter();
        var console = Console.Error;
        Console.SetError(error);
        try
        {
            Assert.Equal(Program.UsageExitCode, Play(assets, TempDir("viewer"), null, "--replay", damaged).Code);
        }
        finally
        {
            Console.SetError(console);
        }
        Assert.Contains("The replay damaged.tvr cannot be played: it is damaged (its checksum does not match).", error.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void Riding_to_the_finish_completes_the_level_pays_and_unlocks_the_next()
    {
        string data = TempDir("data");
        // W is held from 1.8 s until the quit at about 25.8 s, well inside the 40 s given by
        // --seconds, so the finish has to be reached on throttle alone.
        var (code, output) = Play(CourseAssets.Levels("MapTest1"), data, "wait 1.8\nkey-down W\nwait 24\nquit\n", "--level", "1", "--seconds", "40");
        Assert.Equal(0, code);
        Assert.Matches(@"level: 1 mode=free bike=1 result=complete time_s=\d+\.\d falls=\d+ crashes=\d+", output);
        var prefs = Prefs(data);
        // The data folder was new, so these values come from this one run.
        Assert.Equal(500, prefs.GetProperty("CashDB").GetInt32());
        Assert.Equal(1, prefs.GetProperty("FUnlockedLevel2").GetInt32());
        Assert.Equal(1, prefs.GetProperty("LevelLoad").GetInt32());
        Assert.Equal(0, prefs.GetProperty("ModeDB").GetInt32());
    }

    [Fact]
    public void Riding_off_the_course_returns_the_bike_to_the_last_checkpoint()
    {
        string data = TempDir("data");
        // Throttle alone for 4.7 s carries the bike past a checkpoint, then D without throttle
        // takes it off the course; the last 3 s leave time for the fall and the respawn.
        var (code, output) = Play(CourseAssets.Levels("MapTest1"), data, "wait 1.8\nkey-down W\nwait 4.7\nkey-up W\nkey-down D\nwait 3\nquit\n",
            "--level", "1", "--bike", "4", "--seconds", "20", "--log-level", "info");
        Assert.Equal(0, code);
        Assert.Matches(@"level: 1 mode=free bike=4 result=quit time_s=\d+\.\d falls=[1-9]\d* crashes=\d+", output);
        var lines = File.ReadAllLines(Path.Combine(data, "torvane.log"));
        // FindIndex gives -1 when no line matches, which the next assertion turns into a readable
        // failure.
        int fall = Array.FindIndex(lines, l => l.EndsWith("Trigger entered: BikeFall", StringComparison.Ordinal));
        Assert.True(fall > 0, "The bike never fell off the course.");
        // Counts the checkpoints entered before the fall. The BikeFall line ends differently, so
        // it is not counted.
        int passed = lines.Take(fall).Count(l => l.EndsWith("Trigger entered: Trigger", StringComparison.Ordinal));
        Assert.InRange(passed, 1, 2);
        // Spawn point 1 is the start, so one checkpoint passed means "2 of 3" and two mean "3 of
        // 3". Skipping to the fall leaves out any earlier respawn line.
        Assert.EndsWith($"Respawn at spawn point {passed + 1} of 3", lines.Skip(fall).First(l => l.Contains("Respawn at", StringComparison.Ordinal)));
        Assert.Equal(4, Prefs(data).GetProperty("BikeSelDB").GetInt32());
    }

    /// <summary>
    /// Full throttle past the checkpoint into the wall across the deck. From the level at which the bike's
    /// crashes count, the rider is thrown off and the bike is back at the checkpoint 2 seconds later; below
    /// it, the same ride into the wall is no crash.
    /// </summary>
    [Theory]
    [InlineData(5, 1, true)]
    [InlineData(4, 1, false)]
    [InlineData(17, 7, true)]
    [InlineData(16, 7, false)]
    public void Riding_into_a_wall_at_speed_crashes_from_the_bikes_crash_level_and_respawns_at_the_checkpoint(int level, int bike, bool crashes)
    {
        // The data rows sit on both sides of each bike's limit: bike 1 crashes on level 5 but not
        // on 4, bike 7 on level 17 but not on 16.
        string data = TempDir("data");
        var (code, output) = Play(CourseAssets.At(level, "MapTest3"), data, "wait 1.8\nkey-down W\nwait 10\nquit\n",
            "--level", level.ToString(), "--bike", bike.ToString(), "--seconds", "20", "--log-level", "info");
        Assert.Equal(0, code);
        // falls=0 makes sure the ride ended at the wall and not off the deck.
        Assert.Matches($@"level: {level} mode=free bike={bike} result=quit time_s=\d+\.\d falls=0 crashes={(crashes ? "[1-9]" : "0")}", output);
        var lines = File.ReadAllLines(Path.Combine(data, "torvane.log"));
        int crash = Array.FindIndex(lines, l => l.Contains("the rider is thrown off", StringComparison.Ordinal));
        if (!crashes)
        {
            // The message is built even when the assertion holds, so the index is tested first to
            // avoid reading lines[-1].
            Assert.True(crash < 0, "a crash below the bike's crash level: " + (crash < 0 ? "" : lines[crash]));
            return;
        }
        Assert.True(crash > 0, "The rider was never thrown off.");
        // Accepts speeds from 50.0 to 999.9.
        Assert.Matches(@"Crash at speed (5[0-9]|[6-9]\d|\d{3})\.\d", lines[crash]);
        Assert.Equal(1, lines.Take(crash).Count(l => l.EndsWith("Trigger entered: Trigger", StringComparison.Ordinal)));
        // The search starts at the crash line, so a recovery logged earlier cannot match.
        int recovery = Array.FindIndex(lines, crash, l => l.Contains("Crash recovery", StringComparison.Ordinal));
        Assert.True(recovery > crash, "The bike was never put back after the crash.");
        // Both times are game seconds read from the log lines, so a slow machine does not widen
        // the gap; the margin is small.
        Assert.InRange(LevelLog.Seconds(lines[recovery]) - LevelLog.Seconds(lines[crash]), 1.98, 2.04);
        Assert.EndsWith("Respawn at spawn point 2 of 2", lines.Skip(recovery).First(l => l.Contains("Respawn at", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_level_whose_map_is_missing_says_so_and_ends_normally()
    {
        string data = TempDir("data");
        // Levels() is given no course, so level 5 has no map to load; the run must still exit with
        // 0 and print its result line.
        var (code, output) = Play(CourseAssets.Levels(), data, null, "--level", "5", "--mode", "time", "--seconds", "3");
        Assert.Equal(0, code);
        Assert.Contains("level: 5 mode=time bike=1 result=quit", output);
        Assert.Contains("Level 5 is not available yet.", File.ReadAllText(Path.Combine(data, "torvane.log")));
    }
}
