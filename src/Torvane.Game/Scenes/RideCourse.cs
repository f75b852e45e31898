using System.Globalization;
using System.Numerics;
using Torvane.Game.Bike;
using Torvane.Game.Bike.Designs;
using Torvane.Game.Content.Maps;
using Torvane.Platform;
using Torvane.Platform.Mathematics;
using Torvane.Platform.Physics;
using Torvane.Platform.Rendering;
using Torvane.Platform.Scene;

namespace Torvane.Game.Scenes;

/// <summary>
/// The test course for riding: a meadow with a 1250 m road for top speed that ends in a 90° right-hand
/// bend, and beside it a stunt lane with a gentle ramp, a steep ramp, a jump with its landing slope, a
/// dirt patch, a narrow plank bridge and a wall. Every piece is a mesh with a material and a collider.
/// Surfaces carry the surface tags (<see cref="SurfaceKinds"/>): "street" (asphalt, ramps, the wall),
/// "metal" (the steel decks), "dirt" (the patch), "wood" (the plank) and "grass". Spawn points sit before each
/// piece, all heading +Z except after the bend.
/// </summary>
public sealed class RideCourse
{
    /// <summary>The stunt lane runs along +Z at this X.</summary>
    public const float LaneX = -40f;

    /// <summary>
    /// Length of the road for top speed, metres. The bike reaches 150 within the first 400 m; the last
    /// stretch to the 220 limit is slow (little engine efficiency is left near the rev limiter), so the
    /// straight is long enough for a full run to the limit.
    /// </summary>
    public const float StraightLength = 6000f;

    public const float GentleRampFoot = 40f, GentleRampLength = 40f, GentleRampHeight = 4f;
    public const float SteepRampFoot = 230f, SteepRampLength = 12f, SteepRampHeight = 6.93f;
    public const float JumpFoot = 400f, JumpLength = 12f, JumpHeight = 3f, JumpGap = 5f, LandingLength = 30f;
    public const float PlankStart = 580f, PlankLength = 30f, PlankWidth = 1.2f, PlankThickness = 0.12f, PlankHeight = 3f;
    public const float DirtStart = 455f, DirtLength = 70f;
    public const float WallZ = 760f, WallThickness = 0.3f, WallHeight = 3f;

    /// <summary>Run-up from a spawn point to the piece it serves, metres.</summary>
    public const float RunUp = 80f;

    /// <summary>Radius of the bend at the end of the straight, metres (to the road's middle).</summary>
    public const float BendRadius = 60f;

    /// <summary>The ramp jump stands right of the straight at this X, its run-up starting at <see cref="RampJumpZ"/> (reached over the meadow).</summary>
    public const float RampJumpX = 22f, RampJumpZ = 160f;

    /// <summary>Length of the ramp-jump prefab along the course, metres.</summary>
    public const float RampJumpLength = 240f;

    private readonly Dictionary<string, Transform> _spawns = new(StringComparer.Ordinal);

    private RideCourse(SceneObject root) => Root = root;

    public SceneObject Root { get; }

    /// <summary>Names of the spawn points.</summary>
    public static readonly string[] SpawnNames = ["Straight", "GentleRamp", "SteepRamp", "Jump", "Plank", "Wall", "Bend", "RampJump"];

    /// <summary>The spawn point <paramref name="name"/> (one of <see cref="SpawnNames"/>).</summary>
    public Transform Spawn(string name) =>
        _spawns.TryGetValue(name, out var t) ? t : throw new ArgumentException($"The ride course has no spawn point '{name}'.", nameof(name));

    private static readonly Material Grass = new() { Name = "Grass", Color = Color.FromHex("#7fb85a"), Texture = "grass", TextureScale = new Vector2(60f, 750f) };
    private static readonly Material Asphalt = new() { Name = "Asphalt", Color = Color.FromHex("#4a4e57") };
    private static readonly Material LaneLine = new() { Name = "LaneLine", Color = Color.FromHex("#f4f1e8"), Emission = 0.1f };
    private static readonly Material RampPaint = new() { Name = "Ramp", Color = Color.FromHex("#f2a93b"), Texture = "arrows", TextureScale = new Vector2(2f, 6f) };
    private static readonly Material SteepPaint = new() { Name = "SteepRamp", Color = Color.FromHex("#e4572e"), Texture = "arrows", TextureScale = new Vector2(2f, 3f) };
    private static readonly Material Deck = new() { Name = "Deck", Color = Color.FromHex("#8fa3b8"), Texture = "plate", TextureScale = new Vector2(4f, 8f) };
    private static readonly Material Dirt = new() { Name = "Dirt", Color = Color.FromHex("#ffffff"), Texture = "dirt", TextureScale = new Vector2(4f, 24f) };
    private static readonly Material Wood = new() { Name = "Plank", Color = Color.FromHex("#a0703c"), Texture = "stripes", TextureScale = new Vector2(1f, 20f) };
    private static readonly Material WallPaint = new() { Name = "Wall", Color = Color.FromHex("#d94848"), Texture = "stripes", TextureScale = new Vector2(6f, 1f) };
    private static readonly Material Post = new() { Name = "Post", Color = Color.FromHex("#ffffff") };
    private static readonly Material Marker = new() { Name = "Marker", Color = Color.FromHex("#2f6fdb"), Emission = 0.15f };

