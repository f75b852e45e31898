/*
 * Checks that physics builds its collision triangles from the same geometry that is drawn. Each
 * named sample mesh goes through both the rendering and the physics builder, two classes of the
 * same name told apart here by aliases, and the results are compared. A further test feeds broken
 * index data to the physics builder.
 */
using System.Numerics;
using Torvane.Platform.Rendering;
using CollisionGeometry = Torvane.Platform.Physics.MeshGeometry;
using DrawnGeometry = Torvane.Platform.Rendering.MeshGeometry;

namespace Torvane.Platform.Tests.Physics;

public class CollisionGeometryTests
{
    /// <summary>
    /// The keys of the table are the test cases, so a mesh added there is tested without further
    /// changes.
    /// </summary>
    public static TheoryData<string> Shapes() => new(Meshes.Keys);

    private static readonly Dictionary<string, Mesh> Meshes = new()
    {
        ["box"] = Mesh.Box(new Vector3(2f, 1f, 3f)),
        ["wedge"] = Mesh.Wedge(new Vector3(4f, 1.5f, 6f)),
        ["cylinder"] = Mesh.Cylinder(0.4f, 2f, 12),
        ["sphere"] = Mesh.Sphere(1.5f, 10),
        ["capsule"] = Mesh.Capsule(0.5f, 3f),
        ["torus"] = Mesh.Torus(0.3f, 0.3f),
        ["plane"] = Mesh.Plane(5f, 7f),
    };

    /// <summary>Collision takes the drawn triangles, corner for corner and facing the same way, with shared corners joined.</summary>
    [Theory]
    [MemberData(nameof(Shapes))]
    public void A_shape_collides_on_the_triangles_it_is_drawn_with(string shape)
    {
        var mesh = Meshes[shape];
        var drawn = DrawnGeometry.Build(mesh);
        var (vertices, indices) = CollisionGeometry.Triangles(mesh);

        // The drawn geometry repeats a vertex for each triangle corner, so its vertex count must
        // equal the number of collision indices.
        Assert.Equal(drawn.VertexCount, indices.Length);
        Assert.True(vertices.Length < indices.Length, "shared corners are joined");
        // Going corner by corner also fixes the winding, and with it the side each triangle faces.
        for (int corner = 0; corner < indices.Length; corner++) Assert.Equal(drawn.Position(corner), vertices[indices[corner]]);
        var min = vertices.Aggregate(Vector3.Min);
        var max = vertices.Aggregate(Vector3.Max);
        // Equal bounds rule out a joined vertex that sticks out beyond the drawn shape.
        Assert.Equal((drawn.BoundsMin, drawn.BoundsMax), (min, max));
    }

    [Fact]
    public void Bad_data_meshes_are_refused_with_the_reason()
    {
        var outside = Assert.Throws<ArgumentException>(() => CollisionGeometry.Triangles(Mesh.FromData([Vector3.Zero, Vector3.UnitX, Vector3.UnitY], [0, 1, 3])));
        Assert.Contains("index 3 is outside its 3 vertices", outside.Message);
        // The index 0 is valid, but two indices do not make a whole triangle.
        Assert.Throws<ArgumentException>(() => CollisionGeometry.Triangles(Mesh.FromData([Vector3.Zero], [0, 0])));
    }
}
