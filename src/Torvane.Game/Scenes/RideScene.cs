using System.Globalization;
using System.Numerics;
using Torvane.Game.Bike;
using Torvane.Game.Content;
using Torvane.Game.Bike.Designs;
using Torvane.Game.Bike.Rider;
using Torvane.Platform;
using Torvane.Platform.Mathematics;
using Torvane.Platform.Physics;
using Torvane.Platform.Rendering;
using Torvane.Platform.Scene;

namespace Torvane.Game.Scenes;

/// <summary>
/// "Ride": the physics test course with one bike (<c>--ride</c>, <c>--bike N</c>). The bike takes the
/// keyboard and gamepad (or the script's keys) at once; a chase camera follows it. At exit the run prints
/// <c>ride: bike=N distance_m=… max_speed=… crashes=… nan=0|1</c>.
/// </summary>
public static class RideScene
{
    public const string Name = "Ride";

    /// <summary>Outside the game's own build indices.</summary>
    public const int BuildIndex = 99;

    /// <summary>Registers the scene and opens it from the start-up scene (instead of the menu).</summary>
    public static void Route(Engine engine, GameLaunch launch)
    {
        engine.Scenes.Catalog.Add(BuildIndex, Name, e => Build(e, launch.Bike, launch.RideSpawn));
        engine.CreateObject("RideLoader").AddComponent<RideLoader>();
    }

    public static void Build(Engine engine, int bikeNumber, string? spawnName = null)
    {
        var course = RideCourse.Build(engine);
        var spawn = course.Spawn(spawnName ?? RideCourse.SpawnNames[0]);
        var bike = BikeTemplates.Get(Math.Clamp(bikeNumber, 1, BikeRatings.Count)).Instantiate(engine, spawn.Position, spawn.Rotation).GetComponent<BikeControl>()!;
        // The ramp jump's scripted flight shows the bike chosen in the garage; here that is the ride's bike.
        ProgressStore.Of(engine).WriteInt(ProgressKeys.BikeSelDB, Math.Clamp(bikeNumber, 1, BikeRatings.Count));
        // On the ride course every bike can crash.
        bike.Object.GetComponent<BikeAnimation>()!.CrashGateOverride = true;
        engine.CreateObject("RideRespawn").AddComponent<RideRespawn>().Set(course, bike);
        var monitor = engine.CreateObject("RideMonitor").AddComponent<RideMonitor>();
        monitor.bike = bike;
        monitor.bikeNumber = bikeNumber;
        var camera = engine.CreateObject("RideCamera");
        camera.AddComponent<Camera>().FieldOfView = 65f;
        camera.AddComponent<RideCamera>().target = bike;
    }

    /// <summary>Loads the ride once the start-up scene has written the first-run data.</summary>
    private sealed class RideLoader : GameBehaviour
    {
        protected override void OnStart() => Engine.Scenes.Load(Name);
    }
}

/// <summary>
/// Gives the ride bike its controls and keeps the figures of the ride: distance, top speed, crashes
/// (a hard knock of the bike's body, a bike on its back or a fall off the course, after which it is set
/// back on the road) and whether a position, velocity or rotation ever became non-finite.
/// </summary>
public sealed class RideMonitor : GameBehaviour
{
    /// <summary>Body impacts faster than this count as a crash, metres per second.</summary>
    public const float CrashImpactSpeed = 4f;

    public BikeControl? bike;
    public int bikeNumber = 1;

    private Vector3 _last;
    private bool _started;
    private Vector3 _safePosition;
    private Quaternion _safeRotation = Quaternion.Identity;
    private float _upsideDown;

    public double Distance { get; private set; }
    public float MaxSpeed { get; private set; }
    public int Crashes { get; private set; }
    public bool SawNonFinite { get; private set; }

    /// <summary>The line printed at exit.</summary>
    public string ReportLine => string.Format(CultureInfo.InvariantCulture,
        "ride: bike={0} distance_m={1:0.0} max_speed={2:0.0} crashes={3} nan={4}",
        bikeNumber, Distance, MaxSpeed, Crashes, SawNonFinite || PhysicsWorld.Of(Engine).RepairedStates > 0 ? 1 : 0);

    protected override void OnStart()
    {
        if (bike == null) return;
        bike.activeControl = true;
        _last = _safePosition = bike.Transform.Position;
        _safeRotation = bike.Transform.Rotation;
        _started = true;
        var holder = Engine.Statics<ReportHolder>();
        holder.Monitor = this;
        if (!holder.Added)
        {
            holder.Added = true;
            GameReports.Add(Engine, () => holder.Monitor?.ReportLine);
        }
        bike.Object.AddComponent<ImpactCounter>().monitor = this;
    }