    public static RideCourse Build(Engine engine)
    {
        var root = engine.CreateObject("RideCourse");
        var course = new RideCourse(root);

        var sun = engine.CreateObject("Sun", root);
        sun.Transform.EulerAngles = new Vector3(50f, 30f, 0f);
        var light = sun.AddComponent<Light>();
        light.Kind = LightKind.Directional;
        light.Color = Color.FromHex("#fff4e0");
        light.Intensity = 1.1f;

        // The meadow under everything.
        float far = StraightLength - 20f + BendRadius + 60f;
        course.Slab("Meadow", new Vector3(110f, -0.5f, (far - 70f) / 2f), new Vector3(480f, 1f, far + 70f), Grass, SurfaceKinds.Grass);

        // The straight, with a centre line and distance markers every 100 m.
        float half = StraightLength / 2f;
        course.Slab("Straight", new Vector3(0f, -0.49f, half - 20f), new Vector3(14f, 1f, StraightLength), Asphalt, SurfaceKinds.Street);
        for (float z = 0f; z < StraightLength - 40f; z += 40f) course.Decal("Line", new Vector3(0f, 0.012f, z), new Vector3(0.25f, 0.01f, 8f), LaneLine);
        for (int m = 100; m < StraightLength; m += 100)
        {
            var post = course.Decal("Marker" + m.ToString(CultureInfo.InvariantCulture), new Vector3(9f, 1f, m), new Vector3(0.15f, 2f, 0.15f), Post);
            course.Decal("Sign", new Vector3(9f, 2.2f, m), new Vector3(0.1f, 0.6f, 1.2f), Marker).SetParent(post, keepWorld: true);
        }

        // The bend: road pieces along a quarter circle to the right, then on along +X.
        float endZ = StraightLength - 20f;
        var centre = new Vector3(BendRadius, 0f, endZ);
        const int pieces = 18;
        float pieceLength = BendRadius * (MathF.PI / 2f) / pieces + 0.6f;
        for (int i = 0; i < pieces; i++)
        {
            float a = (i + 0.5f) / pieces * (MathF.PI / 2f);
            var at = centre + new Vector3(-BendRadius * MathF.Cos(a), -0.49f, BendRadius * MathF.Sin(a));
            course.Slab("Bend" + i.ToString(CultureInfo.InvariantCulture), at, new Vector3(14f, 1f, pieceLength), Asphalt, SurfaceKinds.Street, yaw: a * Rotations.Rad2Deg);
        }
        course.Slab("AfterBend", new Vector3(BendRadius + 100f, -0.49f, endZ + BendRadius), new Vector3(200f, 1f, 14f), Asphalt, SurfaceKinds.Street);

        // The stunt lane.
        course.Slab("StuntLane", new Vector3(LaneX, -0.49f, 400f), new Vector3(12f, 1f, 840f), Asphalt, SurfaceKinds.Street);

        course.Ramp("GentleRamp", GentleRampFoot, GentleRampLength, GentleRampHeight, 10f, RampPaint, up: true);
        course.Slab("GentleDeck", new Vector3(LaneX, GentleRampHeight / 2f, GentleRampFoot + GentleRampLength + 10f), new Vector3(10f, GentleRampHeight, 20f), Deck, SurfaceKinds.Metal);
        course.Ramp("GentleDown", GentleRampFoot + GentleRampLength + 20f, GentleRampLength, GentleRampHeight, 10f, RampPaint, up: false);

        course.Ramp("SteepRamp", SteepRampFoot, SteepRampLength, SteepRampHeight, 10f, SteepPaint, up: true);
        course.Slab("SteepDeck", new Vector3(LaneX, SteepRampHeight / 2f, SteepRampFoot + SteepRampLength + 10f), new Vector3(10f, SteepRampHeight, 20f), Deck, SurfaceKinds.Metal);
        course.Ramp("SteepDown", SteepRampFoot + SteepRampLength + 20f, 50f, SteepRampHeight, 10f, RampPaint, up: false);

        course.Ramp("JumpKicker", JumpFoot, JumpLength, JumpHeight, 8f, SteepPaint, up: true);
        course.Ramp("JumpLanding", JumpFoot + JumpLength + JumpGap, LandingLength, JumpHeight, 12f, RampPaint, up: false);

        course.Slab("DirtPatch", new Vector3(LaneX, -0.48f, DirtStart + DirtLength / 2f), new Vector3(12f, 1f, DirtLength), Dirt, SurfaceKinds.Dirt);

        course.Ramp("PlankUp", PlankStart - 40f, 30f, PlankHeight, 10f, RampPaint, up: true);
        course.Slab("PlankDeckA", new Vector3(LaneX, PlankHeight / 2f, PlankStart - 5f), new Vector3(10f, PlankHeight, 10f), Deck, SurfaceKinds.Metal);
        course.Slab("Plank", new Vector3(LaneX, PlankHeight - PlankThickness / 2f, PlankStart + PlankLength / 2f), new Vector3(PlankWidth, PlankThickness, PlankLength), Wood, SurfaceKinds.Wood);
        course.Slab("PlankDeckB", new Vector3(LaneX, PlankHeight / 2f, PlankStart + PlankLength + 5f), new Vector3(10f, PlankHeight, 10f), Deck, SurfaceKinds.Metal);
        course.Ramp("PlankDown", PlankStart + PlankLength + 10f, 30f, PlankHeight, 10f, RampPaint, up: false);

        course.Slab("Wall", new Vector3(LaneX, WallHeight / 2f, WallZ), new Vector3(12f, WallHeight, WallThickness), WallPaint, SurfaceKinds.Street);

        // The giant ramp jump (a scripted flight), on its own lane right of the straight.
        new LevelMapLoader(engine).LoadJson(string.Create(CultureInfo.InvariantCulture,
            $$"""{ "include": ["RampJump"], "position": [{{RampJumpX}}, 0.01, {{RampJumpZ}}], "objects": [ { "name": "RampJump", "prefab": "RampJump" } ] }"""),
            "RideRampJump", root);
        course.Slab("RampExit", new Vector3(RampJumpX, -0.49f, RampJumpZ + RampJumpLength + 80f), new Vector3(20f, 1f, 160f), Asphalt, "street");

        var spawns = engine.CreateObject("Spawns", root);
        course.AddSpawn(spawns, "Straight", new Vector3(0f, BikeBuilder.RideHeight + 0.02f, 0f), 0f);
        course.AddSpawn(spawns, "GentleRamp", new Vector3(LaneX, BikeBuilder.RideHeight + 0.02f, 0f), 0f);
        course.AddSpawn(spawns, "SteepRamp", new Vector3(LaneX, BikeBuilder.RideHeight + 0.02f, SteepRampFoot - RunUp), 0f);
        course.AddSpawn(spawns, "Jump", new Vector3(LaneX, BikeBuilder.RideHeight + 0.02f, JumpFoot - RunUp), 0f);
        course.AddSpawn(spawns, "Plank", new Vector3(LaneX, BikeBuilder.RideHeight + 0.02f, PlankStart - 40f - RunUp), 0f);
        course.AddSpawn(spawns, "Wall", new Vector3(LaneX, BikeBuilder.RideHeight + 0.02f, WallZ - 100f), 0f);
        course.AddSpawn(spawns, "Bend", new Vector3(0f, BikeBuilder.RideHeight + 0.02f, endZ - 150f), 0f);
        course.AddSpawn(spawns, "RampJump", new Vector3(RampJumpX, BikeBuilder.RideHeight + 0.02f, RampJumpZ - RunUp), 0f);
        return course;
    }

