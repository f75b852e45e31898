using Torvane.Game.Bike.Designs;
using System.Numerics;
using Torvane.Game.Bike;
using Torvane.Platform;
using Torvane.Platform.Audio;
using Torvane.Platform.Mathematics;
using Torvane.Platform.Physics;
using Torvane.Platform.Rendering;
using Torvane.Platform.Scene;

namespace Torvane.Game.Content;

/// <summary>
/// A plain motorbike made of meshes, wired the way the bike controller expects: a root with the rigid
/// body, the hull collider and <see cref="BikeControl"/>; a visual body that leans (frame, tank, seat,
/// engine, exhaust, lights) with the handlebar and fork; two axles with their wheels; the boost flames,
/// brake light, engine sounds and camera viewpoints. Bikes 1..11 differ only in paint until their real
/// models arrive.
/// </summary>
public static class SimpleBike
{
    /// <summary>
    /// Mass of the bike with its rider, kilograms. The bike's own rules were tuned for a heavy body: an
    /// airborne pull of 2 × 10 000 N, drive torques of thousands of newton-metres and wheels of 1000 kg
    /// (which add another tonne of inertia to every change of speed). At 1.2 t the pull is 1.7 g (jumps
    /// land within a few bike lengths), the rear tyre carries about 6 kN, full throttle reaches speed 100
    /// in about nine seconds, 150 in under twenty, and the top end still climbs to the 220 limit.
    /// </summary>
    public const float Mass = 1200f;

    /// <summary>
    /// Height of the wheel centres above the root when the suspension hangs free, metres. The root sits at
    /// axle height, so the riding centre of mass (0.6 below the root) is 0.2 m under the road: low enough
    /// to keep the bike on its wheels, not so low that accelerating unloads the rear tyre.
    /// </summary>
    public const float AxleHeight = 0f;

    /// <summary>How far the road is below the root of a bike standing still, metres.</summary>
    public const float RideHeight = 0.4f;

    /// <summary>Distance of each axle from the middle, metres (wheelbase 1.4 m).</summary>
    public const float HalfWheelbase = 0.7f;

    /// <summary>The paint of bike 1..11.</summary>
    private static readonly Color[] Paints =
    [
        Color.FromHex("#d7263d"), Color.FromHex("#1b98e0"), Color.FromHex("#f4a259"), Color.FromHex("#2e933c"),
        Color.FromHex("#8e44ad"), Color.FromHex("#f2c14e"), Color.FromHex("#e4572e"), Color.FromHex("#17bebb"),
        Color.FromHex("#ff5d8f"), Color.FromHex("#3d5a80"), Color.FromHex("#c0c0c0"),
    ];

    /// <summary>
    /// Builds bike <paramref name="number"/> (1..11) at <paramref name="position"/> heading along
    /// <paramref name="heading"/> degrees about Y. The object is made inactive and activated at the end, so
    /// the controller starts with every reference set.
    /// </summary>
    public static BikeControl Build(Engine engine, int number, Vector3 position, float heading = 0f) =>
        Build<BikeControl>(engine, number, position, heading);

