/*
 * Drives a bike under real physics into a wall and follows the crash through to the respawn, once
 * in the ride scene and once in a full level. Both tests hold the throttle open, step frame by
 * frame until the crash flag rises, and record how far the pelvis travels while the rider is a
 * ragdoll. They then check that about two seconds later the bike is back at its place with the
 * rider seated.
 */
using Torvane.Game.Bike.Designs;
using System.Numerics;
using Torvane.Game.Bike;
using Torvane.Game.Content;
using Torvane.Game.Bike.Rider;
using Torvane.Game.Scenes;
using Torvane.Game.Level;
using Torvane.Platform;
using Torvane.Platform.Logging;
using Torvane.Platform.Mathematics;
using Torvane.Platform.Physics;

namespace Torvane.Game.Tests.Rider;

public class RideCrashTests
{
    [Fact]
    public void Full_throttle_into_the_wall_throws_the_rider_off_as_a_ragdoll_and_puts_the_bike_back_two_seconds_later()
    {
        using var e = GameTestKit.Engine();
        RideScene.Build(e, 1);
        var bike = e.FindComponent<BikeControl>()!;
        var rider = e.FindComponent<BikeAnimation>()!;
        var respawn = e.FindComponent<RideRespawn>()!;
        // Starts 100 m short of the wall in the lane, facing +Z, which leaves room to pass the
        // crash speed. The 0.02 m above ride height lets the bike settle in the two frames that
        // follow.
        var start = new Vector3(RideCourse.LaneX, BikeBuilder.RideHeight + 0.02f, RideCourse.WallZ - 100f);
        bike.Transform.SetPositionAndRotation(start, Quaternion.Identity);
        e.Frames(2);
        // In touch mode the throttle comes from accelFwd, which the test can write directly.
        bike.controlMode = ControlMode.touch;
        bike.accelFwd = 1f;

        var pelvis = rider.player!.Find(RiderJoints.Pelvis)!;
        // Negative means not yet happened; both loops and conditions below depend on it.
        double crashedAt = -1, respawnedAt = -1;
        float crashSpeed = 0f, thrown = 0f, flungBack = 0f;
        Vector3 pelvisAtCrash = default;
        bool ragdollSeen = false;
        // Ends at the respawn, or after 1200 frames (20 s) so that a missing crash fails an
        // assertion instead of hanging.
        for (int i = 0; i < 60 * 20 && respawnedAt < 0; i++)
        {
            e.Frames(1);
            if (crashedAt < 0 && bike.crash)
            {
                crashedAt = e.Time.SinceStart;
                crashSpeed = bike.speed;
                pelvisAtCrash = pelvis.Position;
                bike.accelFwd = 0f;
            }
            // Checked before the ragdoll is measured, so the jump back to the seat does not count
            // as distance thrown.
            if (respawn.Respawns > 0) respawnedAt = e.Time.SinceStart;
            else if (crashedAt >= 0)
            {
                Assert.True(MathUtil.IsFinite(pelvis.Position));
                thrown = MathF.Max(thrown, Vector3.Distance(pelvis.Position, pelvisAtCrash));
                // The bike travels towards +Z, so a pelvis Z lower than at the crash means
                // movement back from the wall.
                flungBack = MathF.Max(flungBack, pelvisAtCrash.Z - pelvis.Position.Z);
                // One frame in which all of these hold together is enough: no parent, ragdoll on,
                // animator off and every body dynamic.
                ragdollSeen |= rider.player.Parent == null && rider.RagdollOn && !rider.animator!.Enabled
                               && rider.player.Object.GetComponentsInChildren<RigidBody>().TrueForAll(b => !b.IsKinematic);
            }
        }

        Assert.True(crashedAt > 0, "the rider never crashed");
        Assert.True(crashSpeed > BikeAnimation.CrashSpeed);
        Assert.True(ragdollSeen, "the rider was not a ragdoll off the bike");
        Assert.True(thrown > 1f, $"the rider moved only {thrown:0.00} m after the crash");
        // He hits the wall and drops at its foot: his own bike, which he sat inside, does not kick him back.
        Assert.True(flungBack < 1f, $"the rider was flung {flungBack:0.00} m back from the wall");
        Assert.InRange(respawnedAt - crashedAt, 1.98, 2.04);
        Assert.Equal(start, bike.Transform.Position);
        Assert.False(bike.crash);

        // The rider is seated after the bike is put back, so one more frame is needed before the
        // parent can be checked.
        e.Frames(1);
        Assert.Same(bike.bikeSetting.MainBody, rider.player.Parent);
        Assert.False(rider.RagdollOn);
        Assert.True(rider.animator!.Enabled);
        // The physics world counts the states it had to repair; a violent crash must pass without
        // any.
        Assert.Equal(0, PhysicsWorld.Of(e).RepairedStates);
    }

