using System.Numerics;
using Torvane.Game.Content.Maps;
using Torvane.Game.Level.Autopilot;

namespace Torvane.Game.Tests.Autopilot;

/// <summary>The route bookkeeping and the steering and opening decisions, on small hand-made routes.</summary>
public class PilotingTests
{
    private static AutopilotWaypoint W(float x, float z, float speed = 40f, AutopilotAction a = AutopilotAction.None, float y = 0f) =>
        new(new Vector3(x, y, z), speed, a, 4f);

    // An L-shaped route: north 40 m, then east 40 m.
    private static readonly AutopilotWaypoint[] L = [W(0, 0), W(0, 20), W(0, 40), W(20, 40), W(40, 40)];

    [Theory]
    [InlineData(0f, 0f, 1)]      // the start: toward the second waypoint
    [InlineData(0f, 20f, 2)]     // a respawn point that is a waypoint: toward the one after it
    [InlineData(1.5f, 31f, 2)]   // beside the route: toward the end of the nearest segment
    [InlineData(25f, 38f, 4)]    // on the last leg
    public void Resuming_picks_the_end_of_the_nearest_segment(float x, float z, int next)
    {
        var route = new RouteFollower(L);
        route.Resume(new Vector3(x, 0f, z));
        Assert.Equal(next, route.Next);
    }

    [Fact]
    public void A_waypoint_flown_over_high_up_is_passed_and_one_far_aside_is_not()
    {
        var route = new RouteFollower(L);
        route.Resume(Vector3.Zero);
        Assert.Equal(0, route.Advance(new Vector3(0f, 12f, 19f)));   // above it, not yet beyond
        Assert.Equal(1, route.Advance(new Vector3(0f, 12f, 21f)));   // beyond it in the air
        Assert.Equal(2, route.Next);
        Assert.Equal(0, route.Advance(new Vector3(30f, 0f, 45f)));   // beyond the corner, but far from it
        Assert.Equal(1, route.Advance(new Vector3(0f, 0f, 38f)));    // within its radius
    }

    [Fact]
    public void The_look_ahead_point_follows_the_route_round_the_corner_and_stops_at_its_end()
    {
        var route = new RouteFollower(L);
        route.Resume(new Vector3(0f, 0f, 30f));
        var p = route.LookAheadPoint(new Vector3(0f, 0f, 30f), 15f);
        Assert.Equal(5f, p.X, 2);
        Assert.Equal(40f, p.Z, 2);
        Assert.Equal(new Vector3(40f, 0f, 40f), route.LookAheadPoint(new Vector3(0f, 0f, 30f), 500f));
    }

    [Theory]
    [InlineData(10f, 20f, 30f)]    // slow: the wheel turns far
    [InlineData(10f, 20f, 120f)]   // fast: the same arc needs a larger share of the smaller steering range
    public void Steering_turns_toward_the_target_and_grows_with_speed(float x, float z, float speed)
    {
        var bike = new BikeView(Vector3.Zero, Vector3.UnitZ, speed, 30f, true);
        float right = RidingPilot.SteerToward(bike, new Vector3(x, 0f, z));
        float left = RidingPilot.SteerToward(bike, new Vector3(-x, 0f, z));
        Assert.True(right > 0f && right <= 1f);
        Assert.Equal(-right, left, 4);
        Assert.Equal(0f, RidingPilot.SteerToward(bike, new Vector3(0f, 0f, z)), 4);
        Assert.Equal(1f, RidingPilot.SteerToward(bike, new Vector3(5f, 0f, -5f)));
        if (speed > 100f) Assert.True(right > RidingPilot.SteerToward(bike with { Speed = 30f }, new Vector3(x, 0f, z)));
    }

    [Fact]
    public void The_throttle_holds_the_waypoint_speed_and_the_route_asks_for_brake_and_boost()
    {
        var route = new RouteFollower([W(0, 0), W(0, 100, 60f, AutopilotAction.Boost), W(0, 200, 30f, AutopilotAction.Brake)]);
        route.Resume(Vector3.Zero);
        var pilot = new RidingPilot();
        RidingCommand Drive(float speed, Vector3 at)
        {
            var c = default(RidingCommand);
            for (int i = 0; i < 60; i++) c = pilot.Drive(new BikeView(at, Vector3.UnitZ, speed, 30f, true), route, 1f / 60f);
            return c;
        }
        var slow = Drive(20f, new Vector3(0f, 0f, 10f));
        Assert.True(slow.Throttle > 0f && !slow.Boost && !slow.Brake);
        var boosting = Drive(55f, new Vector3(0f, 0f, 20f));
        Assert.True(boosting.Boost && boosting.Throttle > 0f);
        Assert.True(Drive(61f, new Vector3(0f, 0f, 30f)).Throttle > 0f);       // just over: still pulling (no coasting brake)
        Assert.True(Drive(90f, new Vector3(0f, 0f, 40f)).Throttle < 0f);       // far over: the back control brakes
        route.Advance(new Vector3(0f, 0f, 101f));
        var braking = Drive(40f, new Vector3(0f, 0f, 110f));
        Assert.True(braking.Brake && braking.Throttle < 0f);
    }

    [Theory]
    [InlineData(40f, 30f, 0f, false)]   // high and near, pad ahead: keep falling
    [InlineData(40f, 150f, 0f, true)]   // far: open to stretch the glide
    [InlineData(40f, 60f, 20f, true)]   // off to the side: only the canopy steers
    [InlineData(60f, 30f, 12f, false)]  // off to the side but high and near: opening now would overshoot
    [InlineData(12f, 5f, 0f, true)]     // low: open in any case
    public void The_canopy_opens_at_the_height_the_glide_to_the_pad_needs(float height, float ahead, float aside, bool open)
    {
        var view = new SkydiveView(new Vector3(0f, height, 0f), Vector3.UnitZ, new Vector3(0f, -3f, 2.5f), true, false);
        Assert.Equal(open, SkydivePilot.ShouldOpen(view, new Vector3(aside, 0f, ahead)));
        var pilot = new SkydivePilot();
        Assert.Equal(Math.Sign(aside), pilot.Fly(view, new Vector3(aside, 0f, ahead)).Steer);
    }

    [Theory]
    [InlineData(5f, 0f, 1f / 60f, false)]     // a nudge
    [InlineData(7f, 0f, 1f / 60f, true)]      // put back at a checkpoint nearby
    [InlineData(12f, 108f, 0.1f, false)]      // 40 m/s through a slow window frame of 0.1 s
    [InlineData(40f, 108f, 0.1f, true)]       // farther than that frame could carry it
    public void A_bike_counts_as_put_elsewhere_only_beyond_what_it_could_ride_in_the_frame(float metres, float speed, float frame, bool put) =>
        Assert.Equal(put, LevelAutopilot.WasPutElsewhere(Vector3.Zero, new Vector3(0f, 0f, metres), speed, frame));
}
