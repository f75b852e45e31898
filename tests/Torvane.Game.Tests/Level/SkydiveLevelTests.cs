/*
 * Plays the skydive course with simulated keys, from the ride to the launch edge through the jump
 * to a landing or a miss. RideToTheLaunch brings a level to the moment the parachutist replaces
 * the bike and hands over the engine, the level controller and the keys, and the tests continue
 * from there. Waiting is done frame by frame with an upper limit, so a state that never comes ends
 * in a failed assertion and not in an endless loop. Keys stay down until released, so each press
 * needs frames before its release to be noticed.
 */
using System.Numerics;
using Torvane.Game.Tests.Services;
using Torvane.Game.Level;
using Torvane.Platform;
using Torvane.Platform.Input;
using Torvane.Platform.Mathematics;

namespace Torvane.Game.Tests.Level;

/// <summary>The skydive course as a level: the swap, a landing on the pad and a missed one.</summary>
public class SkydiveLevelTests
{
    /// <summary>
    /// The caller takes over the returned engine and has to dispose it. The keys come back
    /// released, so the jump starts without input.
    /// </summary>
    private static (Engine Engine, BikeUIController Level, ManualInputSource Keys) RideToTheLaunch(int level, int mode)
    {
        var keys = new ManualInputSource();
        var (engine, c) = LevelTestKit.Load(level, mode, map: "MapTest2", input: keys);
        // The opening phase has to pass before the throttle key is of use.
        engine.Run(1.7);
        keys.Press(Key.Up);
        // The limit is 1500 frames, which is 25 s of riding at 60 frames a second.
        for (int i = 0; i < 60 * 25 && !(c.ParachutePlayer!.ActiveSelf); i++) engine.Frames(1);
        keys.Release(Key.Up);
        Assert.True(c.ParachutePlayer!.ActiveSelf, "The bike never reached the launch edge.");
        return (engine, c, keys);
    }

    [Fact]
    public void The_launch_swaps_the_bike_for_the_parachutist_and_a_missed_pad_fails_the_level()
    {
        var (engine, c, _) = RideToTheLaunch(3, 1);
        using var _e = engine;
        Assert.False(c.Player!.ActiveSelf);
        Assert.False(c.BikeCamera!.ActiveSelf);
        Assert.True(c.ParachuteCamera!.ActiveSelf);
        Assert.True(c.ParachuteControls!.ActiveSelf);
        Assert.False(c.BikeControls!.ActiveSelf);
        Assert.False(c.BikeSpeedometer!.ActiveSelf);
        Assert.False(c.Nosmeter!.ActiveSelf);
        Assert.False(c.PauseBTN!.ActiveSelf);
        // The parachutist has to appear where the bike left off, within 3 m, or the swap would
        // show as a jump.
        Assert.True(Vector3.Distance(c.Player.Transform.Position, c.ParachutePlayer!.Transform.Position) < 3f);

        // No key is pressed during the fall, so the parachutist comes down away from the pad; a
        // minute of frames is the limit.
        for (int i = 0; i < 60 * 60 && !c.LevelFailedPanel!.ActiveSelf; i++) engine.Frames(1);
        Assert.True(c.LevelFailedPanel!.ActiveSelf);
        Assert.False(c.ParachuteControls.ActiveSelf);
        Assert.Equal(0f, engine.Time.Scale);
        Assert.False(c.LevelFailedBool);
        Assert.Equal(1, engine.Store().ReadInt(ProgressKeys.LvlFailedAdCallDB));
        var events = engine.Events();
        int failed = Array.IndexOf(events, "Time_level_failed2");
        // IndexOf gives -1 for a missing event. The first test rules that out for the level event,
        // and a missing panel event would make the comparison false, so both must exist and be in
        // this order.
        Assert.True(failed >= 0 && failed < Array.IndexOf(events, "TimeTrialModeLevelFailedP"));
        Assert.Equal("failed", c.Result);
    }

