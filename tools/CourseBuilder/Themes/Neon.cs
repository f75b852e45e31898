/*
 * Turns a course into the JSON of a glowing circuit above a night city. Supports hangs thin lit
 * pylons under the longer stretches of deck. Scenery lays the floor, then two independent grids,
 * low lights and tall towers, and last the upright rings beside the track. Most of the effect
 * comes from the emission values in Materials, whose keys the other methods use by name.
 */
using System.Text.Json.Nodes;

namespace Torvane.Tools.CourseBuilder;

/// <summary>A neon circuit hung over a city at night: dark decks with glowing edges, lit towers, a grid of lights far below.</summary>
public sealed class Neon : Theme
{
    public override string Name => "neon";

    public override void Materials(JsonObject m, Look look)
    {
        // Runs first because gatePost, gantry and stairs are replaced below with glowing versions.
        Common(m, look);
        m["road"] = Mat(look.Deck, "plate", 0.25, 0.25);
        m["ramp"] = Mat(look.Accent, "arrows", 0.3, -0.3, 0.8);
        m["pipe"] = new JsonObject { ["base"] = "ramp" };
        m["landing"] = Mat(look.Trim, "stripes", 0.3, 0.3, 0.5);
        m["beam"] = Mat(look.Glow, "metal", 0.5, 0.5, 0.3);
        m["edge"] = Mat(look.Glow, null, 1, 1, 1);
        m["body"] = Mat("#23262e", "metal", 0.3, 0.3);
        m["beamBody"] = Mat("#1c1f26", "metal", 0.5, 0.5);
        m["gatePost"] = Mat(look.Glow, null, 1, 1, 0.9);
        m["gantry"] = Mat(look.Accent, "hazard", 1, 6, 0.5);
        m["stairs"] = Mat("#3a3f4a", "plate", 0.5, 0.5, 0.1);
        m["cityFloor"] = Mat("#141822", "tiles", 1, 1, 0.25);
        m["lights"] = Mat("#ffb84a", "tiles", 2, 3, 1);
        m["lightsBlue"] = Mat("#5ac8ff", "tiles", 2, 3, 1);
        m["towerA"] = Mat("#56628a", "tiles", 5, 18, 0.3);
        m["towerB"] = Mat("#3e4a6a", "tiles", 7, 26, 0.25);
        m["towerC"] = Mat("#5a4a72", "tiles", 4, 14, 0.3);
        m["pylon"] = Mat(look.Accent, null, 1, 1, 0.8);
        m["holo"] = Mat(look.Glow, null, 1, 1, 0.9);
        m["beacon"] = Mat("#ff3b30", null, 1, 1, 1);
        m["padBase"] = Mat("#2a2f3a", "plate", 6, 1, 0.1);
    }

    private static readonly string[] Towers = ["towerA", "towerB", "towerC"];

    public override IEnumerable<JsonObject> Supports(Course course, Dice dice)
    {
        int n = 0;
        foreach (var (centre, yaw, length, width, under) in Footprints(course.Track, 40))
        {
            double h = under - Ground;
            // Besides low decks, pieces shorter than 8 m are skipped, so short steps and tight
            // bends do not sprout a pylon each.
            if (h < 2 || length < 8) continue;
            yield return Obj($"Pylon{++n}", centre.WithY(Ground + h / 2), "box", new V(0.7, h, 0.7), "pylon", yaw, shadows: false);
        }
    }

    public override IEnumerable<JsonObject> Scenery(Course course, Clearance clear, Dice dice)
    {
        var t = course.Track;
        yield return GroundPlane(t, Ground, "cityFloor", 40);
        var (min, max) = Bounds(t);
        double high = t.HighestDeck;
        int n = 0;
        // City lights far below: rows of glowing blocks.
        for (double x = min.X - 380; x <= max.X + 380; x += 75)
        {
            for (double z = min.Z - 380; z <= max.Z + 380; z += 75)
            {
                // Drawn before anything else, so an empty cell uses up a single draw.
                if (dice.Chance(0.35)) continue;
                var p = new V(x + dice.Range(-15, 15), Ground, z + dice.Range(-15, 15));
                double h = dice.Range(4, 30);
                // The arguments are evaluated left to right: width, depth, then colour. Swapping
                // them changes the layout for the same dice.
                yield return Obj($"Lights{++n}", p.WithY(Ground + h / 2), "box", new V(dice.Range(6, 18), h, dice.Range(6, 18)), dice.Chance(0.7) ? "lights" : "lightsBlue", shadows: false);
            }
        }
        // Towers that rise to the track's height around it.
        for (double x = min.X - 300; x <= max.X + 300; x += 80)
        {
            for (double z = min.Z - 300; z <= max.Z + 300; z += 80)
            {
                // With jitter, neighbouring centres stay at least 80 - 40 = 40 m apart on one
                // axis. The largest tower is 32 by 38.4 m and is not turned, so towers do not run
                // into each other.
                var p = new V(x + dice.Range(-20, 20), Ground, z + dice.Range(-20, 20));
                double w = dice.Range(18, 32);
                // With the highest deck 100 m up, towers are 50 to 130 m tall, so some end below
                // the track and others rise past it.
                double top = (high - Ground) * dice.Range(0.5, 1.3);
                // The chance comes first, so clearance is tested only for the 70% that survive it.
                if (dice.Chance(0.3) || !clear.Clear(p, w * 0.75, Ground + top, 22)) continue;
                double d = w * dice.Range(0.8, 1.2);
                yield return Obj($"Tower{++n}", p.WithY(Ground + top / 2), "box", new V(w, top, d), Towers[dice.Int(0, 3)]);
                // A tower gets either a glowing cap or a red beacon; the cap is 2 m thick and
                // centred 1 m up, so it rests on the roof.
                if (dice.Chance(0.5)) yield return Obj($"Crown{++n}", p.WithY(Ground + top + 1), "box", new V(w * 0.7, 2, d * 0.7), "holo", shadows: false);
                else yield return Obj($"Beacon{++n}", p.WithY(Ground + top + 1.5), "sphere", new V(1.6, 1.6, 1.6), "beacon", shadows: false);
            }
        }
        // Glowing rings beside the track.
        foreach (var (at, yaw, _) in Beside(t, dice, 160, 40, 90))
        {
            double r = dice.Range(12, 24);
            // The place keeps the track's own height, so the ring hangs level with the deck and
            // its top is at.Y + r.
            if (!clear.Clear(at, r, at.Y + r, 14)) continue;
            // The pitch of 90 degrees stands the flat torus upright, and the yaw follows the
            // track. For r = 20 the ring is 40 m across and 2.4 m thick.
            yield return Tilted($"Halo{++n}", at, new V(90, Json.Round(yaw), 0), "torus", new V(r * 2, r * 0.12, r * 2), "holo", false);
        }
    }
}
