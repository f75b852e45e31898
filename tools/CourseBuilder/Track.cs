using System.Text.Json.Nodes;

namespace Torvane.Tools.CourseBuilder;

/// <summary>A point of the course's centre line, every couple of metres, on the deck or in the air.</summary>
public readonly record struct Sample(V At, double Yaw, double Width, double Distance, bool OnDeck);

/// <summary>A jump as built: the lip, the heading, the plan and the name of its landing.</summary>
public sealed record JumpRecord(string Name, V Lip, double Yaw, JumpPlan Plan, int LipWaypoint, string Landing);

/// <summary>A named empty object where a moving prop goes, with what it is for.</summary>
public sealed record PropSlot(string Kind, V At, V Euler, string Description, List<(string Name, V At)> Points);

/// <summary>
/// Lays a course segment by segment from a cursor (a section of the surface: centre, heading, climb,
/// bank, width). Each segment adds surface, colliders, the rider's line and the checks it needs; the
/// map writer turns the result into a level map. Distances are metres, angles degrees, speeds m/s.
/// </summary>
public sealed class Track
{
    private readonly string _where;
    private Section _at;
    private Ribbon? _ribbon;
    private int _ribbonCount;
    private double _distance;
    private int _spawnWaypoint;

    public Track(int level, double startHeight, double width, double pace, double window)
    {
        Level = level;
        _where = $"level {level}";
        Pace = pace;
        Window = window;
        StartHeight = startHeight;
        _at = new Section(new V(0, startHeight, -8), 0, 0, 0, width, "road", double.NaN);
        Open();
        Route.Points.Add(new Waypoint(Ride(new V(0, startHeight, 0)), pace, Act.None, 4, false, 8));
        Spawns.Add((new V(0, startHeight, 0), 0));
        _distance = 8;
        Straight(12, Pace);
        StartLine = new V(0, startHeight, 4);
    }

    public int Level { get; }
    public double StartHeight { get; }
    public V StartLine { get; }

    /// <summary>The cruising speed of the course where a segment names none.</summary>
    public double Pace { get; set; }

    /// <summary>Share below a jump's planned speed that still clears its landing edge (the course's forgiveness).</summary>
    public double Window { get; set; }

    /// <summary>The body material of the ribbons laid from here on; the edge stripe material.</summary>
    public string Body { get; set; } = "body";
    public string Edge { get; set; } = "edge";
    public string Surface { get; set; } = "road";

    /// <summary>The share above a jump's planned speed that still lands on its slope: one and a half times the share below, at most 12 %.</summary>
    public static double Above(double below) => Math.Min(0.12, 1.5 * below);

    /// <summary>Steepest kicker or slope (degrees) outside a quarter-pipe.</summary>
    public const double MaxRampAngle = 22;

    /// <summary>Metres before a jump over which the rider settles on its speed.</summary>
    public const double RunInLength = 60;

    /// <summary>Braking (m/s²) the line plans with when it slows for a jump.</summary>
    public const double PlannedBraking = 4.5;

    public Section At => _at;
    public double Distance => _distance;
    public List<Ribbon> Ribbons { get; } = new();
    public Route Route { get; } = new();
    public List<Sample> Samples { get; } = new();
    public List<JumpRecord> Jumps { get; } = new();
    public List<(V At, double Yaw)> Spawns { get; } = new();
    public List<(string Name, V At, double Yaw, double Width)> Checkpoints { get; } = new();
    public List<PropSlot> Slots { get; } = new();

    /// <summary>The segments as laid, with the distance each starts at (for reports and diagnosis).</summary>
    public List<(string Segment, double Start)> Log { get; } = new();

    private void Mark(string segment) => Log.Add((segment, _distance));

    /// <summary>Solid boxes besides the ribbons' own: container blocks, stair treads, landing faces.</summary>
    public List<(string Name, V Center, Frame Frame, V Size, string Tag)> Blocks { get; } = new();

    /// <summary>Visual objects the segments place (containers, stairs, gates, gantries), as map entries.</summary>
    public List<JsonObject> Features { get; } = new();

    public (string Kind, V Lip, double Yaw, double Width)? Ending { get; private set; }
    public double LowestDeck { get; private set; } = double.MaxValue;
    public double HighestDeck { get; private set; } = double.MinValue;

    private static V Ride(V surface) => surface + V.Up * 0.5;

    private V Heading => V.Heading(_at.Yaw);

    private void Need(bool ok, string message)
    {
        if (!ok) throw new CourseException($"{_where} at {_distance:0} m: {message}");
    }

    // ---- Laying surface ---------------------------------------------------------------------------

    private void Open()
    {
        _ribbon = new Ribbon($"R{++_ribbonCount:00}", Body, Edge, Body == "beamBody" ? 0.6 : 1.0);
        Ribbons.Add(_ribbon);
        _ribbon.Sections.Add(_at);
    }

    private void Close()
    {
        if (_ribbon != null && _ribbon.Sections.Count < 2) Ribbons.Remove(_ribbon);
        _ribbon = null;
    }

