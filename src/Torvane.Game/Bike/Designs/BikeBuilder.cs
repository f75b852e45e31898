using System.Globalization;
using System.Numerics;
using Torvane.Game.Content.Sounds;
using Torvane.Game.Bike;
using Torvane.Game.Bike.Rider;
using Torvane.Platform;
using Torvane.Platform.Audio;
using Torvane.Platform.Audio.Synth;
using Torvane.Platform.Hosting;
using Torvane.Platform.Mathematics;
using Torvane.Platform.Physics;
using Torvane.Platform.Rendering;
using Torvane.Platform.Scene;

namespace Torvane.Game.Bike.Designs;

/// <summary>
/// Builds a garage bike from its design: the root with the rigid body, the hull and
/// <see cref="BikeControl"/>; the visual body "MainBody" (pivoting at the rear tyre's contact with the
/// road, so a lean keeps the tyres on the road and a wheelie lifts the front about the rear wheel) with
/// the model, the handlebar and fork "Handlebar" on a raked steering axis, both axles with their wheels,
/// the rider on the seat with the grip and peg points, the head and brake lights, the boost flames at the
/// exhaust ends; the engine layers and other sounds, the surface effect, the camera viewpoints and the
/// tuning made from the garage ratings (<see cref="BikeTuning"/>).
/// </summary>
public static class BikeBuilder
{
    /// <summary>
    /// Mass of the bike with its rider, kilograms: the same for every bike, the weight the controller's
    /// forces were tuned for (airborne pull, drive torques, heavy physics wheels).
    /// </summary>
    public const float Mass = 1200f;

    /// <summary>Distance of each axle from the middle, metres (wheelbase 1.4 m).</summary>
    public const float HalfWheelbase = 0.7f;

    /// <summary>How far the road is below the root of a bike standing still, metres.</summary>
    public const float RideHeight = 0.4f;

    /// <summary>Physics wheel radius, metres.</summary>
    public const float WheelRadius = 0.3f;

    /// <summary>Where the visual body pivots: on the road under the rear axle of a bike at rest.</summary>
    public static readonly Vector3 BodyPivot = new(0f, -RideHeight, -HalfWheelbase);

    /// <summary>
    /// Builds <paramref name="design"/> at the world origin, facing +Z. The root is built inactive and
    /// switched on at the end, so every component starts with its references set; the controller's own
    /// set-up waits for its first frame, after the caller has placed the bike.
    /// </summary>
    public static SceneObject Build(Engine engine, BikeDesign design) => Build<BikeControl>(engine, design).Object;

    /// <summary>
    /// Builds garage bike <paramref name="number"/> (1..11) with the controller of choice (the race bike
    /// <see cref="BikeControlN"/> for a race) and places it at <paramref name="position"/>, heading
    /// <paramref name="heading"/> degrees about Y. Benchmarks, the ride course and tests ride this bike.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="number"/> is not 1..11.</exception>
    public static T Place<T>(Engine engine, int number, Vector3 position, float heading = 0f) where T : BikeControlBase, new()
    {
        var bike = Build<T>(engine, BikeCatalog.Design(number));
        bike.Transform.SetPositionAndRotation(position, Rotations.FromEuler(0f, heading, 0f));
        return bike;
    }

    /// <summary>As <see cref="Place{T}"/> with the single-player controller.</summary>
    public static BikeControl Place(Engine engine, int number, Vector3 position, float heading = 0f) =>
        Place<BikeControl>(engine, number, position, heading);

    /// <summary>As <see cref="Build(Engine, BikeDesign)"/>, with the controller of choice; gives back the controller.</summary>
    public static T Build<T>(Engine engine, BikeDesign design) where T : BikeControlBase, new()
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(design);
        string number = design.Number.ToString(CultureInfo.InvariantCulture);
        var kit = new BikeKit(engine, design.Paint);
        var root = engine.CreateObject("Bike" + number, active: false);
        root.Tag = "Player";

        var rigidBody = root.AddComponent<RigidBody>();
        rigidBody.Mass = Mass;
        rigidBody.AngularDrag = 1f;
        rigidBody.ContinuousCollision = true;
        var hull = root.AddComponent<BoxCollider>();
        hull.Size = new Vector3(0.5f, 0.7f, 2.0f);
        hull.Center = new Vector3(0f, 0.45f, 0f);
        hull.Friction = 0.5f;

