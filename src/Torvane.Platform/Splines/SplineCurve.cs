using System.Numerics;
using Torvane.Platform.Mathematics;

namespace Torvane.Platform.Splines;

/// <summary>
/// A smooth path through control points, open or closed: a Catmull-Rom curve (centripetal by
/// default, so uneven point spacing makes no loops or cusps) that passes through every point.
/// Units are world units (metres).
/// <para>
/// The path parameter "tf" runs from 0 at the first point to 1 at the last point (or, when closed,
/// back at the first). Every segment between two neighbouring points takes an equal share of it, so
/// tf is not proportional to distance; the arc-length table converts between the two.
/// </para>
/// <para>
/// Exact operations evaluate the segment's cubic (distances by Gauss-Legendre quadrature and a
/// Newton solve). The "Fast" operations interpolate a table of samples built with the points, about
/// one every <see cref="SampleSpacing"/> metres, and are cheaper and approximate: their positions
/// lie on the chords between samples. Fast distance and parameter conversions are exact inverses
/// of each other. The table is rebuilt only by <see cref="SetPoints(ReadOnlySpan{Vector3}, ReadOnlySpan{Vector3}, bool, float, float)"/>; nothing allocates after it.
/// </para>
/// <para>
/// Orientation: forward is the path's tangent, up is the control points' up directions blended
/// along each segment and turned square to the tangent. Where the path runs exactly along that up
/// direction the up is undefined and an arbitrary square one is used.
/// </para>
/// </summary>
public sealed class SplineCurve
{
    /// <summary>Fewest table samples per segment.</summary>
    public const int MinSamplesPerSegment = 4;

    /// <summary>Most table samples per segment (bounds the table of a very long segment).</summary>
    public const int MaxSamplesPerSegment = 4096;

    /// <summary>Smallest accepted sample spacing, metres.</summary>
    public const float MinSampleSpacing = 0.01f;

    /// <summary>Default sample spacing of the table, metres.</summary>
    public const float DefaultSampleSpacing = 0.5f;

    /// <summary>Default knot exponent: 0.5, centripetal.</summary>
    public const float DefaultAlpha = 0.5f;

    // Five-point Gauss-Legendre nodes and weights on [-1, 1].
    private const float GaussX1 = 0.5384693101056831f;
    private const float GaussX2 = 0.9061798459386640f;
    private const float GaussW0 = 0.5688888888888889f;
    private const float GaussW1 = 0.4786286704993665f;
    private const float GaussW2 = 0.2369268850561891f;

    private Vector3[] _points = [];
    private Vector3[] _ups = [];
    private int _count;

    // Per segment: p(u) = a + b·u + c·u² + d·u³ for u in [0, 1], a fallback direction, the first sample.
    private Vector3[] _a = [];
    private Vector3[] _b = [];
    private Vector3[] _c = [];
    private Vector3[] _d = [];
    private Vector3[] _chord = [];
    private int[] _sampleStart = [];
    private int _segments;

    private Vector3[] _samplePos = [];
    private Quaternion[] _sampleRot = [];
    private float[] _sampleDist = [];
    private float[] _sampleTf = [];
    private int[] _sampleSeg = [];
    private int _samples;

    /// <summary>Number of control points.</summary>
    public int Count => _count;

    /// <summary>Whether the path returns from its last point to its first.</summary>
    public bool Closed { get; private set; }

    /// <summary>Knot exponent: 0 uniform, 0.5 centripetal, 1 chordal.</summary>
    public float Alpha { get; private set; } = DefaultAlpha;

    /// <summary>Target distance between table samples, metres.</summary>
    public float SampleSpacing { get; private set; } = DefaultSampleSpacing;

    /// <summary>True with at least two control points: only then is there a path to move along.</summary>
    public bool IsValid => _segments > 0;

    /// <summary>Number of segments (points − 1 when open, points when closed).</summary>
    public int SegmentCount => _segments;

    /// <summary>Number of samples in the table.</summary>
    public int SampleCount => _samples;

    /// <summary>Length of the whole path, metres.</summary>
    public float Length { get; private set; }

    /// <summary>A control point, world units.</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="index"/> is not below <see cref="Count"/>.</exception>
    public Vector3 GetControlPoint(int index) => _points[CheckIndex(index)];

