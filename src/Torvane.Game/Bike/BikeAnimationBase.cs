using System.Numerics;
using Torvane.Platform.Animation;
using Torvane.Platform.Audio;
using Torvane.Platform.Mathematics;
using Torvane.Platform.Physics;
using Torvane.Platform.Scene;

namespace Torvane.Game.Bike;

/// <summary>
/// What both rider animations share (<see cref="BikeAnimation"/> on the single-player bike,
/// <see cref="BikeAnimationN"/> on the race bike): creation, switching the ragdoll, re-attaching the
/// rider to the bike's visual body, the crash ray, the animator feed and the hand and foot goals.
/// </summary>
/// <remarks>
/// The component sits on the bike's root (<see cref="myBike"/>). The rider (<see cref="player"/>) is
/// a child of the bike's <c>MainBody</c>; its pose there is its seat. Speeds are the bike's speed
/// units; times are scaled seconds.
/// </remarks>
public abstract class BikeAnimationBase<TBike> : GameBehaviour where TBike : BikeControlBase
{
    /// <summary>Name of the animator's signed speed parameter.</summary>
    public const string SpeedParameter = "speed";

    /// <summary>Name of the animator's steering parameter.</summary>
    public const string RightParameter = "right";

    /// <summary>Name of the animator's ground-contact parameter.</summary>
    public const string GroundedParameter = "grounded";

    /// <summary>The bike's speed above which a hit in front of it throws the rider off.</summary>
    public const float CrashSpeed = 50f;

    /// <summary>Length of the crash ray, metres.</summary>
    public const float CrashRayLength = 1f;

    /// <summary>The crash ray's direction in the air, in the event point's frame: forward and 0.25 down per unit.</summary>
    public static readonly Vector3 AirborneRay = new(0f, -0.25f, 1f);

    /// <summary>Seconds of hold for ground contact: the rider shows airborne after 0.2 s without it (the hold falls ten times as fast).</summary>
    public const float GroundedHold = 2f;

    /// <summary>The hands, feet and pinning points of one rider: transforms on the bike; each may be empty.</summary>
    public sealed class IKPointsClass
    {
        public Transform? rightHand;
        public Transform? leftHand;
        public Transform? rightFoot;
        public Transform? leftFoot;
    }

    /// <summary>The rider's animator, found at creation on <see cref="player"/>.</summary>
    public Animator? animator;

    /// <summary>Inverse kinematics on.</summary>
    public bool ikActive;

    /// <summary>Crash timer start value, seconds.</summary>
    public float RestTime = 5f;

    public IKPointsClass IKPoints = new();

    /// <summary>The bike's root (carries the bike controller and the rigid body).</summary>
    public Transform? myBike;

    /// <summary>The rider's root.</summary>
    public Transform? player;

    /// <summary>Origin of the crash ray, at the front of the bike.</summary>
    public Transform? eventPoint;

    /// <summary>Played when the rider is thrown off.</summary>
    public AudioSource? crashSound;

    /// <summary>The bike's rigid body, found at creation.</summary>
    public RigidBody? bikeRigidbody;

    /// <summary>The bike controller on <see cref="myBike"/>, found at creation.</summary>
    public TBike? BikeScript;

    /// <summary>The rider's rest pose relative to its parent, taken at creation.</summary>
    public Vector3 myPosition;
    public Quaternion myRotation = Quaternion.Identity;

    /// <summary>Crash timer, counts down to 0.</summary>
    public float timer;

    /// <summary>Steering value fed to the animator.</summary>
    public float steer;

    /// <summary>Signed speed fed to the animator (negative when rolling backward in reverse).</summary>
    public float speed;

    /// <summary>Ground-contact hold time.</summary>
    public float groundedTime;

    /// <summary>Ground contact fed to the animator.</summary>
    public bool grounded = true;

    /// <summary>The scene's level controller, found at creation (null in a scene without one).</summary>
    public IBikeRespawner? BikeUIControllerScript;

    private readonly List<RigidBody> _ragdollBodies = new();
    private readonly List<Collider> _ragdollColliders = new();
    private bool _partsFound;
    private bool? _ragdollOn;
    private bool _created;
    private Animator? _subscribed;

    /// <summary>True once the creation steps have run.</summary>
    public bool IsCreated => _created;

    /// <summary>Whether the ragdoll is on (simulated) as last switched.</summary>
    public bool RagdollOn => _ragdollOn == true;

    // ---- Creation ------------------------------------------------------------------------------

