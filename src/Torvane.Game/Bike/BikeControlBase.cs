using System.Numerics;
using Torvane.Platform.Audio;
using Torvane.Platform.Mathematics;
using Torvane.Platform.Physics;
using Torvane.Platform.Rendering;
using Torvane.Platform.Scene;

namespace Torvane.Game.Bike;

/// <summary>
/// The model both bike controllers share (<see cref="BikeControl"/> for the single-player levels,
/// <see cref="BikeControlN"/> for the race): the tuning records, the two physics wheels, the gearbox and
/// engine, the physics step and the frame update. The two classes differ only in their set-up, their
/// engine-sound mix, their contact handling and their triggers.
/// </summary>
/// <remarks>
/// Units: speeds in speed units (metres per second × 2.7), angles in degrees, torques in newton-metres,
/// times in scaled seconds. The fields are public because the scene builders set them, the HUD writes
/// the inputs and the rest of the game reads the state; their names are the game's own.
/// </remarks>
public abstract partial class BikeControlBase : GameBehaviour
{
    /// <summary>Metres per second to speed units.</summary>
    public const float SpeedUnitsPerMetrePerSecond = 2.7f;

    // ---- Records --------------------------------------------------------------------------------

    /// <summary>Settings shared by both physics wheels.</summary>
    public sealed class WheelSetting
    {
        /// <summary>Physics wheel radius, metres.</summary>
        public float Radius = 0.3f;

        /// <summary>Physics wheel mass, kilograms (it sets the spin inertia).</summary>
        public float Weight = 1000f;

        /// <summary>Suspension travel, metres; also the bound of the visual axle travel.</summary>
        public float Distance = 0.2f;
    }

    /// <summary>The visual parts of the bike's wheels.</summary>
    public sealed class ConnectWheel
    {
        /// <summary>Front wheel mesh (spun by the physics step).</summary>
        public Transform? wheelFront;

        /// <summary>Rear wheel mesh.</summary>
        public Transform? wheelBack;

        /// <summary>Front axle (moved up and down to show the suspension).</summary>
        public Transform? AxleFront;

        /// <summary>Rear axle.</summary>
        public Transform? AxleBack;
    }

    public sealed class BikeWheels
    {
        public ConnectWheel wheels = new();
        public WheelSetting setting = new();
    }

    public sealed class BikeLights
    {
        /// <summary>Their intensity shows braking.</summary>
        public Light[] brakeLights = [];
    }

    public sealed class BikeSounds
    {
        /// <summary>The three engine layers.</summary>
        public AudioSource? IdleEngine, LowEngine, HighEngine;

        /// <summary>Contact sound.</summary>
        public AudioSource? lowCrash;

        /// <summary>Boost sound.</summary>
        public AudioSource? nitro;

        /// <summary>Gear-change click.</summary>
        public AudioSource? switchGear;
    }

    public sealed class BikeParticles
    {
        /// <summary>The per-wheel surface effect; may be empty.</summary>
        public SceneTemplate? brakeParticleTemplate;

        /// <summary>The two boost-flame emitters.</summary>
        public ParticleEmitter? shiftParticle1, shiftParticle2;
    }

    /// <summary>One ground surface kind.</summary>
    public sealed class HitGround
    {
        /// <summary>The tag of the colliders this record describes.</summary>
        public string tag = "street";

        /// <summary>True: the surface effect runs while rolling faster than 5 without braking; false: only while braking or sliding.</summary>
        public bool grounded;

        /// <summary>Wheel sound while braking or sliding on this surface.</summary>
        public AudioClip? brakeSound;

        /// <summary>Wheel sound while rolling on this surface.</summary>
        public AudioClip? groundSound;

        /// <summary>Start colour of the surface particles.</summary>
        public Color brakeColor = new(0f, 0f, 0f, 0f);
    }

    /// <summary>The bike's tuning.</summary>
    public sealed class BikeSetting
    {
        /// <summary>Editor-only debug drawing.</summary>
        public bool showNormalGizmos;

        /// <summary>Surface kinds, searched in order.</summary>
        public HitGround[] hitGround = [];

        /// <summary>The rider's body.</summary>
        public Transform? bikerMan;

        /// <summary>Camera viewpoints on the bike.</summary>
        public List<Transform> cameraSwitchView = new();

        /// <summary>The visual body, leaned and lifted in a wheelie.</summary>
        public Transform? MainBody;

        /// <summary>Handlebar and fork, turned with the front wheel; required.</summary>
        public Transform? bikeSteer;

        /// <summary>Upper bound of the wheelie angle, degrees.</summary>
        public float maxWheelie = 40f;

