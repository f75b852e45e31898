using Raylib_cs;
using SkiaSharp;

namespace Torvane.Platform.Desktop.Ui;

/// <summary>
/// Coverage masks drawn by Skia become white textures whose alpha is the coverage, so one texture
/// serves every colour (the draw call's colour tints it) and filtered edges have no dark fringe. They
/// are kept as two channels (grey and alpha, read as white and coverage), half the memory of full colour.
/// </summary>
internal static class MaskTexture
{
    /// <summary>Largest texture side the UI makes.</summary>
    public const int MaxSide = 4096;

    /// <summary>Bytes per texel: grey (always 255) and coverage.</summary>
    public const int BytesPerPixel = 2;

    /// <summary>The pixel format of mask textures.</summary>
    public const PixelFormat Format = PixelFormat.UncompressedGrayAlpha;

    [ThreadStatic] private static byte[]? _scratch;

    /// <summary>An empty coverage mask of the given size (clamped to 1..<see cref="MaxSide"/>).</summary>
    public static SKBitmap NewMask(int width, int height) =>
        new(new SKImageInfo(Math.Clamp(width, 1, MaxSide), Math.Clamp(height, 1, MaxSide), SKColorType.Alpha8, SKAlphaType.Premul));

    public static unsafe Texture2D Upload(SKBitmap mask)
    {
        var texels = Texels(mask);
        fixed (byte* p = texels) return Upload(p, mask.Width, mask.Height);
    }

    /// <summary>
    /// The mask as texels (white with its coverage as alpha), in a buffer reused by the next call on
    /// this thread: upload it before asking again.
    /// </summary>
    public static ReadOnlySpan<byte> Texels(SKBitmap mask)
    {
        int w = mask.Width, h = mask.Height, stride = mask.RowBytes;
        var src = mask.GetPixelSpan();
        int length = w * h * BytesPerPixel;
        if (_scratch == null || _scratch.Length < length) _scratch = new byte[Math.Max(length, 64 * 1024)];
        var texels = _scratch.AsSpan(0, length);
        for (int y = 0; y < h; y++)
        {
            int row = y * stride, o = y * w * BytesPerPixel;
            for (int x = 0; x < w; x++, o += BytesPerPixel)
            {
                texels[o] = 255;
                texels[o + 1] = src[row + x];
            }
        }
        return texels;
    }

    /// <summary>A mask texture of <paramref name="width"/> x <paramref name="height"/> texels from <paramref name="texels"/> (<see cref="BytesPerPixel"/> each), filtered bilinearly.</summary>
    public static unsafe Texture2D Upload(byte* texels, int width, int height)
    {
        var image = new Image { Data = texels, Width = width, Height = height, Mipmaps = 1, Format = Format };
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        return texture;
    }

    /// <summary>A 1 x 1 white texture for solid shapes.</summary>
    public static unsafe Texture2D White()
    {
        byte* white = stackalloc byte[] { 255, 255 };
        return Upload(white, 1, 1);
    }
}
