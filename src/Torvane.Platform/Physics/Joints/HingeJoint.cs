using System.Numerics;
using Jitter2;
using Jitter2.Dynamics.Constraints;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Torvane.Platform.Physics.Joints;

/// <summary>
/// A hinge (elbow, knee): the two bodies share the anchor and turn about one <see cref="Axis"/>
/// only, within <see cref="Limit"/> degrees of the zero pose. A positive angle turns this body
/// about the axis the way <see cref="Mathematics.Rotations.AngleAxis"/> does.
/// </summary>
public sealed class HingeJoint : Joint
{
    private Vector3 _axis = Vector3.UnitX;
    private float _min = -180f, _max = 180f;

    /// <summary>The hinge axis in this object's frame. Default X.</summary>
    /// <exception cref="ArgumentException">The value is not finite or has no length.</exception>
    public Vector3 Axis
    {
        get => _axis;
        set
        {
            if (!Mathematics.MathUtil.IsFinite(value) || value.LengthSquared() < 1e-12f) throw new ArgumentException("A joint's axis must be a finite, non-zero direction.", nameof(value));
            _axis = Vector3.Normalize(value);
            Rejoin();
        }
    }

    /// <summary>Lower and upper angle about <see cref="Axis"/>, degrees from the zero pose. Default: free.</summary>
    public (float Min, float Max) Limit
    {
        get => (_min, _max);
        set
        {
            CheckLimits(value.Min, value.Max, nameof(Limit));
            (_min, _max) = value;
            Rejoin();
        }
    }

    private protected override void Build(World world, JBody parent, JBody child, in JointFrame frame, List<Constraint> into)
    {
        var socket = world.CreateConstraint<BallSocket>(parent, child);
        into.Add(socket);
        socket.Initialize(frame.Anchor.ToJ());
        float turned = frame.TurnAbout(_axis);
        var hinge = world.CreateConstraint<HingeAngle>(parent, child);
        into.Add(hinge);
        hinge.Initialize(frame.ChildAxis(_axis).ToJ(), JitterLimit(_min - turned, _max - turned));
    }
}
