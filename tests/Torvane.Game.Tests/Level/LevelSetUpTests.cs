/*
 * Checks how a level starts and what its HUD shows, from the loading cover to the timer, gear
 * label, tachometer, pause key and touch buttons. Scene tests get an engine and its
 * BikeUIController from LevelTestKit: Load stops right after the scene is loaded, while Live also
 * runs the 1.7 seconds after which the controls are live. The tests then step the engine and
 * compare the controller, the bike and the widgets. The pure rules, such as ShowsUpgrade,
 * TrialSeconds and GearLabel, are called directly without a scene.
 */
using Torvane.Platform.Input;
using Torvane.Game.Data;
using Torvane.Game.Bike.Hud;
using Torvane.Game.Tests.Services;
using Torvane.Game.Level;
using Torvane.Platform.Mathematics;
using Torvane.Platform.Scripting;
using Torvane.Platform.Ui;

namespace Torvane.Game.Tests.Level;

public class LevelSetUpTests
{
    [Fact]
    public void Controls_are_ignored_until_the_cover_lifts_then_reach_the_bike()
    {
        var (engine, c) = LevelTestKit.Load(1);
        using var _ = engine;
        // The cover is still up at 1.4 s and gone at 1.7 s, so the two runs bracket the moment
        // when InitBool turns true.
        engine.Run(1.4);
        Assert.False(c.InitBool);
        Assert.True(c.LoadingPanel!.ActiveSelf);
        var bike = c.bikeScript!;
        c.BikeAccelForward(1f);
        c.BikeAccelBack(-1f);
        c.BikeSteer(0.5f);
        c.BikeHandBrake(true);
        c.BikeShift(true);
        // The calls above must be dropped, not stored: if the controller kept them, the bike would
        // start moving by itself once the cover lifts.
        Assert.Equal((0f, 0f, 0f, false, false), (bike.accelFwd, bike.accelBack, bike.steerAmount, bike.brake, bike.shift));

        engine.Run(0.3);
        Assert.True(c.InitBool);
        Assert.False(c.LoadingPanel.ActiveSelf);
        c.BikeAccelForward(1f);
        c.BikeSteer(-1f);
        c.BikeShift(true);
        Assert.Equal((1f, -1f, true), (bike.accelFwd, bike.steerAmount, bike.shift));
        Assert.True(bike.activeControl);
        // Event names count levels from zero, so level 1 reports level_start0.
        Assert.Contains("level_start0", engine.Events());
    }

    [Fact]
    public void The_course_and_bike_are_placed_at_the_first_spawn_point()
    {
        var (engine, c) = LevelTestKit.Live(1, bike: 3);
        using var _ = engine;
        Assert.NotNull(c.Map);
        Assert.Equal(3, c.Spwanpoints.Length);
        Assert.Equal(2, c.CheckpointObj.Length);
        Assert.Same(c.InsBike, c.Player);
        // Compared to one decimal only, because the bike has been under physics since the scene
        // loaded and may have settled slightly.
        Assert.Equal(c.Spwanpoints[0]!.Position.Z, c.Player!.Transform.Position.Z, 1);
        // Mode 0 has no countdown, hence the hidden timer; bike 3 on level 1 is well below the
        // level where the upgrade hint starts.
        Assert.False(c.TimerObject!.ActiveSelf);
        Assert.False(c.UpgradeBtn!.ActiveSelf);
    }

    /// <summary>
    /// The rows pin the edges: bike 1 falls behind at level 5, bike 2 at level 9 and bike 4 at
    /// level 16, each with the level before it still hidden. Bike 5 has no hint even on level 20.
    /// </summary>
    [Theory]
    [InlineData(1, 4, false)]
    [InlineData(1, 5, true)]
    [InlineData(2, 8, false)]
    [InlineData(2, 9, true)]
    [InlineData(3, 13, true)]
    [InlineData(4, 15, false)]
    [InlineData(4, 16, true)]
    [InlineData(5, 20, false)]
    public void The_upgrade_hint_shows_from_the_level_where_the_bike_falls_behind(int bike, int level, bool shown) =>
        Assert.Equal(shown, BikeUIController.ShowsUpgrade(bike, level));

    [Fact]
    public void The_upgrade_button_follows_bike_and_level_in_the_scene()
    {
        var (engine, c) = LevelTestKit.Load(9, bike: 2);
        using var _ = engine;
        Assert.True(c.UpgradeBtn!.ActiveSelf);
    }

    [Theory]
    [InlineData(1, 240f)]
    [InlineData(2, 360f)]
    [InlineData(3, 360f)]
    [InlineData(4, 300f)]
    [InlineData(6, 300f)]
    [InlineData(7, 240f)]
    [InlineData(20, 240f)]
    public void Time_trial_levels_start_with_their_time(int level, float expected)
    {
        // The second argument is the fallback for levels without a time of their own. Levels 1, 7
        // and 20 return the 240 passed in, and the 99 below shows that it is really the argument
        // coming back.
        Assert.Equal(expected, LevelCatalog.TrialSeconds(level, 240f));
        Assert.Equal(99f, LevelCatalog.TrialSeconds(1, 99f));
    }

