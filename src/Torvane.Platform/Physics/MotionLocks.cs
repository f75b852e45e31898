namespace Torvane.Platform.Physics;

/// <summary>
/// Degrees of freedom a <see cref="RigidBody"/> may not use. Position locks are along world axes;
/// rotation locks are about the body's own axes, so a body that may not roll about its own Z axis
/// can still pitch and turn wherever it heads.
/// </summary>
[Flags]
public enum MotionLocks
{
    None = 0,
    PositionX = 1,
    PositionY = 2,
    PositionZ = 4,
    RotationX = 8,
    RotationY = 16,
    RotationZ = 32,
    Position = PositionX | PositionY | PositionZ,
    Rotation = RotationX | RotationY | RotationZ,
    All = Position | Rotation,
}
