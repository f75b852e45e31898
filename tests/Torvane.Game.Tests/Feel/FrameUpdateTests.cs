/*
 * Checks what the bike's frame update does to lean, roll and wheelie. The tests set the input
 * fields directly and run FrameUpdate through the rig, so speed and steering stay as set. Only the
 * roll test also steps the engine, because the corrected roll reaches the body in a physics step.
 */
using System.Numerics;
using Torvane.Platform.Mathematics;

namespace Torvane.Game.Tests.Feel;

public class FrameUpdateTests
{
    [Theory]
    [InlineData(100f, 1f)]
    [InlineData(160f, 1f)]
    [InlineData(50f, 0.5f)]
    [InlineData(0f, 0f)]
    public void Full_right_steer_leans_the_body_by_the_turn_factor_times_the_steering_angle_up_to_speed_100(float speed, float share)
    {
        using var rig = new FeelRig();
        var b = rig.Bike;
        float angle = b.bikeSetting.maxSteerAngle;
        // The share is speed / 100, capped at 1: speed 50 gives half the lean, 160 no more than
        // 100. Steering right leans to negative angles.
        float lean = -share * b.bikeSetting.maxTurn * angle;
        b.steer = 1f;
        b.speed = speed;
        // Ten seconds of updates, so that the smoothed steering and lean have settled.
        rig.Frames(600);
        Assert.Equal(-angle, b.steer2, 0.01f);
        Assert.Equal(lean, b.MotorRotation, 0.01f);
        // The visual body shows the lean about its forward axis, upright frame (no wheelie).
        var expected = Rotations.FromEuler(0f, 0f, lean + (b.flipRotate - b.Transform.LocalEulerAngles.Z));
        Assert.True(Quaternion.Dot(expected, b.bikeSetting.MainBody!.LocalRotation) > 0.9999f);
    }

    /// <summary>
    /// A roll strictly between 90 and 270 degrees counts as upside down: 269 goes to 180, while 90
    /// and 270 go upright.
    /// </summary>
    [Theory]
    [InlineData(200f, 180f, 180f)]
    [InlineData(80f, 0f, 0f)]
    [InlineData(90f, 0f, 0f)]
    [InlineData(270f, 0f, 0f)]
    [InlineData(269f, 180f, 180f)]
    public void The_roll_is_turned_back_upright_or_kept_upside_down(float rollZ, float flip, float targetRoll)
    {
        using var rig = new FeelRig();
        var b = rig.Bike;
        b.Transform.Rotation = Rotations.FromEuler(0f, 30f, rollZ);
        rig.Frames(1);
        Assert.Equal(flip, b.flipRotate);
        // The next physics step turns the body to the corrected roll, its heading kept level.
        rig.Engine.Frames(1);
        // Up.Y is 1 for an upright bike and -1 for one on its back.
        Assert.Equal(targetRoll == 0f ? 1f : -1f, b.Transform.Up.Y, 0.001f);
        Assert.Equal(0f, b.Transform.Forward.Y, 0.001f);
        Assert.Equal(30f, b.Transform.EulerAngles.Y, 0.1f);
    }

    [Fact]
    public void Without_boost_a_wheelie_decays_at_78_degrees_a_second_and_a_crash_ends_it()
    {
        using var rig = new FeelRig();
        var b = rig.Bike;
        b.Wheelie = 40f;
        b.shifting = false;
        rig.Frames(15);
        // 15 frames are 0.25 s: 40 - 19.5 = 20.5. The next 20 frames would take off 26, so the
        // value must stop at 0 instead of going negative.
        Assert.Equal(40f - 78f * 0.25f, b.Wheelie, 0.01f);
        rig.Frames(20);
        Assert.Equal(0f, b.Wheelie);

        // Boosting lifts it, less at higher speed: 30 degrees a second at speed 50, 15 at 100.
        b.shifting = true;
        b.speed = 100f;
        rig.Frames(60);
        Assert.Equal(15f, b.Wheelie, 0.1f);
        var lifted = Rotations.FromEuler(-b.Wheelie, 0f, b.MotorRotation + (b.flipRotate - b.Transform.LocalEulerAngles.Z));
        Assert.True(Quaternion.Dot(lifted, b.bikeSetting.MainBody!.LocalRotation) > 0.9999f);
        // The limit holds from the next frame on.
        b.Wheelie = 55f;
        rig.Frames(1);
        // 55 is cut to 40, and one frame at speed 100 may add 30 / 60 / 2 = 0.25 degrees.
        Assert.True(b.Wheelie <= 40f + 30f / 60f / 2f + 1e-4f);

        b.crash = true;
        rig.Frames(1);
        Assert.Equal(0f, b.Wheelie);
        Assert.Equal(Quaternion.Identity, b.bikeSetting.MainBody!.LocalRotation);
    }
}
