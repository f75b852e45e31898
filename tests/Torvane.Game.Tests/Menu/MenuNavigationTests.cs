/*
 * Walks through the menu screens by button calls and by the back key and checks which panel is in
 * front, what ScreenNumber says and what the store holds. Load prepares the store, opens the menu
 * and returns both engine and menu. ScreenNumber decides what Back does: 0 asks to quit, 1 leads
 * to the main screen, 2 closes the store, 3 returns to the garage and 4 to the mode selection. The
 * remaining tests cover what happens on opening, quitting and pausing, including the recorded
 * analytics events.
 */
using Torvane.Game.Core;
using Torvane.Game.Data;
using Torvane.Game.Menu;
using Torvane.Platform.Input;
using Torvane.Platform.Services.Analytics;
using static Torvane.Game.Tests.Menu.MenuTestKit;

namespace Torvane.Game.Tests.Menu;

public class MenuNavigationTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(250)]
    [InlineData(int.MaxValue)]
    public void Every_menu_start_sets_the_cash_to_a_million_and_resets_the_per_visit_keys(int stored)
    {
        // The three mode keys start at 1 so that their reset to 0 is visible.
        var (engine, menu) = Load(s =>
        {
            s.WriteInt(ProgressKeys.CashDB, stored);
            s.WriteInt(ProgressKeys.ModeDB, 1);
            s.WriteInt(ProgressKeys.MultiPlyerGameDB, 1);
            s.WriteInt(ProgressKeys.UnlockTimeModeDB, 1);
        });
        using var _ = engine;
        var store = engine.Store();
        // The cash is set and not added to, so even int.MaxValue ends at the same million without
        // overflow.
        Assert.Equal(1000000, store.ReadInt(ProgressKeys.CashDB));
        Assert.Equal("1000000", menu.CashText!.Text);
        Assert.Equal(0, store.ReadInt(ProgressKeys.ModeDB));
        Assert.Equal(0, store.ReadInt(ProgressKeys.MultiPlyerGameDB));
        Assert.Equal(0, store.ReadInt(ProgressKeys.UnlockTimeModeDB));
        // Opens on the garage with bike 1 on its stand and no left arrow.
        Assert.Equal(1, menu.ScreenNumber);
        Assert.True(menu.BikeSelectionPanel.Shown());
        Assert.False(menu.BikeLeftBtn.Shown());
        Assert.True(menu.BikeRightBtn.Shown());
        Assert.Equal("Bike1", menu.BikeArrayDes!.Name);
        Assert.Same(menu.Target, menu.BikeArrayDes.Transform.Parent);
        Assert.Contains(((LocalCustomEventAnalytics)engine.Analytics).Recorded, e => e.Name == "menuStart");
    }

    [Fact]
    public void Coming_back_from_a_level_opens_the_level_grid_and_the_back_key_then_walks_to_the_quit_dialog()
    {
        var keys = new ManualInputSource();
        // Next = 1 makes the menu open on the level grid. Opening it clears the key again, so it
        // counts for one visit.
        var (engine, menu) = Load(s => { s.WriteInt(ProgressKeys.Next, 1); s.WriteInt(ProgressKeys.ModeDB, 1); }, keys);
        using var _ = engine;
        Assert.True(menu.LevelSelectionPanel.Shown());
        Assert.True(menu.LevelSelectionPage1.Shown());
        Assert.False(menu.BikeSelectionPanel.Shown());
        Assert.False(menu.ModeSelectionPanel.Shown());
        Assert.Equal(0, engine.Store().ReadInt(ProgressKeys.Next));
        Assert.Equal(0, engine.Store().ReadInt(ProgressKeys.ModeDB));
        // The number is 1 although the level grid is in front. The first Escape therefore takes
        // the step for 1, down to 0 with the grid still showing, and the second opens the quit
        // dialog.
        Assert.Equal(1, menu.ScreenNumber);

        Press(engine, keys, Key.Escape);
        Assert.True(menu.LevelSelectionPanel.Shown());
        Assert.Equal(0, menu.ScreenNumber);
        Assert.False(menu.QuitePanel.Shown());
        Press(engine, keys, Key.Escape);
        Assert.True(menu.QuitePanel.Shown());
    }

    [Fact]
    public void One_press_of_the_back_key_goes_back_exactly_one_screen_however_long_it_is_held()
    {
        var keys = new ManualInputSource();
        var (engine, menu) = Load(input: keys);
        using var _ = engine;
        menu.BikeSelectGo_Btn();
        menu.FreeMode_Btn();
        // The level grid's number 4 is checked only after this short run, not directly after the
        // button call.
        engine.Run(0.3);
        Assert.Equal(4, menu.ScreenNumber);

        keys.Press(Key.Escape);
        // Thirty frames with the key down must count as one step, from 4 to 3.
        engine.Frames(30);
        Assert.Equal(3, menu.ScreenNumber);
        Assert.True(menu.ModeSelectionPanel.Shown());
        keys.Release(Key.Escape);
        engine.Frames(1);
        Press(engine, keys, Key.Escape);
        // From the mode selection the step leads to 1, not 2, because 2 is the number of the
        // store.
        Assert.Equal(1, menu.ScreenNumber);
        Assert.True(menu.BikeSelectionPanel.Shown());
        // The pad's B button is the back key too.
        keys.Press(PadButton.B);
        engine.Frames(5);
        keys.Release(PadButton.B);
        engine.Frames(1);
        Assert.Equal(0, menu.ScreenNumber);
        Assert.False(menu.BikeSelectionPanel.Shown());
    }

    /// <summary>
    /// Pairs a screen number with the outcome named in the switch of the test below; a new label
    /// needs its own case there. The number 7 has no action assigned.
    /// </summary>
    public static TheoryData<int, string> BackTable => new()
    {
        { 0, "quit dialog" },
        { 1, "main screen" },
        { 2, "store closed" },
        { 3, "garage" },
        { 4, "mode selection" },
        { 7, "nothing" },
    };

    [Theory]
    [MemberData(nameof(BackTable))]
    public void The_back_key_does_what_the_screen_number_says(int screen, string lands)
    {
        var (engine, menu) = Load();
        using var _ = engine;
        // The store panel is opened only for number 2, the one case that checks that it closes.
        menu.InApPanel!.SetActive(screen == 2);
        // Set directly while the menu is otherwise as it was on opening, so the outcome depends on
        // the number and not on the way to a screen.
        menu.ScreenNumber = screen;
        menu.Back();
        switch (lands)
        {
            case "quit dialog":
                Assert.True(menu.QuitePanel.Shown());
                break;
            case "main screen":
                Assert.Equal(0, menu.ScreenNumber);
                Assert.False(menu.BikeSelectionPanel.Shown());
                break;
            case "store closed":
                Assert.False(menu.InApPanel.Shown());
                Assert.Equal(0, menu.ScreenNumber);
                break;
            case "garage":
                Assert.Equal(1, menu.ScreenNumber);
                Assert.True(menu.BikeSelectionPanel.Shown());
                Assert.False(menu.ModeSelectionPanel.Shown());
                break;
            case "mode selection":
                Assert.Equal(3, menu.ScreenNumber);
                Assert.True(menu.ModeSelectionPanel.Shown());
                Assert.False(menu.LevelSelectionPanel.Shown());
                break;
            default:
                // An unknown number must leave both the number and the quit dialog alone.
                Assert.Equal(screen, menu.ScreenNumber);
                Assert.False(menu.QuitePanel.Shown());
                break;
        }
    }

    [Fact]
    public void The_store_returns_where_it_was_opened_from()
    {
        var (engine, menu) = Load();
        using var _ = engine;
        // Opened from the garage, the store must return to 1 and show the garage. Opened again
        // from the main screen, it must return to 0.
        menu.NotEnough_Buy_InAppClick_Btn();
        Assert.Equal(2, menu.ScreenNumber);
        Assert.False(menu.BikeSelectionPanel.Shown());
        menu.InAppBackClick_Btn();
        Assert.Equal(1, menu.ScreenNumber);
        Assert.True(menu.BikeSelectionPanel.Shown());
        menu.BikeSelectBackClick_Btn();
        menu.InAppClick_Btn();
        menu.InAppBackClick_Btn();
        Assert.Equal(0, menu.ScreenNumber);
        Assert.False(menu.InApPanel.Shown());
    }

    [Fact]
    public void The_level_page_is_reset_once_per_process_and_kept_across_menu_visits()
    {
        // The stored 1 is from before the first menu start, which resets it to 0. A 1 written
        // afterwards must survive the second Open on the same engine.
        var (engine, _) = Load(s => s.WriteInt(ProgressKeys.PageNo, 1));
        using (engine)
        {
            Assert.Equal(0, engine.Store().ReadInt(ProgressKeys.PageNo));
            engine.Store().WriteInt(ProgressKeys.PageNo, 1);
            Open(engine);
            Assert.Equal(1, engine.Store().ReadInt(ProgressKeys.PageNo));
        }
        // A new engine plays the part of a new process, so the page is reset again.
        var (fresh, _) = Load(s => s.WriteInt(ProgressKeys.PageNo, 1));
        using (fresh) Assert.Equal(0, fresh.Store().ReadInt(ProgressKeys.PageNo));
    }

    [Fact]
    public void Quitting_asks_the_platform_flushes_the_store_and_records_the_exit()
    {
        var (engine, menu) = Load(persist: true);
        using var _ = engine;
        menu.QuitClick_Btn();
        Assert.True(menu.QuitePanel.Shown());
        menu.Quit_No_Click();
        Assert.False(menu.QuitePanel.Shown());
        Assert.True(menu.BikeSelectionPanel.Shown());

        // Makes the preferences dirty, so that the clean flag after Quit_Yes_Click proves that the
        // store was flushed.
        engine.Store().WriteInt("probe", 1);
        Assert.True(engine.Prefs.IsDirty);
        menu.Quit_Yes_Click();
        Assert.True(engine.App.QuitRequested);
        Assert.False(engine.Prefs.IsDirty);
        Assert.True(MenuScript.WantsToQuit());
        Assert.Contains(((LocalCustomEventAnalytics)engine.Analytics).Recorded, e => e.Name == "menuexit");
    }

    [Fact]
    public void Pausing_the_app_in_the_menu_stops_time_and_records_the_exit_and_resuming_starts_it()
    {
        var (engine, _) = Load();
        using var __ = engine;
        engine.App.SetPaused(true);
        // A time scale of 0 stops game time. Resuming must set it back to 1, or the menu would
        // stay frozen.
        Assert.Equal(0f, engine.Time.Scale);
        Assert.Contains(((LocalCustomEventAnalytics)engine.Analytics).Recorded, e => e.Name == "menuexit");
        engine.App.SetPaused(false);
        Assert.Equal(1f, engine.Time.Scale);
    }

    [Fact]
    public void The_main_screen_shows_only_while_no_panel_is_in_front()
    {
        var (engine, menu) = Load();
        using var _ = engine;
        var main = engine.Find("MenuCanvas/MainScreen");
        Assert.False(main.Shown());
        menu.BikeSelectBackClick_Btn();
        // The main screen's visibility is read after a frame here and after the later panel
        // changes, not directly after the click.
        engine.Frames(1);
        Assert.True(main.Shown());
        menu.SettingsClick_Btn();
        engine.Frames(1);
        Assert.False(main.Shown());
        // Settings uses number 1 like the garage, so the back key treats both alike; closing it
        // goes back to 0.
        Assert.Equal(1, menu.ScreenNumber);
        menu.Settings_Back_Click_Btn();
        engine.Frames(1);
        Assert.True(main.Shown());
        Assert.Equal(0, menu.ScreenNumber);
    }

    /// <summary>
    /// The frame after the release matters: a held key counts once, so without it the next Press
    /// would not be seen as a new one.
    /// </summary>
    private static void Press(Platform.Engine engine, ManualInputSource keys, Key key)
    {
        keys.Press(key);
        engine.Frames(1);
        keys.Release(key);
        engine.Frames(1);
    }
}
