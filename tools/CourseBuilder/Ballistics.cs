namespace Torvane.Tools.CourseBuilder;

/// <summary>
/// The flight of a jump and the landing that fits it. The bike leaves the lip at angle θ with speed v
/// and flies a parabola (no air drag): y = x tan θ − a x², a = g / (2 v² cos² θ); its range on level
/// ground is v² sin 2θ / g. A jump is described by its gap G (lip to landing edge, horizontally), its
/// kick θ and its landing angle φ. The planned speed is the one whose flight descends at φ as it passes
/// the landing edge, so the landing slope (straight, at φ, from the edge) runs along the flight. The edge
/// sits just under the flight of the slowest speed allowed (a share below the plan), so every speed from
/// there up clears it; the slope reaches past where the fastest allowed speed comes down.
/// </summary>
/// <remarks>
/// A flight can only meet a straight slope from above, at a steeper angle than the slope: the flight at
/// the planned speed passes the edge m metres up, parallel to the slope, and comes down on it at a
/// tangent steeper by 2·sqrt(a·m). A wider window below the plan means a lower edge, a larger m and a
/// harder touch-down, so the window is paid for in landing: the plan checks the speed across the slope
/// at touch-down for the planned speed and both ends of the window.
/// </remarks>
public static class Ballistics
{
    /// <summary>Gravity of the physics world (m/s²): what slopes and bends are planned with.</summary>
    public const double G = 9.81;

    /// <summary>Wheels of a bike; the controller pulls down once for each wheel in the air.</summary>
    public const int Wheels = 2;

    /// <summary>
    /// What pulls a flying bike down (m/s²): gravity and the bike controller's airborne pull-down, which
    /// acts on each wheel while both are off the ground, over the mass of bike and rider. Flights are
    /// planned with this.
    /// </summary>
    public static readonly double AirG = G + Wheels * -(double)Torvane.Game.Bike.BikeControlBase.AirbornePull.Y / Torvane.Game.Bike.Designs.BikeBuilder.Mass;

    /// <summary>Metres the wheels clear the landing edge by at the slowest allowed speed.</summary>
    public const double Clearance = 0.1;

    /// <summary>Steepest landing slope (degrees) a course may use.</summary>
    public const double MaxLandingAngle = 25;

    /// <summary>
    /// Most speed into the slope at touch-down (m/s) at the planned speed (about a 1 m drop onto flat
    /// ground) and at either end of the window (about 2.5 m).
    /// </summary>
    public const double MaxImpactPlan = 4.5, MaxImpactEnds = 7.0;

    /// <param name="thetaDeg">Kick: the angle of the lip.</param>
    /// <param name="gap">Horizontal metres from the lip to the landing edge.</param>
    /// <param name="phiDeg">Landing slope angle (0 for a flat landing deck).</param>
    /// <param name="below">Share below the planned speed that still clears the edge.</param>
    /// <param name="above">Share above the planned speed that still lands on the slope.</param>
    public static JumpPlan Plan(double thetaDeg, double gap, double phiDeg, double below, double above, string where)
    {
        if (gap <= 0.5) throw new CourseException($"{where}: a gap must be longer than 0.5 m, not {gap:0.##}");
        if (below is <= 0 or >= 0.3 || above is <= 0 or > 0.4) throw new CourseException($"{where}: speed windows are 0..0.3 below and 0..0.4 above");
        if (phiDeg is < 0 or > MaxLandingAngle) throw new CourseException($"{where}: a landing slope is 0..{MaxLandingAngle}°, not {phiDeg}");
        double tTheta = Math.Tan(thetaDeg * V.Deg), tPhi = Math.Tan(phiDeg * V.Deg), c2 = Math.Pow(Math.Cos(thetaDeg * V.Deg), 2);
        if (tTheta + tPhi < 0.03) throw new CourseException($"{where}: a flat kick onto a flat landing is no jump");
        double aPlan = (tPhi + tTheta) / (2 * gap);
        double vPlan = Math.Sqrt(AirG / (2 * aPlan * c2));
        double vMin = vPlan * (1 - below), vMax = vPlan * (1 + above);
        double rise = Height(thetaDeg, vMin, gap) - Clearance;

        double touchMin = Touch(thetaDeg, vMin, gap, rise, phiDeg);
        double touchPlan = Touch(thetaDeg, vPlan, gap, rise, phiDeg);
        double touchMax = Touch(thetaDeg, vMax, gap, rise, phiDeg);
        var plan = new JumpPlan(thetaDeg, gap, rise, vMin, vPlan, vMax, phiDeg, touchMin, touchPlan, touchMax,
            Impact(thetaDeg, vMin, touchMin, phiDeg), Impact(thetaDeg, vPlan, touchPlan, phiDeg), Impact(thetaDeg, vMax, touchMax, phiDeg));
        if (plan.ImpactPlan > MaxImpactPlan || Math.Max(plan.ImpactMin, plan.ImpactMax) > MaxImpactEnds)
        {
            throw new CourseException($"{where}: the bike meets the {phiDeg}° slope at {plan.ImpactPlan:0.0} m/s (planned speed) and {plan.ImpactMin:0.0}/{plan.ImpactMax:0.0} m/s (window ends) across it; at most {MaxImpactPlan}/{MaxImpactEnds}: narrow the speed window or change the landing angle");
        }
        return plan;
    }

