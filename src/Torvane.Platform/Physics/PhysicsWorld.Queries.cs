using System.Numerics;
using Jitter2.Collision;
using Torvane.Platform.Mathematics;

namespace Torvane.Platform.Physics;

public sealed partial class PhysicsWorld
{
    private DynamicTree.RayCastFilterPre? _rayFilter;
    private int _rayMask;
    private bool _rayTriggers;
    private Jitter2.Dynamics.RigidBody? _rayIgnore;

    /// <summary>
    /// Casts a ray from <paramref name="origin"/> along <paramref name="direction"/> (any length) for
    /// at most <paramref name="maxDistance"/> metres against the colliders on layers in
    /// <paramref name="layerMask"/>; triggers only with <paramref name="hitTriggers"/>. A ray that starts
    /// inside a collider hits it at distance 0 with the normal facing back along the ray.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.All, bool hitTriggers = false) =>
        Raycast(origin, direction, out hit, maxDistance, layerMask, hitTriggers, null);

    internal bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, bool hitTriggers,
        Jitter2.Dynamics.RigidBody? ignore)
    {
        hit = default;
        float length = direction.Length();
        if (!MathUtil.IsFinite(origin) || !float.IsFinite(length) || length < 1e-9f || !(maxDistance > 0f)) return false;
        var dir = direction / length;
        _rayFilter ??= RayCandidate;
        _rayMask = layerMask;
        _rayTriggers = hitTriggers;
        _rayIgnore = ignore;
        bool found = float.IsPositiveInfinity(maxDistance)
            ? _world.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), _rayFilter, null, out var proxy, out var normal, out float lambda)
            : _world.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), maxDistance, _rayFilter, null, out proxy, out normal, out lambda);
        _rayIgnore = null;
        if (!found) return false;
        var collider = ShapeOwners.Of(proxy);
        if (collider == null) return false;
        var n = normal.ToV();
        if (n.LengthSquared() < 1e-12f) n = -dir;
        hit = new RaycastHit(origin + dir * lambda, n, lambda, collider);
        return true;
    }

    private bool RayCandidate(IDynamicTreeProxy proxy)
    {
        var c = ShapeOwners.Of(proxy);
        if (c == null) return false;
        if (c.IsTrigger && !_rayTriggers) return false;
        if (!Layers.Contains(_rayMask, c.Object.Layer)) return false;
        if (_rayIgnore != null && proxy is Jitter2.Collision.Shapes.RigidBodyShape s && s.RigidBody == _rayIgnore) return false;
        return true;
    }
}
