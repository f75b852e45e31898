/*
 * Checks SplineCurve, which maps a path parameter TF in 0..1 to points, orientations and
 * arc-length distances. Small factories build straight, circular and irregular curves, and results
 * are compared with known geometry or with brute-force sampling through Point. Methods ending in
 * Fast read a precomputed table, so they are held to looser tolerances than the exact ones. The
 * move methods carry their state in the caller's tf and direction, passed by reference, and the
 * tests chain calls on that state.
 */
using System.Numerics;
using Torvane.Platform.Mathematics;
using Torvane.Platform.Splines;

namespace Torvane.Platform.Tests.Splines;

public class SplineCurveTests
{
    private static SplineCurve Curve(bool closed, params Vector3[] points)
    {
        var c = new SplineCurve();
        c.SetPoints(points, closed);
        return c;
    }

    /// <summary>
    /// Points lie in the XZ plane at equal angles. The start is not repeated at the end, since the
    /// closed flag joins the last point to the first.
    /// </summary>
    private static SplineCurve Circle(int n, float radius)
    {
        var points = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            float a = 2f * MathF.PI * i / n;
            points[i] = new Vector3(radius * MathF.Cos(a), 0, radius * MathF.Sin(a));
        }
        return Curve(true, points);
    }

    /// <summary>An uneven, climbing, twisting open path.</summary>
    private static SplineCurve Wiggle() => Curve(false,
        new(0, 0, 0), new(2, 1, 5), new(9, 0, 6), new(10, 4, 20), new(0, 3, 22), new(-5, 0, 40));

    /// <summary>Length of the curve by a fine polyline: an oracle independent of the table.</summary>
    private static double PolylineLength(SplineCurve c, int pieces = 200_000)
    {
        // Chords are no longer than the arc they span, so the sum approaches the true length from
        // below. Summing in double keeps 200,000 tiny additions from being lost to rounding.
        double sum = 0;
        var prev = c.Point(0);
        for (int i = 1; i <= pieces; i++)
        {
            var p = c.Point((float)((double)i / pieces));
            sum += Vector3.Distance(prev, p);
            prev = p;
        }
        return sum;
    }

    [Fact]
    public void A_straight_path_is_its_chord_and_passes_through_its_points()
    {
        var c = Curve(false, new(0, 0, 0), new(3, 0, 0), new(10, 0, 0));
        Assert.Equal(10f, c.Length, 3);
        Assert.Equal(2, c.SegmentCount);
        // Each segment takes an equal share of the parameter, whatever its length: TF 0.5 is the
        // middle point at x = 3, though that is only 30% of the distance.
        Assert.Equal(new Vector3(3, 0, 0), c.Point(0.5f));
        Assert.Equal(new Vector3(10, 0, 0), c.Point(1f));
        Assert.Equal(3f, c.TFToDistance(0.5f), 4);
        Assert.Equal(0.5f, c.DistanceToTF(3f), 5);
        // Distance along a straight path is where the point is.
        foreach (float d in new[] { 0.7f, 2.9f, 5f, 9.99f })
        {
            Assert.Equal(d, c.Point(c.DistanceToTF(d)).X, 3);
            Assert.Equal(d, c.PointFast(c.DistanceToTFFast(d)).X, 3);
        }
    }

    [Fact]
    public void A_circle_of_eight_points_is_round_and_as_long_as_its_circumference()
    {
        var c = Circle(8, 10f);
        Assert.Equal(c.Point(0), c.Point(1));
        // The curve may fall short of the circumference, about 62.83, by at most 1% and may not
        // exceed it.
        Assert.InRange(c.Length, 2 * MathF.PI * 10 * 0.99f, 2 * MathF.PI * 10);
        for (float tf = 0; tf <= 1f; tf += 0.01f)
        {
            var p = c.Point(tf);
            Assert.InRange(p.Length(), 9.9f, 10.1f);
            Assert.Equal(0f, p.Y, 5);
            // Forward runs along the circle, up stays +Y.
            var q = c.Orientation(tf);
            // On a circle the direction of travel is perpendicular to the radius, so the dot
            // product is near zero.
            Assert.Equal(0f, Vector3.Dot(Vector3.Transform(Vector3.UnitZ, q), Vector3.Normalize(p)), 1);
            Assert.True(Vector3.Distance(Vector3.UnitY, Vector3.Transform(Vector3.UnitY, q)) < 1e-4f);
        }
    }

    [Fact]
    public void Arc_length_matches_a_fine_polyline_and_the_table_agrees()
    {
        foreach (var c in new[] { Wiggle(), Circle(5, 30f) })
        {
            // The tolerance is 0.01% of the curve's length.
            Assert.Equal(PolylineLength(c), c.Length, 0.01 * 0.01 * c.Length);
            // Half-way by distance, measured independently.
            float tf = c.DistanceToTF(c.Length / 2);
            double pieces = 100_000, sum = 0;
            var prev = c.Point(0);
            for (int i = 1; i <= pieces; i++)
            {
                // Walks only from 0 to tf, so the sum should be half of the full length.
                var p = c.Point((float)(tf * i / pieces));
                sum += Vector3.Distance(prev, p);
                prev = p;
            }
            Assert.Equal(c.Length / 2, sum, 0.001 * c.Length);
        }
    }

    [Fact]
    public void Distance_and_parameter_round_trip_exact_and_fast()
    {
        var c = Wiggle();
        // Starts below zero so that the first distance, 0, passes the strictly-greater check.
        float previous = -1f;
        // Steps of 1/97 do not land on the inner joints of this five-segment path, which lie at
        // multiples of 1/5.
        for (float tf = 0f; tf <= 1f; tf += 1f / 97f)
        {
            float d = c.TFToDistance(tf);
            Assert.True(d > previous, "distance grows with the parameter");
            previous = d;
            Assert.Equal(tf, c.DistanceToTF(d), 5);
            // The fast pair is inverted against itself to five decimals. Against the exact methods
            // it agrees only to about 0.01, so mixing the two in one round trip loses precision.
            Assert.Equal(tf, c.DistanceToTFFast(c.TFToDistanceFast(tf)), 5);
            // The table is close to the exact values.
            Assert.Equal(d, c.TFToDistanceFast(tf), 0.01);
            Assert.True(Vector3.Distance(c.Point(tf), c.PointFast(tf)) < 0.02f);
            Assert.True(Rotations.Angle(c.Orientation(tf), c.OrientationFast(tf)) < 1f);
        }
        // Distances outside the path are limited to its ends.
        Assert.Equal(0f, c.DistanceToTF(-5f));
        Assert.Equal(1f, c.DistanceToTF(c.Length + 5f));
        Assert.Equal(c.Length, c.TFToDistance(1f));
    }

    /// <summary>
    /// Loop treats the range as half open, so 1 becomes 0, while PingPong keeps 1 as the turning
    /// point. PingPong repeats every 2 units: 2.5 has turned twice and is back at 0.5 going
    /// forward, and -1.5 plus 2 is also 0.5 on a forward leg.
    /// </summary>
    public static TheoryData<SplineEndRule, float, float, bool> EndRuleCases => new()
    {
        // rule, value (path end at 1), result, direction flipped
        { SplineEndRule.Clamp, 0.4f, 0.4f, false },
        { SplineEndRule.Clamp, 1.3f, 1f, false },
        { SplineEndRule.Clamp, -0.2f, 0f, false },
        { SplineEndRule.Loop, 1.25f, 0.25f, false },
        { SplineEndRule.Loop, -0.25f, 0.75f, false },
        { SplineEndRule.Loop, 1f, 0f, false },
        { SplineEndRule.Loop, 3.5f, 0.5f, false },
        { SplineEndRule.PingPong, 1f, 1f, false },
        { SplineEndRule.PingPong, 1.25f, 0.75f, true },
        { SplineEndRule.PingPong, -0.25f, 0.25f, true },
        { SplineEndRule.PingPong, 2.5f, 0.5f, false },
        { SplineEndRule.PingPong, -1.5f, 0.5f, false },
    };

    [Theory]
    [MemberData(nameof(EndRuleCases))]
    public void End_rules_at_both_ends(SplineEndRule rule, float value, float expected, bool flipped)
    {
        int direction = 1;
        Assert.Equal(expected, SplineCurve.ApplyEndRule(value, 1f, rule, ref direction), 5);
        // The direction went in as +1, so -1 means the rule turned it round.
        Assert.Equal(flipped ? -1 : 1, direction);
    }

    [Fact]
    public void Moves_apply_the_end_rule_in_parameter_and_in_distance()
    {
        // The segments are 2 and 8 long, so x = 2 sits at parameter 0.5 but at only a fifth of the
        // distance. A mix-up of the two units would show.
        var c = Curve(false, new(0, 0, 0), new(2, 0, 0), new(10, 0, 0));

        // By distance: 1 m before the end, 3 m forward with ping-pong ends 2 m back, heading back.
        float tf = c.DistanceToTF(9f);
        int dir = 1;
        var p = c.MoveByDistance(ref tf, ref dir, 3f, SplineEndRule.PingPong);
        Assert.Equal(8f, p.X, 3);
        Assert.Equal(-1, dir);
        // The distance stays positive; the direction left by the previous call makes this step run
        // backward, 8 - 1 = 7.
        p = c.MoveByDistance(ref tf, ref dir, 1f, SplineEndRule.PingPong);
        Assert.Equal(7f, p.X, 3);

        // Backward past the start: clamp stops at 0, loop comes in from the end.
        tf = c.DistanceToTF(1f);
        dir = -1;
        Assert.Equal(0f, c.MoveByDistance(ref tf, ref dir, 4f, SplineEndRule.Clamp).X, 4);
        // Clamping writes the end position back to tf but does not turn the direction.
        Assert.Equal((0f, -1), (tf, dir));
        tf = c.DistanceToTF(1f);
        // The direction is still -1, so 1 - 4 = -3, which wraps to 10 - 3 = 7.
        Assert.Equal(7f, c.MoveByDistanceFast(ref tf, ref dir, 4f, SplineEndRule.Loop).X, 2);

        // By parameter: the step is in path parameter, whatever the segment lengths.
        tf = 0.9f;
        dir = 1;
        c.MoveByParameter(ref tf, ref dir, 0.3f, SplineEndRule.PingPong);
        // 0.9 + 0.3 = 1.2 folds back to 0.8. Rounding hides the float error so that the tuple can
        // be compared exactly.
        Assert.Equal((0.8f, -1), (MathF.Round(tf, 5), dir));
        dir = 0; // zero counts as forward
        c.MoveByParameterFast(ref tf, ref dir, 0.1f, SplineEndRule.Clamp);
        Assert.Equal((0.9f, 1), (MathF.Round(tf, 5), dir));
        // A step that is not a number leaves the position where it was, so it cannot poison later
        // moves.
        c.MoveByParameter(ref tf, ref dir, float.NaN, SplineEndRule.Loop);
        Assert.Equal(0.9f, tf, 5);
    }

    [Fact]
    public void Control_point_ups_roll_the_orientation()
    {
        var c = new SplineCurve();
        c.SetPoints([new(0, 0, 0), new(10, 0, 0)], [Vector3.UnitY, Vector3.UnitZ], closed: false);
        var q0 = c.Orientation(0f);
        // Local +Z is forward, so the orientation must turn it onto the path's direction, +X.
        Assert.True(Vector3.Distance(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, q0)) < 1e-5f);
        Assert.True(Vector3.Distance(Vector3.UnitY, Vector3.Transform(Vector3.UnitY, q0)) < 1e-5f);
        Assert.True(Vector3.Distance(Vector3.UnitZ, c.Up(1f)) < 1e-5f);
        // Between an up of +Y and one of +Z, the middle of the path is rolled by 45 degrees.
        var halfway = Vector3.Normalize(new Vector3(0, 1, 1));
        Assert.True(Vector3.Distance(halfway, c.Up(0.5f)) < 1e-4f);
        Assert.True(Vector3.Distance(halfway, Vector3.Transform(Vector3.UnitY, c.OrientationFast(0.5f))) < 1e-2f);
    }

    [Fact]
    public void Nearest_parameter_finds_the_closest_point()
    {
        foreach (var c in new[] { Circle(6, 20f), Wiggle() })
        {
            foreach (var probe in new Vector3[] { new(35, 4, 3), new(-3, 1, 12), new(0, -2, -30), new(8, 8, 25) })
            {
                // Oracle: the closest of many exact points.
                float best = float.MaxValue;
                for (int i = 0; i <= 100_000; i++) best = MathF.Min(best, Vector3.Distance(probe, c.Point(i / 100_000f)));
                // Distances are compared, not parameters, because two places on a curve can be
                // equally near.
                Assert.Equal(best, Vector3.Distance(probe, c.Point(c.NearestTF(probe))), 3);
            }
            for (float tf = 0.05f; tf < 1f; tf += 0.1f)
            {
                // A probe lying on the curve must find a point at practically zero distance.
                Assert.True(Vector3.Distance(c.Point(tf), c.Point(c.NearestTF(c.Point(tf)))) < 1e-3f);
            }
        }
    }

    [Fact]
    public void Degenerate_paths_stay_finite()
    {
        var empty = new SplineCurve();
        int dir = 1;
        float tf = 0.5f;
        Assert.False(empty.IsValid);
        // With no points, moves return the origin and the distance lookup returns 0, without
        // throwing.
        Assert.Equal(Vector3.Zero, empty.MoveByDistance(ref tf, ref dir, 3f, SplineEndRule.Loop));
        Assert.Equal(0f, empty.DistanceToTF(3f));

        var single = Curve(false, new Vector3(1, 2, 3));
        // With one point, any parameter yields that point.
        Assert.Equal(new Vector3(1, 2, 3), single.PointFast(0.7f));
        Assert.Equal(0f, single.Length);

        // Repeated points make a segment of zero length: no NaN anywhere, and the length is unchanged.
        var repeated = Curve(false, new(0, 0, 0), new(5, 0, 0), new(5, 0, 0), new(5, 0, 5));
        // The chords add up to 5 + 0 + 5 = 10; the tolerance leaves room for the curve to bend
        // around the corner.
        Assert.Equal(10f, repeated.Length, 0.5);
        for (float t = 0; t <= 1f; t += 0.01f)
        {
            Assert.True(MathUtil.IsFinite(repeated.Point(t)) && MathUtil.IsFinite(repeated.Orientation(t)));
            Assert.True(float.IsFinite(repeated.DistanceToTF(t * repeated.Length)));
        }

        // Bad input is rejected when the points are set: first a coordinate that is not a number,
        // then a list of ups shorter than the list of points.
        Assert.Throws<ArgumentException>(() => new SplineCurve().SetPoints([Vector3.Zero, new(float.NaN, 0, 0)]));
        Assert.Throws<ArgumentException>(() => new SplineCurve().SetPoints([Vector3.Zero, Vector3.One], [Vector3.UnitY], false));
    }
}
