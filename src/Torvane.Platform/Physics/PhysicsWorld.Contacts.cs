using System.Numerics;
using System.Runtime.InteropServices;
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

    /// <summary>A first touch found during the step, delivered after it; <see cref="ShapeA"/> and <see cref="ShapeB"/> are the
    /// Jitter shape ids of the pair of shapes it was found on (the smaller first).</summary>
    private readonly record struct PendingEvent(Collider A, Collider B, bool Trigger, Vector3 Point, Vector3 Normal, Vector3 VelocityA, Vector3 VelocityB, ulong ShapeA, ulong ShapeB);

    /// <summary>A touching pair: the step it was last seen in, and the entry it made (an index of
    /// <see cref="_events"/>) with the Jitter step it was made in; the index means nothing after that Jitter step.</summary>
    private struct Touch
    {
        public long Seen;
        public int Event;
        public long FoundIn;
    }

    /// <summary>A pair that stops touching for this many steps and touches again enters again.</summary>
    private const int ContactMemorySteps = 5;

    // When each touching pair was last seen (in steps); a pair not seen for a while is forgotten.
    // Sized for a level's touching pairs and a step's entries, so a ride does not grow them step by step.
    private readonly Dictionary<ColliderPair, Touch> _touching = new(512);
    private long _jitterSteps;
    private readonly List<ColliderPair> _forget = new(64);
    private readonly List<PendingEvent> _events = new(64);
    private readonly List<PendingEvent> _delivering = new(64);
    private readonly TriangleEdgeCollisionFilter _edges = new();

    private void BeginContacts() => _events.Clear();

    /// <summary>Forgets pairs not seen lately; pairs with a sleeping side stay (sleeping pairs are not tested).</summary>
    private void EndContacts()
    {
        _forget.Clear();
        foreach (var (pair, touch) in _touching)
        {
            if (!pair.A.InWorld || !pair.B.InWorld) _forget.Add(pair);
            else if (Resting(pair.A) || Resting(pair.B)) continue;
            else if (touch.Seen < StepCount - ContactMemorySteps) _forget.Add(pair);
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
        ref var touch = ref CollectionsMarshal.GetValueRefOrAddDefault(_touching, pair, out bool known);
        touch.Seen = StepCount;
        // Colliders of several shapes (triangle meshes) may first touch on several shape pairs in one Jitter
        // step, found in Jitter's order: the entry keeps the pair of shapes with the smallest ids.
        bool first = !known;
        bool better = known && touch.FoundIn == _jitterSteps && IsBefore(shapeA, shapeB, _events[touch.Event]);
        if (first || better)
        {
            var point = (pointA.ToV() + pointB.ToV()) * 0.5f;
            var e = new PendingEvent(a, b, trigger, point, normal.ToV(), PointVelocity(shapeA, point), PointVelocity(shapeB, point), shapeA.ShapeId, shapeB.ShapeId);
            if (first)
            {
                touch.Event = _events.Count;
                touch.FoundIn = _jitterSteps;
                _events.Add(e);
            }
            else _events[touch.Event] = e;
        }
        if (trigger) return false;
        if (shapeA is TriangleShape || shapeB is TriangleShape)
            return _edges.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration);
        return true;
    }

    private static bool IsBefore(RigidBodyShape shapeA, RigidBodyShape shapeB, in PendingEvent e) =>
        shapeA.ShapeId < e.ShapeA || (shapeA.ShapeId == e.ShapeA && shapeB.ShapeId < e.ShapeB);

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
        // Callbacks may change the world; deliver from a copy, in the order of the colliders' ids (Jitter finds
        // pairs in an order of its own hash set), so the game hears of them in the same order every run.
        _delivering.Clear();
        _delivering.AddRange(_events);
        _events.Clear();
        _delivering.Sort(EventOrder);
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

    private static readonly Comparison<PendingEvent> EventOrder = static (x, y) =>
    {
        var px = ColliderPair.Of(x.A, x.B);
        var py = ColliderPair.Of(y.A, y.B);
        int c = px.A.Id.CompareTo(py.A.Id);
        return c != 0 ? c : px.B.Id.CompareTo(py.B.Id);
    };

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
