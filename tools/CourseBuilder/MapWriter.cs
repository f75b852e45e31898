using System.Text.Json.Nodes;
using Torvane.Game.Content.Maps;
using Torvane.Platform.Mathematics;

namespace Torvane.Tools.CourseBuilder;

/// <summary>
/// Where the skydive lands: <see cref="Drop"/> metres below the launch, on a bearing of
/// <see cref="Bearing"/> degrees off the launch's heading (positive to the right), on a pad of
/// <see cref="Radius"/> metres. The pad stands on a plinth of the theme's (a tower, a mesa, an island)
/// that reaches down to the ground.
/// </summary>
/// <remarks>
/// The game's parachutist drifts 2.5 m/s along its heading from where the bike is when it takes over
/// (about 0.5 s past the launch), falls at about 3.3 m/s and, under the canopy opened when the open
/// button appears, at about 2 m/s. It cannot stop drifting, so the pad lies about as far from the
/// take-over as it drifts while coming down with the canopy open (1.2 × drop − 14 m for drops of 40 to
/// 90 m); never opened, it comes down after about 0.75 × drop and misses. A test flies both with the
/// game's parachutist.
/// </remarks>
public sealed record SkydiveTarget(double Drop, double Bearing, double Radius)
{
    /// <summary>Height of the raised pad itself.</summary>
    public const double PadHeight = 2.5;

    /// <summary>The parachutist's forward drift (m/s).</summary>
    public const double Drift = 2.5;

    /// <summary>About where the bike is, past the launch, when the parachutist takes over.</summary>
    public const double TakeOver = 12;

    /// <summary>Horizontal metres drifted coming down <see cref="Drop"/> metres with the canopy opened at the button.</summary>
    public double OpenDrift => 1.2 * Drop - 14;

    public double Ahead => TakeOver + OpenDrift * Math.Cos(Bearing * V.Deg);

    public double Right => OpenDrift * Math.Sin(Bearing * V.Deg);

    /// <summary>Seconds from the launch to the landing.</summary>
    public double Seconds => OpenDrift / Drift + 0.5;
}

/// <summary>Turns a laid track, its theme and look into the level map's JSON.</summary>
public static class MapWriter
{
    /// <summary>How far beyond the course's sides its fall zones reach.</summary>
    public const double FallMargin = 35;

    /// <summary>How far below the lowest deck above it a fall zone's top lies.</summary>
    public const double FallDepth = 10;

    public static JsonObject Write(Course course)
    {
        var t = course.Track;
        var theme = course.Theme;
        var look = course.Look;
        var dice = new Dice(course.Level * 7919);

        var materials = new JsonObject();
        theme.Materials(materials, look);

        var courseChildren = new JsonArray
        {
            Group("Track", TrackMeshes(t)),
            Group("Colliders", Colliders(t)),
            Group("Gates", Gates(t)),
            Group("Features", t.Features.Select(f => (JsonNode)f.DeepClone())),
        };
        var layout = new JsonObject
        {
            ["Checkpoints"] = Json.Strings(t.Checkpoints.Select(c => $"/Course/Gates/{c.Name}/Trigger")),
            ["Finish"] = t.Ending!.Value.Kind == MapTags.Complete ? "/Course/Gates/Finish/Trigger" : "/Course/Gates/Launch/Trigger",
        };
        var objects = new JsonArray
        {
            new JsonObject
            {
                ["name"] = "Course",
                ["components"] = new JsonArray(new JsonObject { ["type"] = nameof(CourseLayout), ["fields"] = layout }),
                ["children"] = courseChildren,
            },
        };
        for (int i = 0; i < t.Spawns.Count; i++)
        {
            var (at, yaw) = t.Spawns[i];
            objects.Add(new JsonObject { ["name"] = $"Point{i + 1}", ["position"] = Json.Vec(at + V.Up * 0.6), ["rotation"] = Json.Vec(Frame.EulerOfYaw(yaw)) });
        }
        objects.Add(Group("FallZones", FallZones(course)));
        objects.Add(Group("PropSlots", t.Slots.Select((s, i) => (JsonNode)SlotJson(t, s, t.Slots.Take(i).Count(o => o.Kind == s.Kind) + 1))));
        objects.Add(SceneProp("RandomSky", "RandomSkyScript", Skies(look.Sky)));
        objects.Add(SceneProp("DeviceShadows", null, null));
        if (course.Skydive != null) objects.Add(LandingArea(course));
        objects.Add(Group("Scenery", theme.Scenery(course, new Clearance(t.Samples.Concat(KeepClear(course))), dice).Concat(theme.Supports(course, dice)).Select(o => (JsonNode)o)));

        var settings = new JsonObject
        {
            ["sky"] = look.Sky,
            ["fog"] = new JsonObject { ["color"] = look.Fog, ["density"] = JsonValue.Create(Math.Round(look.FogDensity, 5)) },
            ["ambient"] = look.Ambient,
            ["sun"] = new JsonObject { ["direction"] = Json.Vec(look.Sun), ["color"] = look.SunColor, ["intensity"] = Json.Num(look.SunIntensity), ["shadows"] = true },
            ["timeLimit"] = Json.Num(course.TimeLimitHint),
            ["autopilot"] = t.Route.ToJson(V.Zero),
        };
        var map = new JsonObject
        {
            ["description"] = course.Description,
        };
        // A reserved ramp jump carries the scripted sequence, laid onto the slot's points.
        // Every course carries the scene-setting props, so every map includes the props' file.
        map["include"] = t.Slots.Any(s => s.Kind == RampJumpSlot) ? Json.Strings([RampJumpAsset, PropsAsset]) : Json.Strings([PropsAsset]);
        map["settings"] = settings;
        map["materials"] = materials;
        var prefabs = theme.Prefabs(look);
        if (prefabs.Count > 0) map["prefabs"] = prefabs;
        map["objects"] = objects;
        return map;
    }

