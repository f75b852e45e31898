using System.Numerics;
using Raylib_cs;

namespace Torvane.Platform.Desktop.Ui;

/// <summary>
/// Shaped text, kept per text, pixel size, weight, wrap width and line spacing, drawn as one quad per
/// glyph from the <see cref="GlyphCache"/>. Text is rasterised white at exactly the pixel size it is
/// shown at (so it is crisp) and tinted by the label's colour when drawn, so a colour change costs
/// nothing.
/// <para>
/// Numbers cost nothing when they change: where every digit of a text falls in a font whose digits all
/// have one width, the text is laid out once with its digits read as zeros, and the real digits are put
/// in at draw time. A speed, a timer or a count therefore finds its layout in the cache and its glyphs
/// in the atlas, and a frame that shows a new value allocates nothing. Entries unused for a few seconds
/// are released.
/// </para>
/// </summary>
internal sealed class TextCache : IDisposable
{
    /// <summary>Frames an unused layout is kept (a banner shown again within half a minute finds its layout).</summary>
    private const int KeepFrames = 1800;

    private readonly record struct Style(int Size, bool Bold, int Wrap, int Spacing);

    internal sealed class Entry(ShapedText shape, bool digitsSwap)
    {
        public ShapedText Shape { get; } = shape;

        /// <summary>Laid out with every digit read as zero, and every such zero may show any digit.</summary>
        public bool DigitsSwap { get; } = digitsSwap;

        public long LastUsed { get; set; }
    }

    private readonly TextShaper _shaper;
    private readonly GlyphCache _glyphs;
    private readonly Dictionary<Style, Dictionary<string, Entry>> _entries = new();
    private readonly List<(Style, string)> _stale = new();
    private char[] _pattern = new char[64];
    private long _frame;

    public TextCache(TextShaper shaper, MaskAtlas atlas)
    {
        _shaper = shaper;
        _glyphs = new GlyphCache(atlas);
    }

    public TextShaper Shaper => _shaper;

    /// <summary>Texts shaped so far that had glyphs no font has; the first such text.</summary>
    public int TextsWithMissingGlyphs { get; private set; }

    public string? FirstTextWithMissingGlyphs { get; private set; }

    /// <summary>Texts and glyphs cached (diagnostics and tests).</summary>
    public int Count => _entries.Values.Sum(t => t.Count);

    public int GlyphCount => _glyphs.Count;

    /// <summary>The shaped text; <paramref name="wrap"/> in pixels (0: no wrapping).</summary>
    public Entry Get(ReadOnlySpan<char> text, float size, bool bold, float wrap, float lineSpacing)
    {
        var style = new Style((int)MathF.Round(size * 8f), bold, wrap > 0f ? (int)wrap : 0, (int)MathF.Round(lineSpacing * 100f));
        if (!_entries.TryGetValue(style, out var table))
        {
            table = new Dictionary<string, Entry>(StringComparer.Ordinal);
            _entries[style] = table;
        }
        var lookup = table.GetAlternateLookup<ReadOnlySpan<char>>();
        var pattern = Pattern(text, out bool hasDigits);
        if (!lookup.TryGetValue(pattern, out var e) || !(e.DigitsSwap || !hasDigits || pattern.SequenceEqual(text)))
        {
            if (e != null && lookup.TryGetValue(text, out var exact)) e = exact;
            else e = Add(table, style, text, pattern, hasDigits, e);
        }
        e.LastUsed = _frame;
        return e;
    }

    /// <summary>The text with every ASCII digit read as '0' (the text itself when it has none).</summary>
    private ReadOnlySpan<char> Pattern(ReadOnlySpan<char> text, out bool hasDigits)
    {
        hasDigits = text.IndexOfAnyInRange('0', '9') >= 0;
        if (!hasDigits) return text;
        if (_pattern.Length < text.Length) _pattern = new char[Math.Max(text.Length, _pattern.Length * 2)];
        var p = _pattern.AsSpan(0, text.Length);
        for (int i = 0; i < text.Length; i++) p[i] = char.IsAsciiDigit(text[i]) ? '0' : text[i];
        return p;
    }

