/*
 * Drives the level's dialogs with keyboard and pad only and checks which control has the visible
 * focus. Live loads a level with a ManualInputSource, Open brings up a dialog by name, and Tap
 * sends a single press, after which the tests read the focus from UiSystem. Panels and BackTable
 * feed the two theories with panel names that Open must know. The last two tests walk longer
 * paths: pausing and leaving the level, and dialogs stacked over one another.
 */
using Torvane.Game.Level;
using Torvane.Platform;
using Torvane.Platform.Input;
using Torvane.Platform.Scene;
using Torvane.Platform.Ui;

namespace Torvane.Game.Tests.Level;

/// <summary>The level's panels played with keys and the pad only: focus, walking, pressing, back, one dialog at a time.</summary>
public class PanelKeyTests
{
    /// <summary>
    /// The defaults pick a time trial, because the time-up and failed panels are reached by letting
    /// the timer run out.
    /// </summary>
    private static (Engine Engine, BikeUIController Level, ManualInputSource Keys) Live(int level = 7, int mode = 1)
    {
        var keys = new ManualInputSource();
        var (engine, c) = LevelTestKit.Load(level, mode, input: keys);
        engine.Run(1.7);
        Assert.True(c.InitBool);
        return (engine, c, keys);
    }

    /// <summary>
    /// Press and release get a frame each, so the engine sees the key go down and come up, and the
    /// next Tap counts as a new press.
    /// </summary>
    private static void Tap(Engine engine, ManualInputSource keys, Key key)
    {
        keys.Press(key);
        engine.Frames(1);
        keys.Release(key);
        engine.Frames(1);
    }

    private static void Tap(Engine engine, ManualInputSource keys, PadButton button)
    {
        keys.Press(button);
        engine.Frames(1);
        keys.Release(button);
        engine.Frames(1);
    }

    /// <summary>
    /// A focus that exists but is not shown counts as none, because the player could not see where
    /// Enter would go.
    /// </summary>
    private static UiControl? Focus(Engine engine)
    {
        var ui = UiSystem.Of(engine);
        return ui.NavigationFocusVisible ? ui.NavigationFocus : null;
    }

    private static string? FocusName(Engine engine) => Focus(engine)?.Object.Name;

    private static SceneObject Box(SceneObject panel) => panel.Find("Box")!;

    /// <summary>Every button and switch of a dialog the player can see.</summary>
    private static HashSet<string> Buttons(SceneObject panel) =>
        Box(panel).GetComponentsInChildren<UiControl>().Where(b => b.CanInteract).Select(b => b.Object.Name).ToHashSet();

    public static TheoryData<string, string> Panels => new()
    {
        { "pause", "Resume" },
        { "complete", "Next" },
        { "failed", "Restart" },
        { "time-up", "Yes" },
        { "checkpoint", "Yes" },
        { "no-video", "Ok" },
        { "upgrade", "Ok" },
        { "rate-us", "Rate" },
        { "cross-promotion", "Download" },
    };

    /// <summary>
    /// Pause, failed and no-video return early because a key press opens them and Tap has already
    /// run the frames they need. The other panels are opened by a call, and the shared frames below
    /// let them come up and take the focus.
    /// </summary>
    private static SceneObject Open(Engine engine, BikeUIController c, ManualInputSource keys, string panel)
    {
        switch (panel)
        {
            case "pause": Tap(engine, keys, Key.Escape); return c.PausePanel!;
            case "complete": c.LevelComepleteCall(); break;
            // Running out of time brings up the reward offer first; Escape declines it, and only
            // then does the failed panel appear.
            case "failed": c.timer = 0.05f; engine.Frames(3); Tap(engine, keys, Key.Escape); return c.LevelFailedPanel!;
            case "time-up": c.timer = 0.05f; break;
            case "checkpoint": c.CheckPoint_Skip_Btn_Click(); break;
            // No rewarded video is set up in these tests, so Enter on the focused Yes leads to the
            // "no video" dialog.
            case "no-video": c.CheckPoint_Skip_Btn_Click(); engine.Frames(2); Tap(engine, keys, Key.Enter); return c.VideoNotAvailablePanel!;
            case "upgrade": c.Upgrade_Click_Btn(); break;
            case "rate-us": c.RateUsDialogue!.SetActive(true); break;
            case "cross-promotion": c.CrossPromo!.SetActive(true); break;
        }
        engine.Frames(3);
        return panel switch
        {
            "complete" => c.LevelCompletePanel!,
            "time-up" => c.RewardAdPanel!,
            "checkpoint" => c.CheckpointRewardAdPanel!,
            "upgrade" => c.UpgradePanel!,
            "rate-us" => c.RateUsDialogue!,
            _ => c.CrossPromo!,
        };
    }

