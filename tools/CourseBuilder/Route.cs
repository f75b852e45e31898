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
/// is flown (the bike is in the air, so neither throttle nor brake changes its speed), and whether its
/// speed is a limit of the ground (a bend, a beam, stairs) that nothing later may raise.
/// </summary>
public sealed record Waypoint(V At, double Speed, Act Actions, double Radius, bool Air, double Distance, bool Limit = false);

/// <summary>
/// The line through a course and what riding it takes. Speeds follow a simple rider: the throttle
/// pulls harder at low speed and fades with speed, boost pulls harder and on to the top speed, hills
/// take their share, the brake slows at a fixed rate, and a flown leg keeps its speed.
/// </summary>
public sealed class Route
{
    // The throttle's pull fades with speed; fitted to the slowest garage bike (bike 1: 30 m/s after
    // about 120 m from rest, 40 m/s after 270 m, 45 m/s after 390 m). Boost pulls harder and on to the
    // bike's top speed.
    public const double TopSpeed = 80;          // m/s on a straight, with boost
    public const double ThrottleTop = 62;       // m/s where the throttle alone stops pulling (the fit's asymptote)
    public const double Pull = 5.6;             // m/s² at rest, fading linearly to 0 at ThrottleTop
    public const double BoostPull = 9.5;        // m/s² at rest with boost, fading to 0 at TopSpeed
    public const double BrakeRate = 7.0;        // m/s²
    public const double SpeedUnits = Torvane.Game.Bike.BikeControlBase.SpeedUnitsPerMetrePerSecond; // the game's speed units per m/s

    public List<Waypoint> Points { get; } = new();

    /// <summary>Metres of level deck the rider needs to get from rest to <paramref name="speed"/> on the throttle.</summary>
    public static double RunUp(double speed)
    {
        double v = 0.5, d = 0;
        while (v < speed)
        {
            double a = Pull * Math.Max(0.05, 1 - v / ThrottleTop);
            double next = Math.Min(speed, v + 0.1);
            d += (next * next - v * v) / (2 * a);
            v = next;
        }
        return d;
    }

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
                    double pull = (b.Actions.HasFlag(Act.Boost) ? BoostPull * Math.Max(0, 1 - v / TopSpeed) : Pull * Math.Max(0, 1 - v / ThrottleTop)) - Ballistics.G * slope;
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
