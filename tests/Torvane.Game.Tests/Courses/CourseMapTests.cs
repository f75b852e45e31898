using System.Numerics;
using Torvane.Game.Content.Maps;
using Torvane.Game.Data;
using Torvane.Game.Level.Parachute;
using Torvane.Platform.Hosting;
using Torvane.Platform.Mathematics;
using Torvane.Platform.Physics;
using Torvane.Platform.Scene;
using Torvane.Tools.CourseBuilder;

namespace Torvane.Game.Tests.Courses;

/// <summary>
/// Remembers the first collider its object touches (where, and which way it was pushed), and whether it
/// fell into a fall zone before that. Until then it is pulled down as hard as a flying bike is (gravity
/// and the bike's airborne pull).
/// </summary>
public sealed class FirstTouch : Behaviour
{
    public string? Touched;
    public Vector3 Point, Normal;
    public bool FellFirst;

    protected override void OnPhysicsStep()
    {
        var body = Object.GetComponent<RigidBody>();
        if (Touched == null && body != null) body.AddForce(new Vector3(0f, -(float)(Ballistics.AirG - Ballistics.G) * body.Mass, 0f));
    }

    protected override void OnContactEnter(Contact contact)
    {
        if (Touched != null) return;
        Touched = contact.Other.Object.Name;
        Point = contact.Point;
        Normal = contact.Normal;
    }

    protected override void OnTriggerEnter(Collider other) => FellFirst |= Touched == null && other.Object.Tag == MapTags.BikeFall;
}

/// <summary>The twenty level maps: what the builder makes, what the level needs of them, and that they can be ridden.</summary>
public class CourseMapTests(CourseBookFixture book) : IClassFixture<CourseBookFixture>
{
    public static TheoryData<int> Levels => CourseKit.Levels();

