using System.Numerics;
using Torvane.Platform.Mathematics;
using Torvane.Platform.Rendering;
using Torvane.Platform.Scene;

namespace Torvane.Game.Bike.Designs;

/// <summary>Assemblies the bike models share: frame, swingarm, engines, lamps, fenders, fairings.</summary>
internal static class BikeParts
{
    public static Material Lens(string name = "HeadLens") => new() { Name = name, Color = Color.FromHex("#fff6d8"), Emission = 0.9f };

    public static Material TailLens() => new() { Name = "TailLens", Color = Color.FromHex("#ff2424"), Emission = 0.35f };

    /// <summary>Twin frame rails from the steering head down and back to the swingarm pivot.</summary>
    public static void Frame(BikeModelContext c, float spread, float radius, Vector3 pivot, float dip = 0.05f)
    {
        var k = c.Kit;
        var head = c.Head + new Vector3(0f, -0.05f, -0.02f);
        var headBottom = c.Head - c.Design.SteerAxis * 0.2f;
        k.Tube(c.Body, "HeadTube", headBottom, c.Head, 0.035f, k.Paint.Frame);
        foreach (float s in new[] { -1f, 1f })
        {
            var mid = new Vector3(s * spread, (head.Y + pivot.Y) / 2f + dip, (head.Z + pivot.Z) / 2f);
            var end = new Vector3(s * spread * 0.9f, pivot.Y, pivot.Z);
            k.Tube(c.Body, "Rail", head, mid, radius, k.Paint.Frame);
            k.Tube(c.Body, "Rail", mid, end, radius, k.Paint.Frame);
            k.Tube(c.Body, "Downtube", headBottom, new Vector3(s * spread * 0.6f, -0.12f, 0.15f), radius * 0.8f, k.Paint.Frame);
            k.Tube(c.Body, "Cradle", new Vector3(s * spread * 0.6f, -0.12f, 0.15f), new Vector3(s * spread * 0.8f, -0.12f, pivot.Z + 0.02f), radius * 0.8f, k.Paint.Frame);
            k.Tube(c.Body, "Cradle", new Vector3(s * spread * 0.8f, -0.12f, pivot.Z + 0.02f), end, radius * 0.8f, k.Paint.Frame);
        }
    }

    /// <summary>A subframe from the pivot area up under the seat to the tail.</summary>
    public static void Subframe(BikeModelContext c, Vector3 from, Vector3 to, float spread, Material material)
    {
        foreach (float s in new[] { -1f, 1f })
        {
            c.Kit.Tube(c.Body, "Subframe", new Vector3(s * spread, from.Y, from.Z), new Vector3(s * spread, to.Y, to.Z), 0.014f, material);
        }
    }

    /// <summary>Two swingarm legs from the pivot to the rear axle, with a shock up to the frame.</summary>
    public static void Swingarm(BikeModelContext c, Vector3 pivot, Material material, float width = 0.11f, bool boxed = true)
    {
        var k = c.Kit;
        var axle = c.RearAxle;
        foreach (float s in new[] { -1f, 1f })
        {
            var a = new Vector3(s * width, pivot.Y, pivot.Z);
            var b = new Vector3(s * width, axle.Y, axle.Z + 0.04f);
            if (boxed)
            {
                var d = b - a;
                k.Place(c.Body, "Swingarm", Mesh.Box(new Vector3(0.035f, 0.07f, d.Length())), material, (a + b) / 2f, BikeKit.Along(Vector3.UnitZ, d));
            }
            else
            {
                k.Tube(c.Body, "Swingarm", a, b, 0.022f, material);
            }
        }
        k.Tube(c.Body, "Pivot", new Vector3(-width - 0.02f, pivot.Y, pivot.Z), new Vector3(width + 0.02f, pivot.Y, pivot.Z), 0.025f, k.Paint.Metal);
        var shockLow = Vector3.Lerp(pivot, axle, 0.35f);
        k.Tube(c.Body, "Shock", shockLow, shockLow + new Vector3(0f, 0.3f, 0.1f), 0.03f, k.Paint.Metal);
        k.Tube(c.Body, "Spring", shockLow + new Vector3(0f, 0.06f, 0.02f), shockLow + new Vector3(0f, 0.24f, 0.08f), 0.042f, k.Paint.Accent);
    }

    /// <summary>Twin shocks from the rear axle up to the seat rail (classic bikes).</summary>
    public static void TwinShocks(BikeModelContext c, float topY, float topZ, float spread, Material spring)
    {
        var k = c.Kit;
        foreach (float s in new[] { -1f, 1f })
        {
            var low = new Vector3(s * spread, c.RearAxle.Y + 0.04f, c.RearAxle.Z + 0.06f);
            var high = new Vector3(s * spread, topY, topZ);
            k.Tube(c.Body, "Shock", low, high, 0.018f, k.Paint.Chrome);
            k.Tube(c.Body, "Spring", Vector3.Lerp(low, high, 0.2f), Vector3.Lerp(low, high, 0.85f), 0.03f, spring);
        }
    }

