using System.Numerics;

namespace Torvane.Platform.Rendering;

/// <summary>
/// Triangles of a mesh, ready for a GPU: per corner a position, a normal and texture coordinates
/// (8 floats, in that order), three corners a triangle, no sharing. Fronts follow the engine's
/// convention: seen from the front a triangle's corners run clockwise, that is cross(b - a, c - a)
/// points out of the front.
/// </summary>
public sealed class MeshGeometry
{
    /// <summary>Floats per corner in <see cref="Data"/>: position (3), normal (3), texture coordinates
    /// (2).</summary>
    public const int FloatsPerVertex = 8;

    private MeshGeometry(float[] data, int vertexCount, Vector3 min, Vector3 max)
    {
        Data = data;
        VertexCount = vertexCount;
        BoundsMin = min;
        BoundsMax = max;
    }

    /// <summary>Interleaved position (3), normal (3), texture coordinates (2) per corner.</summary>
    public float[] Data { get; }

    /// <summary>Corners in <see cref="Data"/>, three per triangle.</summary>
    public int VertexCount { get; }

    /// <summary>Triangles in <see cref="Data"/>.</summary>
    public int TriangleCount => VertexCount / 3;

    /// <summary>Smallest corner of the box around every position.</summary>
    public Vector3 BoundsMin { get; }
    /// <summary>Largest corner of the box around every position.</summary>
    public Vector3 BoundsMax { get; }

    /// <summary>Position of corner <paramref name="corner"/> (0-based), in the mesh's space.</summary>
    /// <exception cref="IndexOutOfRangeException"><paramref name="corner"/> is not below
    /// <see cref="VertexCount"/>.</exception>
    public Vector3 Position(int corner) => new(Data[corner * 8], Data[corner * 8 + 1], Data[corner * 8 + 2]);
    /// <summary>Unit normal of corner <paramref name="corner"/>, pointing out of the front.</summary>
    /// <exception cref="IndexOutOfRangeException"><paramref name="corner"/> is not below
    /// <see cref="VertexCount"/>.</exception>
    public Vector3 Normal(int corner) => new(Data[corner * 8 + 3], Data[corner * 8 + 4], Data[corner * 8 + 5]);
    /// <summary>Texture coordinates of corner <paramref name="corner"/>.</summary>
    /// <exception cref="IndexOutOfRangeException"><paramref name="corner"/> is not below
    /// <see cref="VertexCount"/>.</exception>
    public Vector2 Uv(int corner) => new(Data[corner * 8 + 6], Data[corner * 8 + 7]);

    /// <summary>
    /// Which geometry draws <paramref name="mesh"/>, and the scale the draw applies to it. Boxes,
    /// wedges, cylinders, spheres and planes share one unit-sized geometry per segment count, scaled
    /// to <see cref="Mesh.Size"/> when drawn; capsules and tori keep their proportions, so they are built
    /// at their size; data meshes are their own.
    /// </summary>
    public static GeometryKey KeyOf(Mesh mesh, out Vector3 drawScale)
    {
        int seg = Math.Clamp(mesh.Segments, 3, 128);
        switch (mesh.Shape)
        {
            case MeshShape.Box:
            case MeshShape.Wedge:
            case MeshShape.Plane:
                drawScale = SafeSize(mesh.Size, mesh.Shape == MeshShape.Plane);
                return new GeometryKey(mesh.Shape, 0, Vector3.One, 0f, null);
            case MeshShape.Cylinder:
            case MeshShape.Sphere:
                drawScale = SafeSize(mesh.Size, false);
                return new GeometryKey(mesh.Shape, seg, Vector3.One, 0f, null);
            case MeshShape.Torus:
            {
                // A torus keeps the tube-to-ring ratio; the ring's size is a scale.
                float r = MathF.Max(mesh.Size.X, mesh.Size.Z) * 0.5f;
                float tube = r > 0f ? Math.Clamp(mesh.Size.Y * 0.5f / r, 0.01f, 1f) : 0.25f;
                float s = MathF.Max(r * 2f, 1e-4f);
                drawScale = new Vector3(mesh.Size.X > 0f ? mesh.Size.X : s, s, mesh.Size.Z > 0f ? mesh.Size.Z : s);
                return new GeometryKey(MeshShape.Torus, seg, Vector3.One, MathF.Round(tube, 3), null);
            }
            case MeshShape.Capsule:
                drawScale = Vector3.One;
                return new GeometryKey(MeshShape.Capsule, seg, SafeSize(mesh.Size, false), 0f, null);
            default:
                drawScale = Vector3.One;
                return new GeometryKey(MeshShape.Custom, 0, Vector3.One, 0f, mesh);
        }
    }