    /// <summary>Space scenery leaves free besides the course: behind the start (where the camera waits) and the skydive's fall.</summary>
    private static IEnumerable<Sample> KeepClear(Course course)
    {
        var t = course.Track;
        var start = t.Spawns[0].At;
        for (double z = -60; z < 0; z += 4) yield return new Sample(start + new V(0, 0, z), 0, t.Ribbons[0].Sections[0].Width, 0, false);
        if (course.Skydive == null) yield break;
        var lip = t.Ending!.Value.Lip;
        var pad = PadCentre(course);
        for (double k = 0; k <= 1.0001; k += 0.02) yield return new Sample(V.Lerp(lip, pad, k), 0, 2 * course.Skydive.Radius + 20, 0, false);
    }

    private static JsonObject Group(string name, IEnumerable<JsonNode> children) =>
        new() { ["name"] = name, ["children"] = new JsonArray(children.ToArray()) };

    // ---- Surface ------------------------------------------------------------------------------------

    /// <summary>Each ribbon as meshes of at most about 120 m: the riding surface by material, edge stripes and the body.</summary>
    private static IEnumerable<JsonNode> TrackMeshes(Track t)
    {
        foreach (var ribbon in t.Ribbons)
        {
            var s = ribbon.Sections;
            int start = 0, part = 0;
            while (start < s.Count - 1)
            {
                int end = start + 1;
                double run = (s[end].C - s[start].C).Length;
                while (end < s.Count - 1 && run + (s[end + 1].C - s[end].C).Length <= 120) run += (s[++end].C - s[end - 1].C).Length;
                foreach (var node in ChunkMeshes(ribbon, start, end, ++part)) yield return node;
                start = end;
            }
        }
    }

