namespace Torvane.Platform.Splines;

/// <summary>What a move along a path does when it runs past one of the path's ends.</summary>
public enum SplineEndRule
{
    /// <summary>Stop at the end and stay there; the direction is kept.</summary>
    Clamp = 0,

    /// <summary>Carry on from the other end (on an open path this is a jump back to the start).</summary>
    Loop = 1,

    /// <summary>Bounce: the overshoot is walked back and the direction flips.</summary>
    PingPong = 2,
}

/// <summary>When a component that moves along a path takes its step.</summary>
public enum SplineUpdatePhase
{
    /// <summary>Every frame, with the scaled frame time.</summary>
    Frame = 0,

    /// <summary>Every frame after all frame updates, with the scaled frame time.</summary>
    LateFrame = 1,

    /// <summary>Every physics step, with the physics step time (0.02 s).</summary>
    PhysicsStep = 2,
}