    public enum EngineKind { Single, ParallelTwin, VTwin, Triple, Four, V4 }

    /// <summary>The crankcase with the cylinders of <paramref name="kind"/> above it, centred at <paramref name="at"/> (the crankcase's middle).</summary>
    public static void Engine(BikeModelContext c, EngineKind kind, Vector3 at, Material block, Material cylinders, float width = 0.3f)
    {
        var k = c.Kit;
        k.Box(c.Body, "Crankcase", new Vector3(width, 0.2f, 0.36f), block, at);
        k.Disc(c.Body, "Cover", 0.085f, width + 0.03f, k.Paint.Metal, at + new Vector3(0f, -0.01f, 0.05f), 16);
        k.Box(c.Body, "Gearbox", new Vector3(width * 0.8f, 0.16f, 0.18f), block, at + new Vector3(0f, 0.02f, -0.2f));
        switch (kind)
        {
            case EngineKind.Single:
                Cylinder(c, at + new Vector3(0f, 0.17f, 0.06f), 12f, 0.13f, 0.2f, cylinders);
                break;
            case EngineKind.ParallelTwin:
                foreach (float s in new[] { -0.07f, 0.07f }) Cylinder(c, at + new Vector3(s, 0.17f, 0.05f), 15f, 0.12f, 0.2f, cylinders);
                break;
            case EngineKind.Triple:
                foreach (float s in new[] { -0.09f, 0f, 0.09f }) Cylinder(c, at + new Vector3(s, 0.17f, 0.06f), 22f, 0.1f, 0.19f, cylinders);
                break;
            case EngineKind.Four:
                foreach (float s in new[] { -0.11f, -0.037f, 0.037f, 0.11f }) Cylinder(c, at + new Vector3(s, 0.16f, 0.06f), 25f, 0.085f, 0.18f, cylinders);
                break;
            case EngineKind.VTwin:
                Cylinder(c, at + new Vector3(0f, 0.2f, 0.12f), 32f, 0.15f, 0.26f, cylinders);
                Cylinder(c, at + new Vector3(0f, 0.2f, -0.08f), -28f, 0.15f, 0.26f, cylinders);
                break;
            case EngineKind.V4:
                foreach (float s in new[] { -0.06f, 0.06f })
                {
                    Cylinder(c, at + new Vector3(s, 0.17f, 0.14f), 45f, 0.1f, 0.2f, cylinders);
                    Cylinder(c, at + new Vector3(s, 0.2f, -0.02f), -25f, 0.1f, 0.2f, cylinders);
                }
                break;
        }
    }

    /// <summary>A finned cylinder tilted forward by <paramref name="tilt"/> degrees.</summary>
    private static void Cylinder(BikeModelContext c, Vector3 at, float tilt, float diameter, float height, Material material)
    {
        var k = c.Kit;
        var axis = Vector3.Normalize(new Vector3(0f, MathF.Cos(tilt * MathF.PI / 180f), MathF.Sin(tilt * MathF.PI / 180f)));
        var rotation = BikeKit.Along(Vector3.UnitY, axis);
        k.Place(c.Body, "Cylinder", Mesh.Cylinder(diameter / 2f, height, 12), material, at, rotation);
        for (int i = 0; i < 3; i++)
        {
            k.Place(c.Body, "Fin", Mesh.Cylinder(diameter / 2f + 0.018f, 0.012f, 12), material, at + axis * (height * (i - 1) * 0.3f), rotation);
        }
        k.Place(c.Body, "CylinderHead", Mesh.Box(new Vector3(diameter * 1.05f, 0.05f, diameter * 1.05f)), k.Paint.Metal, at + axis * (height / 2f + 0.02f), rotation);
    }

    /// <summary>A round headlamp: a shell of <paramref name="shell"/> with the lens facing forward.</summary>
    public static void RoundLamp(BikeModelContext c, SceneObject parent, Vector3 at, float radius, Material shell)
    {
        var k = c.Kit;
        var forward = BikeKit.Along(Vector3.UnitY, Vector3.UnitZ);
        k.Place(parent, "LampShell", Mesh.Cylinder(radius, radius * 1.1f, 16), shell, at, forward);
        k.Place(parent, "LampLens", Mesh.Cylinder(radius * 0.85f, 0.02f, 16), Lens(), at + new Vector3(0f, 0f, radius * 0.56f), forward);
    }

    /// <summary>
    /// Where the brake light sits behind a tail lamp's lens at <paramref name="lens"/>: just inside the
    /// tail, so the lit lamp glows on the wheel and the road and the paint round it keeps its colour.
    /// </summary>
    public static Vector3 BrakeGlow(Vector3 lens) => lens + new Vector3(0f, -0.02f, 0.06f);

