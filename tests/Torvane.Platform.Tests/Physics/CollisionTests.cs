/*
 * Checks the physics world through what a game can see of it: ray hits, resting positions, and
 * trigger and contact events. Each case builds a small scene, most often a floor and some boxes,
 * advances it by whole physics steps of 0.02 s, and compares the result with values worked out by
 * hand. Listener components record the events sent to their object. Queries can be made between
 * steps, and some changes, such as disabling a collider, must show in them at once.
 */
using System.Numerics;
using Torvane.Platform.Mathematics;
using Torvane.Platform.Physics;
using Torvane.Platform.Rendering;
using Torvane.Platform.Scene;

namespace Torvane.Platform.Tests.Physics;

public class CollisionTests
{
    /// <summary>
    /// Keeps every event in the order it came, so a test can check the number of entries as well as
    /// who the other side was.
    /// </summary>
    private sealed class Listener : Behaviour
    {
        public readonly List<string> Triggers = new();
        public readonly List<Contact> Contacts = new();

        protected internal override void OnTriggerEnter(Collider other) => Triggers.Add(other.Object.Name);

        protected internal override void OnContactEnter(Contact contact) => Contacts.Add(contact);
    }

    [Fact]
    public void Ray_casts_find_the_nearest_collider_on_the_mask_and_skip_triggers_unless_asked()
    {
        using var e = TestKit.Engine();
        var floor = PhysicsKit.Floor(e);
        var shelf = e.CreateObject("Shelf");
        shelf.Position = new Vector3(0f, 2f, 0f);
        shelf.Layer = 5;
        shelf.AddComponent<BoxCollider>().Size = new Vector3(2f, 0.2f, 2f);
        var sensor = e.CreateObject("Sensor");
        sensor.Position = new Vector3(0f, 4f, 0f);
        sensor.AddComponent<SphereCollider>().IsTrigger = true;
        var world = PhysicsWorld.Of(e);
        // Deliberately not of unit length: hit distances must still come out in world units and
        // not in multiples of this vector.
        var down = new Vector3(0f, -2f, 0f);

        Assert.True(world.Raycast(new Vector3(0f, 10f, 0f), down, out var hit));
        Assert.Equal("Shelf", hit.Object.Name);
        // The shelf's top is at 2 + 0.2 / 2 = 2.1, and 10 - 2.1 = 7.9. The sensor higher up is
        // nearer but is a trigger, so it is passed over.
        Assert.Equal(7.9f, hit.Distance, 1e-3f);
        Assert.Equal(new Vector3(0f, 2.1f, 0f), hit.Point);
        Assert.Equal(Vector3.UnitY, hit.Normal);
        // The shelf has no rigid body, so Body is null and Root falls back to the collider's own
        // object.
        Assert.Null(hit.Body);
        Assert.Equal(shelf, hit.Root);

        Assert.True(world.Raycast(new Vector3(0f, 10f, 0f), down, out hit, hitTriggers: true));
        Assert.Equal("Sensor", hit.Object.Name);
        // The mask holds every layer except the shelf's, so the ray goes on to the floor.
        Assert.True(world.Raycast(new Vector3(0f, 10f, 0f), down, out hit, layerMask: ~Layers.Mask(5)));
        Assert.Equal(floor, hit.Collider);
        // Five units from y = 10 end at y = 5, well above the shelf.
        Assert.False(world.Raycast(new Vector3(0f, 10f, 0f), down, out _, maxDistance: 5f));
        Assert.False(world.Raycast(new Vector3(0f, 10f, 0f), Vector3.UnitY, out _));
        // Starting inside: a hit at distance 0 facing back along the ray.
        Assert.True(world.Raycast(new Vector3(0f, -0.5f, 0f), down, out hit));
        Assert.Equal(0f, hit.Distance);
        Assert.Equal(Vector3.UnitY, hit.Normal);

        // A capsule along X, its centre offset; static geometry moved by code follows.
        var pipe = e.CreateObject("Pipe");
        pipe.Position = new Vector3(20f, 1f, 0f);
        var capsule = pipe.AddComponent<CapsuleCollider>();
        capsule.Axis = CapsuleAxis.X;
        capsule.Radius = 0.5f;
        capsule.Height = 6f;
        capsule.Center = new Vector3(0f, 1f, 0f);
        Assert.True(world.Raycast(new Vector3(22.4f, 10f, 0f), down, out hit));
        // The capsule's centre is at y = 1 + 1 = 2 and its radius is 0.5, so its top is at 2.5.
        // Height includes the round ends: the straight part reaches x = 20 + 3 - 0.5 = 22.5, which
        // puts the ray at 22.4 just before the curve.
        Assert.Equal(2.5f, hit.Point.Y, 0.01f);
        Assert.True(world.Raycast(new Vector3(30f, 2f, 0f), -Vector3.UnitX, out hit));
        // From the side the ray meets the tip of the round end at 20 + 6 / 2 = 23.
        Assert.Equal(23f, hit.Point.X, 0.01f);
        shelf.Position = new Vector3(50f, 2f, 0f);
        // The move is made on the transform alone; after one step the static collider must be
        // found at its new place.
        e.Steps(1);
        Assert.True(world.Raycast(new Vector3(50f, 10f, 0f), down, out hit));
        Assert.Equal("Shelf", hit.Object.Name);
    }

