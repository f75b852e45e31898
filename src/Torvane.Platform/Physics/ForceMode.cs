namespace Torvane.Platform.Physics;

/// <summary>How a force or torque given to a <see cref="RigidBody"/> is applied.</summary>
public enum ForceMode
{
    /// <summary>Newtons (newton-metres for torque), spread over the next physics step; depends on mass.</summary>
    Force,

    /// <summary>Newton-seconds, applied at once; depends on mass.</summary>
    Impulse,

    /// <summary>Metres per second squared (radians per second squared), over the next step; ignores mass.</summary>
    Acceleration,

    /// <summary>Metres per second (radians per second), applied at once; ignores mass.</summary>
    VelocityChange,
}
