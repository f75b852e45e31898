using Torvane.Game.Data;

namespace Torvane.Tools.CourseBuilder;

/// <summary>One level's course: its description, theme and look, the laid track and its ending.</summary>
public sealed class Course
{
    /// <summary>The share of the Time-trial limit a skilled ride is planned to take.</summary>
    public const double PlanLow = 0.40, PlanHigh = 0.60;

    /// <summary>A level's course, named as the level catalog names level <paramref name="level"/>.</summary>
    public Course(int level, Theme theme, Look look, Track track, SkydiveTarget? skydive, string character)
        : this(level, LevelCatalog.LevelName(level), theme, look, track, skydive, character)
    {
    }

    /// <summary>A course with a title of its own (the race courses).</summary>
    public Course(int level, string title, Theme theme, Look look, Track track, SkydiveTarget? skydive, string character)
    {
        Level = level;
        Title = title;
        Theme = theme;
        Look = look;
        Track = track;
        Skydive = skydive;
        Character = character;
    }

    public int Level { get; }
    public string Title { get; }
    public Theme Theme { get; }
    public Look Look { get; }
    public Track Track { get; }
    public SkydiveTarget? Skydive { get; }
    public string Character { get; }

    public static float TrialSeconds(int level) => LevelCatalog.TrialSeconds(level, LevelCatalog.FirstLevelTrialSeconds);

    public double TrialLimit => TrialSeconds(Level);

    /// <summary>The map's time-limit hint: the most a good ride should take.</summary>
    public double TimeLimitHint => Math.Round(TrialLimit * PlanHigh);

    /// <summary>A skilled ride from the start to the finish, or to the launch and down onto the pad.</summary>
    public double PlannedSeconds => Track.Route.Ride().Seconds + (Skydive?.Seconds ?? 0);

    public string Description =>
        $"Level {Level}, {Title} ({Theme.Name}): {Character} Built by tools/CourseBuilder; change the course there and rebuild.";

    /// <summary>The course's level map, as the text committed under assets/maps.</summary>
    public string Json() => CourseBuilder.Json.Write(MapWriter.Write(this));

    /// <summary>Checks what makes the course fair: every jump reachable, from the start and from each respawn, and the ride's length against the limit.</summary>
    public void Validate(bool draft = false)
    {
        var t = Track;
        string where = $"level {Level}";
        var route = t.Route;
        var (speeds, _) = route.Ride();
        double seconds = PlannedSeconds;
        foreach (var j in t.Jumps)
        {
            // The rider must be well inside the window: a quarter of it from either end.
            double v = speeds[j.LipWaypoint];
            if (v < j.Plan.VMin + 0.25 * (j.Plan.VPlan - j.Plan.VMin) || v > j.Plan.VMax - 0.25 * (j.Plan.VMax - j.Plan.VPlan))
            {
                throw new CourseException($"{where} {j.Name}: the rider reaches the lip at {v:0.0} m/s; it needs {j.Plan.VMin:0.0}..{j.Plan.VMax:0.0} (plan {j.Plan.VPlan:0.0}); lengthen the approach");
            }
        }
        // From each respawn point at rest, the next jumps must still be reachable.
        for (int k = 1; k < t.Spawns.Count; k++)
        {
            var spawn = t.Spawns[k].At;
            int start = route.Points.FindIndex(w => (w.At - (spawn + V.Up * 0.5)).Length < 0.5);
            if (start < 0) throw new CourseException($"{where}: respawn point {k + 1} is not on the line");
            int next = k + 1 < t.Spawns.Count ? route.Points.FindIndex(w => (w.At - (t.Spawns[k + 1].At + V.Up * 0.5)).Length < 0.5) : route.Points.Count - 1;
            var (fromRest, _) = route.Ride(start, 0, next);
            foreach (var j in t.Jumps.Where(j => j.LipWaypoint > start && j.LipWaypoint <= next))
            {
                double need = j.Plan.VMin + 0.5 * (j.Plan.VPlan - j.Plan.VMin);
                if (fromRest[j.LipWaypoint] < need)
                {
                    throw new CourseException($"{where} {j.Name}: after a respawn at Point{k + 1} the rider reaches only {fromRest[j.LipWaypoint]:0.0} m/s of {need:0.0}; give it more run-up");
                }
            }
        }
        double share = seconds / TrialLimit;
        if (!draft && (share < PlanLow || share > PlanHigh))
        {
            throw new CourseException($"{where}: a skilled ride takes {seconds:0} s, {share:P0} of the {TrialLimit:0} s limit (plan {PlanLow:P0}..{PlanHigh:P0}); the course is {route.Length:0} m");
        }
        SelfClearance();
    }

    /// <summary>Parts of the course far apart along it must be far apart in space, or clearly one above the other.</summary>
    private void SelfClearance()
    {
        var s = Track.Samples;
        for (int i = 0; i < s.Count; i += 2)
        {
            for (int j = i + 1; j < s.Count; j += 2)
            {
                if (s[j].Distance - s[i].Distance < 80) continue;
                double flat = V.FlatDistance(s[i].At, s[j].At) - (s[i].Width + s[j].Width) / 2;
                double dy = Math.Abs(s[i].At.Y - s[j].At.Y);
                if (flat < 18 && dy < 20)
                {
                    throw new CourseException($"level {Level}: the course at {s[i].Distance:0} m and at {s[j].Distance:0} m come within {flat:0} m of each other");
                }
            }
        }
    }
}

/// <summary>The light and colours of one level: sky preset, fog, ambient light, sun and the theme's paint.</summary>
/// <summary>
/// <see cref="Ground"/> tints the water, streets or canyon floor, and <see cref="Surface"/> names the
/// deck's texture, where a level wants other than its theme's.
/// </summary>
public sealed record Look(
    string Sky, string Fog, double FogDensity, string Ambient, V Sun, string SunColor, double SunIntensity,
    string Deck, string Trim, string Accent, string Glow, string? Ground = null, string? Surface = null);