    private static IEnumerable<JsonNode> ChunkMeshes(Ribbon ribbon, int from, int to, int part)
    {
        var s = ribbon.Sections;
        var origin = s[from].C;
        double yaw = s[from].Yaw;
        var surfaces = new SortedDictionary<string, MeshData>(StringComparer.Ordinal);
        var edges = new MeshData();
        var body = new MeshData();
        double stripe = ribbon.Body == "beamBody" ? 0.18 : 0.35;

        (V tl, V tr, V bl, V br) Corners(Section x)
        {
            var f = x.Frame;
            var tl = x.C - f.Right * (x.Width / 2);
            var tr = x.C + f.Right * (x.Width / 2);
            if (double.IsNaN(x.Bottom)) return (tl, tr, tl - f.Up * ribbon.Thickness, tr - f.Up * ribbon.Thickness);
            return (tl, tr, tl.WithY(Math.Min(x.Bottom, tl.Y - ribbon.Thickness)), tr.WithY(Math.Min(x.Bottom, tr.Y - ribbon.Thickness)));
        }

        for (int i = from; i < to; i++)
        {
            var a = s[i];
            var b = s[i + 1];
            var (atl, atr, abl, abr) = Corners(a);
            var (btl, btr, bbl, bbr) = Corners(b);
            var up = a.Frame.Up + b.Frame.Up;
            var right = a.Frame.Right + b.Frame.Right;
            if (!surfaces.TryGetValue(b.Surface, out var surface)) surfaces[b.Surface] = surface = new MeshData();
            surface.Quad(atl, btl, btr, atr, up);

            var lift = up.Normalized * 0.012;
            var ar = a.Frame.Right * stripe;
            var br2 = b.Frame.Right * stripe;
            edges.Quad(atl + lift, btl + lift, btl + br2 + lift, atl + ar + lift, up);
            edges.Quad(atr - ar + lift, btr - br2 + lift, btr + lift, atr + lift, up);

            body.Quad(atl, btl, bbl, abl, -right);
            body.Quad(atr, btr, bbr, abr, right);
            body.Quad(abl, bbl, bbr, abr, -up);
        }
        if (from == 0)
        {
            var (tl, tr, bl, br) = Corners(s[0]);
            body.Quad(tl, tr, br, bl, -s[0].Frame.Forward);
        }
        if (to == s.Count - 1)
        {
            var (tl, tr, bl, br) = Corners(s[^1]);
            body.Quad(tl, tr, br, bl, s[^1].Frame.Forward);
        }

        string name = $"{ribbon.Name}_{part}";
        foreach (var (material, mesh) in surfaces) yield return MeshObject($"{name}_{material}", origin, yaw, mesh, material, shadows: false);
        yield return MeshObject($"{name}_edge", origin, yaw, edges, ribbon.Edge, shadows: false);
        yield return MeshObject($"{name}_body", origin, yaw, body, ribbon.Body, shadows: true);
    }

    private static JsonObject MeshObject(string name, V origin, double yaw, MeshData mesh, string material, bool shadows)
    {
        var o = new JsonObject
        {
            ["name"] = name,
            ["position"] = Json.Vec(origin),
            ["rotation"] = Json.Vec(Frame.EulerOfYaw(yaw)),
            ["mesh"] = mesh.ToJson(origin, yaw),
            ["material"] = material,
        };
        if (!shadows) o["castShadows"] = false;
        return o;
    }

    private static IEnumerable<JsonNode> Colliders(Track t)
    {
        int n = 0;
        foreach (var ribbon in t.Ribbons)
        {
            foreach (var (centre, frame, size, surface) in ribbon.ColliderPieces()) yield return Box($"{ribbon.Name}_{++n}_{surface}", centre, frame, size, MapTags.Street);
        }
        foreach (var (name, centre, frame, size, tag) in t.Blocks) yield return Box(name, centre, frame, size, tag);
    }

    private static JsonObject Box(string name, V centre, Frame frame, V size, string tag) => new()
    {
        ["name"] = name,
        ["tag"] = tag,
        ["position"] = Json.Vec(centre),
        ["rotation"] = Json.Vec(frame.Euler()),
        ["collider"] = new JsonObject { ["type"] = "box", ["size"] = Json.Vec(size) },
    };

    // ---- Gates --------------------------------------------------------------------------------------

