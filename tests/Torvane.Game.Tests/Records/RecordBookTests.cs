/*
 * Checks that RecordBook keeps the best time and the fewest falls per level and mode, and that it
 * copes with bad files. Each test works on a file in its own temporary folder and opens a second
 * book on the same path to see what really reached the disk. Damage is handled at two levels: a
 * file that cannot be used as a whole is renamed and replaced, while a single bad entry is skipped
 * with a warning.
 */
using Torvane.Game.Records;
using Torvane.Platform.Logging;

namespace Torvane.Game.Tests.Records;

public class RecordBookTests
{
    private static string TempDir() => Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), "torvane-records-" + Guid.NewGuid().ToString("N"))).FullName;

    /// <summary>
    /// Captures the entries so that tests can look for warnings, and keeps them off the console.
    /// </summary>
    private static Log Quiet() => new() { ToConsole = false, Capture = true };

    [Fact]
    public void A_faster_time_and_fewer_falls_each_replace_the_record_on_their_own_and_survive_a_reload()
    {
        string path = Path.Combine(TempDir(), RecordBook.FileName);
        var book = new RecordBook(path, Quiet());
        // (seconds, falls) → (best, fewest, new best time, new fewest falls)
        (float S, int F, float Best, int Fewest, bool NewTime, bool NewFalls)[] runs =
        [
            (120f, 3, 120f, 3, true, true),   // first finish sets both
            (130f, 1, 120f, 1, false, true),  // slower with fewer falls: only the falls
            (110f, 2, 110f, 1, true, false),  // faster with more falls: only the time
            (110f, 1, 110f, 1, false, false), // a tie is no new record
        ];
        foreach (var r in runs)
        {
            var u = book.Enter(7, 1, r.S, r.F);
            Assert.Equal((r.Best, r.Fewest, r.NewTime, r.NewFalls), (u.Current.BestSeconds, u.Current.FewestFalls, u.NewBestTime, u.NewFewestFalls));
        }
        // The same level in the other mode has a record of its own and must not disturb the one
        // above.
        book.Enter(7, 0, 300f, 0);
        var again = new RecordBook(path, Quiet());
        // The last number counts finishes, so it is 4 although only three of the four runs
        // improved anything.
        Assert.Equal(new LevelRecord(110f, 1, 4), again.Get(7, 1));
        Assert.Equal(new LevelRecord(300f, 0, 1), again.Get(7, 0));
        Assert.Null(again.Get(8, 1));
        // NaN is not accepted as a best time.
        Assert.False(new RecordBook(path, Quiet()).Enter(7, 1, float.NaN, 0).NewBestTime);
    }

    /// <summary>
    /// Three ways to be unusable: broken syntax, valid JSON whose root is a list, and an object
    /// without its levels.
    /// </summary>
    [Theory]
    [InlineData("{ this is not json")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"version\": 1}")]
    public void An_unreadable_file_is_set_aside_with_a_warning_and_nothing_else_is_touched(string content)
    {
        string dir = TempDir();
        string path = Path.Combine(dir, RecordBook.FileName);
        File.WriteAllText(path, content);
        File.WriteAllText(Path.Combine(dir, "prefs.json"), "{\"CashDB\": 500}");
        var log = Quiet();
        var book = new RecordBook(path, log);
        Assert.Empty(book.All);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Text.StartsWith($"Records at {path} were unreadable", StringComparison.Ordinal));
        var aside = Assert.Single(Directory.GetFiles(dir, RecordBook.FileName + ".corrupt-*"));
        // The old content must survive unchanged under the new name, so a player's data can still
        // be recovered by hand.
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.Equal("{\"CashDB\": 500}", File.ReadAllText(Path.Combine(dir, "prefs.json")));
        // The book stays usable after the failure and writes a fresh file under the normal name.
        book.Enter(2, 0, 50f, 0);
        Assert.Equal(50f, new RecordBook(path, Quiet()).Get(2, 0)!.Value.BestSeconds);
    }

    [Fact]
    public void A_bad_entry_is_skipped_and_the_others_are_kept()
    {
        string path = Path.Combine(TempDir(), RecordBook.FileName);
        File.WriteAllText(path, """
            { "version": 1, "levels": {
              "F1": { "best_s": 61.5, "fewest_falls": 2, "finishes": 3 },
              "F2": { "best_s": "fast" },
              "T3": { "best_s": -4 },
              "X9": { "best_s": 10 },
              "F21": { "best_s": 10 },
              "T4": { "best_s": 90 } } }
            """);
        var log = Quiet();
        var book = new RecordBook(path, log);
        // The letter gives the mode and the number the level, so F1 is level 1 in mode 0. A text
        // time, a negative time, an unknown letter and level 21 are refused; T4 is kept although
        // it has only a time.
        Assert.Equal(["F1", "T4"], book.All.Keys.Order().ToArray());
        Assert.Equal(new LevelRecord(61.5f, 2, 3), book.Get(1, 0));
        Assert.Equal(4, log.Entries.Count(e => e.Level == LogLevel.Warning && e.Text.Contains("is unusable and was skipped", StringComparison.Ordinal)));
        // The file as a whole was readable, so it must not be set aside.
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(path)!, "*.corrupt-*"));
    }
}
