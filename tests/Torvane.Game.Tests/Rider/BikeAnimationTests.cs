/*
 * Exercises the rider's animation component on a bike whose speed, ground contact and steering the
 * tests write by hand. Rig builds an engine, stores the selected bike and level, places the bike
 * and freezes it; a test then puts up an obstacle, steps frames and reads back the crash flag, the
 * ragdoll state, the animator's values or the limb positions. Crashes come from a ray cast ahead
 * of the bike, so obstacles are placed relative to that ray's origin. The last test uses the race
 * variants of bike and animation directly, without Rig, and expects a crash there to leave the
 * rider on the seat.
 */
using Torvane.Game.Bike.Designs;
using System.Numerics;
using Torvane.Game.Bike;
using Torvane.Game.Content;
using Torvane.Game.Bike.Rider;
using Torvane.Game.Scenes;
using Torvane.Platform;
using Torvane.Platform.Animation;
using Torvane.Platform.Physics;
using Torvane.Platform.Scene;

namespace Torvane.Game.Tests.Rider;

public class BikeAnimationTests
{
    /// <summary>Counts respawn requests; found as the scene's respawner, like the level controller.</summary>
    private sealed class BikeUIController : Behaviour, IBikeRespawner
    {
        public int Calls;

        public void RestBike() => Calls++;
    }

    /// <summary>
    /// A rider on a garage bike held still in the air (its controller off, its body kinematic), so a
    /// test sets the bike's speed, steering and ground contact itself.
    /// </summary>
    private sealed class Rig : IDisposable
    {
        /// <summary>
        /// Rig owns this engine and disposes it, so each test declares its rig with using.
        /// </summary>
        public readonly Engine E = GameTestKit.Engine();
        public readonly BikeControl Bike;
        public readonly BikeAnimation Rider;
        public readonly RiderCharacter Character;

        public Rig(int bike = 1, int level = 20)
        {
            // Selection and level go into the store before the bike is placed, so the rider's code
            // finds them whenever it first reads them. The defaults, bike 1 at level 20, lie well
            // above that bike's crash level of 5.
            var store = ProgressStore.Of(E);
            store.WriteInt(ProgressKeys.BikeSelDB, bike);
            store.WriteInt(ProgressKeys.LevelLoad, level);
            Bike = BikeBuilder.Place(E, bike, new Vector3(0f, 3f, 0f));
            // With the controller running, the speed, grounded and steer values written by Frame
            // could be overwritten; with a dynamic body the bike would fall away from obstacles
            // placed around it.
            Bike.Enabled = false;
            Bike.Object.GetComponent<RigidBody>()!.IsKinematic = true;
            var rig = Bike.Object.GetComponent<BikeRig>()!;
            Character = rig.Rider!;
            Rider = rig.Animation!;
        }

        /// <summary>
        /// Read afresh on each call, so it is the ray's start at that moment. Obstacles have to be
        /// placed while the bike is where the test wants it.
        /// </summary>
        public Vector3 RayOrigin => Rider.eventPoint!.Position;

        /// <summary>A static wall across the crash ray, <paramref name="ahead"/> metres in front of its origin.</summary>
        public void Wall(float ahead = 0.5f) => Block("Wall", RayOrigin + new Vector3(0f, 0f, ahead + 0.1f), new Vector3(4f, 3f, 0.2f));

        /// <summary>
        /// The centre is a world position even when a parent is given, because it is set after
        /// parenting. Passing the bike as parent makes the box part of the bike.
        /// </summary>
        public SceneObject Block(string name, Vector3 centre, Vector3 size, SceneObject? parent = null)
        {
            var o = E.CreateObject(name, parent);
            o.Transform.Position = centre;
            o.AddComponent<BoxCollider>().Size = size;
            return o;
        }

        /// <summary>
        /// Writes all three inputs again before every frame. An argument left out goes back to its
        /// default, so a call without steer also straightens the bike.
        /// </summary>
        public void Frame(float speed, bool grounded = true, float steer = 0f, int frames = 1)
        {
            for (int i = 0; i < frames; i++)
            {
                Bike.speed = speed;
                Bike.grounded = grounded;
                Bike.steer = steer;
                E.Frames(1);
            }
        }

        /// <summary>
        /// Being seated is judged by parenting alone: a thrown rider's root has no parent, a seated
        /// one hangs under the bike's main body.
        /// </summary>
        public bool Seated => Character.Root.Transform.Parent == Bike.bikeSetting.MainBody;

        public IEnumerable<RigidBody> Parts => Character.Root.GetComponentsInChildren<RigidBody>(true);