    [Fact]
    public void The_timer_runs_down_and_shows_minutes_seconds_and_hundredths()
    {
        var (engine, c) = LevelTestKit.Live(4, mode: 1);
        using var _ = engine;
        // Level 4 starts with 300 s. After 1.7 s of running at most half a second is gone, so the
        // countdown does not run behind the loading cover.
        Assert.InRange(c.timer, 299.5f, 300f);
        Assert.StartsWith("04:59:", c.TimeShow!.Text);
        Assert.True(c.TimerObject == null || c.TimerObject.ActiveSelf);

        // With time stopped a frame still redraws the text but takes nothing off the timer, so the
        // value set by hand is shown exactly: 65.5 s is 1 minute, 5 seconds and 50 hundredths.
        engine.Time.Scale = 0f;
        c.timer = 65.5f;
        engine.Frames(1);
        Assert.Equal("01:05:50", c.TimeShow.Text);
        // The timer can overshoot zero within a frame; the text must then read zero instead of
        // negative parts.
        c.timer = -0.53f;
        engine.Frames(1);
        Assert.Equal("00:00:00", c.TimeShow.Text);
        Assert.Contains("Time_level_start3", engine.Events());
    }

    /// <summary>
    /// An automatic gearbox shows N at low speed whatever the gear, as with gear 3 at 0.5. A manual
    /// one ignores speed and follows the neutral flag, so gear 3 at standstill still reads 3. Gear
    /// 0 is R in red, N is white and numbered gears are green.
    /// </summary>
    [Theory]
    [InlineData(true, 0, 3f, false, "R", 1f, 0f, 0f)]
    [InlineData(true, 0, 0.5f, false, "N", 1f, 1f, 1f)]
    [InlineData(true, 2, 5f, false, "2", 0f, 1f, 0f)]
    [InlineData(true, 3, 0.5f, false, "N", 1f, 1f, 1f)]
    [InlineData(false, 2, 0f, true, "N", 1f, 1f, 1f)]
    [InlineData(false, 0, 5f, false, "R", 1f, 0f, 0f)]
    [InlineData(false, 3, 0f, false, "3", 0f, 1f, 0f)]
    public void The_gear_label_reads_the_gearbox(bool automatic, int gear, float speed, bool neutral, string text, float r, float g, float b)
    {
        var (label, color) = BikeReadouts.GearLabel(automatic, gear, speed, neutral);
        Assert.Equal(text, label);
        Assert.Equal(new Color(r, g, b, 1f), color);
    }

    /// <summary>
    /// The arc is (45 + 2.5 × speed) / 360: speed 40 gives 145 / 360. Up to 110 the needle stands
    /// at 180 minus that angle, wrapped into 0 to 360, so 180 - 320 = -140 reads as 220. At 120 the
    /// expected needle angle is 230, apart from that formula.
    /// </summary>
    [Theory]
    [InlineData(40f, 145f / 360f, 35f)]
    [InlineData(110f, 320f / 360f, 220f)]
    [InlineData(120f, 345f / 360f, 230f)]
    [InlineData(0f, 45f / 360f, 135f)]
    public void The_tachometer_arc_and_needle_follow_the_speed(float speed, float fill, float needleDegrees)
    {
        var (engine, c) = LevelTestKit.Live(1);
        using var _ = engine;
        var bike = c.bikeScript!;
        bike.speed = speed;
        bike.powerShift = 40f;
        c.ShowBikeUI();
        Assert.Equal(fill, c.BikeUI.Speed!.FillAmount, 4);
        Assert.Equal(fill, c.angle, 4);
        Assert.Equal(needleDegrees, c.BikeUI.tachometerNeedle!.Transform.LocalEulerAngles.Z, 2);
        // The boost bar maps powerShift from a scale of 100, so 40 fills 0.4 of it.
        Assert.Equal(0.4f, c.BikeUI.barShiftGUI!.FillAmount, 4);
        Assert.Equal(((int)speed).ToString(), c.BikeUI.speedText!.Text);
    }