    /// <summary>Moves the cursor to <paramref name="next"/>, laying surface up to it (or flying, off the deck).</summary>
    private void Lay(Section next, bool onDeck = true)
    {
        var from = _at;
        double d = (next.C - from.C).Length;
        int n = Math.Max(1, (int)Math.Ceiling(d / 2.0));
        for (int i = 1; i <= n; i++)
        {
            double t = i / (double)n;
            Samples.Add(new Sample(V.Lerp(from.C, next.C, t), from.Yaw + (next.Yaw - from.Yaw) * t, from.Width + (next.Width - from.Width) * t,
                _distance + d * t, onDeck));
        }
        _distance += d;
        if (onDeck)
        {
            if (_ribbon == null) Open();
            _ribbon!.Sections.Add(next);
            LowestDeck = Math.Min(LowestDeck, Math.Min(from.C.Y, next.C.Y));
            HighestDeck = Math.Max(HighestDeck, Math.Max(from.C.Y, next.C.Y));
        }
        _at = next;
    }

    /// <summary>Puts the cursor at <paramref name="next"/> after a break (a flight, stairs) without laying surface.</summary>
    private void Jump(Section next, double distance)
    {
        _distance += distance;
        _at = next;
    }

    /// <summary>
    /// A segment that asks for <paramref name="speed"/> starts here: the line has to be down to it by
    /// now. Braking can only begin once the bike is back on the ground, so where the last landing is too
    /// close for the planned braking, more deck is laid first.
    /// </summary>
    private void Enter(double speed)
    {
        if (Route.Points.Count < 2 || speed >= Route.Points[^1].Speed - 2) return;
        double arrive = Route.Ride(0, 0).Speeds[^1];
        if (arrive > speed + 1)
        {
            int air = Route.Points.FindLastIndex(w => w.Air);
            double since = _distance - (air >= 0 ? Route.Points[air].Distance : 0);
            double need = (arrive * arrive - speed * speed) / (2 * PlannedBraking) + 10;
            if (need > since && Math.Abs(_at.Pitch) < 1e-6 && Math.Abs(_at.Bank) < 1e-6)
            {
                Lay(Moved(need - since));
                Way(speed, Act.Brake);
            }
        }
        RunIn(speed, 0);
    }

    private void Way(double speed, Act actions = Act.None, double radius = 4, bool air = false, double lateral = 0, bool limit = false) =>
        Route.Points.Add(new Waypoint(Ride(_at.C + _at.Frame.Right * lateral), speed, actions, radius, air, _distance, limit));

    private Section Moved(double length, string? surface = null, double? width = null, double bottom = double.NaN) =>
        _at with { C = _at.C + _at.Frame.Forward * length, Surface = surface ?? Surface, Width = width ?? _at.Width, Bottom = bottom };

    // ---- Segments -------------------------------------------------------------------------------

    /// <summary>A flat straight deck.</summary>
    public Track Straight(double length, double? speed = null, Act actions = Act.None, double lateral = 0)
    {
        Mark("Straight");
        Need(Math.Abs(_at.Pitch) < 1e-6 && Math.Abs(_at.Bank) < 1e-6, "a straight must start level");
        Need(length > 0, "a straight needs a length");
        if (speed is { } slow) Enter(slow);
        Lay(Moved(length));
        Way(speed ?? Pace, actions, lateral: lateral);
        return this;
    }

    /// <summary>A straight on which the rider boosts up to <paramref name="speed"/>.</summary>
    public Track Boost(double length, double speed) => Straight(length, speed, Act.Boost);

    /// <summary>
    /// Sideways acceleration (in g) the line asks of the bike in a bend: the game's bike holds about
    /// 0.6 g at 12 m/s to 0.85 g at 30 m/s before its tyres slide, so the line keeps to 0.5 g, a little more
    /// where the deck is banked.
    /// </summary>
    public static double CorneringGrip(double bank) => 0.5 + 0.6 * Math.Sin(bank * V.Deg);

    /// <summary>A flat turn of <paramref name="angle"/> degrees (positive to the right) on <paramref name="radius"/> metres, banked into the turn.</summary>
    public Track Turn(double angle, double radius, double bank = 0, double? speed = null)
    {
        Mark("Turn");
        Need(Math.Abs(_at.Pitch) < 1e-6, "a turn must start level");
        Need(radius >= 15, "a turn needs a radius of at least 15 m");
        Need(bank is >= 0 and <= 25, "banking must be 0..25°");
        double v = speed ?? Math.Min(Pace * 1.15, Math.Sqrt(CorneringGrip(bank) * Ballistics.G * radius));
        Enter(v);
        int steps = Math.Max(4, (int)Math.Ceiling(Math.Abs(angle) / 5.0));
        double step = angle / steps;
        int ramp = Math.Max(1, Math.Min(4, steps / 4));
        double chord = 2 * radius * Math.Sin(Math.Abs(step) * V.Deg / 2);
        double turned = 0, lastWay = 0;
        for (int k = 1; k <= steps; k++)
        {
            double mid = _at.Yaw + step / 2;
            double share = Math.Min(1.0, Math.Min(k, steps - k) / (double)ramp);
            var next = _at with { C = _at.C + V.Heading(mid) * chord, Yaw = _at.Yaw + step, Bank = -Math.Sign(angle) * bank * share, Surface = Surface, Bottom = double.NaN };
            Lay(next);
            turned += Math.Abs(step);
            if (turned - lastWay >= 14.9 || k == steps)
            {
                Way(v, limit: speed == null);
                lastWay = turned;
            }
        }
        _at = _at with { Bank = 0, Yaw = Norm(_at.Yaw) };
        return this;
    }