    /// <summary>The speed across the landing slope (m/s) of the flight at <paramref name="v"/> meeting it at <paramref name="x"/>.</summary>
    public static double Impact(double thetaDeg, double v, double x, double phiDeg)
    {
        double vx = v * Math.Cos(thetaDeg * V.Deg);
        double vy = v * Math.Sin(thetaDeg * V.Deg) - AirG * x / vx;
        // The slope's normal, pointing up out of it.
        double nx = Math.Sin(phiDeg * V.Deg), ny = Math.Cos(phiDeg * V.Deg);
        return Math.Max(0, -(vx * nx + vy * ny));
    }

    /// <summary>
    /// The plan with the widest window up to <paramref name="belowMax"/> whose touch-downs stay soft:
    /// long, fast jumps get narrower windows (they ask for a more exact speed). Above the plan the
    /// window is <paramref name="aboveShare"/> times the one below.
    /// </summary>
    public static JumpPlan Fit(double thetaDeg, double gap, double phiDeg, double belowMax, double aboveShare, string where)
    {
        const double floor = 0.015;
        CourseException? last = null;
        for (double below = belowMax; below >= floor - 1e-9; below -= 0.0025)
        {
            try
            {
                return Plan(thetaDeg, gap, phiDeg, below, Math.Min(0.12, aboveShare * below), where);
            }
            catch (CourseException e)
            {
                last = e;
            }
        }
        throw last ?? new CourseException($"{where}: no speed window fits");
    }

    /// <summary>Height of the flight above the lip at horizontal distance <paramref name="x"/>.</summary>
    public static double Height(double thetaDeg, double v, double x)
    {
        double t = Math.Tan(thetaDeg * V.Deg), c2 = Math.Pow(Math.Cos(thetaDeg * V.Deg), 2);
        return x * t - AirG * x * x / (2 * v * v * c2);
    }

    /// <summary>Degrees below the horizontal at which the flight descends at <paramref name="x"/> (negative while rising).</summary>
    public static double FallAngle(double thetaDeg, double v, double x)
    {
        double t = Math.Tan(thetaDeg * V.Deg), c2 = Math.Pow(Math.Cos(thetaDeg * V.Deg), 2);
        return Math.Atan(AirG * x / (v * v * c2) - t) / V.Deg;
    }

    /// <summary>
    /// Horizontal distance from the lip at which the flight meets a landing that starts at the edge
    /// (<paramref name="gap"/>, <paramref name="rise"/>) and falls away at <paramref name="phiDeg"/>.
    /// </summary>
    public static double Touch(double thetaDeg, double v, double gap, double rise, double phiDeg)
    {
        double t = Math.Tan(thetaDeg * V.Deg), c2 = Math.Pow(Math.Cos(thetaDeg * V.Deg), 2), p = Math.Tan(phiDeg * V.Deg);
        double a = AirG / (2 * v * v * c2);
        // a x² − (t + p) x + (rise + gap p) = 0; the later root is the flight coming down through the landing.
        double b = t + p, c = rise + gap * p;
        double disc = b * b - 4 * a * c;
        if (disc < 0) return gap;
        return Math.Max(gap, (b + Math.Sqrt(disc)) / (2 * a));
    }
}

/// <summary>
/// A planned jump: speeds in metres per second; the landing edge's height over the lip (<see cref="Rise"/>);
/// touch-down distances from the lip; and the speed across the slope at touch-down (m/s).
/// </summary>
public sealed record JumpPlan(
    double Theta, double Gap, double Rise,
    double VMin, double VPlan, double VMax, double Phi,
    double TouchMin, double TouchPlan, double TouchMax,
    double ImpactMin, double ImpactPlan, double ImpactMax)
{
    /// <summary>Length along the landing from the edge to past the fastest touch-down.</summary>
    public double SlopeLength(double margin) => (TouchMax - Gap) / Math.Cos(Phi * V.Deg) + margin;
}

/// <summary>A course that cannot be built as described; the message says where and why.</summary>
public sealed class CourseException(string message) : Exception(message);
