using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Torvane.Platform.Scene;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Torvane.Platform.Physics;

/// <summary>
/// The engine's physics: a Jitter2 world stepped <see cref="Substeps"/> times per 0.02 s game step
/// (0.01 s each, single-threaded so runs are deterministic), the rigid bodies, colliders and
/// wheels of the scene, the layer collision matrix, ray casts, and the trigger and contact callbacks
/// (delivered after the step to the components of the objects involved and of the object carrying the
/// body). Reach it with <see cref="Of"/>.
/// </summary>
public sealed partial class PhysicsWorld : IEngineSystem, IDisposable
{
    SystemOrder IEngineSystem.Order => SystemOrder.Physics;

    /// <summary>
    /// Jitter steps per game step. Jitter asks for steps of at most 1/60 s; two full steps of 0.01 s
    /// (rather than one step split into two solver sub-steps) find contacts afresh every 0.01 s, which
    /// keeps swept bodies at 80 m/s from slipping through thin walls.
    /// </summary>
    public const int DefaultSubsteps = 2;

    private readonly Engine _engine;
    private readonly World _world;
    private readonly List<RigidBody> _bodies = new();
    private readonly List<Collider> _statics = new();
    private readonly List<PhysicsWheel> _wheels = new();
    private readonly List<RigidBodyShape> _scratch = new();
    private readonly List<RigidBody> _deferredRebuilds = new();
    private readonly int[] _collides = new int[32];
    private float _substep = 0.01f;
    private int _substeps = DefaultSubsteps;
    private bool _inStep;
    private bool _disposed;

    private PhysicsWorld(Engine engine)
    {
        _engine = engine;
        PreparePairTable();
        Array.Fill(_collides, Layers.All);
        _world = new World
        {
            SubstepCount = 1,
            Gravity = new Jitter2.LinearMath.JVector(0f, -9.81f, 0f),
            AllowDeactivation = true,
            // Jitter's pair set is a hash of shape ids under the process's random hash seed, so the order
            // in which contacts are found differs from process to process (and with the ids other worlds
            // took). The deterministic solver sorts contacts and constraints by island and id before
            // solving, so a ride depends only on this world's own order of creation.
            SolveMode = SolveMode.Deterministic,
        };
        _world.BroadPhaseFilter = new LayerFilter(this);
        // A rotor turning inside its static duct overlaps hundreds of the duct's triangles: pairs of two
        // solids of which neither is simulated are never kept, so the broad phase only tracks pairs that
        // can collide (a body's motion type changes only with its shapes rebuilt, which re-finds pairs).
        var sameBodyFilter = _world.DynamicTree.Filter;
        _world.DynamicTree.Filter = (a, b) => CanTouch(a, b) && sameBodyFilter(a, b);
        _world.NarrowPhaseFilter = new ContactFilter(this);
        _world.PreSubStep += OnPreSubStep;
    }

    /// <summary>The physics world of <paramref name="engine"/>, made on first use.</summary>
    public static PhysicsWorld Of(Engine engine) => engine.GetSystem<PhysicsWorld>() ?? engine.AddSystem(new PhysicsWorld(engine));

    /// <summary>Whether two shapes may ever touch: one of them simulated, or one of them a trigger.</summary>
    private static bool CanTouch(Jitter2.Collision.IDynamicTreeProxy a, Jitter2.Collision.IDynamicTreeProxy b)
    {
        if (a is not RigidBodyShape sa || b is not RigidBodyShape sb) return true;
        if (sa.RigidBody.MotionType == MotionType.Dynamic || sb.RigidBody.MotionType == MotionType.Dynamic) return true;
        return ShapeOwners.Of(a) is { IsTrigger: true } || ShapeOwners.Of(b) is { IsTrigger: true };
    }

    /// <summary>Gravity in metres per second squared. Default (0, -9.81, 0).</summary>
    /// <exception cref="ArgumentException">The value is not finite.</exception>
    public Vector3 Gravity
    {
        get => _world.Gravity.ToV();
        set
        {
            if (!Mathematics.MathUtil.IsFinite(value)) throw new ArgumentException("Gravity must be finite.", nameof(value));
            _world.Gravity = value.ToJ();
        }
    }

    /// <summary>Jitter steps per game step, 1 or more. Default <see cref="DefaultSubsteps"/>.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The value is below 1.</exception>
    public int Substeps
    {
        get => _substeps;
        set
        {
            if (value < 1) throw new ArgumentOutOfRangeException(nameof(value), value, "At least one sub-step.");
            _substeps = value;
        }
    }

