using System.Text.Json.Nodes;

namespace Torvane.Tools.CourseBuilder;

/// <summary>
/// A kind of place a course runs through: its materials (by the names the track uses), what holds the
/// track up, and the scenery around it. Scenery has no colliders and keeps clear of the course, so a
/// rider never meets it and a fall always ends in a fall zone.
/// </summary>
public abstract class Theme
{
    public abstract string Name { get; }

    /// <summary>Height of the ground (water, streets, canyon floor) in map metres.</summary>
    public virtual double Ground => 0;

    /// <summary>The ground is open water: fall zones that reach it lie at its surface and splash.</summary>
    public virtual bool Water => false;

    public abstract void Materials(JsonObject m, Look look);

    public virtual JsonObject Prefabs(Look look) => new();

    public abstract IEnumerable<JsonObject> Scenery(Course course, Clearance clear, Dice dice);

    public abstract IEnumerable<JsonObject> Supports(Course course, Dice dice);

    /// <summary>
    /// What the skydive's pad stands on, in the landing area's frame (the pad's top at 0): from
    /// <paramref name="top"/> (the pad's underside) down to <paramref name="ground"/>. Only to look at.
    /// </summary>
    public virtual IEnumerable<JsonObject> Plinth(Look look, double radius, double top, double ground)
    {
        double h = top - ground;
        yield return Obj("Plinth", new V(0, ground + h / 2, 0), "cylinder", new V(2 * radius + 4, h, 2 * radius + 4), "padBase", segments: 24);
    }

    // ---- Helpers --------------------------------------------------------------------------------------

    protected static JsonObject Mat(string color, string? texture = null, double u = 1, double v = 1, double emission = 0)
    {
        var o = new JsonObject { ["color"] = color };
        if (texture != null)
        {
            o["texture"] = texture;
            if (u != 1 || v != 1) o["textureScale"] = Json.Pair(u, v);
        }
        if (emission > 0) o["emission"] = Json.Num(emission);
        return o;
    }

    /// <summary>A material whose texture is centred across the deck (the deck's centre line is at u = 0.5).</summary>
    protected static JsonObject Centred(JsonObject material)
    {
        material["textureOffset"] = Json.Pair(0.5, 0);
        return material;
    }

    protected static JsonObject Obj(string name, V pos, string shape, V size, string material, double yaw = 0, bool shadows = true, int segments = 0)
    {
        var o = new JsonObject { ["name"] = name, ["position"] = Json.Vec(pos) };
        if (Math.Abs(yaw) > 1e-6) o["rotation"] = Json.Vec(0, Json.Round(yaw), 0);
        o["mesh"] = Json.Shape(shape, size, segments);
        o["material"] = material;
        if (!shadows) o["castShadows"] = false;
        return o;
    }

    protected static JsonObject Tilted(string name, V pos, V euler, string shape, V size, string material, bool shadows = true)
    {
        var o = new JsonObject { ["name"] = name, ["position"] = Json.Vec(pos), ["rotation"] = Json.Vec(euler), ["mesh"] = Json.Shape(shape, size), ["material"] = material };
        if (!shadows) o["castShadows"] = false;
        return o;
    }

    protected static JsonObject Placed(string name, string prefab, V pos, double yaw = 0, double scale = 1)
    {
        var o = new JsonObject { ["name"] = name, ["prefab"] = prefab, ["position"] = Json.Vec(pos) };
        if (Math.Abs(yaw) > 1e-6) o["rotation"] = Json.Vec(0, Json.Round(yaw), 0);
        if (Math.Abs(scale - 1) > 1e-6) o["scale"] = Json.Num(scale);
        return o;
    }

    protected static JsonObject Part(string name, V pos, string shape, V size, string material, bool shadows = true) =>
        Obj(name, pos, shape, size, material, 0, shadows);

    /// <summary>Gates, pads, containers and other materials every theme shares, in the look's colours.</summary>
    protected static void Common(JsonObject m, Look look)
    {
        m["gatePost"] = Mat("#eef0f2", "metal", 1, 4);
        m["gateBanner"] = Mat(look.Accent, "stripes", 6, 1, 0.35);
        m["startBanner"] = Mat("#ffffff", "finish", 8, 1, 0.2);
        m["finishBanner"] = Mat("#ffffff", "finish", 8, 1, 0.35);
        m["launchBanner"] = Mat(look.Accent, "checker", 2, 2, 0.4);
        m["pad"] = Mat("#f2f2f2", "finish", 3, 3, 0.15);
        m["marker"] = Mat("#ff3b30", null, 1, 1, 0.9);
        m["container0"] = Mat("#b23a2c", "stripes", 1, 2);
        m["container1"] = Mat("#2d5f9e", "stripes", 1, 2);
        m["container2"] = Mat("#3c8a4c", "stripes", 1, 2);
        m["container3"] = Mat("#d9a21b", "stripes", 1, 2);
        m["gantry"] = Mat(look.Accent, "hazard", 1, 6);
        m["stairs"] = Mat(look.Deck, "concrete", 0.5, 0.5);
    }