    private static Vector3 SafeSize(Vector3 s, bool flat) =>
        new(MathF.Max(s.X, 1e-4f), flat ? 1f : MathF.Max(s.Y, 1e-4f), MathF.Max(s.Z, 1e-4f));

    /// <summary>Builds the geometry a key stands for.</summary>
    public static MeshGeometry Build(in GeometryKey key)
    {
        var b = new Builder();
        switch (key.Shape)
        {
            case MeshShape.Box: BuildBox(b); break;
            case MeshShape.Wedge: BuildWedge(b); break;
            case MeshShape.Plane: BuildPlane(b); break;
            case MeshShape.Cylinder: BuildCylinder(b, key.Segments); break;
            case MeshShape.Sphere: BuildSphere(b, key.Segments); break;
            case MeshShape.Capsule: BuildCapsule(b, key.Size, key.Segments); break;
            case MeshShape.Torus: BuildTorus(b, key.Segments, key.Tube); break;
            default: BuildData(b, key.Data!); break;
        }
        return b.Finish();
    }

    /// <summary>Builds the geometry of <paramref name="mesh"/> at its own size (drawn scale applied).</summary>
    public static MeshGeometry Build(Mesh mesh)
    {
        var key = KeyOf(mesh, out var scale);
        var g = Build(key);
        if (scale == Vector3.One) return g;
        var data = (float[])g.Data.Clone();
        var inv = new Vector3(1f / scale.X, 1f / scale.Y, 1f / scale.Z);
        for (int i = 0; i < g.VertexCount; i++)
        {
            int o = i * 8;
            data[o] *= scale.X; data[o + 1] *= scale.Y; data[o + 2] *= scale.Z;
            var n = Vector3.Normalize(new Vector3(data[o + 3], data[o + 4], data[o + 5]) * inv);
            data[o + 3] = n.X; data[o + 4] = n.Y; data[o + 5] = n.Z;
        }
        return new MeshGeometry(data, g.VertexCount, g.BoundsMin * scale, g.BoundsMax * scale);
    }

    // ---- Shapes (unit sized unless said) ---------------------------------------------------------------

    private static void BuildBox(Builder b)
    {
        const float h = 0.5f;
        b.Face(new Vector3(0, h, 0), Vector3.UnitY, Vector3.UnitX * h, Vector3.UnitZ * h);
        b.Face(new Vector3(0, -h, 0), -Vector3.UnitY, Vector3.UnitX * h, -Vector3.UnitZ * h);
        b.Face(new Vector3(0, 0, -h), -Vector3.UnitZ, Vector3.UnitX * h, Vector3.UnitY * h);
        b.Face(new Vector3(0, 0, h), Vector3.UnitZ, -Vector3.UnitX * h, Vector3.UnitY * h);
        b.Face(new Vector3(h, 0, 0), Vector3.UnitX, Vector3.UnitZ * h, Vector3.UnitY * h);
        b.Face(new Vector3(-h, 0, 0), -Vector3.UnitX, -Vector3.UnitZ * h, Vector3.UnitY * h);
    }

    private static void BuildPlane(Builder b) =>
        b.Face(Vector3.Zero, Vector3.UnitY, Vector3.UnitX * 0.5f, Vector3.UnitZ * 0.5f);