    private static IEnumerable<JsonNode> Gates(Track t)
    {
        yield return Gate("Start", t.StartLine, 0, t.Ribbons[0].Sections[0].Width, "startBanner", null);
        foreach (var (name, at, yaw, width) in t.Checkpoints) yield return Gate(name, at, yaw, width, "gateBanner", MapTags.Checkpoint);
        var (kind, lip, lyaw, lwidth) = t.Ending!.Value;
        if (kind == MapTags.Complete)
        {
            yield return Gate("Finish", lip, lyaw, lwidth, "finishBanner", MapTags.Complete);
        }
        else
        {
            // The launch trigger stands tall over the kicker's lip, so a bike always passes through it.
            yield return new JsonObject
            {
                ["name"] = "Launch",
                ["position"] = Json.Vec(lip),
                ["rotation"] = Json.Vec(Frame.EulerOfYaw(lyaw)),
                ["children"] = new JsonArray(
                    new JsonObject { ["name"] = "Trigger", ["tag"] = MapTags.FinishCol, ["position"] = Json.Vec(0, 3.5, -1.0), ["collider"] = Json.TriggerBox(new V(lwidth + 4, 10, 3)) },
                    new JsonObject { ["name"] = "Flag", ["position"] = Json.Vec(-(lwidth / 2 + 0.6), 2.5, -2), ["mesh"] = Json.Shape("box", new V(0.25, 7, 0.25)), ["material"] = "gatePost" },
                    new JsonObject { ["name"] = "FlagCloth", ["position"] = Json.Vec(-(lwidth / 2 + 1.5), 5.2, -2), ["mesh"] = Json.Shape("box", new V(1.6, 1.1, 0.05)), ["material"] = "launchBanner", ["castShadows"] = false },
                    new JsonObject { ["name"] = "Flag2", ["position"] = Json.Vec(lwidth / 2 + 0.6, 2.5, -2), ["mesh"] = Json.Shape("box", new V(0.25, 7, 0.25)), ["material"] = "gatePost" },
                    new JsonObject { ["name"] = "FlagCloth2", ["position"] = Json.Vec(lwidth / 2 + 1.5, 5.2, -2), ["mesh"] = Json.Shape("box", new V(1.6, 1.1, 0.05)), ["material"] = "launchBanner", ["castShadows"] = false }),
            };
        }
    }

    private static JsonObject Gate(string name, V at, double yaw, double width, string banner, string? tag)
    {
        double hw = width / 2 + 0.4;
        var children = new JsonArray
        {
            new JsonObject { ["name"] = "PostLeft", ["position"] = Json.Vec(-hw, 2.4, 0), ["mesh"] = Json.Shape("box", new V(0.35, 7, 0.35)), ["material"] = "gatePost" },
            new JsonObject { ["name"] = "PostRight", ["position"] = Json.Vec(hw, 2.4, 0), ["mesh"] = Json.Shape("box", new V(0.35, 7, 0.35)), ["material"] = "gatePost" },
            new JsonObject { ["name"] = "Banner", ["position"] = Json.Vec(0, 5.5, 0), ["mesh"] = Json.Shape("box", new V(2 * hw + 0.35, 1.0, 0.25)), ["material"] = banner, ["castShadows"] = false },
        };
        if (tag != null)
        {
            children.Add(new JsonObject { ["name"] = "Trigger", ["tag"] = tag, ["position"] = Json.Vec(0, 2.5, 0), ["collider"] = Json.TriggerBox(new V(width + 1.5, 6, 1.2)) });
        }
        return new JsonObject { ["name"] = name, ["position"] = Json.Vec(at), ["rotation"] = Json.Vec(Frame.EulerOfYaw(yaw)), ["children"] = children };
    }

    // ---- Fall zones -----------------------------------------------------------------------------------

