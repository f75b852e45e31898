using System.Numerics;
using System.Text.Json.Nodes;
using Torvane.Game.Content.Maps;
using Torvane.Game.Level.Props;
using Torvane.Platform.Logging;
using Torvane.Platform.Physics;
using Torvane.Platform.Scene;

namespace Torvane.Game.Tests.Courses;

/// <summary>The props the courses carry in their slots: every kind is used, each stands where it can be met and passed.</summary>
public class PropPlacementTests(CourseBookFixture book) : IClassFixture<CourseBookFixture>
{
    public static TheoryData<int> Levels => CourseKit.Levels();

    /// <summary>Horizontal reach of the props a rider must ride around, from their origin.</summary>
    private static readonly Dictionary<string, float> BesideTheLine = new()
    {
        ["Fan"] = 2.1f, ["BobbingContainer"] = 3.1f, ["BobbingContainerTeal"] = 3.1f, ["GiantWheel"] = 3.2f,
        ["GiantFootball"] = 1.6f, ["SpinningBarrier"] = 3.7f, ["TreadBelt"] = 1.9f, ["ArrowBoard"] = 2.2f, ["ArrowBoardLeft"] = 2.2f,
        ["ShuttleCart"] = 1.1f,
    };

    /// <summary>Half the width of the bike and a margin: how far off the line a prop's reach must stay.</summary>
    private const float LineClearance = 0.8f;

    private static IEnumerable<SceneObject> Props(LevelMap map) =>
        map.Find("PropSlots")!.Transform.Children.Select(c => c.Object).Where(s => !s.Name.StartsWith("PropSlot_RampJump_"))
            .Select(s => s.Transform.Children.Select(c => c.Object).Single(c => c.Name != "Target1" && c.Name != "Target2"));