        public void Dispose() => E.Dispose();
    }

    /// <summary>
    /// Same wall and speed in each row, so only bike and level decide. The paired rows mark the
    /// first level that counts: 5 for bike 1, 9 for bike 2, 16 for bike 4 and 17 for bike 7.
    /// </summary>
    [Theory]
    [InlineData(1, 4, false)]
    [InlineData(1, 5, true)]
    [InlineData(2, 8, false)]
    [InlineData(2, 9, true)]
    [InlineData(3, 13, true)]
    [InlineData(4, 15, false)]
    [InlineData(4, 16, true)]
    [InlineData(7, 16, false)]
    [InlineData(7, 17, true)]
    [InlineData(11, 20, true)]
    public void Crashes_count_from_the_level_of_the_selected_bike(int bike, int level, bool crashes)
    {
        using var rig = new Rig(bike, level);
        rig.Wall();
        rig.Frame(80f);

        // The four checks must flip together: a counted crash sets the flag, unseats the rider,
        // starts the ragdoll and stops the animator, while an uncounted one changes none of them.
        Assert.Equal(crashes, rig.Bike.crash);
        Assert.Equal(!crashes, rig.Seated);
        Assert.Equal(crashes, rig.Rider.RagdollOn);
        Assert.Equal(!crashes, rig.Character.Animator.Enabled);
    }

    /// <summary>
    /// Wall is a plain hit. OwnFender and Trigger must be ignored at any speed, and GroundAhead
    /// counts just while the bike is airborne.
    /// </summary>
    public enum Obstacle { Wall, OwnFender, Trigger, GroundAhead }

    /// <summary>
    /// The first two rows show that the speed limit is strict: 50 does not crash, 50.1 does. The
    /// last row shows that the limit also holds in the air.
    /// </summary>
    [Theory]
    [InlineData(50f, true, Obstacle.Wall, false)]
    [InlineData(50.1f, true, Obstacle.Wall, true)]
    [InlineData(80f, true, Obstacle.OwnFender, false)]
    [InlineData(80f, true, Obstacle.Trigger, false)]
    [InlineData(80f, true, Obstacle.GroundAhead, false)]
    [InlineData(80f, false, Obstacle.GroundAhead, true)]
    [InlineData(50f, false, Obstacle.GroundAhead, false)]
    public void The_crash_ray_needs_a_hit_of_something_else_at_more_than_speed_50(float speed, bool grounded, Obstacle obstacle, bool crashes)
    {
        using var rig = new Rig();
        var o = rig.RayOrigin;
        switch (obstacle)
        {
            case Obstacle.Wall: rig.Wall(); break;
            // The fender spans 0.3 to 0.5 m ahead of the origin, squarely in the ray's way. It is
            // spared because it is a child of the bike, not because it is missed.
            case Obstacle.OwnFender: rig.Block("Fender", o + new Vector3(0f, 0f, 0.4f), new Vector3(0.3f, 0.3f, 0.2f), rig.Bike.Object); break;
            case Obstacle.Trigger: rig.Block("Checkpoint", o + new Vector3(0f, 0f, 0.6f), new Vector3(4f, 3f, 0.2f)).GetComponent<BoxCollider>()!.IsTrigger = true; break;
            // Ground whose top is 0.15 below the ray's origin from 0.4 m ahead: missed by the level ray, met by the nose-down one.
            case Obstacle.GroundAhead: rig.Block("Ground", o + new Vector3(0f, -0.65f, 2.4f), new Vector3(4f, 1f, 4f)); break;
        }
        rig.Frame(speed, grounded);

        Assert.Equal(crashes, rig.Bike.crash);
        Assert.Equal(crashes, rig.Rider.RagdollOn);
    }

