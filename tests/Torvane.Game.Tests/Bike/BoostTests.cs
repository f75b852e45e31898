/*
 * Drives a touch-controlled bike through its boost reserve, powerShift, stepping the rig one
 * physics step at a time so that step counts stand for time. One test follows a single cycle of
 * full, drained, refused and refilled, each stage starting from the state the last one left; the
 * other checks two states in which boost must not start.
 */
using Torvane.Game.Bike;

namespace Torvane.Game.Tests.Bike;

public class BoostTests
{
    [Fact]
    public void Boost_lasts_five_seconds_rearms_above_20_and_refills_in_ten()
    {
        using var rig = BikeRig.Create(touch: true);
        var b = rig.Bike;
        b.accelFwd = 1f;
        rig.Seconds(5);
        Assert.True(b.speed > 60f && b.currentGear >= 2, $"speed {b.speed}, gear {b.currentGear}");
        Assert.Equal(100f, b.powerShift);
        Assert.False(b.shiftParticle1Obj!.ActiveSelf);

        b.shift = true;
        int steps = 0;
        // The cap of 400 ends the loop if the reserve never drains, and the range check below then
        // fails.
        while (b.powerShift > 0f && steps < 400)
        {
            rig.Steps(1);
            steps++;
            if (steps == 10)
            {
                Assert.True(b.shifting);
                Assert.Equal(b.bikeSetting.shiftPower, b.curTorque);
                Assert.True(b.bikeSounds.nitro!.IsPlaying);
                Assert.True(b.shiftParticle1Obj.ActiveSelf && b.shiftParticle2Obj!.ActiveSelf);
                Assert.True(b.bikeParticles.shiftParticle1!.Rate > 10f);
            }
        }
        // Five seconds at 0.02 s a step is 250 steps, so a step costs 100 / 250 = 0.4 of the
        // reserve.
        Assert.InRange(steps, 249, 251);

        // Run dry: refused, while still held, until the reserve has climbed above 20.
        int refused = 0;
        rig.Steps(2);
        while (!b.shifting && refused < 400)
        {
            Assert.Equal(b.bikeSetting.bikePower, b.curTorque);
            Assert.False(b.shiftParticle1Obj.ActiveSelf);
            rig.Steps(1);
            refused++;
        }
        // Refilling 10 a second adds 0.2 a step, so climbing from 0 to 20 takes about 100 steps.
        Assert.InRange(refused, 98, 103);
        Assert.True(b.powerShift > 19f);

        b.shift = false;
        rig.Steps(1);
        float from = b.powerShift;
        rig.Seconds((100f - from) / 10f);
        Assert.Equal(100f, b.powerShift, 0.5f);
    }

    [Theory]
    [InlineData(1, 80f)]
    [InlineData(3, 40f)]
    public void Boost_is_refused_in_low_gears_and_below_speed_50(int gear, float speed)
    {
        // Each row breaks one condition only: gear 1 at speed 80, then gear 3 at speed 40.
        // Automatic shifting is off so that the gear set by hand holds.
        using var rig = BikeRig.Create(touch: true, configure: b => b.bikeSetting.automaticGear = false);
        var b = rig.Bike;
        b.currentGear = gear;
        b.NeutralGear = false;
        rig.Place(b.Transform.Position, 0f, speed / BikeControlBase.SpeedUnitsPerMetrePerSecond);
        b.shift = true;
        rig.Steps(5);
        Assert.False(b.shifting);
        Assert.Equal(100f, b.powerShift);
    }
}
