/*
 * Turns a course into the JSON of a container port on open water, with the water's surface at
 * Ground. Supports stands piers under the deck, and Scenery puts a quay, crane, ship or shed at
 * places beside the course, then buoys closer in. Cranes and ships are placed by prefab name, so
 * Prefabs must define the same names. Quays and sheds vary in size and are therefore built in
 * place from parts.
 */
using System.Text.Json.Nodes;

namespace Torvane.Tools.CourseBuilder;

/// <summary>A container port: concrete piers over the water, stacks of boxes, cranes, sheds and ships.</summary>
public sealed class Harbour : Theme
{
    public override bool Water => true;

    public override string Name => "harbour";

    public override void Materials(JsonObject m, Look look)
    {
        Common(m, look);
        // A look without a surface of its own falls back to asphalt.
        m["road"] = Mat(look.Deck, look.Surface ?? "asphalt", 0.22, 0.22);
        m["ramp"] = Mat(look.Accent, "arrows", 0.3, -0.3);
        m["pipe"] = new JsonObject { ["base"] = "ramp" };
        m["landing"] = Mat(look.Trim, "stripes", 0.2, 0.2);
        m["beam"] = Mat("#c8642a", "plate", 0.6, 0.6);
        m["edge"] = Mat(look.Accent, "hazard", 1.2, 1.2);
        m["body"] = Mat("#9a9c98", "concrete", 0.2, 0.2);
        m["beamBody"] = Mat("#b9552a", "metal", 0.5, 0.5);
        m["pier"] = Mat("#8e918d", "concrete", 1, 4);
        // look.Ground is a colour here, not the height that the theme's own Ground gives.
        m["water"] = Mat(look.Ground ?? "#5a8798", "water");
        m["quay"] = Mat("#a7a59c", "concrete", 8, 8);
        m["crane"] = Mat(look.Trim, "metal", 1, 8);
        m["craneDark"] = Mat("#3a3f45", "metal", 1, 4);
        m["shed"] = Mat("#8fa3ad", "plate", 6, 2);
        m["shedRoof"] = Mat("#6b7780", "metal", 8, 4);
        m["hull"] = Mat("#2f3e52", "plate", 10, 2);
        m["hullRed"] = Mat("#8c2f28", "plate", 10, 1);
        m["deckhouse"] = Mat("#eceae4", "tiles", 3, 2);
        m["padBase"] = Mat("#56606a", "plate", 6, 1);
        m["buoy"] = Mat("#e24a2c", null, 1, 1, 0.2);
        m["lamp"] = Mat("#fff2c0", null, 1, 1, 0.9);
    }

    public override IEnumerable<JsonObject> Supports(Course course, Dice dice)
    {
        var t = course.Track;
        int n = 0;
        // Only samples on the deck count, so no piers stand in the gaps of jumps.
        foreach (var s in Along(t, 22))
        {
            // Piers stop 0.9 m below the centre line so that their heads stay under the riding
            // surface.
            double top = s.At.Y - 0.9;
            if (top - Ground < 1) continue;
            var r = V.RightOf(s.Yaw);
            double off = Math.Max(0, s.Width / 2 - 1.2);
            // Decks wider than 3.4 m get a pair 1.2 m in from the edges, narrower ones a single
            // central pier. A width of 6 gives offsets of -1.8 and 1.8; here side is a distance in
            // metres, not a sign.
            foreach (double side in off > 0.5 ? new[] { -off, off } : new[] { 0.0 })
            {
                var p = s.At + r * side;
                yield return Obj($"Pier{++n}", p.WithY((top + Ground) / 2), "cylinder", new V(1.3, top - Ground, 1.3), "pier", segments: 10);
            }
        }
    }