        /// <summary>Wheelie rate, degrees per second.</summary>
        public float speedWheelie = 30f;

        /// <summary>Slip approached when braking with throttle (rear-wheel drift).</summary>
        public float slipBrake = 3f;

        /// <summary>Suspension spring of both wheels, newtons per metre.</summary>
        public float springs = 35000f;

        /// <summary>Suspension damper of both wheels, newton-seconds per metre.</summary>
        public float dampers = 4000f;

        /// <summary>Torque factor without boost.</summary>
        public float bikePower = 120f;

        /// <summary>Torque factor while the boost has reserve.</summary>
        public float shiftPower = 150f;

        /// <summary>Brake torque.</summary>
        public float brakePower = 8000f;

        /// <summary>Centre of mass while riding, bike-local metres.</summary>
        public Vector3 shiftCentre = new(0f, -0.6f, 0f);

        /// <summary>Front wheel steering limit, degrees; also the speed divisor of the steering rule.</summary>
        public float maxSteerAngle = 30f;

        /// <summary>Lean factor.</summary>
        public float maxTurn = 1.5f;

        /// <summary>Automatic downshift threshold, RPM.</summary>
        public float shiftDownRPM = 1500f;

        /// <summary>Automatic upshift threshold; top of the engine-pitch range, RPM.</summary>
        public float shiftUpRPM = 4000f;

        /// <summary>Idle engine speed, RPM.</summary>
        public float idleRPM = 700f;

        /// <summary>Base friction stiffness of both wheels.</summary>
        public float stiffness = 1f;

        public bool automaticGear = true;

        /// <summary>Gear ratios; index 0 is reverse, 1..5 the forward gears.</summary>
        public float[] gears = [-10f, 9f, 6f, 4.5f, 3f, 2.5f];

        /// <summary>No drive torque in reverse at or above this speed.</summary>
        public float LimitBackwardSpeed = 60f;

        /// <summary>No drive torque in a forward gear at or above this speed.</summary>
        public float LimitForwardSpeed = 220f;
    }

    /// <summary>The run-time record of one physics wheel.</summary>
    public sealed class WheelComponent
    {
        public Transform wheel = null!;
        public Transform axle = null!;
        public PhysicsWheel collider = null!;

        /// <summary>The axle's local position at set-up (rest position).</summary>
        public Vector3 startPos;

        /// <summary>Accumulated visual spin angle, degrees 0..360.</summary>
        public float rotation;

        /// <summary>Steering limit of this wheel, degrees.</summary>
        public float maxSteer;

        /// <summary>Driven wheel (rear only).</summary>
        public bool drive;
    }

    // ---- Controller state -----------------------------------------------------------------------

    /// <summary>Set by a ramp-start trigger (race bike only).</summary>
    public bool rampStart;

    /// <summary>Set by a junction trigger (race bike only).</summary>
    public bool junctionBool;

    /// <summary>Set by a fall trigger; the level controller respawns the bike and clears it.</summary>
    public bool BikeFallBool;

    /// <summary>Checkpoints passed.</summary>
    public int CheckpointCounter;

    /// <summary>Input is taken only while true.</summary>
    public bool activeControl;

    /// <summary>Set at the end-of-track trigger that starts the parachute section.</summary>
    public bool ParachuteBool;

    public BikeWheels bikeWheels = new();
    public BikeLights bikeLights = new();
    public BikeSounds bikeSounds = new();
    public BikeParticles bikeParticles = new();

    /// <summary>Surface-effect instance of wheel i in slot i, made on first ground contact.</summary>
    public SceneObject?[] Particle = new SceneObject?[4];

    /// <summary>The boost-flame objects, hidden at set-up.</summary>
    public SceneObject? shiftParticle1Obj, shiftParticle2Obj;

    public BikeSetting bikeSetting = new();

    /// <summary>Rest rotation of <c>bikeSteer</c>, taken at set-up.</summary>
    public Quaternion SteerRotation = Quaternion.Identity;

    /// <summary>Rest rotation of the front axle, taken at set-up: the front wheel turns with the fork from it.</summary>
    public Quaternion FrontAxleRotation = Quaternion.Identity;

    /// <summary>Ground contact of the wheel handled last in the wheel pass (the rear wheel).</summary>
    public bool grounded = true;

    /// <summary>Current lean of the visual body, degrees.</summary>
    public float MotorRotation;

    /// <summary>The bike has crashed: physics wheels off, body free to roll.</summary>
    public bool crash;

    /// <summary>Steering input after smoothing, -1..1.</summary>
    public float steer;

    /// <summary>Brake (hand-brake) input.</summary>
    public bool brake;

