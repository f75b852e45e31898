/*
 * Rides real bikes into a ramp jump and follows the whole sequence: the arming trigger, the start
 * point, the swap of the player's bike for a ramp bike, the flight along a spline and the swap
 * back at the landing. Two helpers build test courses, one with the complete ramp prefab and one
 * with only the sequence fitted to named points, while another test uses real levels. The chosen
 * bike number must be in the progress store before the ride, and the player's bike is made with
 * the same number. Tests learn the phase from active states: an inactive player means that the
 * flight is under way.
 */
using System.Numerics;
using Torvane.Game.Bike;
using Torvane.Game.Bike.Cameras;
using Torvane.Game.Bike.Ramp;
using Torvane.Game.Bike.Designs;
using Torvane.Game.Content.Maps;
using Torvane.Platform;
using Torvane.Platform.Logging;
using Torvane.Platform.Mathematics;
using Torvane.Platform.Physics;
using Torvane.Platform.Scene;
using Xunit;

namespace Torvane.Game.Tests.Ramp;

/// <summary>The ramp-jump prefab on a short course, ridden into by a garage bike.</summary>
public class RampJumpRunTests
{
    /// <summary>An approach deck, the ramp jump at the origin and a deck after it; the chase camera.</summary>
    internal static LevelMap Course(Engine engine)
    {
        // The chase camera has to exist because the jump switches it off during the flight and on
        // again afterwards.
        BikeCameraRig.Build(engine);
        var map = new LevelMapLoader(engine).LoadJson("""
        { "include": ["RampJump"], "settings": { "sun": { "direction": [-0.4, -1, 0.5] } },
          "objects": [
            { "name": "Approach", "tag": "street", "position": [0, -0.5, -50], "mesh": { "shape": "box", "size": [20, 1, 100] }, "collider": "box" },
            { "name": "Jump", "prefab": "RampJump" },
            { "name": "After", "tag": "street", "position": [0, -0.5, 290], "mesh": { "shape": "box", "size": [20, 1, 100] }, "collider": "box" }
          ] }
        """, "RampCourse");
        Assert.NotNull(map);
        return map;
    }

    /// <summary>
    /// A flat deck with a reserved slot as a course lays one out (named points: arming, three start zones
    /// 5 m apart, ten control points per lane rising 12 m over 70 m, landings, camera spots, stop) that holds
    /// the bare sequence; the slot is named "Jump" here.
    /// </summary>
    internal static LevelMap SlotCourse(Engine engine)
    {
        BikeCameraRig.Build(engine);
        var points = new List<string> { """{ "name": "CanStart", "position": [0, 0, -20] }""", """{ "name": "Stop", "position": [0, 1, 100] }""" };
        for (int n = 1; n <= 3; n++)
        {
            // Lanes 1, 2 and 3 lie at x = -5, 0 and 5, all on the deck, which spans -8 to 8.
            float x = (n - 2) * 5f;
            // Numbers are written with a decimal point whatever the machine's culture; a decimal
            // comma would break the JSON.
            string X(float v) => v.ToString(System.Globalization.CultureInfo.InvariantCulture);
            points.Add($$"""{ "name": "Start{{n}}", "position": [{{X(x)}}, 0, 0] }""");
            points.Add($$"""{ "name": "Path{{n}}_0", "position": [{{X(x)}}, 0.5, 0] }""");
            // Path point 0 sits at the start line, and these nine make up the arc. Its height is
            // 0.5 + 48u(1 - u): 0.5 at both ends (z = 30 and 100) and 12.5 in the middle, where i
            // = 4, u = 0.5 and z = 65. The flight test's height limits for the slot course depend
            // on this peak.
            for (int i = 0; i <= 8; i++)
            {
                float along = 70f * i / 8f, u = along / 70f;
                points.Add($$"""{ "name": "Path{{n}}_{{i + 1}}", "position": [{{X(x)}}, {{X(0.5f + 48f * u * (1f - u))}}, {{X(30f + along)}}] }""");
            }
            points.Add($$"""{ "name": "Land{{n}}", "position": [{{X(x)}}, 0.6, 112] }""");
            points.Add($$"""{ "name": "Camera{{n}}", "position": [{{(n == 1 ? -28 : 28)}}, 6, 60] }""");
        }
        var map = new LevelMapLoader(engine).LoadJson($$"""
        { "include": ["RampJump"],
          "objects": [
            { "name": "Deck", "tag": "street", "position": [0, -0.5, 60], "mesh": { "shape": "box", "size": [16, 1, 260] }, "collider": "box" },
            { "name": "Jump", "prefab": "RampJumpSequence", "children": [ {{string.Join(",\n", points)}} ] }
          ] }
        """, "SlotCourse");
        Assert.NotNull(map);
        return map;
    }

