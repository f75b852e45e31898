/*
 * Builds a fixed scene in an engine the caller owns and hands back its camera. Build makes a root
 * object with a sun and a sea, one BuildSection per lap, a single bike and the camera; Add places
 * scenery in world space, Part places pieces relative to the bike, and Mat makes their materials.
 * With animation on, the nested Cruise component then moves the bike each frame and takes the
 * camera along, finding it by its object name. The heights and offsets of neighbouring shapes are
 * worked out from one another, so moving one means checking those it touches.
 */
using System.Numerics;
using Torvane.Platform;
using Torvane.Platform.Mathematics;
using Torvane.Platform.Rendering;
using Torvane.Platform.Scene;

namespace Torvane.Samples.Scenes;

/// <summary>
/// A stunt course in the sky built from the renderer's shapes: a start deck, ramps, containers,
/// a loop of checkpoint rings, pillars down to a sea far below, a bike with a brake light and an
/// exhaust, a sun and a chase camera. Used to look at the renderer and to measure it; <paramref name="laps"/>
/// repeats the course further out to make a heavier scene.
/// </summary>
public static class DemoCourse
{
    /// <summary>Height of the road surface the bike stands on.</summary>
    public const float RoadTop = 0.555f;

    /// <summary>
    /// The sun, sea, bike and camera are made whatever the value of laps, so 0 leaves the bike with
    /// no road under it. With animate false no Cruise is added, and the bike and camera stay where
    /// they are placed here.
    /// </summary>
    public static Camera Build(Engine engine, int laps = 1, bool animate = true)
    {
        var root = engine.CreateObject("DemoCourse");
        var sunObj = engine.CreateObject("Sun", root);
        sunObj.Transform.Rotation = Rotations.FromEuler(48f, -35f, 0f);
        var sun = sunObj.AddComponent<Light>();
        sun.Kind = LightKind.Directional;
        sun.Color = new Color(1f, 0.96f, 0.88f);
        sun.Intensity = 1.05f;

        Add(engine, root, "Sea", Mesh.Plane(4000f, 4000f), new Vector3(0, -60f, 300f), Vector3.Zero,
            Mat(Color.FromHex("#4f8fb8"), "water", 200f), shadows: false);

        for (int lap = 0; lap < laps; lap++)
        {
            // Odd laps shift 30 units sideways: laps = 3 gives offsets (0, 0, 0), (30, 0, 260) and
            // (0, 0, 520). A section's farthest island is centred at z = 180, so the 260 step
            // keeps the next start deck clear of it.
            float x = lap % 2 == 0 ? 0f : 30f;
            BuildSection(engine, root, new Vector3(x, 0f, lap * 260f), lap);
        }

        var bike = BuildBike(engine, root, new Vector3(0f, RoadTop, 14f));
        var camObj = engine.CreateObject("ChaseCamera", root);
        // The camera sits 10 behind the bike's z of 14 and looks 10 ahead of it, the same offsets
        // Cruise applies, so the view does not jump when the animation starts.
        camObj.Transform.Position = new Vector3(-4.5f, 4.2f, 4f);
        camObj.Transform.LookAt(new Vector3(0f, 1.2f, 24f));
        var cam = camObj.AddComponent<Camera>();
        cam.FieldOfView = 60f;
        if (animate) bike.AddComponent<Cruise>();
        return cam;
    }

