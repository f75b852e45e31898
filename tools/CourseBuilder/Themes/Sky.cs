/*
 * Dresses a laid course as decks in the sky: Materials fills a table of named materials, and
 * Supports and Scenery yield map objects that point into it by key, so a key renamed on one side
 * must be renamed on the other. Track's surfaces and bodies, such as "ramp" and "beamBody", use
 * such keys too. The two iterators read the track's geometry, so it must be laid first, and they
 * run only as the caller enumerates them. Scenery draws from the passed dice in sequence, so
 * adding or moving a draw changes what follows it.
 */
using System.Text.Json.Nodes;

namespace Torvane.Tools.CourseBuilder;

/// <summary>A track high in the sky: white decks floating over a sea of clouds, floating islands and airships around.</summary>
public sealed class Sky : Theme
{
    public override string Name => "sky";

    public override void Materials(JsonObject m, Look look)
    {
        // The match is exact and case-sensitive; any other sky gets the day colours.
        bool night = look.Sky == "Night";
        // Runs first, because assigning a key replaces its entry: what follows overrides shared
        // materials of the same name.
        Common(m, look);
        m["road"] = Mat(look.Deck, "plate", 0.25, 0.25);
        m["ramp"] = Mat(look.Accent, "arrows", 0.3, -0.3, 0.25);
        // Track faces kickers steeper than 22° with "pipe" and the others with "ramp"; naming
        // "ramp" as the base avoids repeating its settings.
        m["pipe"] = new JsonObject { ["base"] = "ramp" };
        m["landing"] = Mat(look.Trim, "stripes", 0.25, 0.25, 0.1);
        m["beam"] = Mat("#dfe6ee", "metal", 0.5, 0.5);
        m["edge"] = Mat(look.Glow, "stripes", 2, 2, night ? 0.9 : 0.5);
        m["body"] = Mat(night ? "#4a5568" : "#c8d0da", "metal", 0.3, 0.3);
        m["beamBody"] = Mat("#8a96a6", "metal", 0.5, 0.5);
        m["sea"] = Mat(night ? "#0e1a2e" : "#2e5a86", "water");
        m["cloud"] = Mat(night ? "#4a5878" : "#ffffff", null, 1, 1, night ? 0.05 : 0.35);
        m["cloudShade"] = Mat(night ? "#36405a" : "#dfe6ef", null, 1, 1, night ? 0.03 : 0.25);
        m["islandRock"] = Mat("#7d6a5a", "rock", 2, 2);
        m["islandTop"] = Mat("#5f9a48", "grass", 3, 3);
        m["tree"] = Mat("#3f7a3a", "grass", 1, 1);
        m["hull"] = Mat(look.Trim, "plate", 4, 1);
        m["gondola"] = Mat("#3a4048", "metal");
        m["thruster"] = Mat(look.Glow, null, 1, 1, 0.9);
        m["ring"] = Mat(look.Accent, "metal", 8, 1, 0.3);
        m["padBase"] = Mat("#7d6a5a", "rock", 4, 1);
    }

    public override IEnumerable<JsonObject> Supports(Course course, Dice dice)
    {
        int n = 0;
        // The decks float: glowing thrusters under them.
        foreach (var (centre, yaw, length, width, under) in Footprints(course.Track, 30))
        {
            // Skipped before the counter moves, so thruster numbers have no gaps.
            if (length < 6) continue;
            // Half the deck's width, capped at 3 m: an 8 m deck gets 3 m, a 1.2 m beam 0.6 m.
            yield return Obj($"Thruster{++n}", centre.WithY(under - 0.3), "cylinder", new V(Math.Min(3, width * 0.5), 0.6, Math.Min(3, width * 0.5)), "thruster", yaw, shadows: false, segments: 12);
        }
    }

