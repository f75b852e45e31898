/*
 * Drives the mode choice and the level grid by calling the menu's button handlers directly, then
 * stepping the headless engine and reading panel visibility and the progress store. Each test
 * loads its own engine and disposes it at the end, so no keys carry over between tests. Keys
 * passed to Load are in the store before the menu starts; keys written later check what a handler
 * or a frame reads at that moment.
 */
using Torvane.Game.Content.Sounds;
using Torvane.Game.Core;
using Torvane.Game.Data;
using Torvane.Game.Menu;
using Torvane.Game.Scenes;
using static Torvane.Game.Tests.Menu.MenuTestKit;

namespace Torvane.Game.Tests.Menu;

public class ModeAndLevelTests
{
    [Fact]
    public void Time_trial_stays_locked_until_free_level_10_is_open()
    {
        var (engine, menu) = Load();
        using var _ = engine;
        menu.BikeSelectGo_Btn();
        menu.TimeMode_Btn();
        engine.Run(0.3);
        Assert.True(menu.ModeUnlockMsg.Shown());
        Assert.False(menu.backClick2.Shown());
        Assert.True(menu.ModeSelectionPanel.Shown());
        Assert.Equal(0, engine.Store().ReadInt(ProgressKeys.ModeDB));
        // The message hides itself.
        engine.Run(2.5);
        Assert.False(menu.ModeUnlockMsg.Shown());

        // Written after the menu has started, so the second press has to read the store afresh.
        engine.Store().WriteInt(ProgressKeys.FUnlockedLevel(10), 1);
        menu.TimeMode_Btn();
        engine.Run(0.3);
        Assert.Equal(1, engine.Store().ReadInt(ProgressKeys.UnlockTimeModeDB));
        Assert.Equal(1, engine.Store().ReadInt(ProgressKeys.ModeDB));
        Assert.True(menu.LevelSelectionPanel.Shown());
        Assert.Equal(4, menu.ScreenNumber);
    }

    [Fact]
    public void A_mode_opens_the_grid_on_the_remembered_page_with_two_clicks()
    {
        // Sound is set on explicitly because the test counts clicks.
        var (engine, menu) = Load(s => s.WriteString(ProgressKeys.SoundStatus, "True"));
        using var _ = engine;
        menu.BikeSelectGo_Btn();
        // The page number counts from 0, so 1 means LevelSelectionPage2.
        engine.Store().WriteInt(ProgressKeys.PageNo, 1);
        menu.FreeMode_Btn();
        Assert.True(menu.backClick.Shown());
        // Taken after the press, so the two clicks expected below are those made while the engine
        // runs. The panel is still hidden at 0.1 s and open by 0.3 s.
        int clicks = ClickSound.Count(engine);
        engine.Run(0.1);
        Assert.False(menu.LevelSelectionPanel.Shown());
        engine.Run(0.2);
        Assert.True(menu.LevelSelectionPage2.Shown());
        Assert.False(menu.LevelSelectionPage1.Shown());
        Assert.Equal(clicks + 2, ClickSound.Count(engine));
        menu.LevelSelection_Back2_Click();
        Assert.Equal(0, engine.Store().ReadInt(ProgressKeys.PageNo));
        Assert.True(menu.LevelSelectionPage1.Shown());
    }

    /// <summary>
    /// Mode 0 looks at the FUnlockedLevel keys and mode 1 at the TUnlockedLevel keys, so a key of
    /// the other mode opens nothing. Level 1 needs no key in either mode. Level 20 writes the
    /// unlock-all key in mode 1 but not in mode 0.
    /// </summary>
    public static TheoryData<int, string[], int, bool, bool> Levels => new()
    {
        // mode, keys set, level pressed, loads, writes "UnlockALLLevelsDB"
        { 0, [], 1, true, false },
        { 1, [], 1, true, false },
        { 0, ["TUnlockedLevel7"], 7, false, false },
        { 0, ["FUnlockedLevel7"], 7, true, false },
        { 1, ["FUnlockedLevel7"], 7, false, false },
        { 1, ["TUnlockedLevel20"], 20, true, true },
        { 0, ["FUnlockedLevel20"], 20, true, false },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void Level_buttons_load_only_open_levels_of_the_mode(int mode, string[] keys, int level, bool loads, bool unlocksAll)
    {
        var (engine, menu) = Load(s => { foreach (var k in keys) s.WriteInt(k, 1); });
        using var _ = engine;
        engine.Store().WriteInt(ProgressKeys.ModeDB, mode);
        // Found by name at run time, so renaming a LevelLoad handler breaks this row when it runs
        // and not when it compiles.
        typeof(MenuScript).GetMethod($"LevelLoad_{level}_Btn")!.Invoke(menu, null);
        Assert.Equal(loads, menu.LoadingPanel.Shown());
        Assert.Equal(loads ? level : 0, engine.Store().ReadInt(ProgressKeys.LevelLoad));
        Assert.Equal(unlocksAll ? 1 : 0, engine.Store().ReadInt(ProgressKeys.UnlockALLLevelsDB));
    }

    [Fact]
    public void A_level_loads_three_seconds_after_its_button_behind_the_cover()
    {
        var (engine, menu) = Load();
        using var _ = engine;
        GameplayScene.UseMap(engine, "MapTest1");
        menu.LevelLoad_1_Btn();
        // 2.9 s is just short of the delay; the further 0.6 s makes 3.5 s, which leaves room for
        // the load itself.
        engine.Run(2.9);
        Assert.Equal(GameScenes.MenuName, engine.Scenes.CurrentName);
        Assert.True(menu.LoadingPanel.Shown());
        engine.Run(0.6);
        Assert.Equal(GameScenes.GameplayName, engine.Scenes.CurrentName);
    }

    [Fact]
    public void The_grid_shows_the_padlocks_of_the_current_mode_only()
    {
        var (engine, menu) = Load(s => { s.WriteInt(ProgressKeys.FUnlockedLevel(2), 1); s.WriteInt(ProgressKeys.Next, 1); });
        using var _ = engine;
        engine.Frames(1);
        var grid = "MenuCanvas/LevelSelectionPanel/LevelSelectionPage1/";
        Assert.False(engine.Find(grid + "FreeLocks/FLockLevel2").Shown());
        Assert.True(engine.Find(grid + "FreeLocks/FLockLevel3").Shown());
        Assert.False(engine.Find(grid + "TimeLocks/TLockLevel3").Shown());
        // No button is pressed: one frame is enough to swap the padlocks. TLockLevel2 shows
        // although level 2 is open in free mode, as each mode has its own keys.
        engine.Store().WriteInt(ProgressKeys.ModeDB, 1);
        engine.Frames(1);
        Assert.True(engine.Find(grid + "TimeLocks/TLockLevel2").Shown());
        Assert.False(engine.Find(grid + "FreeLocks/FLockLevel3").Shown());
    }
}