    /// <summary>Rear-wheel slip factor; the rear friction stiffness is <c>stiffness / slip</c>.</summary>
    public float slip;

    /// <summary>Reverse driving engaged.</summary>
    public bool Backward;

    /// <summary>Smoothed steering angle for the visuals, degrees.</summary>
    public float steer2;

    /// <summary>Throttle (positive) or back/brake (negative), -1..1.</summary>
    public float accel;

    /// <summary>Boost may be used (re-armed when the reserve exceeds 20).</summary>
    public bool shifmotor;

    /// <summary>Current torque factor.</summary>
    public float curTorque = 100f;

    /// <summary>Boost reserve, 0..100.</summary>
    public float powerShift = 100f;

    /// <summary>Boost input.</summary>
    public bool shift;

    /// <summary>180 when the bike is upside down, else 0.</summary>
    public float flipRotate;

    /// <summary>Speed in speed units.</summary>
    public float speed;

    /// <summary>Drive efficiency by engine RPM; entry k covers 250·k to 250·(k+1).</summary>
    public float[] efficiencyTable =
        [0.6f, 0.65f, 0.7f, 0.75f, 0.8f, 0.85f, 0.9f, 1.0f, 1.0f, 0.95f, 0.8f, 0.7f, 0.6f, 0.5f, 0.45f, 0.4f, 0.36f, 0.33f, 0.3f, 0.2f, 0.1f, 0.05f];

    /// <summary>RPM width of one efficiency-table entry.</summary>
    public float efficiencyTableStep = 250f;

    /// <summary>Earliest time of the next gear change, seconds since the scene loaded.</summary>
    public float shiftDelay;

    /// <summary>Engine sound pitch, 1..10.</summary>
    public float Pitch;

    /// <summary><c>Pitch</c> of the previous step.</summary>
    public float PitchDelay;

    /// <summary>Gear-change sound timer: 1 after an upshift, 2 after a downshift, falling by 0.1 per physics step.</summary>
    public float shiftTime;

    /// <summary>Index into <c>gears</c>; 0 is reverse.</summary>
    public int currentGear;

    /// <summary>Neutral engaged (only with gear 0 in the manual gearbox).</summary>
    public bool NeutralGear = true;

    public float motorRPM;

    /// <summary>Filtered RPM demand from the throttle.</summary>
    public float wantedRPM;

    /// <summary>Spin angle held while a wheel is braked, degrees.</summary>
    public float w_rotate;

    public RigidBody? myRigidbody;

    /// <summary>Boost active in the last wheel pass.</summary>
    public bool shifting;

    /// <summary>Current wheelie angle, degrees.</summary>
    public float Wheelie;

    /// <summary>Rotations computed by the frame update.</summary>
    public Quaternion deltaRotation1 = Quaternion.Identity, deltaRotation2 = Quaternion.Identity;

    /// <summary>Throttle written by the HUD in touch mode.</summary>
    public float accelFwd;

    /// <summary>Back/brake amount written by the HUD in touch mode; negative brakes or drives backward.</summary>
    public float accelBack;

    /// <summary>Steering target written by the HUD in touch mode, -1..1.</summary>
    public float steerAmount;

    /// <summary>Index 0 front, index 1 rear.</summary>
    public WheelComponent[]? wheels;

    // ---- Control mode ---------------------------------------------------------------------------

    /// <summary>Whether <c>controlMode</c> is <c>touch</c> (the HUD writes the inputs).</summary>
    protected abstract bool TouchControl { get; }

    /// <summary>Sets <c>controlMode</c> to <c>touch</c> or <c>simple</c>.</summary>
    protected abstract void SetControlMode(bool touch);

    // ---- Placing --------------------------------------------------------------------------------

    /// <summary>
    /// Puts the bike at <paramref name="position"/> heading <paramref name="rotation"/>, at rest: the one
    /// operation a respawn or a reset goes through. The body is placed at once with no velocity and nothing
    /// pending (<see cref="RigidBody.Teleport"/>), the wheels stop spinning, and the visual body stands
    /// upright without a wheelie. The bike's own physics step and frame update then carry on from this
    /// pose: the frame update turns the body from its object's rotation, which is already the new one.
    /// </summary>
    public void PlaceAt(Vector3 position, Quaternion rotation)
    {
        if (myRigidbody != null) myRigidbody.Teleport(position, rotation);
        else Object.Root.Transform.SetPositionAndRotation(position, rotation);
        if (wheels != null)
        {
            foreach (var w in wheels) w.collider.AngularVelocity = 0f;
        }
        Wheelie = 0f;
        if (bikeSetting.MainBody != null) bikeSetting.MainBody.LocalRotation = Quaternion.Identity;
        // A bike set back on the course starts again from first gear with the engine at idle.
        currentGear = 1;
        NeutralGear = false;
        motorRPM = bikeSetting.idleRPM;
        wantedRPM = 0f;
    }

