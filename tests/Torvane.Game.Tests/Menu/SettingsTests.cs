/*
 * Checks the settings panel and what its choices do: sound, music, language, display, key bindings
 * and notifications. Most tests press a handler and read the store at once, then run a frame
 * before reading labels or object visibility, because those follow the store on the next frame.
 * Tests of remembered choices open several engines one after another on the same data folder,
 * disposing each before the next one starts.
 */
using Torvane.Game.Content.Sounds;
using Torvane.Game.Core;
using Torvane.Game.Data;
using Torvane.Game.Menu;
using Torvane.Game.Services.Notifications;
using Torvane.Platform.Rendering;
using Torvane.Platform.Services.Notifications;
using static Torvane.Game.Tests.Menu.MenuTestKit;

namespace Torvane.Game.Tests.Menu;

public class SettingsTests
{
    [Fact]
    public void The_first_menu_frame_turns_a_missing_status_into_on()
    {
        // Nothing is written before the load, so both statuses are missing until the first frame
        // stores the text "True".
        var (engine, menu) = Load();
        using var _ = engine;
        Assert.Equal("True", engine.Store().ReadString(ProgressKeys.SoundStatus));
        Assert.Equal("True", engine.Store().ReadString(ProgressKeys.MusicStatus));
        Assert.Equal("ON", menu.textSound!.Text);
        Assert.True(menu.BackgroundMusic.Shown());
    }

    /// <summary>
    /// The click depends on the status after the flip: going from "True" to "False" adds 0 clicks,
    /// and going back adds 1.
    /// </summary>
    [Theory]
    [InlineData("True", "False", 0)]
    [InlineData("False", "True", 1)]
    public void The_sound_switch_flips_the_status_and_clicks_only_when_sound_is_now_on(string before, string after, int clicks)
    {
        var (engine, menu) = Load(s => s.WriteString(ProgressKeys.SoundStatus, before));
        using var _ = engine;
        int start = ClickSound.Count(engine);
        menu.SoundBtn_Click();
        Assert.Equal(after, engine.Store().ReadString(ProgressKeys.SoundStatus));
        Assert.Equal(start + clicks, ClickSound.Count(engine));
        // The store changes inside the handler, but the label is only checked after another frame.
        engine.Frames(1);
        Assert.Equal(after == "True" ? "ON" : "OFF", menu.textSound!.Text);
    }

    [Fact]
    public void Music_off_silences_the_menu_music_and_on_brings_it_back()
    {
        var (engine, menu) = Load();
        using var _ = engine;
        menu.MusicBtn_Click();
        engine.Frames(1);
        Assert.Equal("OFF", menu.textMusic!.Text);
        Assert.False(menu.BackgroundMusic.Shown());
        menu.MusicBtn_Click();
        engine.Frames(1);
        Assert.True(menu.BackgroundMusic.Shown());
    }

    [Fact]
    public void The_language_arrows_cycle_from_0_on_every_visit()
    {
        // The stored 3 is not where the arrows start: the counter begins at 0. Stepping back wraps
        // 0 to 5 (INDIAN), and stepping forward wraps 5 to 0 (ENGLISH), so the languages run from
        // 0 to 5.
        var (engine, menu) = Load(s => s.WriteInt(ProgressKeys.LanguageSet, 3));
        using var _ = engine;
        Assert.Equal(0, menu.Language_count);
        menu.LastLanguage_Select();
        Assert.Equal(5, engine.Store().ReadInt(ProgressKeys.LanguageSet));
        Assert.Equal("INDIAN", menu.textLanguage!.Text);
        menu.NextLanguage_Select();
        Assert.Equal("ENGLISH", menu.textLanguage.Text);
        // Forward to 1 and back to 0, which checks a backward step that does not wrap.
        menu.NextLanguage_Select();
        menu.LastLanguage_Select();
        Assert.Equal(0, engine.Store().ReadInt(ProgressKeys.LanguageSet));
        menu.NextLanguage_Select();
        Assert.Equal("CHINA", menu.textLanguage.Text);
    }

    [Fact]
    public void An_unknown_language_leaves_the_settings_label_as_it_was()
    {
        var (engine, menu) = Load();
        using var _ = engine;
        menu.NextLanguage_Select();
        // 7 is outside the 0 to 5 the arrows can reach, so no name matches and the label keeps
        // CHINA from the step before.
        engine.Store().WriteInt(ProgressKeys.LanguageSet, 7);
        menu.SettingsClick_Btn();
        Assert.Equal("CHINA", menu.textLanguage!.Text);
    }

