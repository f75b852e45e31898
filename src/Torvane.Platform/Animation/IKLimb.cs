using System.Numerics;
using Torvane.Platform.Scene;

namespace Torvane.Platform.Animation;

/// <summary>The four limbs an animator can pin by inverse kinematics.</summary>
public enum IKGoal
{
    /// <summary>The left hand (the end of the left arm).</summary>
    LeftHand,
    /// <summary>The right hand (the end of the right arm).</summary>
    RightHand,
    /// <summary>The left foot (the end of the left leg).</summary>
    LeftFoot,
    /// <summary>The right foot (the end of the right leg).</summary>
    RightFoot,
}

/// <summary>
/// One limb of an animator: a two-bone chain (upper joint, middle joint, end joint, e.g.
/// upper arm, forearm, hand) and its goal. Every animator pass first puts the goal where the pose
/// put the end joint, then raises <see cref="Animator.IKPass"/>, where handlers move goals, then
/// solves: so a goal that nobody set in this pass changes nothing. Weights persist between passes.
/// </summary>
public sealed class IKLimb
{
    private float _positionWeight;
    private float _rotationWeight;
    private Vector3 _goalPosition;
    private Quaternion _goalRotation = Quaternion.Identity;

    internal IKLimb(IKGoal goal) => Goal = goal;

    /// <summary>Which limb this is.</summary>
    public IKGoal Goal { get; }

    /// <summary>Joint names of the chain; empty when the limb is not defined.</summary>
    public string UpperJoint { get; internal set; } = "";
    /// <summary>Name of the chain's middle joint (elbow, knee); empty when the limb is not
    /// defined.</summary>
    public string MiddleJoint { get; internal set; } = "";
    /// <summary>Name of the chain's end joint (hand, foot); empty when the limb is not defined.</summary>
    public string EndJoint { get; internal set; } = "";

    /// <summary>
    /// Direction the middle joint bends toward (elbows out and back, knees forward), in the
    /// animator object's local frame, so it turns with the character. Length does not matter.
    /// Default +Z (forward).</summary>
    public Vector3 Pole { get; set; } = Vector3.UnitZ;

    /// <summary>True when the animator named the limb's joints.</summary>
    public bool IsDefined => EndJoint.Length > 0;

    /// <summary>Where the end joint should be, world space, metres. Valid during and after the pass.</summary>
    public Vector3 GoalPosition
    {
        get => _goalPosition;
        set { if (Mathematics.MathUtil.IsFinite(value)) _goalPosition = value; }
    }

    /// <summary>The world rotation the end joint should take. A joint's identity rotation faces the character's forward.</summary>
    public Quaternion GoalRotation
    {
        get => _goalRotation;
        set { if (Mathematics.MathUtil.IsFinite(value) && value.LengthSquared() > 1e-12f) _goalRotation = Quaternion.Normalize(value); }
    }

    /// <summary>How much the goal position counts, 0 (pose only) to 1 (end exactly at the goal). Clamped; not-a-number reads 0. Default 0.</summary>
    public float PositionWeight
    {
        get => _positionWeight;
        set => _positionWeight = float.IsFinite(value) ? Mathematics.MathUtil.Clamp01(value) : 0f;
    }

    /// <summary>How much the goal rotation counts, 0..1, like <see cref="PositionWeight"/>. Default 0.</summary>
    public float RotationWeight
    {
        get => _rotationWeight;
        set => _rotationWeight = float.IsFinite(value) ? Mathematics.MathUtil.Clamp01(value) : 0f;
    }

    /// <summary>Sets the goal to a transform's world position and rotation.</summary>
    public void PinTo(Transform target)
    {
        GoalPosition = target.Position;
        GoalRotation = target.Rotation;
    }

    internal Transform? Upper { get; set; }
    internal Transform? Middle { get; set; }
    internal Transform? End { get; set; }

    internal bool IsBound => Upper != null && Middle != null && End != null;
}