    [Fact]
    public void Children_s_colliders_belong_to_the_body_above_them_and_disabled_ones_leave_the_world()
    {
        using var e = TestKit.Engine();
        var floor = PhysicsKit.Floor(e);
        var body = PhysicsKit.Box(e, new Vector3(0f, 1f, 0f), name: "Cart");
        var wheel = e.CreateObject("Wheel", body.Object);
        wheel.Transform.LocalPosition = new Vector3(3f, 0f, 0f);
        var sphere = wheel.AddComponent<SphereCollider>();
        var world = PhysicsWorld.Of(e);
        Assert.True(world.Raycast(new Vector3(3f, 10f, 0f), -Vector3.UnitY, out var hit));
        Assert.Equal(sphere, hit.Collider);
        Assert.Equal(body, hit.Body);
        // The ray meets the wheel's sphere, but Body and Root name the cart, because a collider
        // belongs to the nearest body above it.
        Assert.Equal(body.Object, hit.Root);
        Assert.Equal(1, world.BodyCount);
        // Only the floor is static here; the cart's box and the wheel's sphere are parts of the
        // one body.
        Assert.Equal(1, world.StaticColliderCount);
        // The compound falls as one and rests on both parts.
        e.Steps(150);
        Assert.Equal(0.5f, body.Transform.Position.Y, 0.05f);
        Assert.Equal(0.5f, wheel.Position.Y, 0.05f);
        sphere.Enabled = false;
        // No step comes between disabling and casting, so the collider has to leave the world
        // immediately.
        Assert.True(world.Raycast(new Vector3(3f, 10f, 0f), -Vector3.UnitY, out hit));
        Assert.Equal(floor, hit.Collider);
        // Without the body the remaining collider is static geometry.
        body.Enabled = false;
        Assert.Equal(0, world.BodyCount);
        // The cart's own box joins the floor as static geometry, while the sphere is still
        // disabled and does not count.
        Assert.Equal(2, world.StaticColliderCount);
    }

