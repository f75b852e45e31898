using System.Text.Json.Nodes;

namespace Torvane.Game.Content.Maps;

/// <summary>
/// Prefab instances. An entry with "prefab" starts from a copy of that definition (itself possibly an
/// instance of another prefab) and lays its own keys over it: plain keys replace, "children" are
/// appended, a component whose type the prefab already has merges its fields into that one (others are
/// appended), and "overrides" lays partial entries over children found by a path of names.
/// </summary>
internal sealed partial class MapBuild
{
    private readonly HashSet<string> _cyclesReported = new(StringComparer.Ordinal);

    /// <summary>Children an instance adds to its prefab's own: they are not inside the prefab, so its name does not bind them.</summary>
    private readonly HashSet<JsonNode> _instanceChildren = new(ReferenceEqualityComparer.Instance);

    private JsonObject ExpandPrefab(JsonObject entry, string where, List<string> chain)
    {
        if (!entry.TryGetPropertyValue("prefab", out var prefabNode))
        {
            if (entry.ContainsKey("overrides")) Error(where, "\"overrides\" only apply to prefab instances");
            return entry;
        }
        var copy = (JsonObject)entry.DeepClone();
        copy.Remove("prefab");
        copy.Remove("overrides");
        if (ReadString(prefabNode, where + " prefab") is not { } name) return copy;
        if (!_prefabs.TryGetValue(name, out var def))
        {
            Error(where, $"unknown prefab '{name}'" + NameSuggestion.Hint(name, _prefabs.Keys));
            return copy;
        }
        if (chain.Contains(name))
        {
            // Once per cycle: every instance of the prefab would meet it again.
            string cycle = string.Join(" > ", chain.SkipWhile(n => n != name)) + " > " + name;
            if (_cyclesReported.Add(cycle)) Error(where, $"prefab '{name}' contains itself ({cycle})");
            return copy;
        }
        // The name stays on the chain while the instance's children are built (the caller takes it
        // off), so a prefab met again anywhere below its own instance is a cycle too.
        chain.Add(name);
        var result = ExpandPrefab((JsonObject)def.DeepClone(), $"prefab '{name}'", chain);
        if (!result.ContainsKey("name")) result["name"] = name;

        LayOver(result, entry, where);
        if (entry.TryGetPropertyValue("overrides", out var overrides))
        {
            if (overrides is JsonObject table)
            {
                foreach (var (path, partial) in table)
                {
                    if (partial is not JsonObject part)
                    {
                        Error($"{where} overrides.{path}", "an override must be a JSON object");
                        continue;
                    }
                    var target = FindChildEntry(result, path);
                    if (target == null) Error($"{where} overrides", $"prefab '{name}' has no child '{path}'");
                    else LayOver(target, part, $"{where} overrides.{path}");
                }
            }
            else
            {
                Error(where, "\"overrides\" must be an object of child paths and partial entries");
            }
        }
        return result;
    }

    /// <summary>Lays the keys of <paramref name="over"/> onto <paramref name="into"/>.</summary>
    private void LayOver(JsonObject into, JsonObject over, string where)
    {
        foreach (var (key, value) in over)
        {
            if (key is "prefab" or "overrides") continue;
            if (key == "children" && into["children"] is JsonArray baseChildren && value is JsonArray extra)
            {
                foreach (var child in extra)
                {
                    var own = child?.DeepClone();
                    baseChildren.Add(own);
                    if (own != null) _instanceChildren.Add(own);
                }
            }
            else if (key == "components" && into["components"] is JsonArray baseComponents && value is JsonArray more)
            {
                foreach (var component in more) MergeComponent(baseComponents, component, where);
            }
            else
            {
                into[key] = value?.DeepClone();
            }
        }
    }

    private static void MergeComponent(JsonArray components, JsonNode? component, string where)
    {
        if (component is JsonObject c && c["type"] is JsonValue tv && tv.TryGetValue<string>(out var type))
        {
            foreach (var existing in components)
            {
                if (existing is not JsonObject e || e["type"] is not JsonValue ev || !ev.TryGetValue<string>(out var et) || et != type) continue;
                foreach (var (key, value) in c)
                {
                    if (key == "fields" && e["fields"] is JsonObject baseFields && value is JsonObject fields)
                    {
                        foreach (var (f, v) in fields) baseFields[f] = v?.DeepClone();
                    }
                    else
                    {
                        e[key] = value?.DeepClone();
                    }
                }
                return;
            }
        }
        components.Add(component?.DeepClone());
    }

    /// <summary>The child entry at a path of names ("Frame/Light"); an unnamed prefab instance goes by its prefab's name.</summary>
    private static JsonObject? FindChildEntry(JsonObject entry, string path)
    {
        var current = entry;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            if (current["children"] is not JsonArray children) return null;
            JsonObject? next = null;
            foreach (var child in children)
            {
                if (child is JsonObject c && EntryName(c) == part)
                {
                    next = c;
                    break;
                }
            }
            if (next == null) return null;
            current = next;
        }
        return current == entry ? null : current;
    }

    private static string? EntryName(JsonObject entry)
    {
        if (entry["name"] is JsonValue n && n.TryGetValue<string>(out var name)) return name;
        if (entry["prefab"] is JsonValue p && p.TryGetValue<string>(out var prefab)) return prefab;
        return null;
    }
}
