using Torvane.Platform.Physics;

namespace Torvane.Game.Level.Parachute;

/// <summary>
/// The air's pull on an open canopy: a drag on the parachutist's body that grows with the canopy's area
/// (its scale squared), so the fall slows as the canopy spreads. With the body's own drag the descent
/// under a full canopy settles at about 2 metres per second.
/// </summary>
public sealed class CanopyDrag : GameBehaviour
{
    /// <summary>Drag rate added at full size, per second.</summary>
    public float FullDrag = 1.9f;

    public RigidBody? body;

    protected override void OnPhysicsStep()
    {
        if (body == null || !body.IsActiveAndEnabled) return;
        float k = Transform.LocalScale.X / ParcahuteScaleAdjust.FullScale;
        body.AddForce(-body.Velocity * FullDrag * k * k, ForceMode.Acceleration);
    }
}