    [Fact]
    public void A_silenced_object_stays_hidden_after_sound_comes_back()
    {
        // A bare engine is enough here: the component reads the store and needs no menu scene.
        using var engine = NewEngine();
        engine.Store().WriteString(ProgressKeys.SoundStatus, "False");
        var horn = engine.CreateObject("Horn");
        horn.AddComponent<SoundCheckkkss>();
        engine.Frames(1);
        // ActiveSelf is the object's own flag, so this shows that the component switched off its
        // own object and not a parent.
        Assert.False(horn.ActiveSelf);
        engine.Store().WriteString(ProgressKeys.SoundStatus, "True");
        engine.Frames(2);
        Assert.False(horn.ActiveSelf);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void Tutorial_buttons_stop_their_animation_once_the_first_level_has_started(int done, bool animates)
    {
        var (engine, _) = Load(s => { s.WriteInt(ProgressKeys.MenuTutDB, done); s.WriteInt(ProgressKeys.SelTutDB, done); });
        using var __ = engine;
        // Gives the pulse time to move the scale away from 1; without the run the animated case
        // could still read exactly 1.
        engine.Run(0.3);
        var play = engine.Find("MenuCanvas/MainScreen/Buttons/PlayBtn")!;
        var select = engine.Find("MenuCanvas/BikeSelectionPanel/BikeSelectBtn")!;
        Assert.Equal(animates, select.GetComponent<ButtonPulse>()!.Enabled);
        Assert.Equal(animates, play.GetComponent<ButtonPulse>()!.Enabled);
        // A stopped pulse has to leave the scale at exactly 1, not at some size from the middle of
        // a beat. Only the bike selection button is measured; the play button sits on the main
        // screen, which the menu does not start on.
        if (!animates) Assert.Equal(1f, select.Transform.LocalScale.X);
        else Assert.NotEqual(1f, select.Transform.LocalScale.X);
    }

    [Fact]
    public void Display_choices_are_remembered_between_runs_and_a_damaged_file_is_set_aside()
    {
        // One folder serves all three engines, and its random name keeps other test runs out of
        // it.
        string dir = Path.Combine(Path.GetTempPath(), "torvane-test-" + Guid.NewGuid().ToString("N"));
        using (var first = NewEngine(persist: true, dataDir: dir))
        {
            var display = DisplaySettings.Of(first);
            Assert.False(display.Fullscreen);
            Assert.Equal(2, display.ShadowQuality);
            display.Fullscreen = true;
            // Shadow quality runs from 0 to 2, so 7 must not reach the render settings, which
            // still hold 2. The valid 1 written next is what the second engine has to read back.
            display.ShadowQuality = 7;
            Assert.Equal(2, RenderSettings.Of(first).ShadowQuality);
            display.ShadowQuality = 1;
        }
        using (var second = NewEngine(persist: true, dataDir: dir))
        {
            // Called for its effect: fetching the display settings loads the file and passes the
            // choices on to the render settings checked below.
            DisplaySettings.Of(second);
            var render = RenderSettings.Of(second);
            Assert.True(render.Fullscreen);
            Assert.Equal(1, render.ShadowQuality);
            // The player's shadow choice caps what a level's quality asks for.
            render.QualityLevel = 2;
            Assert.Equal(1, render.EffectiveShadowLevel);
        }
        // Text that is not valid JSON stands in for a damaged file. The third engine has to start
        // with the defaults, keep the bad file under a .corrupt- name and log a warning that names
        // it.
        File.WriteAllText(Path.Combine(dir, DisplaySettings.FileName), "{ broken");
        using (var third = NewEngine(persist: true, dataDir: dir))
        {
            var display = DisplaySettings.Of(third);
            Assert.False(display.Fullscreen);
            Assert.Equal(2, display.ShadowQuality);
            Assert.Single(Directory.GetFiles(dir, DisplaySettings.FileName + ".corrupt-*"));
            Assert.Contains(third.Log.Entries, e => e.Level == Platform.Logging.LogLevel.Warning && e.Text.Contains(DisplaySettings.FileName));
        }
    }

    [Fact]
    public void The_display_section_steps_shadows_within_off_to_high_and_shows_the_choice()
    {
        var (engine, _) = Load();
        using var __ = engine;
        // The panel is inside the closed settings panel, so the search has to include inactive
        // objects.
        var panel = engine.FindComponent<DisplaySettingsPanel>(includeInactive: true)!;
        // Already at 2, the highest step, so this press changes nothing. The three presses down
        // then give 1, 0 and 0 again.
        panel.ShadowsHigher_Click();
        Assert.Equal(2, DisplaySettings.Of(engine).ShadowQuality);
        panel.ShadowsLower_Click();
        panel.ShadowsLower_Click();
        panel.ShadowsLower_Click();
        Assert.Equal(0, DisplaySettings.Of(engine).ShadowQuality);
        panel.FullscreenBtn_Click();
        Assert.True(RenderSettings.Of(engine).Fullscreen);
        // The handlers worked while the panel was hidden, but the labels are read only after it
        // has been active for a frame.
        engine.Find("MenuCanvas/SettingsPanel")!.SetActive(true);
        engine.Frames(1);
        Assert.Equal("OFF", panel.ShadowText!.Text);
        Assert.Equal("ON", panel.FullscreenText!.Text);
    }

    [Fact]
    public void The_controls_page_opens_from_the_settings_and_the_back_key_closes_it_unless_it_waits_for_a_key()
    {
        var keys = new Platform.Input.ManualInputSource();
        var (engine, menu) = Load(input: keys);
        using var _ = engine;
        menu.SettingsClick_Btn();
        menu.ControlsClick_Btn();
        Assert.True(menu.ControlsPanel.Shown());
        // Puts the page into the state where the next key is taken as a binding. The first Escape
        // therefore only ends the listening, and the second closes the page. Both leave the
        // settings open and the screen number at 1.
        menu.Controls!.Listen(Platform.Input.InputAction.Throttle, 0);
        engine.Frames(1);
        Tap(engine, keys);
        Assert.True(menu.ControlsPanel.Shown());
        Assert.False(menu.Controls.IsListening);
        Assert.True(menu.SettingsPanel.Shown());
        Assert.Equal(1, menu.ScreenNumber);
        Tap(engine, keys);
        Assert.False(menu.ControlsPanel.Shown());
        Assert.True(menu.SettingsPanel.Shown());
        Assert.Equal(1, menu.ScreenNumber);
    }

    /// <summary>
    /// Holds Escape for one frame and lets go for another, so that a second call counts as a new
    /// press and not as a key still held.
    /// </summary>
    private static void Tap(Platform.Engine engine, Platform.Input.ManualInputSource keys)
    {
        keys.Press(Platform.Input.Key.Escape);
        engine.Frames(1);
        keys.Release(Platform.Input.Key.Escape);
        engine.Frames(1);
    }
}

/// <summary>
/// Follows the notification switch through two runs on one data folder. It builds the engine by
/// hand, because Load takes no folder, and so must call GameSetup.Register before Open, as Load
/// does.
/// </summary>
public class NotificationsSwitchTests
{
    private const string SwitchPath = "MenuCanvas/SettingsPanel/Box/NotificationsSwitch/Toggle";

