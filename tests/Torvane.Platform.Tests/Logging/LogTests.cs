/*
 * Checks how the log folds repeated lines and keeps its file from growing without limit. Both
 * tests write through a Log to a file in a temporary folder, dispose it so that pending output is
 * written, and then read the folder back.
 */
using Torvane.Platform.Logging;

namespace Torvane.Platform.Tests.Logging;

public class LogTests
{
    /// <summary>
    /// Cuts everything up to the first space, the part that varies from run to run, and keeps level
    /// and text. A line without a space stays whole, since the index of -1 plus one is 0.
    /// </summary>
    private static string[] FileLines(string path) =>
        File.ReadAllLines(path).Select(l => l[(l.IndexOf(' ') + 1)..]).ToArray();

    [Fact]
    public void A_line_repeated_every_step_is_written_once_with_its_count()
    {
        string path = Path.Combine(TestKit.TempDir(), "torvane.log");
        var now = TimeSpan.Zero;
        // The clock reads the local variable, so the loops below move the log's time by hand, 0.02
        // s per line.
        var log = new Log { ToConsole = false, Capture = true, Clock = () => now };
        log.OpenFile(path);
        log.Info("level start");
        for (int step = 0; step < 50; step++)
        {
            log.Error("BikeControl.OnPhysicsStep failed");
            now += TimeSpan.FromSeconds(0.02);
        }
        log.Info("level end");
        // A storm that goes on past the summary interval reports itself while it lasts.
        for (int step = 0; step < 600; step++)
        {
            log.Warning("no fill");
            now += TimeSpan.FromSeconds(0.02);
        }
        log.Dispose();
        Assert.Equal(
        [
            "[info] level start",
            "[error] BikeControl.OnPhysicsStep failed",
            "[error] (the line above repeated 49 more times)",
            "[info] level end",
            "[warning] no fill",
            "[warning] (the line above repeated 500 more times)",
            "[warning] (the line above repeated 99 more times)",
        ], FileLines(path));
        // Folding applies to the file only: memory holds 1 + 50 + 1 + 600 entries. In the file the
        // 600 warnings become one line plus 500 repeats, reported after 10 s, plus 99 reported on
        // closing.
        Assert.Equal(652, log.Entries.Count);
    }

    [Fact]
    public void The_log_file_is_rotated_once_at_its_size_cap()
    {
        string dir = TestKit.TempDir();
        string path = Path.Combine(dir, "torvane.log");
        var log = new Log { ToConsole = false, MaxFileBytes = 4096 };
        log.OpenFile(path);
        // Over 47 bytes a line makes more than ten times the cap, yet only the current file and
        // one older one may remain.
        for (int i = 0; i < 1000; i++) log.Info($"line {i} {new string('x', 40)}");
        log.Dispose();
        Assert.Equal(new[] { "torvane.log", "torvane.log.1" }, Directory.GetFiles(dir).Select(f => Path.GetFileName(f)).Order().ToArray());
        Assert.InRange(new FileInfo(path).Length, 1, 4096);
        // The older file was set aside after reaching the cap, so it may exceed it by about the
        // last line written.
        Assert.InRange(new FileInfo(path + ".1").Length, 4096, 4096 + 200);
        Assert.EndsWith("line 999 " + new string('x', 40), File.ReadAllLines(path)[^1]);
    }
}
