using System.Numerics;
using Torvane.Platform;
using Torvane.Platform.Mathematics;
using Torvane.Platform.Rendering;
using Torvane.Platform.Scene;

namespace Torvane.Game.Bike.Designs;

/// <summary>The paint of one bike.</summary>
public sealed class BikePaint
{
    public required Material Paint { get; init; }
    public required Material Accent { get; init; }
    public required Material Frame { get; init; }
    public required Material Seat { get; init; }
    public required Material Rim { get; init; }
    public Material Chrome { get; } = new() { Name = "Chrome", Color = Color.FromHex("#c9ced6") };
    public Material Metal { get; } = new() { Name = "Metal", Color = Color.FromHex("#7d828a") };
    public Material Dark { get; } = new() { Name = "Dark", Color = Color.FromHex("#1e2024") };
    public Material Rubber { get; } = new() { Name = "Tyre", Color = Color.FromHex("#141414") };
    public Material Glass { get; } = new() { Name = "Screen", Color = Color.FromHex("#5d6f80") };

    public static BikePaint Of(string paint, string accent, string frame, string seat, string rim) => new()
    {
        Paint = new Material { Name = "Paint", Color = Color.FromHex(paint) },
        Accent = new Material { Name = "Accent", Color = Color.FromHex(accent) },
        Frame = new Material { Name = "Frame", Color = Color.FromHex(frame) },
        Seat = new Material { Name = "Seat", Color = Color.FromHex(seat) },
        Rim = new Material { Name = "Rim", Color = Color.FromHex(rim) },
    };
}

/// <summary>How a wheel is made between its hub and its tyre.</summary>
public enum WheelStyle
{
    /// <summary>Wire spokes laced to a thin rim.</summary>
    Spoked,
    /// <summary>Cast wheel with three wide spokes.</summary>
    ThreeSpoke,
    /// <summary>Cast wheel with five spokes.</summary>
    FiveSpoke,
    /// <summary>Cast wheel with ten thin spokes in pairs.</summary>
    TenSpoke,
}

/// <summary>
/// Places a bike's meshes. Every point is given in the bike's frame (metres; X right, Y up, Z forward,
/// origin between the wheels at axle height): a bike is built at the world origin without rotation, so
/// the bike's frame is the world frame while it is built and parts are placed by world position
/// whatever object they hang under.
/// </summary>
public sealed class BikeKit(Engine engine, BikePaint paint)
{
    public Engine Engine { get; } = engine;

    public BikePaint Paint { get; } = paint;

    /// <summary>A part with <paramref name="mesh"/> centred at <paramref name="at"/>, turned by Euler degrees.</summary>
    public SceneObject Part(SceneObject parent, string name, Mesh mesh, Material material, Vector3 at, Vector3 euler = default)
    {
        return Place(parent, name, mesh, material, at, euler == default ? Quaternion.Identity : Rotations.FromEuler(euler));
    }

    public SceneObject Place(SceneObject parent, string name, Mesh mesh, Material material, Vector3 at, Quaternion rotation)
    {
        var o = Engine.CreateObject(name, parent);
        o.Transform.SetPositionAndRotation(at, rotation);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        return o;
    }

    public SceneObject Box(SceneObject parent, string name, Vector3 size, Material material, Vector3 at, Vector3 euler = default) =>
        Part(parent, name, Mesh.Box(size), material, at, euler);

    /// <summary>An ellipsoid with the given diameters.</summary>
    public SceneObject Ball(SceneObject parent, string name, Vector3 diameters, Material material, Vector3 at, Vector3 euler = default, int segments = 14) =>
        Part(parent, name, new Mesh { Shape = MeshShape.Sphere, Size = diameters, Segments = segments }, material, at, euler);