    /// <summary>Physics steps of 0.02 s run so far by this world.</summary>
    public long StepCount { get; private set; }

    /// <summary>How many times a body's state became non-finite and was put back to its last good pose.</summary>
    public int RepairedStates { get; private set; }

    /// <summary>Rigid bodies in the world now.</summary>
    public int BodyCount => _bodies.Count;

    /// <summary>Static colliders in the world now.</summary>
    public int StaticColliderCount => _statics.Count;

    internal Engine Engine => _engine;

    internal float SubstepDelta => _substep;

    // ---- Layers ----------------------------------------------------------------------------------

    /// <summary>Whether colliders on layers <paramref name="a"/> and <paramref name="b"/> collide (and trigger). Default: all do.</summary>
    /// <exception cref="ArgumentOutOfRangeException">A layer is outside 0..31.</exception>
    public bool LayersCollide(int a, int b) => Layers.Contains(_collides[CheckLayer(a)], CheckLayer(b));

    /// <summary>Lets layers <paramref name="a"/> and <paramref name="b"/> collide or pass through each other (both ways).</summary>
    /// <exception cref="ArgumentOutOfRangeException">A layer is outside 0..31.</exception>
    public void SetLayerCollision(int a, int b, bool collide)
    {
        CheckLayer(a);
        CheckLayer(b);
        if (collide)
        {
            _collides[a] |= 1 << b;
            _collides[b] |= 1 << a;
        }
        else
        {
            _collides[a] &= ~(1 << b);
            _collides[b] &= ~(1 << a);
        }
    }

    /// <summary>The layers that collide with <paramref name="layer"/>, as a mask.</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="layer"/> is outside 0..31.</exception>
    public int CollisionMask(int layer) => _collides[CheckLayer(layer)];

    private static int CheckLayer(int layer) =>
        layer is >= 0 and <= 31 ? layer : throw new ArgumentOutOfRangeException(nameof(layer), layer, "A layer is 0..31.");

    // ---- Registration ----------------------------------------------------------------------------

    internal void AddBody(RigidBody b)
    {
        if (b.Body != null) return;
        var jb = _world.CreateRigidBody();
        b.CreateIn(this, jb);
        _bodies.Add(b);
        b.Colliders.Clear();
        GatherColliders(b, b.Object, isRoot: true);
        RebuildShapes(b);
        foreach (var w in _wheels) w.ForgetBody();
    }

