/*
 * Turns the collider and rigid body entries of a map object into engine components. Both paths
 * check the JSON's form and keys, read each value with a default to fall back on, and then set it
 * on the component. A collider's type and dimensions are checked before its component is added, so
 * an entry refused for them leaves nothing on the object. A rigid body is added first, because its
 * own values serve as the defaults. Problems go to Error with their place in the map, and the
 * method returns or goes on without the bad value.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Torvane.Platform.Physics;
using Torvane.Platform.Rendering;
using Torvane.Platform.Scene;

namespace Torvane.Game.Content.Maps;

/// <summary>
/// Colliders and rigid bodies. Sizes a collider leaves out fit the object's mesh: a box its extent,
/// a sphere its largest half-extent, a capsule its height and half its width; a fitted collider is
/// never flat (a plane gets a 0.1 m slab). All values are in the object's local metres.
/// </summary>
internal sealed partial class MapBuild
{
    /// <summary>
    /// One set serves all collider types, so "radius" on a box counts as a known key although the
    /// box case never reads it. A new key has to be added here as well as read below.
    /// </summary>
    private static readonly HashSet<string> ColliderKeys = ["type", "center", "size", "radius", "height", "axis", "convex", "isTrigger", "friction", "bounciness"];
    private static readonly HashSet<string> BodyKeys = ["mass", "isKinematic", "useGravity", "drag", "angularDrag", "constraints", "continuousCollision"];

    private void AddCollider(SceneObject obj, JsonNode? node, Mesh? mesh, string where)
    {
        JsonObject def;
        // The short form "box" becomes { "type": "box" }, so the code below handles one form and
        // every other value takes its default.
        if (Kind(node) == JsonValueKind.String) def = new JsonObject { ["type"] = node!.GetValue<string>() };
        else if (node is JsonObject o) def = o;
        else
        {
            Error(where, $"expected a collider type name or object, not {Show(node)}");
            return;
        }
        CheckKeys(def, ColliderKeys, where);
        // A missing or non-string type becomes "", which the next test refuses along with unknown
        // names.
        string type = def.TryGetPropertyValue("type", out var t) && Kind(t) == JsonValueKind.String ? t!.GetValue<string>() : "";
        if (type is not ("box" or "sphere" or "capsule" or "mesh"))
        {
            Error(where, $"\"type\" must be box, sphere, capsule or mesh, not {Show(t)}");
            return;
        }
        if (type == "mesh" && mesh == null)
        {
            Error(where, "a mesh collider needs the object's \"mesh\"");
            return;
        }

        // Without a mesh the fit is a unit cube at the origin: a box of 1 x 1 x 1, a sphere of
        // radius 0.5, a capsule of height 1 and radius 0.5.
        var (meshCenter, extent) = mesh == null ? (Vector3.Zero, Vector3.One) : MeshBounds(mesh);
        // Only fitted sizes are raised: a 10 x 0 x 10 plane fits a 10 x 0.1 x 10 box, while a
        // "size" written with a 0 is refused below.
        extent = Vector3.Max(extent, new Vector3(0.1f));
        // A mesh collider is the mesh itself; only primitives are centred on the mesh's bounds.
        var center = Vector3OrDefault(def, "center", type == "mesh" ? Vector3.Zero : meshCenter, where);
        bool trigger = def.TryGetPropertyValue("isTrigger", out var tr) && (ReadBool(tr, where + " isTrigger") ?? false);

        Collider collider;
        switch (type)
        {
            case "box":
            {
                var size = Vector3OrDefault(def, "size", extent, where);
                if (size.X <= 0f || size.Y <= 0f || size.Z <= 0f)
                {
                    Error(where, "a box collider needs a size above 0 on every axis");
                    return;
                }
                collider = obj.AddComponent<BoxCollider>();
                ((BoxCollider)collider).Size = size;
                break;
            }
            case "sphere":
            {
                // Half the largest extent, so a mesh of 2 x 1 x 4 gets radius 2 and the sphere
                // reaches past it on the shorter axes.
                float radius = FloatOrDefault(def, "radius", MathF.Max(extent.X, MathF.Max(extent.Y, extent.Z)) / 2f, where);
                if (radius <= 0f)
                {
                    Error(where, "the radius must be more than 0");
                    return;
                }
                collider = obj.AddComponent<SphereCollider>();
                ((SphereCollider)collider).Radius = radius;
                break;
            }
            case "capsule":
            {
                var axis = CapsuleAxis.Y;
                if (def.TryGetPropertyValue("axis", out var a) && TryEnum(a, typeof(CapsuleAxis), where + " axis", out var parsed)) axis = (CapsuleAxis)parsed!;
                // The width is the larger extent across the chosen axis. For an extent of (1, 3,
                // 2) along Y, across is 2 and along is 3, giving radius 1 and height 3.
                float across = axis switch { CapsuleAxis.X => MathF.Max(extent.Y, extent.Z), CapsuleAxis.Z => MathF.Max(extent.X, extent.Y), _ => MathF.Max(extent.X, extent.Z) };
                float along = axis switch { CapsuleAxis.X => extent.X, CapsuleAxis.Z => extent.Z, _ => extent.Y };
                float radius = FloatOrDefault(def, "radius", across / 2f, where);
                // The height counts both round ends, so it cannot be less than twice the radius.
                // Taking the larger of the two keeps a fully fitted capsule valid on a wide, low
                // mesh: across 4 and along 1 give radius 2 and height 4.
                float height = FloatOrDefault(def, "height", MathF.Max(along, across), where);
                if (radius <= 0f || height < 2f * radius)
                {
                    Error(where, $"a capsule needs a radius above 0 and a height of at least twice it, not {radius} and {height}");
                    return;
                }
                var capsule = obj.AddComponent<CapsuleCollider>();
                capsule.Radius = radius;
                capsule.Height = height;
                capsule.Axis = axis;
                collider = capsule;
                break;
            }
            // Only "mesh" gets here, since other names were refused above, and that type has
            // already been checked to have a mesh.
            default:
            {
                bool convex = def.TryGetPropertyValue("convex", out var cv) && (ReadBool(cv, where + " convex") ?? false);
                if (convex)
                {
                    var hull = obj.AddComponent<ConvexMeshCollider>();
                    hull.Mesh = mesh!;
                    collider = hull;
                }
                else
                {
                    var triangles = obj.AddComponent<TriangleMeshCollider>();
                    triangles.Mesh = mesh!;
                    collider = triangles;
                }
                break;
            }
        }
        // Every case that reaches this point has set the collider, so the settings common to all
        // types are applied once here.
        collider.Center = center;
        collider.IsTrigger = trigger;
        if (def.TryGetPropertyValue("friction", out var f) && ReadFloat(f, where + " friction") is { } friction)
        {
            // A value out of range is reported, but the collider stays and keeps the friction it
            // was created with.
            if (friction >= 0f) collider.Friction = friction;
            else Error(where + " friction", "must not be negative");
        }
        if (def.TryGetPropertyValue("bounciness", out var b) && ReadFloat(b, where + " bounciness") is { } bounciness)
        {
            if (bounciness is >= 0f and <= 1f) collider.Bounciness = bounciness;
            else Error(where + " bounciness", "must be 0..1");
        }
    }

    private void AddRigidBody(SceneObject obj, JsonNode? node, string where)
    {
        if (node is not JsonObject def)
        {
            Error(where, $"expected a rigid body object, not {Show(node)}");
            return;
        }
        CheckKeys(def, BodyKeys, where);
        var body = obj.AddComponent<RigidBody>();
        // The fallback is the new component's own mass, so leaving the key out changes nothing. A
        // mass of 0 or less is reported and not applied.
        float mass = FloatOrDefault(def, "mass", body.Mass, where);
        if (mass > 0f) body.Mass = mass;
        else Error(where + " mass", "must be more than 0");
        // Each flag is set only when its key is present and readable; otherwise the component's
        // value stands.
        if (def.TryGetPropertyValue("isKinematic", out var k) && ReadBool(k, where + " isKinematic") is { } kinematic) body.IsKinematic = kinematic;
        if (def.TryGetPropertyValue("useGravity", out var g) && ReadBool(g, where + " useGravity") is { } gravity) body.UseGravity = gravity;
        if (def.TryGetPropertyValue("continuousCollision", out var cc) && ReadBool(cc, where + " continuousCollision") is { } continuous) body.ContinuousCollision = continuous;
        float drag = FloatOrDefault(def, "drag", body.Drag, where);
        float angularDrag = FloatOrDefault(def, "angularDrag", body.AngularDrag, where);
        // The two drags are accepted or refused together: a drag of 0.5 with an angularDrag of -1
        // leaves both at the component's values.
        if (drag >= 0f && angularDrag >= 0f)
        {
            body.Drag = drag;
            body.AngularDrag = angularDrag;
        }
        else
        {
            Error(where, "drag must not be negative");
        }
        if (def.TryGetPropertyValue("constraints", out var c) && TryEnum(c, typeof(MotionLocks), where + " constraints", out var locks)) body.Constraints = (MotionLocks)locks!;
    }

    /// <summary>
    /// The fallback covers both an absent key and a value that cannot be read. Ranges are left to
    /// the caller.
    /// </summary>
    private Vector3 Vector3OrDefault(JsonObject def, string key, Vector3 fallback, string where) =>
        def.TryGetPropertyValue(key, out var node) ? ReadVector3(node, $"{where} {key}") ?? fallback : fallback;

    private float FloatOrDefault(JsonObject def, string key, float fallback, string where) =>
        def.TryGetPropertyValue(key, out var node) ? ReadFloat(node, $"{where} {key}") ?? fallback : fallback;

    /// <summary>The centre and extent of a mesh in its object's local metres.</summary>
    private static (Vector3 Center, Vector3 Extent) MeshBounds(Mesh mesh)
    {
        // Built-in shapes, and custom meshes without vertices, are taken as centred on the origin
        // with the mesh's stated size.
        if (mesh.Shape != MeshShape.Custom || mesh.Vertices is not { Length: > 0 } vs) return (Vector3.Zero, mesh.Size);
        // Starting from the first vertex rather than zero keeps the origin out of the bounds of a
        // mesh that lies away from it. Corners (2, 0, 0) and (4, 2, 2) give centre (3, 1, 1) and
        // extent (2, 2, 2).
        var min = vs[0];
        var max = vs[0];
        foreach (var v in vs)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        return ((min + max) / 2f, max - min);
    }
}
