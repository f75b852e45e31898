using Torvane.Game.Bike.Designs;
using Torvane.Game.Scenes;
using System.Diagnostics;
using Torvane.Game.Content;
using Torvane.Platform;
using Torvane.Platform.Hosting;
using Torvane.Platform.Input;
using Torvane.Platform.Logging;
using Torvane.Platform.Physics;

namespace Torvane.Bench;

/// <summary>
/// The bike on the ride course at full throttle: the cost of one physics step with the bike's own code
/// and wheels, of the world's step alone, what a step allocates once riding, and how much faster than
/// real time a headless ride runs.
/// </summary>
public static class PhysicsBench
{
    private sealed class Ride : IDisposable
    {
        public readonly Engine Engine;
        public readonly PhysicsWorld World;

        public Ride(string dataDir)
        {
            var input = new ManualInputSource();
            Engine = new Engine(new EngineOptions
            {
                DataDirectory = dataDir,
                Log = new Log { ToConsole = false },
                PersistPreferences = false,
                InputSource = input,
            });
            var course = RideCourse.Build(Engine);
            var spawn = course.Spawn("Straight");
            var bike = BikeBuilder.Place(Engine, 1, spawn.Position);
            bike.activeControl = true;
            input.Press(Key.Up);
            World = PhysicsWorld.Of(Engine);
        }

        /// <summary>One frame of exactly one physics step.</summary>
        public void Step() => Engine.Frame(Platform.Time.GameTime.PhysicsStep);

        public void Dispose() => Engine.Dispose();
    }

    public static IEnumerable<(string, double)> Run()
    {
        string dir = BenchCommand.ScratchDirectory();
        try
        {
            double bikeStep, worldStep, allocated, simSpeed;
            using (var ride = new Ride(dir))
            {
                // Five seconds in the bike is riding hard in third gear.
                for (int i = 0; i < 250; i++) ride.Step();
                bikeStep = BenchCommand.MedianNanoseconds(ride.Step, 100, 9) / 1000.0;
                worldStep = BenchCommand.MedianNanoseconds(() => ride.World.PhysicsStep(Platform.Time.GameTime.PhysicsStep), 100, 9) / 1000.0;
                for (int i = 0; i < 50; i++) ride.Step();
                long before = GC.GetAllocatedBytesForCurrentThread();
                for (int i = 0; i < 200; i++) ride.Step();
                allocated = (GC.GetAllocatedBytesForCurrentThread() - before) / 200.0;
            }
            using (var ride = new Ride(dir))
            {
                const double seconds = 60.0;
                long start = Stopwatch.GetTimestamp();
                HeadlessHost.Step(ride.Engine, seconds);
                double wall = (Stopwatch.GetTimestamp() - start) / (double)Stopwatch.Frequency;
                simSpeed = seconds / wall;
            }
            return
            [
                ("bike_step_us", Math.Round(bikeStep, 2)),
                ("world_step_us", Math.Round(worldStep, 2)),
                ("bike_step_alloc_bytes", Math.Round(allocated)),
                ("sim_speed_x", Math.Round(simSpeed, 1)),
            ];
        }
        finally
        {
            BenchCommand.RemoveScratch(dir);
        }
    }
}
