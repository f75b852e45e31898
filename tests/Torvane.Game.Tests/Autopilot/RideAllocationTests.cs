using Torvane.Game.Level;
using Torvane.Game.Scenes;
using Torvane.Platform;
using Torvane.Platform.Hosting;
using Torvane.Platform.Logging;
using Torvane.Platform.Physics;

namespace Torvane.Game.Tests.Autopilot;

/// <summary>
/// A real level ridden by the autopilot allocates nothing per physics step once it is under way: anything
/// made every step or every frame is at least 16 bytes a step, so less than a byte a step on average over a
/// thousand steps leaves room only for a rare game event (the physics world meeting a new pair, a checkpoint).
/// </summary>
public class RideAllocationTests
{
    [Fact]
    public void Twenty_seconds_of_a_level_ridden_past_its_start_allocate_nothing_per_step()
    {
        using var engine = new Engine(new EngineOptions
        {
            Log = new Log { ToConsole = false },
            Headless = true,
            DataDirectory = Path.Combine(Path.GetTempPath(), "torvane-test-" + Guid.NewGuid().ToString("N")),
        });
        GameplayScene.UseMap(engine, null);
        GameSetup.Install(engine, new GameLaunch { Level = 18, Mode = 0, Bike = 11, Autopilot = true });
        for (int i = 0; i < 3600 && engine.FindComponent<BikeUIController>() is not { InitBool: true }; i++) HeadlessHost.Frames(engine, 1);
        var level = engine.FindComponent<BikeUIController>();
        Assert.NotNull(level);
        HeadlessHost.Step(engine, 40);
        var world = PhysicsWorld.Of(engine);
        long steps = world.StepCount;
        long before = GC.GetAllocatedBytesForCurrentThread();
        HeadlessHost.Step(engine, 20);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        steps = world.StepCount - steps;
        Assert.Equal("quit", level!.Result);
        Assert.True(steps >= 900, $"only {steps} physics steps");
        Assert.True(bytes < steps, $"{bytes} bytes allocated over {steps} physics steps ({(double)bytes / steps:0.0} per step)");
    }
}
