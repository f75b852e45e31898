namespace Torvane.Platform.Physics;

/// <summary>
/// Degrees of freedom a <see cref="RigidBody"/> may not use. Position locks are along world axes;
/// rotation locks are about the body's own axes, so a body that may not roll about its own Z axis
/// can still pitch and turn wherever it heads.
/// </summary>
[Flags]
public enum MotionLocks
{
    /// <summary>Free to move and turn.</summary>
    None = 0,
    /// <summary>No movement along world X.</summary>
    PositionX = 1,
    /// <summary>No movement along world Y.</summary>
    PositionY = 2,
    /// <summary>No movement along world Z.</summary>
    PositionZ = 4,
    /// <summary>No turning about the body's own X axis.</summary>
    RotationX = 8,
    /// <summary>No turning about the body's own Y axis.</summary>
    RotationY = 16,
    /// <summary>No turning about the body's own Z axis.</summary>
    RotationZ = 32,
    /// <summary>No movement at all.</summary>
    Position = PositionX | PositionY | PositionZ,
    /// <summary>No turning at all.</summary>
    Rotation = RotationX | RotationY | RotationZ,
    /// <summary>Neither movement nor turning.</summary>
    All = Position | Rotation,
}