    private static void BuildWedge(Builder b)
    {
        const float h = 0.5f;
        // Bottom, the tall end at +Z, the slope from the low front edge to the top back edge, two sides.
        b.Face(new Vector3(0, -h, 0), -Vector3.UnitY, Vector3.UnitX * h, -Vector3.UnitZ * h);
        b.Face(new Vector3(0, 0, h), Vector3.UnitZ, -Vector3.UnitX * h, Vector3.UnitY * h);
        var slopeNormal = Vector3.Normalize(new Vector3(0, 1, -1));
        b.Quad(new Vector3(-h, -h, -h), new Vector3(-h, h, h), new Vector3(h, h, h), new Vector3(h, -h, -h), slopeNormal,
            new Vector2(0, 1), new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1));
        b.Triangle(new Vector3(h, -h, -h), new Vector3(h, h, h), new Vector3(h, -h, h), Vector3.UnitX,
            new Vector2(1, 1), new Vector2(0, 0), new Vector2(0, 1));
        b.Triangle(new Vector3(-h, -h, -h), new Vector3(-h, -h, h), new Vector3(-h, h, h), -Vector3.UnitX,
            new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0));
    }

    private static void BuildCylinder(Builder b, int seg)
    {
        const float r = 0.5f, h = 0.5f;
        for (int i = 0; i < seg; i++)
        {
            float a0 = i * MathF.Tau / seg, a1 = (i + 1) * MathF.Tau / seg;
            var d0 = new Vector3(MathF.Sin(a0), 0, MathF.Cos(a0));
            var d1 = new Vector3(MathF.Sin(a1), 0, MathF.Cos(a1));
            float u0 = (float)i / seg, u1 = (float)(i + 1) / seg;
            b.Quad(d0 * r + new Vector3(0, -h, 0), d0 * r + new Vector3(0, h, 0), d1 * r + new Vector3(0, h, 0), d1 * r + new Vector3(0, -h, 0),
                d0, d1, new Vector2(u0, 1), new Vector2(u0, 0), new Vector2(u1, 0), new Vector2(u1, 1));
            var top = new Vector3(0, h, 0);
            var bottom = new Vector3(0, -h, 0);
            b.Triangle(top, top + d1 * r, top + d0 * r, Vector3.UnitY, Cap(Vector3.Zero), Cap(d1), Cap(d0));
            b.Triangle(bottom, bottom + d0 * r, bottom + d1 * r, -Vector3.UnitY, Cap(Vector3.Zero), Cap(d0), Cap(d1));
        }

        static Vector2 Cap(Vector3 d) => new(0.5f + d.X * 0.5f, 0.5f - d.Z * 0.5f);
    }

    private static void BuildSphere(Builder b, int seg)
    {
        int rings = Math.Max(2, seg / 2);
        for (int ring = 0; ring < rings; ring++)
        {
            float t0 = MathF.PI * ring / rings, t1 = MathF.PI * (ring + 1) / rings;
            for (int i = 0; i < seg; i++)
            {
                float a0 = MathF.Tau * i / seg, a1 = MathF.Tau * (i + 1) / seg;
                var p00 = SpherePoint(t0, a0); var p01 = SpherePoint(t0, a1);
                var p10 = SpherePoint(t1, a0); var p11 = SpherePoint(t1, a1);
                var uv00 = new Vector2((float)i / seg, (float)ring / rings);
                var uv01 = new Vector2((float)(i + 1) / seg, (float)ring / rings);
                var uv10 = new Vector2((float)i / seg, (float)(ring + 1) / rings);
                var uv11 = new Vector2((float)(i + 1) / seg, (float)(ring + 1) / rings);
                if (ring > 0) b.SmoothTriangle(p00 * 0.5f, p01 * 0.5f, p10 * 0.5f, p00, p01, p10, uv00, uv01, uv10);
                if (ring < rings - 1) b.SmoothTriangle(p01 * 0.5f, p11 * 0.5f, p10 * 0.5f, p01, p11, p10, uv01, uv11, uv10);
            }
        }
    }

    private static Vector3 SpherePoint(float theta, float phi) =>
        new(MathF.Sin(theta) * MathF.Sin(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Cos(phi));

    private static void BuildCapsule(Builder b, Vector3 size, int seg)
    {
        float r = MathF.Min(size.X, size.Z) * 0.5f;
        float half = MathF.Max(0f, size.Y * 0.5f - r);
        int rings = Math.Max(2, seg / 2 & ~1);
        // Rings from the top pole to the bottom one: the top half shifted up, the bottom half down,
        // and the equator twice, once for each half, with the straight side between.
        var rows = new List<(Vector3 Center, float Theta)>();
        for (int k = 0; k <= rings; k++)
        {
            float theta = MathF.PI * k / rings;
            if (k <= rings / 2) rows.Add((new Vector3(0, half, 0), theta));
            if (k >= rings / 2) rows.Add((new Vector3(0, -half, 0), theta));
        }
        float total = size.Y;
        for (int row = 0; row < rows.Count - 1; row++)
        {
            var (c0, t0) = rows[row];
            var (c1, t1) = rows[row + 1];
            for (int i = 0; i < seg; i++)
            {
                float a0 = MathF.Tau * i / seg, a1 = MathF.Tau * (i + 1) / seg;
                var n00 = SpherePoint(t0, a0); var n01 = SpherePoint(t0, a1);
                var n10 = SpherePoint(t1, a0); var n11 = SpherePoint(t1, a1);
                var p00 = c0 + n00 * r; var p01 = c0 + n01 * r; var p10 = c1 + n10 * r; var p11 = c1 + n11 * r;
                Vector2 Uv(Vector3 p, float u) => new(u, 0.5f - p.Y / MathF.Max(total, 1e-4f));
                float u0 = (float)i / seg, u1 = (float)(i + 1) / seg;
                if (row > 0) b.SmoothTriangle(p00, p01, p10, n00, n01, n10, Uv(p00, u0), Uv(p01, u1), Uv(p10, u0));
                if (row < rows.Count - 2) b.SmoothTriangle(p01, p11, p10, n01, n11, n10, Uv(p01, u1), Uv(p11, u1), Uv(p10, u0));
            }
        }
    }

    private static void BuildTorus(Builder b, int seg, float tube)
    {
        // Outer radius 0.5; the tube's radius is the given share of it.
        float r = 0.5f * tube;
        float major = 0.5f - r;
        int sides = Math.Max(6, seg / 2);
        for (int i = 0; i < seg; i++)
        {
            float a0 = MathF.Tau * i / seg, a1 = MathF.Tau * (i + 1) / seg;
            var d0 = new Vector3(MathF.Sin(a0), 0, MathF.Cos(a0));
            var d1 = new Vector3(MathF.Sin(a1), 0, MathF.Cos(a1));
            for (int j = 0; j < sides; j++)
            {
                float b0 = MathF.Tau * j / sides, b1 = MathF.Tau * (j + 1) / sides;
                var n00 = d0 * MathF.Cos(b0) + Vector3.UnitY * MathF.Sin(b0);
                var n01 = d0 * MathF.Cos(b1) + Vector3.UnitY * MathF.Sin(b1);
                var n10 = d1 * MathF.Cos(b0) + Vector3.UnitY * MathF.Sin(b0);
                var n11 = d1 * MathF.Cos(b1) + Vector3.UnitY * MathF.Sin(b1);
                var p00 = d0 * major + n00 * r; var p01 = d0 * major + n01 * r;
                var p10 = d1 * major + n10 * r; var p11 = d1 * major + n11 * r;
                var uv00 = new Vector2((float)i / seg, (float)j / sides); var uv01 = new Vector2((float)i / seg, (float)(j + 1) / sides);
                var uv10 = new Vector2((float)(i + 1) / seg, (float)j / sides); var uv11 = new Vector2((float)(i + 1) / seg, (float)(j + 1) / sides);
                b.SmoothTriangle(p00, p10, p11, n00, n10, n11, uv00, uv10, uv11);
                b.SmoothTriangle(p00, p11, p01, n00, n11, n01, uv00, uv11, uv01);
            }
        }
    }

    /// <summary>Corners a dynamic data mesh is drawn with: every triangle of its indices, three corners each.</summary>
    public static int DynamicCorners(Mesh mesh) => (mesh.Indices?.Length ?? 0) / 3 * 3;

    /// <summary>
    /// Writes the corners of a dynamic data mesh into <paramref name="data"/> (at least
    /// <see cref="DynamicCorners"/> × <see cref="FloatsPerVertex"/> floats) without allocating. Unlike
    /// <see cref="Build(Mesh)"/> it keeps every triangle, so the count never changes: a triangle with no
    /// area (or an index out of range) is written as three equal corners, which draw nothing. The bounds
    /// cover the triangles with area; with none they are both zero.
    /// </summary>
    /// <exception cref="ArgumentException"><paramref name="data"/> is too small for the mesh's
    /// corners.</exception>
    public static void WriteDynamic(Mesh mesh, float[] data, out Vector3 min, out Vector3 max)
    {
        var v = mesh.Vertices ?? Array.Empty<Vector3>();
        var idx = mesh.Indices ?? Array.Empty<int>();
        var uvs = mesh.Uvs != null && mesh.Uvs.Length == v.Length ? mesh.Uvs : null;
        int corners = DynamicCorners(mesh);
        if (data.Length < corners * FloatsPerVertex) throw new ArgumentException("The corner buffer is too small for the mesh.", nameof(data));
        min = new Vector3(float.MaxValue);
        max = new Vector3(float.MinValue);
        int o = 0;
        for (int t = 0; t < corners; t += 3)
        {
            int ia = idx[t], ib = idx[t + 1], ic = idx[t + 2];
            bool valid = (uint)ia < (uint)v.Length && (uint)ib < (uint)v.Length && (uint)ic < (uint)v.Length;
            var a = valid ? v[ia] : Vector3.Zero;
            var bb = valid ? v[ib] : a;
            var c = valid ? v[ic] : a;
            var n = Vector3.Cross(bb - a, c - a);
            if (n.LengthSquared() < 1e-20f)
            {
                bb = c = a;
                n = Vector3.UnitY;
            }
            else
            {
                n = Vector3.Normalize(n);
                min = Vector3.Min(min, Vector3.Min(a, Vector3.Min(bb, c)));
                max = Vector3.Max(max, Vector3.Max(a, Vector3.Max(bb, c)));
            }
            var ua = uvs != null && valid ? uvs[ia] : Vector2.Zero;
            var ub = uvs != null && valid ? uvs[ib] : ua;
            var uc = uvs != null && valid ? uvs[ic] : ua;
            Put(data, ref o, a, n, ua);
            Put(data, ref o, bb, n, ub);
            Put(data, ref o, c, n, uc);
        }
        if (min.X > max.X) min = max = Vector3.Zero;

        static void Put(float[] d, ref int o, Vector3 p, Vector3 n, Vector2 uv)
        {
            d[o] = p.X; d[o + 1] = p.Y; d[o + 2] = p.Z;
            d[o + 3] = n.X; d[o + 4] = n.Y; d[o + 5] = n.Z;
            d[o + 6] = uv.X; d[o + 7] = uv.Y;
            o += FloatsPerVertex;
        }
    }

    private static void BuildData(Builder b, Mesh mesh)
    {
        var v = mesh.Vertices ?? Array.Empty<Vector3>();
        var idx = mesh.Indices ?? Array.Empty<int>();
        var uvs = mesh.Uvs != null && mesh.Uvs.Length == v.Length ? mesh.Uvs : null;
        for (int t = 0; t + 2 < idx.Length; t += 3)
        {
            int ia = idx[t], ib = idx[t + 1], ic = idx[t + 2];
            if ((uint)ia >= (uint)v.Length || (uint)ib >= (uint)v.Length || (uint)ic >= (uint)v.Length) continue;
            var a = v[ia]; var bb = v[ib]; var c = v[ic];
            var n = Vector3.Cross(bb - a, c - a);
            if (n.LengthSquared() < 1e-20f) continue;
            n = Vector3.Normalize(n);
            Vector2 ua, ub, uc;
            if (uvs != null) { ua = uvs[ia]; ub = uvs[ib]; uc = uvs[ic]; }
            else { ua = Project(a, n); ub = Project(bb, n); uc = Project(c, n); }
            b.Raw(a, bb, c, n, n, n, ua, ub, uc);
        }

        static Vector2 Project(Vector3 p, Vector3 n)
        {
            var an = Vector3.Abs(n);
            if (an.Y >= an.X && an.Y >= an.Z) return new Vector2(p.X, -p.Z);
            if (an.X >= an.Z) return new Vector2(p.Z, -p.Y);
            return new Vector2(p.X, -p.Y);
        }
    }

    /// <summary>Collects corners; every triangle is turned to face its given normal.</summary>
    private sealed class Builder
    {
        private readonly List<float> _data = new();
        private Vector3 _min = new(float.MaxValue), _max = new(float.MinValue);

        /// <summary>A rectangle at <paramref name="center"/> facing <paramref name="normal"/>; <paramref name="right"/> and
        /// <paramref name="up"/> are half its sides as seen from the front (texture u runs right, v up).</summary>
        public void Face(Vector3 center, Vector3 normal, Vector3 right, Vector3 up) =>
            Quad(center - right - up, center - right + up, center + right + up, center + right - up, normal,
                new Vector2(0, 1), new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1));

        public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 n, Vector2 ua, Vector2 ub, Vector2 uc, Vector2 ud)
        {
            Triangle(a, b, c, n, ua, ub, uc);
            Triangle(a, c, d, n, ua, uc, ud);
        }

        /// <summary>A quad whose left edge (a, b) has normal <paramref name="n0"/> and right edge (c, d) <paramref name="n1"/>.</summary>
        public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 n0, Vector3 n1, Vector2 ua, Vector2 ub, Vector2 uc, Vector2 ud)
        {
            SmoothTriangle(a, b, c, n0, n0, n1, ua, ub, uc);
            SmoothTriangle(a, c, d, n0, n1, n1, ua, uc, ud);
        }

        public void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector3 n, Vector2 ua, Vector2 ub, Vector2 uc) =>
            SmoothTriangle(a, b, c, n, n, n, ua, ub, uc);

        public void SmoothTriangle(Vector3 a, Vector3 b, Vector3 c, Vector3 na, Vector3 nb, Vector3 nc, Vector2 ua, Vector2 ub, Vector2 uc)
        {
            var face = Vector3.Cross(b - a, c - a);
            if (face.LengthSquared() < 1e-20f) return;
            if (Vector3.Dot(face, na + nb + nc) < 0f)
            {
                (b, c) = (c, b);
                (nb, nc) = (nc, nb);
                (ub, uc) = (uc, ub);
            }
            Raw(a, b, c, Vector3.Normalize(na), Vector3.Normalize(nb), Vector3.Normalize(nc), ua, ub, uc);
        }

        public void Raw(Vector3 a, Vector3 b, Vector3 c, Vector3 na, Vector3 nb, Vector3 nc, Vector2 ua, Vector2 ub, Vector2 uc)
        {
            Corner(a, na, ua);
            Corner(b, nb, ub);
            Corner(c, nc, uc);
        }

        private void Corner(Vector3 p, Vector3 n, Vector2 uv)
        {
            _data.Add(p.X); _data.Add(p.Y); _data.Add(p.Z);
            _data.Add(n.X); _data.Add(n.Y); _data.Add(n.Z);
            _data.Add(uv.X); _data.Add(uv.Y);
            _min = Vector3.Min(_min, p);
            _max = Vector3.Max(_max, p);
        }

        public MeshGeometry Finish()
        {
            int count = _data.Count / FloatsPerVertex;
            if (count == 0) return new MeshGeometry(Array.Empty<float>(), 0, Vector3.Zero, Vector3.Zero);
            return new MeshGeometry(_data.ToArray(), count, _min, _max);
        }
    }
}

/// <summary>Identifies one built geometry: a shape and what of its size and detail shapes it.</summary>
public readonly record struct GeometryKey(MeshShape Shape, int Segments, Vector3 Size, float Tube, Mesh? Data);
