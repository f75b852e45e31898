/*
 * Checks which padlocks the level grid shows and when the unlock-all offer appears. The padlock
 * tests change keys in the progress store, step one frame and read the active state of the lock
 * objects, since LevelLockCheck works frame by frame. The offer tests switch the object off and on
 * instead, because LevelsPurchaseCheck decides on activation.
 */
using Torvane.Game.Tests.Services;
using Torvane.Game.Data;
using Torvane.Platform;
using Torvane.Platform.Scene;

namespace Torvane.Game.Tests.Data;

public class LockDisplayTests
{
    /// <summary>A level grid with all 38 padlocks wired, every one hidden to begin with.</summary>
    private static (Engine, LevelLockCheck, SceneObject[] free, SceneObject[] time) Grid()
    {
        var engine = GameTestKit.Engine();
        var grid = engine.CreateObject("LevelGrid");
        var check = grid.AddComponent<LevelLockCheck>();
        // Sized 21 so that the index is the level number; slots 0 and 1 stay null and must not be
        // read.
        var free = new SceneObject[21];
        var time = new SceneObject[21];
        for (int n = 2; n <= 20; n++)
        {
            free[n] = engine.CreateObject("FLock" + n, grid, active: false);
            time[n] = engine.CreateObject("TLock" + n, grid, active: false);
            // The fields are found by name, so a renamed padlock field compiles but fails here at
            // run time.
            typeof(LevelLockCheck).GetField("FLockLevel" + n)!.SetValue(check, free[n]);
            typeof(LevelLockCheck).GetField("TLockLevel" + n)!.SetValue(check, time[n]);
        }
        return (engine, check, free, time);
    }

    /// <summary>
    /// Range takes a start and a count: 2 and 19 give levels 2 to 20, which skips the two null
    /// slots.
    /// </summary>
    private static int[] Shown(SceneObject[] locks) =>
        Enumerable.Range(2, 19).Where(n => locks[n].ActiveSelf).ToArray();

    [Fact]
    public void Padlocks_follow_the_current_mode_every_frame_and_leave_the_other_mode_alone()
    {
        var (engine, _, free, time) = Grid();
        using var __ = engine;
        var store = ProgressStore.Of(engine);
        store.WriteInt("FUnlockedLevel2", 1);
        store.WriteInt("FUnlockedLevel3", 2); // not 1: still locked
        engine.Frame(1f / 60f);
        // Levels 3 to 20: level 2 alone is open, and the Time-trial locks keep their hidden start
        // state.
        Assert.Equal(Enumerable.Range(3, 18), Shown(free));
        Assert.Empty(Shown(time));

        store.WriteInt("ModeDB", 1);
        store.WriteInt("TUnlockedLevel4", 1);
        store.WriteInt("FUnlockedLevel5", 1);
        engine.Frame(1f / 60f);
        Assert.Equal(Enumerable.Range(2, 19).Where(n => n != 4), Shown(time));
        // Free level 5 was opened above, yet its padlock still shows, which proves that the Free
        // locks were left untouched.
        Assert.Equal(Enumerable.Range(3, 18), Shown(free)); // Free padlocks not updated in Time-trial mode

        LevelCatalog.UnlockAllLevels(store); // a purchase while the grid is visible
        engine.Frame(1f / 60f);
        Assert.Empty(Shown(time));

        // Level 9 is locked again, so its padlock would return in mode 1; in mode 3 neither set is
        // updated and it stays hidden.
        store.WriteInt("ModeDB", 3);
        store.WriteInt("TUnlockedLevel9", 0);
        engine.Frame(1f / 60f);
        Assert.Empty(Shown(time));
    }

    [Fact]
    public void Unset_padlocks_are_skipped()
    {
        using var engine = GameTestKit.Engine();
        // One padlock is wired and the other fields stay null. Its level is locked, so the lock
        // remains visible, and the null fields must not log an error.
        engine.CreateObject("LevelGrid").AddComponent<LevelLockCheck>().FLockLevel7 = engine.CreateObject("Only");
        engine.Frame(1f / 60f);
        Assert.True(engine.Find("Only")!.ActiveSelf);
        Assert.DoesNotContain(engine.Log.Entries, e => e.Level == Torvane.Platform.Logging.LogLevel.Error);
    }

    /// <summary>
    /// Either flag at exactly 1 hides the offer; the row with 2 in both still shows it.
    /// </summary>
    [Theory]
    // online, "UnlockALLLevelsDB", "UnlockTimeModeDB", offer shown
    [InlineData(true, 0, 0, true)]
    [InlineData(true, 2, 2, true)]
    [InlineData(false, 0, 0, false)]
    [InlineData(true, 1, 0, false)]
    [InlineData(true, 0, 1, false)]
    public void Unlock_all_offer_shows_only_online_while_something_is_left_to_unlock(bool online, int all, int timeMode, bool shown)
    {
        using var engine = GameTestKit.Engine();
        engine.Device.InternetReachable = online;
        var store = ProgressStore.Of(engine);
        store.WriteInt("UnlockALLLevelsDB", all);
        store.WriteInt("UnlockTimeModeDB", timeMode);
        // Created inactive so that the check first runs at SetActive(true), after the device state
        // and both flags are in place.
        var offer = engine.CreateObject("UnlockAllLevelsOffer", active: false);
        offer.AddComponent<LevelsPurchaseCheck>();
        offer.SetActive(true);
        Assert.Equal(shown, offer.ActiveSelf);
    }

    [Fact]
    public void Unlock_all_offer_decides_only_when_it_becomes_active()
    {
        using var engine = GameTestKit.Engine();
        var offer = engine.CreateObject("UnlockAllLevelsOffer");
        offer.AddComponent<LevelsPurchaseCheck>();
        LevelCatalog.UnlockAllLevels(ProgressStore.Of(engine));
        engine.Frame(1f / 60f);
        Assert.True(offer.ActiveSelf);

        // The purchase alone left the offer visible; a new activation makes it read the flags
        // again and hide itself.
        offer.SetActive(false);
        offer.SetActive(true);
        Assert.False(offer.ActiveSelf);
    }
}