    /// <summary>A climb (or, with a negative rise, a descent) of <paramref name="rise"/> metres at up to <paramref name="angle"/>°, eased in and out on <paramref name="radius"/> metres.</summary>
    public Track Slope(double rise, double angle = 8, double radius = 40, double? speed = null, string? surface = null, bool solid = false)
    {
        Mark("Slope");
        Need(Math.Abs(_at.Pitch) < 1e-6, "a slope must start level");
        Need(angle is > 0 and <= MaxRampAngle, $"a slope is at most {MaxRampAngle}°");
        double sign = Math.Sign(rise), h = Math.Abs(rise);
        double arc = radius * (1 - Math.Cos(angle * V.Deg));
        if (2 * arc > h)
        {
            angle = Math.Acos(1 - h / (2 * radius)) / V.Deg;
            arc = h / 2;
        }
        double straight = (h - 2 * arc) / Math.Sin(angle * V.Deg);
        double bottom = solid ? Math.Min(_at.C.Y, _at.C.Y + rise) - 1.0 : double.NaN;
        string mat = surface ?? Surface;
        double v = speed ?? Pace;
        Arc(0, sign * angle, radius, mat, bottom);
        if (straight > 0.01) Lay(Moved(straight, mat, bottom: bottom));
        Way(v);
        Arc(sign * angle, 0, radius, mat, bottom);
        _at = _at with { Pitch = 0 };
        Way(v);
        return this;
    }

    /// <summary>Sections along a vertical arc from climb <paramref name="from"/> to <paramref name="to"/> (degrees) on <paramref name="radius"/> metres.</summary>
    private void Arc(double from, double to, double radius, string surface, double bottom)
    {
        int steps = Math.Max(1, (int)Math.Ceiling(Math.Abs(to - from) / 3.0));
        double step = (to - from) / steps;
        double chord = 2 * radius * Math.Sin(Math.Abs(step) * V.Deg / 2);
        _at = _at with { Pitch = from };
        for (int k = 1; k <= steps; k++)
        {
            double mid = (from + step * (k - 0.5)) * V.Deg;
            var dir = V.Heading(_at.Yaw) * Math.Cos(mid) + V.Up * Math.Sin(mid);
            Lay(_at with { C = _at.C + dir * chord, Pitch = from + step * k, Surface = surface, Bottom = bottom });
        }
    }

    /// <summary>How far below its starting height the course may sink before it climbs back.</summary>
    public const double Sink = 4;

    /// <summary>
    /// Landings and stairs leave the deck lower than it was; once it is more than <see cref="Sink"/>
    /// metres below the start, a gentle climb takes it back up, so a course of many jumps keeps its
    /// height over the water, streets or canyon floor.
    /// </summary>
    private void Recover()
    {
        double below = StartHeight - _at.C.Y;
        if (below > Sink) Slope(below, angle: 7, radius: 50);
    }

    /// <summary>Widens or narrows the deck to <paramref name="width"/> over <paramref name="length"/> metres.</summary>
    public Track Taper(double width, double length, double? speed = null)
    {
        Mark("Taper");
        Need(width >= 1.2, "a deck is at least 1.2 m wide");
        int steps = Math.Max(1, (int)Math.Ceiling(Math.Abs(width - _at.Width) / 0.3));
        double w0 = _at.Width;
        for (int k = 1; k <= steps; k++) Lay(Moved(length / steps, width: w0 + (width - w0) * k / steps));
        Way(speed ?? Pace);
        return this;
    }

    /// <summary>Changes the width at once (a beam starting off a wider deck), without laying anything.</summary>
    private void Narrow(double width, string body)
    {
        Close();
        Body = body;
        _at = _at with { Width = width };
        Open();
    }