    private static readonly Vector3 Up = Vector3.UnitY;

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_committed_map_is_what_the_builder_makes_of_the_description(int level)
    {
        string committed = File.ReadAllText(CourseKit.RepoFile("assets", "maps", $"MapLevel{level}.json"));
        Assert.True(committed == book[level].Json(),
            $"assets/maps/MapLevel{level}.json differs from its description; run tools/CourseBuilder to rebuild the maps");
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_course_has_its_spawns_checkpoints_ending_and_time_and_rideable_surfaces(int level)
    {
        using var engine = GameTestKit.Engine();
        var map = CourseKit.Load(engine, level);
        Assert.Empty(CourseCheck.Problems(map));
        var world = PhysicsWorld.Of(engine);
        var layout = map.Find("Course")!.GetComponent<CourseLayout>()!;
        var route = new RouteLine(map.Settings.Autopilot!);
        Assert.Equal(map.Find("Point1")!.Transform.Position, route.Points[0]);

        // Checkpoints in riding order at sensible intervals, each with its respawn point just after it.
        Assert.InRange(layout.Checkpoints.Length, 3, 5);
        float last = 0;
        for (int k = 0; k < layout.Checkpoints.Length; k++)
        {
            var (at, off) = route.Project(layout.Checkpoints[k].Transform.Position);
            Assert.True(off < 4f, $"checkpoint {k + 1} is {off:0.0} m off the line");
            Assert.True(at > last + 250f, $"checkpoint {k + 1} at {at:0} m comes {at - last:0} m after the previous one");
            var (spawnAt, _) = route.Project(map.Find($"Point{k + 2}")!.Transform.Position);
            Assert.InRange(spawnAt - at, 4f, 20f);
            last = at;
        }

        // Spawn points stand on the deck, facing along the course.
        for (int k = 1; k <= layout.Checkpoints.Length + 1; k++)
        {
            var point = map.Find($"Point{k}")!.Transform;
            var hit = CourseKit.Down(world, point.Position);
            Assert.True(hit is { Collider.IsTrigger: false, Distance: < 1f }, $"Point{k} does not stand on the deck");
            var (along, _) = route.Project(point.Position);
            Assert.True(Vector3.Dot(point.Forward, route.Direction(along + 1f)) > 0.98f, $"Point{k} does not face along the course");
        }

        // The ending comes last: a finish with room to roll out, or a launch into a skydive.
        var finish = layout.Finish!;
        var (finishAt, _) = route.Project(finish.Transform.Position);
        Assert.True(finishAt > last, "the ending comes before the last checkpoint");
        if (finish.Tag == MapTags.Complete)
        {
            Assert.InRange(route.Length - finishAt, 10f, 150f);
        }
        else
        {
            Assert.Equal(MapTags.FinishCol, finish.Tag);
            Assert.True(route.Length - finishAt < 8f, "the line goes on past the launch");
            SkydiveLandsOnARingedPad(map, finish.Transform.Position, route.Direction(route.Length - 1f));
        }

        // A skilled ride at the line's own speeds (and the skydive's drift down onto the pad) fits the
        // Time-trial limit with room to spare.
        double limit = LevelCatalog.TrialSeconds(level, LevelCatalog.FirstLevelTrialSeconds);
        double seconds = 0;
        if (map.WithTag(MapTags.FinishCol).Count > 0)
        {
            var pad = Assert.Single(map.WithTag(MapTags.Complete)).Transform.Position - finish.Transform.Position;
            seconds += new Vector2(pad.X, pad.Z).Length() / ParachutController.DriftSpeed;
        }
        var waypoints = map.Settings.Autopilot!.Waypoints;
        for (int i = 1; i < waypoints.Count; i++)
        {
            seconds += Vector3.Distance(waypoints[i - 1].Position, waypoints[i].Position) / (waypoints[i].Speed / Route.SpeedUnits);
        }
        Assert.InRange(seconds / limit, 0.35, 0.60);
        Assert.InRange(book[level].PlannedSeconds / limit, Course.PlanLow, Course.PlanHigh);

        SurfacesAreRideable(map, level);
    }

    /// <summary>
    /// The landing zone lies far below and ahead of the launch, "failed" zones surround it and lie
    /// under it, and all of them stay below the pad's zone: a parachutist stopped on the pad can drift
    /// off it without failing.
    /// </summary>
    private static void SkydiveLandsOnARingedPad(LevelMap map, Vector3 launch, Vector3 heading)
    {
        var pad = Assert.Single(map.WithTag(MapTags.Complete));
        var zone = CourseKit.Bounds(pad.GetComponent<BoxCollider>()!);
        var centre = (zone.Min + zone.Max) / 2;
        Assert.True(launch.Y - centre.Y > 60f, $"the skydive drops only {launch.Y - centre.Y:0} m");
        var flat = new Vector3(heading.X, 0, heading.Z);
        Assert.True(Vector3.Dot(centre - launch, Vector3.Normalize(flat)) > 40f, "the landing zone is not ahead of the launch");
        // Failed zones are turned about the vertical only, so their tops are level.
        var failed = map.WithTag(MapTags.Failed).Select(o => o.GetComponent<BoxCollider>()!).ToList();
        Assert.All(failed, f => Assert.True(f.Transform.TransformPoint(f.Center).Y + f.Size.Y / 2 < zone.Min.Y - 0.3f, $"{f.Object.Name} reaches up to the landing zone"));
        float radius = (zone.Max.X - zone.Min.X) / 2;
        float low = zone.Min.Y - 1.6f;
        for (int deg = 0; deg < 360; deg += 15)
        {
            var dir = new Vector3(MathF.Cos(deg * MathF.PI / 180f), 0, MathF.Sin(deg * MathF.PI / 180f));
            foreach (float r in new[] { radius * 1.25f, radius + 8f, radius + 40f, radius + 150f })
            {
                var p = new Vector3(centre.X, low, centre.Z) + dir * r;
                Assert.True(failed.Any(f => CourseKit.Inside(f, p)), $"{p}, {r:0.0} m from the pad's centre, is in no failed zone");
            }
        }
        var ground = map.Find("LandingArea/FailedGround")!.GetComponent<BoxCollider>()!;
        Assert.True(CourseKit.Inside(ground, ground.Transform.TransformPoint(ground.Center) + new Vector3(radius * 0.5f, 0, radius * 0.5f)), "nothing fails under the pad");
    }

    /// <summary>
    /// The deck's colliders: thick enough not to be passed through at speed, ramps and banks a bike can
    /// ride, decks wide enough (narrow beams from level 5 on), and no step up between one piece and the
    /// next that could catch a wheel.
    /// </summary>
    private static void SurfacesAreRideable(LevelMap map, int level)
    {
        var pieces = map.Find("Course/Colliders")!.Transform.Children.Select(c => c.Object).ToList();
        Assert.NotEmpty(pieces);
        float narrowest = float.MaxValue;
        foreach (var piece in pieces)
        {
            var box = piece.GetComponent<BoxCollider>()!;
            var size = box.Size;
            // Deck pieces are as thick as their height; walls and blocks in every direction.
            float thickness = piece.Name.StartsWith('R') ? size.Y : MathF.Min(size.X, MathF.Min(size.Y, size.Z));
            Assert.True(thickness >= 0.5f, $"{piece.Name} is only {size} thick");
            var e = Rotations.ToEuler(piece.Transform.Rotation);
            float pitch = Signed(e.X), roll = Signed(e.Z);
            Assert.True(MathF.Abs(pitch) <= (piece.Name.EndsWith("_pipe", StringComparison.Ordinal) ? 55f : 25.5f), $"{piece.Name} is tilted {pitch:0.0}°");
            Assert.True(MathF.Abs(roll) <= 25f, $"{piece.Name} is banked {roll:0.0}°");
            if (!piece.Name.Contains("Face", StringComparison.Ordinal)) narrowest = MathF.Min(narrowest, size.X);
        }
        Assert.True(narrowest >= (level <= 4 ? 6f : 1.2f), $"the narrowest deck is {narrowest:0.00} m");

        for (int i = 1; i < pieces.Count; i++)
        {
            string ribbon = pieces[i].Name.Split('_')[0];
            if (!ribbon.StartsWith('R') || pieces[i - 1].Name.Split('_')[0] != ribbon) continue;
            float lip = StepUp(pieces[i - 1], pieces[i]);
            Assert.True(lip <= 0.02f, $"{pieces[i].Name} starts {lip * 100:0} cm above the end of {pieces[i - 1].Name}");
        }
    }

    /// <summary>How far the top of <paramref name="b"/> starts above the top plane of the piece before it.</summary>
    private static float StepUp(SceneObject a, SceneObject b)
    {
        var sa = a.GetComponent<BoxCollider>()!.Size;
        var sb = b.GetComponent<BoxCollider>()!.Size;
        var ua = a.Transform.Up;
        var topA = a.Transform.Position + ua * (sa.Y / 2);
        // Where b's top begins, not counting the little overlap laid under the joint.
        var joint = b.Transform.Position + b.Transform.Up * (sb.Y / 2) - b.Transform.Forward * (sb.Z / 2 - 0.08f);
        float onA = topA.Y - (ua.X * (joint.X - topA.X) + ua.Z * (joint.Z - topA.Z)) / ua.Y;
        return joint.Y - onA;
    }

    private static float Signed(float degrees) => degrees > 180f ? degrees - 360f : degrees;

    [Theory]
    [MemberData(nameof(Levels))]
    public void Falls_end_in_fall_zones_and_jumps_land_on_their_landings(int level)
    {
        var course = book[level];
        using var engine = GameTestKit.Engine();
        var map = CourseKit.Load(engine, level);
        var world = PhysicsWorld.Of(engine);
        var route = new RouteLine(map.Settings.Autopilot!);
        var falls = map.WithTag(MapTags.BikeFall).Select(o => CourseKit.Bounds(o.GetComponent<BoxCollider>()!)).ToList();

        // Along the line nothing rides into a fall zone, and below every point is the deck or a fall zone.
        foreach (var p in route.Every(2f))
        {
            Assert.False(falls.Any(f => CourseKit.Inside(f, p) || CourseKit.Inside(f, p + Up * 1.5f)), $"the line at {p} runs through a fall zone");
            Assert.True(CourseKit.Down(world, p + Up * 0.2f) != null, $"nothing is below the line at {p}");
        }
        // Off either side of the deck, anywhere, the fall ends in a fall zone. (Where the deck changes
        // width at once, as onto a beam, the wider side counts.)
        var samples = course.Track.Samples;
        foreach (var s in samples.Where(s => s.OnDeck))
        {
            var p = s.At.ToVector3() + Up * 0.2f;
            Assert.False(falls.Any(f => CourseKit.Inside(f, p)), $"a fall zone reaches above the deck at {s.Distance:0} m ({p})");
        }
        for (int i = 0; i < samples.Count; i += 3)
        {
            var s = samples[i];
            double width = samples.Where(o => Math.Abs(o.Distance - s.Distance) < 2.1).Max(o => o.Width);
            var right = V.RightOf(s.Yaw).ToVector3();
            foreach (float side in new[] { -1f, 1f })
            {
                var p = s.At.ToVector3() + right * (side * ((float)width / 2 + 2.5f)) + Up;
                var hit = CourseKit.Down(world, p);
                Assert.True(hit is { } h && h.Collider.Object.Tag == MapTags.BikeFall,
                    $"falling off the course at {s.Distance:0} m ({p}) meets {(hit is { } x ? x.Collider.Object.Name : "nothing")}");
            }
        }

        // Balls launched off each lip at the slowest, the planned and the fastest speed of the jump first
        // touch its landing slope (not the face under it, nor a fall zone).
        var balls = new List<(JumpRecord Jump, float Speed, FirstTouch Log)>();
        foreach (var j in course.Track.Jumps)
        {
            var heading = V.Heading(j.Yaw).ToVector3();
            var right = V.RightOf(j.Yaw).ToVector3();
            double theta = j.Plan.Theta * V.Deg;
            var launch = heading * (float)Math.Cos(theta) + Up * (float)Math.Sin(theta);
            foreach (var (speed, side) in new[] { (j.Plan.VMin * 1.03, -1.2f), (j.Plan.VPlan, 0f), (j.Plan.VMax * 0.97, 1.2f) })
            {
                var ball = engine.CreateObject($"{j.Name}Ball");
                ball.Transform.Position = j.Lip.ToVector3() + Up * 0.35f + right * side;
                var body = ball.AddComponent<RigidBody>();
                body.ContinuousCollision = true;
                ball.AddComponent<SphereCollider>().Radius = 0.3f;
                body.Velocity = launch * (float)speed;
                balls.Add((j, (float)speed, ball.AddComponent<FirstTouch>()));
            }
        }
        HeadlessHost.Step(engine, 5.0);
        foreach (var (jump, speed, log) in balls)
        {
            string name = $"{jump.Name} at {speed:0.0} m/s";
            Assert.False(log.FellFirst, $"{name} falls before it lands");
            Assert.True(log.Touched?.EndsWith("_landing", StringComparison.Ordinal) == true, $"{name} first touches {log.Touched ?? "nothing"}");
            // On the slope itself, past its edge, and not on the edge's front.
            var heading = V.Heading(jump.Yaw).ToVector3();
            double phi = jump.Plan.Phi * V.Deg;
            var slopeUp = Up * (float)Math.Cos(phi) + heading * (float)Math.Sin(phi);
            float past = Vector3.Dot(log.Point - jump.Lip.ToVector3(), heading) - (float)jump.Plan.Gap;
            Assert.True(past > -0.05f && Vector3.Dot(log.Normal, slopeUp) > 0.95f,
                $"{name} meets its landing {past:0.00} m past the edge, pushed along {log.Normal}");
        }
    }

    [Fact]
    public void The_twenty_courses_grow_harder_look_different_and_leave_room_for_props()
    {
        var courses = Enumerable.Range(1, CourseBook.Count).Select(n => book[n]).ToList();

        // Endings: at least four skydives; the scripted ramp jump on at least two courses.
        Assert.True(courses.Count(c => c.Skydive != null) >= 4);
        Assert.True(courses.Count(c => c.Track.Slots.Any(s => s.Kind == "RampJump")) >= 2);
        var kinds = courses.SelectMany(c => c.Track.Slots.Select(s => s.Kind)).ToHashSet();
        Assert.Superset(new HashSet<string> { "Hammer", "Fan", "Balloon", "BobbingContainer", "RotatingPlatform", "ArrowBoard", "RampJump" }, kinds);

        // Every level has a look of its own; the themes use every sky.
        Assert.Equal(courses.Count, courses.Select(c => (c.Theme.Name, c.Look.Sky, c.Look.Fog, c.Look.Ambient)).Distinct().Count());
        Assert.True(courses.Select(c => c.Theme.Name).Distinct().Count() >= 4);
        Assert.Equal(4, courses.Select(c => c.Look.Sky).Distinct().Count());

        // Difficulty: the first four levels are wide and forgiving, the last ones narrow and exact.
        static double Window(Course c) => c.Track.Jumps.Count == 0 ? 1 : c.Track.Jumps.Min(j => 1 - j.Plan.VMin / j.Plan.VPlan);
        static double Narrowest(Course c) => c.Track.Samples.Min(s => s.Width);
        Assert.All(courses.Take(4), c => Assert.True(Window(c) >= 0.08 && Narrowest(c) >= 6, $"level {c.Level} is not a beginner's course"));
        Assert.All(courses.Skip(16), c => Assert.True(Window(c) <= 0.04 && Narrowest(c) <= 1.5, $"level {c.Level} is not hard enough"));
        Assert.Contains(courses.Take(4), c => c.Track.Jumps.Count == 0 || c.Track.Jumps.Max(j => j.Plan.Gap) <= 12);
    }
}
