/*
 * Tests RigidBody through its public members: forces, locks, teleports, kinematic moves, centre of
 * mass and input checks. The tests build boxes with PhysicsKit, act on them, step the engine and
 * compare the transform or velocity. Many switch gravity off, so that any motion left comes from
 * the action under test. Some effects show at once and others only after a step, so the order of
 * acting, stepping and reading matters.
 */
using System.Numerics;
using Torvane.Platform.Mathematics;
using Torvane.Platform.Physics;

namespace Torvane.Platform.Tests.Physics;

public class RigidBodyTests
{
    [Fact]
    public void A_dropped_box_lands_on_the_floor_the_transform_follows_and_it_falls_asleep()
    {
        using var e = TestKit.Engine();
        PhysicsKit.Floor(e);
        var box = PhysicsKit.Box(e, new Vector3(0f, 3f, 0f));
        // In 0.4 s the box falls about 0.8, from 3 to roughly 2.2.
        e.Steps(20);
        Assert.True(box.Transform.Position.Y < 2.5f, "it falls");
        e.Steps(200);
        // The centre of a unit box rests half its height above the floor.
        Assert.Equal(0.5f, box.Transform.Position.Y, 0.03f);
        Assert.True(box.IsSleeping);
        // 100 N on 1 kg is well above its weight of 9.81 N, so the box has to wake and lift.
        box.AddForce(new Vector3(0f, 100f, 0f));
        e.Steps(1);
        Assert.False(box.IsSleeping);
    }

    /// <summary>
    /// The results are 0.1, 5, 0.2 and 10, all different, so a mode that used another mode's rule
    /// would fail.
    /// </summary>
    public static TheoryData<ForceMode, float> Modes => new()
    {
        // Mass 2, one step of 0.02 s, a push of 10 along X.
        { ForceMode.Force, 10f / 2f * 0.02f },
        { ForceMode.Impulse, 10f / 2f },
        { ForceMode.Acceleration, 10f * 0.02f },
        { ForceMode.VelocityChange, 10f },
    };

    [Theory]
    [MemberData(nameof(Modes))]
    public void Force_modes_change_the_velocity_by_their_rule(ForceMode mode, float expected)
    {
        using var e = TestKit.Engine();
        PhysicsWorld.Of(e).Gravity = Vector3.Zero;
        var box = PhysicsKit.Box(e, Vector3.Zero, mass: 2f);
        box.AngularDrag = 0f;
        e.Steps(1);
        box.AddForce(new Vector3(10f, 0f, 0f), mode);
        e.Steps(1);
        Assert.Equal(expected, box.Velocity.X, 1e-4f);
        // The push must act for one step only. A force that stayed on would add another 0.1 in
        // each of these steps.
        e.Steps(3);
        Assert.Equal(expected, box.Velocity.X, 1e-4f);
    }

    [Fact]
    public void A_push_off_centre_turns_the_body_and_point_velocities_follow()
    {
        using var e = TestKit.Engine();
        PhysicsWorld.Of(e).Gravity = Vector3.Zero;
        var box = PhysicsKit.Box(e, Vector3.Zero);
        box.AngularDrag = 0f;
        e.Steps(1);
        // The push along +Z at x = 1 has a lever arm of 1 about the centre and turns the box about
        // -Y. For a uniform unit cube of 1 kg that is 6 rad/s, so the point at x = 1 moves at 1 +
        // 6 = 7 and the one at x = -1 at 1 - 6 = -5.
        box.AddForceAtPosition(new Vector3(0f, 0f, 1f), new Vector3(1f, 0f, 0f), ForceMode.Impulse);
        // Read without a step in between: an impulse changes the velocity at once.
        Assert.Equal(1f, box.Velocity.Z, 1e-4f);
        Assert.True(MathF.Abs(box.AngularVelocity.Y) > 0.1f);
        var atEdge = box.GetPointVelocity(new Vector3(1f, 0f, 0f));
        var atOtherEdge = box.GetPointVelocity(new Vector3(-1f, 0f, 0f));
        Assert.True(atEdge.Z > atOtherEdge.Z);
    }

    [Fact]
    public void Rotation_locks_hold_the_body_s_own_axis_wherever_it_heads_and_position_locks_hold_world_axes()
    {
        using var e = TestKit.Engine();
        PhysicsWorld.Of(e).Gravity = Vector3.Zero;
        var box = PhysicsKit.Box(e, Vector3.Zero, new Vector3(0.5f, 1f, 2.5f));
        box.AngularDrag = 0f;
        // Turned by 90 degrees, the box's own Z lies along world X, so a lock wrongly applied to
        // world Z would let the roll below through.
        box.Transform.Rotation = Rotations.FromEuler(0f, 90f, 0f);
        box.Constraints = MotionLocks.RotationZ | MotionLocks.PositionY;
        e.Steps(1);
        var ownForward = box.Transform.Forward;
        var ownRight = box.Transform.Right;
        box.AddTorque(ownForward * 50f, ForceMode.Impulse);
        box.AddForce(new Vector3(0f, 5f, 1f), ForceMode.VelocityChange);
        e.Steps(10);
        Assert.Equal(0f, Rotations.Angle(box.Transform.Rotation, Rotations.FromEuler(0f, 90f, 0f)), 0.01f);
        Assert.Equal(0f, box.Transform.Position.Y, 1e-4f);
        // Only Y is locked: 1 m/s along Z for 0.2 s moves the box about 0.2.
        Assert.True(box.Transform.Position.Z > 0.1f);
        // About its own right axis (pitch) it still turns.
        box.AddTorque(ownRight * 2f, ForceMode.Impulse);
        e.Steps(5);
        Assert.True(Rotations.Angle(box.Transform.Rotation, Rotations.FromEuler(0f, 90f, 0f)) > 1f);
        var euler = box.Transform.EulerAngles;
        // Euler angles wrap at 360, so a roll of -0.3 reads as 359.7; the smaller of the two
        // distances is the real roll.
        Assert.True(MathF.Min(euler.Z, 360f - euler.Z) < 0.5f, $"no roll, got {euler}");
    }