    /// <summary>A round bar from <paramref name="a"/> to <paramref name="b"/>.</summary>
    public SceneObject Tube(SceneObject parent, string name, Vector3 a, Vector3 b, float radius, Material material, int segments = 10)
    {
        float length = Vector3.Distance(a, b);
        return Place(parent, name, Mesh.Cylinder(radius, MathF.Max(length, 1e-3f), segments), material, (a + b) / 2f, Along(Vector3.UnitY, b - a));
    }

    /// <summary>A capsule from <paramref name="a"/> to <paramref name="b"/> (rounded ends beyond them by the radius).</summary>
    public SceneObject Pill(SceneObject parent, string name, Vector3 a, Vector3 b, float radius, Material material)
    {
        float length = Vector3.Distance(a, b) + 2f * radius;
        return Place(parent, name, Mesh.Capsule(radius, length), material, (a + b) / 2f, Along(Vector3.UnitY, b - a));
    }

    /// <summary>A disc of <paramref name="radius"/> and <paramref name="thickness"/> turned to face along X (a wheel's side).</summary>
    public SceneObject Disc(SceneObject parent, string name, float radius, float thickness, Material material, Vector3 at, int segments = 20) =>
        Place(parent, name, Mesh.Cylinder(radius, thickness, segments), material, at, Along(Vector3.UnitY, Vector3.UnitX));

    /// <summary>
    /// A side panel: the convex outline <paramref name="profile"/> given as (z, y) points, extruded across
    /// X. It is <paramref name="bottomHalfWidth"/> either side of <paramref name="x"/> at the outline's
    /// lowest point and <paramref name="topHalfWidth"/> at its highest, tapering in between.
    /// </summary>
    public SceneObject Slab(SceneObject parent, string name, (float Z, float Y)[] profile, float bottomHalfWidth, float topHalfWidth, Material material, float x = 0f)
    {
        var mesh = SlabMesh(profile, bottomHalfWidth, topHalfWidth);
        return Place(parent, name, mesh, material, new Vector3(x, 0f, 0f), Quaternion.Identity);
    }

    /// <summary>The rotation that turns <paramref name="from"/> onto the direction <paramref name="to"/>.</summary>
    public static Quaternion Along(Vector3 from, Vector3 to)
    {
        var f = Vector3.Normalize(from);
        var t = to.LengthSquared() > 1e-12f ? Vector3.Normalize(to) : f;
        float dot = Math.Clamp(Vector3.Dot(f, t), -1f, 1f);
        if (dot > 0.99999f) return Quaternion.Identity;
        if (dot < -0.99999f)
        {
            var side = MathF.Abs(f.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY;
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(Vector3.Cross(f, side)), MathF.PI);
        }
        var axis = Vector3.Normalize(Vector3.Cross(f, t));
        return Quaternion.CreateFromAxisAngle(axis, MathF.Acos(dot));
    }

