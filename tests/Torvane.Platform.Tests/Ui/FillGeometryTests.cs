/*
 * Checks the shapes FillGeometry gives for partly filled images, in a unit square whose y axis
 * points up. Linear fills come back as a rectangle, radial ones as outline points written into a
 * span the caller supplies. The expected values are fixed tables, plus one angle worked out by
 * hand.
 */
using System.Numerics;
using Torvane.Platform.Ui;

namespace Torvane.Platform.Tests.Ui;

public class FillGeometryTests
{
    [Theory]
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, 0.3f, 0f, 0f, 0.3f, 1f)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Right, 0.3f, 0.7f, 0f, 0.3f, 1f)]
    [InlineData(FillMethod.Vertical, FillOrigin.Bottom, 0.25f, 0f, 0f, 1f, 0.25f)]
    [InlineData(FillMethod.Vertical, FillOrigin.Top, 0.25f, 0f, 0.75f, 1f, 0.25f)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, 2f, 0f, 0f, 1f, 1f)]
    [InlineData(FillMethod.None, FillOrigin.Left, 0.1f, 0f, 0f, 1f, 1f)]
    public void Linear_fills_show_a_share_from_their_edge(FillMethod method, FillOrigin origin, float amount, float x, float y, float w, float h)
    {
        // Right at 0.3 starts at x = 1 - 0.3 = 0.7. An amount of 2 is cut to the whole square, and
        // None shows the whole square whatever the amount.
        var part = FillGeometry.LinearPart(method, origin, amount);
        Assert.Equal(x, part.X, 5);
        Assert.Equal(y, part.Y, 5);
        Assert.Equal(w, part.Width, 5);
        Assert.Equal(h, part.Height, 5);
    }

    /// <summary>
    /// Each float array holds x, y pairs, starting at the middle of the origin's edge. A full turn
    /// lists that point again at its end, which makes six points, and a zero amount gives none.
    /// </summary>
    public static TheoryData<float, FillOrigin, bool, float[]> RadialCases => new()
    {
        // A gauge from the bottom, clockwise on screen: an eighth ends at the lower-left corner.
        { 0.125f, FillOrigin.Bottom, true, [0.5f, 0f, 0f, 0f] },
        { 0.5f, FillOrigin.Bottom, true, [0.5f, 0f, 0f, 0f, 0f, 1f, 0.5f, 1f] },
        { 0.25f, FillOrigin.Top, false, [0.5f, 1f, 0f, 1f, 0f, 0.5f] },
        { 0.375f, FillOrigin.Right, true, [1f, 0.5f, 1f, 0f, 0f, 0f] },
        { 1f, FillOrigin.Left, true, [0f, 0.5f, 0f, 1f, 1f, 1f, 1f, 0f, 0f, 0f, 0f, 0.5f] },
        { 0f, FillOrigin.Bottom, true, [] },
    };

    [Theory]
    [MemberData(nameof(RadialCases))]
    public void Radial_fills_sweep_from_the_origin_through_the_corners(float amount, FillOrigin origin, bool clockwise, float[] expected)
    {
        Span<Vector2> points = stackalloc Vector2[FillGeometry.MaxRadialPoints];
        int n = FillGeometry.RadialOutline(amount, origin, clockwise, points);
        Assert.Equal(expected.Length / 2, n);
        for (int i = 0; i < n; i++)
        {
            Assert.Equal(expected[2 * i], points[i].X, 4);
            Assert.Equal(expected[2 * i + 1], points[i].Y, 4);
        }
    }

    [Fact]
    public void A_partial_radial_fill_ends_on_the_ray_of_its_angle()
    {
        // The speedometer's fill at 40 speed units: (40 * 2.5 + 45) / 360 of a turn from the bottom, clockwise.
        Span<Vector2> points = stackalloc Vector2[FillGeometry.MaxRadialPoints];
        int n = FillGeometry.RadialOutline(145f / 360f, FillOrigin.Bottom, true, points);
        var end = points[n - 1] - new Vector2(0.5f, 0.5f);
        // Bottom lies at 270 degrees and clockwise lowers the angle, so the end is at 125 degrees,
        // on the top edge.
        Assert.Equal(270f - 145f, MathF.Atan2(end.Y, end.X) * 180f / MathF.PI, 3);
        // The start, the two left corners passed at 45 and 135 degrees of sweep, and the end.
        Assert.Equal(4, n);
    }
}