    public static void TailLamp(BikeModelContext c, Vector3 at, Vector3 size) =>
        c.Kit.Box(c.Body, "TailLamp", size, TailLens(), at);

    /// <summary>A round lamp facing back: the red lens of <paramref name="radius"/> in a bezel of <paramref name="bezel"/>.</summary>
    public static void RoundTailLamp(BikeModelContext c, Vector3 at, float radius, Material bezel)
    {
        var back = BikeKit.Along(Vector3.UnitY, -Vector3.UnitZ);
        c.Kit.Place(c.Body, "TailBezel", Mesh.Cylinder(radius * 1.25f, 0.04f, 16), bezel, at, back);
        c.Kit.Place(c.Body, "TailLamp", Mesh.Cylinder(radius, 0.02f, 16), TailLens(), at - new Vector3(0f, 0f, 0.022f), back);
    }

    /// <summary>Hand guards round both fists, reaching forward of the bar ends.</summary>
    public static void HandGuards(BikeModelContext c, Material material)
    {
        foreach (var (g, s) in new[] { (c.LeftGrip, -1f), (c.RightGrip, 1f) })
        {
            c.Kit.Slab(c.Steer, "HandGuard", [(g.Z + 0.13f, g.Y + 0.04f), (g.Z + 0.03f, g.Y + 0.1f), (g.Z - 0.03f, g.Y + 0.08f), (g.Z + 0.02f, g.Y - 0.07f), (g.Z + 0.13f, g.Y - 0.05f)],
                0.055f, 0.07f, material, g.X + s * 0.04f);
        }
    }

    /// <summary>
    /// A side panel of <paramref name="outline"/> ((z, y) points) either side of the bike at
    /// <paramref name="x"/>, its top leaning out by <paramref name="lean"/> degrees (number plates, bags).
    /// </summary>
    public static void SidePanels(BikeModelContext c, string name, (float Z, float Y)[] outline, float x, float halfWidth, float lean, Material material)
    {
        float y0 = outline.Average(p => p.Y);
        var mesh = BikeKit.SlabMesh(outline.Select(p => (p.Z, p.Y - y0)).ToArray(), halfWidth, halfWidth);
        foreach (float s in new[] { -1f, 1f })
        {
            c.Kit.Place(c.Body, name, mesh, material, new Vector3(s * x, y0, 0f), Rotations.FromEuler(0f, 0f, s * -lean));
        }
    }

    /// <summary>A mudguard arc over a wheel, from <paramref name="fromDeg"/> to <paramref name="toDeg"/> (0 is straight ahead, 90 on top).</summary>
    public static void Fender(BikeModelContext c, SceneObject parent, Vector3 centre, float radius, float fromDeg, float toDeg, float width, Material material, int pieces = 6)
    {
        var k = c.Kit;
        for (int i = 0; i < pieces; i++)
        {
            float a0 = (fromDeg + (toDeg - fromDeg) * i / pieces) * MathF.PI / 180f;
            float a1 = (fromDeg + (toDeg - fromDeg) * (i + 1) / pieces) * MathF.PI / 180f;
            var p0 = centre + new Vector3(0f, MathF.Sin(a0), MathF.Cos(a0)) * radius;
            var p1 = centre + new Vector3(0f, MathF.Sin(a1), MathF.Cos(a1)) * radius;
            var d = p1 - p0;
            k.Place(parent, "Fender", Mesh.Box(new Vector3(width, 0.012f, d.Length() + 0.01f)), material, (p0 + p1) / 2f, BikeKit.Along(Vector3.UnitZ, d));
        }
    }

    /// <summary>Radiator block in front of the engine.</summary>
    public static void Radiator(BikeModelContext c, Vector3 at, float width, float height)
    {
        var k = c.Kit;
        k.Box(c.Body, "Radiator", new Vector3(width, height, 0.05f), k.Paint.Dark, at, new Vector3(-12f, 0f, 0f));
        k.Box(c.Body, "RadiatorGrille", new Vector3(width * 0.9f, height * 0.85f, 0.01f), k.Paint.Metal, at + new Vector3(0f, 0f, 0.03f), new Vector3(-12f, 0f, 0f));
    }

    /// <summary>Mirrors on stalks from the bar ends.</summary>
    public static void Mirrors(BikeModelContext c, SceneObject parent, float outset, float rise)
    {
        var k = c.Kit;
        foreach (var (grip, s) in new[] { (c.LeftGrip, -1f), (c.RightGrip, 1f) })
        {
            var foot = grip + new Vector3(-s * 0.1f, 0.02f, 0.02f);
            var head = foot + new Vector3(s * outset, rise, 0.03f);
            k.Tube(parent, "MirrorStalk", foot, head, 0.007f, k.Paint.Dark, 6);
            k.Ball(parent, "Mirror", new Vector3(0.11f, 0.06f, 0.025f), k.Paint.Dark, head + new Vector3(0f, 0.02f, 0f));
        }
    }
}
