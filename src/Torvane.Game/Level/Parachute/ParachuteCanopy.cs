using System.Numerics;
using Torvane.Platform;
using Torvane.Platform.Mathematics;
using Torvane.Platform.Rendering;
using Torvane.Platform.Scene;

namespace Torvane.Game.Level.Parachute;

/// <summary>
/// The canopy: a ram-air wing of nine cells in bright colours, arched over the parachutist on lines of
/// equal length, with an airfoil section (thick rounded nose forward, thin tail) and cells that puff up
/// between their ribs. The object's origin is the harness, so scaling it grows the wing out of the rider.
/// Sizes at scale 1: span about 6.4 m, chord 2.6 m, the wing 4.6 m above the harness.
/// </summary>
public static class ParachuteCanopy
{
    public const int Cells = 9;
    public const float LineLength = 4.6f, Chord = 2.6f, HalfArcDegrees = 44f;

    /// <summary>Chord samples from the nose (0) to the tail (1).</summary>
    private static readonly float[] ChordSamples = [0f, 0.04f, 0.12f, 0.25f, 0.42f, 0.62f, 0.82f, 1f];

    private static readonly Color[] Colours =
    [
        Color.FromHex("#ff3b30"), Color.FromHex("#ffcc00"), Color.FromHex("#ff3b30"), Color.FromHex("#ffffff"),
        Color.FromHex("#1e88ff"), Color.FromHex("#ffffff"), Color.FromHex("#ff3b30"), Color.FromHex("#ffcc00"), Color.FromHex("#ff3b30"),
    ];

    public static SceneObject Build(Engine engine, SceneObject parent, string name = "Canopy")
    {
        var canopy = engine.CreateObject(name, parent);
        var lineMaterial = new Material { Name = "CanopyLine", Color = Color.FromHex("#e8e2d0") };
        var riserMaterial = new Material { Name = "CanopyRiser", Color = Color.FromHex("#2a2d33") };
        for (int c = 0; c < Cells; c++)
        {
            float a0 = Arc(c), a1 = Arc(c + 1);
            var cell = engine.CreateObject("Cell" + (c + 1), canopy);
            var r = cell.AddComponent<MeshRenderer>();
            r.Mesh = CellMesh(a0, a1);
            r.Material = new Material { Name = "CanopyCell" + (c + 1), Color = Colours[c % Colours.Length] };
            r.CastShadows = true;
        }

        // Lines from each rib's lower skin (three rows along the chord) to the risers at the shoulders.
        var leftRiser = new Vector3(-0.2f, 0.35f, 0f);
        var rightRiser = new Vector3(0.2f, 0.35f, 0f);
        int line = 0;
        for (int rib = 0; rib <= Cells; rib++)
        {
            float a = Arc(rib);
            var riser = a < 0f ? leftRiser : rightRiser;
            foreach (float s in new[] { 0.08f, 0.35f, 0.7f })
            {
                var top = Surface(a, s, upper: false, puff: 0f);
                Line(engine, canopy, "Line" + (++line), riser, top, 0.009f, lineMaterial);
            }
        }
        Line(engine, canopy, "RiserL", new Vector3(-0.17f, 0f, 0f), leftRiser, 0.025f, riserMaterial);
        Line(engine, canopy, "RiserR", new Vector3(0.17f, 0f, 0f), rightRiser, 0.025f, riserMaterial);
        return canopy;
    }

    /// <summary>Arc angle of rib <paramref name="rib"/> (0..Cells), degrees from straight up, negative to the left.</summary>
    private static float Arc(int rib) => -HalfArcDegrees + 2f * HalfArcDegrees * rib / Cells;

    /// <summary>A point of the wing: arc angle, chord fraction (0 nose .. 1 tail), upper or lower skin, extra puff.</summary>
    private static Vector3 Surface(float arcDegrees, float s, bool upper, float puff)
    {
        float a = arcDegrees * Rotations.Deg2Rad;
        var radial = new Vector3(MathF.Sin(a), MathF.Cos(a), 0f);
        float t = 0.17f * Chord * 5f * (0.2969f * MathF.Sqrt(s) - 0.126f * s - 0.3516f * s * s + 0.2843f * s * s * s - 0.1036f * s * s * s * s);
        float camber = 0.05f * Chord * MathF.Sin(MathF.PI * MathF.Min(1f, s * 1.3f));
        float h = upper ? camber + t + puff * t : camber - 0.35f * t;
        float z = Chord * (0.42f - s);
        return radial * (LineLength + h) + new Vector3(0f, 0f, z);
    }

    private static Mesh CellMesh(float a0, float a1)
    {
        float am = 0.5f * (a0 + a1);
        var verts = new List<Vector3>();
        var tris = new List<int>();
        void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
        {
            // Both faces, so the cloth shows from above and below.
            int i = verts.Count;
            verts.AddRange([a, b, c, d]);
            tris.AddRange([i, i + 1, i + 2, i, i + 2, i + 3, i, i + 2, i + 1, i, i + 3, i + 2]);
        }
        var cols = new[] { (a0, 0f), (am, 0.22f), (a1, 0f) };
        for (int k = 0; k < ChordSamples.Length - 1; k++)
        {
            float s0 = ChordSamples[k], s1 = ChordSamples[k + 1];
            for (int q = 0; q < cols.Length - 1; q++)
            {
                var (ca, pa) = cols[q];
                var (cb, pb) = cols[q + 1];
                Quad(Surface(ca, s0, true, pa), Surface(cb, s0, true, pb), Surface(cb, s1, true, pb), Surface(ca, s1, true, pa));
                Quad(Surface(ca, s0, false, 0f), Surface(ca, s1, false, 0f), Surface(cb, s1, false, 0f), Surface(cb, s0, false, 0f));
            }
            // The ribs close the cell's sides.
            foreach (float rib in new[] { a0, a1 })
                Quad(Surface(rib, s0, true, 0f), Surface(rib, s1, true, 0f), Surface(rib, s1, false, 0f), Surface(rib, s0, false, 0f));
        }
        return Mesh.FromData(verts.ToArray(), tris.ToArray());
    }

    private static void Line(Engine engine, SceneObject parent, string name, Vector3 from, Vector3 to, float radius, Material material)
    {
        var d = to - from;
        float length = d.Length();
        var o = engine.CreateObject(name, parent);
        o.Transform.LocalPosition = (from + to) * 0.5f;
        o.Transform.LocalRotation = Rotations.FromToRotation(Vector3.UnitY, d / length);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = Mesh.Cylinder(radius, length, 4);
        r.Material = material;
        r.CastShadows = false;
    }
}