    /// <summary>The up direction of a control point (unit length).</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="index"/> is not below <see cref="Count"/>.</exception>
    public Vector3 GetControlUp(int index) => _ups[CheckIndex(index)];

    private int CheckIndex(int index) =>
        (uint)index < (uint)_count ? index : throw new ArgumentOutOfRangeException(nameof(index), index, $"The path has {_count} control points.");

    // ---- Building ------------------------------------------------------------------------------

    /// <summary>
    /// Sets the control points and rebuilds the curve and its table. <paramref name="ups"/> is empty
    /// (every point's up is +Y) or has one direction per point. <paramref name="alpha"/> is clamped to
    /// 0..1 and <paramref name="sampleSpacing"/> to at least <see cref="MinSampleSpacing"/>; a value
    /// that is not a number takes the default. Fewer than two points make an empty path
    /// (<see cref="IsValid"/> false) whose operations return the single point, or the origin.
    /// Throws <see cref="ArgumentException"/> for a point that is not finite or a wrong number of ups.
    /// </summary>
    /// <exception cref="ArgumentException">A point is not finite, or <paramref name="ups"/> is neither
    /// empty nor one per point.</exception>
    public void SetPoints(ReadOnlySpan<Vector3> points, ReadOnlySpan<Vector3> ups, bool closed,
        float alpha = DefaultAlpha, float sampleSpacing = DefaultSampleSpacing)
    {
        if (ups.Length != 0 && ups.Length != points.Length)
            throw new ArgumentException($"Expected no up directions or one per point ({points.Length}), got {ups.Length}.", nameof(ups));
        for (int i = 0; i < points.Length; i++)
        {
            if (!MathUtil.IsFinite(points[i]))
                throw new ArgumentException($"Control point {i} is not a finite position.", nameof(points));
        }

        Alpha = float.IsFinite(alpha) ? Math.Clamp(alpha, 0f, 1f) : DefaultAlpha;
        SampleSpacing = float.IsFinite(sampleSpacing) ? MathF.Max(sampleSpacing, MinSampleSpacing) : DefaultSampleSpacing;
        _count = points.Length;
        Closed = closed;
        Grow(ref _points, _count);
        Grow(ref _ups, _count);
        points.CopyTo(_points);
        for (int i = 0; i < _count; i++)
        {
            var up = ups.Length == 0 ? Vector3.UnitY : ups[i];
            _ups[i] = MathUtil.IsFinite(up) && up.LengthSquared() > 1e-12f ? Vector3.Normalize(up) : Vector3.UnitY;
        }

        _segments = _count < 2 ? 0 : closed ? _count : _count - 1;
        BuildSegments();
        BuildTable();
    }

    /// <summary>Sets the control points, each with up +Y.</summary>
    /// <exception cref="ArgumentException">A point is not finite.</exception>
    public void SetPoints(ReadOnlySpan<Vector3> points, bool closed = false) => SetPoints(points, ReadOnlySpan<Vector3>.Empty, closed);

    private static void Grow<T>(ref T[] array, int size)
    {
        if (array.Length < size) array = new T[Math.Max(size, array.Length * 2)];
    }

    /// <summary>Control point i, extended beyond the ends of an open path by mirroring its end segments.</summary>
    private Vector3 Extended(int i)
    {
        if (Closed)
        {
            i %= _count;
            if (i < 0) i += _count;
            return _points[i];
        }
        if (i < 0) return 2f * _points[0] - _points[1];
        if (i >= _count) return 2f * _points[_count - 1] - _points[_count - 2];
        return _points[i];
    }

    private float Knot(Vector3 p, Vector3 q) => MathF.Max(MathF.Pow(Vector3.DistanceSquared(p, q), Alpha * 0.5f), 1e-4f);

