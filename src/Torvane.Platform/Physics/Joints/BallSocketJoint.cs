using System.Numerics;
using Jitter2;
using Jitter2.Dynamics.Constraints;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Torvane.Platform.Physics.Joints;

/// <summary>
/// A ball-and-socket joint (shoulder, hip, neck, spine): the two bodies share the anchor and turn
/// freely about it, within an optional cone and an optional twist range. The cone limits how far
/// this body's <see cref="Axis"/> may swing away from where it points in the zero pose; the twist
/// range limits the turn about that axis.
/// </summary>
public sealed class BallSocketJoint : Joint
{
    private Vector3 _axis = Vector3.UnitY;
    private float _swing = -1f;
    private float _twistMin = -180f, _twistMax = 180f;
    private bool _twistLimited;

    /// <summary>The limb's own axis, along the bone, in this object's frame. Default Y.</summary>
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

    /// <summary>The half-angle of the swing cone, degrees (0 &lt; angle &lt; 180); negative: no cone. Default: none.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The value is 0, 180 or more, or not
    /// finite.</exception>
    public float SwingLimit
    {
        get => _swing;
        set
        {
            if (!float.IsFinite(value) || value == 0f || value >= 180f) throw new ArgumentOutOfRangeException(nameof(value), value, "A swing cone is more than 0 and less than 180 degrees (negative for none).");
            _swing = value < 0f ? -1f : value;
            Rejoin();
        }
    }

    /// <summary>Lower and upper twist about <see cref="Axis"/>, degrees from the zero pose; null when free.</summary>
    public (float Min, float Max)? TwistLimit
    {
        get => _twistLimited ? (_twistMin, _twistMax) : null;
        set
        {
            if (value is { } v)
            {
                CheckLimits(v.Min, v.Max, nameof(TwistLimit));
                (_twistMin, _twistMax, _twistLimited) = (v.Min, v.Max, true);
            }
            else _twistLimited = false;
            Rejoin();
        }
    }

    private protected override void Build(World world, JBody parent, JBody child, in JointFrame frame, List<Constraint> into)
    {
        var socket = world.CreateConstraint<BallSocket>(parent, child);
        into.Add(socket);
        socket.Initialize(frame.Anchor.ToJ());
        if (_swing > 0f)
        {
            var cone = world.CreateConstraint<ConeLimit>(parent, child);
            into.Add(cone);
            cone.Initialize(frame.ZeroAxis(_axis).ToJ(), frame.ChildAxis(_axis).ToJ(), JitterLimit(0f, _swing));
        }
        if (_twistLimited)
        {
            float turned = frame.TurnAbout(_axis);
            var twist = world.CreateConstraint<TwistAngle>(parent, child);
            into.Add(twist);
            twist.Initialize(frame.ZeroAxis(_axis).ToJ(), frame.ChildAxis(_axis).ToJ(), JitterLimit(_twistMin - turned, _twistMax - turned));
        }
    }
}