    /// <summary>
    /// Trigger boxes under the course: the course is cut into stretches of about 160 m; each gets a box
    /// over its footprint and <see cref="FallMargin"/> beyond, whose top lies <see cref="FallDepth"/>
    /// below the lowest point of the course above it (so nothing rides into one; never less than 4 m
    /// below it, even near the ground; over water it reaches down to the surface at most), and a deep box under the whole map catches anything thrown far off.
    /// </summary>
    public static List<(V Min, V Max)> FallBoxes(Course course)
    {
        var samples = course.Track.Samples;
        var boxes = new List<(V Min, V Max)>();
        double ground = course.Theme.Ground;
        int i = 0;
        while (i < samples.Count)
        {
            double startD = samples[i].Distance;
            double minX = double.MaxValue, minZ = double.MaxValue, maxX = double.MinValue, maxZ = double.MinValue;
            int j = i;
            for (; j < samples.Count && samples[j].Distance - startD <= 160; j++)
            {
                var p = samples[j].At;
                minX = Math.Min(minX, p.X); maxX = Math.Max(maxX, p.X);
                minZ = Math.Min(minZ, p.Z); maxZ = Math.Max(maxZ, p.Z);
            }
            minX -= FallMargin; minZ -= FallMargin; maxX += FallMargin; maxZ += FallMargin;
            double lowest = double.MaxValue;
            foreach (var s in samples)
            {
                if (s.At.X >= minX - 4 && s.At.X <= maxX + 4 && s.At.Z >= minZ - 4 && s.At.Z <= maxZ + 4) lowest = Math.Min(lowest, s.At.Y - 4);
            }
            // Never above the course: where the deck runs close to the ground the zone sinks with it.
            // Over water a zone that would reach down to the ground lies at the surface instead, so a
            // falling bike is seen to splash into it.
            double floor = course.Theme.Water ? ground + WaterFallHeight : ground + 1.5;
            double top = Math.Min(Math.Max(floor, lowest - FallDepth), lowest);
            boxes.Add((new V(minX, top - 8, minZ), new V(maxX, top, maxZ)));
            i = Math.Max(j - 1, i + 1);
            if (j >= samples.Count) break;
        }
        var all = boxes.Aggregate((a, b) => (new V(Math.Min(a.Min.X, b.Min.X), 0, Math.Min(a.Min.Z, b.Min.Z)), new V(Math.Max(a.Max.X, b.Max.X), 0, Math.Max(a.Max.Z, b.Max.Z))));
        boxes.Add((new V(all.Min.X - 600, ground - 40, all.Min.Z - 600), new V(all.Max.X + 600, ground - 30, all.Max.Z + 600)));
        return boxes;
    }

    /// <summary>Height over the water of the top of a fall zone that lies at the surface, metres.</summary>
    public const double WaterFallHeight = 0.2;

    private static IEnumerable<JsonNode> FallZones(Course course)
    {
        int n = 0;
        double ground = course.Theme.Ground;
        foreach (var (min, max) in FallBoxes(course))
        {
            var centre = (min + max) / 2;
            bool water = course.Theme.Water && max.Y <= ground + WaterFallHeight + 1e-6 && max.Y > ground;
            yield return new JsonObject
            {
                ["name"] = $"{(water ? MapTags.WaterFallPrefix : "BikeFall")}{++n}",
                ["tag"] = MapTags.BikeFall,
                ["position"] = Json.Vec(centre),
                ["collider"] = Json.TriggerBox(max - min),
            };
        }
    }

    // ---- Prop slots ---------------------------------------------------------------------------------

    /// <summary>The slot kind of the scripted ramp jump, the shared file of its prefabs and the prefab laid onto the slot.</summary>
    private const string RampJumpSlot = "RampJump", RampJumpAsset = "RampJump", RampJumpSequence = "RampJumpSequence";

    private static JsonObject SlotJson(Track t, PropSlot slot, int n)
    {
        var o = new JsonObject
        {
            ["name"] = $"PropSlot_{slot.Kind}_{n}",
            ["description"] = slot.Description,
            ["position"] = Json.Vec(slot.At),
            ["rotation"] = Json.Vec(slot.Euler),
        };
        if (slot.Kind == RampJumpSlot) o["prefab"] = RampJumpSequence;
        if (slot.Points.Count > 0)
        {
            var frame = Frame.Of(slot.Euler.Y, 0, 0);
            o["children"] = new JsonArray(slot.Points.Select(p => (JsonNode)new JsonObject
            {
                ["name"] = p.Name,
                ["position"] = Json.Vec(frame.ToLocal(p.At - slot.At)),
            }).ToArray());
            if (Math.Abs(slot.Euler.X) > 1e-6 || Math.Abs(slot.Euler.Z) > 1e-6) throw new CourseException($"slot {slot.Kind} {n}: points need a slot turned only about Y");
        }
        if (slot.Kind != RampJumpSlot)
        {
            if (o["children"] is not JsonArray children) o["children"] = children = new JsonArray();
            children.Add(Prop(t, slot, n));
        }
        return o;
    }

    /// <summary>The shared file of the moving props.</summary>
    private const string PropsAsset = "Props";

    /// <summary>How far a balloon's targets lie above its slot: its basket then passes 4 m over the planned flight.</summary>
    private const double BalloonLift = 3.2;

