/*
 * Checks the desktop renderer's data without opening a window: mesh building, geometry sharing,
 * the camera projection with its culling frustum, texture patterns and the key map. Triangles are
 * read as three consecutive corners, and the winding rule tested on the primitives also holds for
 * meshes made from raw data. The projection and frustum checks share one view-projection matrix,
 * so drawing and culling are tested against the same camera.
 */
using System.Numerics;
using Torvane.Platform.Desktop.Rendering;
using Torvane.Platform.Rendering;

namespace Torvane.Platform.Desktop.Tests;

public sealed class GeometryTests
{
    public static TheoryData<string> Shapes => new() { "box", "wedge", "cylinder", "sphere", "capsule", "torus", "plane" };

    /// <summary>
    /// The plane is the fallback, so a name added to Shapes needs its own arm here or the plane is
    /// tested in its place.
    /// </summary>
    private static Mesh MeshOf(string name) => name switch
    {
        "box" => Mesh.Box(new Vector3(2f, 1f, 3f)),
        "wedge" => Mesh.Wedge(new Vector3(2f, 1f, 4f)),
        "cylinder" => Mesh.Cylinder(0.5f, 2f, 12),
        "sphere" => Mesh.Sphere(1.5f, 16),
        "capsule" => Mesh.Capsule(0.5f, 3f),
        "torus" => Mesh.Torus(2f, 0.25f, 24),
        _ => Mesh.Plane(4f, 6f),
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_primitive_fits_its_size_and_its_triangles_face_outward(string name)
    {
        var mesh = MeshOf(name);
        var g = MeshGeometry.Build(mesh);
        Assert.True(g.TriangleCount > 0);
        // Shapes are centred on the origin, so a box of 2 by 1 by 3 must reach from (-1, -0.5,
        // -1.5) to (1, 0.5, 1.5). The small tolerance leaves room for round shapes built from flat
        // pieces.
        var half = mesh.Size / 2f;
        Assert.True(Vector3.Distance(g.BoundsMax, half) < 0.02f && Vector3.Distance(g.BoundsMin, -half) < 0.02f,
            $"{name} bounds {g.BoundsMin}..{g.BoundsMax} for size {mesh.Size}");
        for (int t = 0; t < g.TriangleCount; t++)
        {
            Vector3 a = g.Position(t * 3), b = g.Position(t * 3 + 1), c = g.Position(t * 3 + 2);
            var face = Vector3.Cross(b - a, c - a);
            // Corner normals differ on curved shapes, so their sum stands for the triangle's
            // direction. The strict comparison below also fails a triangle without area, whose
            // cross product is zero.
            var n = g.Normal(t * 3) + g.Normal(t * 3 + 1) + g.Normal(t * 3 + 2);
            // The engine's front: corners clockwise, cross(b - a, c - a) along the surface normal.
            Assert.True(Vector3.Dot(face, n) > 0f, $"{name} triangle {t} is turned inward");
            Assert.InRange(g.Normal(t * 3).Length(), 0.99f, 1.01f);
            // Convex shapes (all but the torus' inner side) face away from their centre.
            var centroid = (a + b + c) / 3f;
            if (name is not ("torus" or "plane")) Assert.True(Vector3.Dot(n, centroid) > -1e-4f, $"{name} triangle {t} faces the centre");
        }
    }

    [Fact]
    public void Shapes_that_only_stretch_share_one_geometry_and_capsules_keep_their_proportions()
    {
        // The key names the shared geometry and the out value is the scale that stretches it to
        // size, so boxes of any proportions can use one buffer.
        var k1 = MeshGeometry.KeyOf(Mesh.Box(new Vector3(1, 2, 3)), out var s1);
        var k2 = MeshGeometry.KeyOf(Mesh.Box(new Vector3(5, 5, 5)), out var s2);
        Assert.Equal(k1, k2);
        Assert.Equal(new Vector3(1, 2, 3), s1);
        Assert.Equal(new Vector3(5, 5, 5), s2);
        // Stretching a capsule would squash its round ends, so a different height for the same
        // radius needs a different key. The sphere's key likewise changes with its segment count.
        Assert.NotEqual(MeshGeometry.KeyOf(Mesh.Capsule(0.5f, 2f), out _), MeshGeometry.KeyOf(Mesh.Capsule(0.5f, 4f), out _));
        Assert.NotEqual(MeshGeometry.KeyOf(Mesh.Sphere(1f, 8), out _), MeshGeometry.KeyOf(Mesh.Sphere(1f, 16), out _));
    }

    [Fact]
    public void A_data_mesh_keeps_its_winding_and_skips_broken_triangles()
    {
        var v = new[] { new Vector3(0, 0, 0), new Vector3(0, 0, 1), new Vector3(1, 0, 0), new Vector3(2, 0, 0) };
        // One good triangle facing up, one with an index out of range, one degenerate.
        var mesh = Mesh.FromData(v, [0, 1, 2, 0, 1, 9, 0, 2, 3]);
        var g = MeshGeometry.Build(mesh);
        Assert.Equal(1, g.TriangleCount);
        // For the good triangle, (0, 0, 1) cross (1, 0, 0) gives (0, 1, 0), so the normal points
        // up.
        Assert.Equal(Vector3.UnitY, g.Normal(0));
        // The second corner is still the second vertex given, which shows that the order was not
        // swapped.
        Assert.Equal(v[1], g.Position(1));
    }

    [Fact]
    public void The_projection_keeps_right_up_and_forward_and_maps_near_and_far_to_the_depth_range()
    {
        var view = ClipSpace.View(new Vector3(0, 0, -10), Quaternion.Identity);
        // Vectors are rows here, so the view comes first in the product; the other order would
        // give a wrong matrix.
        var vp = view * ClipSpace.Perspective(60f, 16f / 9f, 0.5f, 100f);
        Vector3 Ndc(Vector3 p)
        {
            var c = Vector4.Transform(new Vector4(p, 1f), vp);
            // Dividing by W turns clip coordinates into screen ones; without it the depths below
            // would not come out at -1 and 1.
            return new Vector3(c.X, c.Y, c.Z) / c.W;
        }
        Assert.True(Ndc(new Vector3(1, 0, 0)).X > 0f, "right of the camera is right on screen");
        Assert.True(Ndc(new Vector3(0, 1, 0)).Y > 0f, "above the camera is up on screen");
        // The camera stands at z = -10 looking along +Z, so the near distance 0.5 falls at z =
        // -9.5 and the far distance 100 at z = 90.
        Assert.Equal(-1f, Ndc(new Vector3(0, 0, -9.5f)).Z, 3);
        Assert.Equal(1f, Ndc(new Vector3(0, 0, 90f)).Z, 3);

        var frustum = Frustum.FromViewProjection(vp);
        Assert.True(frustum.Intersects(new Vector3(0, 0, 10), 1f));
        Assert.False(frustum.Intersects(new Vector3(0, 0, -20), 1f), "behind the camera");
        Assert.False(frustum.Intersects(new Vector3(200, 0, 10), 1f), "far to the side");
        // The centre is 1 behind the camera, but a radius of 2 reaches z = -9, just past the near
        // plane at -9.5, so the sphere must not be culled.
        Assert.True(frustum.Intersects(new Vector3(0, 0, -11), 2f), "a sphere around the camera");
    }

    [Fact]
    public void Every_named_texture_is_made_and_unknown_names_are_not()
    {
        foreach (var name in TexturePatterns.Names)
        {
            var px = TexturePatterns.Generate(name);
            Assert.NotNull(px);
            Assert.Equal(TexturePatterns.Size * TexturePatterns.Size * 4, px.Length);
            // Looks at the first of each pixel's four bytes, so a pattern has to vary in that
            // channel to pass.
            Assert.True(px.Where((_, i) => i % 4 == 0).Distinct().Count() > 1, $"{name} is not a flat colour");
        }
        Assert.Null(TexturePatterns.Generate("marble-of-doom"));
    }

    [Fact]
    public void Every_engine_key_is_read_from_the_window()
    {
        var mapped = RaylibInputSource.MappedKeys.ToHashSet();
        // None and Count are not keys that can be pressed. A new member of Key fails here until
        // the window input maps it.
        var missing = Enum.GetValues<Platform.Input.Key>().Where(k => k is not (Platform.Input.Key.None or Platform.Input.Key.Count) && !mapped.Contains(k));
        Assert.Empty(missing);
    }
}
