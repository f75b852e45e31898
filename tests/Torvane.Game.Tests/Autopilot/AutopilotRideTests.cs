using Torvane.Game.Level;
using Torvane.Game.Level.Autopilot;
using Torvane.Game.Scenes;
using Torvane.Platform;
using Torvane.Platform.Assets;
using Torvane.Platform.Device;
using Torvane.Platform.Hosting;
using Torvane.Platform.Logging;

namespace Torvane.Game.Tests.Autopilot;

/// <summary>
/// The autopilot rides whole levels headless, started as <c>--level N --mode M --bike B --autopilot</c>
/// starts them, and must finish each one; in Time-trial with at least a fifth of the limit left.
/// </summary>
public class AutopilotRideTests
{
    /// <summary>Game seconds a ride may take before the test gives up (as the command line's --seconds 900).</summary>
    private const double Budget = 900;

    /// <summary>The bike that shows no upgrade hint on <paramref name="level"/>.</summary>
    internal static int HintFreeBike(int level) => level <= 4 ? 1 : level <= 8 ? 2 : level <= 12 ? 3 : level <= 15 ? 4 : 5;

    /// <summary>The test courses as levels, in both modes and both control modes.</summary>
    public static IEnumerable<object?[]> TestCourses()
    {
        yield return ["MapTest1", 1, 0, 1, PlatformKind.Desktop];
        yield return ["MapTest1", 1, 1, 11, PlatformKind.Android];
        yield return ["MapTest2", 2, 1, 1, PlatformKind.Desktop];
        yield return ["MapTest2", 5, 0, 2, PlatformKind.Android];
    }

    /// <summary>
    /// Every course of levels <paramref name="first"/>..<paramref name="last"/> that is in the assets: in
    /// both modes on the top bike, and in Free mode on the bike the upgrade hint leaves alone.
    /// </summary>
    public static IEnumerable<object?[]> Courses(int first, int last)
    {
        string maps = Path.Combine(AssetLibrary.FindDefaultRoot(), "maps");
        for (int n = first; n <= last; n++)
        {
            if (!File.Exists(Path.Combine(maps, GameScenes.MapAsset(n) + ".json"))) continue;
            yield return [null, n, 0, 11, PlatformKind.Desktop];
            yield return [null, n, 1, 11, PlatformKind.Desktop];
            if (HintFreeBike(n) != 11) yield return [null, n, 0, HintFreeBike(n), PlatformKind.Desktop];
        }
    }

    /// <summary>The first test course, so a group whose courses are not in the assets yet still has a row.</summary>
    public static IEnumerable<object?[]> CoursesOrStandIn(int first, int last)
    {
        var rows = Courses(first, last).ToList();
        return rows.Count > 0 ? rows : TestCourses().Take(1);
    }

    internal static Engine Launch(string? map, int level, int mode, int bike, PlatformKind platform, int seed = 1)
    {
        var engine = new Engine(new EngineOptions
        {
            Log = new Log { ToConsole = false, Capture = true },
            Platform = platform,
            Seed = seed,
            DataDirectory = Path.Combine(Path.GetTempPath(), "torvane-test-" + Guid.NewGuid().ToString("N")),
        });
        GameplayScene.UseMap(engine, map);
        GameSetup.Install(engine, new GameLaunch { Level = level, Mode = mode, Bike = bike, Autopilot = true });
        return engine;
    }

    [Theory]
    [MemberData(nameof(TestCourses))]
    public void The_autopilot_finishes_the_level(string? map, int level, int mode, int bike, PlatformKind platform) =>
        Ride(map, level, mode, bike, platform);

    /// <summary>Rides one level to its end and checks the result (the level groups below run in parallel).</summary>
    internal static void Ride(string? map, int level, int mode, int bike, PlatformKind platform, int seed = 1)
    {
        using var engine = Launch(map, level, mode, bike, platform, seed);
        HeadlessHost.Run(engine, Budget);
        var c = engine.FindComponent<BikeUIController>()!;
        var pilot = engine.FindComponent<LevelAutopilot>()!;
        string where = $"{map ?? GameScenes.MapAsset(level)} mode {mode} bike {bike} seed {seed}: {c.ReportLine} {pilot.ReportLine}";
        Assert.True(c.Result == "complete", where);
        Assert.True(engine.App.QuitRequested, "The app did not quit after the result. " + where);
        if (mode == 1) Assert.True(c.timer >= 0.2f * pilot.TimeLimit, "Less than a fifth of the time was left. " + where);
        if (map == null && bike == Torvane.Game.Core.ProgressKeys.BikeCount && seed == 1)
        {
            // The medal times are derived from this very ride: a course that rides differently needs them again.
            var medals = Torvane.Game.Records.MedalTable.Of(engine).Get(level, mode);
            Assert.True(medals != null, "No medal times. Run ./run medals. " + where);
            Assert.True(Torvane.Game.Records.MedalTable.FitsRide(medals, c.FinishSeconds),
                $"The medal times were derived from a ride of {medals.autopilot_s:0.00} s; this one took {c.FinishSeconds:0.00} s. Run ./run medals. " + where);
        }
    }

