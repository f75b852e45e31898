using System.Numerics;
using Torvane.Platform.Scene;

namespace Torvane.Platform.Splines;

/// <summary>
/// Carries its object along a <see cref="SplinePath"/> at a constant speed in metres per second.
/// Every time the object becomes active it starts again at <see cref="StartDistance"/> in the
/// <see cref="StartForward"/> direction, so showing an object replays its ride. A subclass that
/// must pick the path first overrides <see cref="OnEnable"/> and calls the base after choosing.
/// Until the path is initialised the follower waits where it is.
/// </summary>
public class SplineFollower : Behaviour
{
    /// <summary>The path to follow. Default null: the follower stays put.</summary>
    public SplinePath? Spline;

    /// <summary>Speed along the path, metres per second (its sign is ignored; the direction sets the way). Default 10.</summary>
    public float Speed = 10f;

    /// <summary>What happens at the path's ends. Default: stop at the end.</summary>
    public SplineEndRule EndRule = SplineEndRule.Clamp;

    /// <summary>Turn the object to the path's orientation. Default: true.</summary>
    public bool SetOrientation = true;

    /// <summary>Use the path's table instead of exact evaluation. Default: false.</summary>
    public bool FastInterpolation;

    /// <summary>Where each ride starts, metres from the path's start. Default 0.</summary>
    public float StartDistance;

    /// <summary>Direction of each ride at its start. Default: forward (toward the path's end).</summary>
    public bool StartForward = true;

    /// <summary>When the follower moves. Default: every frame.</summary>
    public SplineUpdatePhase UpdateIn = SplineUpdatePhase.Frame;

    private float _tf;
    private int _direction = 1;
    private bool _placed;
    private bool _ended;

    /// <summary>Raised once per ride when a Clamp ride reaches the end it was heading for.</summary>
    public event Action<SplineFollower>? ReachedEnd;

    /// <summary>Where the follower is along the path, as the path parameter: 0 at the start, 1 at the end.</summary>
    public float TF => _tf;

    /// <summary>Current direction: +1 toward the path's end, −1 toward its start.</summary>
    public int Direction => _direction;

    /// <summary>True from the moment a Clamp ride reaches its end until the next ride.</summary>
    public bool IsAtEnd => _ended;

    /// <inheritdoc/>
    protected override void OnEnable() => Restart();

    /// <summary>Starts the ride again from <see cref="StartDistance"/>.</summary>
    public void Restart()
    {
        _placed = false;
        _ended = false;
        _direction = StartForward ? 1 : -1;
        if (Spline != null && Spline.TryGetCurve(out var curve)) Place(curve);
    }

    /// <inheritdoc/>
    protected override void OnFrame()
    {
        if (UpdateIn == SplineUpdatePhase.Frame) Step(Time.Delta);
    }

    /// <inheritdoc/>
    protected override void OnLateFrame()
    {
        if (UpdateIn == SplineUpdatePhase.LateFrame) Step(Time.Delta);
    }

    /// <inheritdoc/>
    protected override void OnPhysicsStep()
    {
        if (UpdateIn == SplineUpdatePhase.PhysicsStep) Step(Time.StepDelta);
    }

    private void Place(SplineCurve curve)
    {
        _tf = FastInterpolation ? curve.DistanceToTFFast(StartDistance) : curve.DistanceToTF(StartDistance);
        Transform.Position = FastInterpolation ? curve.PointFast(_tf) : curve.Point(_tf);
        if (SetOrientation) Transform.Rotation = Oriented(curve);
        _placed = true;
    }

    private void Step(float dt)
    {
        if (_ended || Spline == null || !Spline.TryGetCurve(out var curve)) return;
        if (!_placed) Place(curve);
        float step = MathF.Abs(Speed) * dt;
        var p = FastInterpolation
            ? curve.MoveByDistanceFast(ref _tf, ref _direction, step, EndRule)
            : curve.MoveByDistance(ref _tf, ref _direction, step, EndRule);
        Transform.Position = p;
        if (SetOrientation) Transform.Rotation = Oriented(curve);
        if (EndRule == SplineEndRule.Clamp && step > 0f && (_direction > 0 ? _tf >= 1f : _tf <= 0f))
        {
            _ended = true;
            ReachedEnd?.Invoke(this);
        }
    }

    /// <summary>The path's orientation, turned round when riding toward the start.</summary>
    private Quaternion Oriented(SplineCurve curve)
    {
        var q = FastInterpolation ? curve.OrientationFast(_tf) : curve.Orientation(_tf);
        return _direction > 0 ? q : q * Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
    }
}
