using Torvane.Game.Level;
using Torvane.Game.Scenes;
using Torvane.Platform;
using Torvane.Platform.Hosting;
using Torvane.Platform.Logging;
using Torvane.Platform.Physics;

namespace Torvane.Game.Tests.Autopilot;

/// <summary>
/// Real levels ridden by the autopilot allocate nothing at all once under way: twenty seconds of riding past the
/// start (checkpoints, props, contacts, the HUD's changing numbers, particles, the replay recording) leave the
/// thread's allocation count exactly where it was. The same stretch is ridden first in another engine, as a game
/// played a while has done (the process's code compiled, its shared pools filled); rides repeat exactly, so the
/// measured stretch meets the same things, and a count of bytes does not depend on how fast the machine is. The
/// rides run with the course rides, alone: worlds stepped on other threads at the same time can turn a ride.
/// </summary>
[Collection(CourseRidesCollection.Name)]
public class RideAllocationTests
{
    private const double Start = 40, Measured = 20;

    [Theory]
    [InlineData(6)]
    [InlineData(13)]
    [InlineData(18)]
    public void Twenty_seconds_of_a_level_ridden_past_its_start_allocate_nothing(int levelNumber)
    {
        using (var warm = RideTo(levelNumber)) HeadlessHost.Step(warm, Start + Measured);

        using var engine = RideTo(levelNumber);
        HeadlessHost.Step(engine, Start);
        var world = PhysicsWorld.Of(engine);
        long steps = world.StepCount;
        var frames = new long[(int)(Measured * 60)];
        for (int i = 0; i < frames.Length; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            HeadlessHost.Frames(engine, 1);
            frames[i] = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        steps = world.StepCount - steps;
        Assert.Equal("quit", engine.FindComponent<BikeUIController>()!.Result);
        Assert.True(steps >= 900, $"only {steps} physics steps");
        long total = frames.Sum();
        var at = string.Join(", ", frames.Select((b, i) => (b, i)).Where(x => x.b > 0).Take(8).Select(x => $"frame {x.i}: {x.b} B"));
        Assert.True(total == 0, $"{total} bytes allocated over {steps} physics steps ({at})");
    }

    /// <summary>A new engine with the level built and its controls live.</summary>
    private static Engine RideTo(int levelNumber)
    {
        var engine = new Engine(new EngineOptions
        {
            Log = new Log { ToConsole = false },
            Headless = true,
            DataDirectory = Path.Combine(Path.GetTempPath(), "torvane-test-" + Guid.NewGuid().ToString("N")),
        });
        GameplayScene.UseMap(engine, null);
        GameSetup.Install(engine, new GameLaunch { Level = levelNumber, Mode = 0, Bike = 11, Autopilot = true });
        for (int i = 0; i < 3600 && engine.FindComponent<BikeUIController>() is not { InitBool: true }; i++) HeadlessHost.Frames(engine, 1);
        Assert.NotNull(engine.FindComponent<BikeUIController>());
        return engine;
    }
}
