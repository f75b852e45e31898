/*
 * Loads prop prefabs through the real map loader and checks them as a course would use them. One
 * helper reads the prefab names from the asset and another writes a map in JSON that sets the
 * named ones in a row. The tests then run the engine and examine positions, the log and the speeds
 * of bikes that meet a prop. Loader problems are collected in the map's error and warning lists,
 * so each test has to look there itself.
 */
using Torvane.Game.Bike.Designs;
using System.Numerics;
using System.Text.Json.Nodes;
using Torvane.Game.Content;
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
    /// <summary>
    /// Taking the names from the asset itself means that a prefab added there is tested without any
    /// change here.
    /// </summary>
    private static List<string> PrefabNames(Engine engine)
    {
        var text = engine.Assets.LoadText("Props");
        Assert.NotNull(text);
        // The asset may hold comments and trailing commas, which the parser rejects by default.
        var root = JsonNode.Parse(text, documentOptions: new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true })!;
        return root["prefabs"]!.AsObject().Select(p => p.Key).ToList();
    }

    /// <summary>A map of a ground slab with each prefab on it, 25 m apart, and a sun.</summary>
    private static LevelMap PlaceAll(Engine engine, IReadOnlyList<string> names)
    {
        // The slab's top lies at y = 0, where the prefabs stand. It reaches from x = -300 to 300,
        // so with 25 m steps from 0 the prefab at index 11 (x = 275) is the last one well inside
        // the edge.
        var objects = new List<string> { """{ "name": "Ground", "position": [0, -0.5, 0], "mesh": { "shape": "box", "size": [600, 1, 40] }, "collider": "box" }""" };
        // With two dollar signs only doubled braces insert a value; single braces are plain JSON.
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
        // Guards against an empty or wrongly read list, with which the loops below would pass
        // without checking anything.
        Assert.Contains("Hammer", names);
        var map = PlaceAll(engine, names);
        Assert.Empty(map.Errors);
        Assert.Empty(map.Warnings);

        var placed = new Dictionary<string, Vector3>();
        // Positions are noted before the first frame, so movement during start-up counts as drift
        // too.
        foreach (var name in names) placed[name] = map.Find(name)!.Position;
        engine.Run(4.0);

        Assert.DoesNotContain(engine.Log.Entries, e => e.Level != LogLevel.Info);
        foreach (var o in map.Objects())
        {
            // A NaN or infinite value would spread through later physics steps without raising an
            // error, so it is looked for on every object, children included.
            Assert.True(MathUtil.IsFinite(o.Position) && MathUtil.IsFinite(o.Transform.Rotation), $"{o.Path} went astray");
        }
        // Each prefab keeps to its place; only the balloon travels (from one target to the other).
        foreach (var name in names)
        {
            float drift = Vector3.Distance(placed[name], map.Find(name)!.Position);
            Assert.True(drift < 3.1f, $"{name} moved {drift} m");
        }
        var balloon = map.Find("Balloon/Ballon")!;
        // The balloon is a child that travels while its prefab root stays put. It starts 7 m to
        // the left of the root and covers 2.5 m/s for the 4 s run above, so it should be at +3,
        // give or take half a metre. Changing the run time means changing the 4 here.
        Assert.InRange(balloon.Position.X - map.Find("Balloon")!.Position.X, -7f + 2.5f * 4f - 0.5f, -7f + 2.5f * 4f + 0.5f);
        Assert.Same(map.Find("LandingMarker/Sphere"), map.Find("LandingMarker")!.GetComponent<LandSquare>()!.SquareObect);
    }

    [Fact]
    public void A_bike_ridden_into_the_fan_is_thrown_up_and_one_under_the_hammer_is_knocked_away()
    {
        // The game's own bike: its wheels are ray casts, so only its body can meet a prop.
        using var engine = GameTestKit.Engine();
        var map = PlaceAll(engine, ["Fan", "Hammer"]);
        Assert.Empty(map.Errors);
        var fan = map.Find("Fan")!.Position;
        var toFan = BikeBuilder.Place(engine, 1, fan + new Vector3(0f, BikeBuilder.RideHeight, -14f)).Object.GetComponent<RigidBody>()!;
        var underHammer = BikeBuilder.Place(engine, 2, map.Find("Hammer")!.Position + new Vector3(0f, BikeBuilder.RideHeight, 0f))
            .Object.GetComponent<RigidBody>()!;
        engine.Frames(30);

        float fanUp = 0f, hammerSpeed = 0f;
        for (int frame = 0; frame < 60 * 5; frame++)
        {
            // The bike is driven for one second, at most 12 of the 14 m to the fan, and then
            // coasts. The vertical speed is passed through unchanged, otherwise a throw during
            // that second would be wiped out again.
            if (frame < 60) toFan.Velocity = new Vector3(0f, toFan.Velocity.Y, 12f);
            engine.Frames(1);
            // Peaks are kept because gravity and contacts soon eat up a kick. The fan is judged by
            // upward speed alone, the hammer by speed in any direction.
            fanUp = MathF.Max(fanUp, toFan.Velocity.Y);
            hammerSpeed = MathF.Max(hammerSpeed, underHammer.Velocity.Length());
        }
        Assert.True(fanUp > AirPlaneFan.KickSpeed - 8f, $"the fan threw the bike up at only {fanUp} m/s");
        Assert.True(hammerSpeed > HammerPingPong.KickSpeed - 8f, $"the hammer knocked the bike away at only {hammerSpeed} m/s");
    }

    [Fact]
    public void A_map_names_the_skies_of_the_random_sky_by_preset()
    {
        using var engine = GameTestKit.Engine();
        // The four fields cover four cases: a preset name, a field left out, a name in lower case
        // and an unknown name.
        var map = new LevelMapLoader(engine).LoadJson("""
        { "objects": [ { "name": "Sky", "components": [ { "type": "RandomSkyScript",
            "fields": { "SkyboxObj1": "Night", "SkyboxObj3": "sunset", "SkyboxObj4": "Rainbow" } } ] } ] }
        """, "Skies")!;
        var sky = map.Find("Sky")!.GetComponent<RandomSkyScript>()!;
        Assert.Same(Sky.Night, sky.SkyboxObj1);
        Assert.Same(Sky.Sunset, sky.SkyboxObj2);
        Assert.Same(Sky.Sunset, sky.SkyboxObj3);
        // An unknown name is reported as an error and the field keeps its default, so one bad
        // entry does not stop the map from loading.
        Assert.Same(Sky.Night, sky.SkyboxObj4);
        Assert.Contains(map.Errors, e => e.Contains("unknown sky 'Rainbow'"));
    }
}