    /// <summary>
    /// A jump: an approach at the planned speed (as long as the rider needs to get up to it from what it
    /// arrives with, also from rest at the last respawn point), a kicker rising to <paramref name="kick"/>° and
    /// <paramref name="kickHeight"/> metres (none for a drop off the deck edge), a gap of
    /// <paramref name="gap"/> metres to a landing sloping at <paramref name="land"/>° (its edge as high
    /// as the flight needs), easing out onto <paramref name="runout"/> metres of flat deck. The planned
    /// speed follows from gap, kick and landing (see <see cref="Ballistics"/>).
    /// </summary>
    public Track Jump(double gap, double land, double kick = 14, double kickHeight = 1.6, double approach = 40, double kickRadius = 14,
        double? below = null, double? above = null, double runout = 25, double landingRadius = 30, double? runoutSpeed = null, string name = "Jump")
    {
        Need(Math.Abs(_at.Pitch) < 1e-6 && Math.Abs(_at.Bank) < 1e-6, "a jump must start level");
        Need(kick <= MaxRampAngle || name == "QuarterPipe", $"a kicker is at most {MaxRampAngle}° (steeper ones are quarter-pipes)");
        string jumpName = $"{name}{Jumps.Count + 1}";
        Mark(jumpName);
        var plan = above is { } up
            ? Ballistics.Plan(kick, gap, land, below ?? Window, up, $"{_where} {jumpName}")
            : Ballistics.Fit(kick, gap, land, below ?? Window, 1.5, $"{_where} {jumpName}");
        Need(plan.VPlan <= 55, $"{jumpName} needs {plan.VPlan:0.0} m/s; keep jumps at 55 m/s or less");
        // The approach lets the rider get up to speed from what it arrives with, on a whole ride and
        // from rest at the last respawn point.
        double arrive = Math.Min(Route.Ride(0, 0).Speeds[^1], Route.Ride(_spawnWaypoint, 0).Speeds[^1]);
        approach = Math.Max(approach, 1.2 * (Route.RunUp(plan.VPlan) - Route.RunUp(Math.Min(arrive, plan.VPlan))) + 5);
        RunIn(plan.VPlan, Math.Max(approach, RunInLength));
        if (approach > 0) Straight(approach, plan.VPlan);
        double baseBottom = _at.C.Y - 1.0;
        if (kick > 0)
        {
            double arcRise = kickRadius * (1 - Math.Cos(kick * V.Deg));
            Need(arcRise <= kickHeight + 1e-6, $"{jumpName}: a {kick}° kicker on a {kickRadius} m curve rises {arcRise:0.##} m, more than {kickHeight}");
            string face = kick > MaxRampAngle ? "pipe" : "ramp";
            Arc(0, kick, kickRadius, face, baseBottom);
            double rest = (kickHeight - arcRise) / Math.Sin(kick * V.Deg);
            if (rest > 0.01) Lay(Moved(rest, face, bottom: baseBottom));
            Way(plan.VPlan);
        }
        var lip = _at;
        int lipWay = Route.Points.Count - 1;
        Close();

        // The flight, sampled for the fall zones and the scenery's clearance.
        var heading = V.Heading(lip.Yaw);
        for (double x = 1; x <= plan.TouchPlan; x += 1)
        {
            var p = lip.C + heading * x + V.Up * Ballistics.Height(kick, plan.VPlan, x);
            Samples.Add(new Sample(p, lip.Yaw, lip.Width, _distance + x, false));
        }

        double phi = plan.Phi;
        var edge = lip.C + heading * gap + V.Up * plan.Rise;
        double slope = plan.SlopeLength(4);
        double drop = slope * Math.Sin(phi * V.Deg) + landingRadius * (1 - Math.Cos(phi * V.Deg));
        double bottom = edge.Y - drop - 1.0;
        string landing = $"{jumpName}Landing";

        // Fly to the planned touch point.
        double touchY = edge.Y - (plan.TouchPlan - gap) * Math.Tan(phi * V.Deg);
        var touch = (lip.C + heading * plan.TouchPlan).WithY(touchY);
        Jump(lip with { C = edge, Pitch = -phi, Surface = "landing", Bottom = bottom }, gap);
        Open();
        Lay(Moved(slope, "landing", bottom: bottom));
        Route.Points.Add(new Waypoint(Ride(touch), plan.VPlan, Act.None, 5, true, _distance - slope + (plan.TouchPlan - gap)));
        if (phi > 0) Arc(-phi, 0, landingRadius, "landing", bottom);
        _at = _at with { Pitch = 0, Bottom = double.NaN };
        Straight(runout, runoutSpeed ?? Math.Min(plan.VPlan, Pace * 1.1));
        Jumps.Add(new JumpRecord(jumpName, lip.C, lip.Yaw, plan, lipWay, landing));
        Recover();

        // The face under the landing edge is solid, so a short jump meets a wall and not the inside of the ramp.
        double faceTop = edge.Y - 0.8 * Math.Tan(phi * V.Deg) - 0.6;
        double faceHeight = faceTop - bottom;
        if (faceHeight > 0.3)
        {
            var centre = (edge + heading * 0.5).WithY((faceTop + bottom) / 2);
            Blocks.Add(($"{landing}Face", centre, Frame.Of(lip.Yaw, 0, 0), new V(lip.Width, faceHeight, 1.0), "street"));
        }
        return this;
    }

    /// <summary>
    /// The rider settles on a slower speed before what needs it (a jump, a bend, a beam, stairs): every
    /// waypoint of the last <paramref name="length"/> metres, and any earlier one too fast to brake down
    /// from in time, takes that speed (braking where that is slower; not before the previous landing, and
    /// never faster than a stretch the ground slows). Where the line
    /// has to start braking in the middle of a leg, a waypoint there keeps the leg's old speed up to it.
    /// </summary>
    private void RunIn(double speed, double length)
    {
        double end = _distance;
        double floor = Jumps.Count > 0 ? Route.Points[Jumps[^1].LipWaypoint].Distance + 1 : 0;
        var pts = Route.Points;
        int i = pts.Count - 1;
        Waypoint? firstChanged = null;
        while (i > 0)
        {
            var w = pts[i];
            if (w.Air || w.Distance <= floor) break;
            // A stretch the ground slows (a bend, a beam, stairs) is never sped up: the run-in starts after it.
            if (w.Limit && w.Speed < speed - 0.5) break;
            double brake = Math.Max(0, (w.Speed * w.Speed - speed * speed) / (2 * PlannedBraking)) + 10;
            if (end - w.Distance >= Math.Max(length, brake)) break;
            firstChanged = w;
            var act = speed < w.Speed - 2 ? (w.Actions | Act.Brake) & ~Act.Boost : w.Actions & ~Act.Boost;
            pts[i] = w with { Speed = w.Limit ? Math.Min(w.Speed, speed) : speed, Actions = act };
            i--;
        }
        // pts[i] keeps its speed; the leg after it now aims at the jump's speed. If that leg was fast,
        // keep its old speed up to where braking has to begin.
        if (firstChanged is { } old && i + 1 < pts.Count && old.Speed > speed + 2)
        {
            double brakeAt = end - ((old.Speed * old.Speed - speed * speed) / (2 * PlannedBraking) + 10);
            var a = pts[i];
            var b = pts[i + 1];
            if (brakeAt > a.Distance + 5 && brakeAt < b.Distance - 2)
            {
                double t = (brakeAt - a.Distance) / (b.Distance - a.Distance);
                pts.Insert(i + 1, new Waypoint(V.Lerp(a.At, b.At, t), old.Speed, old.Actions, 4, false, brakeAt));
            }
        }
    }