    [Theory]
    [MemberData(nameof(Panels))]
    public void Each_panel_comes_up_with_its_default_button_focused_and_tab_and_the_arrows_reach_every_button(string name, string focused)
    {
        var (engine, c, keys) = Live();
        using var _ = engine;
        var panel = Open(engine, c, keys, name);
        Assert.True(panel.ActiveInHierarchy);
        Assert.Equal(focused, FocusName(engine));

        var all = Buttons(panel);
        var reached = new HashSet<string> { focused };
        // One step more than there are buttons, enough to go all the way round and return. The set
        // comparison also fails if Tab lands on something outside the dialog's visible buttons.
        for (int i = 0; i < all.Count + 1; i++)
        {
            Tap(engine, keys, Key.Tab);
            reached.Add(FocusName(engine)!);
        }
        Assert.Equal(all, reached);

        // The arrows and the pad's d-pad reach every button from the default one: each button reached
        // is tried in the four directions.
        var controls = Box(panel).GetComponentsInChildren<UiControl>().Where(b => b.CanInteract).ToDictionary(b => b.Object.Name, b => b);
        var byArrow = new HashSet<string> { focused };
        var todo = new Queue<string>(byArrow);
        // Up and down come from the keyboard, left and right from the pad, so a single walk tests
        // both devices. Exactly one half of each pair is set.
        var moves = new (Key? Key, PadButton? Pad)[] { (Key.Up, null), (Key.Down, null), (null, PadButton.DPadLeft), (null, PadButton.DPadRight) };
        // A breadth-first search over the buttons: each newly reached one is queued and later
        // tried in the four directions. Add returns false for a button already seen, so the loop
        // ends.
        while (todo.Count > 0)
        {
            var from = todo.Dequeue();
            foreach (var (key, pad) in moves)
            {
                // The focus goes back to the starting button before each move; otherwise the
                // second direction would be tried from wherever the first one led.
                UiSystem.Of(engine).SetNavigationFocus(controls[from]);
                if (key is { } k) Tap(engine, keys, k);
                else Tap(engine, keys, pad!.Value);
                if (FocusName(engine) is { } to && byArrow.Add(to)) todo.Enqueue(to);
            }
        }
        Assert.Equal(all, byArrow);
    }

    /// <summary>
    /// The flag selects the pad's B; the time-up row is the one that holds Escape instead. A dialog
    /// listed here must close on back, which is why the complete and failed panels are left out.
    /// </summary>
    public static TheoryData<string, bool> BackTable => new()
    {
        { "pause", true },
        { "time-up", false },
        { "checkpoint", true },
        { "no-video", true },
        { "upgrade", true },
        { "rate-us", true },
        { "cross-promotion", true },
    };

    [Theory]
    [MemberData(nameof(BackTable))]
    public void Escape_and_the_pads_b_close_a_dialog_and_hold_no_pause_while_still_held(string name, bool pad)
    {
        var (engine, c, keys) = Live();
        using var _ = engine;
        var panel = Open(engine, c, keys, name);
        if (pad) Tap(engine, keys, PadButton.B);
        else
        {
            keys.Press(Key.Escape);
            // Escape is also the pause key, so it is held well past the closing of the dialog: a
            // key still down must not open the pause panel.
            engine.Frames(20);
            keys.Release(Key.Escape);
            engine.Frames(1);
        }
        Assert.False(panel.ActiveInHierarchy);
        if (name == "time-up")
        {
            // Declining: the level fails, and the held key did not pause over the failed panel.
            Assert.True(c.LevelFailedPanel!.ActiveInHierarchy);
            Assert.Equal("Restart", FocusName(engine));
        }
        Assert.False(c.PausePanel!.ActiveInHierarchy);
        // Time must be running again after each of these closings, with the failed panel showing
        // as well.
        Assert.Equal(1f, engine.Time.Scale);
    }

