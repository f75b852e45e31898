/*
 * Drives the moving obstacles frame by frame and compares their motion, or the velocity of a body
 * that touches them, with values worked out by hand. The numbers assume 60 frames per second, so a
 * speed of 30 means half a unit or half a degree per frame. Motion tests sample the transform
 * after each frame, while the contact test sets up a collision without gravity and looks only at
 * the velocity left a second later. Every test has its own engine, so no obstacle can disturb
 * another test.
 */
using System.Numerics;
using Torvane.Game.Level.Props;
using Torvane.Platform;
using Torvane.Platform.Mathematics;
using Torvane.Platform.Physics;
using Torvane.Platform.Scene;

namespace Torvane.Game.Tests.Props;

/// <summary>The obstacles that move and push the bike: hammer, fan, balloon.</summary>
public class ObstacleTests
{
    /// <summary>
    /// Heading in degrees, 0 when facing +Z and positive towards +X: a forward of (1, 0, 0) gives
    /// 90.
    /// </summary>
    private static float Yaw(Transform t) => MathF.Atan2(t.Forward.X, t.Forward.Z) * Rotations.Rad2Deg;

    [Fact]
    public void Hammer_swings_in_two_second_half_periods_sweeping_twice_its_speed_and_a_hammer_without_flags_never_moves()
    {
        using var engine = GameTestKit.Engine();
        // The idle hammer has a speed but neither direction flag, which shows that speed alone
        // does not start a swing.
        var idle = engine.CreateObject("Idle").AddComponent<HammerPingPong>();
        idle.speed = 30f;
        var hammer = engine.CreateObject("Hammer").AddComponent<HammerPingPong>();
        hammer.speed = 30f;
        hammer.HammerRightBool = true;

        var switches = new List<double>();
        bool right = true;
        float min = 0f, max = 0f;
        for (int frame = 0; frame < 60 * 9; frame++)
        {
            engine.Frames(1);
            // The two direction flags exclude each other in every frame, so watching the right one
            // is enough to catch each change of direction.
            Assert.False(hammer.HammerRightBool && hammer.HammerLeftBool);
            if (hammer.HammerRightBool != right)
            {
                right = hammer.HammerRightBool;
                switches.Add(engine.Time.SinceStart);
            }
            min = MathF.Min(min, Yaw(hammer.Transform));
            max = MathF.Max(max, Yaw(hammer.Transform));
        }

        // Switches at about 2, 4, 6 and 8 s: each swing lasts two seconds (and the frame that scheduled its end).
        Assert.Equal(4, switches.Count);
        // A frame lasts about 0.017 s, so the band allows a switch to come up to two frames late
        // but never early.
        Assert.InRange(switches[0], 2.0, 2.04);
        for (int i = 1; i < switches.Count; i++) Assert.InRange(switches[i] - switches[i - 1], 2.0, 2.04);
        // Right turns clockwise about the up axis (forward towards +X): 0 to 60 degrees and back, again and again.
        Assert.InRange(max, 59f, 62f);
        // The low end stays near zero after several swings, so the way back is as long as the way
        // out. The 1.5 degrees of slack equal three frames of turning at 30 degrees per second.
        Assert.InRange(min, -1.5f, 1.5f);

        Assert.Equal(Quaternion.Identity, idle.Transform.LocalRotation);
        Assert.False(idle.IsAnyScheduled);
        Assert.False(idle.HammerRightBool || idle.HammerLeftBool);
    }

    /// <summary>
    /// The wording of a row is also its setup: the test looks for "fan", "left" and "untagged" in
    /// it, so rewording a row can change what is tested. A kick of 0 marks the case where no push
    /// is expected.
    /// </summary>
    public static TheoryData<string, Vector3, float> Kicks => new()
    {
        // The ball is rolled 90 degrees about Z: its own up is world -X (back the way it came), its own right world +Y.
        { "hammer swinging right", -Vector3.UnitX, HammerPingPong.KickSpeed },
        { "hammer swinging left", Vector3.UnitY, HammerPingPong.KickSpeed },
        { "fan", -Vector3.UnitX, AirPlaneFan.KickSpeed },
        { "hammer, untagged ball", Vector3.Zero, 0f },
    };