    [Fact]
    public void Every_prop_of_the_props_file_is_placed_on_some_course()
    {
        var prefabs = JsonNode.Parse(File.ReadAllText(CourseKit.RepoFile("assets", "prefabs", "Props.json")))!["prefabs"]!.AsObject().Select(p => p.Key);
        var used = new HashSet<string>();
        for (int level = 1; level <= Tools.CourseBuilder.CourseBook.Count; level++)
        {
            var map = JsonNode.Parse(book[level].Json())!;
            Assert.Contains("Props", map["include"]!.AsArray().Select(n => (string?)n));
            Collect(map["objects"]!, used);
        }
        Assert.Empty(prefabs.Except(used));

        static void Collect(JsonNode node, HashSet<string> used)
        {
            if (node is JsonArray array) foreach (var item in array) Collect(item!, used);
            if (node is not JsonObject o) return;
            if (o["prefab"] is JsonValue v) used.Add((string)v!);
            if (o["children"] is { } children) Collect(children, used);
        }
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Each_prop_stands_on_or_beside_the_deck_clear_of_the_line_and_runs_without_a_warning(int level)
    {
        using var engine = GameTestKit.Engine();
        var map = CourseKit.Load(engine, level);
        var world = PhysicsWorld.Of(engine);
        var route = new RouteLine(map.Settings.Autopilot!);
        var line = route.Every(1f).ToArray();
        Assert.NotNull(map.Find("RandomSky")!.GetComponent<RandomSkyScript>());
        Assert.NotNull(map.Find("DeviceShadows")!.GetComponent<SetShadowSettt>());

        foreach (var prop in Props(map))
        {
            var at = prop.Transform.Position;
            string where = $"{prop.Path} at {at}";
            float flat = line.Min(p => Flat(p, at));
            if (prop.Name == "Balloon")
            {
                // It crosses over the line, from well beside it on one side to the other.
                var t1 = prop.Find("Target1")!.Transform.Position;
                var t2 = prop.Find("Target2")!.Transform.Position;
                Assert.True(line.Min(p => Flat(p, (t1 + t2) / 2)) < 3f, $"{where} does not cross the line");
                Assert.True(line.Min(p => Flat(p, t1)) > 6f && line.Min(p => Flat(p, t2)) > 6f, $"{where} does not leave the line clear at its ends");
                continue;
            }
            // The foot: where the prop meets the deck (a bobbing container's at the bottom of its bob).
            var foot = at - prop.Transform.Up * (prop.GetComponent<UPDownContainers>()?.Degree ?? 0);
            // On the deck: the deck lies at the foot's height right under it or within a step of its edge.
            float around = prop.Name == "TurningPlatform" ? 5.6f : 2.6f;
            var probes = new[] { foot }.Concat(Enumerable.Range(0, 8).Select(k => foot + new Vector3(MathF.Cos(k * MathF.PI / 4), 0, MathF.Sin(k * MathF.PI / 4)) * around));
            var deck = probes.Select(q => DeckBelow(world, q, prop)).FirstOrDefault(h => h is { } hit && MathF.Abs(hit.Point.Y - foot.Y) < 0.35f);
            Assert.True(deck != null, $"{where} stands neither on the deck nor beside it");
            // Not inside anything: nothing solid but the prop itself in the 3 m over its foot.
            var over = DeckBelow(world, foot + Vector3.UnitY * 0.3f, prop);
            Assert.True(over == null || over.Value.Point.Y < foot.Y + 0.35f, $"{where} stands under or inside {over?.Object.Path}");
            if (BesideTheLine.TryGetValue(prop.Name, out float reach))
            {
                Assert.True(flat > reach + LineClearance, $"{where} reaches within {flat - reach:0.0} m of the rider's line");
            }
        }

        engine.Run(5);
        Assert.DoesNotContain(engine.Log.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_hammer_over_the_line_leaves_a_gap_a_rider_can_time(int level)
    {
        using var engine = GameTestKit.Engine();
        var map = CourseKit.Load(engine, level);
        var line = new RouteLine(map.Settings.Autopilot!).Every(0.5f).ToArray();
        foreach (var hammer in Props(map).Where(p => p.Name == "Hammer"))
        {
            var deck = hammer.Transform.Position;
            var across = hammer.Transform.Right;
            var rider = line.MinBy(p => Flat(p, deck));
            float riderAcross = Vector3.Dot(rider - deck, across);
            var head = hammer.Find("Swing/Pivot/Head")!.Transform;
            // The bike's body reaches 1.2 m over the deck and 0.4 m to each side; the head is 2.6 m long with its caps, 0.9 m round.
            int frames = 0, clear = 0, longest = 0;
            for (; frames < 8 * 60; frames++)
            {
                engine.Frames(1);
                var h = head.Position;
                bool low = h.Y - 0.9f - deck.Y < 1.2f;
                bool over = MathF.Abs(Vector3.Dot(h - deck, across) - riderAcross) < 1.4f + 0.4f;
                clear = low && over ? 0 : clear + 1;
                longest = Math.Max(longest, clear);
            }
            Assert.True(longest >= 30, $"{hammer.Path}: the longest gap at the rider's line is {longest / 60f:0.00} s");
            Assert.True(longest < frames, $"{hammer.Path} never comes down over the rider's line");
        }
    }

    [Theory]
    [InlineData(8, "ShuttleCart", "Cart")]
    [InlineData(18, "PatrolDrone", "Drone")]
    [InlineData(20, "SlidingPlatform", "Slab")]
    public void A_spline_walker_travels_its_path_and_keeps_to_its_place_by_the_line(int level, string prop, string mover)
    {
        using var engine = GameTestKit.Engine();
        var map = CourseKit.Load(engine, level);
        var line = new RouteLine(map.Settings.Autopilot!).Every(0.5f).ToArray();
        var slot = Props(map).Single(p => p.Name == prop);
        var walker = slot.Find(mover)!;
        Assert.True(walker.GetComponent<Torvane.Game.Level.SplineWalker>() != null || walker.GetComponent<Torvane.Game.Level.SplineWalkerDistance>() != null);
        var deck = slot.Transform.Position;
        var across = slot.Transform.Right;
        var seen = new List<Vector3>();
        for (int frame = 0; frame < 12 * 60; frame++)
        {
            engine.Frames(1);
            var at = walker.Transform.Position;
            seen.Add(at);
            float toLine = line.Min(p => Flat(p, at));
            switch (prop)
            {
                case "ShuttleCart":
                    // Beside the line all along its rail, its body never within reach of the bike.
                    Assert.True(toLine > 1.1f + LineClearance, $"the cart came within {toLine:0.0} m of the line at {at}");
                    Assert.InRange(at.Y - deck.Y, -0.05f, 0.05f);
                    break;
                case "PatrolDrone":
                    // High over the line: far above a rider's head, even on a wheelie.
                    Assert.InRange(at.Y - deck.Y, 6.5f, 8f);
                    break;
                case "SlidingPlatform":
                    // Flush in the deck, and wide enough that the line always rides over it.
                    Assert.InRange(at.Y - deck.Y, -0.05f, 0.05f);
                    var rider = line.MinBy(p => Flat(p, deck));
                    Assert.True(MathF.Abs(Vector3.Dot(rider - at, across)) < 4.5f - LineClearance, $"the line runs off the sliding plate at {at}");
                    break;
            }
        }
        // It travels: round its loop, or to both ends of its path and back.
        float span = seen.Max(p => Flat(p, seen[0]));
        Assert.True(span > (prop == "SlidingPlatform" ? 4.5f : 10f), $"{prop} moved only {span:0.0} m");
        int farthest = seen.FindIndex(p => Flat(p, seen[0]) >= span - 1e-3f);
        Assert.True(seen.Skip(farthest).Any(p => Flat(p, seen[0]) < span - 1f), $"{prop} went off and never came back");
        Assert.DoesNotContain(engine.Log.Entries, e => e.Level >= LogLevel.Warning);
    }

    private static float Flat(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();

    /// <summary>The first solid collider that is not the prop's own straight down from 3 m above <paramref name="p"/>, when it lies within 4 m of it.</summary>
    private static RaycastHit? DeckBelow(PhysicsWorld world, Vector3 p, SceneObject prop)
    {
        var origin = p + Vector3.UnitY * 3f;
        for (int i = 0; i < 200 && origin.Y > p.Y - 4f; i++)
        {
            if (!world.Raycast(origin, -Vector3.UnitY, out var hit, origin.Y - (p.Y - 4f), hitTriggers: true)) return null;
            bool own = hit.Object.Path.StartsWith(prop.Path + "/") || hit.Object == prop;
            if (!hit.Collider.IsTrigger && !own) return hit;
            origin = hit.Point - Vector3.UnitY * (hit.Distance < 1e-4f ? 0.1f : 0.02f);
        }
        return null;
    }
}