    private void BuildSegments()
    {
        Grow(ref _a, _segments);
        Grow(ref _b, _segments);
        Grow(ref _c, _segments);
        Grow(ref _d, _segments);
        Grow(ref _chord, _segments);
        for (int s = 0; s < _segments; s++)
        {
            Vector3 p0 = Extended(s - 1), p1 = Extended(s), p2 = Extended(s + 1), p3 = Extended(s + 2);
            float t01 = Knot(p0, p1), t12 = Knot(p1, p2), t23 = Knot(p2, p3);
            // Tangents of the non-uniform Catmull-Rom segment, scaled to the segment's own 0..1.
            var m1 = ((p1 - p0) / t01 - (p2 - p0) / (t01 + t12) + (p2 - p1) / t12) * t12;
            var m2 = ((p2 - p1) / t12 - (p3 - p1) / (t12 + t23) + (p3 - p2) / t23) * t12;
            _a[s] = p1;
            _b[s] = m1;
            _c[s] = 3f * (p2 - p1) - 2f * m1 - m2;
            _d[s] = 2f * (p1 - p2) + m1 + m2;
            var chord = p2 - p1;
            _chord[s] = chord.LengthSquared() > 1e-12f ? Vector3.Normalize(chord) : Vector3.Zero;
        }
        // A segment between two equal points borrows the direction of the nearest segment that has one.
        int last = -1;
        for (int s = 0; s < _segments; s++)
        {
            if (_chord[s] != Vector3.Zero) last = s;
            else if (last >= 0) _chord[s] = _chord[last];
        }
        for (int s = _segments - 1; s >= 0; s--)
        {
            if (_chord[s] != Vector3.Zero) last = s;
            else _chord[s] = last >= 0 && _chord[last] != Vector3.Zero ? _chord[last] : Vector3.UnitZ;
        }
    }

    private void BuildTable()
    {
        Grow(ref _sampleStart, _segments + 1);
        Length = 0f;
        if (_segments == 0)
        {
            _samples = 0;
            return;
        }
        _sampleStart[0] = 0;
        for (int s = 0; s < _segments; s++)
        {
            double estimate = 0;
            for (int k = 0; k < 8; k++) estimate += ArcLength(s, k / 8f, (k + 1) / 8f);
            int n = (int)Math.Clamp(Math.Ceiling(estimate / SampleSpacing), MinSamplesPerSegment, MaxSamplesPerSegment);
            _sampleStart[s + 1] = _sampleStart[s] + n;
        }
        _samples = _sampleStart[_segments] + 1;
        Grow(ref _samplePos, _samples);
        Grow(ref _sampleRot, _samples);
        Grow(ref _sampleDist, _samples);
        Grow(ref _sampleTf, _samples);
        Grow(ref _sampleSeg, _samples);

        double distance = 0;
        int i = 0;
        for (int s = 0; s < _segments; s++)
        {
            int n = _sampleStart[s + 1] - _sampleStart[s];
            for (int j = 0; j < n; j++, i++)
            {
                float u = (float)j / n;
                WriteSample(i, s, u, (float)distance, (s + u) / _segments);
                distance += ArcLength(s, u, (float)(j + 1) / n);
            }
        }
        WriteSample(i, _segments - 1, 1f, (float)distance, 1f);
        Length = (float)distance;
    }

    private void WriteSample(int i, int seg, float u, float distance, float tf)
    {
        _samplePos[i] = Evaluate(seg, u);
        _sampleRot[i] = Orientation(seg, u);
        _sampleDist[i] = distance;
        _sampleTf[i] = tf;
        _sampleSeg[i] = seg;
    }

    // ---- Segment maths -------------------------------------------------------------------------

    private void Locate(float tf, out int seg, out float u)
    {
        if (!(tf > 0f))
        {
            seg = 0;
            u = 0f;
            return;
        }
        float s = tf * _segments;
        seg = (int)s;
        if (tf >= 1f || seg >= _segments)
        {
            seg = _segments - 1;
            u = 1f;
            return;
        }
        u = s - seg;
    }

    /// <summary>The point of segment s at u; exactly the control points at its ends.</summary>
    private Vector3 Evaluate(int s, float u)
    {
        if (u <= 0f) return _a[s];
        if (u >= 1f) return _points[Closed ? (s + 1) % _count : s + 1];
        return _a[s] + u * (_b[s] + u * (_c[s] + u * _d[s]));
    }

    private Vector3 Derivative(int s, float u) => _b[s] + u * (2f * _c[s] + 3f * u * _d[s]);