    private void GatherColliders(RigidBody b, SceneObject o, bool isRoot)
    {
        if (!isRoot && o.GetComponent<RigidBody>() != null) return;
        var components = o.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Collider c || !c.IsActiveAndEnabled) continue;
            if (c.StaticBody != null) RemoveStatic(c);
            if (c.AttachedBody != null && c.AttachedBody != b)
            {
                var previous = c.AttachedBody;
                previous.Colliders.Remove(c);
                c.AttachedBody = null;
                RebuildShapes(previous);
            }
            c.AttachedBody = b;
            b.Colliders.Add(c);
        }
        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++) GatherColliders(b, children[i].Object, isRoot: false);
    }

    internal void RemoveBody(RigidBody b)
    {
        var jb = b.Body;
        if (jb == null) return;
        using var orphans = new Snapshot<Collider>(b.Colliders);
        b.Colliders.Clear();
        foreach (var c in orphans.Items)
        {
            c.AttachedBody = null;
            c.Shapes.Clear();
        }
        _world.Remove(jb);
        b.Detach();
        _bodies.Remove(b);
        foreach (var w in _wheels) w.ForgetBody();
        // Colliders that stay active belong to the next body up, or become static geometry.
        foreach (var c in orphans.Items)
        {
            if (c.IsActiveAndEnabled && c.Object.ActiveInHierarchy) AddCollider(c);
        }
    }

    internal void AddCollider(Collider c)
    {
        if (c.InWorld) return;
        // The nearest body above the collider owns it; while that body is disabled the collider is static.
        var owner = c.Object.GetComponentInParent<RigidBody>();
        if (owner?.Body != null)
        {
            c.AttachedBody = owner;
            owner.Colliders.Add(c);
            RebuildShapes(owner);
            return;
        }
        var jb = _world.CreateRigidBody();
        jb.MotionType = MotionType.Static;
        jb.Tag = c;
        c.StaticBody = jb;
        PlaceStatic(c);
        _statics.Add(c);
    }

    private void PlaceStatic(Collider c)
    {
        var jb = c.StaticBody!;
        var t = c.Transform;
        jb.ClearShapes(MassInertiaUpdateMode.Preserve);
        c.Shapes.Clear();
        c.StaticOffset = c.BuildStaticShapes(c.Shapes, t.LossyScale);
        c.PlacedScale = t.LossyScale;
        // Placed before the shapes join, so they enter the broad phase where they stay instead of at the origin
        // (where every new static shape would overlap all the others placed there) and then move.
        jb.Position = (t.Position + Vector3.Transform(c.StaticOffset, t.Rotation)).ToJ();
        jb.Orientation = t.Rotation.ToJ();
        _scratch.Clear();
        _scratch.AddRange(c.Shapes);
        jb.AddShapes(_scratch, MassInertiaUpdateMode.Preserve);
        jb.Friction = c.Friction;
        jb.Restitution = c.Bounciness;
        c.PlacedWorld = t.WorldMatrix;
    }

    internal void RemoveCollider(Collider c)
    {
        if (c.AttachedBody != null)
        {
            var b = c.AttachedBody;
            b.Colliders.Remove(c);
            c.AttachedBody = null;
            c.Shapes.Clear();
            RebuildShapes(b);
        }
        else if (c.StaticBody != null)
        {
            RemoveStatic(c);
        }
    }

    private void RemoveStatic(Collider c)
    {
        _world.Remove(c.StaticBody!);
        c.StaticBody = null;
        c.Shapes.Clear();
        _statics.Remove(c);
    }

    internal void ColliderChanged(Collider c)
    {
        if (c.AttachedBody != null) RebuildShapes(c.AttachedBody);
        else if (c.StaticBody != null) PlaceStatic(c);
    }

    internal void RebuildShapes(RigidBody b)
    {
        if (b.Body == null) return;
        if (_inStep)
        {
            if (!_deferredRebuilds.Contains(b)) _deferredRebuilds.Add(b);
            return;
        }
        b.PlaceShapes(_scratch);
    }

    internal void AddWheel(PhysicsWheel w)
    {
        if (!_wheels.Contains(w)) _wheels.Add(w);
    }

    internal void RemoveWheel(PhysicsWheel w) => _wheels.Remove(w);

    // ---- The step --------------------------------------------------------------------------------

    /// <summary>One game step: follow moved objects, step Jitter, move the transforms, deliver callbacks.</summary>
    public void PhysicsStep(float dt)
    {
        if (_disposed || !(dt > 0f)) return;
        _substep = dt / _substeps;

        for (int i = 0; i < _bodies.Count; i++) _bodies[i].BeforeStep(dt);
        for (int i = 0; i < _statics.Count; i++)
        {
            var c = _statics[i];
            var world = c.Transform.WorldMatrix;
            if (world.Equals(c.PlacedWorld)) continue;
            if (c.Transform.LossyScale != c.PlacedScale) PlaceStatic(c);
            else
            {
                c.StaticBody!.Position = (c.Transform.Position + Vector3.Transform(c.StaticOffset, c.Transform.Rotation)).ToJ();
                c.StaticBody.Orientation = c.Transform.Rotation.ToJ();
                c.PlacedWorld = world;
            }
        }
        for (int i = 0; i < _wheels.Count; i++) _wheels[i].BeforeStep();
        SyncJoints();

        CompactPairs();
        BeginContacts();
        _inStep = true;
        try
        {
            for (int i = 0; i < _substeps; i++)
            {
                _jitterSteps++;
                _world.Step(_substep, multiThread: false);
            }
        }
        finally
        {
            _inStep = false;
        }

        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            if (b.AfterStep()) continue;
            RepairedStates++;
            _engine.Log.Error($"The physics state of '{b.Object.Name}' became non-finite; it was put back to its last good pose.");
        }
        for (int i = 0; i < _wheels.Count; i++) _wheels[i].AfterStep();
        foreach (var b in _deferredRebuilds) RebuildShapes(b);
        _deferredRebuilds.Clear();
        StepCount++;
        EndContacts();
        DeliverEvents();
    }

    /// <summary>Passes over all wheels' tyres per sub-step, so wheels on one body settle together.</summary>
    public const int TyrePasses = 3;

    private void OnPreSubStep(TimeStep step)
    {
        float h = step.SubstepDt;
        for (int i = 0; i < _bodies.Count; i++) _bodies[i].SubStep(h);
        for (int i = 0; i < _wheels.Count; i++) _wheels[i].SubStep(h);
        for (int pass = 0; pass < TyrePasses; pass++)
        {
            for (int i = 0; i < _wheels.Count; i++) _wheels[i].SolveTyre();
        }
        for (int i = 0; i < _wheels.Count; i++) _wheels[i].FinishTyre();
    }

    /// <inheritdoc/>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _world.Dispose();
    }
}
