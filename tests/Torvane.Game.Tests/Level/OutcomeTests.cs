/*
 * Covers how a ride ends or is interrupted: completion with its pay and unlocks, pausing,
 * restarting, moving to the next level, leaving for the menu or garage, and levels that cannot be
 * built. Starting values are written to the store before the scene loads, then the test either
 * sets the bike's completion flag or calls the controller's handlers directly. Results are read
 * back from the store, the logged events, the time scale and the scene manager. Scene changes may
 * be delayed, so the tests run the engine before they look for the new scene.
 */
using Torvane.Game.Tests.Services;
namespace Torvane.Game.Tests.Level;

public class OutcomeTests
{
    /// <summary>
    /// Free mode pays 500 and time trial 1000, doubled by the coin purchase, so level 5 in mode 1
    /// pays 2000. The unlock key names the next level, level 9 giving FUnlockedLevel10, while
    /// events count from zero and end in 8. Level 20 has no next level, hence the null.
    /// </summary>
    [Theory]
    [InlineData(0, 9, false, 500, "FUnlockedLevel10", "FreeModeLevel8", "level_complete8")]
    [InlineData(0, 9, true, 1000, "FUnlockedLevel10", "FreeModeLevel8", "level_complete8")]
    [InlineData(0, 20, false, 500, null, "FreeModeLevel19", "level_complete19")]
    [InlineData(1, 5, true, 2000, "TUnlockedLevel6", "TimeTrialModeLevel4", "Time_level_complete4")]
    [InlineData(1, 20, false, 1000, null, "TimeTrialModeLevel19", "Time_level_complete19")]
    public void Completion_pays_unlocks_flushes_and_freezes_time(int mode, int level, bool doubleCoins, int paid, string? unlock, string first, string second)
    {
        var (engine, c) = LevelTestKit.Live(level, mode, before: s =>
        {
            s.WriteInt(ProgressKeys.CashDB, 300);
            if (doubleCoins) s.WriteInt(ProgressKeys.DoubleCoinsPurcahsed, 1);
        });
        using var _ = engine;
        var store = engine.Store();
        // Counting the keys lets the last level prove that nothing was unlocked, without having to
        // guess the name of a wrong key.
        int UnlockKeys() => engine.Prefs.Snapshot().Count(kv => kv.Key.Contains("UnlockedLevel") || kv.Key == ProgressKeys.UnlockTimeModeDB);
        int unlocksBefore = UnlockKeys();
        c.bikeScript!.CityLevelComplete = true;
        // The panel is still closed after 0.9 s and open after 1.1 s, so completion follows the
        // flag by about a second.
        engine.Run(0.9);
        Assert.False(c.LevelCompletePanel!.ActiveSelf);
        engine.Run(0.2);

        Assert.True(c.LevelCompletePanel.ActiveSelf);
        Assert.Equal(0f, engine.Time.Scale);
        Assert.Equal(300 + paid, store.ReadInt(ProgressKeys.CashDB));
        Assert.Equal("+ " + paid, c.CashText!.Text);
        if (unlock != null) Assert.Equal(1, store.ReadInt(unlock));
        else Assert.Equal(unlocksBefore, UnlockKeys());
        // Finishing level 9 in free mode is the one row that also unlocks the time trial mode.
        Assert.Equal(mode == 0 && level == 9 ? 1 : 0, store.ReadInt(ProgressKeys.UnlockTimeModeDB));
        // The reward must already be written out when the panel shows, so closing the game there
        // does not lose it.
        Assert.False(engine.Prefs.IsDirty);
        var events = engine.Events();
        Assert.Contains(first, events);
        Assert.Contains(second, events);
        Assert.Contains(mode == 0 ? "FreeModeLevelComplete" : "TimeTrialModeLevelComplete", events);
        Assert.Equal("complete", c.Result);

        // Completion runs once per level run.
        c.bikeScript.CityLevelComplete = true;
        // Completion froze time; without this the delayed work could not run and a second payout
        // would go unnoticed.
        engine.Time.Scale = 1f;
        engine.Run(1.5);
        Assert.Equal(300 + paid, store.ReadInt(ProgressKeys.CashDB));
    }