    /// <summary>
    /// Places one lap's scenery, each position being the section's offset o plus a local one. A
    /// material held in a variable here serves several objects, while an inline Mat call gives its
    /// object one of its own.
    /// </summary>
    private static void BuildSection(Engine engine, SceneObject root, Vector3 o, int lap)
    {
        var deck = Mat(Color.FromHex("#9aa3ad"), "concrete", 6f);
        var road = Mat(Color.White, "road", 1f, 8f);
        var ramp = Mat(Color.FromHex("#f2c14e"), "arrows", 2f, 3f);
        var rail = Mat(Color.FromHex("#e4572e"), "stripes", 1f, 12f);
        var pillar = Mat(Color.FromHex("#c9ced6"), "metal", 1f, 6f);

        // Start deck with a finish-line strip.
        Add(engine, root, "Deck", Mesh.Box(new Vector3(14f, 1f, 40f)), o + new Vector3(0, 0, 10f), Vector3.Zero, deck);
        // The deck's top is at 0.5; this strip, 0.05 thick and centred at 0.53, tops out at 0.53 +
        // 0.025 = 0.555, which is RoadTop. Change them together or the bike sinks or floats.
        Add(engine, root, "Road", Mesh.Box(new Vector3(6f, 0.05f, 40f)), o + new Vector3(0, 0.53f, 10f), Vector3.Zero, road);
        // Its top is at 0.57, which is 0.015 above the road, so the two faces do not flicker
        // against each other. The 6 by 1.2 repeats match the strip's size and keep the pattern
        // square.
        Add(engine, root, "StartLine", Mesh.Box(new Vector3(6f, 0.06f, 1.2f)), o + new Vector3(0, 0.54f, -6f), Vector3.Zero,
            Mat(Color.White, "finish", 6f, 1.2f));
        // s takes the values -1 and 1, mirroring the rail and its three pillars across the road.
        // The pillars, 60 tall and centred at -30.5, reach from the deck's underside at -0.5 to
        // -60.5, just under the sea at -60.
        for (int s = -1; s <= 1; s += 2)
        {
            Add(engine, root, "Rail", Mesh.Box(new Vector3(0.4f, 0.8f, 40f)), o + new Vector3(s * 6.8f, 0.9f, 10f), Vector3.Zero, rail);
            for (int k = 0; k < 3; k++)
                Add(engine, root, "Pillar", Mesh.Cylinder(1.1f, 60f, 12), o + new Vector3(s * 5f, -30.5f, -5f + k * 15f), Vector3.Zero, pillar);
        }

        // Start gate.
        var gate = Mat(Color.FromHex("#2d3142"), "plate", 2f);
        Add(engine, root, "GateLeft", Mesh.Box(new Vector3(0.8f, 6f, 0.8f)), o + new Vector3(-6.8f, 3.5f, -6f), Vector3.Zero, gate);
        Add(engine, root, "GateRight", Mesh.Box(new Vector3(0.8f, 6f, 0.8f)), o + new Vector3(6.8f, 3.5f, -6f), Vector3.Zero, gate);
        // The beam's 14.4 width spans both posts to their outer faces (2 * 6.8 + 0.8), and its
        // underside at 6.3 dips into the posts, which end at 6.5, so no gap shows.
        Add(engine, root, "GateTop", Mesh.Box(new Vector3(14.4f, 1.2f, 0.9f)), o + new Vector3(0, 6.9f, -6f), Vector3.Zero,
            Mat(Color.White, "checker", 12f, 1f));

        // Kicker ramp off the end of the deck, a gap, a landing deck with containers.
        Add(engine, root, "Kicker", Mesh.Wedge(new Vector3(6f, 2.2f, 8f)), o + new Vector3(0, 1.6f, 26f), Vector3.Zero, ramp);
        // Turned half round so that it slopes the opposite way to the kicker. It covers z 46 to
        // 58, leaving a 16 unit jump after the first deck ends at 30 and meeting Deck2 where that
        // begins.
        Add(engine, root, "Landing", Mesh.Wedge(new Vector3(8f, 3f, 12f)), o + new Vector3(0, 1.0f, 52f), new Vector3(0, 180f, 0), ramp);
        Add(engine, root, "Deck2", Mesh.Box(new Vector3(18f, 1f, 60f)), o + new Vector3(0, 0, 88f), Vector3.Zero, deck);
        Add(engine, root, "Road2", Mesh.Box(new Vector3(6f, 0.05f, 60f)), o + new Vector3(0, 0.53f, 88f), Vector3.Zero, road);
        string[] containerColors = ["#2a9d8f", "#e76f51", "#264653", "#e9c46a", "#8d5a97"];
        for (int k = 0; k < 6; k++)
        {
            float side = k % 2 == 0 ? -6f : 6f;
            // Six containers share five colours, so the first and last of a lap match; adding lap
            // starts each section one colour further on.
            var c = Color.FromHex(containerColors[(k + lap) % containerColors.Length]);
            Add(engine, root, "Container", Mesh.Box(new Vector3(2.6f, 2.6f, 6f)), o + new Vector3(side, 1.8f, 66f + k * 7f),
                new Vector3(0, k * 7f, 0), Mat(c, "plate", 2f, 4f));
        }
        // k / 2 is an integer division, so k = 0 to 3 gives z offsets 66, 66, 106, 106: a pair of
        // pillars, left and right, near each end of Deck2.
        for (int k = 0; k < 4; k++)
            Add(engine, root, "Pillar", Mesh.Cylinder(1.3f, 60f, 12), o + new Vector3(k % 2 == 0 ? -7f : 7f, -30.5f, 66f + k / 2 * 40f), Vector3.Zero, pillar);

        // Checkpoint rings over the road.
        for (int k = 0; k < 3; k++)
        {
            // The quarter turn about X stands the ring upright, so that its opening faces along
            // the road.
            var ring = Add(engine, root, "Checkpoint", Mesh.Torus(4.2f, 0.08f, 32), o + new Vector3(0, 4.2f, 80f + k * 12f),
                new Vector3(90f, 0, 0), Mat(Color.FromHex("#39d98a"), null, 1f));
            // Mat has no parameter for emission, so it is set afterwards. The renderer cannot be
            // null, because Add has just attached it.
            ring.GetComponent<MeshRenderer>()!.Material.Emission = 0.35f;
        }

        // Barrels, balls and a big wooden quarter pipe at the end.
        for (int k = 0; k < 5; k++)
            Add(engine, root, "Barrel", Mesh.Cylinder(0.6f, 1.3f, 14), o + new Vector3(-8f + k * 0.1f, 1.15f, 100f + k * 1.6f), Vector3.Zero,
                Mat(Color.FromHex("#d62828"), "hazard", 2f, 1f));
        Add(engine, root, "Ball", Mesh.Sphere(1.4f, 20), o + new Vector3(7.5f, 1.9f, 104f), Vector3.Zero, Mat(Color.White, "football", 2f));
        Add(engine, root, "Tyre", Mesh.Torus(1f, 0.4f, 20), o + new Vector3(-7.5f, 0.9f, 110f), new Vector3(0, 0, 90f), Mat(Color.White, "tyre", 4f, 1f));
        Add(engine, root, "QuarterPipe", Mesh.Wedge(new Vector3(12f, 5f, 8f)), o + new Vector3(0, 3f, 122f), Vector3.Zero, Mat(Color.White, "wood", 3f));
        Add(engine, root, "Capsule", Mesh.Capsule(0.5f, 3f), o + new Vector3(8f, 2f, 116f), Vector3.Zero, Mat(Color.FromHex("#ffbe0b"), null, 1f));

        // Floating islands below for depth.
        for (int k = 0; k < 5; k++)
        {
            // x runs from -60 to 60 while the height cycles through -35, -29 and -23, and the
            // radius below through 9, 12 and 15, so neighbouring islands differ.
            var p = o + new Vector3(-60f + k * 30f, -35f + (k % 3) * 6f, 40f + k * 35f);
            Add(engine, root, "Island", Mesh.Cylinder(9f + k % 3 * 3f, 6f, 9), p, new Vector3(0, k * 17f, 0), Mat(Color.FromHex("#7c6a58"), "rock", 3f));
            // The cap is 0.4 wider than the rock and sinks 0.1 into its top (3.2 - 0.3 against 3).
            // Both need the same yaw, or their nine-sided edges would not line up.
            Add(engine, root, "IslandTop", Mesh.Cylinder(9.4f + k % 3 * 3f, 0.6f, 9), p + new Vector3(0, 3.2f, 0), new Vector3(0, k * 17f, 0),
                Mat(Color.White, "grass", 4f));
        }
    }

