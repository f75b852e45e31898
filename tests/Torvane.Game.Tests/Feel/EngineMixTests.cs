/*
 * Checks how the engine sound blends its idle, low and high layers from gear, throttle, shift time
 * and pitch. The tests set these fields on a rig bike and call EngineSoundMix by hand, without
 * stepping the engine, so the number of calls alone decides how far the volumes have moved.
 */
namespace Torvane.Game.Tests.Feel;

public class EngineMixTests
{
    /// <summary>Settled layer volumes: the single-player bike's targets are half the race bike's, its idle 0.2 lower.</summary>
    [Theory]
    // race, gear, accel, shiftTime, idle, low, high
    [InlineData(false, 2, 1f, 0f, 0.4f, 0f, 0.5f)]
    [InlineData(true, 2, 1f, 0f, 0.6f, 0f, 1f)]
    [InlineData(false, 3, 0f, 0f, 0.4f, 0.5f, 0f)]
    [InlineData(true, 3, 0f, 0f, 0.6f, 1f, 0f)]
    [InlineData(false, 2, 1f, 0.5f, 0.4f, 0.5f, 0f)]
    [InlineData(true, 2, 1f, 0.5f, 0.6f, 1f, 0f)]
    public void Running_the_layers_settle_on_each_controller_s_targets(bool race, int gear, float accel, float shiftTime, float idle, float low, float high)
    {
        using var rig = new FeelRig(race);
        var b = rig.Bike;
        var s = b.bikeSounds;
        b.currentGear = gear;
        b.accel = accel;
        b.shiftTime = shiftTime;
        b.Pitch = 1.2f;
        // A call moves the volumes part of the way, so 200 calls bring them within the 0.001
        // tolerance.
        for (int i = 0; i < 200; i++) b.EngineSoundMix();
        Assert.Equal(idle, s.IdleEngine!.Volume, 0.001f);
        Assert.Equal(low, s.LowEngine!.Volume, 0.001f);
        Assert.Equal(high, s.HighEngine!.Volume, 0.001f);
        Assert.Equal(1.2f, s.HighEngine.Pitch);
        Assert.Equal(1.2f, s.LowEngine.Pitch);
        Assert.Equal(1.2f, b.PitchDelay);
    }

    [Fact]
    public void A_rising_pitch_pulls_even_without_throttle_and_idling_leaves_pitch_and_delay_alone()
    {
        using var rig = new FeelRig();
        var b = rig.Bike;
        var s = b.bikeSounds;
        b.currentGear = 2;
        b.accel = 0f;
        b.PitchDelay = 1.5f;
        // Pitch is above PitchDelay, which counts as pulling despite zero throttle. One call moves
        // low from 0.5 to 0.4 and high from 0 to 0.1, a fifth of the way to the targets 0 and 0.5.
        b.Pitch = 1.6f;
        s.LowEngine!.Volume = 0.5f;
        s.HighEngine!.Volume = 0f;
        b.EngineSoundMix();
        Assert.Equal(0.4f, s.LowEngine.Volume, 0.0001f);
        Assert.Equal(0.1f, s.HighEngine.Volume, 0.0001f);
        Assert.Equal(1.6f, b.PitchDelay);

        // Idle (pitch 1) in gear 0: the 0.1 factor toward 0.5 / 0.1 / 0; pitches and the delay stay.
        b.currentGear = 0;
        b.Pitch = 3f;
        s.IdleEngine!.Volume = 0f;
        b.EngineSoundMix();
        // 0 + 0.1 x (0.5 - 0) = 0.05. The new pitch of 3 must not reach the layers or the delay,
        // which keep 1.6.
        Assert.Equal(0.05f, s.IdleEngine.Volume, 0.0001f);
        Assert.Equal(1.6f, s.HighEngine.Pitch);
        Assert.Equal(1.6f, b.PitchDelay);
    }
}