    /// <summary>
    /// The prefab instance a prop slot holds, as the slot's child named after the prefab: its origin where
    /// the prop meets the deck (below a hammer's pivot, a board's face, a container's bob), turned with
    /// the track at the slot.
    /// </summary>
    private static JsonObject Prop(Track t, PropSlot slot, int n)
    {
        var deck = NearestSample(t, slot.At);
        var track = Frame.Of(deck.Yaw, 0, 0);
        var slotFrame = FrameOf(slot.Euler);
        var offset = V.Zero;
        var frame = track;
        var extra = new JsonObject();
        string prefab;
        switch (slot.Kind)
        {
            case "Hammer":
            {
                // The course's gantry is the frame: the prefab keeps its hammer and its striped beam, laid over the gantry's.
                prefab = "Hammer";
                offset = -V.Up * 7.9;
                double hw = deck.Width / 2 + 0.7;
                var overrides = new JsonObject();
                foreach (var side in new[] { "Left", "Right" })
                {
                    foreach (var end in new[] { "Front", "Back" })
                    {
                        overrides[$"Leg{side}{end}"] = new JsonObject { ["active"] = false };
                        overrides[$"Foot{side}{end}"] = new JsonObject { ["active"] = false };
                    }
                }
                overrides["Beam"] = new JsonObject { ["mesh"] = Json.Shape("box", new V(2 * hw + 0.6, 0.7, 0.7)) };
                extra["overrides"] = overrides;
                break;
            }
            case "Balloon":
            {
                prefab = "Balloon";
                frame = slotFrame;
                var local = FrameOf(slot.Euler);
                V Target(string name, double x) =>
                    slot.Points.Where(p => p.Name == name).Select(p => local.ToLocal(p.At - slot.At)).DefaultIfEmpty(new V(x, 0, 0)).First() + V.Up * BalloonLift;
                var t1 = Target("Target1", -7);
                extra["overrides"] = new JsonObject
                {
                    ["Target1"] = new JsonObject { ["position"] = Json.Vec(t1) },
                    ["Target2"] = new JsonObject { ["position"] = Json.Vec(Target("Target2", 7)) },
                    ["Ballon"] = new JsonObject { ["position"] = Json.Vec(t1) },
                };
                break;
            }
            case "BobbingContainer":
            {
                // Orange and teal take turns; each rests on the deck at the bottom of its bob.
                bool teal = n % 2 == 0;
                prefab = teal ? "BobbingContainerTeal" : "BobbingContainer";
                offset = V.Up * (teal ? 1 : 2);
                break;
            }
            case "RotatingPlatform":
                prefab = "TurningPlatform";
                offset = V.Up * 0.02;
                break;
            case "ArrowBoard":
            {
                // The board stands on the ground level of the deck just outside its edge, on a bracket under the deck's surface.
                double side = V.Dot(slot.At - deck.At, track.Right) < 0 ? -1 : 1;
                prefab = side < 0 ? "ArrowBoardLeft" : "ArrowBoard";
                offset = -V.Up * 3 + track.Right * (side * 0.5);
                extra["children"] = new JsonArray(new JsonObject
                {
                    ["name"] = "Bracket",
                    ["position"] = Json.Vec(-side * 0.15, -0.2, 0.12),
                    ["mesh"] = Json.Shape("box", new V(4.3, 0.3, 0.6)),
                    ["material"] = "propDarkSteel",
                });
                break;
            }
            case "LandingMarker":
                prefab = "LandingMarker";
                frame = slotFrame;
                break;
            case "Fan" or "ArrowStrip" or "TreadBelt" or "GiantWheel" or "GiantFootball" or "SpinningBarrier"
                or "ShuttleCart" or "PatrolDrone" or "SlidingPlatform":
                prefab = slot.Kind;
                break;
            default:
                throw new CourseException($"slot {slot.Kind} {n}: no prop of that kind");
        }
        var o = new JsonObject
        {
            ["name"] = prefab,
            ["prefab"] = prefab,
            ["position"] = Json.Vec(slotFrame.ToLocal(offset)),
            ["rotation"] = Json.Vec(new Frame(slotFrame.ToLocal(frame.Forward), slotFrame.ToLocal(frame.Up)).Euler()),
        };
        foreach (var (key, value) in extra.ToList())
        {
            extra.Remove(key);
            o[key] = value;
        }
        return o;
    }