    private SceneObject Slab(string name, Vector3 centre, Vector3 size, Material material, string tag, float yaw = 0f)
    {
        var o = Root.Engine.CreateObject(name, Root);
        o.Tag = tag;
        o.Transform.SetPositionAndRotation(centre, Rotations.FromEuler(0f, yaw, 0f));
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = Mesh.Box(size);
        r.Material = material;
        o.AddComponent<BoxCollider>().Size = size;
        return o;
    }

    /// <summary>A wedge on the stunt lane from <paramref name="start"/> (its low end when going up, its high end when going down).</summary>
    private SceneObject Ramp(string name, float start, float length, float height, float width, Material material, bool up)
    {
        var o = Root.Engine.CreateObject(name, Root);
        o.Tag = SurfaceKinds.Street;
        var size = new Vector3(width, height, length);
        o.Transform.SetPositionAndRotation(new Vector3(LaneX, height / 2f, start + length / 2f), Rotations.FromEuler(0f, up ? 0f : 180f, 0f));
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = Mesh.Wedge(size);
        r.Material = material;
        o.AddComponent<ConvexMeshCollider>().Mesh = Mesh.Wedge(size);
        return o;
    }

    /// <summary>A drawn part without a collider (lines, signs).</summary>
    private SceneObject Decal(string name, Vector3 centre, Vector3 size, Material material)
    {
        var o = Root.Engine.CreateObject(name, Root);
        o.Position = centre;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = Mesh.Box(size);
        r.Material = material;
        r.CastShadows = false;
        return o;
    }

    private void AddSpawn(SceneObject parent, string name, Vector3 position, float yaw)
    {
        var o = Root.Engine.CreateObject(name, parent);
        o.Transform.SetPositionAndRotation(position, Rotations.FromEuler(0f, yaw, 0f));
        _spawns[name] = o.Transform;
    }
}
