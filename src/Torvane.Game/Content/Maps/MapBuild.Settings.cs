/*
 * Reads the map-wide settings from JSON into the MapSettings the caller passes in. ReadSettings
 * gives the larger sections to their own readers, and an absent section leaves the value that
 * object already holds. A bad section is reported through Error and the others are still read.
 * Waypoints that name an object cannot be placed yet, so they are queued in _pending, and
 * ResolveReferences must run after this to give them their positions. Root has to exist by then
 * too, because waypoints are read relative to it.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Torvane.Platform.Mathematics;
using Torvane.Platform.Rendering;
using Torvane.Platform.Scene;

namespace Torvane.Game.Content.Maps;

/// <summary>The map's "settings": sky, fog, ambient light, sun, time limit and autopilot route.</summary>
internal sealed partial class MapBuild
{
    private static readonly HashSet<string> SettingsKeys = ["sky", "fog", "ambient", "sun", "timeLimit", "autopilot"];

    private void ReadSettings(JsonNode? node, MapSettings settings)
    {
        const string at = "settings";
        if (node is not JsonObject s)
        {
            Error(at, "\"settings\" must be an object");
            return;
        }
        CheckKeys(s, SettingsKeys, at);
        if (s.TryGetPropertyValue("sky", out var sky) && ReadString(sky, at + " sky") is { } skyName)
        {
            // Assigned before the check, so an unknown name leaves the sky null; the message then
            // lists the presets to choose from.
            settings.Sky = Sky.Named(skyName);
            if (settings.Sky == null) Error(at + " sky", $"unknown sky '{skyName}' ({string.Join(", ", Sky.Presets.Select(p => p.Name))})");
        }
        // The result is assigned even when it is null, so a malformed fog entry clears the value
        // instead of keeping the earlier one. The sun and the autopilot route work the same way.
        if (s.TryGetPropertyValue("fog", out var fog)) settings.Fog = ReadFog(fog, at + " fog");
        if (s.TryGetPropertyValue("ambient", out var ambient)) ReadAmbient(ambient, settings, at + " ambient");
        if (s.TryGetPropertyValue("sun", out var sun)) settings.Sun = ReadSun(sun, at + " sun");
        if (s.TryGetPropertyValue("timeLimit", out var limit) && ReadFloat(limit, at + " timeLimit") is { } seconds)
        {
            if (seconds > 0f) settings.TimeLimit = seconds;
            else Error(at + " timeLimit", "must be more than 0 seconds");
        }
        if (s.TryGetPropertyValue("autopilot", out var autopilot)) settings.Autopilot = ReadRoute(autopilot, at + " autopilot");
    }

    private FogSettings? ReadFog(JsonNode? node, string at)
    {
        // Writing false gives real settings with density 0, which stays distinct from the null
        // returned for a bad entry.
        if (Kind(node) == JsonValueKind.False) return new FogSettings(null, 0f);
        if (node is not JsonObject f)
        {
            Error(at, "expected { \"color\", \"density\" } or false");
            return null;
        }
        CheckKeys(f, ["color", "density"], at);
        // The colour may be left out and then stays null in the result, but one that is given and
        // cannot be read rejects the whole fog.
        Color? color = null;
        if (f.TryGetPropertyValue("color", out var c))
        {
            color = ReadColor(c, at + " color");
            if (color == null) return null;
        }
        if (!f.TryGetPropertyValue("density", out var d))
        {
            Error(at, "fog needs a \"density\" per metre (0.0035 hazes from about 150 m)");
            return null;
        }
        if (ReadFloat(d, at + " density") is not { } density) return null;
        if (density is < 0f or > 1f)
        {
            Error(at + " density", "must be 0..1 per metre");
            return null;
        }
        return new FogSettings(color, density);
    }

    private void ReadAmbient(JsonNode? node, MapSettings settings, string at)
    {
        // Unlike fog and sun, an unreadable colour leaves the ambient value as it was.
        if (ReadColor(node, at) is { } color) settings.Ambient = color;
    }

    private SunSettings? ReadSun(JsonNode? node, string at)
    {
        if (node is not JsonObject s)
        {
            Error(at, "expected { \"direction\", \"color\", \"intensity\", \"shadows\" }");
            return null;
        }
        CheckKeys(s, ["direction", "color", "intensity", "shadows"], at);
        Vector3? direction = s.TryGetPropertyValue("direction", out var d) ? ReadVector3(d, at + " direction") : null;
        if (direction == null)
        {
            // Only an absent key is reported here; for a direction that is present, ReadVector3
            // was already given the place.
            if (!s.ContainsKey("direction")) Error(at, "the sun needs a \"direction\"");
            return null;
        }
        // Compares the squared length, so anything shorter than 0.0001 counts as zero: [0.00005,
        // 0, 0] gives 2.5e-9 and is refused. Longer vectors are passed on without being
        // normalised.
        if (direction.Value.LengthSquared() < 1e-8f)
        {
            Error(at + " direction", "must not be [0, 0, 0]");
            return null;
        }
        var color = s.TryGetPropertyValue("color", out var c) ? ReadColor(c, at + " color") ?? Color.White : Color.White;
        float intensity = s.TryGetPropertyValue("intensity", out var i) ? ReadFloat(i, at + " intensity") ?? 1f : 1f;
        // Shadows are on unless the entry says false: an absent key and an unreadable value both
        // give true.
        bool shadows = !s.TryGetPropertyValue("shadows", out var sh) || (ReadBool(sh, at + " shadows") ?? true);
        return new SunSettings(direction.Value, color, intensity, shadows);
    }

    private AutopilotRoute? ReadRoute(JsonNode? node, string at)
    {
        if (node is not JsonObject r || r["waypoints"] is not JsonArray points)
        {
            Error(at, "expected { \"waypoints\": [...] }");
            return null;
        }
        CheckKeys(r, ["waypoints"], at);
        var route = new AutopilotRoute();
        // A bad waypoint is skipped and the rest keep their order, so the returned route can be
        // shorter than the list, or empty.
        for (int i = 0; i < points.Count; i++)
        {
            string where = $"{at} waypoints[{i}]";
            if (points[i] is not JsonObject p)
            {
                Error(where, "a waypoint must be an object");
                continue;
            }
            CheckKeys(p, ["at", "speed", "actions", "radius"], where);
            // Speed falls back to 0 and radius to 4, whether the key is absent, unreadable or out
            // of range; the waypoint itself is kept.
            float speed = p.TryGetPropertyValue("speed", out var sp) ? ReadFloat(sp, where + " speed") ?? 0f : 0f;
            if (speed < 0f)
            {
                Error(where + " speed", "must not be negative");
                speed = 0f;
            }
            float radius = p.TryGetPropertyValue("radius", out var rd) ? ReadFloat(rd, where + " radius") ?? 4f : 4f;
            if (radius <= 0f)
            {
                Error(where + " radius", "must be more than 0");
                radius = 4f;
            }
            var actions = AutopilotAction.None;
            if (p.TryGetPropertyValue("actions", out var act))
            {
                // A single action is wrapped in an array so that TryEnum gets one form. The clone
                // is needed because a JsonNode can have only one parent, and adding the original
                // to a second array would throw.
                if (TryEnum(act is JsonArray ? act : new JsonArray(act?.DeepClone()), typeof(AutopilotAction), where + " actions", out var flags)) actions = (AutopilotAction)flags!;
            }
            if (!p.TryGetPropertyValue("at", out var target))
            {
                Error(where, "a waypoint needs \"at\": [x, y, z] or the name of an object");
                continue;
            }
            // Taken from the route rather than from i, since skipped waypoints shift the
            // positions: after one skip, entry 3 is stored at 2.
            int index = route.Waypoints.Count;
            if (Kind(target) == JsonValueKind.String)
            {
                // Placed where the named object ends up once the map is built.
                route.Waypoints.Add(new AutopilotWaypoint(new Vector3(float.NaN), speed, actions, radius));
                // The search starts at the map root. Once the object is found, the callback swaps
                // the stored waypoint for a copy with the object's position, so waypoints must not
                // be removed or reordered before then.
                _pending.Add(new PendingReference(target!.GetValue<string>(), typeof(SceneObject), Root, where + " at",
                    o => route.Waypoints[index] = route.Waypoints[index] with { Position = ((SceneObject)o!).Transform.Position }));
            }
            else if (ReadVector3(target, where + " at") is { } local)
            {
                // Written coordinates are local to the map root and are converted right here, so
                // the root must already be in its place.
                route.Waypoints.Add(new AutopilotWaypoint(Root.Transform.TransformPoint(local), speed, actions, radius));
            }
        }
        return route;
    }
}