        var mainBody = engine.CreateObject("MainBody", root);
        mainBody.Transform.LocalPosition = BodyPivot;

        // Steering: the handlebar's Y axis is the raked steering axis.
        var steer = engine.CreateObject("Handlebar", mainBody);
        steer.Transform.SetPositionAndRotation(design.Head, BikeKit.Along(Vector3.UnitY, design.SteerAxis));

        var axleFront = engine.CreateObject("AxleFront", mainBody);
        axleFront.Transform.Position = new Vector3(0f, 0f, HalfWheelbase);
        var axleBack = engine.CreateObject("AxleBack", mainBody);
        axleBack.Transform.Position = new Vector3(0f, 0f, -HalfWheelbase);
        var wheelFront = WheelObject(engine, axleFront, "WheelFront");
        var wheelBack = WheelObject(engine, axleBack, "WheelBack");

        var context = new BikeModelContext
        {
            Kit = kit,
            Body = mainBody,
            Steer = steer,
            FrontWheel = wheelFront,
            RearWheel = wheelBack,
            Design = design,
        };
        var times = BuildTimes.Of(engine);
        BikeModelPoints points;
        using (times.Measure("bike.model")) points = design.Model(context);
        // The sirens are made while the rest of the bike is built.
        if (points.PoliceLamps is { Length: > 0 }) GameSounds.Of(engine).Prepare(SirenClips);

        // The rider on the seat; its hands are pinned to the grips, its feet to the pegs.
        RiderCharacter rider;
        using (times.Measure("bike.rider")) rider = RiderBuilder.Build(engine, mainBody, RiderOutfit.ForBike(design.Number));
        rider.Root.Transform.Position = design.Seat;
        foreach (var peg in new[] { context.LeftPeg, context.RightPeg })
        {
            kit.Tube(mainBody, "Peg", peg - new Vector3(0.05f, 0f, 0f), peg + new Vector3(0.05f, 0f, 0f), 0.014f, kit.Paint.Metal, 8);
        }

        // Lamps.
        var headLight = LampLight(engine, kit, steer, "HeadLight", points.HeadLamp, Color.FromHex("#fff3d6"), 1.2f, 3f);
        var brakeLight = LampLight(engine, kit, mainBody, "BrakeLight", points.TailLamp, Color.FromHex("#ff1a1a"), 0f, 1.1f);

        var flame1 = Flame(engine, mainBody, "Flame1", points.Flame1);
        var flame2 = Flame(engine, mainBody, "Flame2", points.Flame2);

        // Viewpoints on the bike, each aimed at a point in the bike's frame: a close chase, a high chase,
        // a trackside view of the bike's flank and the rider's own view over the bars.
        var views = new List<Transform>();
        var eyes = design.Seat + new Vector3(0f, 0.95f, -0.45f);
        foreach (var (name, at, aim) in new[]
        {
            ("ViewChase", new Vector3(0f, 1.8f, -5.5f), new Vector3(0f, 0.9f, 3f)),
            ("ViewHigh", new Vector3(0f, 3.6f, -8f), new Vector3(0f, 0.6f, 4f)),
            ("ViewSide", new Vector3(3.2f, 1.1f, 0.6f), new Vector3(0f, 0.55f, 0.1f)),
            ("ViewRider", eyes, eyes + new Vector3(0f, -0.25f, 4f)),
        })
        {
            var view = engine.CreateObject(name, root);
            view.Transform.LocalPosition = at;
            view.Transform.LocalRotation = Rotations.LookRotation(aim - at);
            views.Add(view.Transform);
        }

        var bike = root.AddComponent<T>();
        bike.myRigidbody = rigidBody;
        var s = bike.bikeSetting;
        s.MainBody = mainBody.Transform;
        s.bikeSteer = steer.Transform;
        s.bikerMan = rider.Pelvis.Transform;
        s.cameraSwitchView = views;
        s.hitGround = SurfaceKinds.Records(engine);
        BikeTuning.Apply(s, BikeRatings.Of(design.Number), design);
        bike.bikeWheels.setting.Radius = WheelRadius;
        bike.bikeWheels.setting.Weight = BikeTuning.WheelWeight(BikeRatings.Of(design.Number).Power);
        bike.bikeWheels.wheels.wheelFront = wheelFront.Transform;
        bike.bikeWheels.wheels.wheelBack = wheelBack.Transform;
        bike.bikeWheels.wheels.AxleFront = axleFront.Transform;
        bike.bikeWheels.wheels.AxleBack = axleBack.Transform;
        bike.bikeLights.brakeLights = [brakeLight];
        bike.shiftParticle1Obj = flame1.Object;
        bike.shiftParticle2Obj = flame2.Object;
        bike.bikeParticles.shiftParticle1 = flame1;
        bike.bikeParticles.shiftParticle2 = flame2;
        bike.bikeParticles.brakeParticleTemplate = WheelParticleTemplate;
        AudioSource crashSound;
        using (times.Measure("bike.sounds")) crashSound = Sounds(engine, root, design, bike.bikeSounds);