    [Fact]
    public void The_settings_switch_turns_notifications_off_for_this_and_later_runs_and_nothing_is_shown_while_off()
    {
        string dir = Path.Combine(Path.GetTempPath(), "torvane-test-" + Guid.NewGuid().ToString("N"));
        using (var engine = NewEngine(persist: true, dataDir: dir))
        {
            GameSetup.Register(engine, new GameLaunch());
            var menu = Open(engine);
            menu.SettingsClick_Btn();
            engine.Frames(1);
            var toggle = engine.Find(SwitchPath)!.GetComponent<Platform.Ui.Toggle>()!;
            Assert.True(toggle.IsOn);
            // Setting the toggle from code has the same effect as a player's click: the service is
            // off and the file is written before any further frame.
            toggle.IsOn = false;
            Assert.False(LocalNotifications.Of(engine).Enabled);
            // Matches the exact text of the file, so a change of spacing or letter case in the
            // JSON fails here.
            Assert.Contains("\"enabled\":false", File.ReadAllText(Path.Combine(dir, LocalNotifications.SettingsFileName)));
        }
        using (var engine = NewEngine(persist: true, dataDir: dir))
        {
            GameSetup.Register(engine, new GameLaunch());
            var menu = Open(engine);
            var service = LocalNotifications.Of(engine);
            Assert.False(service.Enabled);
            var manager = engine.CreateObject("NotificationManager").AddComponent<NotificationManager>();
            engine.Frames(1);
            // Due now, so if notifications were on it would appear within the frames that follow.
            manager.ScheduleAndroidNotification("Torvane", "Ready?", DateTime.Now, false, 60f);
            engine.Frames(3);
            // While off, not even the toast's canvas is created, and nothing is logged.
            Assert.Null(engine.FindByName(NotificationToast.CanvasName));
            Assert.DoesNotContain(engine.Log.Entries, e => e.Text.StartsWith("Notification:", StringComparison.Ordinal));

            // The panel shows the stored state when it opens; switched on again, the next one is shown.
            menu.SettingsClick_Btn();
            engine.Frames(1);
            var toggle = engine.Find(SwitchPath)!.GetComponent<Platform.Ui.Toggle>()!;
            Assert.False(toggle.IsOn);
            toggle.IsOn = true;
            manager.ScheduleAndroidNotification("Torvane", "Again", DateTime.Now, false, 60f);
            engine.Frames(2);
            Assert.True(engine.FindByName(NotificationToast.CanvasName)!.GetComponent<NotificationToast>()!.Card!.ActiveInHierarchy);

            // Switching off hides the toast on screen at once.
            toggle.IsOn = false;
            engine.Frames(1);
            // The canvas stays in the scene after the switch; only its card is hidden.
            Assert.False(engine.FindByName(NotificationToast.CanvasName)!.GetComponent<NotificationToast>()!.Card!.ActiveInHierarchy);
        }
    }
}