    /// <summary>A drop off the end of the deck over <paramref name="gap"/> metres onto a landing sloping at <paramref name="land"/>°.</summary>
    public Track Drop(double gap, double land = 18, double approach = 25, double? below = null, double runout = 25) =>
        Jump(gap, land, kick: 0, kickHeight: 0, approach: approach, below: below, runout: runout, name: "Drop");

    /// <summary>A quarter-pipe: a tight curve up to <paramref name="angle"/>° that throws the bike high over <paramref name="gap"/> metres onto a deck sloping at <paramref name="land"/>°.</summary>
    public Track QuarterPipe(double angle, double radius, double gap, double land, double approach = 45, double? below = null, double? above = null, double runout = 25)
    {
        Need(angle is >= 30 and <= 45, "a quarter-pipe rises to 30..45°");
        double height = radius * (1 - Math.Cos(angle * V.Deg));
        return Jump(gap, land, kick: angle, kickHeight: height, approach: approach, kickRadius: radius, below: below, above: above, runout: runout, name: "QuarterPipe");
    }

    /// <summary>A run over the tops of <paramref name="count"/> shipping containers laid across the track, <paramref name="levels"/> high, with a ramp up to them.</summary>
    public Track Containers(int count, int levels, Dice dice, double? speed = null)
    {
        Mark("Containers");
        const double length = 6.06, width = 2.44, height = 2.59;
        Need(levels is >= 1 and <= 3, "container stacks are 1..3 high");
        Need(Math.Abs(_at.Width - length) < 0.05, $"containers lie across a {length} m deck (taper to it first)");
        Slope(height * levels, angle: 16, radius: 18, surface: "ramp", solid: true, speed: speed);
        Close();
        var start = _at;
        double top = start.C.Y;
        var heading = Heading;
        var frame = Frame.Of(start.Yaw, 0, 0);
        double run = count * width;
        var block = start.C + heading * (run / 2) - V.Up * (height * levels / 2);
        Blocks.Add(($"ContainerBlock{Blocks.Count + 1}", block, frame, new V(length, height * levels, run), "street"));
        var group = new JsonObject { ["name"] = $"Containers{Features.Count + 1}", ["position"] = Json.Vec(start.C), ["rotation"] = Json.Vec(Frame.EulerOfYaw(start.Yaw)) };
        var children = new JsonArray();
        for (int level = 0; level < levels; level++)
        {
            for (int i = 0; i < count; i++)
            {
                double z = width * (i + 0.5), y = top - start.C.Y - height * (level + 0.5);
                children.Add(new JsonObject
                {
                    ["name"] = $"Box{level}_{i}",
                    ["position"] = Json.Vec(dice.Range(-0.04, 0.04), y, z),
                    ["mesh"] = Json.Shape("box", new V(length, height, width - 0.04)),
                    ["material"] = $"container{dice.Int(0, 4)}",
                });
            }
        }
        group["children"] = children;
        Features.Add(group);
        Lay(Moved(run), onDeck: false);
        Samples[^1] = Samples[^1] with { OnDeck = true };
        for (int i = Samples.Count - 1; i >= 0 && Samples[i].Distance > _distance - run - 1e-6; i--) Samples[i] = Samples[i] with { OnDeck = true };
        LowestDeck = Math.Min(LowestDeck, top);
        Way(speed ?? Pace);
        Open();
        return this;
    }

    /// <summary>A narrow beam of <paramref name="width"/> metres over a drop, <paramref name="length"/> long; with a funnel the deck narrows to it gradually.</summary>
    public Track Beam(double length, double width, bool funnel = true, double? speed = null)
    {
        Mark("Beam");
        Need(width is >= 1.2 and <= 2.5, "a beam is 1.2..2.5 m wide");
        double outer = _at.Width;
        double v = speed ?? Pace * 0.85;
        Enter(v);
        if (funnel) Taper(width + 0.6, 10, v);
        string surface = Surface;
        Narrow(width, "beamBody");
        Surface = "beam";
        Lay(Moved(length));
        Way(v, radius: 1.2, limit: true);
        Surface = surface;
        Narrow(funnel ? width + 0.6 : outer, "body");
        if (funnel) Taper(outer, 10, v);
        return this;
    }