    [Fact]
    public void A_crash_schedules_one_recovery_which_respawns_the_bike_two_seconds_later_and_seats_the_rider_in_its_pose_again()
    {
        using var rig = new Rig();
        var controller = rig.E.CreateObject("LevelController").AddComponent<BikeUIController>();
        // Lets the seated pose settle before seat, joints and pelvis are recorded; the checks at
        // the end compare against these values.
        rig.Frame(0f, frames: 3);
        var seat = rig.Character.Root.Transform.LocalPosition;
        var pose = RiderJoints.All.Select(j => rig.Character.Joint(j).Transform.LocalRotation).ToArray();
        var pelvisBefore = rig.Character.Pelvis.Transform.Position;
        // Taken while the rider's parts are out of the physics world, so a crash should raise it
        // by exactly the number of parts.
        int bodiesSeated = PhysicsWorld.Of(rig.E).BodyCount;
        rig.Wall();

        rig.Frame(80f);
        double crashedAt = rig.E.Time.SinceStart;
        Assert.True(rig.Bike.crash);
        // The flag is false while a recovery is pending and true again once it has run, which
        // keeps repeated hits from scheduling another.
        Assert.False(rig.Rider.ResetBoolCallOnce);
        // The crash ray keeps hitting for a while: still one recovery.
        rig.Frame(80f, frames: 60);
        Assert.All(rig.Parts, b => Assert.False(b.IsKinematic));
        Assert.Equal(bodiesSeated + rig.Parts.Count(), PhysicsWorld.Of(rig.E).BodyCount);
        Assert.All(rig.Character.Root.GetComponentsInChildren<Collider>(true), c => Assert.True(c.Enabled));
        Assert.False(rig.Character.Animator.Enabled);
        Assert.Null(rig.Character.Root.Transform.Parent);
        Assert.True(Vector3.Distance(rig.Character.Pelvis.Transform.Position, pelvisBefore) > 0.3f, $"the ragdoll stayed put: {rig.Character.Pelvis.Transform.Position} from {pelvisBefore}");

        while (rig.E.Time.SinceStart < crashedAt + 1.95) rig.Frame(0f);
        // The two loops bracket the two-second delay: no respawn yet at about 1.95 s, exactly one
        // by about 2.05 s. Speed is 0 here, so the wall that still stands ahead cannot cause a new
        // crash.
        Assert.Equal(0, controller.Calls);
        while (rig.E.Time.SinceStart < crashedAt + 2.05) rig.Frame(0f);
        Assert.Equal(1, controller.Calls);
        Assert.False(rig.Bike.crash);
        Assert.True(rig.Rider.ResetBoolCallOnce);

        // Seating follows the respawn, so a couple of frames pass before the seat is checked. The
        // call count must still be one afterwards.
        rig.Frame(0f, frames: 2);
        Assert.Equal(1, controller.Calls);
        Assert.True(rig.Seated);
        Assert.Equal(seat, rig.Character.Root.Transform.LocalPosition);
        // Seated again, the parts leave the physics world: kinematic, disabled, not counted by the world.
        Assert.All(rig.Parts, b => Assert.True(b.IsKinematic && !b.Enabled));
        Assert.Equal(bodiesSeated, PhysicsWorld.Of(rig.E).BodyCount);
        Assert.All(rig.Character.Root.GetComponentsInChildren<Collider>(true), c => Assert.False(c.Enabled));
        Assert.True(rig.Character.Animator.Enabled);
        // A quaternion and its negative describe the same rotation, so a dot product near 1 or
        // near -1 both mean the joint is back in its pose.
        for (int i = 0; i < pose.Length; i++)
            Assert.True(Quaternion.Dot(pose[i], rig.Character.Joint(RiderJoints.All[i]).Transform.LocalRotation) is > 0.9999f or < -0.9999f, RiderJoints.All[i]);
        Assert.True(Vector3.Distance(pelvisBefore, rig.Character.Pelvis.Transform.Position) < 1e-3f);
    }

    [Fact]
    public void Without_a_level_controller_the_recovery_still_seats_the_rider_and_says_why_the_bike_stayed()
    {
        using var rig = new Rig();
        rig.Wall();
        rig.Frame(80f);
        // Run does not rewrite the inputs as Frame does. Left at 80, the speed would let the wall
        // crash the rider again right after the recovery, and the crash flag would not read false.
        rig.Bike.speed = 0f;
        rig.E.Run(2.1);
        Assert.False(rig.Bike.crash);
        Assert.Contains(rig.E.Log.Entries, l => l.Text.Contains("no level controller", StringComparison.Ordinal));
        rig.Frame(0f);
        Assert.True(rig.Seated);
    }

