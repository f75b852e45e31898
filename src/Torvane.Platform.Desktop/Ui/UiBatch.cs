using System.Numerics;
using Raylib_cs;
using Torvane.Platform.Ui;

namespace Torvane.Platform.Desktop.Ui;

/// <summary>Texture coordinates of a quad: left, top, right, bottom (V grows downward in the texture).</summary>
internal readonly record struct Uv(float U0, float V0, float U1, float V1)
{
    public static readonly Uv Full = new(0f, 0f, 1f, 1f);

    /// <summary>Every corner at the middle of this area: a solid colour from a white patch.</summary>
    public Uv Middle => new((U0 + U1) * 0.5f, (V0 + V1) * 0.5f, (U0 + U1) * 0.5f, (V0 + V1) * 0.5f);

    /// <summary>The texture point at a fraction of the quad ((0, 0) lower-left, Y up).</summary>
    public Vector2 At(Vector2 f) => new(U0 + (U1 - U0) * f.X, V1 + (V0 - V1) * f.Y);

    /// <summary>The coordinates of a part of the quad given in fractions of it.</summary>
    public Uv Part(UiBox f)
    {
        var bl = At(f.Min);
        var tr = At(f.Max);
        return new Uv(bl.X, tr.Y, tr.X, bl.Y);
    }
}

