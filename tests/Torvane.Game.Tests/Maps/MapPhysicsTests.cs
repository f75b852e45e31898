/*
 * Loads maps into an engine and checks the colliders and bodies they create, first by their
 * properties and then by letting things fall. DropBall places a ball carrying a TriggerLog,
 * stepping the engine moves it, and the logged tags and final height tell which zones it crossed
 * and what it landed on. Bounds and Box turn box colliders into world boxes, so that the skydive
 * zones can be tested point by point without running the physics.
 */
using System.Numerics;
using Torvane.Game.Content.Maps;
using Torvane.Platform;
using Torvane.Platform.Hosting;
using Torvane.Platform.Physics;
using Torvane.Platform.Rendering;
using Torvane.Platform.Scene;

namespace Torvane.Game.Tests.Maps;

/// <summary>Records the tags of the trigger volumes its object enters.</summary>
public sealed class TriggerLog : Behaviour
{
    public readonly List<string> Tags = new();

    /// <summary>
    /// Tags are kept in the order of entry and repeats are not removed, so a test can check both
    /// which zone came first and how many were entered.
    /// </summary>
    protected override void OnTriggerEnter(Collider other) => Tags.Add(other.Object.Tag);
}

/// <summary>The colliders the maps place, in the physics world.</summary>
public class MapPhysicsTests
{
    /// <summary>
    /// The ball does not move until the engine is stepped. Its radius is 0.3, so at rest its centre
    /// lies about 0.3 above the surface; callers reach the position through the returned log's
    /// Object.
    /// </summary>
    private static TriggerLog DropBall(Engine engine, Vector3 at)
    {
        var ball = engine.CreateObject("Ball");
        ball.Transform.Position = at;
        ball.AddComponent<RigidBody>();
        ball.AddComponent<SphereCollider>().Radius = 0.3f;
        return ball.AddComponent<TriggerLog>();
    }

    [Fact]
    public void A_map_of_twenty_thousand_bodies_loads_and_steps()
    {
        using var engine = GameTestKit.Engine();
        var objects = new System.Text.StringBuilder();
        for (int i = 0; i < 20_000; i++)
        {
            if (i > 0) objects.Append(',');
            // The crates fill a grid 3 apart, 200 wide, 10 high and 10 deep, so no two share a
            // place. Crate 19999 gets x = 199 * 3 = 597, y = 1 + 9 * 3 = 28 and z = 9 * 3 = 27.
            objects.Append($$"""{ "name": "Crate{{i}}", "position": [{{i % 200 * 3}}, {{1 + i / 200 % 10 * 3}}, {{i / 2000 * 3}}], "mesh": "box", "collider": "box", "rigidBody": { "mass": 5 } }""");
        }
        var map = new LevelMapLoader(engine).LoadJson($$"""{ "objects": [ {{objects}} ] }""", "Crates")!;
        engine.Frames(2);
        Assert.Empty(map.Errors);
        Assert.Equal(20_000, map.Root.Transform.Children.Count);
        // The last crate starts at y = 28, so a lower height shows that the bodies really moved in
        // the two frames.
        Assert.True(map.Find("Crate19999")!.Transform.Position.Y < 28f);
    }

    [Fact]
    public void Collider_kinds_fit_their_meshes_and_bodies_take_their_settings()
    {
        using var engine = GameTestKit.Engine();
        var map = new LevelMapLoader(engine).LoadJson("""
        { "objects": [
          { "name": "Box", "mesh": { "shape": "box", "size": [4, 1, 8] }, "collider": "box" },
          { "name": "Ball", "mesh": { "shape": "sphere", "size": [3, 3, 3] }, "collider": { "type": "sphere", "isTrigger": true } },
          { "name": "Post", "mesh": { "shape": "cylinder", "size": [0.4, 5, 0.4] }, "collider": { "type": "capsule", "friction": 0.2 } },
          { "name": "Log", "mesh": { "shape": "cylinder", "size": [1, 1, 1] }, "collider": { "type": "capsule", "axis": "Z", "radius": 0.5, "height": 6 } },
          { "name": "Ramp", "mesh": { "shape": "wedge", "size": [6, 2, 8] }, "collider": "mesh" },
          { "name": "Rock", "mesh": { "shape": "sphere" }, "collider": { "type": "mesh", "convex": true },
            "rigidBody": { "mass": 20, "drag": 0.5, "constraints": ["PositionX", "Rotation"], "continuousCollision": true } },
          { "name": "Floor", "mesh": { "shape": "plane", "size": [10, 0, 10] }, "collider": "box" },
          { "name": "Zone", "collider": { "type": "box", "center": [0, 2, 0], "size": [3, 4, 3], "isTrigger": true } }
        ] }
        """, "Colliders")!;
        Assert.Empty(map.Errors);
        Assert.Equal(new Vector3(4, 1, 8), map.Find("Box")!.GetComponent<BoxCollider>()!.Size);
        var ball = map.Find("Ball")!.GetComponent<SphereCollider>()!;
        // The radius is taken from the mesh: half of its size of 3.
        Assert.Equal((1.5f, true), (ball.Radius, ball.IsTrigger));
        var post = map.Find("Post")!.GetComponent<CapsuleCollider>()!;
        // Radius and height also follow from the mesh size [0.4, 5, 0.4], and the axis is Y when
        // none is given. Log, in contrast, keeps the axis and height stated in its collider.
        Assert.Equal((0.2f, 5f, CapsuleAxis.Y, 0.2f), (post.Radius, post.Height, post.Axis, post.Friction));
        Assert.Equal((CapsuleAxis.Z, 6f), (map.Find("Log")!.GetComponent<CapsuleCollider>()!.Axis, map.Find("Log")!.GetComponent<CapsuleCollider>()!.Height));
        Assert.Equal(MeshShape.Wedge, map.Find("Ramp")!.GetComponent<TriangleMeshCollider>()!.Mesh.Shape);
        Assert.NotNull(map.Find("Rock")!.GetComponent<ConvexMeshCollider>());
        var body = map.Find("Rock")!.GetComponent<RigidBody>()!;
        Assert.Equal((20f, 0.5f, MotionLocks.PositionX | MotionLocks.Rotation, true), (body.Mass, body.Drag, body.Constraints, body.ContinuousCollision));
        // A plane has no thickness, so its box collider is given a height of 0.1 in place of 0.
        Assert.Equal(new Vector3(10, 0.1f, 10), map.Find("Floor")!.GetComponent<BoxCollider>()!.Size);
        var zone = map.Find("Zone")!.GetComponent<BoxCollider>()!;
        // Zone has no mesh to measure, so its centre and size come from the collider entry alone.
        Assert.Equal((new Vector3(0, 2, 0), new Vector3(3, 4, 3), true), (zone.Center, zone.Size, zone.IsTrigger));
        Assert.True(zone.InWorld);
    }