    [Theory]
    [InlineData(6, 4)]
    [InlineData(14, 9)]
    public void The_courses_that_reserve_a_ramp_jump_carry_the_sequence_laid_onto_their_jump(int level, int bikeNumber)
    {
        using var engine = GameTestKit.Engine();
        // The stored number picks the ramp bike, so it has to match the bike instantiated below.
        ProgressStore.Of(engine).WriteInt(ProgressKeys.BikeSelDB, bikeNumber);
        BikeCameraRig.Build(engine);
        var map = new LevelMapLoader(engine).LoadLevel(level);
        Assert.NotNull(map);
        Assert.Empty(map.Errors);
        var slot = map.Named("PropSlot_RampJump_1")!;
        Assert.NotNull(slot.GetComponent<BikeRampController>());
        for (int n = 1; n <= 3; n++)
        {
            // The sequence's own zones and landing points must have been moved onto the points
            // named by the course. World positions are compared, to within a millimetre.
            Assert.True(Vector3.Distance(slot.Find("Start" + n)!.Position, slot.Find("StartZone" + n)!.Position) < 1e-3f);
            Assert.True(Vector3.Distance(slot.Find("Land" + n)!.Position, slot.Find("Pos" + n)!.Position) < 1e-3f);
            Assert.Equal(10, slot.Find("Path" + n)!.Transform.Children.Count);
        }

        // Ride the middle lane in from before the arming zone.
        var forward = slot.Transform.Forward;
        // The slot may face any way in a real level, so the start is measured along its own
        // forward axis, 12 m before the arming point.
        var at = slot.Find("CanStart")!.Position - forward * 12f + new Vector3(0f, 0.6f, 0f);
        var player = BikeTemplates.Get(bikeNumber).Instantiate(engine, at, slot.Transform.Rotation);
        var body = player.GetComponent<RigidBody>()!;
        // The loop ends when the player's bike is switched off at the swap; 600 frames, or ten
        // seconds, is the limit if that never happens.
        for (int frame = 0; frame < 600 && player.ActiveSelf; frame++)
        {
            // Speed is set again every frame to hold the bike on its line, while the vertical part
            // is left to physics.
            body.Velocity = forward * 20f + new Vector3(0f, body.Velocity.Y, 0f);
            engine.Frames(1);
        }
        Assert.False(player.ActiveSelf);
        var rampBike = slot.Find("RampBikes/RampBike" + bikeNumber)!;
        Assert.True(rampBike.ActiveSelf);
        // The ride went down the middle, which is start point 2 here, so the ramp bike must follow
        // the second path.
        Assert.Same(slot.Find("Path2")!.GetComponent<Torvane.Platform.Splines.SplinePath>(), rampBike.GetComponent<RampSplineController>()!.Spline);
        for (int frame = 0; frame < 900 && !player.ActiveSelf; frame++) engine.Frames(1);
        Assert.True(player.ActiveSelf, "the jump never ended");
        Assert.False(rampBike.ActiveSelf);
        Assert.True(Vector3.Distance(slot.Find("Land2")!.Position, player.Transform.Position) < 1f);
        Assert.DoesNotContain(engine.Log.Entries, e => e.Level == LogLevel.Error);
    }

