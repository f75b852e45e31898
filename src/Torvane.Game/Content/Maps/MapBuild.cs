/*
 * Builds a map's scene objects from its parsed JSON. Build makes an inactive root, gathers
 * material and prefab definitions from the includes and then the map, reads the settings and
 * builds the object entries recursively through BuildObject. After that it places the sun,
 * resolves the references recorded on the way and only then activates the root. The definition
 * tables, the error lists and the root are shared by the steps of one run, so the order in Build
 * matters. If the build fails, Abandon destroys the root.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Torvane.Platform;
using Torvane.Platform.Hosting;
using Torvane.Platform.Mathematics;
using Torvane.Platform.Rendering;
using Torvane.Platform.Scene;

namespace Torvane.Game.Content.Maps;

/// <summary>
/// One run of the loader over one map: the definitions in reach (materials, prefabs), the errors
/// found so far, and the references waiting for every object to exist. Every problem is reported
/// with where it is and the build goes on with the next entry.
/// </summary>
internal sealed partial class MapBuild
{
    private static readonly HashSet<string> TopKeys = ["description", "position", "rotation", "include", "settings", "materials", "prefabs", "objects"];
    /// <summary>
    /// An include may carry definitions and further includes; "objects" or "settings" in one are
    /// reported as unknown keys.
    /// </summary>
    private static readonly HashSet<string> IncludeKeys = ["description", "include", "materials", "prefabs"];
    private static readonly HashSet<string> ObjectKeys =
    [
        "name", "prefab", "overrides", "description", "tag", "layer", "active", "position", "rotation", "scale",
        "mesh", "material", "castShadows", "collider", "colliders", "rigidBody", "components", "children",
    ];

    private readonly Engine _engine;
    private readonly ComponentRegistry _registry;
    private readonly string _mapName;
    /// <summary>
    /// Error both fills this list and logs, and Build hands the list to the LevelMap, so the caller
    /// can see what went wrong in a map that was still built.
    /// </summary>
    private readonly List<string> _errors = new();
    private readonly List<string> _warnings = new();
    /// <summary>
    /// Holds the raw JSON, which is turned into a material anew at each use. Names are
    /// case-sensitive.
    /// </summary>
    private readonly Dictionary<string, JsonObject> _materials = new(StringComparer.Ordinal);
    private readonly Dictionary<string, JsonObject> _prefabs = new(StringComparer.Ordinal);
    /// <summary>
    /// Asset names already taken up, the map's own included, so that includes that lead back to
    /// each other come to an end.
    /// </summary>
    private readonly HashSet<string> _includesSeen = new(StringComparer.Ordinal);
    /// <summary>
    /// Null until Build has created it, which Abandon has to allow for.
    /// </summary>
    private SceneObject? _root;

    private SceneObject Root => _root ?? throw new InvalidOperationException("The map root is not made yet.");

    public MapBuild(Engine engine, ComponentRegistry registry, string mapName)
    {
        _engine = engine;
        _registry = registry;
        _mapName = mapName;
    }

    public LevelMap Build(JsonObject map, SceneObject? parent)
    {
        CheckKeys(map, TopKeys, "map");
        // Created inactive, so the objects are built and linked under a root that isn't switched
        // on before the end.
        _root = _engine.CreateObject(_mapName, parent, active: false);
        if (map.TryGetPropertyValue("position", out var pos) && ReadVector3(pos, "map position") is { } p) Root.Transform.LocalPosition = p;
        if (map.TryGetPropertyValue("rotation", out var rot) && ReadVector3(rot, "map rotation") is { } r) Root.Transform.LocalEulerAngles = r;

        // Entered before any include is read, so an include that names this map is skipped.
        _includesSeen.Add(_mapName);
        if (map.TryGetPropertyValue("include", out var include)) ReadIncludes(include, "map");
        // The map's own definitions win over included ones of the same name.
        ReadDefinitions(map, "map");

        var settings = new MapSettings();
        if (map.TryGetPropertyValue("settings", out var settingsNode)) ReadSettings(settingsNode, settings);

        if (map.TryGetPropertyValue("objects", out var objects))
        {
            if (objects is JsonArray list)
            {
                using var measured = BuildTimes.Of(_engine).Measure("map.objects");
                // Every top-level entry starts with an empty prefab chain, as nothing has been
                // expanded around it yet.
                for (int i = 0; i < list.Count; i++) BuildObject(list[i], _root, $"objects[{i}]", new List<string>());
            }
            else
            {
                Error("map", "\"objects\" must be an array of objects");
            }
        }
        else
        {
            Warning("map", "the map has no \"objects\"");
        }

        // Placed before the references are resolved, so the "Sun" object already exists at that
        // point.
        if (settings.Sun != null) PlaceSun(settings.Sun);
        // Has to wait until the last object exists, since an entry may refer to one further down,
        // and has to finish before the root becomes active.
        using (BuildTimes.Of(_engine).Measure("map.references")) ResolveReferences();
        // Waypoints whose object was not found have no place to go.
        settings.Autopilot?.Waypoints.RemoveAll(w => float.IsNaN(w.Position.X));

        var info = _root.AddComponent<LevelMapInfo>();
        info.AssetName = _mapName;
        info.Settings = settings;
        // Comes last, when fields, references and settings are in place.
        using (BuildTimes.Of(_engine).Measure("map.activate")) _root.SetActive(true);
        // Returned even when errors were found; the lists passed along tell the caller about them.
        return new LevelMap(_mapName, _root, settings, _errors, _warnings);
    }

    /// <summary>Removes what a failed build left behind.</summary>
    public void Abandon()
    {
        // The root is still null if Build stopped before creating it, and then there is nothing to
        // remove.
        if (_root != null) _engine.Destroy(_root);
    }

    // ---- Reporting -------------------------------------------------------------------------------

    private void Error(string where, string message)
    {
        // Records and logs but doesn't throw, so the calling code must itself return, continue or
        // keep a default.
        string line = $"Map '{_mapName}': {where}: {message}";
        _errors.Add(line);
        _engine.Log.Error(line);
    }

    private void Warning(string where, string message)
    {
        string line = $"Map '{_mapName}': {where}: {message}";
        _warnings.Add(line);
        _engine.Log.Warning(line);
    }

    private void CheckKeys(JsonObject obj, HashSet<string> known, string where)
    {
        foreach (var (key, _) in obj)
        {
            // Reports a stray key and nothing more; the known keys of the same object are still
            // read.
            if (!known.Contains(key))
            {
                Error(where, $"unknown key \"{key}\"" + NameSuggestion.Hint(key, known, '"'));
            }
        }
    }

    // ---- Definitions: includes, materials, prefabs -------------------------------------------------

    private void ReadIncludes(JsonNode? include, string where)
    {
        if (include is not JsonArray names)
        {
            Error(where, "\"include\" must be an array of asset names");
            return;
        }
        foreach (var item in names)
        {
            if (ReadString(item, where + " include") is not { } name) continue;
            // Add returns false for a name seen before. The name is marked before loading, so a
            // loop between two includes ends here and a missing asset is reported once.
            if (!_includesSeen.Add(name)) continue;
            string at = $"include '{name}'";
            if (!_engine.Assets.Exists(name))
            {
                Error(at, "no asset of that name");
                continue;
            }
            var text = _engine.Assets.LoadText(name);
            if (text == null) continue;
            var node = LevelMapLoader.Parse(text, out var parseError);
            if (node is not JsonObject shared)
            {
                Error(at, parseError ?? "an include must be a JSON object");
                continue;
            }
            CheckKeys(shared, IncludeKeys, at);
            // Nested includes are read before this one's own definitions, so the including side
            // wins. If the map includes A, A includes B and all three define "stone", the order is
            // B, A, map, and the map's version stays.
            if (shared.TryGetPropertyValue("include", out var nested)) ReadIncludes(nested, at);
            ReadDefinitions(shared, at);
        }
    }

    private void ReadDefinitions(JsonObject source, string where)
    {
        ReadTable(source, "materials", _materials, where);
        ReadTable(source, "prefabs", _prefabs, where);
    }

    private void ReadTable(JsonObject source, string key, Dictionary<string, JsonObject> into, string where)
    {
        // A missing table is normal and reports nothing.
        if (!source.TryGetPropertyValue(key, out var node)) return;
        if (node is not JsonObject table)
        {
            Error(where, $"\"{key}\" must be an object of named definitions");
            return;
        }
        foreach (var (name, def) in table)
        {
            // A later definition of the same name replaces the earlier one, which is what gives
            // the reading order its meaning. A bad definition is left out and the rest of the
            // table is still read.
            if (def is JsonObject obj) into[name] = obj;
            else Error($"{where} {key}.{name}", "a definition must be a JSON object");
        }
    }

    // ---- Objects ---------------------------------------------------------------------------------

    /// <summary>Deepest nesting of children a map may have; deeper entries are refused with an error.</summary>
    public const int MaxDepth = 64;

    private void BuildObject(JsonNode? node, SceneObject parent, string where, List<string> prefabChain, int depth = 0)
    {
        if (node is not JsonObject entry)
        {
            Error(where, "an object entry must be a JSON object");
            return;
        }
        // Top-level entries have depth 0, so depths 0 to 63 are built and 64 is refused. The check
        // comes before the object is created, so nothing is left behind for it.
        if (depth >= MaxDepth)
        {
            Error(where, $"objects are nested deeper than {MaxDepth} levels; this one and its children are left out");
            return;
        }
        // Declared outside the try so that the catch can name the object if it was already
        // created.
        SceneObject? obj = null;
        int chainLength = prefabChain.Count;
        try
        {
            // The expanded entry takes the place of the written one, so the code below reads the
            // same keys with or without a prefab.
            entry = ExpandPrefab(entry, where, prefabChain);
            string name = entry.TryGetPropertyValue("name", out var nameNode) ? ReadString(nameNode, where + " name") ?? "Object" : "Object";
            // Created before its keys are checked, so that the messages below can give its path in
            // the map.
            obj = _engine.CreateObject(name, parent);
            string at = "object '" + PathInMap(obj) + "'";
            CheckKeys(entry, ObjectKeys, at);
            ApplyObject(obj, entry, at);

            if (entry.TryGetPropertyValue("children", out var children))
            {
                if (children is JsonArray list)
                {
                    for (int i = 0; i < list.Count; i++)
                    {
                        // A child listed in _instanceChildren gets a copy of the chain as it was
                        // before this entry was expanded; other children get the chain with this
                        // entry's additions. If the chain grew here from one name to two, the
                        // former see one and the latter two.
                        var chain = list[i] is { } child && _instanceChildren.Contains(child) ? prefabChain.GetRange(0, chainLength) : prefabChain;
                        BuildObject(list[i], obj, $"{at} children[{i}]", chain, depth + 1);
                    }
                }
                else
                {
                    Error(at, "\"children\" must be an array of objects");
                }
            }
            // Applied once the components and children are in place.
            if (entry.TryGetPropertyValue("active", out var active) && ReadBool(active, at + " active") is { } a) obj.SetActive(a);
        }
        catch (Exception e)
        {
            // A fault in the loader itself still costs only this entry.
            Error(obj != null ? "object '" + PathInMap(obj) + "'" : where, $"could not be built: {e.GetType().Name}: {e.Message}");
        }
        finally
        {
            // Cuts the chain back to its length on entry, also after an exception, so the next
            // sibling doesn't inherit names from this branch.
            prefabChain.RemoveRange(chainLength, prefabChain.Count - chainLength);
        }
    }

    private void ApplyObject(SceneObject obj, JsonObject entry, string at)
    {
        if (entry.TryGetPropertyValue("tag", out var tag) && ReadString(tag, at + " tag") is { } t)
        {
            if (t.Length == 0) Error(at, "\"tag\" must not be empty");
            else obj.Tag = t;
        }
        if (entry.TryGetPropertyValue("layer", out var layer)) ApplyLayer(obj, layer, at);
        if (entry.TryGetPropertyValue("position", out var pos) && ReadVector3(pos, at + " position") is { } p) obj.Transform.LocalPosition = p;
        if (entry.TryGetPropertyValue("rotation", out var rot) && ReadVector3(rot, at + " rotation") is { } r) obj.Transform.LocalEulerAngles = r;
        if (entry.TryGetPropertyValue("scale", out var scale) && ReadScale(scale, at + " scale") is { } s) obj.Transform.LocalScale = s;

        // Kept past this block because AddCollider is given the mesh as well; it stays null when
        // there is none or it was refused.
        Mesh? mesh = null;
        if (entry.TryGetPropertyValue("mesh", out var meshNode))
        {
            mesh = ReadMesh(meshNode, at + " mesh");
            // With a faulty mesh no renderer is added and its material isn't read, so the mesh
            // error stands alone.
            if (mesh != null)
            {
                var renderer = obj.AddComponent<MeshRenderer>();
                renderer.Mesh = mesh;
                if (entry.TryGetPropertyValue("material", out var matNode) && ReadMaterial(matNode, at + " material") is { } m) renderer.Material = m;
                if (entry.TryGetPropertyValue("castShadows", out var cs) && ReadBool(cs, at + " castShadows") is { } c) renderer.CastShadows = c;
            }
        }
        else if (entry.ContainsKey("material") || entry.ContainsKey("castShadows"))
        {
            // Reached only when the "mesh" key is absent, not when its value was bad.
            Error(at, "\"material\" and \"castShadows\" need a \"mesh\"");
        }

        // The body first, so the colliders join it at once instead of starting as static geometry.
        if (entry.TryGetPropertyValue("rigidBody", out var body)) AddRigidBody(obj, body, at + " rigidBody");
        // "collider" and "colliders" can be used together; their entries add up.
        if (entry.TryGetPropertyValue("collider", out var collider)) AddCollider(obj, collider, mesh, at + " collider");
        if (entry.TryGetPropertyValue("colliders", out var colliders))
        {
            if (colliders is JsonArray list)
            {
                for (int i = 0; i < list.Count; i++) AddCollider(obj, list[i], mesh, $"{at} colliders[{i}]");
            }
            else
            {
                Error(at, "\"colliders\" must be an array");
            }
        }

        // Added after the renderer, body and colliders, so these are already on the object when a
        // component joins it.
        if (entry.TryGetPropertyValue("components", out var components))
        {
            if (components is JsonArray list)
            {
                for (int i = 0; i < list.Count; i++) AddComponent(obj, list[i], $"{at} components[{i}]");
            }
            else
            {
                Error(at, "\"components\" must be an array");
            }
        }
    }

    private void ApplyLayer(SceneObject obj, JsonNode? node, string at)
    {
        // Stays null for a value that is neither a whole number nor a string, and null fails the
        // range test below, so one message covers wrong kinds and numbers out of range.
        int? layer = null;
        if (node is JsonValue v && v.TryGetValue<int>(out int n)) layer = n;
        else if (node is JsonValue s && s.TryGetValue<string>(out var name)) layer = MapLayers.Named(name);
        if (layer is >= 0 and <= 31) obj.Layer = layer.Value;
        else Error(at, $"\"layer\" must be 0..31 or one of Default, Player1, Player2, not {Show(node)}");
    }

    private void AddComponent(SceneObject obj, JsonNode? node, string where)
    {
        if (node is not JsonObject entry)
        {
            Error(where, "a component entry must be a JSON object with \"type\"");
            return;
        }
        CheckKeys(entry, ["type", "enabled", "fields"], where);
        if (!entry.TryGetPropertyValue("type", out var typeNode) || ReadString(typeNode, where + " type") is not { } typeName)
        {
            // A "type" of the wrong kind was already reported by ReadString, so only the missing
            // key needs a message here.
            if (!entry.ContainsKey("type")) Error(where, "a component needs a \"type\"");
            return;
        }
        var type = _registry.Find(typeName, out var problem);
        if (type == null)
        {
            Error(where, problem!);
            return;
        }
        Behaviour component;
        try
        {
            // An exception while adding costs just this component; the object and its other
            // components stay.
            component = obj.AddComponent(type);
        }
        catch (Exception e)
        {
            Error($"{where} {typeName}", $"could not be added: {e.Message}");
            return;
        }
        string at = $"{where} {typeName}";
        if (entry.TryGetPropertyValue("enabled", out var enabled) && ReadBool(enabled, at + " enabled") is { } en) component.Enabled = en;
        if (entry.TryGetPropertyValue("fields", out var fields))
        {
            // The object is passed as the owner, so that a reference among the fields is recorded
            // together with the object it belongs to.
            if (fields is JsonObject values) SetMembers(component, values, at, obj);
            else Error(at, "\"fields\" must be an object of field names and values");
        }
    }

    private void PlaceSun(SunSettings sun)
    {
        var obj = _engine.CreateObject("Sun", Root);
        // Light travels along the object's forward axis.
        obj.Transform.Rotation = Rotations.LookRotation(sun.Direction, MathF.Abs(Vector3.Normalize(sun.Direction).Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY);
        var light = obj.AddComponent<Light>();
        light.Kind = LightKind.Directional;
        light.Color = sun.Color;
        light.Intensity = sun.Intensity;
        light.Shadows = sun.Shadows;
    }

    private string PathInMap(SceneObject obj)
    {
        var names = new List<string>();
        // Climbs from the object to the root, which is left out, and so collects the names from
        // the inside out. Reversed and joined, a hinge in a gate in a yard reads
        // "yard/gate/hinge".
        for (var o = obj; o != null && o != _root; o = o.Parent) names.Add(o.Name);
        names.Reverse();
        return string.Join("/", names);
    }
}
