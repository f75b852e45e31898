using Torvane.Game.Bike.Designs;
using Torvane.Game.Scenes;
using System.Numerics;
using Torvane.Game.Bike;
using Torvane.Game.Content;
using Torvane.Platform;
using Torvane.Platform.Device;
using Torvane.Platform.Input;
using Torvane.Platform.Logging;
using Torvane.Platform.Mathematics;
using Torvane.Platform.Physics;

namespace Torvane.Game.Tests.Bike;

/// <summary>Garage bike 1 on a large flat ground (or on the ride course), stepped one physics step per frame.</summary>
internal sealed class BikeRig : IDisposable
{
    private BikeRig(Engine engine, ManualInputSource input, BikeControl bike, RideCourse? course)
    {
        Engine = engine;
        Input = input;
        Bike = bike;
        Course = course;
    }

    public Engine Engine { get; }
    public ManualInputSource Input { get; }
    public BikeControl Bike { get; }
    public RideCourse? Course { get; }
    public RigidBody Body => Bike.myRigidbody!;
    public PhysicsWheel Front => Bike.wheels![0].collider;
    public PhysicsWheel Rear => Bike.wheels![1].collider;

    /// <summary>
    /// A bike at <paramref name="spawn"/> on the course, or at the origin of a 40 km flat ground.
    /// <paramref name="configure"/> runs before the bike's set-up. Mobile platforms give touch control.
    /// </summary>
    public static BikeRig Create(string? spawn = null, bool touch = false, Action<BikeControl>? configure = null, bool active = true)
    {
        var input = new ManualInputSource();
        var engine = new Engine(new EngineOptions
        {
            Log = new Log { ToConsole = false, Capture = true },
            InputSource = input,
            PersistPreferences = false,
            Platform = touch ? PlatformKind.Android : PlatformKind.Desktop,
            DataDirectory = Path.Combine(Path.GetTempPath(), "torvane-test-" + Guid.NewGuid().ToString("N")),
        });
        RideCourse? course = null;
        Vector3 at;
        if (spawn != null)
        {
            course = RideCourse.Build(engine);
            at = course.Spawn(spawn).Position;
        }
        else
        {
            var ground = engine.CreateObject("Ground");
            ground.Tag = "street";
            ground.Position = new Vector3(0f, -0.5f, 0f);
            ground.AddComponent<BoxCollider>().Size = new Vector3(40000f, 1f, 40000f);
            at = new Vector3(0f, BikeBuilder.RideHeight + 0.02f, 0f);
        }
        var bike = BikeBuilder.Place(engine, 1, at);
        configure?.Invoke(bike);
        bike.activeControl = active;
        var rig = new BikeRig(engine, input, bike, course);
        rig.Steps(1);
        return rig;
    }

    /// <summary>Runs <paramref name="n"/> frames of exactly one physics step, checking the bike's state stays finite.</summary>
    public void Steps(int n, Action? eachStep = null)
    {
        for (int i = 0; i < n; i++)
        {
            Engine.Frame(Platform.Time.GameTime.PhysicsStep);
            AssertFinite();
            eachStep?.Invoke();
        }
    }

    public void Seconds(double seconds, Action? eachStep = null) => Steps((int)Math.Round(seconds / Platform.Time.GameTime.PhysicsStep), eachStep);

    public void AssertFinite()
    {
        var t = Bike.Transform;
        Assert.True(MathUtil.IsFinite(t.Position) && MathUtil.IsFinite(t.Rotation) && MathUtil.IsFinite(Body.Velocity) && MathUtil.IsFinite(Body.AngularVelocity),
            $"non-finite bike state at step {Engine.Time.StepCount}");
        Assert.Equal(0, PhysicsWorld.Of(Engine).RepairedStates);
    }

    /// <summary>Puts the bike at <paramref name="position"/> heading <paramref name="yaw"/> degrees, moving forward at <paramref name="speed"/> m/s.</summary>
    public void Place(Vector3 position, float yaw, float speed)
    {
        Bike.Transform.SetPositionAndRotation(position, Rotations.FromEuler(0f, yaw, 0f));
        Body.Velocity = Vector3.Transform(new Vector3(0f, 0f, speed), Rotations.FromEuler(0f, yaw, 0f));
        Body.AngularVelocity = Vector3.Zero;
        // Let the wheels roll with the ground at once.
        foreach (var w in Bike.wheels!) w.collider.AngularVelocity = speed / w.collider.Radius;
    }

    public void Dispose() => Engine.Dispose();
}
