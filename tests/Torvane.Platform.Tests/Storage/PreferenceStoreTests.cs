/*
 * Checks how PreferenceStore keeps key-value settings in prefs.json, above all that a player's
 * existing file is not lost. Values change in memory and reach disk on Flush, and most tests open
 * a second store on the same folder to see what was really saved. Two kinds of trouble are kept
 * apart: a damaged file is moved aside and saving goes on, while a file that cannot be opened, or
 * a read-only store, sets aside no copy and writes nothing. Related guards are covered too: the
 * file kind check, the data folder lock and the on-screen notice.
 */
using Torvane.Platform.Logging;
using Torvane.Platform.Storage;

namespace Torvane.Platform.Tests.Storage;

public class PreferenceStoreTests
{
    /// <summary>
    /// Passing the folder of an earlier store acts as a restart: a new instance with its own log
    /// reads the same file.
    /// </summary>
    private static (PreferenceStore Store, Log Log, string Path) Open(string? dir = null)
    {
        dir ??= TestKit.TempDir();
        var log = new Log { ToConsole = false, Capture = true };
        string path = System.IO.Path.Combine(dir, "prefs.json");
        return (new PreferenceStore(path, log), log, path);
    }

    [Fact]
    public void Values_survive_a_flush_and_reopen_and_a_clean_flush_writes_nothing()
    {
        var (store, _, path) = Open();
        // Missing keys read as 0 and as empty text.
        Assert.Equal(0, store.GetInt("CashDB"));
        Assert.Equal("", store.GetString("Sound Status"));
        store.SetInt("CashDB", 1000000);
        store.SetString("Sound Status", "True");
        store.SetString("PlayerNameDB", "Zoë \"quoted\" 名字");
        Assert.True(store.IsDirty);
        store.Flush();
        store.Flush();
        // The second flush finds nothing changed and does not write, so the count stays at 1.
        Assert.Equal(1, store.WriteCount);
        Assert.False(store.IsDirty);
        store.SetInt("CashDB", 1000000);
        // Setting a value equal to the stored one does not mark the store as changed.
        Assert.False(store.IsDirty);
        var (again, _, _) = Open(System.IO.Path.GetDirectoryName(path));
        Assert.Equal(1000000, again.GetInt("CashDB"));
        Assert.Equal("True", again.GetString("Sound Status"));
        Assert.Equal("Zoë \"quoted\" 名字", again.GetString("PlayerNameDB"));
    }

