using System.Numerics;
using Torvane.Platform.Mathematics;
using Torvane.Platform.Scene;

namespace Torvane.Platform.Splines;

/// <summary>
/// A path placed in the scene. Its control points are, in order, the world positions of this
/// object's children (their up directions roll the path), or, when <see cref="Points"/> is not
/// empty, those positions in this object's local space (with this object's up). Moving, turning,
/// adding or reordering control points, or changing the settings, rebuilds the curve and its
/// arc-length table at the next query; otherwise queries cost a comparison of the points and
/// allocate nothing. The operations are those of <see cref="SplineCurve"/>, in world units.
/// </summary>
public sealed class SplinePath : Behaviour
{
    /// <summary>Control points in this object's local space; when empty (or null) the children are the control points. Default empty.</summary>
    public List<Vector3> Points = new();

    /// <summary>The path returns from its last control point to its first. Default: false.</summary>
    public bool Closed;

    /// <summary>Knot exponent: 0 uniform, 0.5 centripetal (default), 1 chordal.</summary>
    public float Alpha = SplineCurve.DefaultAlpha;

    /// <summary>Distance between samples of the table used by the fast operations, metres (default 0.5).</summary>
    public float SampleSpacing = SplineCurve.DefaultSampleSpacing;

    private readonly SplineCurve _curve = new();
    private Vector3[] _positions = [];
    private Vector3[] _ups = [];
    private int _count = -1;
    private bool _closed;
    private float _alpha = float.NaN;
    private float _spacing = float.NaN;
    private bool _valid;
    private string? _lastProblem;

    /// <summary>True once the path has at least two control points at finite positions.</summary>
    public bool IsInitialized => !IsDestroyed && Refresh();

    /// <summary>The curve as the control points stand now.</summary>
    public SplineCurve Curve
    {
        get
        {
            Refresh();
            return _curve;
        }
    }

    /// <summary>The curve, when the path is initialised: one check of the control points for both.</summary>
    public bool TryGetCurve(out SplineCurve curve)
    {
        curve = _curve;
        return IsInitialized;
    }

    /// <summary>Length of the path, metres.</summary>
    public float Length => Curve.Length;

    /// <inheritdoc cref="SplineCurve.Point(float)"/>
    public Vector3 Point(float tf) => Curve.Point(tf);

    /// <inheritdoc cref="SplineCurve.PointFast(float)"/>
    public Vector3 PointFast(float tf) => Curve.PointFast(tf);

    /// <inheritdoc cref="SplineCurve.Tangent(float)"/>
    public Vector3 Tangent(float tf) => Curve.Tangent(tf);

    /// <inheritdoc cref="SplineCurve.Up(float)"/>
    public Vector3 Up(float tf) => Curve.Up(tf);

    /// <inheritdoc cref="SplineCurve.Orientation(float)"/>
    public Quaternion Orientation(float tf) => Curve.Orientation(tf);

    /// <inheritdoc cref="SplineCurve.OrientationFast(float)"/>
    public Quaternion OrientationFast(float tf) => Curve.OrientationFast(tf);

    /// <inheritdoc cref="SplineCurve.TFToDistance(float)"/>
    public float TFToDistance(float tf) => Curve.TFToDistance(tf);

    /// <inheritdoc cref="SplineCurve.TFToDistanceFast(float)"/>
    public float TFToDistanceFast(float tf) => Curve.TFToDistanceFast(tf);

    /// <inheritdoc cref="SplineCurve.DistanceToTF(float)"/>
    public float DistanceToTF(float distance) => Curve.DistanceToTF(distance);

    /// <inheritdoc cref="SplineCurve.DistanceToTFFast(float)"/>
    public float DistanceToTFFast(float distance) => Curve.DistanceToTFFast(distance);