    [Fact]
    public void After_a_fall_the_autopilot_picks_the_route_up_at_the_checkpoint_and_still_finishes()
    {
        using var engine = Launch("MapTest1", 1, 0, 3, PlatformKind.Desktop);
        var c = WaitForLevel(engine);
        var pilot = engine.FindComponent<LevelAutopilot>()!;
        // Ride past the first checkpoint, then fall as the fall zone would make the bike fall.
        while (c.bikeScript is not { CheckpointCounter: 1 } && engine.Time.SinceStart < 60) engine.Frames(1);
        Assert.Equal(1, c.bikeScript!.CheckpointCounter);
        engine.Run(0.5);
        int before = pilot.Route!.Next;
        c.bikeScript.BikeFallBool = true;
        engine.Frames(2);
        Assert.Equal(1, pilot.Respawns);
        // Point2 is the third waypoint: the route goes on toward the fourth.
        Assert.Equal(3, pilot.Route.Next);
        Assert.True(before >= 3);
        HeadlessHost.Run(engine, Budget);
        Assert.Equal("complete", c.Result);
        Assert.Equal(1, c.Falls);
    }

    [Fact]
    public void A_level_that_cannot_be_built_ends_the_run_at_once_with_a_warning()
    {
        using var engine = Launch("NoSuchCourse", 3, 0, 1, PlatformKind.Desktop);
        HeadlessHost.Run(engine, Budget);
        Assert.True(engine.App.QuitRequested);
        Assert.True(engine.Time.UnscaledSinceStart < 5, $"ran {engine.Time.UnscaledSinceStart} s");
        Assert.Contains(engine.Log.Entries, l => l.Text.Contains("Autopilot: the level could not be built", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_the_launch_option_the_level_has_no_autopilot()
    {
        using var plain = new Engine(new EngineOptions { Log = new Log { ToConsole = false, Capture = true } });
        GameplayScene.UseMap(plain, "MapTest1");
        GameSetup.Install(plain, new GameLaunch { Level = 1 });
        plain.Run(3);
        Assert.NotNull(plain.FindComponent<BikeUIController>());
        Assert.Null(plain.FindComponent<LevelAutopilot>());
    }

    private static BikeUIController WaitForLevel(Engine engine)
    {
        BikeUIController? c = null;
        for (int i = 0; i < 600 && (c = engine.FindComponent<BikeUIController>()) is not { InitBool: true }; i++) engine.Frames(1);
        Assert.NotNull(c);
        return c!;
    }
}

// The courses in five groups of four levels, ridden one after another, alone, after the other tests: a
// ride is chaotic, and physics worlds built and stepped on other threads at the same time have been seen
// to change its outcome (the same ride alone is repeatable), turning a clean run into a fall.

/// <summary>The autopilot course rides: alone, after the other tests of the project.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class CourseRidesCollection
{
    public const string Name = "course rides";
}


[Collection(CourseRidesCollection.Name)]
public class AutopilotLevels1To4
{
    [Theory]
    [MemberData(nameof(AutopilotRideTests.CoursesOrStandIn), 1, 4, MemberType = typeof(AutopilotRideTests))]
    public void The_autopilot_finishes_the_level(string? map, int level, int mode, int bike, PlatformKind platform) =>
        AutopilotRideTests.Ride(map, level, mode, bike, platform);
}

[Collection(CourseRidesCollection.Name)]
public class AutopilotLevels5To8
{
    [Theory]
    [MemberData(nameof(AutopilotRideTests.CoursesOrStandIn), 5, 8, MemberType = typeof(AutopilotRideTests))]
    public void The_autopilot_finishes_the_level(string? map, int level, int mode, int bike, PlatformKind platform) =>
        AutopilotRideTests.Ride(map, level, mode, bike, platform);
}

[Collection(CourseRidesCollection.Name)]
public class AutopilotLevels9To12
{
    [Theory]
    [MemberData(nameof(AutopilotRideTests.CoursesOrStandIn), 9, 12, MemberType = typeof(AutopilotRideTests))]
    public void The_autopilot_finishes_the_level(string? map, int level, int mode, int bike, PlatformKind platform) =>
        AutopilotRideTests.Ride(map, level, mode, bike, platform);
}

[Collection(CourseRidesCollection.Name)]
public class AutopilotLevels13To16
{
    [Theory]
    [MemberData(nameof(AutopilotRideTests.CoursesOrStandIn), 13, 16, MemberType = typeof(AutopilotRideTests))]
    public void The_autopilot_finishes_the_level(string? map, int level, int mode, int bike, PlatformKind platform) =>
        AutopilotRideTests.Ride(map, level, mode, bike, platform);
}

[Collection(CourseRidesCollection.Name)]
public class AutopilotLevels17To20
{
    [Theory]
    [MemberData(nameof(AutopilotRideTests.CoursesOrStandIn), 17, 20, MemberType = typeof(AutopilotRideTests))]
    public void The_autopilot_finishes_the_level(string? map, int level, int mode, int bike, PlatformKind platform) =>
        AutopilotRideTests.Ride(map, level, mode, bike, platform);
}

/// <summary>
/// The same level, mode, bike and seed ridden twice by the autopilot headless: the same result, the
/// same ride time, the same falls and crashes, and the bike exactly where it was the first time.
/// </summary>
public class AutopilotReplayTests
{
    [Theory]
    [InlineData(5, 0, 2)]
    [InlineData(1, 1, 11)]
    public void A_ride_ridden_twice_ends_the_same(int level, int mode, int bike)
    {
        var first = Ride(level, mode, bike);
        var second = Ride(level, mode, bike);
        Assert.Equal("complete", first.Result);
        Assert.Equal(first, second);
    }

    private static (string Result, float Seconds, int Falls, int Crashes, System.Numerics.Vector3 Position) Ride(int level, int mode, int bike)
    {
        using var engine = AutopilotRideTests.Launch(null, level, mode, bike, PlatformKind.Desktop);
        HeadlessHost.Run(engine, 900);
        var c = engine.FindComponent<BikeUIController>()!;
        return (c.Result, c.RideSeconds, c.Falls, c.Crashes, c.bikeScript!.Transform.Position);
    }
}
