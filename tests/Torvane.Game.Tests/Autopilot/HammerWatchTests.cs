using System.Numerics;
using Torvane.Game.Content.Maps;
using Torvane.Game.Level.Autopilot;
using Torvane.Game.Level.Props;

namespace Torvane.Game.Tests.Autopilot;

/// <summary>What the rider does for a hammer whose head hangs in the line (it never swings clear), by how far and how fast he comes.</summary>
public class HammerWatchTests
{
    // The hammer hangs over z = 120; the route's speed is 80.
    [Theory]
    [InlineData(0f, 45f, true, 60f)]                        // far back: eases off to three quarters of it
    [InlineData(65f, 20f, true, 0f)]                        // slow inside 60 m: stands and waits
    [InlineData(65f, 45f, true, 0f)]                        // eased off far back, now over walking pace and still able to stop: waits
    [InlineData(65f, 45f, false, float.PositiveInfinity)]   // inside 60 m at speed without having waited: keeps his pace
    [InlineData(90f, 45f, true, float.PositiveInfinity)]    // too close to stop from that speed: rides on
    public void A_rider_waiting_for_a_swing_stops_short_while_he_still_can(float z, float speed, bool waiting, float cap)
    {
        using var engine = GameTestKit.Engine();
        var hammer = engine.CreateObject("Hammer");
        hammer.Transform.Position = new Vector3(0f, 8f, 120f);
        hammer.AddComponent<HammerPingPong>().speed = 0f; // the head never leaves the line
        engine.CreateObject("Head", hammer).Transform.LocalPosition = new Vector3(0f, -7f, 0f);
        var route = new RouteFollower([W(0f), W(100f), W(140f), W(200f)]);
        var watch = new HammerWatch();
        watch.Watch(engine, route);
        if (waiting)
        {
            // Seen from far back, the head in the line starts the wait.
            var back = new Vector3(0f, 0f, 0f);
            route.Resume(back);
            Assert.Equal(60f, watch.SpeedCap(back, 20f, route, 0.02f));
            Assert.True(watch.Waiting);
        }
        var at = new Vector3(0f, 0f, z);
        route.Resume(at);
        Assert.Equal(cap, watch.SpeedCap(at, speed, route, 0.02f));
    }

    private static AutopilotWaypoint W(float z) => new(new Vector3(0f, 0f, z), 80f, AutopilotAction.None, 4f);
}