    /// <summary>
    /// Level 5 (where the learner bike's crashes count) on the test course that ends in a wall, at full
    /// throttle: the rider hits the wall and drops at its foot; his own bike, which he sat inside when he
    /// was thrown, does not kick him back across the deck. Two seconds later the bike is at the checkpoint.
    /// </summary>
    [Fact]
    public void On_a_level_the_rider_thrown_into_a_wall_drops_at_its_foot_and_the_bike_is_back_at_the_checkpoint()
    {
        // A data directory with a fresh name keeps stored progress from other runs out of this
        // test.
        using var e = new Engine(new EngineOptions
        {
            Log = new Log { ToConsole = false, Capture = true },
            DataDirectory = Path.Combine(Path.GetTempPath(), "torvane-test-" + Guid.NewGuid().ToString("N")),
        });
        // The map is chosen before the game is installed, so the level is built on the test
        // course.
        GameplayScene.UseMap(e, "MapTest3");
        GameSetup.Install(e, new GameLaunch { Level = 5, Bike = 1 });
        BikeUIController? level = null;
        // Waits up to 600 frames for the level controller to exist and report itself initialised,
        // since its bike is used straight after.
        for (int i = 0; i < 600 && (level = e.FindComponent<BikeUIController>()) is not { InitBool: true }; i++) e.Frames(1);
        var bike = level!.bikeScript!;
        var rider = e.FindComponent<BikeAnimation>()!;
        var pelvis = rider.player!.Find(RiderJoints.Pelvis)!;
        bike.controlMode = ControlMode.touch;
        bike.accelFwd = 1f;

        double crashedAt = -1;
        float flungBack = 0f;
        Vector3 pelvisAtCrash = default;
        for (int i = 0; i < 60 * 20 && crashedAt < 0; i++)
        {
            e.Frames(1);
            if (bike.crash)
            {
                crashedAt = e.Time.SinceStart;
                pelvisAtCrash = pelvis.Position;
                bike.accelFwd = 0f;
            }
        }
        Assert.True(crashedAt > 0, "the rider never crashed");
        Assert.Equal(1, bike.CheckpointCounter);
        // Stops at 1.9 s, short of the two-second recovery, so the checks below see the rider
        // still lying on the deck.
        while (e.Time.SinceStart < crashedAt + 1.9)
        {
            e.Frames(1);
            flungBack = MathF.Max(flungBack, pelvisAtCrash.Z - pelvis.Position.Z);
        }
        Assert.True(rider.RagdollOn);
        Assert.True(flungBack < 1f, $"the rider was flung {flungBack:0.00} m back from the wall");
        var apart = pelvis.Position - bike.Transform.Position;
        // Height is left out of this distance; the next check covers it separately.
        Assert.True(new Vector2(apart.X, apart.Z).Length() < 1.5f, $"the rider lies {apart} from his bike, not at the wall's foot beside it");
        Assert.InRange(pelvis.Position.Y, 50f, 50.6f);

        // Carries the clock from 1.9 s to about 2.1 s after the crash, just past the recovery.
        e.Run(0.2);
        Assert.False(bike.crash);
        Assert.Equal(e.FindByName("Point2")!.Transform.Position.Z, bike.Transform.Position.Z, 0.5f);
        Assert.Same(bike.bikeSetting.MainBody, rider.player.Parent);
    }
}