    /// <summary>A flight of <paramref name="steps"/> steps, each <paramref name="rise"/> metres (negative: down) and <paramref name="run"/> deep.</summary>
    public Track Stairs(int steps, double rise, double run, double? speed = null)
    {
        Mark("Stairs");
        Need(Math.Abs(_at.Pitch) < 1e-6, "stairs start level");
        Need(rise < 0 ? rise >= -0.35 : rise <= 0.16, "steps are at most 0.16 m up or 0.35 m down");
        Need(Math.Abs(Math.Atan2(Math.Abs(rise), run)) / V.Deg <= 25, "stairs are at most 25° steep");
        double v = speed ?? (rise < 0 ? 9 : 7);
        Enter(v);
        Way(v, rise < 0 ? Act.Brake : Act.None, limit: true);
        Close();
        var start = _at;
        var heading = Heading;
        var frame = Frame.Of(start.Yaw, 0, 0);
        double lowest = start.C.Y + Math.Min(0, rise * steps);
        double bottom = lowest - 1.0;
        var mesh = new MeshData();
        var right = frame.Right;
        double hw = start.Width / 2;
        for (int k = 0; k < steps; k++)
        {
            double y = start.C.Y + rise * (k + 1);
            var a = start.C + heading * (run * k);
            var b = start.C + heading * (run * (k + 1));
            Blocks.Add(($"Step{Blocks.Count + 1}", (a + b) / 2 - V.Up * (start.C.Y - y + 0.5), frame, new V(start.Width, 1.0, run + (k + 1 < steps ? 0.02 : 0)), "street"));
            var ta = a.WithY(y);
            var tb = b.WithY(y);
            mesh.Quad(ta - right * hw, tb - right * hw, tb + right * hw, ta + right * hw, V.Up);
            // Riser at the front of the tread (facing back down the stairs when climbing, or the way down).
            double prev = start.C.Y + rise * k;
            mesh.Quad(a.WithY(prev) - right * hw, a.WithY(y) - right * hw, a.WithY(y) + right * hw, a.WithY(prev) + right * hw, rise > 0 ? -heading : heading);
            mesh.Quad(ta - right * hw, tb - right * hw, tb.WithY(bottom) - right * hw, ta.WithY(bottom) - right * hw, -right);
            mesh.Quad(ta + right * hw, tb + right * hw, tb.WithY(bottom) + right * hw, ta.WithY(bottom) + right * hw, right);
        }
        var end = start.C + heading * (run * steps);
        mesh.Quad(start.C.WithY(bottom) - right * hw, end.WithY(bottom) - right * hw, end.WithY(bottom) + right * hw, start.C.WithY(bottom) + right * hw, -V.Up);
        Features.Add(new JsonObject
        {
            ["name"] = $"Stairs{Features.Count + 1}",
            ["position"] = Json.Vec(start.C),
            ["rotation"] = Json.Vec(Frame.EulerOfYaw(start.Yaw)),
            ["mesh"] = mesh.ToJson(start.C, start.Yaw),
            ["material"] = "stairs",
        });
        var last = start with { C = end.WithY(start.C.Y + rise * steps) };
        for (int k = 1; k <= steps; k++)
        {
            var p = (start.C + heading * (run * k)).WithY(start.C.Y + rise * k);
            Samples.Add(new Sample(p, start.Yaw, start.Width, _distance + run * k, true));
        }
        LowestDeck = Math.Min(LowestDeck, lowest);
        Jump(last, run * steps);
        Way(v, rise < 0 ? Act.Brake : Act.None, limit: true);
        Open();
        Straight(12, v);
        Recover();
        return this;
    }

    /// <summary>A checkpoint gate on a flat stretch, with the respawn point after it.</summary>
    public Track Checkpoint()
    {
        Mark("Checkpoint");
        Straight(6);
        int k = Checkpoints.Count + 1;
        string name = $"Checkpoint{k}";
        Checkpoints.Add((name, _at.C, _at.Yaw, _at.Width));
        Way(Pace);
        Straight(10);
        Spawns.Add((_at.C, _at.Yaw));
        _spawnWaypoint = Route.Points.Count - 1;
        Straight(24);
        return this;
    }

    /// <summary>A gantry across the track with a slot for a swinging hammer under its beam.</summary>
    public Track Gantry(double? speed = null)
    {
        Mark("Gantry");
        Straight(12, speed);
        var frame = Frame.Of(_at.Yaw, 0, 0);
        double hw = _at.Width / 2 + 0.7;
        var group = new JsonObject
        {
            ["name"] = $"Gantry{Slots.Count(s => s.Kind == "Hammer") + 1}",
            ["position"] = Json.Vec(_at.C),
            ["rotation"] = Json.Vec(Frame.EulerOfYaw(_at.Yaw)),
            ["children"] = new JsonArray(
                new JsonObject { ["name"] = "PostLeft", ["position"] = Json.Vec(-hw, 4, 0), ["mesh"] = Json.Shape("box", new V(0.6, 9, 0.6)), ["material"] = "gantry" },
                new JsonObject { ["name"] = "PostRight", ["position"] = Json.Vec(hw, 4, 0), ["mesh"] = Json.Shape("box", new V(0.6, 9, 0.6)), ["material"] = "gantry" },
                new JsonObject { ["name"] = "Beam", ["position"] = Json.Vec(0, 8.3, 0), ["mesh"] = Json.Shape("box", new V(2 * hw + 0.6, 0.8, 0.8)), ["material"] = "gantry" }),
        };
        Features.Add(group);
        var pivot = _at.C + V.Up * 7.9;
        Slot("Hammer", pivot, new Frame(V.Up * -1, frame.Forward).Euler(),
            $"Hammer hanging from the gantry beam, 7.9 m above the deck; it swings about its up axis (along the track) across the {_at.Width:0.#} m deck.");
        Straight(12, speed);
        return this;
    }