    /// <summary>The frame of engine Euler angles (degrees).</summary>
    private static Frame FrameOf(V euler)
    {
        var q = Rotations.FromEuler(euler.ToVector3());
        var f = System.Numerics.Vector3.Transform(System.Numerics.Vector3.UnitZ, q);
        var u = System.Numerics.Vector3.Transform(System.Numerics.Vector3.UnitY, q);
        return new Frame(new V(f.X, f.Y, f.Z), new V(u.X, u.Y, u.Z));
    }

    /// <summary>The course sample on the deck nearest to <paramref name="p"/> (flat distance, then height).</summary>
    private static Sample NearestSample(Track t, V p) =>
        t.Samples.Where(s => s.OnDeck).MinBy(s => V.FlatDistance(p, s.At) + 0.25 * Math.Abs(p.Y - s.At.Y));

    /// <summary>The skies a course's random sky draws from: its own, and day skies for a day course (a night course stays at night).</summary>
    private static JsonObject? Skies(string own)
    {
        string[] pick = own == "Night" ? ["Night", "Night", "Night", "Night"] : [own, "ClearDay", "Sunset", "Overcast"];
        var f = new JsonObject();
        for (int i = 0; i < 4; i++) f[$"SkyboxObj{i + 1}"] = pick[i];
        return f;
    }

    /// <summary>A scene-setting prop of the course (an empty object with its component), its fields set where given.</summary>
    private static JsonObject SceneProp(string prefab, string? type, JsonObject? fields)
    {
        var o = new JsonObject { ["name"] = prefab, ["prefab"] = prefab };
        if (type != null && fields != null) o["components"] = new JsonArray(new JsonObject { ["type"] = type, ["fields"] = fields });
        return o;
    }

    // ---- Skydive ------------------------------------------------------------------------------------

    /// <summary>The centre of the landing pad's top, in map coordinates.</summary>
    public static V PadCentre(Course course)
    {
        var (_, lip, yaw, _) = course.Track.Ending!.Value;
        var target = course.Skydive!;
        var p = lip + V.Heading(yaw) * target.Ahead + V.RightOf(yaw) * target.Right;
        return p.WithY(lip.Y - target.Drop);
    }

    /// <summary>
    /// A raised pad with the "complete" zone as a thin layer just over its top, ringed by "failed" zones
    /// whose tops lie a little below the pad's top: a parachutist who lands on the pad stops above them
    /// and can drift without failing; one who misses meets a failed zone on the way down. The ground far
    /// below is solid and fails too; the theme's plinth under the pad is only to look at.
    /// </summary>
    private static JsonObject LandingArea(Course course)
    {
        var target = course.Skydive!;
        var centre = PadCentre(course);
        double r = target.Radius, h = SkydiveTarget.PadHeight;
        double ground = course.Theme.Ground - centre.Y;
        const double reach = 260;
        var ring = r;
        var children = new JsonArray
        {
            new JsonObject
            {
                ["name"] = "Pad",
                ["position"] = Json.Vec(0, -h / 2, 0),
                ["mesh"] = Json.Shape("cylinder", new V(2 * r, h, 2 * r), 40),
                ["material"] = "padBase",
                ["collider"] = new JsonObject { ["type"] = "box", ["size"] = Json.Vec(2 * r * 0.92, h, 2 * r * 0.92) },
            },
            new JsonObject { ["name"] = "PadTop", ["position"] = Json.Vec(0, 0.02, 0), ["mesh"] = Json.Shape("cylinder", new V(2 * r - 0.6, 0.04, 2 * r - 0.6), 40), ["material"] = "pad", ["castShadows"] = false },
            new JsonObject
            {
                ["name"] = "LandingZone",
                ["tag"] = MapTags.Complete,
                ["position"] = Json.Vec(0, 0.45, 0),
                ["collider"] = Json.TriggerBox(new V(2 * r * 0.92, 0.9, 2 * r * 0.92)),
                ["children"] = new JsonArray(new JsonObject { ["name"] = "Sphere", ["position"] = Json.Vec(0, 2.2, 0), ["mesh"] = Json.Shape("sphere", new V(1.4, 1.4, 1.4)), ["material"] = "marker", ["castShadows"] = false }),
            },
        };
        double ringTop = -h + 1.4, ringH = 2.4;
        double ringY = ringTop - ringH / 2;
        double side = reach - ring;
        // Two square rings, the second turned 45°, leave an octagon round the pad with no gaps at its corners.
        foreach (double turn in new[] { 0.0, 45.0 })
        {
            string n = turn == 0 ? "" : "Turned";
            children.Add(Failed($"FailedWest{n}", new V(-(ring + side / 2), ringY, 0), new V(side, ringH, 2 * reach), turn));
            children.Add(Failed($"FailedEast{n}", new V(ring + side / 2, ringY, 0), new V(side, ringH, 2 * reach), turn));
            children.Add(Failed($"FailedNorth{n}", new V(0, ringY, ring + side / 2), new V(2 * ring, ringH, side), turn));
            children.Add(Failed($"FailedSouth{n}", new V(0, ringY, -(ring + side / 2)), new V(2 * ring, ringH, side), turn));
        }
        children.Add(Failed("FailedGround", new V(0, ground + 0.3, 0), new V(2 * reach, 1.3, 2 * reach)));
        children.Add(new JsonObject
        {
            ["name"] = "Ground",
            ["position"] = Json.Vec(0, ground, 0),
            ["collider"] = new JsonObject { ["type"] = "box", ["center"] = Json.Vec(0, -0.5, 0), ["size"] = Json.Vec(2 * reach, 1, 2 * reach) },
        });
        foreach (var part in course.Theme.Plinth(course.Look, r, -h, ground)) children.Add(part);
        return new JsonObject { ["name"] = "LandingArea", ["position"] = Json.Vec(centre), ["children"] = children };
    }

