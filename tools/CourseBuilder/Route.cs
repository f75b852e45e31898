using System.Text.Json.Nodes;

namespace Torvane.Tools.CourseBuilder;

[Flags]
public enum Act
{
    None = 0,
    Boost = 1,
    Brake = 2,
    Wheelie = 4,
}

/// <summary>
/// A point of the line a skilled rider takes: where (on the surface, in map metres), the speed to hold
/// on the way there (m/s), what to do meanwhile, how close counts as reached, and whether the leg to it
/// is flown (the bike is in the air, so neither throttle nor brake changes its speed).
/// </summary>
public sealed record Waypoint(V At, double Speed, Act Actions, double Radius, bool Air, double Distance);

/// <summary>
/// The line through a course and what riding it takes. Speeds follow a simple rider: the throttle
/// pulls harder at low speed and fades toward the top speed, boost adds to it, hills take their share,
/// the brake slows at a fixed rate, and a flown leg keeps its speed.
/// </summary>
public sealed class Route
{
    public const double TopSpeed = 80;          // m/s on a straight
    public const double Pull = 6.0;             // m/s² at rest, fading linearly to 0 at the top speed
    public const double BoostPull = 9.5;        // m/s² at rest with boost
    public const double BrakeRate = 7.0;        // m/s²
    public const double SpeedUnits = 2.7;       // the game's speed units per m/s

    public List<Waypoint> Points { get; } = new();

    public double Length => Points.Count == 0 ? 0 : Points[^1].Distance;

    /// <summary>The rider's speed arriving at each waypoint from <paramref name="start"/> at <paramref name="v0"/>, and the seconds taken.</summary>
    public (double[] Speeds, double Seconds) Ride(int start = 0, double v0 = 0, int end = -1)
    {
        if (end < 0) end = Points.Count - 1;
        var speeds = new double[Points.Count];
        double v = v0, seconds = 0;
        speeds[start] = v;
        for (int i = start + 1; i <= end; i++)
        {
            var a = Points[i - 1];
            var b = Points[i];
            double d = (b.At - a.At).Length;
            if (d < 1e-6) { speeds[i] = v; continue; }
            if (b.Air)
            {
                // A flight: the horizontal speed carries the bike over the gap.
                double along = (b.At - a.At).Flat;
                seconds += along / Math.Max(v, 1);
                speeds[i] = v;
                continue;
            }
            double slope = (b.At.Y - a.At.Y) / d;
            const double step = 0.5;
            for (double s = 0; s < d; s += step)
            {
                double ds = Math.Min(step, d - s);
                double target = b.Speed;
                double before = v;
                if (v < target)
                {
                    double pull = (b.Actions.HasFlag(Act.Boost) ? BoostPull : Pull) * Math.Max(0, 1 - v / TopSpeed) - Ballistics.G * slope;
                    v = Math.Sqrt(Math.Max(0.25, v * v + 2 * pull * ds));
                    if (v > target) v = target;
                }
                else if (v > target)
                {
                    v = Math.Sqrt(Math.Max(target * target, v * v - 2 * (BrakeRate + Ballistics.G * slope) * ds));
                }
                seconds += ds / Math.Max(0.5, (before + v) / 2);
            }
            speeds[i] = v;
        }
        return (speeds, seconds);
    }

    public JsonObject ToJson(V offset)
    {
        var list = new JsonArray();
        for (int i = 0; i < Points.Count; i++)
        {
            var w = Points[i];
            var o = new JsonObject { ["at"] = i == 0 ? "Point1" : Json.Vec(w.At + offset), ["speed"] = Json.Num(w.Speed * SpeedUnits) };
            var acts = new JsonArray();
            if (w.Actions.HasFlag(Act.Boost)) acts.Add("boost");
            if (w.Actions.HasFlag(Act.Brake)) acts.Add("brake");
            if (w.Actions.HasFlag(Act.Wheelie)) acts.Add("wheelie");
            if (acts.Count > 0) o["actions"] = acts;
            if (Math.Abs(w.Radius - 4) > 1e-9) o["radius"] = Json.Num(w.Radius);
            list.Add(o);
        }
        return new JsonObject { ["waypoints"] = list };
    }
}