    /// <summary>
    /// Everything hangs from the bike object in local coordinates, lights and particles included,
    /// so moving that one object moves it all. Local y = 0 is the road surface and +Z is forward,
    /// where the front wheel is.
    /// </summary>
    private static SceneObject BuildBike(Engine engine, SceneObject root, Vector3 at)
    {
        var bike = engine.CreateObject("Bike", root);
        bike.Transform.Position = at;
        var body = Mat(Color.FromHex("#1d4ed8"), null, 1f);
        var dark = Mat(Color.FromHex("#1f2937"), null, 1f);
        Part(engine, bike, "Frame", Mesh.Box(new Vector3(0.35f, 0.45f, 1.3f)), new Vector3(0, 0.55f, 0), Vector3.Zero, body);
        Part(engine, bike, "Tank", Mesh.Capsule(0.22f, 0.9f), new Vector3(0, 0.85f, 0.2f), new Vector3(90f, 0, 0), body);
        Part(engine, bike, "Seat", Mesh.Box(new Vector3(0.3f, 0.12f, 0.6f)), new Vector3(0, 0.85f, -0.35f), Vector3.Zero, dark);
        Part(engine, bike, "FrontWheel", Mesh.Torus(0.36f, 0.35f, 20), new Vector3(0, 0.36f, 0.75f), new Vector3(0, 0, 90f), Mat(Color.White, "tyre", 6f, 1f));
        Part(engine, bike, "RearWheel", Mesh.Torus(0.36f, 0.35f, 20), new Vector3(0, 0.36f, -0.75f), new Vector3(0, 0, 90f), Mat(Color.White, "tyre", 6f, 1f));
        Part(engine, bike, "Rider", Mesh.Capsule(0.22f, 0.9f), new Vector3(0, 1.25f, -0.15f), new Vector3(-20f, 0, 0), Mat(Color.FromHex("#f97316"), null, 1f));
        Part(engine, bike, "Helmet", Mesh.Sphere(0.17f, 14), new Vector3(0, 1.78f, 0.05f), Vector3.Zero, Mat(Color.White, null, 1f));
        var lamp = Part(engine, bike, "BrakeLight", Mesh.Box(new Vector3(0.16f, 0.08f, 0.04f)), new Vector3(0, 0.78f, -0.68f), Vector3.Zero,
            Mat(Color.FromHex("#ff2a2a"), null, 1f));
        lamp.GetComponent<MeshRenderer>()!.Material.Emission = 1.2f;
        var light = lamp.AddComponent<Light>();
        light.Kind = LightKind.Point;
        light.Color = new Color(1f, 0.12f, 0.1f);
        light.Intensity = 1.6f;
        light.Range = 3f;
        var exhaust = engine.CreateObject("Exhaust", bike);
        exhaust.Transform.LocalPosition = new Vector3(0.18f, 0.4f, -0.75f);
        // The half turn about Y points the emitter to the rear, as the flame's does.
        exhaust.Transform.LocalRotation = Rotations.FromEuler(-10f, 180f, 0f);
        var smoke = exhaust.AddComponent<ParticleEmitter>();
        smoke.Rate = 30f;
        smoke.Lifetime = 1.2f;
        smoke.StartSize = 0.25f;
        smoke.EndSizeFactor = 3f;
        smoke.StartSpeed = 1.2f;
        smoke.StartColor = new Color(0.8f, 0.8f, 0.82f, 0.55f);
        smoke.EndColor = new Color(0.9f, 0.9f, 0.92f, 0f);
        // An upward pull makes the smoke rise as it grows to three times its size and fades to
        // zero alpha. The flame instead shrinks, and lives about a fifth as long.
        smoke.Gravity = new Vector3(0, 0.6f, 0);
        var flame = engine.CreateObject("Flame", bike);
        flame.Transform.LocalPosition = new Vector3(-0.18f, 0.4f, -0.8f);
        flame.Transform.LocalRotation = Rotations.FromEuler(0f, 180f, 0f);
        var fire = flame.AddComponent<ParticleEmitter>();
        fire.Rate = 60f;
        fire.Lifetime = 0.25f;
        fire.StartSize = 0.22f;
        fire.EndSizeFactor = 0.3f;
        fire.StartSpeed = 2.5f;
        fire.Spread = 0.1f;
        fire.Additive = true;
        fire.StartColor = new Color(1f, 0.7f, 0.2f, 1f);
        fire.EndColor = new Color(1f, 0.2f, 0.05f, 0f);
        return bike;
    }

