/*
 * Loads course maps through LevelMapLoader on a test engine and compares the resulting scene with
 * what the map data promises. The maps loaded by name pass through Load, which fails on a loader
 * error or warning before any test-specific check runs. CourseCheck.Problems then judges whether a
 * course can be ridden, and two tests go deeper into MapTest1 and MapTest2. The guide example
 * takes another way in: its JSON is cut out of the documentation and handed to LoadJson. Each test
 * creates its own engine and reads the map while that engine is still alive.
 */
using System.Numerics;
using Torvane.Game.Content.Maps;
using Torvane.Platform;
using Torvane.Platform.Rendering;
using Torvane.Platform.Scene;

namespace Torvane.Game.Tests.Maps;

/// <summary>The test courses in assets/maps, loaded as the level scene would.</summary>
public class TestMapTests
{
    /// <summary>
    /// Checks the loader's own reports first, so a later failed lookup in a test is not just the
    /// echo of a map that loaded with errors.
    /// </summary>
    private static LevelMap Load(Engine engine, string name)
    {
        var map = new LevelMapLoader(engine).Load(name);
        Assert.NotNull(map);
        Assert.Empty(map!.Errors);
        Assert.Empty(map.Warnings);
        return map;
    }

    /// <summary>
    /// Compares by path so that a failed assertion prints readable text. These paths begin with the
    /// map name, as in "MapTest1/Course/Checkpoint1/Trigger", while the paths given to map.Find
    /// begin below it.
    /// </summary>
    private static string[] Names(IEnumerable<SceneObject> objects) => objects.Select(o => o.Path).ToArray();

    [Theory]
    [InlineData("MapTest1")]
    [InlineData("MapTest2")]
    [InlineData("MapTest3")]
    public void Every_test_map_is_a_rideable_course(string name)
    {
        using var engine = GameTestKit.Engine();
        var map = Load(engine, name);
        Assert.Empty(CourseCheck.Problems(map));
        Assert.True(map.Root.ActiveInHierarchy);
        Assert.Equal(name, map.Root.GetComponent<LevelMapInfo>()!.AssetName);
        // The level scene finds its spawn points by name anywhere in the scene.
        Assert.NotNull(engine.FindByName("Point1"));
    }

    [Fact]
    public void The_finish_course_has_its_checkpoints_props_and_route()
    {
        using var engine = GameTestKit.Engine();
        var map = Load(engine, "MapTest1");

        var layout = map.Find("Course")!.GetComponent<CourseLayout>()!;
        // The comparison is ordered, so the checkpoints must be listed in riding order, 1 before
        // 2.
        Assert.Equal(new[] { "MapTest1/Course/Checkpoint1/Trigger", "MapTest1/Course/Checkpoint2/Trigger" }, Names(layout.Checkpoints));
        // The tag search must give the same triggers in the same order. The finish trigger stays
        // out of it because its tag is "complete".
        Assert.Equal(Names(map.WithTag("checkpoint")), Names(layout.Checkpoints));
        Assert.Same(map.Find("Course/FinishLine/Trigger"), layout.Finish);
        Assert.Equal("complete", layout.Finish!.Tag);

        // The finish gate is a checkpoint gate with two overrides; its own children are appended.
        var banner = map.Find("Course/FinishLine/Banner")!.GetComponent<MeshRenderer>()!;
        Assert.Equal(("checker", false), (banner.Material.Texture, banner.CastShadows));
        // Order counts here too: the first four names come from the gate, the last two are the
        // finish line's own.
        Assert.Equal(new[] { "PostLeft", "PostRight", "Banner", "Trigger", "FinishLamp", "Confetti" },
            map.Find("Course/FinishLine")!.Transform.Children.Select(c => c.Object.Name));
        var lamp = map.Find("Course/FinishLine/FinishLamp")!.GetComponent<Light>()!;
        Assert.Equal((LightKind.Point, 12f, 2f), (lamp.Kind, lamp.Range, lamp.Intensity));
        var confetti = map.Find("Course/FinishLine/Confetti")!.GetComponent<ParticleEmitter>()!;
        Assert.Equal((40f, false, new Vector3(0, -2, 0)), (confetti.Rate, confetti.Emitting, confetti.Gravity));

        // Shared materials: a base chain, and an instance override that reaches a nested prefab child.
        var stack = map.Find("Course/Stack1")!;
        var middle = stack.Find("Middle")!.GetComponent<MeshRenderer>()!.Material;
        var top = stack.Find("Top")!.GetComponent<MeshRenderer>()!.Material;
        Assert.Equal(("stripes", Torvane.Platform.Mathematics.Color.FromHex("#2e5fa0")), (middle.Texture, middle.Color));
        Assert.Equal(Torvane.Platform.Mathematics.Color.FromHex("#b03a2e"), top.Color);
        Assert.Equal(new Vector3(2.6f, 56.5f, 62f), stack.Find("Top")!.Transform.Position);

        var route = map.Settings.Autopilot!.Waypoints;
        // With six waypoints the last index is 5, which must lie on the finish trigger; index 2
        // must lie on Point2. Moving either object in the map without its waypoint breaks this.
        Assert.Equal(6, route.Count);
        Assert.Equal(map.Find("Point2")!.Transform.Position, route[2].Position);
        Assert.Equal(map.Find("Course/FinishLine/Trigger")!.Transform.Position, route[5].Position);
        // The flags are compared as a whole, so a missing action and an extra one both fail.
        Assert.Equal(AutopilotAction.Boost | AutopilotAction.Wheelie, route[5].Actions);
        Assert.NotNull(map.Find("Sun")!.GetComponent<Light>());

        // A moving obstacle: a game component with a reference to another object's component.
        var shuttle = map.Find("Course/Shuttle")!;
        var walker = shuttle.GetComponent<Torvane.Game.Level.SplineWalker>()!;
        Assert.Same(map.Find("Course/ShuttlePath")!.GetComponent<Torvane.Platform.Splines.SplinePath>(), walker.Spline);
        Assert.Equal(Torvane.Platform.Splines.SplineEndRule.PingPong, walker.Clamping);
        // Vector3 is a struct, so this keeps the old position while the shuttle moves during the
        // one-second step.
        var before = shuttle.Position;
        Torvane.Platform.Hosting.HeadlessHost.Step(engine, 1.0);
        Assert.True(Vector3.Distance(before, shuttle.Position) > 1f);
    }