    /// <summary>As <see cref="Build(Engine, int, Vector3, float)"/>, with the controller of choice (the race bike for a race).</summary>
    public static T Build<T>(Engine engine, int number, Vector3 position, float heading = 0f) where T : BikeControlBase, new()
    {
        int index = Math.Clamp(number, 1, Paints.Length) - 1;
        var paint = Paints[index];
        var dark = new Material { Name = "BikeDark", Color = Color.FromHex("#22252b") };
        var chrome = new Material { Name = "BikeChrome", Color = Color.FromHex("#b8bec7") };
        var body = new Material { Name = "BikePaint", Color = paint };
        var rubber = new Material { Name = "Tyre", Color = Color.FromHex("#151515") };

        var root = engine.CreateObject("Bike" + number.ToString(System.Globalization.CultureInfo.InvariantCulture), active: false);
        root.Tag = "Player";
        root.Transform.SetPositionAndRotation(position, Rotations.FromEuler(0f, heading, 0f));

        var rigidBody = root.AddComponent<RigidBody>();
        rigidBody.Mass = Mass;
        rigidBody.AngularDrag = 1f;
        rigidBody.ContinuousCollision = true;
        var hull = root.AddComponent<BoxCollider>();
        hull.Size = new Vector3(0.5f, 0.7f, 2.0f);
        hull.Center = new Vector3(0f, 0.45f, 0f);
        hull.Friction = 0.5f;

        // The visual body: leaned and lifted by the controller around the root.
        var mainBody = engine.CreateObject("MainBody", root);
        Part(engine, mainBody, "Frame", Mesh.Box(new Vector3(0.18f, 0.16f, 1.3f)), dark, new Vector3(0f, 0.27f, 0f), new Vector3(-8f, 0f, 0f));
        Part(engine, mainBody, "Engine", Mesh.Box(new Vector3(0.36f, 0.34f, 0.5f)), chrome, new Vector3(0f, 0.15f, -0.05f));
        Part(engine, mainBody, "Tank", Mesh.Capsule(0.17f, 0.62f), body, new Vector3(0f, 0.57f, 0.2f), new Vector3(90f, 0f, 0f));
        Part(engine, mainBody, "Seat", Mesh.Box(new Vector3(0.3f, 0.1f, 0.6f)), dark, new Vector3(0f, 0.6f, -0.35f));
        Part(engine, mainBody, "Tail", Mesh.Wedge(new Vector3(0.28f, 0.16f, 0.45f)), body, new Vector3(0f, 0.6f, -0.82f), new Vector3(0f, 180f, 0f));
        Part(engine, mainBody, "Exhaust", Mesh.Cylinder(0.06f, 0.8f), chrome, new Vector3(0.22f, 0.1f, -0.55f), new Vector3(80f, 0f, 0f));
        Part(engine, mainBody, "Swingarm", Mesh.Box(new Vector3(0.1f, 0.08f, 0.7f)), dark, new Vector3(0.12f, 0.05f, -0.4f), new Vector3(-6f, 0f, 0f));

        var tailLight = engine.CreateObject("TailLight", mainBody);
        tailLight.Transform.LocalPosition = new Vector3(0f, 0.63f, -1.05f);
        var lamp = tailLight.AddComponent<MeshRenderer>();
        lamp.Mesh = Mesh.Box(new Vector3(0.16f, 0.06f, 0.03f));
        lamp.Material = new Material { Name = "TailLight", Color = Color.FromHex("#ff2020"), Emission = 0.3f };
        var brakeLight = tailLight.AddComponent<Light>();
        brakeLight.Kind = LightKind.Point;
        brakeLight.Color = Color.FromHex("#ff1a1a");
        brakeLight.Intensity = 0f;
        brakeLight.Range = 2.5f;

        // Handlebar and fork turn with the front wheel.
        var steer = engine.CreateObject("Handlebar", mainBody);
        steer.Transform.LocalPosition = new Vector3(0f, 0.7f, 0.55f);
        Part(engine, steer, "Bar", Mesh.Cylinder(0.025f, 0.7f), chrome, Vector3.Zero, new Vector3(0f, 0f, 90f));
        Part(engine, steer, "Fork", Mesh.Box(new Vector3(0.22f, 0.7f, 0.06f)), chrome, new Vector3(0f, -0.38f, 0.09f), new Vector3(-18f, 0f, 0f));
        Part(engine, steer, "Headlight", Mesh.Sphere(0.09f), new Material { Name = "Headlight", Color = Color.FromHex("#fff6d5"), Emission = 0.8f }, new Vector3(0f, -0.02f, 0.14f));

        // Axles and wheels: the axles move for the suspension, the wheels spin about X.
        var axleFront = engine.CreateObject("AxleFront", root);
        axleFront.Transform.LocalPosition = new Vector3(0f, AxleHeight, HalfWheelbase);
        var wheelFront = Wheel(engine, axleFront, "WheelFront", rubber, chrome);
        var axleBack = engine.CreateObject("AxleBack", root);
        axleBack.Transform.LocalPosition = new Vector3(0f, AxleHeight, -HalfWheelbase);
        var wheelBack = Wheel(engine, axleBack, "WheelBack", rubber, chrome);

        // Boost flames from the exhaust.
        var flame1 = Flame(engine, root, "Flame1", new Vector3(0.22f, 0.07f, -0.98f));
        var flame2 = Flame(engine, root, "Flame2", new Vector3(-0.22f, 0.07f, -0.98f));

        var views = new List<Transform>();
        foreach (var (name, at) in new[] { ("ViewChase", new Vector3(0f, 1.8f, -5.5f)), ("ViewHigh", new Vector3(0f, 3.6f, -8f)), ("ViewRider", new Vector3(0f, 1.1f, -0.2f)) })
        {
            var view = engine.CreateObject(name, root);
            view.Transform.LocalPosition = at;
            views.Add(view.Transform);
        }

        var bike = root.AddComponent<T>();
        bike.myRigidbody = rigidBody;
        bike.bikeSetting.MainBody = mainBody.Transform;
        bike.bikeSetting.bikeSteer = steer.Transform;
        bike.bikeSetting.cameraSwitchView = views;
        bike.bikeSetting.hitGround = SurfaceKinds.Records(engine);
        bike.bikeWheels.wheels.wheelFront = wheelFront.Transform;
        bike.bikeWheels.wheels.wheelBack = wheelBack.Transform;
        bike.bikeWheels.wheels.AxleFront = axleFront.Transform;
        bike.bikeWheels.wheels.AxleBack = axleBack.Transform;
        bike.bikeLights.brakeLights = [brakeLight];
        bike.shiftParticle1Obj = flame1.Object;
        bike.shiftParticle2Obj = flame2.Object;
        bike.bikeParticles.shiftParticle1 = flame1;
        bike.bikeParticles.shiftParticle2 = flame2;
        bike.bikeParticles.brakeParticleTemplate = new SceneTemplate("WheelDust", WheelDust);
        BikeAudio.Attach(engine, root, bike.bikeSounds);
        root.AddComponent<SkidMarkFitter>();

        root.SetActive(true);
        return bike;
    }