    /// <summary>The prism of <see cref="Slab"/>, its triangles turned outward.</summary>
    public static Mesh SlabMesh((float Z, float Y)[] profile, float bottomHalfWidth, float topHalfWidth)
    {
        if (profile.Length < 3) throw new ArgumentException("A side panel needs at least three outline points.", nameof(profile));
        int n = profile.Length;
        float minY = profile.Min(p => p.Y), maxY = profile.Max(p => p.Y);
        float HalfWidth(float y) => maxY - minY < 1e-6f ? bottomHalfWidth : bottomHalfWidth + (topHalfWidth - bottomHalfWidth) * (y - minY) / (maxY - minY);
        var v = new Vector3[n * 2];
        for (int i = 0; i < n; i++)
        {
            var (z, y) = profile[i];
            float w = HalfWidth(y);
            v[i] = new Vector3(-w, y, z);
            v[n + i] = new Vector3(w, y, z);
        }
        var centre = Vector3.Zero;
        foreach (var p in v) centre += p;
        centre /= v.Length;
        var indices = new List<int>(n * 12);
        void Triangle(int a, int b, int c)
        {
            var normal = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
            var outward = (v[a] + v[b] + v[c]) / 3f - centre;
            if (Vector3.Dot(normal, outward) < 0f) (b, c) = (c, b);
            indices.Add(a);
            indices.Add(b);
            indices.Add(c);
        }
        for (int i = 1; i < n - 1; i++)
        {
            Triangle(0, i, i + 1);
            Triangle(n, n + i, n + i + 1);
        }
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            Triangle(i, j, n + j);
            Triangle(i, n + j, n + i);
        }
        return Mesh.FromData(v, indices.ToArray());
    }

    // ---- Assemblies -------------------------------------------------------------------------------

    /// <summary>
    /// Dresses a wheel object (centred at <paramref name="centre"/>, spinning about X) with a tyre of outer
    /// radius <paramref name="radius"/>, a rim and the hub's spokes or cast arms, and a brake disc.
    /// <paramref name="width"/> stretches the tyre across the wheel (1 is a round section; a fat rear tyre
    /// is wider than it is tall).
    /// </summary>
    public void Wheel(SceneObject wheel, Vector3 centre, float radius, float tyre, WheelStyle style, bool knobby = false, bool twinDiscs = false, float width = 1f)
    {
        var turned = Along(Vector3.UnitY, Vector3.UnitX);
        var tread = Place(wheel, "Tyre", Mesh.Torus(radius, tyre, 28), Paint.Rubber, centre, turned);
        if (width != 1f) tread.Transform.LocalScale = new Vector3(1f, width, 1f);
        if (knobby)
        {
            for (int i = 0; i < 18; i++)
            {
                float a = i * MathF.Tau / 18f;
                var at = centre + new Vector3(0f, MathF.Sin(a), MathF.Cos(a)) * (radius - radius * tyre * 0.6f);
                Part(wheel, "Knob", Mesh.Box(new Vector3(radius * tyre * 1.7f * width, 0.035f, 0.035f)), Paint.Rubber, at, new Vector3(-a * Rotations.Rad2Deg, 0f, 0f));
            }
        }
        float rimRadius = radius - radius * tyre * 1.7f;
        Place(wheel, "Rim", Mesh.Torus(rimRadius, 0.09f, 28), Paint.Rim, centre, turned);
        Disc(wheel, "Hub", 0.045f, 0.12f, Paint.Metal, centre, 12);
        float discX = 0.07f;
        Disc(wheel, "BrakeDisc", rimRadius * 0.62f, 0.008f, Paint.Chrome, centre + new Vector3(-discX, 0f, 0f), 20);
        if (twinDiscs) Disc(wheel, "BrakeDisc", rimRadius * 0.62f, 0.008f, Paint.Chrome, centre + new Vector3(discX, 0f, 0f), 20);
        switch (style)
        {
            case WheelStyle.Spoked:
                for (int i = 0; i < 16; i++)
                {
                    float a = i * MathF.Tau / 16f;
                    float side = i % 2 == 0 ? 0.045f : -0.045f;
                    var rim = centre + new Vector3(0f, MathF.Sin(a), MathF.Cos(a)) * rimRadius;
                    Tube(wheel, "Spoke", centre + new Vector3(side, 0f, 0f), rim, 0.004f, Paint.Chrome, 4);
                }
                break;
            default:
                int arms = style switch { WheelStyle.ThreeSpoke => 3, WheelStyle.FiveSpoke => 5, _ => 10 };
                float armWidth = style switch { WheelStyle.ThreeSpoke => 0.07f, WheelStyle.FiveSpoke => 0.045f, _ => 0.02f };
                for (int i = 0; i < arms; i++)
                {
                    float a = i * MathF.Tau / arms + (style == WheelStyle.TenSpoke && i % 2 == 1 ? -0.5f : 0f);
                    var dir = new Vector3(0f, MathF.Sin(a), MathF.Cos(a));
                    Place(wheel, "Arm", Mesh.Box(new Vector3(0.03f, rimRadius, armWidth)), Paint.Rim, centre + dir * rimRadius * 0.5f, Along(Vector3.UnitY, dir));
                }
                break;
        }
    }

    /// <summary>Two fork legs under the steering head, from the top clamp along the steering axis to the axle.</summary>
    public void Fork(SceneObject steer, Vector3 head, Vector3 axle, float spread, float tubeRadius, Material upper, Material lower, bool upsideDown = false)
    {
        var down = axle - head;
        foreach (float s in new[] { -1f, 1f })
        {
            var x = new Vector3(s * spread, 0f, 0f);
            var top = head + x + Vector3.Normalize(down) * 0.02f;
            var mid = head + x + down * 0.55f;
            var bottom = axle + x;
            Tube(steer, "ForkTube", top, mid, upsideDown ? tubeRadius * 1.35f : tubeRadius, upsideDown ? lower : upper);
            Tube(steer, "ForkSlider", mid, bottom, upsideDown ? tubeRadius : tubeRadius * 1.35f, upsideDown ? upper : lower);
        }
        Box(steer, "TopClamp", new Vector3(spread * 2f + 0.08f, 0.035f, 0.08f), Paint.Metal, head, Vector3.Zero);
        Box(steer, "LowerClamp", new Vector3(spread * 2f + 0.08f, 0.035f, 0.07f), Paint.Metal, head + down * 0.16f, Vector3.Zero);
    }

    /// <summary>A handlebar through both grips with rubber ends, and risers down to the top clamp.</summary>
    public void Handlebar(SceneObject steer, Vector3 leftGrip, Vector3 rightGrip, Vector3 clamp, bool clipOns = false)
    {
        var grip = new Vector3(0.06f, 0f, 0f);
        if (clipOns)
        {
            foreach (var (g, s) in new[] { (leftGrip, -1f), (rightGrip, 1f) })
            {
                var inner = new Vector3(clamp.X + s * 0.1f, clamp.Y - 0.03f, clamp.Z);
                Tube(steer, "ClipOn", inner, g - s * grip, 0.015f, Paint.Metal);
                Tube(steer, "Grip", g - s * grip, g + s * grip, 0.02f, Paint.Dark);
            }
            return;
        }
        Tube(steer, "Bar", leftGrip + grip, rightGrip - grip, 0.014f, Paint.Chrome);
        Tube(steer, "Grip", leftGrip - grip, leftGrip + grip, 0.02f, Paint.Dark);
        Tube(steer, "Grip", rightGrip - grip, rightGrip + grip, 0.02f, Paint.Dark);
        var middle = (leftGrip + rightGrip) / 2f;
        Tube(steer, "Riser", clamp + new Vector3(-0.05f, 0f, 0f), middle + new Vector3(-0.05f, 0f, 0f), 0.014f, Paint.Metal);
        Tube(steer, "Riser", clamp + new Vector3(0.05f, 0f, 0f), middle + new Vector3(0.05f, 0f, 0f), 0.014f, Paint.Metal);
    }

    /// <summary>An exhaust pipe through <paramref name="path"/> ending in a silencer; the flame point is the silencer's end.</summary>
    public Vector3 Exhaust(SceneObject body, Vector3[] path, float pipeRadius, float silencerLength, float silencerRadius, Material silencer, Material pipe)
    {
        for (int i = 0; i + 1 < path.Length; i++) Tube(body, "Header", path[i], path[i + 1], pipeRadius, pipe, 8);
        var end = path[^1];
        var dir = Vector3.Normalize(path[^1] - path[^2]);
        var tip = end + dir * silencerLength;
        Pill(body, "Silencer", end, tip, silencerRadius, silencer);
        Place(body, "Tip", Mesh.Cylinder(silencerRadius * 0.55f, 0.04f, 10), Paint.Dark, tip + dir * silencerRadius * 0.8f, Along(Vector3.UnitY, dir));
        return tip + dir * (silencerRadius + 0.02f);
    }
}