    /// <summary>
    /// Shapes a text not seen before. With digits, the zero pattern is shaped first; when its digits
    /// cannot be swapped (a font whose digits differ in width), the text itself is shaped and kept under
    /// its own characters, and the pattern's entry says so for the next look-up.
    /// </summary>
    private Entry Add(Dictionary<string, Entry> table, Style style, ReadOnlySpan<char> text, ReadOnlySpan<char> pattern, bool hasDigits, Entry? patternEntry)
    {
        if (hasDigits && patternEntry == null)
        {
            string p = new(pattern);
            var shape = Shape(p, style);
            patternEntry = new Entry(shape, Swappable(shape, p));
            table[p] = patternEntry;
            if (patternEntry.DigitsSwap)
            {
                DrawDigits(shape);
                LayWiderNumbers(table, style, p);
            }
            if (patternEntry.DigitsSwap || pattern.SequenceEqual(text)) return patternEntry;
        }
        string t = new(text);
        var own = new Entry(Shape(t, style), false);
        table[t] = own;
        return own;
    }

    /// <summary>Digits a bare number is laid out for ahead of time (a speed of 9 will soon read 10, then 100).</summary>
    private const int NumberDigits = 4;

    /// <summary>A bare number ("0", "00") laid out with every width up to <see cref="NumberDigits"/> digits, so one
    /// that gains a digit finds its layout ready.</summary>
    private void LayWiderNumbers(Dictionary<string, Entry> table, Style style, string pattern)
    {
        if (!IsBareNumber(pattern)) return;
        for (int n = pattern.Length + 1; n <= NumberDigits; n++)
        {
            string wider = new('0', n);
            if (table.ContainsKey(wider)) continue;
            var shape = Shape(wider, style);
            table[wider] = new Entry(shape, Swappable(shape, wider)) { LastUsed = _frame };
        }
    }

    /// <summary>A pattern that is nothing but zeros: a bare number's layout, kept however long it goes unused.</summary>
    private static bool IsBareNumber(string pattern) => pattern.Length > 0 && !pattern.AsSpan().ContainsAnyExcept('0');

    private ShapedText Shape(string text, Style style)
    {
        var shape = _shaper.Shape(text, style.Size / 8f, style.Bold, style.Wrap, style.Spacing / 100f);
        if (shape.MissingGlyphs > 0)
        {
            TextsWithMissingGlyphs++;
            FirstTextWithMissingGlyphs ??= text;
        }
        return shape;
    }

    /// <summary>Rasterises every digit at every offset of the fonts the text's digits are in, so a changing number never draws a glyph for the first time.</summary>
    private void DrawDigits(ShapedText shape)
    {
        foreach (var line in shape.Lines)
        {
            foreach (var run in line.Runs)
            {
                if (run.Digits is not { } digits || Array.IndexOf(run.Glyphs, digits[0]) < 0) continue;
                foreach (var glyph in digits)
                {
                    for (int phase = 0; phase < GlyphCache.Phases; phase++) _glyphs.Get(run.Typeface, shape.Size, run.Embolden, glyph, phase, keep: true);
                }
            }
        }
    }

    /// <summary>Every digit of the pattern came out as the zero glyph of a font with equal-width digits.</summary>
    internal static bool Swappable(ShapedText shape, string pattern)
    {
        int digits = 0;
        foreach (char c in pattern) if (c == '0') digits++;
        int zeros = 0;
        foreach (var line in shape.Lines)
        {
            foreach (var run in line.Runs)
            {
                if (run.Digits is not { } d) continue;
                foreach (var g in run.Glyphs) if (g == d[0]) zeros++;
            }
        }
        return zeros == digits;
    }

