using SkiaSharp;

namespace Torvane.Platform.Desktop.Ui;

/// <summary>One rasterised glyph: its mask and where the mask's top-left pixel sits from the pen position on the baseline.</summary>
internal sealed class GlyphMask
{
    public MaskRegion Region;
    public int Left;
    public int Top;

    /// <summary>Nothing to draw (a space).</summary>
    public bool Empty;

    public long LastUsed;

    /// <summary>Kept however long it goes unused: a digit a changing number may show at any moment.</summary>
    public bool Kept;
}

/// <summary>
/// Glyph masks kept per typeface, pixel size, thickening, glyph and quarter-pixel offset, rasterised
/// by Skia on first use into the shared <see cref="MaskAtlas"/> page. A text is drawn as one quad per
/// glyph from here, so a text that changes every frame (a timer, a speed) draws from glyphs it has
/// drawn before instead of making a texture of its own. Glyphs on the shared page stay until the page
/// is cleared (their room is only won back then); a glyph too big for the page has its own texture,
/// freed when it has not been used for a while.
/// </summary>
internal sealed class GlyphCache : IDisposable
{
    /// <summary>Horizontal offsets a glyph is rasterised at, per pixel: text keeps its spacing on whole-pixel origins.</summary>
    public const int Phases = 4;

    private const int KeepFrames = 600;

    private readonly record struct Key(int Face, int Size, bool Embolden, ushort Glyph, int Phase);

    private readonly MaskAtlas _atlas;
    private readonly Dictionary<Key, GlyphMask> _glyphs = new();
    private readonly List<SKTypeface> _faces = new();
    private readonly List<Key> _stale = new();
    private readonly SKFont _font = new() { Edging = SKFontEdging.Antialias, Subpixel = true, Hinting = SKFontHinting.Slight };
    private readonly SKPaint _paint = new() { Color = SKColors.White, IsAntialias = true };
    private long _frame;

    public GlyphCache(MaskAtlas atlas) => _atlas = atlas;

    public int Count => _glyphs.Count;

    /// <summary>The mask of <paramref name="glyph"/> at <paramref name="size"/> pixels (a multiple of 1/8), rasterised at <paramref name="phase"/> quarters of a pixel right of its origin; with <paramref name="keep"/> it is never dropped for going unused (the digits of a number that changes).</summary>
    public GlyphMask Get(SKTypeface typeface, float size, bool embolden, ushort glyph, int phase, bool keep = false)
    {
        var key = new Key(FaceIndex(typeface), (int)MathF.Round(size * 8f), embolden, glyph, phase);
        if (!_glyphs.TryGetValue(key, out var g))
        {
            g = new GlyphMask();
            _glyphs[key] = g;
            Rasterise(g, typeface, key.Size / 8f, embolden, glyph, phase);
        }
        else if (!g.Empty && !_atlas.IsCurrent(g.Region))
        {
            Rasterise(g, typeface, key.Size / 8f, embolden, glyph, phase);
        }
        g.LastUsed = _frame;
        g.Kept |= keep;
        return g;
    }

    private int FaceIndex(SKTypeface typeface)
    {
        for (int i = 0; i < _faces.Count; i++)
        {
            if (ReferenceEquals(_faces[i], typeface)) return i;
        }
        _faces.Add(typeface);
        return _faces.Count - 1;
    }

    private void Rasterise(GlyphMask g, SKTypeface typeface, float size, bool embolden, ushort glyph, int phase)
    {
        _font.Typeface = typeface;
        _font.Size = size;
        _font.Embolden = embolden;
        Span<ushort> glyphs = [glyph];
        Span<float> widths = stackalloc float[1];
        Span<SKRect> bounds = stackalloc SKRect[1];
        _font.GetGlyphWidths(glyphs, widths, bounds, null);
        var b = bounds[0];
        if (b.Width <= 0f || b.Height <= 0f)
        {
            g.Empty = true;
            return;
        }
        // A pixel of room on every side (thickened glyphs reach a little past their outline's bounds).
        float shift = phase / (float)Phases;
        int grow = embolden ? 2 : 1;
        int left = (int)MathF.Floor(b.Left + shift) - grow, top = (int)MathF.Floor(b.Top) - grow;
        int right = (int)MathF.Ceiling(b.Right + shift) + grow, bottom = (int)MathF.Ceiling(b.Bottom) + grow;
        using var mask = MaskTexture.NewMask(right - left, bottom - top);
        using (var canvas = new SKCanvas(mask))
        using (var builder = new SKTextBlobBuilder())
        {
            Span<SKPoint> at = [new SKPoint(shift - left, -top)];
            builder.AddPositionedRun(glyphs, _font, at);
            using var blob = builder.Build();
            if (blob != null) canvas.DrawText(blob, 0f, 0f, _paint);
        }
        if (g.Region.Texture.Id != 0) MaskAtlas.Release(g.Region);
        g.Region = _atlas.Add(mask);
        g.Left = left;
        g.Top = top;
        g.Empty = false;
    }

    /// <summary>Drops glyphs unused for a while; call once per drawn frame.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % 60 != 0) return;
        foreach (var (key, g) in _glyphs)
        {
            bool own = !g.Empty && !g.Region.Shared;
            if (own ? !g.Kept && _frame - g.LastUsed > KeepFrames : !g.Empty && !_atlas.IsCurrent(g.Region)) _stale.Add(key);
        }
        foreach (var key in _stale)
        {
            MaskAtlas.Release(_glyphs[key].Region);
            _glyphs.Remove(key);
        }
        _stale.Clear();
    }

    public void Dispose()
    {
        foreach (var g in _glyphs.Values) MaskAtlas.Release(g.Region);
        _glyphs.Clear();
        _font.Dispose();
        _paint.Dispose();
    }
}
