using System.Numerics;
using System.Text.Json.Nodes;
using Torvane.Game.Content.Maps;
using Torvane.Game.Level.Props;
using Torvane.Platform;
using Torvane.Platform.Logging;
using Torvane.Platform.Mathematics;
using Torvane.Platform.Physics;
using Torvane.Platform.Rendering;
using Torvane.Platform.Scene;

namespace Torvane.Game.Tests.Props;

/// <summary>The prop prefabs of assets/prefabs/Props.json, placed the way a course places them.</summary>
public class PropPrefabTests
{
    private static List<string> PrefabNames(Engine engine)
    {
        var text = engine.Assets.LoadText("Props");
        Assert.NotNull(text);
        var root = JsonNode.Parse(text, documentOptions: new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true })!;
        return root["prefabs"]!.AsObject().Select(p => p.Key).ToList();
    }

    /// <summary>A map of a ground slab with each prefab on it, 25 m apart, and a sun.</summary>
    private static LevelMap PlaceAll(Engine engine, IReadOnlyList<string> names)
    {
        var objects = new List<string> { """{ "name": "Ground", "position": [0, -0.5, 0], "mesh": { "shape": "box", "size": [600, 1, 40] }, "collider": "box" }""" };
        for (int i = 0; i < names.Count; i++) objects.Add($$"""{ "name": "{{names[i]}}", "prefab": "{{names[i]}}", "position": [{{i * 25}}, 0, 0] }""");
        string json = $$"""
        { "include": ["Props"], "settings": { "sun": { "direction": [-0.4, -1, 0.5] } },
          "objects": [ {{string.Join(",\n", objects)}} ] }
        """;
        var map = new LevelMapLoader(engine).LoadJson(json, "PropShowcase");
        Assert.NotNull(map);
        return map;
    }

    [Fact]
    public void Every_prop_prefab_places_without_errors_and_runs_for_seconds_without_a_failure()
    {
        using var engine = GameTestKit.Engine();
        var names = PrefabNames(engine);
        Assert.Contains("Hammer", names);
        var map = PlaceAll(engine, names);
        Assert.Empty(map.Errors);
        Assert.Empty(map.Warnings);

        var placed = new Dictionary<string, Vector3>();
        foreach (var name in names) placed[name] = map.Find(name)!.Position;
        engine.Run(4.0);

        Assert.DoesNotContain(engine.Log.Entries, e => e.Level != LogLevel.Info);
        foreach (var o in map.Objects())
        {
            Assert.True(MathUtil.IsFinite(o.Position) && MathUtil.IsFinite(o.Transform.Rotation), $"{o.Path} went astray");
        }
        // Each prefab keeps to its place; only the balloon travels (from one target to the other).
        foreach (var name in names)
        {
            float drift = Vector3.Distance(placed[name], map.Find(name)!.Position);
            Assert.True(drift < 3.1f, $"{name} moved {drift} m");
        }
        var balloon = map.Find("Balloon/Ballon")!;
        Assert.InRange(balloon.Position.X - map.Find("Balloon")!.Position.X, -7f + 2.5f * 4f - 0.5f, -7f + 2.5f * 4f + 0.5f);
        Assert.Same(map.Find("LandingMarker/Sphere"), map.Find("LandingMarker")!.GetComponent<LandSquare>()!.SquareObect);
    }

    private static RigidBody Rider(Engine engine, Vector3 at)
    {
        var bike = engine.CreateObject("Bike");
        bike.Tag = "Player";
        bike.Transform.Position = at;
        bike.AddComponent<SphereCollider>().Radius = 0.4f;
        var body = bike.AddComponent<RigidBody>();
        body.Mass = 180f;
        return body;
    }

    [Fact]
    public void A_bike_dropped_on_the_fan_is_thrown_up_and_one_in_the_hammers_path_is_knocked_away()
    {
        using var engine = GameTestKit.Engine();
        var map = PlaceAll(engine, ["Fan", "Hammer"]);
        Assert.Empty(map.Errors);
        var onFan = Rider(engine, map.Find("Fan")!.Position + new Vector3(0.6f, 1.5f, 0.3f));
        // Resting on the ground where the hammer's head sweeps past at the bottom of its swing.
        var underHammer = Rider(engine, map.Find("Hammer")!.Position + new Vector3(0f, 0.4f, 0f));

        float fanUp = 0f, hammerSpeed = 0f;
        for (int frame = 0; frame < 60 * 5; frame++)
        {
            engine.Frames(1);
            fanUp = MathF.Max(fanUp, onFan.Velocity.Y);
            hammerSpeed = MathF.Max(hammerSpeed, underHammer.Velocity.Length());
        }
        Assert.True(fanUp > AirPlaneFan.KickSpeed - 6f, $"the fan threw the bike up at only {fanUp} m/s");
        Assert.True(hammerSpeed > HammerPingPong.KickSpeed - 8f, $"the hammer knocked the bike away at only {hammerSpeed} m/s");
    }

    [Fact]
    public void A_map_names_the_skies_of_the_random_sky_by_preset()
    {
        using var engine = GameTestKit.Engine();
        var map = new LevelMapLoader(engine).LoadJson("""
        { "objects": [ { "name": "Sky", "components": [ { "type": "RandomSkyScript",
            "fields": { "SkyboxObj1": "Night", "SkyboxObj3": "sunset", "SkyboxObj4": "Rainbow" } } ] } ] }
        """, "Skies")!;
        var sky = map.Find("Sky")!.GetComponent<RandomSkyScript>()!;
        Assert.Same(Sky.Night, sky.SkyboxObj1);
        Assert.Same(Sky.Sunset, sky.SkyboxObj2);
        Assert.Same(Sky.Sunset, sky.SkyboxObj3);
        Assert.Same(Sky.Night, sky.SkyboxObj4);
        Assert.Contains(map.Errors, e => e.Contains("unknown sky 'Rainbow'"));
    }
}
