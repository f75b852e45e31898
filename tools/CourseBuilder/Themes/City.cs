/*
 * Turns a course into the JSON of a city of roofs. Supports fills the space between street and
 * deck with buildings, so the track seems to run over their roofs, while Scenery scatters
 * free-standing towers on a jittered grid around the course. Both pick from Facades, whose names
 * must exist as keys in Materials. Night or day changes only colours and glow, not the layout.
 */
using System.Text.Json.Nodes;

namespace Torvane.Tools.CourseBuilder;

/// <summary>Rooftops of a city: the track runs over the roofs of blocks, towers stand all around, streets far below.</summary>
public sealed class City : Theme
{
    public override string Name => "city";

    public override void Materials(JsonObject m, Look look)
    {
        // By day the zero emissions below leave the key out altogether, since Mat writes it only
        // above 0.
        bool night = look.Sky == "Night";
        Common(m, look);
        m["road"] = Centred(Mat(look.Deck, "road", 0.12, 0.06));
        m["ramp"] = Mat(look.Accent, "arrows", 0.3, -0.3, night ? 0.35 : 0);
        m["pipe"] = new JsonObject { ["base"] = "ramp" };
        m["landing"] = Mat(look.Trim, "checker", 0.25, 0.25);
        m["beam"] = Mat("#9aa4ad", "metal", 0.5, 0.5);
        m["edge"] = Mat(look.Accent, "stripes", 2.5, 2.5, night ? 0.7 : 0.1);
        m["body"] = Mat("#b4aa9c", "concrete", 0.25, 0.25);
        m["beamBody"] = Mat("#5d6670", "metal", 0.5, 0.5);
        m["street"] = Mat(night ? "#55565e" : "#8a8c90", "asphalt");
        m["facadeA"] = Mat(night ? "#6a6f80" : "#c9c1b2", "tiles", 6, 12, night ? 0.35 : 0);
        m["facadeB"] = Mat(night ? "#59647a" : "#9fb3c2", "tiles", 8, 20, night ? 0.4 : 0);
        m["facadeC"] = Mat(night ? "#705a52" : "#b36a4f", "bricks", 6, 14, night ? 0.15 : 0);
        m["facadeD"] = Mat(night ? "#4c5766" : "#dfe3e6", "concrete", 3, 6, night ? 0.1 : 0);
        m["roof"] = Mat("#7b7f83", "plate", 4, 4);
        m["tank"] = Mat("#8a6a4a", "wood", 2, 1);
        m["antenna"] = Mat("#d8d8d8", "metal");
        m["billboard"] = Mat(look.Glow, "stripes", 1, 1, night ? 0.9 : 0.4);
        m["beacon"] = Mat("#ff3b30", null, 1, 1, 1);
        m["padBase"] = Mat("#9a9fa6", "concrete", 6, 1);
        m["lamp"] = Mat("#fff2c0", null, 1, 1, 0.9);
    }

    private static readonly string[] Facades = ["facadeA", "facadeB", "facadeC", "facadeD"];

    public override IEnumerable<JsonObject> Supports(Course course, Dice dice)
    {
        int n = 0;
        foreach (var (centre, yaw, length, width, under) in Footprints(course.Track, 34))
        {
            double h = under - Ground;
            if (h < 2) continue;
            string facade = Facades[dice.Int(0, Facades.Length)];
            // Slightly larger than the stretch, 0.3 m at each side and 0.2 m at each end, so
            // neighbouring blocks join without a slit.
            yield return Obj($"Block{++n}", centre.WithY(Ground + h / 2), "box", new V(width + 0.6, h, length + 0.4), facade, yaw);
        }
    }

    public override IEnumerable<JsonObject> Scenery(Course course, Clearance clear, Dice dice)
    {
        var t = course.Track;
        yield return GroundPlane(t, Ground, "street", 14);
        var (min, max) = Bounds(t);
        double high = t.HighestDeck;
        int n = 0;
        // Towers on a loose grid around the course, taller further out.
        for (double x = min.X - 260; x <= max.X + 260; x += 58)
        {
            for (double z = min.Z - 260; z <= max.Z + 260; z += 58)
            {
                // Jitter leaves neighbouring centres at least 58 - 20 = 38 m apart on one axis,
                // enough for 30 m towers turned by up to 6 degrees.
                var p = new V(x + dice.Range(-10, 10), Ground, z + dice.Range(-10, 10));
                double near = clear.Distance(p, double.MaxValue, 400);
                // The chance is drawn only for points within 24 to 240 m, so the course's shape
                // also decides how many draws are used.
                if (near < 24 || near > 240 || dice.Chance(0.2)) continue;
                double w = dice.Range(16, 30), d = dice.Range(16, 30);
                // Close towers stay below the highest deck. With it 100 m up, they are 35 to 85 m
                // tall, and those from 60 m out are 50 to 175 m.
                double top = near < 60 ? dice.Range(0.35, 0.85) * (high - Ground) : dice.Range(0.5, 1.35) * (high - Ground) + dice.Range(0, 40);
                // A tower that fails the test is lowered rather than dropped, to 20 m under the
                // lowest deck. The factor 0.72 just covers a square's half diagonal, 0.707 of its
                // side.
                if (!clear.Clear(p, Math.Max(w, d) * 0.72, Ground + top, 12)) top = Math.Min(top, t.LowestDeck - Ground - 20);
                // Also catches the negative heights that the lowering gives when the lowest deck
                // is under 20 m.
                if (top < 8) continue;
                string facade = Facades[dice.Int(0, Facades.Length)];
                // Children are placed from the tower's foot, so y = 0 is the street and top is the
                // roof line.
                var tower = new JsonArray { Part("Body", new V(0, top / 2, 0), "box", new V(w, top, d), facade) };
                tower.Add(Part("Roof", new V(0, top + 0.3, 0), "box", new V(w - 1, 0.6, d - 1), "roof"));
                // One roll picks the roof piece: a quarter get a tank, a quarter a mast, 15% a
                // billboard if nearer than 120 m, and the rest stay bare.
                double roll = dice.Unit();
                if (roll < 0.25)
                {
                    tower.Add(Part("Tank", new V(w * 0.2, top + 4.5, 0), "cylinder", new V(4, 4, 4), "tank"));
                    tower.Add(Part("TankLegs", new V(w * 0.2, top + 1.5, 0), "box", new V(3, 3, 3), "antenna"));
                }
                else if (roll < 0.5)
                {
                    tower.Add(Part("Mast", new V(0, top + 9, 0), "cylinder", new V(0.5, 18, 0.5), "antenna"));
                    tower.Add(Part("Beacon", new V(0, top + 18.5, 0), "sphere", new V(1, 1, 1), "beacon", false));
                }
                else if (roll < 0.65 && near < 120)
                {
                    tower.Add(Part("Board", new V(0, top + 5, d / 2 - 1), "box", new V(w * 0.8, 7, 0.4), "billboard"));
                }
                yield return new JsonObject { ["name"] = $"Tower{++n}", ["position"] = Json.Vec(p), ["rotation"] = Json.Vec(0, Json.Round(dice.Range(-6, 6)), 0), ["children"] = tower };
            }
        }
    }
}
