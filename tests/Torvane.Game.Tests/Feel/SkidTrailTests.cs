/*
 * Checks the tyre marks, from a braking bike down to the vertices drawn. SkidMarks takes contact
 * points and joins neighbours into segments; SkidTrail keeps these in a ring of fixed capacity,
 * fades them by age and fills a dynamic mesh. The first test rides a bike, the second feeds points
 * to SkidMarks, and the third adds segments to SkidTrail directly. Opacity follows the time last
 * passed to Refresh, so that call must come before it is read.
 */
using System.Numerics;
using Torvane.Game.Bike;
using Torvane.Game.Content;
using Torvane.Game.Tests.Bike;
using Torvane.Platform.Rendering;

namespace Torvane.Game.Tests.Feel;

public class SkidTrailTests
{
    [Fact]
    public void A_hard_brake_lays_a_mark_behind_the_rear_wheel_that_fades_out()
    {
        using var rig = BikeRig.Create("Straight", touch: true);
        var b = rig.Bike;
        rig.Place(new Vector3(0f, Torvane.Game.Bike.Designs.BikeBuilder.RideHeight + 0.02f, 20f), 0f, 20f);
        rig.Steps(2);
        var rear = b.wheels![1].collider.Object.GetComponent<SkidMarks>();
        Assert.NotNull(rear);
        Assert.NotNull(b.wheels[0].collider.Object.GetComponent<SkidMarks>());
        b.brake = true;
        rig.Seconds(1.5);
        var trail = rear.Trail!;
        Assert.True(trail.Count >= 4, $"{trail.Count} segments");
        // On the road, lifted off it, along the bike's path and fresh.
        var last = trail.Corners(trail.Count - 1);
        const float road = 0.01f; // the top of the straight
        foreach (var c in last) Assert.Equal(road + SkidTrail.Lift, c.Y, 0.002f);
        Assert.Equal(SkidTrail.Width, Vector3.Distance(last[0], last[1]), 0.001f);
        // Corners 0 and 1 are the older end and corner 2 belongs to the newer one; the bike rides
        // toward +Z, so the newer end has the larger Z.
        Assert.True(last[2].Z > last[1].Z);
        Assert.True(trail.Opacity(trail.Count - 1) > 0.9f);
        Assert.NotNull(trail.Renderer);
        Assert.Equal("trail", trail.Renderer.Material.Texture);
        Assert.False(trail.Renderer.CastShadows);

        b.brake = false;
        // One second more than the fade time, so that even the newest segment has run out.
        rig.Seconds(SkidTrail.FadeSeconds + 1);
        Assert.Equal(0f, trail.Opacity(trail.Count - 1), 0.001f);
    }