    private Vector3 Tangent(int s, float u)
    {
        var d = Derivative(s, u);
        return d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : _chord[s];
    }

    private Vector3 Up(int s, float u)
    {
        var from = _ups[s];
        var to = _ups[Closed ? (s + 1) % _count : s + 1];
        var up = Vector3.Lerp(from, to, u);
        return up.LengthSquared() > 1e-8f ? Vector3.Normalize(up) : from;
    }

    private Quaternion Orientation(int s, float u) => Rotations.LookRotation(Tangent(s, u), Up(s, u));

    /// <summary>Arc length of segment <paramref name="s"/> between u0 and u1 (five-point Gauss-Legendre).</summary>
    private float ArcLength(int s, float u0, float u1)
    {
        float half = 0.5f * (u1 - u0);
        float mid = 0.5f * (u1 + u0);
        float sum = GaussW0 * Derivative(s, mid).Length()
                    + GaussW1 * (Derivative(s, mid - half * GaussX1).Length() + Derivative(s, mid + half * GaussX1).Length())
                    + GaussW2 * (Derivative(s, mid - half * GaussX2).Length() + Derivative(s, mid + half * GaussX2).Length());
        return sum * half;
    }

    /// <summary>The table interval holding (seg, u), and the fraction w of the way through it.</summary>
    private int SampleAt(int seg, float u, out float w)
    {
        int start = _sampleStart[seg];
        int n = _sampleStart[seg + 1] - start;
        float f = u * n;
        int j = Math.Clamp((int)f, 0, n - 1);
        w = f - j;
        return start + j;
    }

