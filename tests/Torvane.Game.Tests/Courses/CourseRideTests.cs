using Torvane.Game.Bike.Designs;
using System.Numerics;
using Torvane.Game.Bike;
using Torvane.Game.Content;
using Torvane.Game.Content.Maps;
using Torvane.Platform.Mathematics;
using Torvane.Tools.CourseBuilder;

namespace Torvane.Game.Tests.Courses;

/// <summary>
/// Each course ridden on the game's bike by a plain rider that follows the map's line: it looks a
/// little ahead along the line and steers toward it, and holds the speed of the waypoint it rides to
/// (throttle below it, brake well above it, boost where the line says). Riding every course to its end
/// with no fall and no crash shows the courses fit the bike as it is tuned. The props are switched off:
/// timing them is the rider's part, and their placement has tests of its own.
/// </summary>
public class CourseRideTests(CourseBookFixture book) : IClassFixture<CourseBookFixture>
{
    public static TheoryData<int> Levels => CourseKit.Levels();

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_plain_rider_on_the_games_bike_rides_the_line_to_the_end_without_falling(int level)
    {
        using var engine = GameTestKit.Engine();
        var map = CourseKit.Load(engine, level);
        // The moving props (and the scripted ramp jump) are timing for a rider; this ride is about the ground.
        map.Find("PropSlots")!.SetActive(false);
        var route = map.Settings.Autopilot!.Waypoints;
        var start = map.Find("Point1")!.Transform;
        var bike = BikeBuilder.Place(engine, 1, start.Position, start.EulerAngles.Y);
        engine.Frames(2);
        bike.controlMode = ControlMode.touch;
        bike.activeControl = true;

        int target = 1;
        double limit = (LevelCatalog(level) + 30) * 60;
        for (int frame = 0; frame < limit && !bike.CityLevelComplete && !bike.ParachuteBool; frame++)
        {
            var p = bike.Transform.Position;
            while (target < route.Count - 1)
            {
                var from = route[target - 1].Position;
                var leg = route[target].Position - from;
                if (Vector3.Distance(p, route[target].Position) < route[target].Radius + 1 || Vector3.Dot(p - from, leg) > leg.LengthSquared()) target++;
                else break;
            }
            var goal = route[target];
            var a = route[target - 1].Position;
            var dir = Vector3.Normalize(goal.Position - a);
            float v = bike.speed / (float)Route.SpeedUnits;
            var look = a + dir * MathF.Min(Vector3.Distance(a, goal.Position), Vector3.Dot(p - a, dir) + MathF.Max(8f, v * 0.6f));
            if (Vector3.Distance(look, p) < 3f && target + 1 < route.Count) look = route[target + 1].Position;
            var forward = bike.Transform.Forward;
            var to = look - p;
            float error = MathUtil.DeltaAngle(MathF.Atan2(forward.X, forward.Z) * Rotations.Rad2Deg, MathF.Atan2(to.X, to.Z) * Rotations.Rad2Deg);
            bike.steerAmount = Math.Clamp(error / 25f, -0.6f, 0.6f);
            float want = goal.Speed;
            bike.accelFwd = bike.speed < want - 3 ? 1f : bike.speed < want ? 0.5f : 0f;
            bike.accelBack = bike.speed > want + 6 ? -1f : 0f;
            bike.shift = goal.Actions.HasFlag(AutopilotAction.Boost) && bike.speed < want - 3;
            engine.Frames(1);
            Assert.False(bike.BikeFallBool || bike.crash, $"level {level}: the bike {(bike.crash ? "crashed" : "fell")} at {p}, {Where(level, p)}");
        }
        Assert.True(bike.CityLevelComplete || bike.ParachuteBool, $"level {level}: the rider did not reach the end; it stopped at {bike.Transform.Position}, {Where(level, bike.Transform.Position)}");
    }

    private static double LevelCatalog(int level) => Torvane.Game.Data.LevelCatalog.TrialSeconds(level, Torvane.Game.Data.LevelCatalog.FirstLevelTrialSeconds);

    /// <summary>The course's segment nearest to <paramref name="p"/>, as the builder laid it.</summary>
    private string Where(int level, Vector3 p)
    {
        var track = book[level].Track;
        var at = new V(p.X, p.Y, p.Z);
        var near = track.Samples.MinBy(s => V.FlatDistance(s.At, at));
        var segment = track.Log.LastOrDefault(g => g.Start <= near.Distance);
        return $"{near.Distance:0} m along the course, in {segment.Segment} from {segment.Start:0} m";
    }
}