    protected override void OnPhysicsStep()
    {
        if (!_started || bike == null || bike.myRigidbody == null) return;
        var t = bike.Transform;
        var position = t.Position;
        var body = bike.myRigidbody;
        if (!MathUtil.IsFinite(position) || !MathUtil.IsFinite(t.Rotation) || !MathUtil.IsFinite(body.Velocity) || !MathUtil.IsFinite(body.AngularVelocity))
        {
            SawNonFinite = true;
            return;
        }
        Distance += Vector3.Distance(position, _last);
        _last = position;
        if (float.IsFinite(bike.speed)) MaxSpeed = MathF.Max(MaxSpeed, bike.speed);

        bool upright = t.Up.Y > 0.5f;
        bool onWheels = bike.wheels != null && bike.wheels[0].collider.IsGrounded && bike.wheels[1].collider.IsGrounded;
        if (upright && onWheels && Time.StepCount % 25 == 0)
        {
            _safePosition = position;
            _safeRotation = Rotations.FromEuler(0f, t.EulerAngles.Y, 0f);
        }
        // A crashed bike lies where it fell until the rider's recovery puts it back.
        _upsideDown = t.Up.Y < 0f && !bike.crash ? _upsideDown + Time.StepDelta : 0f;
        if (position.Y < -20f || _upsideDown > 1f) CrashAndReset();
    }

    internal void Impact(float speed)
    {
        if (speed >= CrashImpactSpeed) Crashes++;
    }

    private void CrashAndReset()
    {
        Crashes++;
        _upsideDown = 0f;
        bike!.PlaceAt(_safePosition + new Vector3(0f, 0.3f, 0f), _safeRotation);
        _last = bike.Transform.Position;
    }

    private sealed class ReportHolder
    {
        public bool Added;
        public RideMonitor? Monitor;
    }
}

/// <summary>Tells the ride monitor about knocks of the bike's own body (not its wheels, which roll on rays).</summary>
public sealed class ImpactCounter : GameBehaviour
{
    public RideMonitor? monitor;

    protected override void OnContactEnter(Contact contact)
    {
        // The rider's own limbs landing on the bike after a crash are no knock of the bike.
        if (contact.Other.Object.GetComponentInParent<Torvane.Platform.Animation.Animator>() != null) return;
        monitor?.Impact(contact.ImpactSpeed);
    }
}

/// <summary>A chase camera: behind and above the bike, looking a little ahead of it, smoothed.</summary>
public sealed class RideCamera : GameBehaviour
{
    public BikeControlBase? target;
    public float distance = 6f;
    public float height = 2.4f;
    public float smoothTime = 0.12f;

    private Vector3 _velocity;

    protected override void OnLateFrame()
    {
        if (target == null) return;
        var t = target.Transform;
        var flatForward = t.Forward with { Y = 0f };
        flatForward = flatForward.LengthSquared() > 1e-6f ? Vector3.Normalize(flatForward) : Vector3.UnitZ;
        var wanted = t.Position - flatForward * distance + Vector3.UnitY * height;
        float dt = Time.UnscaledDelta;
        Transform.Position = dt > 0f ? MathUtil.SmoothDamp(Transform.Position, wanted, ref _velocity, smoothTime, dt) : wanted;
        Transform.LookAt(t.Position + flatForward * 4f + Vector3.UnitY * 0.8f);
    }
}

/// <summary>
/// The ride course's stand-in for the level controller's respawn: after a crash the rider's recovery
/// puts the bike back at the last spawn point it passed (the one it started from when it passed none),
/// at rest.
/// </summary>
public sealed class RideRespawn : GameBehaviour, IBikeRespawner
{
    private RideCourse? _course;
    private BikeControl? _bike;
    private Transform? _start;

    /// <summary>How many times the bike was put back.</summary>
    public int Respawns { get; private set; }

    public void Set(RideCourse course, BikeControl bike)
    {
        _course = course;
        _bike = bike;
        _start = NearestBehind(bike.Transform.Position) ?? course.Spawn(RideCourse.SpawnNames[0]);
    }

    /// <summary>The spawn point the bike passed last: the nearest one it is ahead of, along that spawn's heading.</summary>
    public Transform? NearestBehind(Vector3 position)
    {
        if (_course == null) return null;
        Transform? best = null;
        float bestAhead = float.MaxValue;
        foreach (var name in RideCourse.SpawnNames)
        {
            var spawn = _course.Spawn(name);
            var offset = position - spawn.Position;
            float ahead = Vector3.Dot(offset, spawn.Forward);
            float aside = (offset - spawn.Forward * ahead).Length();
            if (ahead < -1f || aside > 15f || ahead >= bestAhead) continue;
            best = spawn;
            bestAhead = ahead;
        }
        return best;
    }

    public void RestBike()
    {
        if (_bike == null || _bike.IsDestroyed) return;
        var spawn = NearestBehind(_bike.Transform.Position) ?? _start;
        if (spawn == null) return;
        _bike.PlaceAt(spawn.Position, spawn.Rotation);
        Respawns++;
    }
}