    // ---- Set-up ---------------------------------------------------------------------------------

    /// <summary>Whether the set-up has run; the physics step and the frame update wait for it.</summary>
    public bool IsSetUp => wheels != null;

    /// <summary>The set-up steps both controllers share.</summary>
    protected void CommonSetUp()
    {
        RequireReferences();
        var s = bikeSetting;
        if (s.automaticGear) NeutralGear = false;
        SteerRotation = s.bikeSteer!.LocalRotation;
        var parts = bikeWheels.wheels;
        FrontAxleRotation = parts.AxleFront!.LocalRotation;
        var built = new WheelComponent[2];
        built[0] = SetWheelComponent(parts.wheelFront!, parts.AxleFront!, false, s.maxSteerAngle);
        built[1] = SetWheelComponent(parts.wheelBack!, parts.AxleBack!, true, 0f);
        foreach (var w in built)
        {
            var local = w.collider.Transform.LocalPosition;
            w.collider.Transform.LocalPosition = new Vector3(0f, local.Y, local.Z);
        }
        var ws = bikeWheels.setting;
        foreach (var w in built)
        {
            var c = w.collider;
            c.SuspensionDistance = ws.Distance;
            c.Spring = s.springs;
            c.Damper = s.dampers;
            c.Radius = ws.Radius;
            c.Mass = ws.Weight;
            c.ForwardFriction.ExtremumSlip = 0.4f;
            c.ForwardFriction.AsymptoteSlip = 0.8f;
            c.ForwardFriction.AsymptoteValue = 0.5f;
            c.ForwardFriction.Stiffness = s.stiffness;
            c.SidewaysFriction.ExtremumSlip = 0.2f;
            c.SidewaysFriction.AsymptoteSlip = 0.5f;
            c.SidewaysFriction.AsymptoteValue = 0.75f;
            c.SidewaysFriction.Stiffness = s.stiffness;
        }
        wheels = built;
        SetControlMode(Engine.Device.IsMobile);
        shiftParticle1Obj!.SetActive(false);
        shiftParticle2Obj!.SetActive(false);
    }

    /// <summary>The set-up has no fallback for a missing reference; it says which one is missing instead of failing later.</summary>
    private void RequireReferences()
    {
        string? missing =
            bikeSetting == null ? nameof(bikeSetting) :
            bikeSetting.bikeSteer == null ? "bikeSetting.bikeSteer" :
            bikeWheels?.wheels == null ? nameof(bikeWheels) :
            bikeWheels.wheels.wheelFront == null ? "bikeWheels.wheels.wheelFront" :
            bikeWheels.wheels.wheelBack == null ? "bikeWheels.wheels.wheelBack" :
            bikeWheels.wheels.AxleFront == null ? "bikeWheels.wheels.AxleFront" :
            bikeWheels.wheels.AxleBack == null ? "bikeWheels.wheels.AxleBack" :
            bikeWheels.setting == null ? "bikeWheels.setting" :
            shiftParticle1Obj == null ? nameof(shiftParticle1Obj) :
            shiftParticle2Obj == null ? nameof(shiftParticle2Obj) :
            myRigidbody == null ? nameof(myRigidbody) :
            bikeSetting.gears == null || bikeSetting.gears.Length == 0 ? "bikeSetting.gears" :
            efficiencyTable == null || efficiencyTable.Length == 0 ? nameof(efficiencyTable) :
            null;
        if (missing != null) throw new InvalidOperationException($"{GetType().Name} on '{Object.Name}' cannot be set up: {missing} is not set.");
    }

    /// <summary>
    /// Creates the physics wheel for a visual wheel: an object "(wheel name)WheelCollider" under the
    /// bike's root at the wheel's world position, turned like the root, carrying a <see cref="PhysicsWheel"/>.
    /// </summary>
    public WheelComponent SetWheelComponent(Transform wheel, Transform axle, bool drive, float maxSteer)
    {
        var root = Object.Root;
        var o = Engine.CreateObject(wheel.Object.Name + "WheelCollider", root);
        o.Transform.Position = wheel.Position;
        o.Transform.EulerAngles = root.Transform.EulerAngles;
        var physicsWheel = o.AddComponent<PhysicsWheel>();
        return new WheelComponent
        {
            wheel = wheel,
            axle = axle,
            collider = physicsWheel,
            drive = drive,
            maxSteer = maxSteer,
            startPos = axle.LocalPosition,
            rotation = 0f,
        };
    }
}
