/*
 * Tests joints by building small scenes with PhysicsKit, stepping the engine and reading the
 * bodies' poses back. The hinge and ball socket tests share the Pendulum scene, where gravity
 * swings the bar until a limit stops it; the last test joins two overlapping boxes without
 * gravity. The bounds on angles and distances leave a little room for give in the joints.
 */
using System.Numerics;
using Torvane.Platform.Mathematics;
using Torvane.Platform.Physics;
using Torvane.Platform.Physics.Joints;

namespace Torvane.Platform.Tests.Physics;

public class JointTests
{
    /// <summary>A kinematic post at (0, 5, 0) and a 1 m bar along +Z hinged to it at the post, level in the zero pose.</summary>
    private static (RigidBody Post, RigidBody Bar) Pendulum(Engine e)
    {
        var post = PhysicsKit.Box(e, new Vector3(0f, 5f, 0f), new Vector3(0.1f, 0.1f, 0.1f), name: "Post");
        post.IsKinematic = true;
        // The centre is 0.6 from the pivot and the half length 0.5, so the near end stops 0.1
        // short of the pivot, clear of the post's half width of 0.05.
        var bar = PhysicsKit.Box(e, new Vector3(0f, 5f, 0.6f), new Vector3(0.1f, 0.1f, 1f), mass: 2f, name: "Bar");
        return (post, bar);
    }

    /// <summary>The bar's turn about X from its level zero pose, degrees.</summary>
    private static float BarAngle(RigidBody bar) => Joint.TwistDegrees(bar.Rotation, Vector3.UnitX);

    [Theory]
    [InlineData(0f)]
    [InlineData(20f)]
    [InlineData(-20f)]
    public void A_hinge_holds_its_anchor_and_stops_at_its_limit_measured_from_the_zero_pose_whatever_pose_it_is_built_in(float builtAt)
    {
        using var e = TestKit.Engine();
        var (post, bar) = Pendulum(e);
        var hinge = bar.Object.AddComponent<HingeJoint>();
        hinge.Anchor = new Vector3(0f, 0f, -0.6f);
        hinge.Axis = Vector3.UnitX;
        hinge.Limit = (-30f, 30f);
        hinge.ConnectedBody = post;
        // Must run while the bar is still level, so that the limit counts from there. Counted from
        // a pose built at 20 degrees, the stops would lie at 50 and -10, both outside the range
        // checked below.
        hinge.CaptureReference();
        // Turn the bar about the hinge before the world first builds the joint.
        var pivot = new Vector3(0f, 5f, 0f);
        var turn = Rotations.AngleAxis(builtAt, Vector3.UnitX);
        // The offset turns with the bar, which keeps the anchor on the pivot and gives the joint
        // no error to correct at its first build.
        bar.Transform.SetPositionAndRotation(pivot + Vector3.Transform(new Vector3(0f, 0f, 0.6f), turn), turn);

        e.Steps(150);

        Assert.True(hinge.IsJoined);
        var anchor = bar.Transform.TransformPoint(hinge.Anchor);
        Assert.True(Vector3.Distance(anchor, pivot) < 0.03f, $"anchor drifted to {anchor}");
        // Gravity pulls the free end down to one end of the range, which is 30 degrees from level.
        Assert.InRange(MathF.Abs(BarAngle(bar)), 27f, 33f);
        // The angle was checked without its sign, so this rules out the upper stop. At 30 degrees
        // the centre hangs 0.3 below the pivot.
        Assert.True(bar.Transform.Position.Y < 5f);
        Assert.True(MathF.Abs(bar.Transform.Position.X) < 0.01f, "the bar left the hinge plane");
    }

    [Fact]
    public void A_ball_socket_keeps_its_bone_inside_the_cone_and_its_twist_inside_the_range()
    {
        using var e = TestKit.Engine();
        var (post, bar) = Pendulum(e);
        var socket = bar.Object.AddComponent<BallSocketJoint>();
        socket.Anchor = new Vector3(0f, 0f, -0.6f);
        socket.Axis = Vector3.UnitZ;
        socket.SwingLimit = 45f;
        socket.TwistLimit = (-20f, 20f);
        socket.ConnectedBody = post;
        // Gravity has no lever about the bar's own length at the start, so this spin is what
        // drives the twist towards its limit.
        bar.AngularVelocity = new Vector3(0f, 0f, 12f);

        float maxTwist = 0f;
        for (int i = 0; i < 150; i++)
        {
            e.Steps(1);
            // Keeps the peak over the whole run, because an overshoot could be gone again by the
            // last step.
            maxTwist = MathF.Max(maxTwist, MathF.Abs(Joint.TwistDegrees(bar.Rotation, Vector3.UnitZ)));
        }

        var along = Vector3.Transform(Vector3.UnitZ, bar.Rotation);
        // Rounding can push the cosine just past 1, where Acos returns NaN, hence the clamp.
        float swing = MathF.Acos(Math.Clamp(along.Z, -1f, 1f)) * 180f / MathF.PI;
        Assert.InRange(swing, 40f, 48f);
        Assert.InRange(maxTwist, 5f, 24f);
        Assert.True(Vector3.Distance(bar.Transform.TransformPoint(socket.Anchor), post.Position) < 0.03f);
    }

    [Fact]
    public void Joined_bodies_do_not_push_each_other_apart_and_the_joint_comes_back_with_its_body()
    {
        using var e = TestKit.Engine();
        PhysicsWorld.Of(e).Gravity = Vector3.Zero;
        var a = PhysicsKit.Box(e, Vector3.Zero, name: "A");
        var b = PhysicsKit.Box(e, new Vector3(0f, 0.6f, 0f), name: "B");
        var joint = b.Object.AddComponent<BallSocketJoint>();
        joint.Anchor = new Vector3(0f, -0.3f, 0f);
        joint.ConnectedBody = a;

        // The unit boxes overlap by 0.4 and there is no gravity, so a contact between them would
        // show up as speed.
        e.Steps(50);
        Assert.True(joint.IsJoined);
        Assert.True(a.Velocity.Length() < 1e-3f && b.Velocity.Length() < 1e-3f, "the overlapping joined boxes pushed each other");

        b.Enabled = false;
        e.Steps(1);
        Assert.False(joint.IsJoined);
        b.Enabled = true;
        e.Steps(1);
        Assert.True(joint.IsJoined);

        // Without the joint's exemption they collide.
        joint.CollideConnected = true;
        e.Steps(20);
        // The joint still ties the anchors together, so the contact may show as distance or as
        // motion of A; either is accepted.
        Assert.True((b.Transform.Position - a.Transform.Position).Length() > 0.6f || a.Velocity.Length() > 0.1f);
    }
}
