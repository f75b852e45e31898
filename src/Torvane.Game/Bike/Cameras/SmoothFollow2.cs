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

    protected override void OnPhysicsStep()
    {
        if (target == null || target.Object.IsDestroyed) return;
        float dt = Time.StepDelta;
        var wanted = target.TransformPoint(new Vector3(0f, height, followBehind ? -distance : distance));
        Transform.Position = Vector3.Lerp(Transform.Position, wanted, MathUtil.Clamp01(dt * damping));
        var look = Rotations.LookRotation(target.Position - Transform.Position, target.Up);
        Transform.Rotation = smoothRotation ? Quaternion.Slerp(Transform.Rotation, look, MathUtil.Clamp01(dt * rotationDamping)) : look;
    }

    /// <summary>Widens to the parachute view 1.5 seconds from now.</summary>
    public void Parcahute_OnCam() => Schedule(delayCall, ParachuteViewDelay);

    public void delayCall()
    {
        distance = ParachuteDistance;
        height = ParachuteHeight;
    }
}