    protected override void OnCreate()
    {
        if (myBike != null && player != null) Create();
    }

    protected override void OnStart()
    {
        if (!_created) Create();
    }

    protected override void OnDestroy()
    {
        if (_subscribed != null) _subscribed.IKPass -= OnIKPass;
        _subscribed = null;
    }

    /// <summary>
    /// The creation steps: bike controller and level controller, animator and rest pose of the rider,
    /// ragdoll on, the bike's rigid body. Runs once, on creation when the references are set by then,
    /// else before the first frame. A missing bike or rider is logged and leaves the component idle.
    /// </summary>
    public void Create()
    {
        if (_created) return;
        if (myBike == null || player == null)
        {
            Log.Warning($"The rider animation on '{Object.Name}' needs its bike and its rider; it does nothing.");
            Enabled = false;
            return;
        }
        _created = true;
        BikeScript = myBike.Object.GetComponent<TBike>();
        BikeUIControllerScript = BikeRespawn.Find(Engine);
        animator = player.Object.GetComponent<Animator>();
        myPosition = player.LocalPosition;
        myRotation = player.LocalRotation;
        DisableRagdoll(true);
        bikeRigidbody = myBike.Object.GetComponent<RigidBody>();
        if (animator != null)
        {
            animator.IKPass += OnIKPass;
            _subscribed = animator;
        }
        OnCreated();
        if (BikeScript == null) Log.Warning($"The rider animation on '{Object.Name}' found no bike controller on '{myBike.Object.Name}'.");
    }

    /// <summary>The class's own creation step.</summary>
    protected virtual void OnCreated() { }

    // ---- Ragdoll -------------------------------------------------------------------------------

    /// <summary>
    /// <paramref name="active"/> true: every rigid body in the rider's hierarchy joins the physics world,
    /// simulated, and every collider there is enabled (the ragdoll is on). False: the colliders are
    /// disabled and the bodies leave the world (kinematic, at rest), so the animator poses the rider, he
    /// touches nothing and a seated rider costs the physics step nothing.
    /// </summary>
    public void DisableRagdoll(bool active)
    {
        FindRagdollParts();
        if (_ragdollOn == active) return;
        _ragdollOn = active;
        if (active)
        {
            // The rider sits inside the bike's hull: thrown off, he tumbles clear of his own bike.
            if (bikeRigidbody != null)
            {
                var world = PhysicsWorld.Of(Engine);
                foreach (var b in _ragdollBodies) world.IgnoreCollision(b, bikeRigidbody);
            }
            foreach (var b in _ragdollBodies)
            {
                b.IsKinematic = false;
                b.Enabled = true;
            }
            foreach (var c in _ragdollColliders) c.Enabled = true;
        }
        else
        {
            foreach (var c in _ragdollColliders) c.Enabled = false;
            foreach (var b in _ragdollBodies)
            {
                b.Velocity = Vector3.Zero;
                b.AngularVelocity = Vector3.Zero;
                b.IsKinematic = true;
                b.Enabled = false;
            }
        }
    }

    /// <summary>Looks the rider's bodies and colliders up again (after parts were added to it).</summary>
    public void RefreshRagdollParts()
    {
        _partsFound = false;
        _ragdollOn = null;
    }

    private void FindRagdollParts()
    {
        if (_partsFound || player == null) return;
        _partsFound = true;
        _ragdollBodies.Clear();
        _ragdollColliders.Clear();
        player.Object.GetComponentsInChildren(_ragdollBodies, includeInactive: true);
        player.Object.GetComponentsInChildren(_ragdollColliders, includeInactive: true);
    }

    /// <summary>The rider's parts take the bike's motion where they are, so a rider thrown off flies on.</summary>
    protected void Throw()
    {
        if (bikeRigidbody == null) return;
        foreach (var b in _ragdollBodies)
        {
            if (b.IsKinematic) continue;
            b.Velocity = bikeRigidbody.GetPointVelocity(b.WorldCenterOfMass);
            b.AngularVelocity = bikeRigidbody.AngularVelocity;
        }
    }

    // ---- Rider on the bike ---------------------------------------------------------------------

    /// <summary>Makes the rider a child of the bike's visual body again, in its rest pose there.</summary>
    public void ReattachRider()
    {
        if (player == null) return;
        var mainBody = BikeScript?.bikeSetting.MainBody;
        if (mainBody == null) return;
        player.SetParent(mainBody, keepWorld: false);
        player.LocalPosition = myPosition;
        player.LocalRotation = myRotation;
    }

