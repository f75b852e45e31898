using System.Numerics;

namespace Torvane.Platform.Physics;

/// <summary>
/// Where a <see cref="PhysicsWheel"/> touches the ground: the contact point and ground normal (world),
/// the collider under it, the tyre's longitudinal slip ratio (positive when the tyre turns faster than
/// the ground passes, as when driving) and lateral slip angle in radians (positive when the contact
/// slides to the wheel's right), and the suspension force in newtons (the tyre's load).
/// </summary>
public readonly record struct WheelHit(
    Vector3 Point,
    Vector3 Normal,
    Collider Collider,
    float ForwardSlip,
    float SidewaysSlip,
    float Force,
    Vector3 ForwardDirection,
    Vector3 SidewaysDirection);
