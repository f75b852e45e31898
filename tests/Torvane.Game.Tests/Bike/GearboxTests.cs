/*
 * Drives the gearbox of a simulated bike and reads its state as the pair (currentGear,
 * NeutralGear), where gear 0 is reverse, or neutral while the flag is set. The manual tests mostly
 * call ShiftUp and ShiftDown directly on a rig with inactive controls, and one goes through the
 * page keys. Lockouts run on simulated time, so the waits between calls decide whether a shift is
 * accepted. The automatic test sets the touch throttle and steps the physics instead.
 */
using Torvane.Game.Bike;

namespace Torvane.Game.Tests.Bike;

public class GearboxTests
{
    /// <summary>True when the gear-change click started since it was last checked.</summary>
    private static bool Clicked(BikeControl bike)
    {
        var click = bike.bikeSounds.switchGear!;
        bool played = click.IsPlaying;
        // Stopping the source clears the flag, so the next call sees only a click started after
        // this one.
        click.Stop();
        return played;
    }

    /// <summary>
    /// With automatic shifting off and the controls inactive, the gear stays where a test's own
    /// calls put it.
    /// </summary>
    private static BikeRig Manual() => BikeRig.Create(configure: b => b.bikeSetting.automaticGear = false, active: false);

    [Fact]
    public void The_manual_gearbox_runs_reverse_neutral_then_the_forward_gears_with_its_lockouts()
    {
        using var rig = Manual();
        var b = rig.Bike;
        Assert.Equal((0, true), (b.currentGear, b.NeutralGear));
        b.ShiftDown();
        Assert.Equal((0, false), (b.currentGear, b.NeutralGear));
        Assert.True(Clicked(b));
        // Waits long enough for another downshift, so the missing click below is due to the bike
        // already being in reverse.
        rig.Seconds(0.2);
        b.ShiftDown();
        Assert.Equal((0, false), (b.currentGear, b.NeutralGear));
        Assert.False(Clicked(b), "already in reverse: no click");
        b.ShiftUp();
        Assert.Equal((0, true), (b.currentGear, b.NeutralGear));
        Assert.True(Clicked(b));
        rig.Seconds(0.5);
        b.ShiftUp();
        Assert.Equal((0, true), (b.currentGear, b.NeutralGear));
        Assert.False(Clicked(b), "inside the 1 s lockout after an upshift");
        // Makes 1.1 s since the accepted upshift. The refused call at 0.5 s must not have
        // restarted the lockout, or this wait would be too short.
        rig.Seconds(0.6);
        b.ShiftUp();
        Assert.Equal((1, false), (b.currentGear, b.NeutralGear));
        rig.Seconds(1.1);
        b.ShiftDown();
        Assert.Equal((0, true), (b.currentGear, b.NeutralGear));
        Assert.Equal(2f, b.shiftTime);
    }

    [Fact]
    public void Gear_changes_honour_the_lockouts_and_the_ends_of_the_range()
    {
        using var rig = Manual();
        var b = rig.Bike;
        b.currentGear = 2;
        b.NeutralGear = false;
        b.ShiftUp();
        rig.Seconds(0.5);
        b.ShiftUp();
        // The second upshift came after 0.5 s and was refused, so 2 became 3 and not 4.
        Assert.Equal(3, b.currentGear);
        rig.Seconds(0.6);
        b.ShiftDown();
        // A downshift locks for a shorter time than an upshift: 0.2 s is enough to go on from 2 to
        // 1.
        rig.Seconds(0.2);
        b.ShiftDown();
        Assert.Equal(1, b.currentGear);

        b.currentGear = 5;
        rig.Seconds(1.1);
        // Discards the click of the earlier shifts, so the check below concerns only the refused
        // upshift.
        Clicked(b);
        b.ShiftUp();
        Assert.Equal(5, b.currentGear);
        Assert.False(Clicked(b), "no sixth gear, no click");
    }

    [Fact]
    public void Pages_up_and_down_shift_the_manual_gearbox_only_while_the_controls_are_active()
    {
        using var rig = Manual();
        var b = rig.Bike;
        rig.Input.Press(Platform.Input.Key.PageUp);
        rig.Steps(1);
        // The key is let go before the controls become active, so the later shift is asked for by
        // a new press.
        rig.Input.Release(Platform.Input.Key.PageUp);
        Assert.Equal((0, true), (b.currentGear, b.NeutralGear));
        b.activeControl = true;
        rig.Steps(1);
        rig.Input.Press(Platform.Input.Key.PageUp);
        rig.Steps(1);
        Assert.Equal((1, false), (b.currentGear, b.NeutralGear));
    }

    [Fact]
    public void The_automatic_gearbox_engages_first_at_once_from_rest_but_not_while_rolling_backward()
    {
        // A touch rig starts in reverse with neutral off, and its throttle is the accelFwd field.
        using var rig = BikeRig.Create(touch: true);
        var b = rig.Bike;
        Assert.Equal((0, false), (b.currentGear, b.NeutralGear));
        b.accelFwd = 1f;
        rig.Steps(1);
        Assert.Equal(1, b.currentGear);

        // Rolling backward at speed 5 or more in reverse: forward throttle brakes instead of shifting.
        b.currentGear = 0;
        b.accelFwd = 0f;
        rig.Place(rig.Bike.Transform.Position, 0f, -3f);
        b.Backward = true;
        b.accelFwd = 1f;
        rig.Steps(1);
        Assert.Equal(0, b.currentGear);
        // The forward throttle has become a negative accel, which puts the full brake torque on
        // both wheels while the gear stays in reverse.
        Assert.Equal(-1f, b.accel);
        Assert.Equal(b.bikeSetting.brakePower, rig.Rear.BrakeTorque);
        Assert.Equal(b.bikeSetting.brakePower, rig.Front.BrakeTorque);
    }
}
