using Raylib_cs;
using SkiaSharp;

namespace Torvane.Platform.Desktop.Ui;

/// <summary>
/// Coverage masks drawn by Skia become white textures whose alpha is the coverage, so one texture
/// serves every colour (the draw call's colour tints it) and filtered edges have no dark fringe.
/// </summary>
internal static class MaskTexture
{
    /// <summary>Largest texture side the UI makes.</summary>
    public const int MaxSide = 4096;

    /// <summary>An empty coverage mask of the given size (clamped to 1..<see cref="MaxSide"/>).</summary>
    public static SKBitmap NewMask(int width, int height) =>
        new(new SKImageInfo(Math.Clamp(width, 1, MaxSide), Math.Clamp(height, 1, MaxSide), SKColorType.Alpha8, SKAlphaType.Premul));

    public static Texture2D Upload(SKBitmap mask) => Upload(ToRgba(mask), mask.Width, mask.Height);

    /// <summary>The mask as white pixels with its coverage as alpha.</summary>
    public static byte[] ToRgba(SKBitmap mask)
    {
        int w = mask.Width, h = mask.Height, stride = mask.RowBytes;
        var src = mask.GetPixelSpan();
        var rgba = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        {
            int row = y * stride, o = y * w * 4;
            for (int x = 0; x < w; x++, o += 4)
            {
                rgba[o] = rgba[o + 1] = rgba[o + 2] = 255;
                rgba[o + 3] = src[row + x];
            }
        }
        return rgba;
    }

    public static unsafe Texture2D Upload(byte[] rgba, int width, int height)
    {
        fixed (byte* p = rgba)
        {
            var image = new Image { Data = p, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var texture = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            return texture;
        }
    }

    /// <summary>A 1 x 1 white texture for solid shapes.</summary>
    public static Texture2D White() => Upload([255, 255, 255, 255], 1, 1);
}