    /// <summary>
    /// Start point numbers do not run the same way on both courses. On the full prefab the middle
    /// lane is point 1, with 2 at x = -6.75 and 3 at 6.75; on the slot course point 2 is in the
    /// middle and 3 at x = 5.
    /// </summary>
    [Theory]
    [InlineData(false, 3, 2, -6.75f)]
    [InlineData(false, 7, 1, 0f)]
    [InlineData(false, 11, 3, 6.75f)]
    [InlineData(true, 5, 2, 0f)]
    [InlineData(true, 1, 3, 5f)]
    public void A_bike_that_passes_the_arming_trigger_and_a_start_point_is_flown_over_the_ramp_and_lands_pushed_forward(bool slot, int bikeNumber, int startPoint, float laneX)
    {
        using var engine = GameTestKit.Engine();
        ProgressStore.Of(engine).WriteInt(ProgressKeys.BikeSelDB, bikeNumber);
        var map = slot ? SlotCourse(engine) : Course(engine);
        Assert.Empty(map.Errors);
        Assert.Empty(map.Warnings);
        var player = BikeTemplates.Get(bikeNumber).Instantiate(engine, new Vector3(laneX, 0.6f, -30f), Quaternion.Identity);
        var body = player.GetComponent<RigidBody>()!;
        var ramp = map.Find("Jump")!.GetComponent<BikeRampController>()!;
        var rampBike = map.Find("Jump/RampBikes/RampBike" + bikeNumber)!;
        var shared = BikeControl.Statics(engine);

        // Ride in at 15 m/s until the player's bike is swapped for the ramp bike.
        bool armed = false;
        for (int frame = 0; frame < 600 && player.ActiveSelf; frame++)
        {
            body.Velocity = new Vector3(0f, body.Velocity.Y, 15f);
            engine.Frames(1);
            // The flag is cleared again by the end of the jump, so having seen it once is
            // remembered here.
            armed |= shared.CanStart;
        }
        Assert.True(armed);
        Assert.False(player.ActiveSelf);
        Assert.Contains(engine.Log.Entries, e => e.Text == "BIKE SEL DB:" + bikeNumber);
        Assert.Same(rampBike, ramp.RampBike);
        Assert.True(rampBike.ActiveSelf);
        Assert.True(map.Find("Jump/RampCamera")!.ActiveSelf);
        // The lookup by name must also find the camera while it is inactive, as it is during the
        // flight.
        Assert.False(engine.FindByName(BikeCameraRig.ObjectName)!.ActiveSelf);
        var landing = map.Find("Jump/Pos" + startPoint)!.Transform;
        Assert.Equal(map.Find("Jump/Land" + startPoint)!.Position, landing.Position);
        // The hidden player already waits at the landing point while the ramp bike flies, so the
        // landing only has to switch it on again.
        Assert.Equal(landing.Position, player.Transform.Position);
        // All three stored values must be 0 after the swap, whichever start point was used.
        foreach (var key in new[] { "Collider1", "Collider2", "Collider3" }) Assert.Equal(0, ProgressStore.Of(engine).ReadInt(key));
        var follower = rampBike.GetComponent<RampSplineController>()!;
        Assert.Same(map.Find("Jump/Path" + startPoint)!.GetComponent<Torvane.Platform.Splines.SplinePath>(), follower.Spline);

        // The flight: the ramp bike climbs the giant ramp and flies to the end of its path.
        float top = 0f;
        int flightFrames = 0;
        // The cap of 1200 frames, twenty seconds, turns a jump that never lands into a failed
        // assertion instead of an endless loop.
        while (!player.ActiveSelf && flightFrames < 1200)
        {
            engine.Frames(1);
            flightFrames++;
            // Height is sampled only while the ramp bike is active, so where it rests after the
            // jump does not count.
            if (rampBike.ActiveSelf) top = MathF.Max(top, rampBike.Transform.Position.Y);
        }
        Assert.True(player.ActiveSelf, "the jump never ended");
        // The slot course's arc peaks at 12.5, hence the narrow band; the full prefab's giant ramp
        // has to carry the bike above 30.
        Assert.InRange(top, slot ? 12f : 30f, slot ? 13.5f : 60f);
        Assert.InRange(flightFrames / 60f, slot ? 3f : 4f, slot ? 5f : 8f);
        Assert.False(rampBike.ActiveSelf);
        Assert.False(map.Find("Jump/RampCamera")!.ActiveSelf);
        Assert.True(engine.FindByName(BikeCameraRig.ObjectName)!.ActiveSelf);
        // Both flags must be down again once the jump is over, so that no state of it stays
        // behind.
        Assert.False(shared.CanStart);
        Assert.False(rampBike.GetComponent<BikeRampAI>()!.rampStop);
        // Back at the landing point, moving on at the push's 25 m/s (the body came back at rest), and riding on.
        Assert.True(Vector3.Distance(landing.Position, player.Transform.Position) < 1f);
        // Projecting onto the landing's forward axis checks the direction of the push as well as
        // its size.
        Assert.InRange(Vector3.Dot(body.Velocity, landing.Forward), 24f, 25.5f);
        engine.Frames(120);
        // Two seconds at 25 m/s would be 50 m, so asking for 20 leaves room for slowing down but
        // not for a bike that is stuck.
        Assert.True(player.Transform.Position.Z > landing.Position.Z + 20f, $"at {player.Transform.Position} moving {body.Velocity}");
        // An up component above 0.9 means a tilt of less than about 26 degrees.
        Assert.True(player.Transform.Up.Y > 0.9f, "the bike rides on upright");
        Assert.DoesNotContain(engine.Log.Entries, e => e.Level != LogLevel.Info);
    }
}