    public override IEnumerable<JsonObject> Scenery(Course course, Clearance clear, Dice dice)
    {
        var t = course.Track;
        yield return GroundPlane(t, Ground, "water", 24);
        int n = 0;
        foreach (var (at, yaw, side) in Beside(t, dice, 70, 40, 120))
        {
            // One draw settles the kind: 40% quay, then 20% each for crane, ship and shed. If the
            // place is not clear for that kind it stays empty; no smaller kind is tried.
            double kind = dice.Unit();
            var p = at.WithY(Ground);
            if (kind < 0.4)
            {
                // A quay with container stacks.
                double w = dice.Range(24, 40), d = dice.Range(40, 70);
                // 16 m leaves room over the tallest stack: 2 m of quay plus four boxes of 2.59 m
                // is 12.36 m.
                if (!clear.Clear(p, Math.Max(w, d) / 2, Ground + 16)) continue;
                var quay = new JsonArray { Part("Quay", new V(0, 1, 0), "box", new V(w, 2, d), "quay") };
                // Rows of stacks, each row in a few runs of equal height (one box per run).
                for (double x = -w / 2 + 4; x < w / 2 - 3; x += 6.6)
                {
                    double z = -d / 2 + 3;
                    while (z < d / 2 - 6)
                    {
                        int boxes = dice.Int(2, 7);
                        // The run is cut to end 3 m before the quay's edge. As z is still more
                        // than 6 m from that edge, len exceeds 3 m and the loop moves on each
                        // time.
                        double len = Math.Min(boxes * 2.44, d / 2 - 3 - z);
                        int high = dice.Int(1, 5);
                        // About one run in eight is left out, but z still advances below, which
                        // leaves an open space in the row.
                        if (len > 2 && !dice.Chance(0.12))
                        {
                            // Boxes start at the quay's top, y = 2: three high is 7.77 m tall and
                            // spans 2 to 9.77. The quay slab is already in the array, so names
                            // start at C1.
                            var run = Part($"C{quay.Count}", new V(x, 2 + 2.59 * high / 2, z + len / 2), "box", new V(6.06, 2.59 * high, len), "x");
                            // Replaces the plain name with a scaled material, so the stripes keep
                            // two repeats per box: three high gives 6.
                            run["material"] = new JsonObject { ["base"] = $"container{dice.Int(0, 4)}", ["textureScale"] = Json.Pair(1, 2 * high) };
                            quay.Add(run);
                        }
                        z += len + dice.Range(0.3, 1.5);
                    }
                }
                yield return new JsonObject { ["name"] = $"Quay{++n}", ["position"] = Json.Vec(p), ["rotation"] = Json.Vec(0, Json.Round(yaw + dice.Range(-8, 8)), 0), ["children"] = quay };
            }
            else if (kind < 0.6)
            {
                if (!clear.Clear(p, 26, Ground + 60)) continue;
                // The boom runs along the prefab's z axis, so the quarter turn lays it across the
                // track instead of along it.
                yield return Placed($"Crane{++n}", "GantryCrane", p, yaw + 90 + dice.Range(-10, 10));
            }
            else if (kind < 0.8)
            {
                if (!clear.Clear(p, 40, Ground + 22)) continue;
                yield return Placed($"Ship{++n}", "Ship", p, yaw + dice.Range(-20, 20));
            }
            else
            {
                if (!clear.Clear(p, 34, Ground + 18)) continue;
                double len = dice.Range(40, 70);
                // The base is 8 m longer than the shed, giving a 4 m apron at each end. The two
                // roof panels tilt in opposite directions, meet over the middle and reach just
                // past the walls at x = -12 and 12.
                yield return new JsonObject
                {
                    ["name"] = $"Shed{++n}",
                    ["position"] = Json.Vec(p),
                    ["rotation"] = Json.Vec(0, Json.Round(yaw), 0),
                    ["children"] = new JsonArray(
                        Part("Base", new V(0, 1, 0), "box", new V(30, 2, len + 8), "quay"),
                        Part("Walls", new V(0, 8, 0), "box", new V(24, 12, len), "shed"),
                        Tilted("RoofL", new V(-6, 15.2, 0), new V(0, 0, 14), "box", new V(12.6, 0.5, len + 1), "shedRoof"),
                        Tilted("RoofR", new V(6, 15.2, 0), new V(0, 0, -14), "box", new V(12.6, 0.5, len + 1), "shedRoof")),
                };
            }
        }
        // Buoys along the water, lamps on tall masts far off.
        foreach (var (at, _, _) in Beside(t, dice, 55, 16, 30))
        {
            if (!clear.Clear(at.WithY(Ground), 1, Ground + 2, 8)) continue;
            // Centred only 0.4 m up with a height of 1.6, so the lowest 0.4 m is under water.
            yield return Obj($"Buoy{++n}", at.WithY(Ground + 0.4), "sphere", new V(1.4, 1.6, 1.4), "buoy", segments: 10);
        }
    }

    public override JsonObject Prefabs(Look look)
    {
        // The origin is on the ground between the legs: each is 44 m tall and centred at 22, so
        // its foot is at 0. The boom covers z from -21 to 49, with the light near its far end.
        var crane = new JsonObject
        {
            ["children"] = new JsonArray(
                Part("LegA", new V(-10, 22, -7), "box", new V(1.6, 44, 1.6), "crane"),
                Part("LegB", new V(10, 22, -7), "box", new V(1.6, 44, 1.6), "crane"),
                Part("LegC", new V(-10, 22, 7), "box", new V(1.6, 44, 1.6), "crane"),
                Part("LegD", new V(10, 22, 7), "box", new V(1.6, 44, 1.6), "crane"),
                Part("Portal", new V(0, 44, 0), "box", new V(22, 3, 16), "crane"),
                Part("Boom", new V(0, 46.5, 14), "box", new V(3, 2.2, 70), "crane"),
                Part("Cab", new V(0, 43, 24), "box", new V(3.5, 3, 4), "craneDark"),
                Part("Machinery", new V(0, 48.5, -4), "box", new V(10, 4, 10), "craneDark"),
                Part("Light", new V(0, 49.5, 48), "sphere", new V(0.9, 0.9, 0.9), "lamp", false)),
        };
        // The origin is at the water's surface, with the hull reaching 1.5 m below it. The red
        // band is 0.2 m larger than the hull both ways, so their sides never coincide and flicker.
        var ship = new JsonObject
        {
            ["children"] = new JsonArray(
                Part("Hull", new V(0, 3, 0), "box", new V(22, 9, 110), "hull"),
                Part("Waterline", new V(0, -0.6, 0), "box", new V(22.2, 1.8, 110.2), "hullRed"),
                Part("Bow", new V(0, 3, 58), "cylinder", new V(22, 9, 14), "hull"),
                Part("House", new V(0, 12, -42), "box", new V(18, 9, 12), "deckhouse"),
                Part("Bridge", new V(0, 18, -40), "box", new V(22, 3, 6), "deckhouse"),
                Part("Funnel", new V(0, 21, -46), "cylinder", new V(4, 8, 4), "hullRed"),
                Part("Stack1", new V(-5, 9.8, 0), "box", new V(6.06, 2.59, 30), "container0"),
                Part("Stack2", new V(2, 9.8, 10), "box", new V(6.06, 2.59, 28), "container1"),
                Part("Stack3", new V(-2, 12.4, -8), "box", new V(6.06, 2.59, 20), "container3")),
        };
        // These keys are the names Scenery passes to Placed, so change both together.
        return new JsonObject { ["GantryCrane"] = crane, ["Ship"] = ship };
    }
}