    [Fact]
    public void Moving_the_transform_teleports_the_body_and_keeps_its_velocity()
    {
        using var e = TestKit.Engine();
        PhysicsWorld.Of(e).Gravity = Vector3.Zero;
        var box = PhysicsKit.Box(e, Vector3.Zero);
        box.Velocity = new Vector3(1f, 0f, 0f);
        e.Steps(1);
        box.Transform.Position = new Vector3(0f, 50f, 0f);
        e.Steps(1);
        // Had the body's old pose won over the transform, Y would be back at 0. The velocity check
        // also shows that the jump of 50 is not taken for motion.
        Assert.Equal(50f, box.Transform.Position.Y, 1e-3f);
        Assert.Equal(1f, box.Velocity.X, 1e-3f);
    }

    [Fact]
    public void A_kinematic_body_moves_where_it_is_told_and_pushes_dynamic_bodies()
    {
        using var e = TestKit.Engine();
        PhysicsWorld.Of(e).Gravity = Vector3.Zero;
        var pusher = PhysicsKit.Box(e, Vector3.Zero, name: "Pusher");
        pusher.IsKinematic = true;
        var ball = PhysicsKit.Box(e, new Vector3(0f, 0f, 1.5f), name: "Ball");
        e.Steps(1);
        for (int i = 0; i < 50; i++)
        {
            // Targets are absolute and given anew before each step: 0.04 and 1.8 degrees a step
            // reach 2 and 90 degrees after 50. The faces meet once the pusher has gone 0.5, so
            // from then on the ball has to give way.
            pusher.MovePosition(new Vector3(0f, 0f, 0.04f * (i + 1)));
            pusher.MoveRotation(Rotations.FromEuler(0f, 1.8f * (i + 1), 0f));
            e.Steps(1);
        }
        Assert.Equal(2f, pusher.Transform.Position.Z, 1e-3f);
        Assert.Equal(90f, pusher.Transform.EulerAngles.Y, 0.1f);
        Assert.True(ball.Transform.Position.Z > 2.4f, $"pushed ahead, at {ball.Transform.Position.Z}");
    }

    [Fact]
    public void Setting_the_centre_of_mass_moves_the_turning_point_not_the_object()
    {
        using var e = TestKit.Engine();
        PhysicsWorld.Of(e).Gravity = Vector3.Zero;
        var box = PhysicsKit.Box(e, new Vector3(3f, 4f, 5f));
        e.Steps(1);
        box.CenterOfMass = new Vector3(0f, -0.6f, 0f);
        e.Steps(1);
        // The object must stay put although its centre of mass now lies 0.6 lower, even below the
        // box's underside at 0.5.
        Assert.Equal(new Vector3(3f, 4f, 5f), box.Transform.Position);
        Assert.Equal(new Vector3(3f, 3.4f, 5f), box.WorldCenterOfMass);
        // A push through the centre of mass does not turn the body.
        box.AddForceAtPosition(new Vector3(10f, 0f, 0f), box.WorldCenterOfMass, ForceMode.Impulse);
        e.Steps(5);
        Assert.Equal(Vector3.Zero, box.AngularVelocity);
    }

    /// <summary>
    /// Bad forces, velocities and rotations are kept out and leave a log entry, while a mass of
    /// zero throws. Gravity stays on, so the box falls during the steps, but its state must remain
    /// finite.
    /// </summary>
    [Fact]
    public void Non_finite_inputs_never_reach_the_world()
    {
        using var e = TestKit.Engine();
        var box = PhysicsKit.Box(e, Vector3.Zero);
        box.AddForce(new Vector3(float.NaN, 0f, 0f));
        box.AddTorque(new Vector3(0f, float.PositiveInfinity, 0f), ForceMode.Impulse);
        box.Velocity = new Vector3(float.NaN, 1f, 1f);
        box.MoveRotation(new Quaternion(float.NaN, 0f, 0f, 1f));
        e.Steps(5);
        Assert.True(MathUtil.IsFinite(box.Transform.Position) && MathUtil.IsFinite(box.Velocity) && MathUtil.IsFinite(box.Transform.Rotation));
        Assert.Contains(e.Log.Entries, l => l.Text.Contains("non-finite"));
        Assert.Throws<ArgumentOutOfRangeException>(() => box.Mass = 0f);
    }
}
