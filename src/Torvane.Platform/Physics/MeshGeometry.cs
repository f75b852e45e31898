using System.Numerics;
using Torvane.Platform.Rendering;

namespace Torvane.Platform.Physics;

/// <summary>
/// The triangles of a <see cref="Mesh"/> for collision, in the mesh's own frame (metres): the same
/// triangles the renderer draws (<see cref="Rendering.MeshGeometry"/>), with the corners they share
/// joined into one vertex. Each triangle (a, b, c) faces the side of (b − a) × (c − a); the primitive
/// shapes face outward.
/// </summary>
public static class MeshGeometry
{
    /// <summary>Vertices and triangle indices (three per triangle) of <paramref name="mesh"/>.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="mesh"/> is null.</exception>
    /// <exception cref="ArgumentException">A data mesh without vertices, with an index count that is not a
    /// multiple of three, or with an index outside its vertices.</exception>
    public static (Vector3[] Vertices, int[] Indices) Triangles(Mesh mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        if (mesh.Shape == MeshShape.Custom)
        {
            if (mesh.Vertices == null || mesh.Indices == null || mesh.Indices.Length % 3 != 0)
                throw new ArgumentException("A custom mesh needs vertices and a multiple of three indices.", nameof(mesh));
            foreach (int i in mesh.Indices)
            {
                if (i < 0 || i >= mesh.Vertices.Length) throw new ArgumentException($"A custom mesh's index {i} is outside its {mesh.Vertices.Length} vertices.", nameof(mesh));
            }
            return ((Vector3[])mesh.Vertices.Clone(), (int[])mesh.Indices.Clone());
        }
        var drawn = Rendering.MeshGeometry.Build(mesh);
        var vertices = new List<Vector3>();
        var indices = new int[drawn.VertexCount];
        var joined = new Dictionary<Vector3, int>();
        for (int corner = 0; corner < drawn.VertexCount; corner++)
        {
            var p = drawn.Position(corner);
            if (!joined.TryGetValue(p, out int index))
            {
                index = vertices.Count;
                joined.Add(p, index);
                vertices.Add(p);
            }
            indices[corner] = index;
        }
        return (vertices.ToArray(), indices);
    }

    /// <summary>The points whose convex hull is the mesh (a plane gets a thin underside so it has volume).</summary>
    public static Vector3[] HullPoints(Mesh mesh)
    {
        if (mesh.Shape == MeshShape.Plane)
        {
            var s = mesh.Size;
            const float thickness = 0.02f;
            var points = new List<Vector3>();
            foreach (float y in (ReadOnlySpan<float>)[0f, -thickness])
            {
                points.AddRange([new(-s.X / 2f, y, -s.Z / 2f), new(-s.X / 2f, y, s.Z / 2f), new(s.X / 2f, y, s.Z / 2f), new(s.X / 2f, y, -s.Z / 2f)]);
            }
            return points.ToArray();
        }
        return Triangles(mesh).Vertices;
    }
}