    /// <summary>A failed zone: a box at <paramref name="at"/>, the whole turned <paramref name="turn"/>° about the pad's centre.</summary>
    private static JsonObject Failed(string name, V at, V size, double turn = 0)
    {
        double c = Math.Cos(turn * V.Deg), s = Math.Sin(turn * V.Deg);
        var o = new JsonObject { ["name"] = name, ["tag"] = MapTags.Failed, ["position"] = Json.Vec(at.X * c + at.Z * s, at.Y, -at.X * s + at.Z * c) };
        if (turn != 0) o["rotation"] = Json.Vec(0, turn, 0);
        o["collider"] = Json.TriggerBox(size);
        return o;
    }
}

/// <summary>Answers whether scenery at a place keeps clear of the course (so the rider never passes through it).</summary>
public sealed class Clearance
{
    private const double Cell = 25;
    private readonly Dictionary<(int, int), List<Sample>> _grid = new();

    public Clearance(IEnumerable<Sample> samples)
    {
        foreach (var s in samples)
        {
            var key = ((int)Math.Floor(s.At.X / Cell), (int)Math.Floor(s.At.Z / Cell));
            if (!_grid.TryGetValue(key, out var list)) _grid[key] = list = new List<Sample>();
            list.Add(s);
        }
    }

    /// <summary>The horizontal distance from <paramref name="p"/> to the nearest edge of the course whose surface lies below <paramref name="top"/> + 6 m.</summary>
    public double Distance(V p, double top = double.MaxValue, double within = 200)
    {
        double best = within;
        int r = (int)Math.Ceiling(within / Cell);
        int cx = (int)Math.Floor(p.X / Cell), cz = (int)Math.Floor(p.Z / Cell);
        for (int x = cx - r; x <= cx + r; x++)
        {
            for (int z = cz - r; z <= cz + r; z++)
            {
                if (!_grid.TryGetValue((x, z), out var list)) continue;
                foreach (var s in list)
                {
                    if (s.At.Y > top + 30) continue;
                    double d = V.FlatDistance(p, s.At) - s.Width / 2;
                    if (d < best) best = d;
                }
            }
        }
        return best;
    }

    /// <summary>True when a thing of <paramref name="radius"/> at <paramref name="p"/> reaching up to <paramref name="top"/> keeps <paramref name="margin"/> metres from the course.</summary>
    public bool Clear(V p, double radius, double top, double margin = 10) => Distance(p, top, radius + margin + 5) > radius + margin;
}
