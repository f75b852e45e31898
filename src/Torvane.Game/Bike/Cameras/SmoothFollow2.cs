using System.Numerics;
using Torvane.Platform.Mathematics;
using Torvane.Platform.Scene;

namespace Torvane.Game.Bike.Cameras;

/// <summary>
/// A damped follow camera: every physics step it moves toward a point behind and above its target (in the
/// target's frame) and turns to look at it. The parachute camera uses it; <see cref="Parcahute_OnCam"/>
/// pulls it back to the wide parachute view.
/// </summary>
public sealed class SmoothFollow2 : GameBehaviour
{
    /// <summary>Distance and height of the parachute view, metres.</summary>
    public const float ParachuteDistance = 13f, ParachuteHeight = 9f;

    /// <summary>Seconds after <see cref="Parcahute_OnCam"/> when the view widens.</summary>
    public const float ParachuteViewDelay = 1.5f;

    public Transform? target;
    public float distance = 3f;
    public float height = 3f;
    public float damping = 5f;
    public bool smoothRotation = true;
    public bool followBehind = true;
    public float rotationDamping = 10f;

    /// <summary>
    /// A second point kept in the picture when it can be (the parachute's landing pad), found by
    /// <see cref="frameAlsoName"/> when not set; null frames the target alone.
    /// </summary>
    public Transform? frameAlso;

    /// <summary>Name of the scene object <see cref="frameAlso"/> is looked up by.</summary>
    public string? frameAlsoName;

    /// <summary>How far the view may turn from the target toward the second point, degrees: the
    /// target stays well inside a 60° view.</summary>
    public const float MaxFrameTurn = 20f;

    protected override void OnPhysicsStep()
    {
        if (target == null || target.Object.IsDestroyed) return;
        float dt = Time.StepDelta;
        var wanted = target.TransformPoint(new Vector3(0f, height, followBehind ? -distance : distance));
        Transform.Position = Vector3.Lerp(Transform.Position, wanted, MathUtil.Clamp01(dt * damping));
        var look = Rotations.LookRotation(LookDirection(), target.Up);
        Transform.Rotation = smoothRotation ? Quaternion.Slerp(Transform.Rotation, look, MathUtil.Clamp01(dt * rotationDamping)) : look;
    }

    /// <summary>
    /// Toward the target, turned toward the second point by half the angle between them (so both sit
    /// symmetrically in the view) but never more than <see cref="MaxFrameTurn"/>.
    /// </summary>
    private Vector3 LookDirection()
    {
        var toTarget = target!.Position - Transform.Position;
        if (frameAlso == null && frameAlsoName != null) frameAlso = Engine.FindByName(frameAlsoName)?.Transform;
        if (frameAlso == null || toTarget.LengthSquared() < 1e-6f) return toTarget;
        var toOther = frameAlso.Position - Transform.Position;
        if (toOther.LengthSquared() < 1e-6f) return toTarget;
        var a = Vector3.Normalize(toTarget);
        var b = Vector3.Normalize(toOther);
        float angle = MathF.Acos(Math.Clamp(Vector3.Dot(a, b), -1f, 1f));
        if (angle < 1e-3f || angle > MathF.PI - 1e-3f) return toTarget;
        float turn = MathF.Min(angle * 0.5f, MaxFrameTurn * Rotations.Deg2Rad);
        float t = turn / angle;
        var dir = (MathF.Sin((1f - t) * angle) * a + MathF.Sin(t * angle) * b) / MathF.Sin(angle);
        return MathUtil.IsFinite(dir) ? dir : toTarget;
    }

    /// <summary>Widens to the parachute view 1.5 seconds from now.</summary>
    public void Parcahute_OnCam() => Schedule(_parachuteView, ParachuteViewDelay);

    private readonly Action _parachuteView;

    public SmoothFollow2() => _parachuteView = delayCall;

    public void delayCall()
    {
        distance = ParachuteDistance;
        height = ParachuteHeight;
    }
}