    [Fact]
    public void The_skydive_course_launches_at_the_end_and_lands_on_a_zone_ringed_by_failures()
    {
        using var engine = GameTestKit.Engine();
        var map = Load(engine, "MapTest2");
        // Assert.Single returns the one match and fails on none or on several, so the tag must be
        // unique in this map.
        var launch = Assert.Single(map.WithTag("FinishCol"));
        Assert.Same(launch, map.Find("Course")!.GetComponent<CourseLayout>()!.Finish);
        var landing = Assert.Single(map.WithTag("complete"));
        Assert.Equal("LandingZone", landing.Name);
        Assert.Equal(5, map.WithTag("failed").Count);
        // The launch is the far end of the ride, and the landing zone lies below and ahead of it.
        Assert.True(map.Objects().Where(o => o.Name.StartsWith("Point")).All(p => p.Position.Z < launch.Position.Z));
        // The drop must exceed 40 units: a launch at height 100 needs a landing zone below 60, and
        // at a greater Z.
        Assert.True(landing.Position.Y < launch.Position.Y - 40f && landing.Position.Z > launch.Position.Z);
        Assert.NotNull(landing.Find("Sphere"));
    }

    [Fact]
    public void The_example_of_the_format_guide_is_a_rideable_course()
    {
        // Climbs from the test output folder to the one holding Torvane.slnx, so the tests have to
        // run from somewhere inside the repository.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (!File.Exists(Path.Combine(dir!.FullName, "Torvane.slnx"))) dir = dir.Parent;
        string guide = File.ReadAllText(Path.Combine(dir.FullName, "docs", "level-maps.md"));
        // A missing heading gives -1, which the next IndexOf rejects as a start index, so renaming
        // the heading in the guide fails the test.
        int section = guide.IndexOf("## A small complete example", StringComparison.Ordinal);
        // Searching from the heading skips JSON blocks of earlier sections. Adding the length of
        // the fence puts the start just behind it, and the slice ends before the closing fence.
        int start = guide.IndexOf("```json", section, StringComparison.Ordinal) + "```json".Length;
        string json = guide[start..guide.IndexOf("```", start, StringComparison.Ordinal)];

        using var engine = GameTestKit.Engine();
        var map = new LevelMapLoader(engine).LoadJson(json, "Example")!;
        Assert.Empty(map.Errors);
        Assert.Empty(CourseCheck.Problems(map));
    }
}
