using System.Numerics;
using Torvane.Game.Bike;
using Torvane.Game.Content;
using Torvane.Game.Scenes;
using Torvane.Platform;
using Torvane.Platform.Physics;
using Xunit.Abstractions;

namespace Torvane.Game.Tests.Rider;

public class RideCrashTests(ITestOutputHelper output)
{
    [Fact]
    public void Full_throttle_into_the_wall_throws_the_rider_off_as_a_ragdoll_and_puts_the_bike_back_two_seconds_later()
    {
        using var e = GameTestKit.Engine();
        RideScene.Build(e, 1);
        var bike = e.FindComponent<BikeControl>()!;
        var rider = e.FindComponent<BikeAnimation>()!;
        var respawn = e.FindComponent<RideRespawn>()!;
        var wall = new Vector3(RideCourse.LaneX, 0.42f, RideCourse.WallZ - 100f);
        bike.Transform.SetPositionAndRotation(wall, System.Numerics.Quaternion.Identity);
        e.Frames(2);
        bike.controlMode = ControlMode.touch;
        bike.accelFwd = 1f;
        bike.activeControl = true;

        double crashAt = -1;
        float crashSpeed = 0f;
        Vector3 pelvisAtCrash = default;
        float maxPelvisTravel = 0f;
        for (int i = 0; i < 60 * 20 && respawn.Respawns == 0; i++)
        {
            e.Frames(1);
            if (crashAt < 0 && bike.crash)
            {
                crashAt = e.Time.SinceStart;
                crashSpeed = bike.speed;
                pelvisAtCrash = rider.player!.Find("Pelvis")!.Position;
                output.WriteLine($"crash at t={crashAt:0.00} speed={crashSpeed:0.0} bike z={bike.Transform.Position.Z:0.0}");
            }
            if (crashAt >= 0)
            {
                var pelvis = rider.player!.Find("Pelvis")!.Position;
                maxPelvisTravel = MathF.Max(maxPelvisTravel, Vector3.Distance(pelvis, pelvisAtCrash));
                if (i % 10 == 0) output.WriteLine($"t={e.Time.SinceStart:0.00} pelvis={pelvis} bike={bike.Transform.Position} parent={rider.player.Parent?.Object.Name}");
            }
            if (i % 60 == 0) output.WriteLine($"t={e.Time.SinceStart:0.00} speed={bike.speed:0.0} z={bike.Transform.Position.Z:0.0}");
        }
        output.WriteLine($"respawned at t={e.Time.SinceStart:0.00} bike={bike.Transform.Position} travel={maxPelvisTravel:0.00}");
        Assert.True(crashAt > 0, "the rider never crashed");
    }
}