        BikeAnimation? animation = null;
        using (times.Measure("bike.animation"))
        {
            if (bike is BikeControl single) animation = BikeAnimation.Attach(single, rider, crashSound: crashSound);
            else if (bike is BikeControlN race) BikeAnimationN.Attach(race, rider, crashSound: crashSound);
        }

        var rig = root.AddComponent<BikeRig>();
        rig.Number = design.Number;
        rig.BikeName = design.Name;
        rig.Rider = rider;
        rig.Animation = animation;
        rig.headLight = headLight;
        rig.brakeLight = brakeLight;

        if (points.PoliceLamps is { Length: > 0 } lamps) PoliceKit(engine, kit, root, steer, lamps);
        root.AddComponent<SkidMarkFitter>();

        using (times.Measure("bike.activate")) root.SetActive(true);
        return bike;
    }

    /// <summary>The surface effect every bike uses: dust and tyre smoke thrown by a wheel.</summary>
    public static readonly SceneTemplate WheelParticleTemplate = new("WheelDust", WheelDust);

    private static SceneObject WheelObject(Engine engine, SceneObject axle, string name)
    {
        var wheel = engine.CreateObject(name, axle);
        wheel.Transform.LocalPosition = Vector3.Zero;
        // Colliding only after a crash, when the bike rolls on its wheels as a plain body.
        var collider = wheel.AddComponent<SphereCollider>();
        collider.Radius = WheelRadius;
        collider.Friction = 0.9f;
        collider.Enabled = false;
        return wheel;
    }

    private static Light LampLight(Engine engine, BikeKit kit, SceneObject parent, string name, Vector3 at, Color color, float intensity, float range)
    {
        var o = engine.CreateObject(name, parent);
        o.Transform.Position = at;
        var light = o.AddComponent<Light>();
        light.Kind = LightKind.Point;
        light.Color = color;
        light.Intensity = intensity;
        light.Range = range;
        return light;
    }

    private static ParticleEmitter Flame(Engine engine, SceneObject parent, string name, Vector3 at)
    {
        var o = engine.CreateObject(name, parent);
        o.Transform.SetPositionAndRotation(at, BikeKit.Along(Vector3.UnitZ, new Vector3(0f, 0.12f, -1f)));
        var e = o.AddComponent<ParticleEmitter>();
        e.Rate = 0f;
        // A short cone of added light that the exhaust carries along at any speed: blue-white at the
        // nozzle, orange as it thins out.
        e.StartColor = Color.FromHex("#9fdcff");
        e.EndColor = Color.FromHex("#ff6a10").WithAlpha(0f);
        e.Lifetime = 0.18f;
        e.StartSize = 0.26f;
        e.EndSizeFactor = 0.4f;
        e.StartSpeed = 7f;
        e.Spread = 0.1f;
        e.Additive = true;
        e.FollowEmitter = true;
        e.ReserveFor(BikeControlBase.BoostFlameRate);
        return e;
    }

    private static SceneObject WheelDust(Engine engine)
    {
        var o = engine.CreateObject("WheelDust");
        var e = o.AddComponent<ParticleEmitter>();
        e.Emitting = false;
        e.Rate = 30f;
        e.Lifetime = 0.8f;
        e.StartSize = 0.35f;
        e.EndSizeFactor = 2.2f;
        e.StartSpeed = 1.2f;
        e.Spread = 0.6f;
        e.Gravity = new Vector3(0f, 0.4f, 0f);
        e.EndColor = new Color(0.6f, 0.6f, 0.6f, 0f);
        return o;
    }

    /// <summary>
    /// Starts making the clips garage bike <paramref name="number"/> plays (its engine layers in its own timbre, the
    /// crash, boost and gear change, and the tyres' skid and rolling) on worker threads, so that building the bike
    /// later finds them made. A level calls it before it builds the course.
    /// </summary>
    public static void PrepareSounds(Engine engine, int number) =>
        GameSounds.Of(engine).Prepare(
        [
            GameSounds.EngineClipName(EngineLayer.Low, number), GameSounds.EngineClipName(EngineLayer.Mid, number),
            GameSounds.EngineClipName(EngineLayer.High, number), GameSounds.Crash, GameSounds.Boost, GameSounds.GearChange,
            GameSounds.Skid, GameSounds.Rolling,
        ]);

    /// <summary>The police bike's siren tones.</summary>
    private static readonly string[] SirenClips = [GameSounds.SirenWail, GameSounds.SirenYelp, GameSounds.SirenHiLo];

    /// <summary>The engine layers in the bike's own timbre and the other sounds; gives back the rider's crash sound.</summary>
    private static AudioSource Sounds(Engine engine, SceneObject root, BikeDesign design, BikeControlBase.BikeSounds sounds)
    {
        var library = GameSounds.Of(engine);
        var o = engine.CreateObject("Sounds", root);
        sounds.IdleEngine = Source(o, library.EngineSound(EngineLayer.Low, design.Number), loop: true, volume: 0.5f);
        sounds.IdleEngine.Pitch = design.IdlePitch;
        sounds.LowEngine = Source(o, library.EngineSound(EngineLayer.Mid, design.Number), loop: true, volume: 0f);
        sounds.HighEngine = Source(o, library.EngineSound(EngineLayer.High, design.Number), loop: true, volume: 0f);
        sounds.lowCrash = Source(o, library.Get(GameSounds.Crash), loop: false, volume: 0.8f);
        sounds.nitro = Source(o, library.Get(GameSounds.Boost), loop: true, volume: 0f, playOnEnable: false);
        sounds.switchGear = Source(o, library.Get(GameSounds.GearChange), loop: false, volume: 0.6f);
        return Source(o, library.Get(GameSounds.Crash), loop: false, volume: 1f);
    }

    private static AudioSource Source(SceneObject o, AudioClip? clip, bool loop, float volume, bool? playOnEnable = null)
    {
        var s = o.AddComponent<AudioSource>();
        s.Clip = clip;
        s.Loop = loop;
        s.Volume = volume;
        s.SpatialBlend = 1f;
        s.MinDistance = 3f;
        s.MaxDistance = 120f;
        s.PlayOnEnable = playOnEnable ?? loop;
        return s;
    }

    /// <summary>The police bike's flashing lamps and siren.</summary>
    private static void PoliceKit(Engine engine, BikeKit kit, SceneObject root, SceneObject steer, PoliceLamp[] lamps)
    {
        var lights = root.AddComponent<PoliceLights>();
        var red = new List<Light>();
        var blue = new List<Light>();
        var body = root.Transform.Find("MainBody")!.Object;
        foreach (var lamp in lamps)
        {
            var (at, isRed, parent) = (lamp.At, lamp.Red, lamp.OnSteer ? steer : body);
            var color = isRed ? Color.FromHex("#ff2030") : Color.FromHex("#2f6bff");
            var o = kit.Ball(parent, isRed ? "RedLamp" : "BlueLamp", new Vector3(0.07f, 0.06f, 0.07f),
                new Material { Name = isRed ? "RedLamp" : "BlueLamp", Color = color, Emission = PoliceLights.LampOff }, at, default, 10);
            var light = o.AddComponent<Light>();
            light.Kind = LightKind.Point;
            light.Color = color;
            light.Intensity = 3f;
            light.Range = 4f;
            light.Enabled = false;
            (isRed ? red : blue).Add(light);
        }
        lights.RedLights = red.ToArray();
        lights.BlueLights = blue.ToArray();
        var library = GameSounds.Of(engine);
        lights.policeAudioClips = SirenClips.Select(library.Get).OfType<AudioClip>().ToArray();
        var siren = engine.CreateObject("Siren", root).AddComponent<AudioSource>();
        siren.Loop = true;
        siren.Volume = 0.35f;
        siren.SpatialBlend = 1f;
        siren.MinDistance = 4f;
        siren.MaxDistance = 150f;
        lights.policeAudioSource = siren;
    }
}
