/*
 * Turns a course into the JSON of a desert canyon. Materials names every surface that Supports and
 * Scenery then refer to by string, so a renamed key has to change in both places. Heights are
 * built up from Ground, which keeps the base class's 0. Supports and Scenery are lazy iterators
 * that draw from the dice as they are enumerated, so adding or reordering a draw alters the pieces
 * that come after it.
 */
using System.Text.Json.Nodes;

namespace Torvane.Tools.CourseBuilder;

/// <summary>A desert canyon: timber bridges on rock pillars, red walls on both sides, a river far below.</summary>
public sealed class Canyon : Theme
{
    public override string Name => "canyon";

    public override void Materials(JsonObject m, Look look)
    {
        // Must come first: gantry and stairs are written again below, and the later write wins.
        Common(m, look);
        m["road"] = Mat(look.Deck, "wood", 0.3, 0.3);
        m["ramp"] = Mat(look.Accent, "arrows", 0.3, -0.3);
        m["pipe"] = new JsonObject { ["base"] = "ramp" };
        m["landing"] = Mat(look.Trim, "dirt", 0.2, 0.2);
        m["beam"] = Mat("#8a5a32", "wood", 0.5, 0.5);
        m["edge"] = Mat("#3d2a1c", "wood", 1, 1);
        m["body"] = Mat("#6e4a2e", "wood", 0.3, 0.3);
        m["beamBody"] = Mat("#5a3a22", "wood", 0.5, 0.5);
        // With no scale given, none is stored; GroundPlane supplies one from the plane's size.
        m["floor"] = Mat("#c99a68", "sand");
        m["river"] = Mat("#4f8a8c", "water", 1, 3);
        m["rockA"] = Mat("#b0603c", "rock", 3, 8);
        m["rockB"] = Mat("#c47a4a", "rock", 4, 6);
        m["rockC"] = Mat("#8f4e34", "rock", 2, 10);
        m["pillar"] = Mat("#a45a3a", "rock", 1, 6);
        m["brush"] = Mat("#6f7d3c", "grass", 1, 1);
        m["gantry"] = Mat("#5a3a22", "wood", 1, 6);
        m["stairs"] = Mat("#a0683e", "rock", 0.5, 0.5);
        m["padBase"] = Mat("#b58a5c", "sand", 4, 1);
    }

    private static readonly string[] Rocks = ["rockA", "rockB", "rockC"];

    public override IEnumerable<JsonObject> Supports(Course course, Dice dice)
    {
        int n = 0;
        foreach (var (centre, yaw, length, width, under) in Footprints(course.Track, 26))
        {
            double h = under - Ground;
            // Pieces whose underside is less than 2 m above the ground get no pillar, which also
            // keeps the height positive.
            if (h < 2) continue;
            // Timber trestles on short lengths, rock pillars under long ones.
            double r = Math.Min(width + 1, dice.Range(3.5, 6));
            // One rock pillar stands at the middle of each stretch. The cap of width + 1 limits
            // how far it shows beside the deck: a 3 m deck gets at most 4 m.
            yield return Obj($"Pillar{++n}", centre.WithY(Ground + h / 2), "cylinder", new V(r, h, r * dice.Range(0.9, 1.3)), "pillar", yaw, segments: 9);
        }
    }

    public override IEnumerable<JsonObject> Scenery(Course course, Clearance clear, Dice dice)
    {
        var t = course.Track;
        yield return GroundPlane(t, Ground, "floor", 30);
        // One counter serves all the scenery below, so no two names share a number.
        int n = 0;
        // The river winds under the course.
        foreach (var s in Along(t, 24, deckOnly: false))
        {
            // Pieces are 30 m long but laid about 24 m apart, so they overlap and leave no gaps in
            // gentle bends.
            yield return Obj($"River{++n}", s.At.WithY(Ground + 0.15), "box", new V(26, 0.3, 30), "river", s.Yaw, shadows: false);
        }
        // Walls of rock on both sides, broken into buttresses and ledges.
        double top = t.HighestDeck;
        foreach (var s in Along(t, 26, deckOnly: false))
        {
            foreach (double side in new[] { -1.0, 1.0 })
            {
                double off = dice.Range(70, 110) + s.Width / 2;
                var p = (s.At + V.RightOf(s.Yaw) * (side * off)).WithY(Ground);
                double w = dice.Range(26, 46), d = dice.Range(30, 50);
                // A wall reaches at least the highest deck: with that at 80 m over ground 0, walls
                // are 80 to 125 m tall.
                double h = (top - Ground) + dice.Range(0, 45);
                // Half the diagonal, so the circle covers the box at any yaw: 30 by 40 gives 25.
                double reach = Math.Sqrt(w * w + d * d) / 2;
                if (!clear.Clear(p, reach, Ground + h, 30)) continue;
                double yaw = s.Yaw + dice.Range(-20, 20);
                string rock = Rocks[dice.Int(0, 3)];
                yield return Obj($"Wall{++n}", p.WithY(Ground + h / 2), "box", new V(w, h, d), rock, yaw);
                // A stepped crown and a ledge give the wall a broken outline.
                double h2 = dice.Range(6, 18);
                yield return Obj($"Crown{++n}", (p + V.RightOf(yaw) * (side * dice.Range(2, 8))).WithY(Ground + h + h2 / 2), "box", new V(w * 0.6, h2, d * 0.7), rock, yaw + dice.Range(-15, 15));
                double lh = h * dice.Range(0.3, 0.6);
                // Shifted towards the course and sunk 1 m into the wall: for w = 40 it spans 19 to
                // 27 m from the wall's centre, whose face is at 20.
                yield return Obj($"Ledge{++n}", (p - V.RightOf(yaw) * (side * (w / 2 + 3))).WithY(Ground + lh / 2), "box", new V(8, lh, d * 0.8), Rocks[dice.Int(0, 3)], yaw);
            }
        }
        // Mesas and boulders further out and on the floor.
        foreach (var (at, yaw, _) in Beside(t, dice, 90, 110, 260))
        {
            double r = dice.Range(30, 70), h = (top - Ground) * dice.Range(0.6, 1.2);
            if (!clear.Clear(at.WithY(Ground), r, Ground + h, 20)) continue;
            yield return Obj($"Mesa{++n}", at.WithY(Ground + h / 2), "cylinder", new V(r * 2, h, r * 1.6), Rocks[dice.Int(0, 3)], yaw, segments: 12);
        }
        foreach (var (at, yaw, _) in Beside(t, dice, 35, 8, 40))
        {
            double r = dice.Range(2, 6);
            if (!clear.Clear(at.WithY(Ground), r, Ground + r, 6)) continue;
            // Sunk by a quarter of r so it looks embedded: r = 4 spans -1 to 3.8 m.
            yield return Obj($"Boulder{++n}", at.WithY(Ground + r * 0.35), "sphere", new V(r * 2, r * 1.2, r * 1.7), Rocks[dice.Int(0, 3)], yaw, segments: 8);
            if (dice.Chance(0.5)) yield return Obj($"Brush{++n}", (at + V.Heading(yaw) * (r + 2)).WithY(Ground + 0.6), "sphere", new V(3, 1.4, 3), "brush", shadows: false, segments: 8);
        }
    }
}
