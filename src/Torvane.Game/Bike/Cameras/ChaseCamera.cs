using System.Numerics;
using Torvane.Platform.Input;
using Torvane.Platform.Mathematics;
using Torvane.Platform.Physics;
using Torvane.Platform.Rendering;
using Torvane.Platform.Scene;

namespace Torvane.Game.Bike.Cameras;

/// <summary>
/// The chase camera the bike cameras share (<see cref="BikeCameraFollow"/>, <see cref="BikeCameraFollowN"/>,
/// <see cref="BikeCamera"/>): behind and above the bike at a fixed downward pitch, its yaw smoothed toward
/// the bike's, moved in when geometry on <see cref="lineOfSightMask"/> blocks the view, its field of view
/// widened with speed; "C" (or <see cref="CameraSwitch"/>) steps through the viewpoints on the bike, and
/// after a crash it only turns to watch. It runs after all frame updates, on the bike's settled pose.
/// </summary>
public abstract class ChaseCamera : GameBehaviour
{
    /// <summary>Field of view at rest and its upper bound, degrees.</summary>
    public const float BaseFieldOfView = 60f, MaxFieldOfView = 90f;

    /// <summary>The bike's root.</summary>
    public Transform? target;

    /// <summary>Smoothing time of the yaw follow, seconds.</summary>
    public float smooth = 0.3f;

    /// <summary>Distance behind the pivot, metres.</summary>
    public float distance = 5f;

    /// <summary>Height of the pivot above the bike's root, metres.</summary>
    public float height = 1f;

    /// <summary>Fixed downward pitch of the chase view, degrees.</summary>
    public float Angle = 20f;

    /// <summary>Viewpoints on the bike, taken from its settings.</summary>
    public List<Transform> cameraSwitchView = new();

    /// <summary>Layers that can block the view (none by default).</summary>
    public int lineOfSightMask;

    /// <summary>State of the yaw smoothing, degrees per second.</summary>
    public float yVelocity;

    /// <summary>0: chase view; k ≥ 1: viewpoint k − 1.</summary>
    public int Switch;

    /// <summary>The bike controller on <see cref="target"/>, looked up every frame.</summary>
    public BikeControlBase? bikeScript;

    /// <summary>The viewpoint at the rider's eyes: from it the rider's own head and helmet are hidden.</summary>
    public const string RiderViewName = "ViewRider";

    private bool? _headShown;
    private readonly List<MeshRenderer> _headParts = new();

    /// <summary>Shows or hides the meshes of the seated rider's head (helmet, visor) on the followed bike.</summary>
    private void ShowRiderHead(bool show)
    {
        if (_headShown == show) return;
        var rider = target?.Object.Root.GetComponent<Designs.BikeRig>()?.Rider;
        if (rider == null) return;
        _headShown = show;
        _headParts.Clear();
        rider.Joint(Rider.RiderJoints.Head).GetComponentsInChildren(_headParts, includeInactive: true);
        foreach (var part in _headParts) part.Enabled = show;
    }

    /// <summary>Steps to the next view: chase, then each viewpoint, then chase again.</summary>
    public void CameraSwitch()
    {
        Switch += 1;
        if (Switch > cameraSwitchView.Count) Switch = 0;
    }

    /// <summary>
    /// How far behind <paramref name="pivot"/> along <paramref name="direction"/> the camera may stand: the
    /// first hit on <see cref="lineOfSightMask"/> within <see cref="distance"/>, else <see cref="distance"/>.
    /// The bike's own colliders never block its camera.
    /// </summary>
    public float AdjustLineOfSight(Vector3 pivot, Vector3 direction)
    {
        if (lineOfSightMask == 0 || direction.LengthSquared() < 1e-12f) return distance;
        var world = PhysicsWorld.Of(Engine);
        var dir = Vector3.Normalize(direction);
        var own = target?.Object.Root;
        float travelled = 0f;
        for (int i = 0; i < 4 && travelled < distance; i++)
        {
            if (!world.Raycast(pivot + dir * travelled, dir, out var hit, distance - travelled, lineOfSightMask)) return distance;
            if (own == null || hit.Root != own) return travelled + hit.Distance;
            travelled += hit.Distance + 0.01f;
        }
        return distance;
    }

    /// <summary>The field of view for a bike speed (speed units): 60 at rest, one degree per 10, at most 90.</summary>
    public static float FieldOfViewFor(float speed) => Math.Clamp(speed / 10f + BaseFieldOfView, BaseFieldOfView, MaxFieldOfView);

    /// <summary>Where a crashed bike's camera looks (the bike's root; the rider for <see cref="BikeCamera"/>).</summary>
    protected virtual Transform? CrashFocus => target;

    /// <summary>Runs before the field of view each frame (<see cref="BikeCamera"/>'s keys and HUD).</summary>
    protected virtual void BeforeView() { }

    /// <summary>Finds the controller on <see cref="target"/>.</summary>
    protected virtual void LookUpBike() => bikeScript = target!.Object.GetComponent<BikeControlBase>();

    protected override void OnLateFrame()
    {
        if (target == null || target.Object.IsDestroyed) return;
        LookUpBike();
        BeforeView();
        float dt = Time.Delta;
        var camera = Object.GetComponent<Camera>();
        if (camera != null && bikeScript != null) camera.FieldOfView = FieldOfViewFor(bikeScript.speed);
        if (Engine.Input.Down(InputAction.Camera)) CameraSwitch();

        if (bikeScript != null && bikeScript.crash)
        {
            ShowRiderHead(true);
            var focus = CrashFocus ?? target;
            Transform.LookAt(focus.Position);
            return;
        }

        bool inView = Switch != 0 && Switch - 1 < cameraSwitchView.Count && cameraSwitchView[Switch - 1] != null;
        ShowRiderHead(!(inView && cameraSwitchView[Switch - 1].Object.Name == RiderViewName));
        if (inView && cameraSwitchView[Switch - 1] is { } view)
        {
            Transform.Position = view.Position;
            Transform.Rotation = Quaternion.Slerp(Transform.Rotation, view.Rotation, MathUtil.Clamp01(dt * 5f));
            return;
        }

        float yaw = MathUtil.SmoothDampAngle(Transform.EulerAngles.Y, target.EulerAngles.Y, ref yVelocity, smooth, dt);
        Transform.Rotation = Rotations.FromEuler(Angle, yaw, 0f);
        var direction = Vector3.Transform(-Vector3.UnitZ, Transform.Rotation);
        var pivot = target.Position + new Vector3(0f, height, 0f);
        float d = AdjustLineOfSight(pivot, direction);
        Transform.Position = pivot + direction * d;
    }
}
