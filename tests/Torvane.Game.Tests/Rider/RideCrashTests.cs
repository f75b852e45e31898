using System.Numerics;
using Torvane.Game.Bike;
using Torvane.Game.Content;
using Torvane.Game.Content.Rider;
using Torvane.Game.Scenes;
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
        var start = new Vector3(RideCourse.LaneX, SimpleBike.RideHeight + 0.02f, RideCourse.WallZ - 100f);
        bike.Transform.SetPositionAndRotation(start, Quaternion.Identity);
        e.Frames(2);
        bike.controlMode = ControlMode.touch;
        bike.accelFwd = 1f;

        var pelvis = rider.player!.Find(RiderJoints.Pelvis)!;
        double crashedAt = -1, respawnedAt = -1;
        float crashSpeed = 0f, thrown = 0f;
        Vector3 pelvisAtCrash = default;
        bool ragdollSeen = false;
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
            if (respawn.Respawns > 0) respawnedAt = e.Time.SinceStart;
            else if (crashedAt >= 0)
            {
                Assert.True(MathUtil.IsFinite(pelvis.Position));
                thrown = MathF.Max(thrown, Vector3.Distance(pelvis.Position, pelvisAtCrash));
                ragdollSeen |= rider.player.Parent == null && rider.RagdollOn && !rider.animator!.Enabled
                               && rider.player.Object.GetComponentsInChildren<RigidBody>().TrueForAll(b => !b.IsKinematic);
            }
        }

        Assert.True(crashedAt > 0, "the rider never crashed");
        Assert.True(crashSpeed > BikeAnimation.CrashSpeed);
        Assert.True(ragdollSeen, "the rider was not a ragdoll off the bike");
        Assert.True(thrown > 1f, $"the rider moved only {thrown:0.00} m after the crash");
        Assert.InRange(respawnedAt - crashedAt, 1.98, 2.04);
        Assert.Equal(start, bike.Transform.Position);
        Assert.False(bike.crash);

        e.Frames(1);
        Assert.Same(bike.bikeSetting.MainBody, rider.player.Parent);
        Assert.False(rider.RagdollOn);
        Assert.True(rider.animator!.Enabled);
        Assert.Equal(0, PhysicsWorld.Of(e).RepairedStates);
    }
}
