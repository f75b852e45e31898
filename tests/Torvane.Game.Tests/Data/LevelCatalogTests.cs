/*
 * Checks the unlock rules, time limits and rewards of the level catalog against a progress store
 * on a new engine. Tests write raw keys or complete levels through LevelCatalog, then read the
 * result back through the catalog or the store. Keys are spelled out as text in many places, so a
 * renamed key shows up as a failure here. A test that calls Fresh owns the engine it hands out and
 * must dispose it.
 */
using Torvane.Game.Tests.Services;
using Torvane.Game.Data;

namespace Torvane.Game.Tests.Data;

public class LevelCatalogTests
{
    private static ProgressStore Fresh(out Torvane.Platform.Engine engine)
    {
        engine = GameTestKit.Engine();
        return ProgressStore.Of(engine);
    }

    /// <summary>
    /// Lists the open levels as key names, Free levels before Time-trial ones and ascending within
    /// a mode; the comparisons below depend on that order. It starts at 2 because level 1 needs no
    /// key.
    /// </summary>
    private static string[] OpenKeys(ProgressStore store)
    {
        var open = new List<string>();
        foreach (int mode in new[] { 0, 1 })
        {
            for (int n = 2; n <= 20; n++)
            {
                if (LevelCatalog.IsOpen(store, mode, n)) open.Add(LevelCatalog.UnlockKey(mode, n));
            }
        }
        return open.ToArray();
    }

    /// <summary>
    /// Level 20 has no successor and mode 2 is no known mode, so those rows open nothing. Free
    /// level 9 also sets the time mode flag, because it opens Free level 10; Time-trial level 9
    /// does not.
    /// </summary>
    [Theory]
    [InlineData(0, 3, new[] { "FUnlockedLevel4" }, 0)]
    [InlineData(1, 3, new[] { "TUnlockedLevel4" }, 0)]
    [InlineData(0, 9, new[] { "FUnlockedLevel10" }, 1)]
    [InlineData(1, 9, new[] { "TUnlockedLevel10" }, 0)]
    [InlineData(1, 19, new[] { "TUnlockedLevel20" }, 0)]
    [InlineData(0, 20, new string[0], 0)]
    [InlineData(1, 20, new string[0], 0)]
    [InlineData(2, 3, new string[0], 0)]
    public void Completing_a_level_opens_only_the_next_one_of_its_mode(int mode, int level, string[] opened, int timeMode)
    {
        var store = Fresh(out var engine);
        using var _ = engine;
        LevelCatalog.LevelCompleted(store, mode, level);
        Assert.Equal(opened, OpenKeys(store));
        Assert.Equal(timeMode, store.ReadInt("UnlockTimeModeDB"));
    }

    /// <summary>
    /// A key opens a level at exactly 1, so the row with 2 stays locked, and the key of the other
    /// mode does not help.
    /// </summary>
    [Theory]
    // level, ModeDB, value of the Free key, value of the Time-trial key, may start
    [InlineData(1, 0, 0, 0, true)]
    [InlineData(1, 7, 0, 0, true)]
    [InlineData(5, 0, 1, 0, true)]
    [InlineData(5, 1, 1, 0, false)]
    [InlineData(5, 1, 0, 1, true)]
    [InlineData(5, 0, 2, 0, false)]
    [InlineData(5, 2, 1, 1, false)]
    [InlineData(21, 0, 1, 1, false)]
    [InlineData(0, 0, 1, 1, false)]
    public void Lock_test_of_the_level_buttons(int level, int mode, int free, int time, bool canStart)
    {
        var store = Fresh(out var engine);
        using var _ = engine;
        store.WriteInt("ModeDB", mode);
        // Levels 0 and 21 have no keys, so their rows must be refused by the range alone.
        if (level is >= 2 and <= 20)
        {
            store.WriteInt("FUnlockedLevel" + level, free);
            store.WriteInt("TUnlockedLevel" + level, time);
        }
        Assert.Equal(canStart, LevelCatalog.CanStart(store, level));
    }

    [Fact]
    public void Time_trial_mode_opens_with_free_level_ten_also_after_a_menu_restart()
    {
        var store = Fresh(out var engine);
        using var _ = engine;
        Assert.False(LevelCatalog.TryOpenTimeTrialMode(store));

        // Completing 1 to 9 opens Free levels 2 to 10. With the flag then reset to 0, the key of
        // Free level 10 is what lets the mode open, and the call writes the flag back to 1.
        for (int n = 1; n <= 9; n++) LevelCatalog.LevelCompleted(store, 0, n);
        store.WriteInt("UnlockTimeModeDB", 0); // every menu start rewrites it
        Assert.True(LevelCatalog.TryOpenTimeTrialMode(store));
        Assert.Equal(1, store.ReadInt("UnlockTimeModeDB"));

        var other = Fresh(out var engine2);
        using var __ = engine2;
        other.WriteInt("UnlockTimeModeDB", 2); // any non-zero value opens the mode
        Assert.True(LevelCatalog.TryOpenTimeTrialMode(other));
    }

    [Fact]
    public void Unlock_all_opens_every_level_of_both_modes_and_the_time_mode()
    {
        var store = Fresh(out var engine);
        using var _ = engine;
        LevelCatalog.UnlockAllLevels(store);
        // Levels 2 to 20 are 19 keys a mode, 38 for both.
        Assert.Equal(38, OpenKeys(store).Length);
        Assert.Equal(1, store.ReadInt("UnlockTimeModeDB"));
        Assert.Equal(1, store.ReadInt("UnlockALLLevelsDB"));
    }

    /// <summary>
    /// The rows sit on the edges of the steps: 360 s for levels 2 and 3, 300 s from 4 to 6, 240 s
    /// from 7. Levels 0 and 1 have no limit, given as null rather than 0.
    /// </summary>
    [Theory]
    [InlineData(1, null)]
    [InlineData(2, 360)]
    [InlineData(3, 360)]
    [InlineData(4, 300)]
    [InlineData(6, 300)]
    [InlineData(7, 240)]
    [InlineData(20, 240)]
    [InlineData(0, null)]
    public void Time_trial_limits(int level, int? seconds) => Assert.Equal(seconds, LevelCatalog.TimeTrialSeconds(level));

    /// <summary>
    /// Time trial pays twice the Free reward, and doubling applies on top: 500 x 2 x 2 = 2000.
    /// </summary>
    [Theory]
    [InlineData(0, false, 500)]
    [InlineData(0, true, 1000)]
    [InlineData(1, false, 1000)]
    [InlineData(1, true, 2000)]
    public void Completion_rewards(int mode, bool doubled, int cash) => Assert.Equal(cash, LevelCatalog.CompletionReward(mode, doubled));
}
