using Raylib_cs;
using SkiaSharp;

namespace Torvane.Platform.Desktop.Ui;

/// <summary>
/// Shaped and rasterised text, kept per text, pixel size, weight, wrap width, alignment and line
/// spacing. Text is drawn white at exactly the pixel size it is shown at (so it is crisp) and tinted
/// by the label's colour when drawn, so a colour change costs nothing. Entries unused for a few
/// seconds are released, which keeps fast-changing texts (timers, speeds) from piling up.
/// </summary>
internal sealed class TextCache : IDisposable
{
    private const int KeepFrames = 180;

    private readonly record struct Key(string Text, int Size, bool Bold, int Wrap, int Align, int Spacing);

    internal sealed class Entry(ShapedText shape)
    {
        public ShapedText Shape { get; } = shape;
        public MaskRegion Region { get; set; }
        public bool Uploaded { get; set; }

        /// <summary>Transparent pixels around the text in the texture, room for glyphs that reach past the line box.</summary>
        public int Pad { get; set; }

        public long LastUsed { get; set; }
    }

    private readonly TextShaper _shaper;
    private readonly MaskAtlas _atlas;
    private readonly Dictionary<Key, Entry> _entries = new();
    private readonly List<Key> _stale = new();
    private long _frame;

    public TextCache(TextShaper shaper, MaskAtlas atlas)
    {
        _shaper = shaper;
        _atlas = atlas;
    }

    public TextShaper Shaper => _shaper;

    /// <summary>Texts shaped so far that had glyphs no font has; the first such text.</summary>
    public int TextsWithMissingGlyphs { get; private set; }

    public string? FirstTextWithMissingGlyphs { get; private set; }

    /// <summary>The shaped text; <paramref name="wrap"/> in pixels (0: no wrapping); <paramref name="align"/> 0 left, 1 centre, 2 right.</summary>
    public Entry Get(string text, float size, bool bold, float wrap, int align, float lineSpacing)
    {
        var key = new Key(text, (int)MathF.Round(size * 8f), bold, wrap > 0f ? (int)wrap : 0, align, (int)MathF.Round(lineSpacing * 100f));
        if (!_entries.TryGetValue(key, out var e))
        {
            e = new Entry(_shaper.Shape(text, key.Size / 8f, bold, key.Wrap, key.Spacing / 100f));
            if (e.Shape.MissingGlyphs > 0)
            {
                TextsWithMissingGlyphs++;
                FirstTextWithMissingGlyphs ??= text;
            }
            _entries[key] = e;
        }
        e.LastUsed = _frame;
        return e;
    }

    /// <summary>The entry's texture, drawn on first use.</summary>
    public MaskRegion TextureOf(Entry e, int align)
    {
        if (e.Uploaded && _atlas.IsCurrent(e.Region)) return e.Region;
        var shape = e.Shape;
        int pad = (int)MathF.Ceiling(shape.Size * 0.3f) + 2;
        using var mask = MaskTexture.NewMask((int)MathF.Ceiling(shape.Width) + 2 * pad, (int)MathF.Ceiling(shape.Height) + 2 * pad);
        using (var canvas = new SKCanvas(mask))
        using (var paint = new SKPaint { Color = SKColors.White, IsAntialias = true })
        using (var font = new SKFont { Size = shape.Size, Edging = SKFontEdging.Antialias, Subpixel = true, Hinting = SKFontHinting.Slight })
        {
            foreach (var line in shape.Lines)
            {
                if (line.Runs.Count == 0) continue;
                float x = align switch { 1 => (shape.Width - line.Width) * 0.5f, 2 => shape.Width - line.Width, _ => 0f };
                using var builder = new SKTextBlobBuilder();
                foreach (var run in line.Runs)
                {
                    font.Typeface = run.Typeface;
                    font.Embolden = run.Embolden;
                    builder.AddPositionedRun(run.Glyphs, font, run.Positions);
                }
                using var blob = builder.Build();
                if (blob != null) canvas.DrawText(blob, pad + x, pad + line.Baseline, paint);
            }
        }
        e.Region = _atlas.Add(mask);
        e.Pad = pad;
        e.Uploaded = true;
        return e.Region;
    }

    /// <summary>Releases entries unused for a while; call once per drawn frame.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % 30 != 0) return;
        foreach (var (key, e) in _entries)
        {
            if (_frame - e.LastUsed > KeepFrames) _stale.Add(key);
        }
        foreach (var key in _stale)
        {
            var e = _entries[key];
            if (e.Uploaded) MaskAtlas.Release(e.Region);
            _entries.Remove(key);
        }
        _stale.Clear();
    }

    public int Count => _entries.Count;

    public void Dispose()
    {
        foreach (var e in _entries.Values)
        {
            if (e.Uploaded) MaskAtlas.Release(e.Region);
        }
        _entries.Clear();
    }
}