    [Fact]
    public void Meshes_collide_as_their_wedge_hull_or_their_triangles()
    {
        using var e = TestKit.Engine();
        var hull = e.CreateObject("Hull");
        hull.AddComponent<ConvexMeshCollider>().Mesh = Mesh.Wedge(new Vector3(4f, 2f, 10f));
        var tris = e.CreateObject("Triangles");
        tris.Position = new Vector3(20f, 0f, 0f);
        // A wedge half as high, stretched to double by the scale, must give the same slope as the
        // hull, so this also covers scaling of triangle meshes.
        tris.Transform.LocalScale = new Vector3(1f, 2f, 1f);
        tris.AddComponent<TriangleMeshCollider>().Mesh = Mesh.Wedge(new Vector3(4f, 1f, 10f));
        var world = PhysicsWorld.Of(e);
        // The slope runs from y = -1 at z = -5 up to y = 1 at z = 5; half-way it is at 0.
        foreach (var x in new[] { 0.3f, 20.3f })
        {
            Assert.True(world.Raycast(new Vector3(x, 10f, 0f), -Vector3.UnitY, out var hit));
            Assert.Equal(0f, hit.Point.Y, 0.02f);
            Assert.True(world.Raycast(new Vector3(x, 10f, 2.5f), -Vector3.UnitY, out hit));
            // The slope rises 2 over a length of 10, so 2.5 beyond the middle it stands at 0.5.
            // Its normal is about (0, 0.98, -0.2), which the next check allows for.
            Assert.Equal(0.5f, hit.Point.Y, 0.02f);
            Assert.True(hit.Normal.Y > 0.9f && hit.Normal.Z < -0.1f, $"the slope faces up and back, got {hit.Normal}");
        }
        // A box dropped on the triangles slides down rather than through.
        var box = PhysicsKit.Box(e, new Vector3(20f, 4f, 0f), new Vector3(0.5f, 0.5f, 0.5f));
        e.Steps(60);
        // Sixty steps are 1.2 s, in which a free fall at about 9.8 m/s² covers some 7 m and would
        // take the box from 4 to about -3.
        Assert.True(box.Transform.Position.Y > -1f);
    }

    [Fact]
    public void Layers_that_do_not_collide_pass_through_each_other()
    {
        using var e = TestKit.Engine();
        var floor = PhysicsKit.Floor(e);
        floor.Object.Layer = 3;
        var ghost = PhysicsKit.Box(e, new Vector3(0f, 2f, 0f));
        ghost.Object.Layer = 4;
        var world = PhysicsWorld.Of(e);
        world.SetLayerCollision(3, 4, false);
        // The pair is asked for in the other order than it was set, as the rule holds both ways;
        // layer 4 still collides with itself.
        Assert.False(world.LayersCollide(4, 3));
        Assert.True(world.LayersCollide(4, 4));
        e.Steps(100);
        // Two seconds of free fall take the box far below the floor, while a collision would have
        // stopped it at 0.5.
        Assert.True(ghost.Transform.Position.Y < -5f);
    }

    [Fact]
    public void Two_bodies_told_to_ignore_each_other_pass_through_while_both_still_rest_on_the_floor()
    {
        using var e = TestKit.Engine();
        PhysicsKit.Floor(e);
        var lower = PhysicsKit.Box(e, new Vector3(0f, 0.5f, 0f), name: "Lower");
        var upper = PhysicsKit.Box(e, new Vector3(0f, 0.9f, 0f), name: "Upper");
        var third = PhysicsKit.Box(e, new Vector3(5f, 3f, 0f), name: "Third");
        var world = PhysicsWorld.Of(e);
        world.IgnoreCollision(lower, upper);
        // The order of the two bodies does not matter, neither here nor when the rule is taken
        // back further down.
        Assert.True(world.IsCollisionIgnored(upper, lower));
        e.Steps(100);
        // Overlapping by 0.6 m, they are not pushed apart: both settle on the floor inside each other.
        Assert.Equal(0.5f, lower.Transform.Position.Y, 0.02f);
        Assert.Equal(0.5f, upper.Transform.Position.Y, 0.02f);
        Assert.Equal(0f, upper.Transform.Position.X, 0.02f);

        // Told to collide again they are off the list, and a destroyed body leaves it by itself.
        world.IgnoreCollision(upper, lower, ignore: false);
        Assert.False(world.IsCollisionIgnored(lower, upper));
        world.IgnoreCollision(third, lower);
        e.Destroy(third.Object);
        e.Steps(1);
        // Asking about a destroyed body must give a plain false and not throw.
        Assert.False(world.IsCollisionIgnored(lower, third));
    }

