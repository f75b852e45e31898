using System.Numerics;
using Torvane.Game.Level;
using Torvane.Platform;
using Torvane.Platform.Device;
using Torvane.Platform.Hosting;
using Torvane.Platform.Scene;

namespace Torvane.Game.Tests.Autopilot;

/// <summary>
/// A ride depends on its level, mode, bike, seed and input alone: not on what else the process did
/// before, not on worlds built and stepped on other threads meanwhile, not on code that only reads
/// transforms. Level 18 rides the course whose times used to differ from run to run.
/// </summary>
public class RepeatableRideTests
{
    private const int Level = 18;

    private readonly record struct Outcome(string Result, float Seconds, int Falls, int Crashes, Vector3 Position, Quaternion Rotation);

    private static Outcome Ride(Action<Engine>? prepare = null)
    {
        using var engine = AutopilotRideTests.Launch(null, Level, 0, 11, PlatformKind.Desktop);
        prepare?.Invoke(engine);
        HeadlessHost.Run(engine, 900);
        var c = engine.FindComponent<BikeUIController>()!;
        var t = c.bikeScript!.Transform;
        return new Outcome(c.Result, c.RideSeconds, c.Falls, c.Crashes, t.Position, t.Rotation);
    }

    private static readonly Lazy<Outcome> Plain = new(() => Ride());

    public static TheoryData<string> Disturbances => ["ridden again", "other worlds on another thread", "every transform read every frame"];

    [Theory]
    [MemberData(nameof(Disturbances))]
    public void The_ride_ends_exactly_as_the_plain_ride(string disturbance)
    {
        var plain = Plain.Value;
        Assert.Equal("complete", plain.Result);
        var ride = disturbance switch
        {
            "other worlds on another thread" => RideWithNeighbours(),
            "every transform read every frame" => Ride(engine => engine.CreateObject("Reader").AddComponent<TransformReader>().Object.KeepAcrossSceneLoads()),
            _ => Ride(),
        };
        Assert.Equal(plain, ride);
    }

    /// <summary>Rides while another thread keeps building a level and stepping its world.</summary>
    private static Outcome RideWithNeighbours()
    {
        using var stop = new CancellationTokenSource();
        int neighbourFrames = 0;
        var neighbour = new Thread(() =>
        {
            while (!stop.IsCancellationRequested)
            {
                using var other = AutopilotRideTests.Launch(null, 6, 0, 11, PlatformKind.Desktop);
                for (int i = 0; i < 600 && !stop.IsCancellationRequested; i++)
                {
                    other.Frame(HeadlessHost.FrameSeconds);
                    neighbourFrames++;
                }
            }
        });
        neighbour.Start();
        try
        {
            return Ride();
        }
        finally
        {
            stop.Cancel();
            neighbour.Join();
            Assert.True(neighbourFrames > 60, $"the other world ran only {neighbourFrames} frames");
        }
    }

    /// <summary>Reads where every object is, in every phase of the frame, as HUDs, cameras and panels do.</summary>
    private sealed class TransformReader : Behaviour
    {
        public Vector3 Sum;

        protected override void OnFrame() => ReadAll();

        protected override void OnPhysicsStep() => ReadAll();

        protected override void OnLateFrame() => ReadAll();

        private void ReadAll()
        {
            foreach (var o in Engine.AllObjects())
            {
                var t = o.Transform;
                Sum += t.Position + t.Forward + t.LossyScale + t.EulerAngles + t.WorldMatrix.Translation;
            }
        }
    }
}
