using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Torvane.Platform.Scene;

namespace Torvane.Platform.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>Two colliders that touch (or overlap, for a trigger); the one with the smaller id first.</summary>
    private readonly record struct ColliderPair(Collider A, Collider B)
    {
        public static ColliderPair Of(Collider x, Collider y) => x.Id < y.Id ? new(x, y) : new(y, x);
    }

    /// <summary>A first touch found during the step, delivered after it.</summary>
    private readonly record struct PendingEvent(Collider A, Collider B, bool Trigger, Vector3 Point, Vector3 Normal, Vector3 VelocityA, Vector3 VelocityB);

    /// <summary>A pair that stops touching for this many steps and touches again enters again.</summary>
    private const int ContactMemorySteps = 5;

    // When each touching pair was last seen (in steps); a pair not seen for a while is forgotten.
    private readonly Dictionary<ColliderPair, long> _touching = new();
    private readonly List<ColliderPair> _forget = new();
    private readonly List<PendingEvent> _events = new();
    private readonly List<PendingEvent> _delivering = new();
    private readonly TriangleEdgeCollisionFilter _edges = new();

    private void BeginContacts() => _events.Clear();

    /// <summary>Forgets pairs not seen lately; pairs with a sleeping side stay (sleeping pairs are not tested).</summary>
    private void EndContacts()
    {
        _forget.Clear();
        foreach (var (pair, seen) in _touching)
        {
            if (!pair.A.InWorld || !pair.B.InWorld) _forget.Add(pair);
            else if (Resting(pair.A) || Resting(pair.B)) continue;
            else if (seen < StepCount - ContactMemorySteps) _forget.Add(pair);
        }
        foreach (var pair in _forget) _touching.Remove(pair);
    }

    private static bool Resting(Collider c)
    {
        var body = c.AttachedBody?.Body;
        return body != null && !body.IsActive;
    }

    /// <summary>Called by Jitter for every pair found touching (or about to touch, for swept bodies) in a step.</summary>
    private bool OnContact(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        var a = ShapeOwners.Of(shapeA);
        var b = ShapeOwners.Of(shapeB);
        if (a == null || b == null) return true;
        bool trigger = a.IsTrigger || b.IsTrigger;
        var pair = ColliderPair.Of(a, b);
        bool known = _touching.ContainsKey(pair);
        _touching[pair] = StepCount;
        if (!known)
        {
            var point = (pointA.ToV() + pointB.ToV()) * 0.5f;
            _events.Add(new PendingEvent(a, b, trigger, point, normal.ToV(), PointVelocity(shapeA, point), PointVelocity(shapeB, point)));
        }
        if (trigger) return false;
        if (shapeA is TriangleShape || shapeB is TriangleShape)
            return _edges.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration);
        return true;
    }

    private static Vector3 PointVelocity(RigidBodyShape shape, Vector3 point)
    {
        var body = shape.RigidBody;
        if (body == null || body.MotionType == Jitter2.Dynamics.MotionType.Static) return Vector3.Zero;
        ref var d = ref body.Data;
        return d.Velocity.ToV() + Vector3.Cross(d.AngularVelocity.ToV(), point - d.Position.ToV());
    }

    private void DeliverEvents()
    {
        if (_events.Count == 0) return;
        // Callbacks may change the world; deliver from a copy.
        _delivering.Clear();
        _delivering.AddRange(_events);
        _events.Clear();
        foreach (var e in _delivering)
        {
            if (e.Trigger)
            {
                DeliverTrigger(e.A, e.B);
                DeliverTrigger(e.B, e.A);
            }
            else
            {
                // Jitter's normal pushes B away from A.
                DeliverContact(new Contact(e.A, e.B, e.Point, -e.Normal, e.VelocityA - e.VelocityB));
                DeliverContact(new Contact(e.B, e.A, e.Point, e.Normal, e.VelocityB - e.VelocityA));
            }
        }
        _delivering.Clear();
    }

    private void DeliverTrigger(Collider receiver, Collider other)
    {
        var own = receiver.Object;
        Deliver(own, other);
        var carrier = receiver.AttachedBody?.Object;
        if (carrier != null && carrier != own) Deliver(carrier, other);

        static void Deliver(SceneObject o, Collider other)
        {
            var components = o.Components;
            for (int i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (!c.IsActiveAndEnabled || !c.Hooks.Has(BehaviourHooks.TriggerEnter)) continue;
                o.Engine.Guard(c, "OnTriggerEnter", other, static (x, collider) => x.OnTriggerEnter(collider));
            }
        }
    }

    private void DeliverContact(Contact contact)
    {
        var own = contact.Collider.Object;
        Deliver(own, contact);
        var carrier = contact.Collider.AttachedBody?.Object;
        if (carrier != null && carrier != own) Deliver(carrier, contact);

        static void Deliver(SceneObject o, Contact contact)
        {
            var components = o.Components;
            for (int i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (!c.IsActiveAndEnabled || !c.Hooks.Has(BehaviourHooks.ContactEnter)) continue;
                o.Engine.Guard(c, "OnContactEnter", contact, static (x, touch) => x.OnContactEnter(touch));
            }
        }
    }

    /// <summary>Rejects pairs whose layers do not collide, before Jitter tests them.</summary>
    private sealed class LayerFilter(PhysicsWorld world) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            var a = ShapeOwners.Of(proxyA);
            var b = ShapeOwners.Of(proxyB);
            if (a == null || b == null) return true;
            if (world.JoinedWithoutContact(a.AttachedBody, b.AttachedBody)) return false;
            if (world.IsCollisionIgnored(a.AttachedBody, b.AttachedBody)) return false;
            return Layers.Contains(world._collides[a.Object.Layer], b.Object.Layer);
        }
    }

    private sealed class ContactFilter(PhysicsWorld world) : INarrowPhaseFilter
    {
        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration) =>
            world.OnContact(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration);
    }
}