    [Fact]
    public void Trigger_entries_reach_the_trigger_the_collider_and_the_body_s_object_once_per_entry()
    {
        using var e = TestKit.Engine();
        // Without gravity the bike keeps its height and flies straight through the middle of the
        // gate.
        PhysicsWorld.Of(e).Gravity = Vector3.Zero;
        var gate = e.CreateObject("Gate");
        gate.Position = new Vector3(0f, 0f, 10f);
        var gateTrigger = gate.AddComponent<BoxCollider>();
        gateTrigger.Size = new Vector3(10f, 10f, 0.5f);
        gateTrigger.IsTrigger = true;
        var gateEars = gate.AddComponent<Listener>();
        var bike = e.CreateObject("Bike");
        var bikeEars = bike.AddComponent<Listener>();
        var body = bike.AddComponent<RigidBody>();
        var hull = e.CreateObject("Hull", bike);
        hull.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 1f, 2.5f);
        var hullEars = hull.AddComponent<Listener>();
        // At 80 m/s the bike covers 1.6 m per step. Gate and hull together are 3 m long, so some
        // step ends with them overlapping, and the overlap may last more than one step yet must
        // count as one entry.
        body.Velocity = new Vector3(0f, 0f, 80f);
        e.Steps(20);
        // The gate hears the name of the object that holds the collider, Hull, and not that of the
        // body above it.
        Assert.Equal(["Hull"], gateEars.Triggers);
        Assert.Equal(["Gate"], hullEars.Triggers);
        // The bike has no collider of its own; it is told because its body carries the hull.
        Assert.Equal(["Gate"], bikeEars.Triggers);
        Assert.True(bike.Position.Z > 20f, "a trigger does not stop anything");
        // Back through it: a second entry.
        body.Velocity = new Vector3(0f, 0f, -80f);
        e.Steps(20);
        Assert.Equal(2, gateEars.Triggers.Count);
    }

    [Fact]
    public void Contact_entries_report_the_impact_from_each_side()
    {
        using var e = TestKit.Engine();
        var floor = PhysicsKit.Floor(e);
        var floorEars = floor.Object.AddComponent<Listener>();
        var box = PhysicsKit.Box(e, new Vector3(0f, 5f, 0f));
        var boxEars = box.Object.AddComponent<Listener>();
        e.Steps(100);
        // A single entry over 100 steps: the box stays in contact after landing, and resting must
        // not report again.
        var c = Assert.Single(boxEars.Contacts);
        Assert.Equal(floor, c.Other);
        Assert.True(c.Normal.Y > 0.99f, "pushed up, away from the floor");
        // The box falls 4.5 m before its underside touches, which at about 9.8 m/s² gives roughly
        // 9.4 m/s.
        Assert.InRange(c.ImpactSpeed, 8f, 11f);
        Assert.Equal(0f, c.Point.Y, 0.1f);
        var f = Assert.Single(floorEars.Contacts);
        // Each side gets the normal that points away from the other, so the floor's is the box's
        // turned round, while the impact speed is the same for both.
        Assert.True(f.Normal.Y < -0.99f);
        Assert.Equal(c.ImpactSpeed, f.ImpactSpeed, 1e-3f);
    }

    /// <summary>
    /// Name, thickness in metres and pitch in degrees; the negative pitch tips the slab's forward
    /// side upwards.
    /// </summary>
    public static TheoryData<string, float, float> Obstacles => new()
    {
        { "wall", 0.3f, 0f },
        { "plank", 0.1f, 0f },
        { "thin ramp", 0.05f, -25f },
        { "steep ramp", 0.05f, -40f },
    };

    [Theory]
    [MemberData(nameof(Obstacles))]
    public void A_body_at_top_speed_never_passes_through_thin_geometry(string what, float thickness, float pitch)
    {
        // Many placements, so that some steps end exactly at the surface; spinning and falling a little.
        var random = new Random(7);
        for (int k = 0; k < 24; k++)
        {
            using var e = TestKit.Engine();
            var wall = e.CreateObject(what);
            // Shifting by 0.07 m a time spreads the 24 placements over 1.6 m, about the distance
            // covered in one step.
            wall.Position = new Vector3(0f, 0f, 20f + k * 0.07f);
            wall.Transform.Rotation = Rotations.FromEuler(pitch, 0f, 0f);
            wall.AddComponent<BoxCollider>().Size = new Vector3(10f, 10f, thickness);
            var body = PhysicsKit.Box(e, Vector3.Zero, new Vector3(0.5f, 1f, 2.5f), mass: 1000f);
            // Between 60 and 90 m/s the body moves 1.2 to 1.8 m per step, many times the thickness
            // of the slab, so its centre could get from one side to the other within a single
            // step.
            body.Velocity = new Vector3(0f, (float)random.NextDouble() * 4f - 2f, 60f + (float)random.NextDouble() * 30f);
            body.AngularVelocity = new Vector3((float)random.NextDouble() * 2f - 1f, (float)random.NextDouble() - 0.5f, 0f);
            var normal = wall.Transform.Forward;
            var up = wall.Transform.Up;
            // Signed distance of the body's centre from the slab's middle plane: negative in
            // front, positive behind. It starts negative, as the slab stands some 20 m ahead.
            float before = Vector3.Dot(body.Transform.Position - wall.Position, normal);
            for (int i = 0; i < 40; i++)
            {
                e.Steps(1);
                var rel = body.Transform.Position - wall.Position;
                float side = Vector3.Dot(rel, normal);
                // Only a crossing through the face counts. The slab reaches 5 m from its centre,
                // and the limit of 4.5 leaves out bodies that slip over or around the edge.
                bool within = MathF.Abs(Vector3.Dot(rel, up)) < 4.5f && MathF.Abs(rel.X) < 4.5f;
                // A pass is a change of sign from one step to the next, which is why the side is
                // carried over after each step.
                Assert.False(before < 0f && side > 0f && within, $"{what} passed in case {k}, step {i}");
                before = side;
            }
        }
    }

    [Fact]
    public void The_broad_phase_pair_table_is_kept_to_its_pairs_and_the_bodies_still_collide()
    {
        using var engine = TestKit.Engine();
        PhysicsKit.Floor(engine);
        // The boxes stand 2 m apart and are 1 m wide, so each one touches the floor but none of
        // its neighbours, which keeps the number of pairs small.
        var boxes = Enumerable.Range(0, 12).Select(i => PhysicsKit.Box(engine, new Vector3(i * 2f, 0.6f, 0f))).ToList();
        engine.Steps(50);
        var world = PhysicsWorld.Of(engine);
        // The table may have at most twice its minimum number of slots, however large it was
        // before.
        Assert.InRange(world.PairSlots, PhysicsWorld.MinimumPairSlots, 2 * PhysicsWorld.MinimumPairSlots);
        // A box dropped on another after the table shrank still lands on it.
        var dropped = PhysicsKit.Box(engine, new Vector3(0f, 3f, 0f));
        engine.Steps(100);
        // Resting on the first box, whose top is at 1, puts the centre at about 1.5; had the pair
        // been lost with the shrinking, the box would have sunk to the floor at 0.5.
        Assert.InRange(dropped.Transform.Position.Y, 1.4f, 1.7f);
        Assert.All(boxes, b => Assert.InRange(b.Transform.Position.Y, 0.4f, 0.6f));
    }
}
