using Raylib_cs;
using SkiaSharp;

namespace Torvane.Platform.Desktop.Ui;

/// <summary>Where a coverage mask lives: a texture and the part of it that holds the mask.</summary>
internal readonly record struct MaskRegion(Texture2D Texture, Uv Uv, int Width, int Height, bool Shared, int Generation);

/// <summary>
/// One large texture shared by the small masks (corners, shadows, icons, short texts), so that a
/// screen of widgets draws in a handful of draw calls instead of one per texture change. Masks are
/// packed in shelves with a transparent gutter; larger masks get a texture of their own. The page
/// starts at <see cref="FirstSide"/> texels a side, which holds a level's HUD; when it is full it is
/// made anew at twice the side, up to <see cref="LargestSide"/>, and after that cleared. Either way its
/// <see cref="Generation"/> moves on: masks of an older generation are drawn again on next use.
/// </summary>
internal sealed class MaskAtlas : IDisposable
{
    /// <summary>Side of the first page, in texels.</summary>
    public const int FirstSide = 1024;

    /// <summary>Side the page grows to at most, in texels.</summary>
    public const int LargestSide = 2048;

    /// <summary>Masks with a side above this get their own texture.</summary>
    public const int MaxShared = 256;

    private Texture2D _page;
    private int _x, _y, _shelf;

    public MaskAtlas(int side = FirstSide)
    {
        _page = NewPage(side);
        Generation = 1;
        White = Add(Solid(3, 3));
    }

    /// <summary>The page's side in texels.</summary>
    public int Side => _page.Width;

    /// <summary>The page's size in bytes.</summary>
    public long Bytes => (long)Side * Side * MaskTexture.BytesPerPixel;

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
        var texels = MaskTexture.Texels(mask);
        fixed (byte* p = texels) Raylib.UpdateTextureRec(_page, new Rectangle(x, y, w, h), p);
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

    private void Clear()
    {
        // Quads already queued this frame still read the page: draw them before it changes.
        Rlgl.DrawRenderBatchActive();
        if (Side < LargestSide)
        {
            int side = Side * 2;
            Raylib.UnloadTexture(_page);
            _page = NewPage(side);
        }
        else
        {
            Blank();
        }
        _x = _y = _shelf = 0;
        Generation++;
        White = Add(Solid(3, 3));
    }

    private const int BandRows = 64;

    /// <summary>An empty page, cleared band by band: no page-sized buffer in memory at any time.</summary>
    private unsafe Texture2D NewPage(int side)
    {
        var page = new Texture2D { Id = Rlgl.LoadTexture(null, side, side, MaskTexture.Format, 1), Width = side, Height = side, Mipmaps = 1, Format = MaskTexture.Format };
        Raylib.SetTextureFilter(page, TextureFilter.Bilinear);
        _page = page;
        Blank();
        return page;
    }

    /// <summary>Fills the page with transparent white, so filtering at a mask's edge never darkens it.</summary>
    private unsafe void Blank()
    {
        var band = new byte[Side * BandRows * MaskTexture.BytesPerPixel];
        for (int i = 0; i < band.Length; i += MaskTexture.BytesPerPixel) band[i] = 255;
        fixed (byte* p = band)
        {
            for (int y = 0; y < Side; y += BandRows) Raylib.UpdateTextureRec(_page, new Rectangle(0, y, Side, BandRows), p);
        }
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