    private static SceneObject Part(Engine engine, SceneObject parent, string name, Mesh mesh, Material material, Vector3 position, Vector3? euler = null)
    {
        var o = engine.CreateObject(name, parent);
        o.Transform.LocalPosition = position;
        if (euler is { } e) o.Transform.LocalEulerAngles = e;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        return o;
    }

    private static SceneObject Wheel(Engine engine, SceneObject axle, string name, Material rubber, Material rim)
    {
        var wheel = engine.CreateObject(name, axle);
        // Colliding only after a crash, when the bike rolls on its wheels as a plain body.
        var collider = wheel.AddComponent<SphereCollider>();
        collider.Radius = 0.3f;
        collider.Friction = 0.9f;
        collider.Enabled = false;
        Part(engine, wheel, "Tyre", Mesh.Torus(0.3f, 0.3f), rubber, Vector3.Zero, new Vector3(0f, 0f, 90f));
        Part(engine, wheel, "Rim", Mesh.Cylinder(0.21f, 0.08f, 12), rim, Vector3.Zero, new Vector3(0f, 0f, 90f));
        Part(engine, wheel, "Spoke", Mesh.Box(new Vector3(0.05f, 0.4f, 0.05f)), rim, Vector3.Zero);
        return wheel;
    }

    private static ParticleEmitter Flame(Engine engine, SceneObject root, string name, Vector3 at)
    {
        var o = engine.CreateObject(name, root);
        o.Transform.LocalPosition = at;
        o.Transform.LocalEulerAngles = new Vector3(0f, 180f, 0f);
        var e = o.AddComponent<ParticleEmitter>();
        e.Rate = 0f;
        e.StartColor = Color.FromHex("#4fc3ff");
        e.EndColor = Color.FromHex("#ff7a1a").WithAlpha(0f);
        e.Lifetime = 0.25f;
        e.StartSize = 0.18f;
        e.StartSpeed = 4f;
        e.Spread = 0.15f;
        return e;
    }

    /// <summary>The dust and smoke a wheel throws when it skids or rolls over loose ground.</summary>
    private static SceneObject WheelDust(Engine engine)
    {
        var o = engine.CreateObject("WheelDust");
        var e = o.AddComponent<ParticleEmitter>();
        e.Emitting = false;
        e.Rate = 30f;
        e.Lifetime = 0.8f;
        e.StartSize = 0.35f;
        e.StartSpeed = 1.2f;
        e.Spread = 0.6f;
        e.Gravity = new Vector3(0f, 0.4f, 0f);
        e.EndColor = new Color(0.6f, 0.6f, 0.6f, 0f);
        return o;
    }
}