    [Fact]
    public void On_the_finish_course_decks_are_solid_and_checkpoints_and_the_fall_zone_are_triggers()
    {
        using var engine = GameTestKit.Engine();
        var map = new LevelMapLoader(engine).Load("MapTest1")!;
        Assert.Empty(map.Errors);
        // One ball starts above the course and the other 12 to the side at nearly the same height,
        // so only the second one misses the deck.
        var onCheckpoint = DropBall(engine, new Vector3(0, 57, 44));
        var offCourse = DropBall(engine, new Vector3(12, 55, 44));
        HeadlessHost.Step(engine, 3.0);

        Assert.Equal(new[] { "checkpoint" }, onCheckpoint.Tags);
        Assert.InRange(onCheckpoint.Object.Position.Y, 50.1f, 50.6f); // resting on Deck2
        Assert.Equal(new[] { "BikeFall" }, offCourse.Tags);

        foreach (var tag in new[] { "checkpoint", "complete", "BikeFall" })
        {
            // The object's path is passed as the message, so a failure names the zone that is
            // solid.
            Assert.All(map.WithTag(tag), o => Assert.True(o.GetComponent<Collider>()!.IsTrigger, o.Path));
        }
        Assert.False(map.Find("Course/StartDeck")!.GetComponent<Collider>()!.IsTrigger);
    }

    [Fact]
    public void On_the_skydive_course_the_landing_zone_is_ringed_by_failure_zones()
    {
        using var engine = GameTestKit.Engine();
        var map = new LevelMapLoader(engine).Load("MapTest2")!;
        Assert.Empty(map.Errors);
        var landing = map.Find("LandingArea/LandingZone")!;
        var failed = map.WithTag("failed").Select(o => Bounds(o.GetComponent<BoxCollider>()!)).ToList();
        var pad = Bounds(landing.GetComponent<BoxCollider>()!);

        // Every point beyond the pad (its corners reach 17 m), out to 55 m, lies in a failure zone.
        var centre = landing.Position;
        // This samples 36 directions at four distances, 144 points in all, each 0.5 above the
        // landing zone's position. At 90 degrees and 17 m, for example, the offset is (0, 0.5,
        // 17).
        for (int deg = 0; deg < 360; deg += 10)
        {
            foreach (float r in new[] { 17f, 25f, 40f, 55f })
            {
                var p = centre + new Vector3(MathF.Cos(deg * MathF.PI / 180f) * r, 0.5f, MathF.Sin(deg * MathF.PI / 180f) * r);
                Assert.True(failed.Any(b => b.Contains(p)), $"{p} is in no failure zone");
            }
        }
        // The middle of the pad must lie outside the failure zones, or a good landing would count
        // as failed too.
        Assert.DoesNotContain(failed, b => b.Contains(centre + new Vector3(0, 0.5f, 0)));
        Assert.True(pad.Contains(centre + new Vector3(0, 0.5f, 0)));

        var onPad = DropBall(engine, centre + new Vector3(0, 10, 0));
        var beside = DropBall(engine, centre + new Vector3(20, 10, 0));
        HeadlessHost.Step(engine, 2.5);
        // Only the first tag matters, as a ball may enter further zones later. With no tag at all
        // the value is null and the comparison fails with a clear message.
        Assert.Equal("complete", onPad.Tags.FirstOrDefault());
        Assert.Equal("failed", beside.Tags.FirstOrDefault());
        Assert.InRange(beside.Object.Position.Y, 0f, 0.6f); // the ground is solid
    }

    private readonly record struct Box(Vector3 Min, Vector3 Max)
    {
        /// <summary>
        /// The faces belong to the box, so a point exactly on the border between two touching boxes
        /// is in both.
        /// </summary>
        public bool Contains(Vector3 p) => p.X >= Min.X && p.Y >= Min.Y && p.Z >= Min.Z && p.X <= Max.X && p.Y <= Max.Y && p.Z <= Max.Z;
    }

    /// <summary>World bounds of an unrotated box collider.</summary>
    private static Box Bounds(BoxCollider c)
    {
        // The collider's centre is an offset within its object, so it is taken to world space
        // first. An unscaled object at the origin with centre (0, 2, 0) and size (3, 4, 3) gives a
        // box from (-1.5, 0, -1.5) to (1.5, 4, 1.5).
        var centre = c.Transform.TransformPoint(c.Center);
        var half = c.Size * c.Transform.LossyScale / 2f;
        return new Box(centre - half, centre + half);
    }
}