/// <summary>
/// Textured quads and fans in window pixels through Raylib's batch. Rectangles are given in canvas
/// units (Y up) with the matrix that takes them to the window, so rotated and scaled widgets come
/// out right.
/// </summary>
internal static class UiBatch
{
    public static void Quad(Texture2D texture, in Matrix3x2 toScreen, UiBox box, Uv uv, Color color)
    {
        var tl = Vector2.Transform(new Vector2(box.X, box.Y + box.Height), toScreen);
        var bl = Vector2.Transform(new Vector2(box.X, box.Y), toScreen);
        var br = Vector2.Transform(new Vector2(box.X + box.Width, box.Y), toScreen);
        var tr = Vector2.Transform(new Vector2(box.X + box.Width, box.Y + box.Height), toScreen);
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.Normal3f(0f, 0f, 1f);
        Rlgl.TexCoord2f(uv.U0, uv.V0); Rlgl.Vertex2f(tl.X, tl.Y);
        Rlgl.TexCoord2f(uv.U0, uv.V1); Rlgl.Vertex2f(bl.X, bl.Y);
        Rlgl.TexCoord2f(uv.U1, uv.V1); Rlgl.Vertex2f(br.X, br.Y);
        Rlgl.TexCoord2f(uv.U1, uv.V0); Rlgl.Vertex2f(tr.X, tr.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>A mask at its own size with its top-left corner on a whole window pixel: crisp text.</summary>
    public static void Pixels(MaskRegion region, int x, int y, Color color)
    {
        float w = region.Width, h = region.Height;
        var uv = region.Uv;
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(region.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.Normal3f(0f, 0f, 1f);
        Rlgl.TexCoord2f(uv.U0, uv.V0); Rlgl.Vertex2f(x, y);
        Rlgl.TexCoord2f(uv.U0, uv.V1); Rlgl.Vertex2f(x, y + h);
        Rlgl.TexCoord2f(uv.U1, uv.V1); Rlgl.Vertex2f(x + w, y + h);
        Rlgl.TexCoord2f(uv.U1, uv.V0); Rlgl.Vertex2f(x + w, y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// A fan from the box's centre through <paramref name="outline"/> (fractions of the box, Y up).
    /// Each triangle goes into the batch as a quad with its last corner twice: Raylib's batch drops
    /// the texture when the drawing mode changes, so textured shapes stay in quad mode.
    /// </summary>
    public static void Fan(Texture2D texture, in Matrix3x2 toScreen, UiBox box, Uv uv, ReadOnlySpan<Vector2> outline, Color color)
    {
        if (outline.Length < 2) return;
        var centreF = new Vector2(0.5f, 0.5f);
        var centre = Vector2.Transform(box.PointAt(centreF), toScreen);
        var centreUv = uv.At(centreF);
        Rlgl.CheckRenderBatchLimit(4 * (outline.Length - 1));
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.Normal3f(0f, 0f, 1f);
        for (int i = 0; i + 1 < outline.Length; i++)
        {
            var a = Vector2.Transform(box.PointAt(outline[i]), toScreen);
            var b = Vector2.Transform(box.PointAt(outline[i + 1]), toScreen);
            var ua = uv.At(outline[i]);
            var ub = uv.At(outline[i + 1]);
            Rlgl.TexCoord2f(centreUv.X, centreUv.Y); Rlgl.Vertex2f(centre.X, centre.Y);
            Rlgl.TexCoord2f(ua.X, ua.Y); Rlgl.Vertex2f(a.X, a.Y);
            Rlgl.TexCoord2f(ub.X, ub.Y); Rlgl.Vertex2f(b.X, b.Y);
            Rlgl.TexCoord2f(ub.X, ub.Y); Rlgl.Vertex2f(b.X, b.Y);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// A nine-slice: the mask's corners (<paramref name="border"/> pixels of a square mask) keep
    /// their size, its edges and middle stretch. Only the part of the box inside
    /// <paramref name="clip"/> (fractions of the box) is drawn, which is how bars fill. Outlines
    /// skip their empty middle, which saves blending a panel's whole area once more.
    /// </summary>
    public static void NineSlice(MaskRegion region, int border, in Matrix3x2 toScreen, UiBox box, float scale, UiBox clip, Color color,
        bool hollow = false)
    {
        float t = region.Width;
        var r = region.Uv;
        float b = border / scale;
        float bx = MathF.Min(b, box.Width * 0.5f), by = MathF.Min(b, box.Height * 0.5f);
        float cu = border / t;
        Span<float> xs = [box.X, box.X + bx, box.X + box.Width - bx, box.X + box.Width];
        Span<float> us = [0f, cu, 1f - cu, 1f];
        Span<float> ys = [box.Y, box.Y + by, box.Y + box.Height - by, box.Y + box.Height];
        Span<float> vs = [1f, 1f - cu, cu, 0f];
        float cx0 = box.X + clip.X * box.Width, cx1 = box.X + (clip.X + clip.Width) * box.Width;
        float cy0 = box.Y + clip.Y * box.Height, cy1 = box.Y + (clip.Y + clip.Height) * box.Height;
        for (int i = 0; i < 3; i++)
        {
            float x0 = xs[i], x1 = xs[i + 1];
            float a0 = MathF.Max(x0, cx0), a1 = MathF.Min(x1, cx1);
            if (x1 <= x0 || a1 <= a0) continue;
            float u0 = Lerp(us[i], us[i + 1], (a0 - x0) / (x1 - x0)), u1 = Lerp(us[i], us[i + 1], (a1 - x0) / (x1 - x0));
            for (int j = 0; j < 3; j++)
            {
                if (hollow && i == 1 && j == 1) continue;
                float y0 = ys[j], y1 = ys[j + 1];
                float c0 = MathF.Max(y0, cy0), c1 = MathF.Min(y1, cy1);
                if (y1 <= y0 || c1 <= c0) continue;
                float vBottom = Lerp(vs[j], vs[j + 1], (c0 - y0) / (y1 - y0)), vTop = Lerp(vs[j], vs[j + 1], (c1 - y0) / (y1 - y0));
                // Fractions of the mask, mapped into its place in the texture.
                var uv = new Uv(Lerp(r.U0, r.U1, u0), Lerp(r.V0, r.V1, vTop), Lerp(r.U0, r.U1, u1), Lerp(r.V0, r.V1, vBottom));
                Quad(region.Texture, toScreen, new UiBox(a0, c0, a1 - a0, c1 - c0), uv, color);
            }
        }
    }

    /// <summary>Whether the matrix only scales canvas units by <paramref name="scale"/> (with the usual Y flip): no turn, no extra scale.</summary>
    public static bool IsPlain(in Matrix3x2 m, float scale) =>
        m.M12 == 0f && m.M21 == 0f && MathF.Abs(m.M11 - scale) < 1e-4f && MathF.Abs(m.M22 + scale) < 1e-4f;

    public static Color ToRaylib(Torvane.Platform.Mathematics.Color c) =>
        new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));

    private static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