    /// <summary>The last sample i (0 .. samples − 2) whose distance is at most <paramref name="distance"/>.</summary>
    private int SampleAtDistance(float distance)
    {
        int lo = 0, hi = _samples - 2;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) >> 1;
            if (_sampleDist[mid] <= distance) lo = mid;
            else hi = mid - 1;
        }
        return lo;
    }

    private Vector3 Single => _count == 1 ? _points[0] : Vector3.Zero;

    // ---- Points and orientation ----------------------------------------------------------------

    /// <summary>The point at path parameter <paramref name="tf"/> (clamped to 0..1), exact.</summary>
    public Vector3 Point(float tf)
    {
        if (_segments == 0) return Single;
        Locate(tf, out int s, out float u);
        return Evaluate(s, u);
    }

    /// <summary>The point at <paramref name="tf"/> from the table (on the chord between two samples).</summary>
    public Vector3 PointFast(float tf)
    {
        if (_segments == 0) return Single;
        Locate(tf, out int s, out float u);
        int i = SampleAt(s, u, out float w);
        return Vector3.Lerp(_samplePos[i], _samplePos[i + 1], w);
    }

    /// <summary>The unit direction of travel at <paramref name="tf"/> (toward growing tf).</summary>
    public Vector3 Tangent(float tf)
    {
        if (_segments == 0) return Vector3.UnitZ;
        Locate(tf, out int s, out float u);
        return Tangent(s, u);
    }

    /// <summary>The unit up direction at <paramref name="tf"/>, square to the tangent.</summary>
    public Vector3 Up(float tf) => Vector3.Transform(Vector3.UnitY, Orientation(tf));

    /// <summary>The rotation at <paramref name="tf"/>: forward (+Z) along the tangent, up (+Y) as <see cref="Up(float)"/>.</summary>
    public Quaternion Orientation(float tf)
    {
        if (_segments == 0) return Quaternion.Identity;
        Locate(tf, out int s, out float u);
        return Orientation(s, u);
    }

    /// <summary>The rotation at <paramref name="tf"/> blended from the table.</summary>
    public Quaternion OrientationFast(float tf)
    {
        if (_segments == 0) return Quaternion.Identity;
        Locate(tf, out int s, out float u);
        int i = SampleAt(s, u, out float w);
        var q0 = _sampleRot[i];
        var q1 = _sampleRot[i + 1];
        if (Quaternion.Dot(q0, q1) < 0f) q1 = -q1;
        return Quaternion.Normalize(Quaternion.Lerp(q0, q1, w));
    }

    // ---- Distance and parameter ----------------------------------------------------------------

    /// <summary>Distance along the path from its start to <paramref name="tf"/>, metres, exact.</summary>
    public float TFToDistance(float tf)
    {
        if (_segments == 0) return 0f;
        if (tf >= 1f) return Length;
        Locate(tf, out int s, out float u);
        int i = SampleAt(s, u, out _);
        int n = _sampleStart[s + 1] - _sampleStart[s];
        float u0 = (float)(i - _sampleStart[s]) / n;
        return _sampleDist[i] + ArcLength(s, u0, u);
    }

    /// <summary>Distance to <paramref name="tf"/> interpolated from the table.</summary>
    public float TFToDistanceFast(float tf)
    {
        if (_segments == 0) return 0f;
        Locate(tf, out int s, out float u);
        int i = SampleAt(s, u, out float w);
        return _sampleDist[i] + (_sampleDist[i + 1] - _sampleDist[i]) * w;
    }

    /// <summary>The path parameter at <paramref name="distance"/> metres from the start (clamped to the path), exact.</summary>
    public float DistanceToTF(float distance)
    {
        if (_segments == 0 || !(distance > 0f)) return 0f;
        if (distance >= Length) return 1f;
        int i = SampleAtDistance(distance);
        float span = _sampleDist[i + 1] - _sampleDist[i];
        if (span <= 0f) return _sampleTf[i];
        int s = _sampleSeg[i];
        int n = _sampleStart[s + 1] - _sampleStart[s];
        float lo = (float)(i - _sampleStart[s]) / n;
        float hi = (float)(i + 1 - _sampleStart[s]) / n;
        float from = lo;
        float target = distance - _sampleDist[i];
        float u = lo + (hi - lo) * (target / span);
        // Newton's method on the arc length, kept inside the table interval (bisection when it leaves).
        for (int iteration = 0; iteration < 8; iteration++)
        {
            float g = ArcLength(s, from, u) - target;
            if (MathF.Abs(g) <= 1e-6f) break;
            if (g > 0f) hi = u; else lo = u;
            float speed = Derivative(s, u).Length();
            float next = speed > 1e-9f ? u - g / speed : 0.5f * (lo + hi);
            if (!(next > lo && next < hi)) next = 0.5f * (lo + hi);
            u = next;
        }
        return MathF.Min((s + u) / _segments, 1f);
    }

    /// <summary>The path parameter at <paramref name="distance"/> interpolated from the table.</summary>
    public float DistanceToTFFast(float distance)
    {
        if (_segments == 0 || !(distance > 0f)) return 0f;
        if (distance >= Length) return 1f;
        int i = SampleAtDistance(distance);
        float span = _sampleDist[i + 1] - _sampleDist[i];
        if (span <= 0f) return _sampleTf[i];
        return _sampleTf[i] + (_sampleTf[i + 1] - _sampleTf[i]) * ((distance - _sampleDist[i]) / span);
    }

    // ---- Moving --------------------------------------------------------------------------------

    /// <summary>
    /// Moves <paramref name="tf"/> by <paramref name="step"/> (path parameter) in
    /// <paramref name="direction"/> (+1 or −1; 0 counts as +1), applies <paramref name="rule"/> at the
    /// ends (PingPong may flip <paramref name="direction"/>) and returns the new point, exact.
    /// A step that is not a number does not move.
    /// </summary>
    public Vector3 MoveByParameter(ref float tf, ref int direction, float step, SplineEndRule rule)
    {
        AdvanceParameter(ref tf, ref direction, step, rule);
        return Point(tf);
    }

    /// <summary><see cref="MoveByParameter"/> with the point taken from the table.</summary>
    public Vector3 MoveByParameterFast(ref float tf, ref int direction, float step, SplineEndRule rule)
    {
        AdvanceParameter(ref tf, ref direction, step, rule);
        return PointFast(tf);
    }

    /// <summary>
    /// Moves <paramref name="tf"/> by <paramref name="distance"/> metres along the path in
    /// <paramref name="direction"/>, applies <paramref name="rule"/> at the ends and returns the new
    /// point, exact. See <see cref="MoveByParameter"/>.
    /// </summary>
    public Vector3 MoveByDistance(ref float tf, ref int direction, float distance, SplineEndRule rule)
    {
        Sanitize(ref tf, ref direction, ref distance);
        if (_segments == 0) return Single;
        float d = ApplyEndRule(TFToDistance(tf) + direction * distance, Length, rule, ref direction);
        tf = DistanceToTF(d);
        return Point(tf);
    }

    /// <summary><see cref="MoveByDistance"/> with the table's conversions and points.</summary>
    public Vector3 MoveByDistanceFast(ref float tf, ref int direction, float distance, SplineEndRule rule)
    {
        Sanitize(ref tf, ref direction, ref distance);
        if (_segments == 0) return Single;
        float d = ApplyEndRule(TFToDistanceFast(tf) + direction * distance, Length, rule, ref direction);
        tf = DistanceToTFFast(d);
        return PointFast(tf);
    }

    private static void AdvanceParameter(ref float tf, ref int direction, float step, SplineEndRule rule)
    {
        Sanitize(ref tf, ref direction, ref step);
        tf = ApplyEndRule(tf + direction * step, 1f, rule, ref direction);
    }

    private static void Sanitize(ref float tf, ref int direction, ref float step)
    {
        if (!float.IsFinite(tf)) tf = 0f;
        direction = direction >= 0 ? 1 : -1;
        if (!float.IsFinite(step)) step = 0f;
    }

    /// <summary>
    /// Brings <paramref name="value"/> back into 0..<paramref name="end"/> by <paramref name="rule"/>:
    /// Clamp stops at the ends; Loop wraps (the end itself wraps to 0); PingPong folds the overshoot
    /// back and flips <paramref name="direction"/> once for each odd number of ends crossed.
    /// </summary>
    public static float ApplyEndRule(float value, float end, SplineEndRule rule, ref int direction)
    {
        if (!(end > 0f) || !float.IsFinite(value)) return 0f;
        switch (rule)
        {
            case SplineEndRule.Loop:
            {
                if (value >= 0f && value < end) return value;
                float m = value - MathF.Floor(value / end) * end;
                return m >= 0f && m < end ? m : 0f;
            }
            case SplineEndRule.PingPong:
            {
                if (value >= 0f && value <= end) return value;
                float period = 2f * end;
                float m = value - MathF.Floor(value / period) * period;
                if (!(m >= 0f && m < period)) m = 0f;
                if (m <= end) return m;
                direction = -direction;
                return period - m;
            }
            default:
                return value < 0f ? 0f : value > end ? end : value;
        }
    }

    // ---- Nearest point -------------------------------------------------------------------------

    /// <summary>The path parameter of the point of the path nearest to <paramref name="point"/>.</summary>
    public float NearestTF(Vector3 point)
    {
        if (_segments == 0) return 0f;
        int best = 0;
        float bestDistance = float.PositiveInfinity;
        for (int i = 0; i < _samples - 1; i++)
        {
            var a = _samplePos[i];
            var ab = _samplePos[i + 1] - a;
            float len2 = ab.LengthSquared();
            float t = len2 > 0f ? Math.Clamp(Vector3.Dot(point - a, ab) / len2, 0f, 1f) : 0f;
            float d = Vector3.DistanceSquared(point, a + ab * t);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = i;
            }
        }
        // Refine on the curve itself around the nearest chord (golden-section search).
        float lo = _sampleTf[Math.Max(best - 1, 0)];
        float hi = _sampleTf[Math.Min(best + 2, _samples - 1)];
        const float Ratio = 0.618034f;
        float x1 = hi - Ratio * (hi - lo), x2 = lo + Ratio * (hi - lo);
        float f1 = Vector3.DistanceSquared(Point(x1), point), f2 = Vector3.DistanceSquared(Point(x2), point);
        for (int iteration = 0; iteration < 40 && hi - lo > 1e-7f; iteration++)
        {
            if (f1 < f2)
            {
                hi = x2; x2 = x1; f2 = f1;
                x1 = hi - Ratio * (hi - lo);
                f1 = Vector3.DistanceSquared(Point(x1), point);
            }
            else
            {
                lo = x1; x1 = x2; f1 = f2;
                x2 = lo + Ratio * (hi - lo);
                f2 = Vector3.DistanceSquared(Point(x2), point);
            }
        }
        return 0.5f * (lo + hi);
    }
}