    /// <summary>
    /// The sum stops at int.MaxValue: MaxValue - 200 plus the 1000 of mode 1 would otherwise wrap
    /// to a negative balance. A very negative balance is added to normally.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue, 0, int.MaxValue)]
    [InlineData(int.MaxValue - 200, 1, int.MaxValue)]
    [InlineData(int.MinValue, 0, int.MinValue + 500)]
    public void The_reward_never_wraps_the_balance(int before, int mode, int after)
    {
        var (engine, c) = LevelTestKit.Live(4, mode, before: s => s.WriteInt(ProgressKeys.CashDB, before));
        using var _ = engine;
        c.LevelComepleteCall();
        Assert.Equal(after, engine.Store().ReadInt(ProgressKeys.CashDB));
    }

    /// <summary>
    /// Level 2 neither sets the flag nor counts. From level 3 the counter goes up by one, as from 2
    /// to 3, but a counter already at 5 stays there.
    /// </summary>
    [Theory]
    [InlineData(2, 0, false, 0)]
    [InlineData(3, 0, true, 1)]
    [InlineData(3, 5, true, 5)]
    [InlineData(4, 2, true, 3)]
    public void From_level_three_completion_counts_towards_the_ad_break(int level, int counterBefore, bool flagged, int counterAfter)
    {
        var (engine, c) = LevelTestKit.Live(level, before: s => s.WriteInt(ProgressKeys.ADCounter, counterBefore));
        using var _ = engine;
        c.LevelComepleteCall();
        Assert.Equal(flagged ? 1 : 0, engine.Store().ReadInt(ProgressKeys.LvlCompleteAdCallDB));
        Assert.Equal(counterAfter, engine.Store().ReadInt(ProgressKeys.ADCounter));
    }

    [Fact]
    public void The_next_level_button_is_hidden_on_the_last_level_and_leads_on_elsewhere()
    {
        var (last, lastLevel) = LevelTestKit.Live(20);
        using (last) Assert.False(lastLevel.NextBtn!.ActiveSelf);

        var (engine, c) = LevelTestKit.Live(19);
        using var _ = engine;
        Assert.True(c.NextBtn!.ActiveSelf);
        c.LevelComepleteCall();
        c.Nextbtn_Click();
        // Completion left the time scale at 0, so the button has to restore it before the next
        // level can run.
        Assert.Equal(1f, engine.Time.Scale);
        Assert.Equal(20, engine.Store().ReadInt(ProgressKeys.LevelLoad));
        engine.Run(1.6);
        Assert.Equal(GameScenes.GameplayName, engine.Scenes.CurrentName);
        // The first load built level 19 and the second rebuilt the same scene for level 20, so the
        // scene name alone would not prove the change.
        Assert.Equal(2, engine.Scenes.LoadCount);
    }

    /// <summary>
    /// The rows fail in different ways: a number above or below the range, a course that is
    /// missing, and a course that exists but has no start point.
    /// </summary>
    [Theory]
    [InlineData(21, "MapTest1", "There is no level 21.")]
    [InlineData(0, "MapTest1", "There is no level 0.")]
    [InlineData(5, "NoSuchCourse", "Level 5 is not available yet.")]
    [InlineData(4, "CoursePrefabs", "The course of level 4 has no start point.")]
    public void A_level_that_cannot_be_built_says_so_and_leads_back_to_the_menu(int level, string? map, string message)
    {
        var (engine, c) = LevelTestKit.Load(level, map: map);
        using var _ = engine;
        // Longer than the 1.7 s a good level needs, so InitBool being false means that the
        // controls stay off, while the cover is gone and the message can be read.
        engine.Run(2);
        Assert.True(c.LevelMessage!.ActiveSelf);
        Assert.StartsWith(message, c.LevelMessageText!.Text);
        Assert.Null(c.InsBike);
        Assert.False(c.InitBool);
        Assert.False(c.LoadingPanel!.ActiveSelf);

        var script = engine.Find("PanelCanvas/LevelMessage/Box/Menu")!.GetComponent<Platform.Ui.Button>()!;
        script.Click();
        engine.Run(1.6);
        AssertMenuOnLevelGrid(engine);
    }

    /// <summary>
    /// The ad flag is 0 on level 2 and 1 on level 3, which pins where the ad breaks begin.
    /// </summary>
    [Theory]
    [InlineData(2, 0)]
    [InlineData(3, 1)]
    public void Pause_stops_time_and_asks_for_an_ad_break_from_level_three(int level, int flag)
    {
        var (engine, c) = LevelTestKit.Live(level);
        using var _ = engine;
        c.Pausebtn_Click();
        Assert.True(c.PausePanel!.ActiveSelf);
        Assert.Equal(0f, engine.Time.Scale);
        Assert.Equal(flag, engine.Store().ReadInt(ProgressKeys.PauseAdCallDB));
        Assert.Contains("PauseGameCall", engine.Events());
        // Level 2 shows a training tip while riding, and it must not stay up beside the pause
        // panel.
        if (level == 2) Assert.False(c.TrainingPanel!.ActiveSelf);

        c.Resumebtn_Click();
        Assert.False(c.PausePanel.ActiveSelf);
        Assert.Equal(1f, engine.Time.Scale);
    }