    [Theory]
    [MemberData(nameof(Kicks))]
    public void A_bike_touching_an_obstacle_gets_a_velocity_kick_along_its_own_axis(string prop, Vector3 expectedAxis, float kick)
    {
        using var engine = GameTestKit.Engine();
        var obstacle = engine.CreateObject("Obstacle");
        obstacle.AddComponent<BoxCollider>().Size = new Vector3(1f, 2f, 1f);
        if (prop == "fan") obstacle.AddComponent<AirPlaneFan>();
        else
        {
            var hammer = obstacle.AddComponent<HammerPingPong>();
            // Calling the swing directly sets the direction at once, without waiting for the flags
            // to be read. The direction matters because it decides whether the ball is pushed
            // along its own up or its own right.
            if (prop.Contains("left")) hammer.LeftCall(); else hammer.RightCall();
        }

        var bike = engine.CreateObject("Bike");
        if (!prop.Contains("untagged")) bike.Tag = "Player";
        // The ball's surface starts 1.2 m from the box's near face (2 less 0.5 and 0.3), so at 3
        // m/s it touches after about 0.4 s, well inside the one-second run.
        bike.Transform.Position = new Vector3(-2f, 0f, 0f);
        bike.Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);
        bike.AddComponent<SphereCollider>().Radius = 0.3f;
        var body = bike.AddComponent<RigidBody>();
        body.UseGravity = false;
        body.Mass = 180f;
        engine.Frames(1);
        body.Velocity = new Vector3(3f, 0f, 0f);
        engine.Run(1.0);

        var v = body.Velocity;
        if (kick == 0f)
        {
            // The ball came in at 3 m/s, so a speed below 4 means that nothing was added.
            Assert.True(v.Length() < 4f, $"an untagged body is only stopped, not kicked: {v}");
            return;
        }
        // Splits the velocity into the part along the expected axis and the rest. Even if the
        // whole 3 m/s of approach survived the contact, it would shift either part by no more than
        // 3, within the tolerance of 4.
        float along = Vector3.Dot(v, expectedAxis);
        Assert.InRange(along, kick - 4f, kick + 4f);
        Assert.True((v - along * expectedAxis).Length() < 4f, $"the kick goes along {expectedAxis}: {v}");
    }

    [Fact]
    public void Balloon_turns_in_the_same_frame_at_its_first_target_but_a_frame_later_at_its_second()
    {
        using var engine = GameTestKit.Engine();
        var t1 = engine.CreateObject("Target1");
        t1.Transform.Position = new Vector3(1f, 0f, 0f);
        var t2 = engine.CreateObject("Target2");
        t2.Transform.Position = new Vector3(-1f, 0f, 0f);
        var balloon = engine.CreateObject("Ballon").AddComponent<BallonAnima>();
        balloon.Target1 = t1.Transform;
        balloon.Target2 = t2.Transform;
        balloon.speed = 30f; // half a metre per frame

        var xs = new List<float>();
        for (int i = 0; i < 9; i++)
        {
            engine.Frames(1);
            xs.Add(balloon.Transform.Position.X);
        }
        // In frame 2 the balloon reaches 1 and moves half a metre back within the same frame, so 1
        // itself is never seen and 0.5 appears twice. At the second target it ends frame 5 on -1
        // and leaves in frame 6. Frames 8 and 9 repeat the turn at the first target.
        float[] expected = [0.5f, 0.5f, 0f, -0.5f, -1f, -0.5f, 0f, 0.5f, 0.5f];
        for (int i = 0; i < expected.Length; i++) Assert.True(MathF.Abs(xs[i] - expected[i]) < 1e-4f, $"frame {i + 1}: {string.Join(", ", xs)}");
    }

    [Fact]
    public void Balloon_with_both_targets_on_one_point_sits_on_it_and_one_without_targets_stays_put()
    {
        using var engine = GameTestKit.Engine();
        var point = engine.CreateObject("Point");
        point.Transform.Position = new Vector3(0f, 10f, 0f);
        var balloon = engine.CreateObject("Ballon").AddComponent<BallonAnima>();
        balloon.Transform.Position = new Vector3(3f, 10f, 0f);
        balloon.Target1 = balloon.Target2 = point.Transform;
        balloon.speed = 60f;
        var lost = engine.CreateObject("Lost").AddComponent<BallonAnima>();
        lost.Transform.Position = new Vector3(5f, 5f, 5f);
        lost.speed = 60f;

        // Three metres at one metre per frame take exactly three frames. The comparison has no
        // tolerance, so the balloon must land on the point and not merely near it, and a zero
        // distance between the targets must not upset its position.
        engine.Frames(3);
        Assert.Equal(point.Transform.Position, balloon.Transform.Position);
        engine.Frames(30);
        Assert.Equal(point.Transform.Position, balloon.Transform.Position);
        Assert.Equal(1, balloon.Counter);

        Assert.Equal(new Vector3(5f, 5f, 5f), lost.Transform.Position);
        // The balloon without targets has been through 33 frames by now, yet the message may
        // appear only once.
        Assert.Single(engine.Log.Entries, e => e.Text.Contains("needs both Target1 and Target2"));
    }
}