    [Fact]
    public void The_animator_gets_the_bike_s_signed_speed_its_steering_at_speed_and_a_late_airborne_flag()
    {
        using var rig = new Rig();
        var a = rig.Character.Animator;
        rig.Frame(80f, steer: 0.6f);
        Assert.Equal(80f, a.GetFloat("speed"));
        Assert.Equal(0.6f, a.GetFloat("right"), 1e-5f);
        // Slower than 50 the lean eases out by ten per second.
        rig.Frame(40f, steer: 0.6f);
        // One frame lasts 1/60 s, so at ten per second the lean drops by 0.167, from 0.6 to about
        // 0.433.
        Assert.Equal(0.6f - 10f / 60f, a.GetFloat("right"), 1e-3f);

        // Gear 0 together with Backward makes the animator's speed negative: a bike speed of 10
        // arrives as -10.
        rig.Bike.currentGear = 0;
        rig.Bike.Backward = true;
        rig.Frame(10f);
        Assert.Equal(-10f, a.GetFloat("speed"));
        rig.Bike.currentGear = 1;
        rig.Bike.Backward = false;

        // Ten airborne frames, about 0.17 s, are still reported as grounded; four more, about 0.23
        // s in all, are not. Landing shows within a single frame, so the delay works one way.
        rig.Frame(60f, grounded: false, frames: 10);
        Assert.True(a.GetBool("grounded"));
        rig.Frame(60f, grounded: false, frames: 4);
        Assert.False(a.GetBool("grounded"));
        rig.Frame(60f, grounded: true);
        Assert.True(a.GetBool("grounded"));
    }

    [Fact]
    public void Hands_follow_their_points_the_left_foot_keeps_its_pose_and_the_right_hand_is_let_go_when_rolling_backward()
    {
        using var rig = new Rig();
        var points = rig.Rider.IKPoints;
        // Moved about 6 cm off the grips, so a hand that merely keeps its animated pose would miss
        // the 1 cm limit and fail.
        points.rightHand!.Position += new Vector3(0f, 0.02f, 0.06f);
        points.leftHand!.Position += new Vector3(0f, 0.02f, 0.06f);
        var rightHand = rig.Character.Joint(RiderJoints.HandRight).Transform;
        var leftHand = rig.Character.Joint(RiderJoints.HandLeft).Transform;

        points.leftFoot!.Position += new Vector3(0f, 0.03f, 0.03f);
        rig.Frame(30f);
        Assert.True(Vector3.Distance(rightHand.Position, points.rightHand.Position) < 0.01f);
        // The single-player rider never pins its left foot.
        Assert.True(Vector3.Distance(rig.Character.Joint(RiderJoints.FootLeft).Transform.Position, points.leftFoot.Position) > 0.03f);
        Assert.True(Vector3.Distance(leftHand.Position, points.leftHand.Position) < 0.01f);

        rig.Bike.currentGear = 0;
        rig.Bike.Backward = true;
        rig.Frame(5f);
        Assert.True(Vector3.Distance(rightHand.Position, points.rightHand.Position) > 0.03f);
        Assert.True(Vector3.Distance(leftHand.Position, points.leftHand.Position) < 0.01f);

        // Switching IK off must bring the limb's weight down to 0, otherwise the hand would stay
        // pulled to its last target.
        rig.Rider.ikActive = false;
        rig.Frame(5f);
        Assert.Equal(0f, rig.Character.Animator.Limb(IKGoal.RightHand).PositionWeight);
    }

    [Fact]
    public void A_race_crash_is_heard_but_leaves_the_rider_seated_and_the_bike_running()
    {
        using var e = GameTestKit.Engine();
        var race = BikeBuilder.Place<BikeControlN>(e, 2, new Vector3(0f, 3f, 0f));
        race.Enabled = false;
        race.myRigidbody!.IsKinematic = true;
        var character = race.Object.GetComponent<BikeRig>()!.Rider!;
        var rider = race.Object.GetComponent<BikeAnimationN>()!;
        var wall = e.CreateObject("Wall");
        // The wall is 0.2 m thick, so a centre 0.6 m ahead puts its near face 0.5 m from the ray's
        // origin, as Rig.Wall does by default.
        wall.Transform.Position = rider.eventPoint!.Position + new Vector3(0f, 0f, 0.6f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(4f, 3f, 0.2f);

        race.speed = 80f;
        race.grounded = true;
        e.Frames(1);

        Assert.True(rider.crashSound!.IsPlaying);
        Assert.True(rider.BikeCrash);
        // The timer has just been started from RestTime; the tolerance of 0.05 s allows for about
        // three frames of countdown.
        Assert.Equal(rider.RestTime, rider.timer, 0.05f);
        Assert.False(race.crash);
        Assert.Same(race.bikeSetting.MainBody, character.Root.Transform.Parent);
        Assert.False(rider.RagdollOn);
        Assert.True(character.Animator.Enabled);
        // At speed the race rider's left foot is pinned too.
        rider.IKPoints.leftFoot!.Position += new Vector3(0f, 0.03f, 0.03f);
        e.Frames(1);
        Assert.True(Vector3.Distance(character.Joint(RiderJoints.FootLeft).Transform.Position, rider.IKPoints.leftFoot.Position) < 0.01f);
    }
}