    /// <summary>
    /// Covers text that is not JSON, valid JSON whose root is not an object, and an empty file.
    /// </summary>
    [Theory]
    [InlineData("garbage {{{")]
    [InlineData("[1, 2, 3]")]
    [InlineData("")]
    public void An_unreadable_file_is_moved_aside_and_the_store_starts_from_defaults(string content)
    {
        string dir = TestKit.TempDir();
        File.WriteAllText(System.IO.Path.Combine(dir, "prefs.json"), content);
        var (store, log, path) = Open(dir);
        Assert.Equal(0, store.GetInt("bike_1"));
        var aside = Directory.GetFiles(dir, "prefs.json.corrupt-*");
        Assert.Single(aside);
        // The damaged content is kept unchanged under the new name, so it can still be examined or
        // recovered.
        Assert.Equal(content, File.ReadAllText(aside[0]));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("unreadable"));
        store.SetInt("bike_1", 1);
        store.Flush();
        var (reopened, _, _) = Open(dir);
        // Moving the bad file away frees its name, and the store can save again.
        Assert.Equal(1, reopened.GetInt("bike_1"));
    }

    /// <summary>
    /// Built as bytes because writing a .NET string as UTF-8 would replace the invalid sequences.
    /// </summary>
    public static TheoryData<byte[]> Undecodable => new()
    {
        // Invalid UTF-8 inside a string value and inside a key.
        { [.. "{\"PlayerNameDB\": \""u8, 0xC3, 0x28, .. "\"}"u8] },
        { [.. "{\"Cash"u8, 0xFF, .. "DB\": 5}"u8] },
        // A lone surrogate, escaped and encoded.
        { "{\"PlayerNameDB\": \"\\ud800\"}"u8.ToArray() },
        { [.. "{\"PlayerNameDB\": \""u8, 0xED, 0xA0, 0x80, .. "\"}"u8] },
    };

    [Theory]
    [MemberData(nameof(Undecodable))]
    public void Text_that_does_not_decode_takes_the_damaged_file_path(byte[] content)
    {
        string dir = TestKit.TempDir();
        File.WriteAllBytes(System.IO.Path.Combine(dir, "prefs.json"), content);
        var (store, log, _) = Open(dir);
        // A null reason means saving stays on: damage is handled by moving the file, not by
        // refusing to write.
        Assert.Null(store.NotSavingReason);
        Assert.Equal(content, File.ReadAllBytes(Assert.Single(Directory.GetFiles(dir, "prefs.json.corrupt-*"))));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("unreadable"));
        store.SetInt("bike_1", 1);
        store.Flush();
        Assert.Equal(1, Open(dir).Store.GetInt("bike_1"));
    }

    [Fact]
    public void Random_byte_flips_of_a_real_store_never_throw_and_never_lose_the_file()
    {
        var (real, _, realPath) = Open();
        foreach (var key in new[] { "FUnlockedLevel2", "bike_1", "CashDB", "MenuTutDB" }) real.SetInt(key, 1);
        real.SetString("Sound Status", "True");
        real.SetString("PlayerNameDB", "Zoë 名字");
        real.Flush();
        byte[] original = File.ReadAllBytes(realPath);
        // The fixed seed repeats the same 300 damaged files on each run, so a failure can be
        // reproduced.
        var random = new Random(12);
        for (int round = 0; round < 300; round++)
        {
            string dir = TestKit.TempDir();
            string path = System.IO.Path.Combine(dir, "prefs.json");
            byte[] damaged = (byte[])original.Clone();
            // The new byte may equal the old one or still leave valid JSON, which is why both
            // outcomes below are accepted.
            damaged[random.Next(damaged.Length)] = (byte)random.Next(256);
            File.WriteAllBytes(path, damaged);
            var (store, _, _) = Open(dir);
            // Either the file was read as it is, or it was moved aside whole.
            string kept = File.Exists(path) ? path : Assert.Single(Directory.GetFiles(dir, "prefs.json.corrupt-*"));
            // Whichever file holds the data must match the damaged input byte for byte, so merely
            // opening a store does not rewrite it.
            Assert.Equal(damaged, File.ReadAllBytes(kept));
            Assert.Null(store.NotSavingReason);
        }
    }

    [Fact]
    public void A_store_that_exists_but_cannot_be_read_is_never_saved_over()
    {
        string dir = TestKit.TempDir();
        string path = System.IO.Path.Combine(dir, "prefs.json");
        File.WriteAllText(path, "{\"CashDB\": 777}");
        // A folder in the file's place cannot be read as a file for any user, root included.
        string blocked = System.IO.Path.Combine(TestKit.TempDir(), "prefs.json");
        Directory.CreateDirectory(blocked);
        // The exclusive handle stays open for the whole loop and makes the ordinary file
        // unreadable to the store.
        using (var locked = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        {
            foreach (var target in new[] { path, blocked })
            {
                var log = new Log { ToConsole = false, Capture = true };
                var store = new PreferenceStore(target, log);
                Assert.Equal(0, store.GetInt("CashDB"));
                // Reads fall back to defaults here, and the reason records that those defaults
                // must not replace the real file.
                Assert.NotNull(store.NotSavingReason);
                store.SetInt("CashDB", 5);
                store.Flush();
                store.Flush();
                Assert.Equal(0, store.WriteCount);
                // Two flushes with unsaved changes give one message, not one for each attempt.
                Assert.Single(log.Entries, e => e.Text.StartsWith("Preferences were changed but are not saved"));
                // No temporary file or set-aside copy may appear beside the target either.
                Assert.DoesNotContain(Directory.GetFiles(System.IO.Path.GetDirectoryName(target)!), f => System.IO.Path.GetFileName(f) != "prefs.json");
            }
        }
        // Read only after the handle is released, since the exclusive lock would block this call
        // as well.
        Assert.Equal("{\"CashDB\": 777}", File.ReadAllText(path));
        Assert.True(Directory.Exists(blocked));
    }

    [Fact]
    public async Task A_store_that_is_not_a_regular_file_is_refused_without_opening_it()
    {
        string dir = TestKit.TempDir();
        string path = System.IO.Path.Combine(dir, "prefs.json");
        string fifo = System.IO.Path.Combine(TestKit.TempDir(), "prefs.json");
        // Starts the mkfifo program, so the test needs a system that provides it.
        var mkfifo = System.Diagnostics.Process.Start("mkfifo", fifo);
        mkfifo.WaitForExit();
        Assert.False(FileKinds.IsRegularFile(fifo));
        Assert.False(FileKinds.IsRegularFile("/dev/null"));
        // The check has three answers: true for a regular file, false for another kind, and null
        // when nothing exists at the path.
        Assert.Null(FileKinds.IsRegularFile(path));
        File.WriteAllText(path, "{}");
        Assert.True(FileKinds.IsRegularFile(path));
        // Opening a FIFO without a writer would block the start for good.
        var store = await Task.Run(() => new PreferenceStore(fifo, new Log { ToConsole = false, Capture = true }))
            .WaitAsync(TimeSpan.FromSeconds(10));
        // Getting here shows that the constructor returned. It runs on another thread with a
        // ten-second limit, so a blocking open fails the test instead of hanging the run.
        Assert.Contains("not a regular file", store.NotSavingReason);
        store.SetInt("CashDB", 1);
        store.Flush();
        Assert.Equal(0, store.WriteCount);
    }

    [Fact]
    public void A_read_only_store_reads_its_values_and_never_writes()
    {
        var (store, _, path) = Open();
        store.SetInt("CashDB", 40);
        store.Flush();
        var log = new Log { ToConsole = false, Capture = true };
        var second = new PreferenceStore(path, log, readOnlyReason: "another copy of the game is using this data folder");
        Assert.Equal(40, second.GetInt("CashDB"));
        second.SetInt("CashDB", 1);
        // Close has a pending change to deal with, yet a read-only store must still not write it.
        second.Close();
        Assert.Equal(0, second.WriteCount);
        // A third store reads the disk afresh and finds 40, not the 1 set in the read-only store.
        Assert.Equal(40, Open(System.IO.Path.GetDirectoryName(path)).Store.GetInt("CashDB"));

        // The player is told on screen, and the notice outlives scene loads.
        using var engine = new Engine(new EngineOptions
        {
            DataDirectory = System.IO.Path.GetDirectoryName(path)!,
            Log = new Log { ToConsole = false, Capture = true },
            PreferencesReadOnlyReason = "another copy of the game is using this data folder",
        });
        var notice = SavingNotice.ShowIfNeeded(engine)!;
        // The reason given in the options appears word for word in the player's text, so it must
        // read well after the colon.
        Assert.Equal("Progress is not being saved: another copy of the game is using this data folder.",
            notice.GetComponentInChildren<Torvane.Platform.Ui.Label>()!.Text);
        Assert.True(notice.SurvivesSceneLoads);
        // An engine that can save gets no notice, and the method returns null.
        Assert.Null(SavingNotice.ShowIfNeeded(TestKit.Engine()));
    }

    [Fact]
    public void The_data_folder_is_held_by_one_holder_at_a_time()
    {
        string dir = TestKit.TempDir();
        var first = DataFolderLock.TryAcquire(dir, out bool busy, out _);
        Assert.NotNull(first);
        Assert.False(busy);
        // The second attempt comes from the same process, so the lock also excludes holders within
        // one program. The busy flag tells a held folder from other failures.
        Assert.Null(DataFolderLock.TryAcquire(dir, out busy, out var error));
        Assert.True(busy);
        Assert.NotNull(error);
        first!.Dispose();
        // Disposing the first lock is enough to make the folder available again.
        using var again = DataFolderLock.TryAcquire(dir, out busy, out _);
        Assert.NotNull(again);
    }

    [Fact]
    public void A_crash_in_the_middle_of_a_flush_leaves_the_previous_store_readable()
    {
        var (store, log, path) = Open();
        store.SetInt("CashDB", 10);
        store.Flush();
        store.SetInt("CashDB", 20);
        // The hook throws just before the new file takes the place of the old one, which simulates
        // a crash at that moment.
        store.BeforeReplace = () => throw new IOException("disk pulled");
        store.Flush();
        // Flush logs the failure and does not throw. The store stays dirty, so the change is still
        // waiting to be saved.
        Assert.True(store.IsDirty);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error);
        var (after, _, _) = Open(System.IO.Path.GetDirectoryName(path));
        // The file on disk still holds the previous value, 10, because the replacement never
        // happened.
        Assert.Equal(10, after.GetInt("CashDB"));
        store.BeforeReplace = null;
        // The retry needs no new SetInt; the change kept from the failed flush is written now.
        store.Flush();
        var (fixedUp, _, _) = Open(System.IO.Path.GetDirectoryName(path));
        Assert.Equal(20, fixedUp.GetInt("CashDB"));
    }

    [Fact]
    public void A_key_keeps_one_type_the_last_write_wins()
    {
        var (store, _, _) = Open();
        store.SetInt("k", 5);
        store.SetString("k", "five");
        // The text replaced the number under the same key, so the integer read falls back to 0 and
        // does not return the old 5.
        Assert.Equal(0, store.GetInt("k"));
        Assert.Equal("five", store.GetString("k"));
    }
}
