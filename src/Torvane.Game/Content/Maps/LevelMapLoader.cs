using System.Text.Json;
using System.Text.Json.Nodes;
using Torvane.Platform;
using Torvane.Platform.Hosting;
using Torvane.Platform.Scene;

namespace Torvane.Game.Content.Maps;

/// <summary>
/// Builds level maps (JSON assets under assets/maps, loaded by name) into the engine: every object of
/// the map under one root named after the asset, placed where the asset says. Objects are built
/// inactive and switched on together once every field and reference is set, so components see their
/// values from their first callback. A bad entry is logged with where it is and skipped or built
/// without the bad part; a load never throws. The format is described in docs/level-maps.md.
/// </summary>
public sealed class LevelMapLoader
{
    private readonly Engine _engine;
    private readonly ComponentRegistry _registry;

    public LevelMapLoader(Engine engine, ComponentRegistry? registry = null)
    {
        _engine = engine;
        _registry = registry ?? ComponentRegistry.Of(engine);
    }

    /// <summary>The map of level <paramref name="level"/> ("MapLevel" + N) for N 1..20; null (and nothing placed) otherwise.</summary>
    public LevelMap? LoadLevel(int level, SceneObject? parent = null) =>
        level is >= 1 and <= ProgressKeys.LevelCount ? Load(GameScenes.MapAsset(level), parent) : null;


    /// <summary>
    /// Starts reading and parsing the map asset <paramref name="assetName"/> on a worker thread, so that the next
    /// <see cref="Load"/> of it in this engine takes the parsed map instead of reading it then (a level starts it
    /// before it builds its HUD). A map that cannot be read or parsed there is read again by the load, which
    /// reports what is wrong; a map already being read is not started again.
    /// </summary>
    public static void Prepare(Engine engine, string assetName)
    {
        var ahead = engine.Statics<ParsedAhead>();
        if (ahead.Maps.ContainsKey(assetName)) return;
        var assets = engine.Assets;
        ahead.Maps[assetName] = Task.Run(() =>
        {
            try
            {
                return assets.PathOf(assetName) is { } path ? Parse(File.ReadAllText(path), out _) as JsonObject : null;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return null;
            }
        });
    }

    /// <summary>Maps being read and parsed ahead, by asset name; each is taken by one load.</summary>
    private sealed class ParsedAhead
    {
        public readonly Dictionary<string, Task<JsonObject?>> Maps = new(StringComparer.Ordinal);
    }

    /// <summary>Places the map asset <paramref name="assetName"/>; null when the asset is missing or not a map (logged).</summary>
    public LevelMap? Load(string assetName, SceneObject? parent = null)
    {
        var ahead = _engine.Statics<ParsedAhead>();
        if (ahead.Maps.Remove(assetName, out var parsing))
        {
            JsonObject? parsed;
            using (BuildTimes.Of(_engine).Measure("map.parse")) parsed = parsing.GetAwaiter().GetResult();
            if (parsed != null) return Build(parsed, assetName, parent);
        }
        string? text;
        using (BuildTimes.Of(_engine).Measure("map.read")) text = _engine.Assets.LoadText(assetName);
        return text == null ? null : LoadJson(text, assetName, parent);
    }

    /// <summary>Places a map given as JSON text, under the name <paramref name="mapName"/>.</summary>
    public LevelMap? LoadJson(string json, string mapName, SceneObject? parent = null)
    {
        JsonNode? node;
        string? problem;
        using (BuildTimes.Of(_engine).Measure("map.parse")) node = Parse(json, out problem);
        if (node is not JsonObject map)
        {
            _engine.Log.Error($"Map '{mapName}' is not a map: {problem ?? "the top level must be a JSON object"}");
            return null;
        }
        return Build(map, mapName, parent);
    }

    private LevelMap? Build(JsonObject map, string mapName, SceneObject? parent)
    {
        var build = new MapBuild(_engine, _registry, mapName);
        try
        {
            using var measured = BuildTimes.Of(_engine).Measure("map.build");
            return build.Build(map, parent);
        }
        catch (Exception e)
        {
            _engine.Log.Error($"Map '{mapName}' failed to build: {e.GetType().Name}: {e.Message}");
            build.Abandon();
            return null;
        }
    }

    /// <summary>Parses JSON with comments and trailing commas; null with the reason on failure.</summary>
    internal static JsonNode? Parse(string json, out string? problem)
    {
        problem = null;
        try
        {
            return JsonNode.Parse(json, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            problem = "malformed JSON: " + e.Message;
            return null;
        }
    }
}