    /// <summary>
    /// Draws the entry with its top-left corner at (<paramref name="x"/>, <paramref name="top"/>) in
    /// canvas units (Y up) through <paramref name="m"/>, lines placed by <paramref name="align"/> (0 left,
    /// 1 centre, 2 right); <paramref name="text"/> gives the digits of an entry laid out as zeros. When
    /// nothing turns or scales the text, every glyph sits on whole pixels (crisp), at the quarter-pixel
    /// offset it was rasterised at.
    /// </summary>
    public void Draw(Entry e, ReadOnlySpan<char> text, int align, in Matrix3x2 m, float s, float x, float top, Color color)
    {
        var shape = e.Shape;
        bool plain = UiBatch.IsPlain(m, s);
        var corner = Vector2.Transform(new Vector2(x, top), m);
        int px = (int)MathF.Round(corner.X), py = (int)MathF.Round(corner.Y);
        int next = 0;
        foreach (var line in shape.Lines)
        {
            float lx = align switch { 1 => (shape.Width - line.Width) * 0.5f, 2 => shape.Width - line.Width, _ => 0f };
            foreach (var run in line.Runs)
            {
                var digits = e.DigitsSwap ? run.Digits : null;
                var glyphs = run.Glyphs;
                var positions = run.Positions;
                for (int i = 0; i < glyphs.Length; i++)
                {
                    ushort glyph = SwapDigit(glyphs[i], digits, text, ref next);
                    var pos = positions[i];
                    if (plain)
                    {
                        float pen = px + lx + pos.X;
                        int whole = (int)MathF.Floor(pen);
                        int phase = (int)MathF.Round((pen - whole) * GlyphCache.Phases);
                        if (phase == GlyphCache.Phases) { whole++; phase = 0; }
                        var g = _glyphs.Get(run.Typeface, shape.Size, run.Embolden, glyph, phase);
                        if (g.Empty) continue;
                        UiBatch.Pixels(g.Region, whole + g.Left, py + (int)MathF.Round(line.Baseline + pos.Y) + g.Top, color);
                    }
                    else
                    {
                        var g = _glyphs.Get(run.Typeface, shape.Size, run.Embolden, glyph, 0);
                        if (g.Empty) continue;
                        var r = g.Region;
                        float gx = lx + pos.X + g.Left, gy = line.Baseline + pos.Y + g.Top;
                        var box = new Torvane.Platform.Ui.UiBox(x + gx / s, top - (gy + r.Height) / s, r.Width / s, r.Height / s);
                        UiBatch.Quad(r.Texture, m, box, r.Uv, color);
                    }
                }
            }
        }
    }

    /// <summary>
    /// The glyph to draw for <paramref name="glyph"/> of a zero-pattern layout: a zero of a font with
    /// equal-width <paramref name="digits"/> becomes the glyph of the text's next digit (from
    /// <paramref name="next"/> on, which moves past it); anything else stays as it is.
    /// </summary>
    internal static ushort SwapDigit(ushort glyph, ushort[]? digits, ReadOnlySpan<char> text, ref int next)
    {
        if (digits == null || glyph != digits[0]) return glyph;
        int at = text[next..].IndexOfAnyInRange('0', '9');
        if (at < 0) return glyph;
        next += at;
        return digits[text[next++] - '0'];
    }

    /// <summary>Releases entries and glyphs unused for a while; call once per drawn frame.</summary>
    public void EndFrame()
    {
        _glyphs.EndFrame();
        _frame++;
        if (_frame % 30 != 0) return;
        foreach (var (style, table) in _entries)
        {
            foreach (var (text, e) in table)
            {
                if (_frame - e.LastUsed > KeepFrames && !IsBareNumber(text)) _stale.Add((style, text));
            }
        }
        foreach (var (style, text) in _stale) _entries[style].Remove(text);
        _stale.Clear();
    }

    public void Dispose()
    {
        _entries.Clear();
        _glyphs.Dispose();
    }
}