    [Fact]
    public void The_ring_keeps_the_newest_segments_strips_do_not_join_and_steady_marking_allocates_nothing()
    {
        using var e = GameTestKit.Engine();
        var o = e.CreateObject("Wheel");
        var marks = o.AddComponent<SkidMarks>();
        e.Frames(1);
        var trail = marks.Trail!;
        var tilted = Vector3.Normalize(new Vector3(0f, 1f, -0.5f));
        marks.Add(new Vector3(0f, 0f, 0f), tilted, 0f);
        marks.Add(new Vector3(0f, 0f, 0.1f), tilted, 0f); // closer than the spacing: no mark
        marks.Add(new Vector3(0f, 0f, 1f), tilted, 0.5f);
        // The first point opens a strip, the second is dropped for being too close, and the third
        // closes a segment: two marks, one segment.
        Assert.Equal(2, marks.Count);
        Assert.Equal(1, trail.Count);
        var first = trail.Corners(0);
        // A corner is the contact point, raised along the ground normal by Lift and moved sideways
        // by half the width.
        Assert.Equal(new Vector3(0f, 0f, 0f) + tilted * SkidTrail.Lift + new Vector3(-SkidTrail.Width / 2f, 0f, 0f), first[0]);
        // After a break the next point opens a new strip, so no segment spans the gap from x = 0
        // to x = 10 and the count stays 1.
        marks.Break();
        marks.Add(new Vector3(10f, 0f, 0f), Vector3.UnitY, 1f);
        Assert.Equal(1, trail.Count);

        // Half faded half-way through, the newer end ahead of the older.
        trail.Refresh(SkidTrail.FadeSeconds / 2f);
        // The segment's ends were laid at 0 and 0.5 s. At half the fade time the older end is at
        // 0.5, and the newer one, 0.5 s younger, is higher by 0.5 / FadeSeconds.
        Assert.Equal(0.5f + 0.5f / SkidTrail.FadeSeconds, trail.Opacity(0), 0.01f);

        // Marking round after round of a full ring: while the runtime still compiles the code it may
        // allocate (at a moment that depends on the machine's load), but steady marking, through the
        // ring's overwriting, allocates nothing: two whole rounds in a row, within ten.
        int i = 0, clean = 0;
        for (int round = 0; round < 10 && clean < 2; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int k = 0; k < SkidTrail.Capacity; k++)
            {
                // The counter runs on across rounds, so positions stay 0.5 apart, wide enough to
                // be marked, and time never goes back.
                i++;
                marks.Add(new Vector3(10f, 0f, i * 0.5f), Vector3.UnitY, 1f + i * 0.01f);
                trail.Refresh(1f + i * 0.01f);
            }
            // An allocating round resets the count, since the two clean rounds must follow each
            // other.
            clean = GC.GetAllocatedBytesForCurrentThread() == before ? clean + 1 : 0;
        }
        Assert.Equal(2, clean);
        Assert.Equal(SkidTrail.Capacity, trail.Count);
        Assert.Equal(SkidTrail.Capacity, marks.Count);
        Assert.Equal(i * 0.5f, trail.Corners(trail.Count - 1)[2].Z, 0.001f);
        // Segments are 0.5 long, so a full ring starts Capacity x 0.5 behind the newest end;
        // everything older has been overwritten.
        Assert.Equal((i - SkidTrail.Capacity) * 0.5f, trail.Corners(0)[0].Z, 0.001f);
    }

    [Fact]
    public void The_drawn_quads_face_along_the_ground_normal_and_keep_their_count()
    {
        using var e = GameTestKit.Engine();
        var trail = SkidTrail.Create(e, "Trail", new Platform.Mathematics.Color(0f, 0f, 0f, 0.8f));
        var n = Vector3.Normalize(new Vector3(0.3f, 1f, 0f));
        trail.AddSegment(Vector3.Zero, new Vector3(0f, 0f, 2f), n, 0f, 0f);
        var across = Vector3.Normalize(Vector3.Cross(n, Vector3.UnitZ));
        // The second segment turns diagonally on the same slope, so the facing check also covers a
        // trail that is not parallel to an axis.
        trail.AddSegment(new Vector3(0f, 0f, 2f), new Vector3(0f, 0f, 2f) + across + Vector3.UnitZ, n, 0f, 0f);
        trail.Refresh(0f);
        int corners = MeshGeometry.DynamicCorners(trail.Mesh);
        // Six corners, two triangles, for each quad of the whole ring: the mesh size does not
        // depend on how many segments are in use.
        Assert.Equal(SkidTrail.Capacity * 6, corners);
        var data = new float[corners * MeshGeometry.FloatsPerVertex];
        MeshGeometry.WriteDynamic(trail.Mesh, data, out var min, out var max);
        // Two segments make four triangles. The normal sits at floats 3 to 5 of a vertex, and the
        // first vertex of each triangle is read.
        for (int t = 0; t < 4; t++)
        {
            int o = t * 3 * MeshGeometry.FloatsPerVertex;
            var normal = new Vector3(data[o + 3], data[o + 4], data[o + 5]);
            Assert.True(Vector3.Dot(normal, n) > 0.99f, $"triangle {t} faces {normal}");
        }
        // Unused quads have no area and stay out of the bounds.
        Assert.True(max.Z <= 3f + SkidTrail.Width && min.Z >= -SkidTrail.Width, $"{min} {max}");
        // Opacity is the fade share alone: it is 1 for a fresh segment even though the trail
        // colour has alpha 0.8.
        Assert.Equal(1f, trail.Opacity(1), 0.001f);
    }
}