    /// <summary>Points of the course's centre line on the deck, every <paramref name="every"/> metres.</summary>
    protected static IEnumerable<Sample> Along(Track t, double every, bool deckOnly = true)
    {
        double next = 0;
        foreach (var s in t.Samples)
        {
            if (deckOnly && !s.OnDeck) continue;
            if (s.Distance < next) continue;
            next = s.Distance + every;
            yield return s;
        }
    }

    /// <summary>
    /// Stretches of deck to stand supports under: straight pieces of the ribbons up to
    /// <paramref name="maxLength"/> long, with their heading, width and the height of their underside;
    /// and the container runs and stairs.
    /// </summary>
    protected static IEnumerable<(V Centre, double Yaw, double Length, double Width, double Under)> Footprints(Track t, double maxLength)
    {
        foreach (var r in t.Ribbons)
        {
            var s = r.Sections;
            int i0 = 0;
            for (int i = 1; i < s.Count; i++)
            {
                double run = (s[i].C - s[i0].C).Flat;
                bool bend = Math.Abs(Turned(s[i].Yaw, s[i0].Yaw)) > 10;
                if (run < maxLength && !bend && i + 1 < s.Count) continue;
                if (run > 0.5)
                {
                    double under = double.MaxValue, width = 0;
                    for (int k = i0; k <= i; k++)
                    {
                        var x = s[k];
                        double low = double.IsNaN(x.Bottom) ? x.C.Y - x.Width / 2 * Math.Abs(Math.Sin(x.Bank * V.Deg)) - r.Thickness : x.Bottom;
                        under = Math.Min(under, low);
                        width = Math.Max(width, x.Width);
                    }
                    var d = s[i].C - s[i0].C;
                    yield return ((s[i].C + s[i0].C) / 2, Math.Atan2(d.X, d.Z) / V.Deg, run, width, under - 0.05);
                }
                i0 = i;
            }
        }
        foreach (var b in t.Blocks.Where(b => b.Name.StartsWith("Container", StringComparison.Ordinal) || b.Name.StartsWith("Step", StringComparison.Ordinal)))
        {
            var e = b.Frame.Euler();
            yield return (b.Center, e.Y, b.Size.Z, b.Size.X, b.Center.Y - b.Size.Y / 2 - 0.05);
        }
    }

    protected static double Turned(double a, double b)
    {
        double d = (a - b) % 360;
        if (d > 180) d -= 360;
        if (d < -180) d += 360;
        return d;
    }

    /// <summary>The course's horizontal bounds.</summary>
    protected static (V Min, V Max) Bounds(Track t)
    {
        double minX = t.Samples.Min(s => s.At.X), maxX = t.Samples.Max(s => s.At.X);
        double minZ = t.Samples.Min(s => s.At.Z), maxZ = t.Samples.Max(s => s.At.Z);
        return (new V(minX, 0, minZ), new V(maxX, 0, maxZ));
    }

    /// <summary>Places beside the course, every <paramref name="every"/> metres, alternating sides, <paramref name="min"/>..<paramref name="max"/> metres off the centre line.</summary>
    protected static IEnumerable<(V At, double Yaw, double Side)> Beside(Track t, Dice dice, double every, double min, double max)
    {
        int i = 0;
        foreach (var s in Along(t, every, deckOnly: false))
        {
            double side = (i++ % 2 == 0 ? 1 : -1) * (dice.Chance(0.25) ? -1 : 1);
            double off = dice.Range(min, max) + s.Width / 2;
            yield return (s.At + V.RightOf(s.Yaw) * (side * off), s.Yaw, side);
        }
    }

    /// <summary>A ground plane under the whole course, with a little to spare; its texture repeats every <paramref name="repeat"/> metres.</summary>
    protected static JsonObject GroundPlane(Track t, double y, string material, double repeat, double margin = 1400)
    {
        var (min, max) = Bounds(t);
        var centre = (min + max) / 2;
        double sx = max.X - min.X + 2 * margin, sz = max.Z - min.Z + 2 * margin;
        var o = Obj("Ground", centre.WithY(y), "plane", new V(sx, 0, sz), material, shadows: false);
        o["material"] = new JsonObject { ["base"] = material, ["textureScale"] = Json.Pair(sx / repeat, sz / repeat) };
        return o;
    }
}