    [Fact]
    public void The_training_tip_shows_on_levels_two_and_three_only()
    {
        var (two, c2) = LevelTestKit.Live(2);
        using (two) Assert.True(c2.TrainingPanel!.ActiveSelf);
        var (four, c4) = LevelTestKit.Live(4);
        using (four) Assert.False(c4.TrainingPanel!.ActiveSelf);
    }

    [Fact]
    public void The_menu_button_opens_the_menu_on_its_level_grid_and_restart_rebuilds_the_level()
    {
        var (engine, c) = LevelTestKit.Live(3);
        using var _ = engine;
        c.Pausebtn_Click();
        c.Restartbtn_Click();
        // Restart reloads within a single frame, unlike the menu button further down, which waits
        // for more than 0.9 s.
        engine.Frames(1);
        Assert.Equal(2, engine.Scenes.LoadCount);
        var again = engine.FindComponent<Game.Level.BikeUIController>()!;
        // The reload creates a new controller, so c is stale from here on and the rest of the test
        // has to use the new one.
        Assert.NotSame(c, again);
        Assert.Equal(1f, engine.Time.Scale);
        engine.Run(1.7);
        again.Pausebtn_Click();
        again.Menubtn_Click();
        // The loading cover is in front of the pause panel at once.
        engine.Frames(1);
        Assert.True(again.LoadingPanel!.ActiveInHierarchy);
        // The last sibling is drawn on top, so this index means that no other panel covers the
        // loading cover.
        Assert.Equal(again.LoadingPanel.Transform.Parent!.ChildCount - 1, again.LoadingPanel.Transform.SiblingIndex);
        // The level is still loaded after 0.9 s and the menu is in 0.6 s later, which leaves time
        // for the cover to be seen.
        engine.Run(0.9);
        Assert.Equal(GameScenes.GameplayName, engine.Scenes.CurrentName);
        engine.Run(0.6);
        AssertMenuOnLevelGrid(engine);
    }

    [Fact]
    public void The_upgrade_panel_leads_to_the_garage()
    {
        var (engine, c) = LevelTestKit.Live(3);
        using var _ = engine;
        c.Upgrade_Click_Btn();
        engine.Find("PanelCanvas/UpgradePanel/Box/Garage")!.GetComponent<Platform.Ui.Button>()!.Click();
        Assert.True(c.LoadingPanel!.ActiveSelf);
        engine.Run(1.6);
        Assert.Equal(GameScenes.MenuName, engine.Scenes.CurrentName);
        var menu = engine.FindComponent<Game.Menu.MenuScript>()!;
        // The same menu scene opens on the bike selection here, where the level's menu button
        // opens it on the level grid.
        Assert.True(menu.BikeSelectionPanel!.ActiveSelf);
        Assert.False(menu.LevelSelectionPanel!.ActiveSelf);
    }

    /// <summary>The menu is in, opened on its level grid ("Next" read and cleared).</summary>
    private static void AssertMenuOnLevelGrid(Platform.Engine engine)
    {
        Assert.Equal(GameScenes.MenuName, engine.Scenes.CurrentName);
        engine.Frames(1);
        var menu = engine.FindComponent<Game.Menu.MenuScript>()!;
        Assert.True(menu.LevelSelectionPanel!.ActiveSelf);
        Assert.False(menu.BikeSelectionPanel!.ActiveSelf);
        Assert.Equal(0, engine.Store().ReadInt(ProgressKeys.Next));
    }

    [Fact]
    public void The_app_pausing_stops_and_resumes_time_whatever_is_open()
    {
        var (engine, c) = LevelTestKit.Live(1);
        using var _ = engine;
        c.Pausebtn_Click();
        engine.App.SetPaused(true);
        Assert.Equal(0f, engine.Time.Scale);
        engine.App.SetPaused(false);
        // Returning to the app sets the scale to 1 even with the pause panel open, and the panel
        // itself is left as it was.
        Assert.Equal(1f, engine.Time.Scale);
        Assert.True(c.PausePanel!.ActiveSelf);
    }
}