    /// <summary>
    /// A wide stretch for moving props: the deck widens to <paramref name="width"/>, runs
    /// <paramref name="length"/> metres with the named slots (kinds at distances along it and offsets
    /// across it), and narrows back. The line keeps to the centre, since weaving at speed asks more grip
    /// than the bike has: props that stand up stay at least 4.5 m off it; flush ones (a turntable, an
    /// arrow strip, a sliding plate) lie across it and the line rides over them; a patrol drone flies
    /// high over it.
    /// </summary>
    public Track Plaza(double width, double length, params (string Kind, double Along, double Across)[] props)
    {
        Mark("Plaza");
        double w0 = _at.Width;
        Taper(width, 20);
        var start = _at;
        var frame = Frame.Of(start.Yaw, 0, 0);
        foreach (var (kind, along, across) in props)
        {
            bool flush = kind is "RotatingPlatform" or "ArrowStrip" or "SlidingPlatform";
            bool overhead = kind is "PatrolDrone";
            Need(flush || overhead || Math.Abs(across) >= 4.5, $"a {kind} stands at least 4.5 m off the line");
            Need(Math.Abs(across) <= width / 2 - 2, $"a {kind} at {across} m is off the {width} m deck");
            var at = start.C + frame.Forward * along + frame.Right * across;
            Slot(kind, at, Frame.EulerOfYaw(start.Yaw), kind switch
            {
                "Fan" => "Fan on the deck beside the line that throws the bike up; its rotor spins about its up axis.",
                "BobbingContainer" => "Container bobbing up and down on the deck beside the line (amplitude up to 2 m).",
                "RotatingPlatform" => "Turntable set flush into the deck across the line, up to 12 m across, spinning about its up axis.",
                "ArrowStrip" => "Arrow strip on the deck along the line (about 2.5 x 7.5 m), its arrows running forward.",
                "TreadBelt" => "Tread belt on the deck beside the line (about 4 x 13 m with its ramps), its tread running.",
                "GiantWheel" => "Giant tyre rolling in place beside the line (about 4 x 8 m, 7 m high).",
                "GiantFootball" => "Giant football on a tee beside the line (3.2 m across).",
                "SpinningBarrier" => "Barrier arm sweeping round a post beside the line (7.4 m long, 1 m up).",
                "ShuttleCart" => "Cart shuttling on a spline along a 24 m rail beside the line (1.8 m wide, 2.2 m high).",
                "PatrolDrone" => "Drone looping a closed spline 12 m across, 7 to 7.6 m above the deck, over the line.",
                "SlidingPlatform" => "Deck plate (9 x 7 m) flush with the deck across the line, sliding on a spline 2.5 m to either side and back.",
                _ => kind,
            });
        }
        Lay(Moved(length));
        Way(Pace);
        Taper(w0, 20);
        return this;
    }

    /// <summary>
    /// The giant ramp jump of the scripted ramp sequence, built so it can also be ridden: a three-lane
    /// approach 16 m wide with room for the arming zone and the three start zones (one per lane), a
    /// big kicker and a long landing. The slot holds, besides its own place at the start zones, the
    /// points the sequence needs: the arming zone, the three start zones, three flight paths (control
    /// points along the planned flight of each lane), the three landing points, three camera spots
    /// beside the gap and the stop zone at the end of the paths.
    /// </summary>
    public Track RampJump(double gap = 42, double kick = 16, double land = 20, double? below = null)
    {
        Mark("RampJump");
        double w0 = _at.Width;
        Taper(16, 16);
        var start = _at;
        Straight(40, Pace);
        var arm = _at.C;
        int jumpIndex = Jumps.Count;
        Jump(gap, land, kick: kick, kickHeight: 2.4, approach: 70, kickRadius: 22, below: below ?? 0.05, runout: 30, name: "RampJump");
        var j = Jumps[jumpIndex];
        var lipFrame = Frame.Of(j.Yaw, 0, 0);
        var startZone = j.Lip - V.Heading(j.Yaw) * 30;
        startZone = startZone.WithY(start.C.Y);
        var points = new List<(string, V)> { ("CanStart", arm) };
        double[] lanes = [-5, 0, 5];
        for (int k = 0; k < 3; k++) points.Add(($"Start{k + 1}", startZone + lipFrame.Right * lanes[k]));
        for (int k = 0; k < 3; k++)
        {
            var lane = lipFrame.Right * lanes[k];
            points.Add(($"Path{k + 1}_0", startZone + lane + V.Up * 0.5));
            int steps = 8;
            for (int i = 0; i <= steps; i++)
            {
                double x = j.Plan.TouchPlan * i / steps;
                points.Add(($"Path{k + 1}_{i + 1}", j.Lip + lane + V.Heading(j.Yaw) * x + V.Up * (Ballistics.Height(kick, j.Plan.VPlan, x) + 0.5)));
            }
        }
        var touch = j.Lip + V.Heading(j.Yaw) * j.Plan.TouchPlan;
        double touchY = j.Lip.Y + j.Plan.Rise - (j.Plan.TouchPlan - gap) * Math.Tan(land * V.Deg);
        for (int k = 0; k < 3; k++) points.Add(($"Land{k + 1}", (touch + lipFrame.Right * lanes[k]).WithY(touchY + 0.6) + V.Heading(j.Yaw) * 12));
        var mid = j.Lip + V.Heading(j.Yaw) * (gap / 2);
        for (int k = 0; k < 3; k++) points.Add(($"Camera{k + 1}", mid + lipFrame.Right * (k == 0 ? -28 : 28) + V.Up * (k == 2 ? 14 : 6) - V.Heading(j.Yaw) * (k == 1 ? 10 : 0)));
        points.Add(("Stop", touch.WithY(touchY + 1)));
        Slot("RampJump", startZone, Frame.EulerOfYaw(j.Yaw),
            "Scripted ramp jump. CanStart: arming zone across the deck. Start1..3: the start zones of the left, middle and right lanes " +
            "(5 m apart, about 5 m wide and 6 m high each). PathN_0..9: control points of the ramp bike's flight for lane N. LandN: where the " +
            "rider's bike is put down after the jump of lane N. CameraN: a spot beside the gap to watch lane N's jump from. Stop: the zone at the " +
            "end of the paths. The jump itself is rideable without the sequence.", points);
        Taper(w0, 16);
        return this;
    }

