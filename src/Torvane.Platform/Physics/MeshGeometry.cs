using System.Numerics;
using Torvane.Platform.Rendering;

namespace Torvane.Platform.Physics;

/// <summary>
/// The triangles of a <see cref="Mesh"/> for collision, in the mesh's own frame (metres). Each
/// triangle (a, b, c) faces the side of (b − a) × (c − a); the primitive shapes face outward.
/// </summary>
public static class MeshGeometry
{
    /// <summary>Vertices and triangle indices (three per triangle) of <paramref name="mesh"/>.</summary>
    /// <exception cref="ArgumentException">A data mesh has no vertices, a count of indices that is not a
    /// multiple of three, or an index outside its vertices.</exception>
    public static (Vector3[] Vertices, int[] Indices) Triangles(Mesh mesh)
    {
        var v = new List<Vector3>();
        var t = new List<int>();
        var s = mesh.Size;
        int n = Math.Max(3, mesh.Segments);
        switch (mesh.Shape)
        {
            case MeshShape.Box:
                Box(v, t, s);
                break;
            case MeshShape.Wedge:
                Wedge(v, t, s);
                break;
            case MeshShape.Cylinder:
                Revolve(v, t, n, [new Vector2(s.X / 2f, -s.Y / 2f), new Vector2(s.X / 2f, s.Y / 2f)], s.Z / s.X, capBottom: -s.Y / 2f, capTop: s.Y / 2f);
                break;
            case MeshShape.Sphere:
                Revolve(v, t, n, Arc(s.X / 2f, s.Y / 2f, 0f, -MathF.PI / 2f, MathF.PI / 2f, n / 2), s.Z / s.X, capBottom: -s.Y / 2f, capTop: s.Y / 2f);
                break;
            case MeshShape.Capsule:
            {
                float r = s.X / 2f;
                float half = MathF.Max(0f, s.Y / 2f - r);
                var profile = new List<Vector2>();
                profile.AddRange(Arc(r, r, -half, -MathF.PI / 2f, 0f, Math.Max(2, n / 4)));
                profile.AddRange(Arc(r, r, half, 0f, MathF.PI / 2f, Math.Max(2, n / 4)));
                Revolve(v, t, n, profile.ToArray(), s.Z / s.X, capBottom: -s.Y / 2f, capTop: s.Y / 2f);
                break;
            }
            case MeshShape.Torus:
                Torus(v, t, s, mesh.TubeFraction, n);
                break;
            case MeshShape.Plane:
                v.AddRange([new(-s.X / 2f, 0f, -s.Z / 2f), new(-s.X / 2f, 0f, s.Z / 2f), new(s.X / 2f, 0f, s.Z / 2f), new(s.X / 2f, 0f, -s.Z / 2f)]);
                t.AddRange([0, 1, 2, 0, 2, 3]);
                return (v.ToArray(), t.ToArray());
            case MeshShape.Custom:
                if (mesh.Vertices == null || mesh.Indices == null || mesh.Indices.Length % 3 != 0)
                    throw new ArgumentException("A custom mesh needs vertices and a multiple of three indices.", nameof(mesh));
                foreach (int i in mesh.Indices)
                {
                    if (i < 0 || i >= mesh.Vertices.Length) throw new ArgumentException($"A custom mesh's index {i} is outside its {mesh.Vertices.Length} vertices.", nameof(mesh));
                }
                return ((Vector3[])mesh.Vertices.Clone(), (int[])mesh.Indices.Clone());
        }
        if (mesh.Shape != MeshShape.Torus) FaceOutward(v, t);
        return (v.ToArray(), t.ToArray());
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

    private static void Box(List<Vector3> v, List<int> t, Vector3 s)
    {
        var h = s / 2f;
        for (int i = 0; i < 8; i++) v.Add(new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y, (i & 4) == 0 ? -h.Z : h.Z));
        int[] quads = [0, 1, 3, 2, 4, 6, 7, 5, 0, 4, 5, 1, 2, 3, 7, 6, 0, 2, 6, 4, 1, 5, 7, 3];
        for (int q = 0; q < quads.Length; q += 4) Quad(t, quads[q], quads[q + 1], quads[q + 2], quads[q + 3]);
    }

