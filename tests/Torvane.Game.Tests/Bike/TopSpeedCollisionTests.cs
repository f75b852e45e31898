/*
 * Sends the bike at about 80 m/s at the wall, the steep ramp and the plank and checks its position
 * during the run as well as at the end. Place sets the starting point, heading and speed, and the
 * throttle keeps pushing in every test but the drop. The check runs inside the rig.Seconds
 * callback because a bike that went into a piece and came out again would look fine afterwards.
 */
using Torvane.Game.Bike.Designs;
using Torvane.Game.Scenes;
using System.Numerics;
using Torvane.Game.Content;

namespace Torvane.Game.Tests.Bike;

/// <summary>At 80 m/s (the top speed) the bike never ends up inside or beyond the course's thin pieces.</summary>
public class TopSpeedCollisionTests
{
    /// <summary>
    /// At 81 m/s a 0.02 s step covers 1.62 m, more than a thin piece is thick.
    /// </summary>
    private const float TopSpeed = 81f;
    private const float Ride = BikeBuilder.RideHeight + 0.02f;

    /// <summary>Height of the steep ramp's slope at z, or -1 off its length.</summary>
    private static float SteepSurface(float z)
    {
        // Halfway along, u is 0.5 and the surface is at half the ramp's height. The −1 off the
        // ramp fails the surface > 0.5 test of the callers, which skips the check there.
        float u = (z - RideCourse.SteepRampFoot) / RideCourse.SteepRampLength;
        return u is >= 0f and <= 1f ? u * RideCourse.SteepRampHeight : -1f;
    }

    [Fact]
    public void Into_the_wall_the_bike_stops_in_front_of_it()
    {
        using var rig = BikeRig.Create("Wall", touch: true);
        rig.Place(new Vector3(RideCourse.LaneX, Ride, RideCourse.WallZ - 40f), 0f, TopSpeed);
        rig.Bike.accelFwd = 1f;
        rig.Seconds(2, () => Assert.True(rig.Bike.Transform.Position.Z < RideCourse.WallZ, $"through the wall: z = {rig.Bike.Transform.Position.Z}"));
        Assert.True(rig.Body.Velocity.Z < 5f, "stopped by it");
    }

    /// <summary>
    /// Besides the middle, the bike goes up nearer to each side edge, where a wheel or the hull
    /// could slip past the slope.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(3f)]
    [InlineData(-3.5f)]
    public void Head_on_up_the_steep_ramp_the_bike_never_enters_it(float offset)
    {
        using var rig = BikeRig.Create("SteepRamp", touch: true);
        rig.Place(new Vector3(RideCourse.LaneX + offset, Ride, RideCourse.SteepRampFoot - 30f), 0f, TopSpeed);
        rig.Bike.accelFwd = 1f;
        rig.Seconds(3, () =>
        {
            var p = rig.Bike.Transform.Position;
            float surface = SteepSurface(p.Z);
            // Counts as inside only where the slope is over 0.5 m high and the bike is more than
            // 0.2 m under it, so ordinary suspension travel at the foot does not fail.
            Assert.False(MathF.Abs(p.X - RideCourse.LaneX) < 4.5f && surface > 0.5f && p.Y < surface - 0.2f, $"inside the ramp at {p}");
        });
    }

    [Fact]
    public void Side_on_into_the_steep_ramp_the_bike_stays_outside_it()
    {
        using var rig = BikeRig.Create("SteepRamp", touch: true);
        // At 80 % of the length the side stands at 0.8 of the full height, a real wall for the
        // bike.
        float z = RideCourse.SteepRampFoot + RideCourse.SteepRampLength * 0.8f;
        // Heading 90° points along +X, so from 40 m to the left the bike meets the side squarely
        // after about half a second.
        rig.Place(new Vector3(RideCourse.LaneX - 40f, Ride, z), 90f, TopSpeed);
        rig.Bike.accelFwd = 1f;
        rig.Seconds(2, () =>
        {
            var p = rig.Bike.Transform.Position;
            float surface = SteepSurface(p.Z);
            Assert.False(p.X > RideCourse.LaneX - 5f && p.X < RideCourse.LaneX + 5f && surface > 0.5f && p.Y < surface - 0.5f, $"inside the ramp at {p}");
        });
    }

    [Fact]
    public void Along_the_plank_at_top_speed_the_bike_stays_on_top()
    {
        using var rig = BikeRig.Create("Plank", touch: true);
        float top = RideCourse.PlankHeight;
        // Starts level with the plank's top and 6 m before it, which takes only about 0.07 s at
        // this speed.
        rig.Place(new Vector3(RideCourse.LaneX, top + Ride, RideCourse.PlankStart - 6f), 0f, TopSpeed);
        rig.Bike.accelFwd = 1f;
        bool crossed = false;
        rig.Seconds(1.5, () =>
        {
            var p = rig.Bike.Transform.Position;
            bool over = p.Z > RideCourse.PlankStart && p.Z < RideCourse.PlankStart + RideCourse.PlankLength;
            if (over) Assert.True(p.Y > top - 0.1f, $"below the plank's top at {p}");
            // Shows that the bike got to the far end. Without it the height check could pass by
            // never running.
            if (p.Z > RideCourse.PlankStart + RideCourse.PlankLength) crossed = true;
        });
        Assert.True(crossed);
    }

    [Fact]
    public void Dropped_onto_the_plank_at_top_speed_the_bike_does_not_pass_through_it()
    {
        using var rig = BikeRig.Create("Plank", touch: true);
        float middle = RideCourse.PlankStart + RideCourse.PlankLength / 2f;
        float bottom = RideCourse.PlankHeight - RideCourse.PlankThickness;
        rig.Place(new Vector3(RideCourse.LaneX, RideCourse.PlankHeight + 8f, middle - 4f), 0f, 0f);
        // Set after Place, which gives only a forward speed. 78 down and 18 forward make about 80
        // m/s, and the 8 m fall takes about 0.1 s, so the bike lands some 2 m before the middle.
        rig.Body.Velocity = new Vector3(0f, -78f, 18f);
        bool wasAbove = true;
        rig.Seconds(0.6, () =>
        {
            var p = rig.Bike.Transform.Position;
            bool over = MathF.Abs(p.X - RideCourse.LaneX) < RideCourse.PlankWidth / 2f && p.Z > RideCourse.PlankStart && p.Z < RideCourse.PlankStart + RideCourse.PlankLength;
            // Fails only when the bike was above the underside one step earlier and is now below
            // it. A bike that left over an edge and then passed beneath is not taken for one that
            // broke through.
            if (over && wasAbove) Assert.True(p.Y > bottom, $"through the plank at {p}");
            wasAbove = p.Y > bottom;
        });
        Assert.True(rig.Bike.Transform.Position.Y > bottom, "it came to rest on the plank, not under it");
        Assert.True(MathF.Abs(rig.Body.Velocity.Y) < 10f, "the plank stopped the fall");
    }
}
