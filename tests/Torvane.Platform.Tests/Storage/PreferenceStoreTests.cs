using Torvane.Platform.Logging;
using Torvane.Platform.Storage;

namespace Torvane.Platform.Tests.Storage;

public class PreferenceStoreTests
{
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
        Assert.Equal(0, store.GetInt("CashDB"));
        Assert.Equal("", store.GetString("Sound Status"));
        store.SetInt("CashDB", 1000000);
        store.SetString("Sound Status", "True");
        store.SetString("PlayerNameDB", "Zoë \"quoted\" 名字");
        Assert.True(store.IsDirty);
        store.Flush();
        store.Flush();
        Assert.Equal(1, store.WriteCount);
        Assert.False(store.IsDirty);
        store.SetInt("CashDB", 1000000);
        Assert.False(store.IsDirty);
        var (again, _, _) = Open(System.IO.Path.GetDirectoryName(path));
        Assert.Equal(1000000, again.GetInt("CashDB"));
        Assert.Equal("True", again.GetString("Sound Status"));
        Assert.Equal("Zoë \"quoted\" 名字", again.GetString("PlayerNameDB"));
    }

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
        Assert.Equal(content, File.ReadAllText(aside[0]));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("unreadable"));
        store.SetInt("bike_1", 1);
        store.Flush();
        var (reopened, _, _) = Open(dir);
        Assert.Equal(1, reopened.GetInt("bike_1"));
    }

    [Fact]
    public void A_crash_in_the_middle_of_a_flush_leaves_the_previous_store_readable()
    {
        var (store, log, path) = Open();
        store.SetInt("CashDB", 10);
        store.Flush();
        store.SetInt("CashDB", 20);
        store.BeforeReplace = () => throw new IOException("disk pulled");
        store.Flush();
        Assert.True(store.IsDirty);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error);
        var (after, _, _) = Open(System.IO.Path.GetDirectoryName(path));
        Assert.Equal(10, after.GetInt("CashDB"));
        store.BeforeReplace = null;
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
        Assert.Equal(0, store.GetInt("k"));
        Assert.Equal("five", store.GetString("k"));
    }
}