    [Fact]
    public void A_back_key_tap_shorter_than_a_frame_pauses_the_level()
    {
        var keys = new ManualInputSource();
        var (engine, c) = LevelTestKit.Load(3, input: keys);
        using var _ = engine;
        engine.Run(2);
        Assert.False(c.PausePanel!.ActiveSelf);
        keys.Tap(Key.Escape);
        engine.Frames(1);
        Assert.True(c.PausePanel.ActiveSelf);
        Assert.Equal(0f, engine.Time.Scale);

        // Pressed again, it resumes the ride (a new press right after a tap reads down a frame later);
        // held, it pauses once and stays paused; pressed again, it resumes.
        keys.Tap(Key.Escape);
        engine.Frames(2);
        Assert.False(c.PausePanel.ActiveSelf);
        Assert.Equal(1f, engine.Time.Scale);
        keys.Press(Key.Escape);
        engine.Frames(5);
        Assert.True(c.PausePanel.ActiveSelf);
        keys.Release(Key.Escape);
        engine.Frames(1);
        keys.Tap(Key.Escape);
        engine.Frames(1);
        Assert.False(c.PausePanel.ActiveSelf);
        Assert.Equal(1f, engine.Time.Scale);
    }

    [Fact]
    public void The_back_key_pauses_even_before_the_controls_are_live()
    {
        // The key goes down at 0.5 s, well before the cover lifts, and comes up 0.1 s later.
        var script = InputScript.Parse("wait 0.5\nkey-down esc\nwait 0.1\nkey-up esc\n", out var error)!;
        var (engine, c) = LevelTestKit.Load(3, input: script);
        using var _ = engine;
        engine.Run(0.8);
        Assert.False(c.InitBool);
        Assert.True(c.PausePanel!.ActiveSelf);
        Assert.Equal(0f, engine.Time.Scale);
        // A pause behind the cover stops time but is not reported as a pause of the ride. The ad
        // flag checked at the end stays 0 for the same reason, although level 3 would set it once
        // the controls are live.
        Assert.DoesNotContain("PauseGameCall", engine.Events());

        // The panel draws over the loading cover, so the game can be resumed from it.
        var ui = UiSystem.Of(engine);
        ui.Layout();
        var order = ui.DrawList.Select(d => d.Widget.Object).ToList();
        Assert.True(order.IndexOf(c.PausePanel) > order.IndexOf(c.LoadingPanel!));
        c.Resumebtn_Click();
        // The pause froze the start-up at about 0.5 s, so it needs running time again after
        // resuming before InitBool can turn true.
        engine.Run(1.7);
        Assert.True(c.InitBool);
        Assert.Equal(0, engine.Store().ReadInt(ProgressKeys.PauseAdCallDB));
    }

    [Fact]
    public void The_hud_widgets_sit_at_their_paths()
    {
        var (engine, c) = LevelTestKit.Live(1);
        using var _ = engine;
        Assert.NotNull(engine.Find("BikeCanvas/Tachometer/Speed/SpeedText")!.GetComponent<Label>());
        Assert.Same(engine.Find("BikeCanvas/Tachometer/Image")!.GetComponent<Image>(), c.BikeUI.Speed);
        Assert.Same(engine.Find("BikeCanvas/CarShiftUI/Bar")!.GetComponent<Image>(), c.BikeUI.barShiftGUI);
        Assert.Same(engine.Find("BikeCanvas/Pause"), c.PauseBTN);
        Assert.Same(engine.FindByName("CheckPointText"), BikeUIController.CheckPoint(engine));
        // A desktop level shows the key legend and has no touch buttons; the phone test below
        // expects the reverse.
        Assert.NotNull(engine.Find("BikeCanvas/Controls/Keys"));
        Assert.Null(engine.Find("BikeCanvas/Controls/Throttle"));
    }

    [Fact]
    public void On_a_phone_the_riding_buttons_drive_the_bike_in_its_touch_mode()
    {
        // The pointers go down at 1.8 s, just after the controls become live, and up at 2.8 s. The
        // checks at 2.3 s and 3.3 s therefore fall while the buttons are held and after they are
        // released.
        var script = InputScript.Parse(
            "wait 1.8\npointer-down BikeCanvas/Controls/Throttle\npointer-down BikeCanvas/Controls/Left\npointer-down BikeCanvas/Controls/Boost\nwait 1\n" +
            "pointer-up BikeCanvas/Controls/Throttle\npointer-up BikeCanvas/Controls/Left\npointer-up BikeCanvas/Controls/Boost\n", out var error, UiScriptCommands.Names)!;
        var (engine, c) = LevelTestKit.Load(1, input: script, platform: Platform.Device.PlatformKind.Android);
        using var _ = engine;
        UiSystem.Of(engine);
        engine.Run(2.3);
        var bike = c.bikeScript!;
        Assert.Equal(Game.Bike.ControlMode.touch, bike.controlMode);
        Assert.Equal((1f, -1f, true), (bike.accelFwd, bike.steerAmount, bike.shift));
        // Half a second of throttle must have moved the bike, which shows that the touch input
        // reaches the physics and not only the fields.
        Assert.True(bike.speed > 3f);
        engine.Run(1);
        Assert.Equal((0f, 0f, false), (bike.accelFwd, bike.steerAmount, bike.shift));
        Assert.Null(engine.Find("BikeCanvas/Controls/Keys"));
    }
}
