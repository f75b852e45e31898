using Raylib_cs;
using SkiaSharp;

namespace Torvane.Platform.Desktop.Ui;

/// <summary>Where a coverage mask lives: a texture and the part of it that holds the mask.</summary>
internal readonly record struct MaskRegion(Texture2D Texture, Uv Uv, int Width, int Height, bool Shared, int Generation);

/// <summary>
/// One large texture shared by the small masks (corners, shadows, icons, short texts), so that a
/// screen of widgets draws in a handful of draw calls instead of one per texture change. Masks are
/// packed in shelves with a transparent gutter; larger masks get a texture of their own. When the
/// page is full it is cleared and its <see cref="Generation"/> moves on: masks of an older generation
/// are drawn again on next use.
/// </summary>
internal sealed class MaskAtlas : IDisposable
{
    public const int Side = 2048;

    /// <summary>Masks with a side above this get their own texture.</summary>
    public const int MaxShared = 256;

    private Texture2D _page;
    private int _x, _y, _shelf;

    public MaskAtlas()
    {
        _page = MaskTexture.Upload(Blank(Side * Side), Side, Side);
        Generation = 1;
        White = Add(Solid(3, 3));
    }

    public int Generation { get; private set; }

    /// <summary>A white patch; draw its middle for solid shapes. Valid in every generation.</summary>
    public MaskRegion White { get; private set; }

    /// <summary>Whether a region is still backed by its texture (shared regions go when the page is cleared).</summary>
    public bool IsCurrent(MaskRegion r) => !r.Shared || r.Generation == Generation;

    public unsafe MaskRegion Add(SKBitmap mask)
    {
        int w = mask.Width, h = mask.Height;
        if (w > MaxShared || h > MaxShared)
        {
            var own = MaskTexture.Upload(mask);
            return new MaskRegion(own, Uv.Full, w, h, false, Generation);
        }
        if (_x + w + 2 > Side)
        {
            _y += _shelf;
            _x = 0;
            _shelf = 0;
        }
        if (_y + h + 2 > Side) Clear();
        int x = _x + 1, y = _y + 1;
        var rgba = MaskTexture.ToRgba(mask);
        fixed (byte* p = rgba) Raylib.UpdateTextureRec(_page, new Rectangle(x, y, w, h), p);
        _x += w + 2;
        _shelf = Math.Max(_shelf, h + 2);
        var uv = new Uv(x / (float)Side, y / (float)Side, (x + w) / (float)Side, (y + h) / (float)Side);
        return new MaskRegion(_page, uv, w, h, true, Generation);
    }

    /// <summary>Regions that are to be freed on their own (textures outside the page).</summary>
    public static void Release(MaskRegion r)
    {
        if (!r.Shared && r.Texture.Id != 0) Raylib.UnloadTexture(r.Texture);
    }

    private unsafe void Clear()
    {
        // Quads already queued this frame still read the page: draw them before it changes.
        Rlgl.DrawRenderBatchActive();
        var blank = Blank(Side * Side);
        fixed (byte* p = blank) Raylib.UpdateTexture(_page, p);
        _x = _y = _shelf = 0;
        Generation++;
        White = Add(Solid(3, 3));
    }

    /// <summary>Transparent white, so filtering at a mask's edge never darkens it.</summary>
    private static byte[] Blank(int pixels)
    {
        var data = new byte[pixels * 4];
        for (int i = 0; i < data.Length; i += 4) data[i] = data[i + 1] = data[i + 2] = 255;
        return data;
    }

    private static SKBitmap Solid(int w, int h)
    {
        var mask = MaskTexture.NewMask(w, h);
        mask.Erase(SKColors.White);
        return mask;
    }

    public void Dispose()
    {
        if (_page.Id != 0) Raylib.UnloadTexture(_page);
        _page = default;
    }
}
