using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Torvane.Platform.Rendering;
using Torvane.Platform.Scene;

namespace Torvane.Game.Content.Maps;

/// <summary>The kinds of collider a map can give an object.</summary>
internal enum ColliderKind { Box, Sphere, Capsule, Mesh }

/// <summary>
/// A collider as the map describes it, in the object's local metres. Sizes the map leaves out fit the
/// object's mesh: a box its extent, a sphere its largest half-extent, a capsule its height and width.
/// </summary>
internal sealed record ColliderSpec(ColliderKind Kind, Vector3 Center, Vector3 Size, float Radius, float Height, bool IsTrigger, bool Convex, Mesh? Mesh);

/// <summary>A rigid body as the map describes it.</summary>
internal sealed record RigidBodySpec(float Mass, bool IsKinematic, bool UseGravity, float Drag, float AngularDrag);

/// <summary>Puts colliders and rigid bodies on objects (the engine's physics components).</summary>
internal interface IMapPhysics
{
    /// <summary>Adds the collider; a problem is returned as text, null when it worked.</summary>
    string? AddCollider(SceneObject obj, ColliderSpec spec);

    string? AddRigidBody(SceneObject obj, RigidBodySpec spec);
}

internal sealed partial class MapBuild
{
    private static readonly HashSet<string> ColliderKeys = ["type", "center", "size", "radius", "height", "isTrigger", "convex"];
    private static readonly HashSet<string> BodyKeys = ["mass", "isKinematic", "useGravity", "drag", "angularDrag"];

    private void AddCollider(SceneObject obj, JsonNode? node, Mesh? mesh, string where)
    {
        var spec = ReadCollider(node, mesh, where);
        if (spec == null) return;
        var problem = _physics.AddCollider(obj, spec);
        if (problem != null) Error(where, problem);
    }

    private ColliderSpec? ReadCollider(JsonNode? node, Mesh? mesh, string where)
    {
        JsonObject def;
        if (Kind(node) == JsonValueKind.String) def = new JsonObject { ["type"] = node!.GetValue<string>() };
        else if (node is JsonObject o) def = o;
        else
        {
            Error(where, $"expected a collider type name or object, not {Show(node)}");
            return null;
        }
        CheckKeys(def, ColliderKeys, where);
        string typeName = def.TryGetPropertyValue("type", out var t) ? ReadString(t, where + " type") ?? "" : "";
        ColliderKind kind;
        switch (typeName)
        {
            case "box": kind = ColliderKind.Box; break;
            case "sphere": kind = ColliderKind.Sphere; break;
            case "capsule": kind = ColliderKind.Capsule; break;
            case "mesh": kind = ColliderKind.Mesh; break;
            default:
                Error(where, $"\"type\" must be box, sphere, capsule or mesh, not {Show(t)}");
                return null;
        }
        var (meshCenter, extent) = mesh == null ? (Vector3.Zero, Vector3.One) : MeshBounds(mesh);
        // A fitted collider is never flat: a plane gets a thin slab.
        extent = Vector3.Max(extent, new Vector3(0.1f));
        var center = def.TryGetPropertyValue("center", out var c) ? ReadVector3(c, where + " center") ?? meshCenter : meshCenter;
        var size = def.TryGetPropertyValue("size", out var s) ? ReadVector3(s, where + " size") ?? extent : extent;
        float radius = def.TryGetPropertyValue("radius", out var r) ? ReadFloat(r, where + " radius") ?? 0f
            : kind == ColliderKind.Sphere ? MathF.Max(extent.X, MathF.Max(extent.Y, extent.Z)) / 2f : MathF.Max(extent.X, extent.Z) / 2f;
        float height = def.TryGetPropertyValue("height", out var h) ? ReadFloat(h, where + " height") ?? 0f : extent.Y;
        bool trigger = def.TryGetPropertyValue("isTrigger", out var tr) && (ReadBool(tr, where + " isTrigger") ?? false);
        bool convex = def.TryGetPropertyValue("convex", out var cv) && (ReadBool(cv, where + " convex") ?? false);

        if (size.X <= 0f || size.Y <= 0f || size.Z <= 0f)
        {
            if (kind == ColliderKind.Box)
            {
                Error(where, "a box collider needs a size above 0 on every axis");
                return null;
            }
        }
        if (kind is ColliderKind.Sphere or ColliderKind.Capsule && radius <= 0f)
        {
            Error(where, "the radius must be more than 0");
            return null;
        }
        if (kind == ColliderKind.Capsule && height < 2f * radius)
        {
            Error(where, $"a capsule's height ({height}) must be at least twice its radius ({radius})");
            return null;
        }
        if (kind == ColliderKind.Mesh && mesh == null)
        {
            Error(where, "a mesh collider needs the object's \"mesh\"");
            return null;
        }
        return new ColliderSpec(kind, center, size, radius, height, trigger, convex, kind == ColliderKind.Mesh ? mesh : null);
    }

    private void AddRigidBody(SceneObject obj, JsonNode? node, string where)
    {
        if (node is not JsonObject def)
        {
            Error(where, $"expected a rigid body object, not {Show(node)}");
            return;
        }
        CheckKeys(def, BodyKeys, where);
        float mass = def.TryGetPropertyValue("mass", out var m) ? ReadFloat(m, where + " mass") ?? 1f : 1f;
        if (mass <= 0f)
        {
            Error(where + " mass", "must be more than 0");
            mass = 1f;
        }
        bool kinematic = def.TryGetPropertyValue("isKinematic", out var k) && (ReadBool(k, where + " isKinematic") ?? false);
        bool gravity = !def.TryGetPropertyValue("useGravity", out var g) || (ReadBool(g, where + " useGravity") ?? true);
        float drag = def.TryGetPropertyValue("drag", out var d) ? ReadFloat(d, where + " drag") ?? 0f : 0f;
        float angularDrag = def.TryGetPropertyValue("angularDrag", out var ad) ? ReadFloat(ad, where + " angularDrag") ?? 0.05f : 0.05f;
        if (drag < 0f || angularDrag < 0f)
        {
            Error(where, "drag must not be negative");
            drag = MathF.Max(drag, 0f);
            angularDrag = MathF.Max(angularDrag, 0f);
        }
        var problem = _physics.AddRigidBody(obj, new RigidBodySpec(mass, kinematic, gravity, drag, angularDrag));
        if (problem != null) Error(where, problem);
    }

    /// <summary>The centre and extent of a mesh in its object's local metres.</summary>
    private static (Vector3 Center, Vector3 Extent) MeshBounds(Mesh mesh)
    {
        if (mesh.Shape != MeshShape.Custom || mesh.Vertices is not { Length: > 0 } vs) return (Vector3.Zero, mesh.Size);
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