    /// <summary>Plays the crash sound and takes the rider off the bike, when it is still on it; true when it was.</summary>
    protected bool ThrowOff()
    {
        if (player == null || player.Parent == null) return false;
        crashSound?.Play();
        player.SetParent(null, keepWorld: true);
        return true;
    }

    protected void SetAnimatorEnabled(bool on)
    {
        if (animator != null && !animator.IsDestroyed) animator.Enabled = on;
    }

    /// <summary>Riding: animator on, ragdoll off, rider on the bike.</summary>
    protected void Restore()
    {
        SetAnimatorEnabled(true);
        DisableRagdoll(false);
        ReattachRider();
    }

    // ---- Crash ray -----------------------------------------------------------------------------

    /// <summary>The crash ray now: origin and unit direction (forward on the ground, forward and down in the air).</summary>
    public (Vector3 Origin, Vector3 Direction) CrashRay()
    {
        if (eventPoint == null) return (Vector3.Zero, Vector3.UnitZ);
        bool onGround = BikeScript?.grounded ?? true;
        var direction = onGround ? eventPoint.Forward : eventPoint.TransformDirection(AirborneRay);
        return (eventPoint.Position, Vector3.Normalize(direction));
    }

    /// <summary>
    /// The crash test: the ray of <see cref="CrashRayLength"/> hits a solid collider that belongs
    /// neither to the bike nor to the rider, while the bike is faster than <see cref="CrashSpeed"/>.
    /// </summary>
    public bool CrashTest()
    {
        if (eventPoint == null || BikeScript == null) return false;
        var (origin, direction) = CrashRay();
        if (!PhysicsWorld.Of(Engine).Raycast(origin, direction, out var hit, CrashRayLength)) return false;
        return BikeScript.speed > CrashSpeed && !IsOwn(hit.Collider.Object);
    }

    private bool IsOwn(SceneObject o)
    {
        if (o.Root == Object.Root) return true;
        for (var t = o.Transform; t != null; t = t.Parent)
        {
            if (t == player || t == myBike) return true;
        }
        return false;
    }

    // ---- Animator feed and goals ---------------------------------------------------------------

    /// <summary>Feeds the animator from the bike (step 5 of the frame update).</summary>
    protected void FeedAnimator(float dt)
    {
        if (animator == null || !animator.Enabled || BikeScript == null) return;
        var bike = BikeScript;
        steer = bike.speed > CrashSpeed && grounded ? bike.steer : MathUtil.MoveTowards(steer, 0f, dt * 10f);
        if (bike.grounded)
        {
            grounded = true;
            groundedTime = GroundedHold;
        }
        else
        {
            groundedTime = MathUtil.MoveTowards(groundedTime, 0f, dt * 10f);
            if (groundedTime == 0f) grounded = false;
        }
        speed = bike.currentGear <= 0 && bike.Backward ? -bike.speed : bike.speed;
        animator.SetFloat(SpeedParameter, speed);
        animator.SetFloat(RightParameter, steer);
        animator.SetBool(GroundedParameter, grounded);
    }

    /// <summary>Whether the left foot is pinned too (the race rider's, at speed).</summary>
    protected virtual bool PinLeftFoot => false;

    private void OnIKPass(Animator a)
    {
        if (animator == null || player == null) return;
        var onPlayer = player.Object.GetComponent<Animator>();
        if (onPlayer == null || !onPlayer.Enabled) return;
        var rightHand = a.Limb(IKGoal.RightHand);
        if (!ikActive)
        {
            rightHand.PositionWeight = 0f;
            rightHand.RotationWeight = 0f;
            return;
        }
        foreach (var goal in AllGoals)
        {
            var limb = a.Limb(goal);
            limb.PositionWeight = 1f;
            limb.RotationWeight = 1f;
        }
        if (IKPoints.leftHand != null) a.Limb(IKGoal.LeftHand).PinTo(IKPoints.leftHand);
        if (speed > -1f)
        {
            if (IKPoints.rightHand != null) rightHand.PinTo(IKPoints.rightHand);
            if (IKPoints.rightFoot != null) a.Limb(IKGoal.RightFoot).PinTo(IKPoints.rightFoot);
            if (PinLeftFoot && IKPoints.leftFoot != null) a.Limb(IKGoal.LeftFoot).PinTo(IKPoints.leftFoot);
        }
    }

    private static readonly IKGoal[] AllGoals = [IKGoal.RightHand, IKGoal.LeftHand, IKGoal.RightFoot, IKGoal.LeftFoot];
}