    public override IEnumerable<JsonObject> Scenery(Course course, Clearance clear, Dice dice)
    {
        var t = course.Track;
        yield return GroundPlane(t, Ground, "sea", 60);
        // The cloud grid reaches 420 m past these bounds: a course from x = 0 to 360 gets columns
        // from -420 to 780, nine of them.
        var (min, max) = Bounds(t);
        double low = t.LowestDeck;
        // Shared by clouds, islands, airships and rings, and raised only when one is yielded:
        // after 30 clouds the first island is Island31.
        int n = 0;
        // A sea of clouds well below the track: puffs of three or four overlapping domes.
        for (double x = min.X - 420; x <= max.X + 420; x += 150)
        {
            for (double z = min.Z - 420; z <= max.Z + 420; z += 150)
            {
                if (dice.Chance(0.2)) continue;
                // Heights hang from the lowest deck, not the local one, so a dip in the course
                // stays at least 80 m above the cloud origins.
                var p = new V(x + dice.Range(-35, 35), low - dice.Range(80, 130), z + dice.Range(-35, 35));
                var puff = new JsonArray();
                int parts = dice.Int(3, 5);
                for (int k = 0; k < parts; k++)
                {
                    double w = dice.Range(50, 110);
                    var q = new V(dice.Range(-55, 55), dice.Range(-4, 8), dice.Range(-55, 55));
                    puff.Add(Obj($"P{k}", q, "sphere", new V(w, dice.Range(14, 30), w * dice.Range(0.7, 1.0)), k % 2 == 0 ? "cloud" : "cloudShade", dice.Range(0, 180), shadows: false, segments: 14));
                }
                yield return new JsonObject { ["name"] = $"Cloud{++n}", ["position"] = Json.Vec(p), ["children"] = puff };
            }
        }
        // Floating islands and airships beside the course, rings far off.
        foreach (var (at, yaw, side) in Beside(t, dice, 110, 70, 200))
        {
            // One draw picks the kind by cumulative limits: below 0.5 an island, below 0.8 an
            // airship, otherwise a ring.
            double kind = dice.Unit();
            var p = at.WithY(at.Y + dice.Range(-40, 25));
            if (kind < 0.5)
            {
                double r = dice.Range(14, 34);
                // A spot that fails the check stays empty; there is no second try.
                if (!clear.Clear(p, r, p.Y + r * 0.5, 20)) continue;
                var island = new JsonArray
                {
                    Part("Rock", new V(0, -r * 0.55, 0), "sphere", new V(r * 2, r * 1.6, r * 2), "islandRock"),
                    Part("Top", new V(0, 0, 0), "cylinder", new V(r * 2, 1.2, r * 2), "islandTop"),
                };
                for (int k = 0; k < 4; k++)
                {
                    double a = dice.Range(0, 360), rr = dice.Range(0, r * 0.7);
                    // At most 0.7 of the radius out, so trees stand within the top: 14 m on a 20 m
                    // island.
                    var q = V.Heading(a) * rr;
                    island.Add(Part($"Tree{k}", new V(q.X, 4, q.Z), "sphere", new V(5, 7, 5), "tree"));
                }
                yield return new JsonObject { ["name"] = $"Island{++n}", ["position"] = Json.Vec(p), ["children"] = island };
            }
            else if (kind < 0.8)
            {
                // The fin ends 30 m behind the centre, so a radius of 40 covers the ship at
                // whatever yaw is drawn below.
                if (!clear.Clear(p, 40, p.Y + 10, 20)) continue;
                yield return new JsonObject
                {
                    ["name"] = $"Airship{++n}",
                    ["position"] = Json.Vec(p),
                    ["rotation"] = Json.Vec(0, Json.Round(yaw + dice.Range(-40, 40)), 0),
                    ["children"] = new JsonArray(
                        Tilted("Hull", V.Zero, new V(90, 0, 0), "capsule", new V(14, 60, 14), "hull"),
                        Part("Gondola", new V(0, -9, 4), "box", new V(4, 3, 14), "gondola"),
                        Tilted("Fin", new V(0, 5, -26), new V(0, 0, 0), "box", new V(0.6, 10, 8), "gondola")),
                };
            }
            else
            {
                double r = dice.Range(20, 40);
                if (!clear.Clear(p, r, p.Y + r, 25)) continue;
                // The torus is thin along its own up axis; the 90° tilt stands it upright, hence
                // the full radius above the centre in the check.
                yield return Tilted($"Ring{++n}", p, new V(90, Json.Round(yaw + dice.Range(-30, 30)), 0), "torus", new V(r * 2, r * 0.2, r * 2), "ring");
            }
        }
    }
}
