using System.Text.Json.Nodes;

namespace Torvane.Tools.CourseBuilder;

/// <summary>
/// A cross-section of the riding surface: its centre on the top (<see cref="C"/>), heading, climb and
/// bank in degrees, and width. <see cref="Surface"/> names the material of the stretch that ends here.
/// <see cref="Bottom"/> makes the body below solid down to that height (ramps, landings); NaN keeps it
/// a slab of the ribbon's thickness.
/// </summary>
public sealed record Section(V C, double Yaw, double Pitch, double Bank, double Width, string Surface, double Bottom)
{
    public Frame Frame => Frame.Of(Yaw, Pitch, Bank);
    public V Left => C - Frame.Right * (Width / 2);
    public V RightEdge => C + Frame.Right * (Width / 2);
}

/// <summary>
/// A continuous stretch of riding surface between two breaks (gaps, stairs, container runs): its
/// sections, the look of its body, and the thickness of its slab and of its colliders.
/// </summary>
public sealed class Ribbon
{
    public const double ColliderThickness = 1.0;

    public Ribbon(string name, string body, string edge, double thickness)
    {
        Name = name;
        Body = body;
        Edge = edge;
        Thickness = thickness;
    }

    public string Name { get; }
    public string Body { get; }
    public string Edge { get; }
    public double Thickness { get; }
    public List<Section> Sections { get; } = new();

    /// <summary>Box colliders that follow the surface: one per pair of sections, overlapping a little at inner joints.</summary>
    public IEnumerable<(V Center, Frame Frame, V Size, string Surface)> ColliderPieces()
    {
        const double overlap = 0.08;
        for (int i = 0; i + 1 < Sections.Count; i++)
        {
            var a = Sections[i];
            var b = Sections[i + 1];
            var d = b.C - a.C;
            double len = d.Length;
            if (len < 0.01) continue;
            var f = d / len;
            var up = a.Frame.Up + b.Frame.Up;
            up = (up - f * V.Dot(up, f)).Normalized;
            double back = i == 0 ? 0 : overlap, ahead = i + 2 == Sections.Count ? 0 : overlap;
            double width = (a.Width + b.Width) / 2;
            double t = ColliderThickness;
            var centre = (a.C + b.C) / 2 + f * ((ahead - back) / 2) - up * (t / 2);
            yield return (centre, new Frame(f, up), new V(width, t, len + back + ahead), b.Surface);
        }
    }
}

/// <summary>Triangles in map coordinates, gathered for one mesh object and written relative to its origin.</summary>
public sealed class MeshData
{
    private readonly List<V> _vertices = new();
    private readonly List<int> _indices = new();
    private readonly Dictionary<(long, long, long), int> _index = new();

    public bool IsEmpty => _indices.Count == 0;

    private int Vertex(V p)
    {
        var key = ((long)Math.Round(p.X * 1000), (long)Math.Round(p.Y * 1000), (long)Math.Round(p.Z * 1000));
        if (_index.TryGetValue(key, out int i)) return i;
        _vertices.Add(p);
        _index[key] = _vertices.Count - 1;
        return _vertices.Count - 1;
    }

    /// <summary>A triangle whose front faces <paramref name="outward"/>.</summary>
    public void Triangle(V a, V b, V c, V outward)
    {
        var n = V.Cross(b - a, c - a);
        if (n.Length < 1e-9) return;
        if (V.Dot(n, outward) < 0) (b, c) = (c, b);
        int ia = Vertex(a), ib = Vertex(b), ic = Vertex(c);
        if (ia == ib || ib == ic || ia == ic) return;
        _indices.Add(ia);
        _indices.Add(ib);
        _indices.Add(ic);
    }

    /// <summary>The quad a, b, c, d (in order round its edge) facing <paramref name="outward"/>.</summary>
    public void Quad(V a, V b, V c, V d, V outward)
    {
        Triangle(a, b, c, outward);
        Triangle(a, c, d, outward);
    }

    /// <summary>The mesh as map JSON, its corners relative to <paramref name="origin"/> turned back by <paramref name="yaw"/>.</summary>
    public JsonObject ToJson(V origin, double yaw)
    {
        double cos = Math.Cos(yaw * V.Deg), sin = Math.Sin(yaw * V.Deg);
        var vertices = new JsonArray();
        foreach (var p in _vertices)
        {
            var d = p - origin;
            vertices.Add(Json.Vec(d.X * cos - d.Z * sin, d.Y, d.X * sin + d.Z * cos));
        }
        var indices = new JsonArray();
        foreach (int i in _indices) indices.Add(i);
        return new JsonObject { ["vertices"] = vertices, ["indices"] = indices };
    }
}