    /// <summary>
    /// A negative repeatV, the default, means "same as repeatU": a lone 6 gives (6, 6), while 1 and
    /// 8 give (1, 8).
    /// </summary>
    private static Material Mat(Color c, string? texture, float repeatU, float repeatV = -1f) => new()
    {
        Color = c,
        Texture = texture,
        TextureScale = new Vector2(repeatU, repeatV < 0f ? repeatU : repeatV),
    };

    /// <summary>
    /// Position and angles are set in world space after parenting, so callers pass final
    /// coordinates whatever the root's own transform is.
    /// </summary>
    private static SceneObject Add(Engine engine, SceneObject root, string name, Mesh mesh, Vector3 pos, Vector3 euler, Material mat, bool shadows = true)
    {
        var o = engine.CreateObject(name, root);
        o.Transform.Position = pos;
        o.Transform.EulerAngles = euler;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = mat;
        r.CastShadows = shadows;
        return o;
    }

    /// <summary>
    /// Unlike Add, this sets the local position and angles, which is what lets a part follow its
    /// parent.
    /// </summary>
    private static SceneObject Part(Engine engine, SceneObject parent, string name, Mesh mesh, Vector3 local, Vector3 euler, Material mat)
    {
        var o = engine.CreateObject(name, parent);
        o.Transform.LocalPosition = local;
        o.Transform.LocalEulerAngles = euler;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = mat;
        return o;
    }

    /// <summary>Rolls the bike slowly down the road and back, with the camera in tow.</summary>
    private sealed class Cruise : Behaviour
    {
        private Vector3 _start;
        private Transform? _camera;

        /// <summary>
        /// Keeps the placed position as the base of the motion. If no object bears the camera's
        /// name, the bike still moves and the view stays put.
        /// </summary>
        protected override void OnStart()
        {
            _start = Transform.Position;
            _camera = Engine.FindByName("ChaseCamera")?.Transform;
        }

        protected override void OnFrame()
        {
            float t = (float)Time.SinceStart;
            // The position comes from the time itself rather than from summed steps, so the frame
            // rate cannot make it drift. The offset swings smoothly between 0 and 8, so z goes
            // from 14 to 22 and back in 2π / 0.25, about 25 seconds.
            float z = _start.Z + (1f - MathF.Cos(t * 0.25f)) * 4f;
            Transform.Position = new Vector3(_start.X, _start.Y, z);
            if (_camera != null)
            {
                _camera.Position = new Vector3(-4.5f, 4.2f, z - 10f);
                _camera.LookAt(new Vector3(0f, 1.2f, z + 10f));
            }
        }
    }
}