    private static void Wedge(List<Vector3> v, List<int> t, Vector3 s)
    {
        var h = s / 2f;
        // Bottom corners 0..3, the high edge at +Z is 4 (left) and 5 (right).
        v.AddRange([new(-h.X, -h.Y, -h.Z), new(h.X, -h.Y, -h.Z), new(h.X, -h.Y, h.Z), new(-h.X, -h.Y, h.Z), new(-h.X, h.Y, h.Z), new(h.X, h.Y, h.Z)]);
        Quad(t, 0, 1, 2, 3);
        Quad(t, 3, 2, 5, 4);
        Quad(t, 0, 4, 5, 1);
        t.AddRange([0, 3, 4, 1, 5, 2]);
    }

    private static Vector2[] Arc(float rx, float ry, float yOffset, float from, float to, int steps)
    {
        var points = new Vector2[steps + 1];
        for (int i = 0; i <= steps; i++)
        {
            float a = from + (to - from) * i / steps;
            points[i] = new Vector2(rx * MathF.Cos(a), yOffset + ry * MathF.Sin(a));
        }
        return points;
    }

    /// <summary>Turns a profile of (radius, y) points about Y; zero radii collapse into poles, open ends get caps.</summary>
    private static void Revolve(List<Vector3> v, List<int> t, int segments, Vector2[] profile, float zScale, float capBottom, float capTop)
    {
        int rings = profile.Length;
        for (int r = 0; r < rings; r++)
        {
            for (int k = 0; k < segments; k++)
            {
                float a = 2f * MathF.PI * k / segments;
                v.Add(new Vector3(profile[r].X * MathF.Cos(a), profile[r].Y, profile[r].X * MathF.Sin(a) * zScale));
            }
        }
        for (int r = 0; r + 1 < rings; r++)
        {
            for (int k = 0; k < segments; k++)
            {
                int a = r * segments + k, b = r * segments + (k + 1) % segments;
                Quad(t, a, b, b + segments, a + segments);
            }
        }
        int bottom = v.Count;
        v.Add(new Vector3(0f, capBottom, 0f));
        int top = v.Count;
        v.Add(new Vector3(0f, capTop, 0f));
        int last = (rings - 1) * segments;
        for (int k = 0; k < segments; k++)
        {
            t.AddRange([bottom, k, (k + 1) % segments]);
            t.AddRange([top, last + (k + 1) % segments, last + k]);
        }
    }

    private static void Torus(List<Vector3> v, List<int> t, Vector3 s, float tubeFraction, int segments)
    {
        float major = s.X / 2f * (1f - tubeFraction / 2f);
        float minor = s.X / 2f * tubeFraction / 2f;
        int tube = Math.Max(3, segments / 2);
        for (int i = 0; i < segments; i++)
        {
            float a = 2f * MathF.PI * i / segments;
            var centre = new Vector3(major * MathF.Cos(a), 0f, major * MathF.Sin(a));
            var outward = Vector3.Normalize(centre);
            for (int j = 0; j < tube; j++)
            {
                float b = 2f * MathF.PI * j / tube;
                v.Add(centre + outward * (minor * MathF.Cos(b)) + Vector3.UnitY * (minor * MathF.Sin(b)));
            }
        }
        for (int i = 0; i < segments; i++)
        {
            for (int j = 0; j < tube; j++)
            {
                int a = i * tube + j, b = ((i + 1) % segments) * tube + j;
                int c = ((i + 1) % segments) * tube + (j + 1) % tube, d = i * tube + (j + 1) % tube;
                Quad(t, a, d, c, b);
            }
        }
    }

    private static void Quad(List<int> t, int a, int b, int c, int d) => t.AddRange([a, b, c, a, c, d]);

    /// <summary>For a convex primitive: flips every triangle that faces the centre; drops degenerate ones.</summary>
    private static void FaceOutward(List<Vector3> v, List<int> t)
    {
        var centre = Vector3.Zero;
        foreach (var p in v) centre += p;
        centre /= v.Count;
        var kept = new List<int>(t.Count);
        for (int i = 0; i < t.Count; i += 3)
        {
            Vector3 a = v[t[i]], b = v[t[i + 1]], c = v[t[i + 2]];
            var n = Vector3.Cross(b - a, c - a);
            if (n.LengthSquared() < 1e-12f) continue;
            if (Vector3.Dot(n, (a + b + c) / 3f - centre) < 0f) kept.AddRange([t[i], t[i + 2], t[i + 1]]);
            else kept.AddRange([t[i], t[i + 1], t[i + 2]]);
        }
        t.Clear();
        t.AddRange(kept);
    }
}
