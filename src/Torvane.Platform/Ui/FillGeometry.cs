using System.Numerics;
using Torvane.Platform.Mathematics;

namespace Torvane.Platform.Ui;

/// <summary>
/// The part of an image that a fill shows, in fractions of the image ((0, 0) lower-left, (1, 1)
/// upper-right). The drawing layer maps these onto the image's rectangle and its texture.
/// </summary>
public static class FillGeometry
{
    /// <summary>Most points <see cref="RadialOutline"/> writes.</summary>
    public const int MaxRadialPoints = 6;

    /// <summary>The shown part of a horizontal or vertical fill; the whole image for the other methods.</summary>
    public static UiBox LinearPart(FillMethod method, FillOrigin origin, float amount)
    {
        float a = float.IsNaN(amount) ? 0f : MathUtil.Clamp01(amount);
        return method switch
        {
            FillMethod.Horizontal => origin == FillOrigin.Right ? new UiBox(1f - a, 0f, a, 1f) : new UiBox(0f, 0f, a, 1f),
            FillMethod.Vertical => origin == FillOrigin.Top ? new UiBox(0f, 1f - a, 1f, a) : new UiBox(0f, 0f, 1f, a),
            _ => new UiBox(0f, 0f, 1f, 1f),
        };
    }

    /// <summary>
    /// The outline of a radial fill: a fan around the centre (0.5, 0.5) through these points, in
    /// order, covers the shown part. The fill starts at the middle of the <paramref name="origin"/>
    /// edge and turns clockwise or counter-clockwise as seen on screen. Returns the number of
    /// points written (0 for an empty fill); <paramref name="points"/> needs room for
    /// <see cref="MaxRadialPoints"/>.
    /// </summary>
    public static int RadialOutline(float amount, FillOrigin origin, bool clockwise, Span<Vector2> points)
    {
        float a = float.IsNaN(amount) ? 0f : MathUtil.Clamp01(amount);
        if (a <= 0f) return 0;
        float start = StartAngle(origin);
        float sweep = a * 360f;
        float dir = clockwise ? -1f : 1f;
        int n = 0;
        points[n++] = EdgePoint(start);
        // The square's corners the sweep passes, in the order it reaches them.
        float firstCorner = clockwise ? start - 45f : start + 45f;
        for (int k = 0; k < 4; k++)
        {
            float along = 45f + 90f * k;
            if (along >= sweep) break;
            points[n++] = EdgePoint(firstCorner + dir * 90f * k);
        }
        points[n++] = EdgePoint(start + dir * sweep);
        return n;
    }

    /// <summary>Counter-clockwise angle in degrees (0 = right, Y up) at which a radial fill starts.</summary>
    public static float StartAngle(FillOrigin origin) => origin switch
    {
        FillOrigin.Right => 0f,
        FillOrigin.Top => 90f,
        FillOrigin.Left => 180f,
        _ => 270f,
    };

    /// <summary>Where a ray from the centre at <paramref name="degrees"/> meets the unit square's edge.</summary>
    public static Vector2 EdgePoint(float degrees)
    {
        float r = degrees * Rotations.Deg2Rad;
        var d = new Vector2(MathF.Cos(r), MathF.Sin(r));
        float t = 0.5f / MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
        var p = new Vector2(0.5f, 0.5f) + d * t;
        // Clean rounding so points on an edge sit exactly on it.
        return new Vector2(Snap(p.X), Snap(p.Y));
    }

    private static float Snap(float v) => MathF.Abs(v) < 1e-5f ? 0f : MathF.Abs(v - 1f) < 1e-5f ? 1f : MathF.Abs(v - 0.5f) < 1e-5f ? 0.5f : v;
}