    /// <inheritdoc cref="SplineCurve.MoveByParameter(ref float, ref int, float, SplineEndRule)"/>
    public Vector3 MoveByParameter(ref float tf, ref int direction, float step, SplineEndRule rule) =>
        Curve.MoveByParameter(ref tf, ref direction, step, rule);

    /// <inheritdoc cref="SplineCurve.MoveByParameterFast(ref float, ref int, float, SplineEndRule)"/>
    public Vector3 MoveByParameterFast(ref float tf, ref int direction, float step, SplineEndRule rule) =>
        Curve.MoveByParameterFast(ref tf, ref direction, step, rule);

    /// <inheritdoc cref="SplineCurve.MoveByDistance(ref float, ref int, float, SplineEndRule)"/>
    public Vector3 MoveByDistance(ref float tf, ref int direction, float distance, SplineEndRule rule) =>
        Curve.MoveByDistance(ref tf, ref direction, distance, rule);

    /// <inheritdoc cref="SplineCurve.MoveByDistanceFast(ref float, ref int, float, SplineEndRule)"/>
    public Vector3 MoveByDistanceFast(ref float tf, ref int direction, float distance, SplineEndRule rule) =>
        Curve.MoveByDistanceFast(ref tf, ref direction, distance, rule);

    /// <inheritdoc cref="SplineCurve.NearestTF(Vector3)"/>
    public float NearestTF(Vector3 point) => Curve.NearestTF(point);

    /// <summary>Compares the control points and settings with those the curve was built from; rebuilds on a change.</summary>
    private bool Refresh()
    {
        var list = Points;
        bool useList = list != null && list.Count > 0;
        int count = useList ? list!.Count : Transform.ChildCount;
        bool changed = count != _count || Closed != _closed || !Same(Alpha, _alpha) || !Same(SampleSpacing, _spacing);
        if (changed)
        {
            if (_positions.Length < count)
            {
                _positions = new Vector3[Math.Max(count, _positions.Length * 2)];
                _ups = new Vector3[_positions.Length];
            }
            _count = count;
            _closed = Closed;
            _alpha = Alpha;
            _spacing = SampleSpacing;
        }

        Matrix4x4 world = default;
        Vector3 ownUp = default;
        if (useList)
        {
            world = Transform.WorldMatrix;
            ownUp = Transform.Up;
        }
        for (int i = 0; i < count; i++)
        {
            Vector3 p, up;
            if (useList)
            {
                p = Vector3.Transform(list![i], world);
                up = ownUp;
            }
            else
            {
                var child = Transform.GetChild(i);
                p = child.Position;
                up = child.Up;
            }
            if (changed || p != _positions[i] || up != _ups[i])
            {
                changed = true;
                _positions[i] = p;
                _ups[i] = up;
            }
        }
        if (changed) Rebuild();
        return _valid;
    }

    private static bool Same(float a, float b) => a == b || (float.IsNaN(a) && float.IsNaN(b));

    private void Rebuild()
    {
        string? problem = null;
        for (int i = 0; i < _count && problem == null; i++)
        {
            if (!MathUtil.IsFinite(_positions[i])) problem = $"Path '{Object.Name}': control point {i} is not a finite position.";
        }
        bool finite = problem == null;
        if (finite && _count < 2) problem = $"Path '{Object.Name}' has {_count} control point(s); it needs at least 2.";

        if (problem == null)
        {
            _curve.SetPoints(_positions.AsSpan(0, _count), _ups.AsSpan(0, _count), _closed, _alpha, _spacing);
            _valid = true;
            _lastProblem = null;
            return;
        }
        // A single point still answers with that point; a point that is not finite leaves an empty curve.
        _curve.SetPoints(finite ? _positions.AsSpan(0, _count) : ReadOnlySpan<Vector3>.Empty, false);
        _valid = false;
        // Said once per distinct problem, not at every query.
        if (problem != _lastProblem && Object.ActiveInHierarchy) Log.Warning(problem);
        _lastProblem = problem;
    }
}