    /// <summary>A scrolling arrow board beside the track <paramref name="ahead"/> metres on, facing the rider.</summary>
    public Track ArrowBoard(double ahead = 0, double side = 1)
    {
        var frame = Frame.Of(_at.Yaw, 0, 0);
        var at = _at.C + frame.Forward * ahead + frame.Right * (side * (_at.Width / 2 + 1.5)) + V.Up * 3;
        Slot("ArrowBoard", at, new Frame(-frame.Forward, V.Up).Euler(), "Arrow board beside the track facing the rider (about 3 x 1.5 m), its arrows scrolling toward what comes.");
        return this;
    }

    /// <summary>A balloon slot over the flight of the last jump: it shuttles across the flight path.</summary>
    public Track BalloonOverLastJump(double share = 0.5)
    {
        var j = Jumps[^1];
        var h = V.Heading(j.Yaw);
        double x = j.Plan.TouchPlan * share;
        var mid = j.Lip + h * x + V.Up * (Ballistics.Height(j.Plan.Theta, j.Plan.VPlan, x) + 0.8);
        var r = V.RightOf(j.Yaw);
        Slot("Balloon", mid, Frame.EulerOfYaw(j.Yaw), $"Balloon shuttling across the flight of {j.Name} between Target1 and Target2.",
            [("Target1", mid - r * 9), ("Target2", mid + r * 9)]);
        return this;
    }

    /// <summary>A landing marker on the slope of the last jump, where its planned flight comes down.</summary>
    public Track LandingMarkerOnLastJump()
    {
        var j = Jumps[^1];
        var touch = j.Lip + V.Heading(j.Yaw) * j.Plan.TouchPlan;
        double land = j.Plan.Phi;
        var at = touch.WithY(j.Lip.Y + j.Plan.Rise - (j.Plan.TouchPlan - j.Plan.Gap) * Math.Tan(land * V.Deg));
        Slot("LandingMarker", at, Frame.Of(j.Yaw, -land, 0).Euler(), $"Blinking square on the landing slope of {j.Name} where its planned flight comes down (6.3 m across).");
        return this;
    }

    private void Slot(string kind, V at, V euler, string description, List<(string, V)>? points = null) =>
        Slots.Add(new PropSlot(kind, at, euler, description, points ?? new List<(string, V)>()));

    /// <summary>The finish line, with room to roll out after it.</summary>
    public Track Finish()
    {
        Mark("Finish");
        Straight(15);
        Ending = ("complete", _at.C, _at.Yaw, _at.Width);
        Way(Pace);
        Straight(100, Pace * 0.6, Act.Brake);
        return this;
    }

    /// <summary>The launch at the end of the track into the skydive, off a kicker of <paramref name="kick"/>°.</summary>
    public Track Launch(double kick = 12, double kickHeight = 1.4)
    {
        Mark("Launch");
        Straight(30);
        double bottom = _at.C.Y - 1.0;
        double arcRise = 14 * (1 - Math.Cos(kick * V.Deg));
        Arc(0, kick, 14, "ramp", bottom);
        double rest = (kickHeight - arcRise) / Math.Sin(kick * V.Deg);
        if (rest > 0.01) Lay(Moved(rest, "ramp", bottom: bottom));
        Ending = ("FinishCol", _at.C, _at.Yaw, _at.Width);
        Way(Pace);
        Close();
        return this;
    }

    /// <summary>Ends the course: closes the last ribbon and makes sure it has an ending.</summary>
    public void Done()
    {
        Close();
        Need(Ending != null, "the course has no ending (Finish or Launch)");
    }

    private static double Norm(double yaw)
    {
        double a = yaw % 360;
        return a < 0 ? a + 360 : a;
    }
}