    [Fact]
    public void Resume_after_the_back_key_brings_back_the_parachute_controls_that_were_showing()
    {
        var (engine, c, keys) = RideToTheLaunch(2, 0);
        using var _e = engine;
        var chute = c.ParachutControllerScript!;
        // The open button appears only some time into the fall, and the wait for it is limited to
        // 8 s.
        for (int i = 0; i < 60 * 8 && !chute.ParachuteOpen_Btn!.ActiveSelf; i++) engine.Frames(1);
        Assert.True(chute.ParachuteOpen_Btn!.ActiveInHierarchy);

        // The key is held for a single frame so that it counts as one pause request.
        keys.Press(Key.Escape);
        engine.Frames(1);
        keys.Release(Key.Escape);
        engine.Run(1);
        Assert.True(c.PausePanel!.ActiveSelf);
        Assert.False(c.ParachuteControls!.ActiveSelf);
        Assert.Equal(0f, engine.Time.Scale);

        c.Resumebtn_Click();
        engine.Frames(1);
        Assert.True(c.ParachuteControls.ActiveSelf);
        // ActiveInHierarchy also needs the parents to be active, so this proves that the button is
        // really visible again and not just switched on under a hidden panel.
        Assert.True(chute.ParachuteOpen_Btn.ActiveInHierarchy);
        var hint = c.ParachuteControls.Find("Keys/Text")!.GetComponent<Platform.Ui.Label>()!;
        Assert.Contains("open parachute", hint.Text);
        keys.Press(Key.Space);
        engine.Frames(2);
        keys.Release(Key.Space);
        // Opening the canopy brings up the two steer buttons, which need a frame or two after the
        // key press.
        Assert.True(chute.ParachuteLeft_Btn!.ActiveInHierarchy && chute.ParachuteRight_Btn!.ActiveInHierarchy);
        // The open key goes from the key line with the canopy open; the steering keys stay.
        Assert.DoesNotContain("open parachute", hint.Text);
        Assert.EndsWith("steer", hint.Text);

        // A second pause over the open canopy, then Resume: the steer buttons are back and steer.
        keys.Press(Key.Escape);
        engine.Frames(1);
        keys.Release(Key.Escape);
        c.Resumebtn_Click();
        keys.Press(Key.Right);
        engine.Frames(2);
        Assert.True(chute.RightMoveBool);
        keys.Release(Key.Right);

        // Resume when no parachute controls were showing leaves them hidden.
        var (bikeEngine, bikeLevel) = LevelTestKit.Live(2);
        using var _b = bikeEngine;
        bikeLevel.Pausebtn_Click();
        bikeLevel.Resumebtn_Click();
        Assert.False(bikeLevel.ParachuteControls!.ActiveSelf);
    }

    [Fact]
    public void A_landing_on_the_pad_stops_the_timer_and_completes_the_level()
    {
        var (engine, c, keys) = RideToTheLaunch(2, 1);
        using var _e = engine;
        var chute = c.ParachutControllerScript!;
        var pad = engine.FindByName("LandingZone")!.Position;
        for (int i = 0; i < 60 * 8 && !chute.ParachuteOpen_Btn!.ActiveSelf; i++) engine.Frames(1);
        keys.Press(Key.Space);
        engine.Frames(2);
        keys.Release(Key.Space);
        // The loop steers like a player until the controller reports a landing or a miss, for at
        // most 60 s.
        for (int i = 0; i < 60 * 60 && !chute.LandingBool && !chute.LandingFailedBool; i++)
        {
            var t = c.ParachutePlayer!.Transform;
            // Height is dropped from both directions, so only the heading over the ground is
            // compared.
            var forward = t.Forward with { Y = 0f };
            var to = (pad - t.Position) with { Y = 0f };
            // Atan2 of X and Z gives a heading measured from +Z, and DeltaAngle takes the short
            // way round. Facing +Z with the pad 10 m ahead and 10 m to the right gives 45 degrees,
            // so Right is held. Within 3 degrees both keys are released, which keeps the steering
            // from swinging to and fro.
            float angle = MathUtil.DeltaAngle(MathF.Atan2(forward.X, forward.Z) * Rotations.Rad2Deg, MathF.Atan2(to.X, to.Z) * Rotations.Rad2Deg);
            if (angle > 3f) { keys.Press(Key.Right); keys.Release(Key.Left); }
            else if (angle < -3f) { keys.Press(Key.Left); keys.Release(Key.Right); }
            else { keys.Release(Key.Left); keys.Release(Key.Right); }
            engine.Frames(1);
        }
        Assert.True(chute.LandingBool);
        float timer = c.timer;
        // The complete panel comes with a delay: it is still hidden 0.5 s after the landing and
        // open at 1.1 s, while the timer has stopped from the landing on.
        engine.Run(0.5);
        Assert.Equal(timer, c.timer);
        Assert.False(c.LevelCompletePanel!.ActiveSelf);
        engine.Run(0.6);
        Assert.True(c.LevelCompletePanel.ActiveSelf);
        Assert.Equal(1000, engine.Store().ReadInt(ProgressKeys.CashDB));
        // Finishing level 2 in this mode unlocks the next one, level 3.
        Assert.Equal(1, engine.Store().ReadInt(ProgressKeys.TUnlockedLevel(3)));
        Assert.Equal("complete", c.Result);
    }
}