    [Fact]
    public void The_level_is_paused_resumed_and_left_for_the_menu_with_keys_only()
    {
        var (engine, c, keys) = Live(level: 3, mode: 0);
        using var _ = engine;
        // Escape held opens the pause and keeps it; a second press resumes and does not pause again.
        keys.Press(Key.Escape);
        engine.Frames(10);
        keys.Release(Key.Escape);
        engine.Frames(1);
        Assert.True(c.PausePanel!.ActiveInHierarchy);
        Assert.Equal(0f, engine.Time.Scale);
        Assert.Equal("Resume", FocusName(engine));
        Tap(engine, keys, Key.Escape);
        Assert.False(c.PausePanel.ActiveInHierarchy);
        Assert.Equal(1f, engine.Time.Scale);

        // Pause again, Enter resumes; pause, down to the menu, Enter leaves.
        Tap(engine, keys, Key.Escape);
        Tap(engine, keys, Key.Enter);
        Assert.False(c.PausePanel.ActiveInHierarchy);
        Tap(engine, keys, Key.Escape);
        // The menu button is reached from Resume by going down and then right, so this path
        // depends on how the pause panel is laid out.
        Tap(engine, keys, Key.Down);
        Tap(engine, keys, Key.Right);
        Assert.Equal("Menu", FocusName(engine));
        Tap(engine, keys, Key.Enter);
        // The press stores Next at once, before the scene changes; the menu reads it on arrival to
        // open its level grid.
        Assert.Equal(1, engine.Store().ReadInt(ProgressKeys.Next));
        engine.Run(1.5);
        Assert.Equal(GameScenes.MenuIndex, engine.Scenes.CurrentIndex);
    }

    [Fact]
    public void A_dialog_over_another_hides_its_box_and_closing_it_brings_it_back_with_its_focus()
    {
        var (engine, c, keys) = Live();
        using var _ = engine;
        // The time-up offer behind "No video": Enter on Yes finds no video.
        c.timer = 0.05f;
        engine.Frames(3);
        Assert.Equal("Yes", FocusName(engine));
        Tap(engine, keys, Key.Enter);
        Assert.True(c.VideoNotAvailablePanel!.ActiveInHierarchy);
        Assert.True(c.RewardAdPanel!.ActiveSelf);
        // The offer stays active and only its box is hidden, so it can come back as it was when
        // the dialog in front closes.
        Assert.False(Box(c.RewardAdPanel).ActiveSelf);
        // Later siblings are drawn in front, so the new dialog must have the higher index to be
        // visible.
        Assert.True(c.VideoNotAvailablePanel.Transform.SiblingIndex > c.RewardAdPanel.Transform.SiblingIndex);
        Assert.Equal("Ok", FocusName(engine));
        // The pad's A presses like Enter.
        Tap(engine, keys, PadButton.A);
        Assert.False(c.VideoNotAvailablePanel.ActiveInHierarchy);
        Assert.True(Box(c.RewardAdPanel).ActiveInHierarchy);
        Assert.Equal("Yes", FocusName(engine));

        // The failed panel behind the cross-promotion, reached with the arrows.
        Tap(engine, keys, Key.Escape);
        Assert.True(c.LevelFailedPanel!.ActiveInHierarchy);
        Tap(engine, keys, Key.Down);
        Tap(engine, keys, Key.Right);
        Assert.Equal("MoreGames", FocusName(engine));
        Tap(engine, keys, Key.Enter);
        Assert.True(c.CrossPromo!.ActiveInHierarchy);
        Assert.False(Box(c.LevelFailedPanel).ActiveSelf);
        Tap(engine, keys, PadButton.B);
        Assert.False(c.CrossPromo.ActiveInHierarchy);
        Assert.True(Box(c.LevelFailedPanel).ActiveInHierarchy);
        // The focus returns to the button that opened the dialog, not to the panel's default,
        // Restart.
        Assert.Equal("MoreGames", FocusName(engine));

    }
}
