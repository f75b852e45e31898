/*
 * Draws each icon in white on the caller's canvas and cuts holes by clearing pixels already
 * filled, so a hole has to come after the shape it cuts. The needle is drawn straight in pixels
 * and stretches with the mask; the other icons share a 24-unit square, scaled and centred in it.
 * Polyline and Polygon turn flat x, y lists into a path for one of the four paints. Those paints
 * live for one call, so a case may change a width or style without touching the next icon.
 */
using SkiaSharp;
using Torvane.Platform.Ui;

namespace Torvane.Platform.Desktop.Ui;

/// <summary>The built-in icons of <see cref="UiIcons"/>, drawn as coverage on a 24-unit grid.</summary>
internal static class IconArt
{
    /// <summary>Draws the icon into a <paramref name="width"/> x <paramref name="height"/> pixel mask; false for an unknown name.</summary>
    public static bool TryDraw(string name, SKCanvas canvas, int width, int height)
    {
        using var fill = new SKPaint { Color = SKColors.White, IsAntialias = true, Style = SKPaintStyle.Fill };
        using var stroke = new SKPaint
        {
            Color = SKColors.White, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2.6f,
            StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round,
        };
        // The stroke adds half its width, 1.1 units, around the filled shape and rounds its
        // corners, so the points given lie inside the visible edge.
        using var rounded = new SKPaint
        {
            Color = SKColors.White, IsAntialias = true, Style = SKPaintStyle.StrokeAndFill, StrokeWidth = 2.2f, StrokeJoin = SKStrokeJoin.Round,
        };
        // Clear ignores the colour and makes covered pixels transparent, including any the caller
        // had drawn there before.
        using var clear = new SKPaint { BlendMode = SKBlendMode.Clear, IsAntialias = true };

        if (name == UiIcons.Needle)
        {
            // Fills the whole rectangle: the tip at the top, the hub 10% above the bottom.
            float w = width, h = height, cx = w * 0.5f, hub = h * 0.9f;
            using var needle = new SKPath();
            needle.MoveTo(cx, h * 0.02f);
            needle.LineTo(cx + w * 0.3f, hub);
            needle.LineTo(cx - w * 0.3f, hub);
            needle.Close();
            canvas.DrawPath(needle, fill);
            // The radius keeps the disc inside the mask: at 20 x 100 the hub is at y = 90 with
            // radius 10, just touching the bottom.
            canvas.DrawCircle(cx, hub, MathF.Min(w * 0.5f, h * 0.1f), fill);
            return true;
        }

        float size = MathF.Min(width, height);
        canvas.Save();
        // Moving before scaling keeps the offset in pixels: a 48 x 24 mask gives size 24, a shift
        // of 12 to the right and a scale of 1.
        canvas.Translate((width - size) * 0.5f, (height - size) * 0.5f);
        canvas.Scale(size / 24f);
        bool known = true;
        switch (name)
        {
            case UiIcons.ArrowLeft: Polygon(canvas, rounded, 16f, 4.5f, 6.5f, 12f, 16f, 19.5f); break;
            case UiIcons.ArrowRight: Polygon(canvas, rounded, 8f, 4.5f, 17.5f, 12f, 8f, 19.5f); break;
            case UiIcons.ArrowUp: Polygon(canvas, rounded, 4.5f, 16f, 12f, 6.5f, 19.5f, 16f); break;
            case UiIcons.ArrowDown: Polygon(canvas, rounded, 4.5f, 8f, 12f, 17.5f, 19.5f, 8f); break;
            case UiIcons.Play: Polygon(canvas, rounded, 8f, 5f, 19f, 12f, 8f, 19f); break;
            case UiIcons.Pause:
                canvas.DrawRoundRect(new SKRect(6f, 4.5f, 10.5f, 19.5f), 1.6f, 1.6f, fill);
                canvas.DrawRoundRect(new SKRect(13.5f, 4.5f, 18f, 19.5f), 1.6f, 1.6f, fill);
                break;
            case UiIcons.Restart:
            {
                using var arc = new SKPath();
                // Angles run clockwise from the right, as y points down: from -50 through 290
                // degrees to 240, leaving a 70-degree gap at the top.
                arc.AddArc(new SKRect(4.5f, 4.5f, 19.5f, 19.5f), -50f, 290f);
                canvas.DrawPath(arc, stroke);
                // Arrowhead at the arc's end (240 degrees), pointing along the turn.
                float a = 240f * MathF.PI / 180f;
                var end = new SKPoint(12f + 7.5f * MathF.Cos(a), 12f + 7.5f * MathF.Sin(a));
                // The circle's tangent at that angle, already of length one: about (0.87, -0.5),
                // so the head points right and up.
                var dir = new SKPoint(-MathF.Sin(a), MathF.Cos(a));
                var normal = new SKPoint(-dir.Y, dir.X);
                Polygon(canvas, fill, end.X + dir.X * 3.6f, end.Y + dir.Y * 3.6f, end.X + normal.X * 3.4f, end.Y + normal.Y * 3.4f,
                    end.X - normal.X * 3.4f, end.Y - normal.Y * 3.4f);
                break;
            }
            case UiIcons.Home:
                Polyline(canvas, stroke, 3f, 11.5f, 12f, 3.8f, 21f, 11.5f);
                canvas.DrawRoundRect(new SKRect(6f, 10.5f, 18f, 20.5f), 1.5f, 1.5f, fill);
                // The doorway reaches 0.1 below the wall, so no faint line is left along the
                // bottom edge.
                canvas.DrawRect(new SKRect(10.3f, 14.5f, 13.7f, 20.6f), clear);
                break;
            case UiIcons.Settings:
                for (int k = 0; k < 8; k++)
                {
                    // Each tooth turns from the unrotated grid; without the save and restore the
                    // angles would add up.
                    canvas.Save();
                    canvas.RotateDegrees(45f * k, 12f, 12f);
                    canvas.DrawRoundRect(new SKRect(10.3f, 2.2f, 13.7f, 7f), 1f, 1f, fill);
                    canvas.Restore();
                }
                canvas.DrawCircle(12f, 12f, 7f, fill);
                canvas.DrawCircle(12f, 12f, 3f, clear);
                break;
            case UiIcons.Close:
                stroke.StrokeWidth = 3f;
                canvas.DrawLine(6.5f, 6.5f, 17.5f, 17.5f, stroke);
                canvas.DrawLine(17.5f, 6.5f, 6.5f, 17.5f, stroke);
                break;
            case UiIcons.Check:
                stroke.StrokeWidth = 3f;
                Polyline(canvas, stroke, 5f, 12.5f, 10f, 17.5f, 19f, 7f);
                break;
            case UiIcons.Lock:
            {
                using var shackle = new SKPath();
                shackle.MoveTo(8f, 11f);
                shackle.LineTo(8f, 8f);
                // Half a turn over the top, from (8, 8) to (16, 8); false joins it to the leg
                // instead of starting a new contour.
                shackle.ArcTo(new SKRect(8f, 4f, 16f, 12f), 180f, 180f, false);
                shackle.LineTo(16f, 11f);
                canvas.DrawPath(shackle, stroke);
                // Starts above the shackle's ends at y = 11, so it hides their round caps.
                canvas.DrawRoundRect(new SKRect(5f, 10.5f, 19f, 21f), 2.5f, 2.5f, fill);
                canvas.DrawCircle(12f, 15.2f, 1.7f, clear);
                break;
            }
            case UiIcons.Star:
            {
                using var star = new SKPath();
                for (int k = 0; k < 10; k++)
                {
                    // Even points are tips and odd ones notches, 36 degrees apart from straight
                    // up. The centre sits at 12.8 because the lower tips reach down less than the
                    // top one reaches up: the star spans about 3.3 to 20.5.
                    float r = k % 2 == 0 ? 9.5f : 4.1f;
                    float a = (-90f + 36f * k) * MathF.PI / 180f;
                    var p = new SKPoint(12f + r * MathF.Cos(a), 12.8f + r * MathF.Sin(a));
                    if (k == 0) star.MoveTo(p); else star.LineTo(p);
                }
                star.Close();
                rounded.StrokeWidth = 1.4f;
                canvas.DrawPath(star, rounded);
                break;
            }
            case UiIcons.Sound:
            {
                Polygon(canvas, rounded, 4f, 9.5f, 8f, 9.5f, 12.5f, 5.5f, 12.5f, 18.5f, 8f, 14.5f, 4f, 14.5f);
                stroke.StrokeWidth = 2.2f;
                using var waves = new SKPath();
                waves.AddArc(new SKRect(10f, 8f, 18f, 16f), -45f, 90f);
                // AddArc starts a contour of its own, so no line joins the two waves.
                waves.AddArc(new SKRect(8f, 4.5f, 22f, 19.5f), -45f, 90f);
                canvas.DrawPath(waves, stroke);
                break;
            }
            case UiIcons.Music:
                canvas.DrawOval(new SKRect(4f, 15f, 10f, 20f), fill);
                canvas.DrawOval(new SKRect(13f, 13f, 19f, 18f), fill);
                // One outline makes the slanted beam and both stems, whose lower ends sink into
                // the note heads.
                Polygon(canvas, fill, 8.6f, 17f, 8.6f, 6f, 19f, 3.5f, 19f, 15.5f, 17.4f, 15.5f, 17.4f, 7.6f, 10.2f, 9.4f, 10.2f, 17f);
                break;
            case UiIcons.Cart:
                stroke.StrokeWidth = 2.2f;
                Polyline(canvas, stroke, 2.5f, 4.5f, 5.5f, 4.5f, 8.2f, 15f, 18.2f, 15f, 20.5f, 7.5f, 6.6f, 7.5f);
                canvas.DrawCircle(9.5f, 19f, 1.8f, fill);
                canvas.DrawCircle(17f, 19f, 1.8f, fill);
                break;
            case UiIcons.Coin:
                canvas.DrawCircle(12f, 12f, 9.5f, fill);
                // Stroking with the clearing paint cuts only a ring, from radius 5.65 to 7.15, and
                // leaves the middle of the coin filled.
                clear.Style = SKPaintStyle.Stroke;
                clear.StrokeWidth = 1.5f;
                canvas.DrawCircle(12f, 12f, 6.4f, clear);
                break;
            case UiIcons.Video:
                canvas.DrawRoundRect(new SKRect(2.5f, 6f, 16f, 18f), 2.5f, 2.5f, fill);
                Polygon(canvas, rounded, 17.5f, 10.2f, 21.5f, 7.5f, 21.5f, 16.5f, 17.5f, 13.8f);
                break;
            default:
                // Nothing has been drawn at this point, and control still passes through the
                // Restore below, which pairs with the Save above.
                known = false;
                break;
        }
        canvas.Restore();
        return known;
    }

    private static SKPath Path(params float[] xy)
    {
        var path = new SKPath();
        path.MoveTo(xy[0], xy[1]);
        // An unpaired last number is ignored, but fewer than two numbers throw at the first point.
        // The caller disposes the path.
        for (int i = 2; i + 1 < xy.Length; i += 2) path.LineTo(xy[i], xy[i + 1]);
        return path;
    }

    private static void Polyline(SKCanvas canvas, SKPaint paint, params float[] xy)
    {
        using var path = Path(xy);
        canvas.DrawPath(path, paint);
    }

    private static void Polygon(SKCanvas canvas, SKPaint paint, params float[] xy)
    {
        using var path = Path(xy);
        // Closing adds the edge back to the first point, so a stroked outline gets a join there
        // instead of two open ends.
        path.Close();
        canvas.DrawPath(path, paint);
    }
}
