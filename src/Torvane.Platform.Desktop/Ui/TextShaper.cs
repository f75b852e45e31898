using System.Globalization;
using System.Text;
using SkiaSharp;
using SkiaSharp.HarfBuzz;

namespace Torvane.Platform.Desktop.Ui;

/// <summary>Glyphs of one font in a line: positions are in pixels from the line's start, on its baseline.</summary>
internal sealed class ShapedRun(SKTypeface typeface, bool embolden, ushort[] glyphs, SKPoint[] positions, ushort[]? digits)
{
    public SKTypeface Typeface { get; } = typeface;

    /// <summary>The typeface's glyphs of '0' to '9' when they all have one width (any may stand for another), else null.</summary>
    public ushort[]? Digits { get; } = digits;

    public bool Embolden { get; } = embolden;
    public ushort[] Glyphs { get; } = glyphs;
    public SKPoint[] Positions { get; } = positions;
}

/// <summary>One line of shaped text: its runs, width, and where its baseline is below the block's top.</summary>
internal sealed class ShapedLine(string text, List<ShapedRun> runs, float width, float top, float ascent, float height)
{
    public string Text { get; } = text;
    public List<ShapedRun> Runs { get; } = runs;
    public float Width { get; } = width;
    public float Top { get; } = top;
    public float Baseline => Top + Ascent;
    public float Ascent { get; } = ascent;
    public float Height { get; } = height;
}

/// <summary>A paragraph laid out in lines, in pixels at <see cref="Size"/>.</summary>
internal sealed class ShapedText(List<ShapedLine> lines, float width, float height, int missingGlyphs, float size, bool cutWords = false)
{
    /// <summary>A word wider than the wrap width had to be cut between characters.</summary>
    public bool CutWords { get; } = cutWords;

    public List<ShapedLine> Lines { get; } = lines;
    public float Width { get; } = width;
    public float Height { get; } = height;

    /// <summary>Glyphs no font had (drawn as empty boxes).</summary>
    public int MissingGlyphs { get; } = missingGlyphs;

    public float Size { get; } = size;
}

/// <summary>
/// Turns text into positioned glyphs: splits it into runs of one font each (the first font of the
/// <see cref="FontLibrary"/> chain that has the character; combining marks stay with their base),
/// shapes each run with HarfBuzz (so Devanagari conjuncts and vowel signs come out right), and
/// wraps lines at spaces and between Chinese characters, never before closing punctuation.
/// </summary>
internal sealed class TextShaper : IDisposable
{
    private const int MeasureCacheLimit = 8192;

    private readonly FontLibrary _fonts;
    private readonly Dictionary<SKTypeface, SKShaper> _shapers = new();
    private readonly Dictionary<(string, float, bool), float> _widths = new();
    private readonly Dictionary<SKTypeface, ushort[]?> _digits = new(ReferenceEqualityComparer.Instance);
    private readonly SKFont _font = new() { Edging = SKFontEdging.Antialias, Subpixel = true, Hinting = SKFontHinting.Slight };

    public TextShaper(FontLibrary fonts) => _fonts = fonts;

    /// <summary>
    /// Shapes <paramref name="text"/> at <paramref name="size"/> pixels, wrapped at
    /// <paramref name="wrapWidth"/> pixels (0 or less: only at "\n").
    /// </summary>
    public ShapedText Shape(string text, float size, bool bold, float wrapWidth, float lineSpacing = 1f)
    {
        var lines = new List<ShapedLine>();
        int missing = 0;
        bool cut = false;
        float top = 0f, width = 0f;
        var (baseAscent, baseDescent) = Metrics(0, size, bold);
        foreach (var paragraph in text.Replace("\r\n", "\n").Replace('\t', ' ').Split('\n'))
        {
            foreach (var lineText in wrapWidth > 0f ? Wrap(paragraph, size, bold, wrapWidth, ref cut) : [paragraph])
            {
                var runs = new List<ShapedRun>();
                float x = 0f, ascent = baseAscent, descent = baseDescent;
                string visible = lineText.TrimEnd(' ');
                foreach (var (start, length, font) in Runs(visible))
                {
                    var run = ShapeRun(visible.Substring(start, length), font, size, bold, x, out float advance, ref missing);
                    runs.Add(run);
                    x += advance;
                    var (a, d) = Metrics(font, size, bold);
                    ascent = MathF.Max(ascent, a);
                    descent = MathF.Max(descent, d);
                }
                float height = (ascent + descent) * lineSpacing;
                // Extra spacing goes evenly above and below the glyphs.
                float lead = (height - ascent - descent) * 0.5f;
                lines.Add(new ShapedLine(visible, runs, x, top + lead, ascent, height));
                top += height;
                width = MathF.Max(width, x);
            }
        }
        return new ShapedText(lines, width, top, missing, size, cut);
    }

    /// <summary>Width in pixels of one line of text (no wrapping, trailing spaces included).</summary>
    public float Measure(string text, float size, bool bold)
    {
        if (text.Length == 0) return 0f;
        var key = (text, size, bold);
        if (_widths.TryGetValue(key, out var w)) return w;
        int ignored = 0;
        w = 0f;
        foreach (var (start, length, font) in Runs(text))
        {
            ShapeRun(text.Substring(start, length), font, size, bold, 0f, out float advance, ref ignored);
            w += advance;
        }
        if (_widths.Count >= MeasureCacheLimit) _widths.Clear();
        _widths[key] = w;
        return w;
    }

    // ---- Fonts -----------------------------------------------------------------------------------

    private (SKTypeface Typeface, bool Embolden) Face(int font, bool bold)
    {
        var regular = _fonts.Regular[font];
        if (!bold) return (regular, false);
        var b = _fonts.Bold[font];
        return b != null ? (b, false) : (regular, true);
    }

    private (float Ascent, float Descent) Metrics(int font, float size, bool bold)
    {
        if (_fonts.IsEmpty) return (size * 0.8f, size * 0.2f);
        var (typeface, embolden) = Face(font, bold);
        _font.Typeface = typeface;
        _font.Size = size;
        _font.Embolden = embolden;
        var m = _font.Metrics;
        return (-m.Ascent, m.Descent);
    }

    /// <summary>Runs of one font each: (start, length, index into the font chain).</summary>
    internal List<(int Start, int Length, int Font)> Runs(string text)
    {
        var runs = new List<(int, int, int)>();
        if (text.Length == 0 || _fonts.IsEmpty) return runs;
        int current = -1, runStart = 0;
        for (int i = 0; i < text.Length;)
        {
            Rune.DecodeFromUtf16(text.AsSpan(i), out var rune, out int used);
            int cp = rune.Value;
            int font = current;
            if (current < 0 || (!Joins(rune) && !Covers(current, cp)))
            {
                font = FirstCovering(cp);
                if (font < 0) font = current >= 0 ? current : 0;
            }
            if (font != current)
            {
                if (current >= 0 && i > runStart) runs.Add((runStart, i - runStart, current));
                runStart = i;
                current = font;
            }
            i += used;
        }
        runs.Add((runStart, text.Length - runStart, current));
        return runs;
    }

    private bool Covers(int font, int codepoint) => _fonts.Regular[font].ContainsGlyph(codepoint);

    private int FirstCovering(int codepoint)
    {
        for (int f = 0; f < _fonts.Regular.Count; f++)
        {
            if (Covers(f, codepoint)) return f;
        }
        return -1;
    }

    /// <summary>Marks, joiners and selectors belong to the character before them and stay in its font.</summary>
    private static bool Joins(Rune r)
    {
        var cat = Rune.GetUnicodeCategory(r);
        return cat is UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark or UnicodeCategory.EnclosingMark
            or UnicodeCategory.Format || r.Value is >= 0xFE00 and <= 0xFE0F;
    }

    private ShapedRun ShapeRun(string text, int font, float size, bool bold, float x, out float advance, ref int missing)
    {
        var (typeface, embolden) = Face(font, bold);
        if (!_shapers.TryGetValue(typeface, out var shaper))
        {
            shaper = new SKShaper(typeface);
            _shapers[typeface] = shaper;
        }
        _font.Typeface = typeface;
        _font.Size = size;
        _font.Embolden = embolden;
        var result = shaper.Shape(text, x, 0f, _font);
        var glyphs = new ushort[result.Codepoints.Length];
        for (int i = 0; i < glyphs.Length; i++)
        {
            glyphs[i] = (ushort)result.Codepoints[i];
            if (glyphs[i] == 0) missing++;
        }
        advance = result.Width;
        return new ShapedRun(typeface, embolden, glyphs, result.Points, TabularDigits(typeface));
    }

    /// <summary>The glyphs of '0' to '9' of a typeface whose digits all have one advance, or null (worked out once per typeface).</summary>
    internal ushort[]? TabularDigits(SKTypeface typeface)
    {
        if (_digits.TryGetValue(typeface, out var known)) return known;
        var glyphs = typeface.GetGlyphs("0123456789");
        ushort[]? digits = null;
        if (glyphs.Length == 10 && Array.IndexOf(glyphs, (ushort)0) < 0)
        {
            using var font = new SKFont(typeface, 64f);
            var widths = new float[10];
            font.GetGlyphWidths(glyphs, widths, Span<SKRect>.Empty, null);
            bool even = true;
            for (int i = 1; i < 10; i++) even &= MathF.Abs(widths[i] - widths[0]) < 1e-3f;
            if (even) digits = glyphs;
        }
        _digits[typeface] = digits;
        return digits;
    }

    // ---- Wrapping --------------------------------------------------------------------------------

    private List<string> Wrap(string paragraph, float size, bool bold, float wrapWidth, ref bool cut)
    {
        var lines = new List<string>();
        var line = new StringBuilder();
        float lineWidth = 0f;
        foreach (var unit in BreakUnits(paragraph))
        {
            float w = Measure(unit, size, bold);
            float visible = Measure(unit.TrimEnd(' '), size, bold);
            if (line.Length > 0 && lineWidth + visible > wrapWidth)
            {
                lines.Add(line.ToString());
                line.Clear();
                lineWidth = 0f;
            }
            if (line.Length == 0 && visible > wrapWidth)
            {
                // A word wider than the line is cut between characters.
                cut = true;
                string rest = SplitLongWord(unit, size, bold, wrapWidth, lines);
                line.Append(rest);
                lineWidth = Measure(rest, size, bold);
                continue;
            }
            line.Append(unit);
            lineWidth += w;
        }
        if (line.Length > 0 || lines.Count == 0) lines.Add(line.ToString());
        return lines;
    }

    /// <summary>Adds the full lines of a long word to <paramref name="lines"/> and returns the rest, which starts the next line.</summary>
    private string SplitLongWord(string word, float size, bool bold, float wrapWidth, List<string> lines)
    {
        var piece = new StringBuilder();
        var e = StringInfo.GetTextElementEnumerator(word);
        while (e.MoveNext())
        {
            string element = e.GetTextElement();
            if (piece.Length > 0 && Measure(piece.ToString() + element.TrimEnd(' '), size, bold) > wrapWidth)
            {
                lines.Add(piece.ToString());
                piece.Clear();
            }
            piece.Append(element);
        }
        return piece.ToString();
    }

    /// <summary>Splits text into pieces that must stay on one line; each keeps the spaces after it.</summary>
    internal static List<string> BreakUnits(string text)
    {
        var units = new List<string>();
        int start = 0;
        for (int i = 1; i < text.Length; i++)
        {
            if (CanBreakBefore(text, i))
            {
                units.Add(text[start..i]);
                start = i;
            }
        }
        if (start < text.Length) units.Add(text[start..]);
        return units;
    }

    private static bool CanBreakBefore(string text, int i)
    {
        char prev = text[i - 1], c = text[i];
        if (char.IsLowSurrogate(c) || c == ' ') return false;
        if (CharUnicodeInfo.GetUnicodeCategory(c) is UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark or UnicodeCategory.EnclosingMark)
            return false;
        if (prev == ' ') return true;
        if (!IsWide(prev) && !IsWide(c)) return false;
        return !NoBreakBefore(c) && !NoBreakAfter(prev);
    }

    /// <summary>Chinese, Japanese and Korean characters, between which lines may break.</summary>
    private static bool IsWide(char c) =>
        c is >= '\u2E80' and <= '\u9FFF' or >= '\uAC00' and <= '\uD7AF' or >= '\uF900' and <= '\uFAFF' or >= '\uFF00' and <= '\uFFEF';

    private static bool NoBreakBefore(char c) => "，。、！？：；”’）》」』】〉…·,.!?:;)]}%".Contains(c);

    private static bool NoBreakAfter(char c) => "“‘（《「『【〈([{".Contains(c);

    public void Dispose()
    {
        foreach (var s in _shapers.Values) s.Dispose();
        _shapers.Clear();
        _font.Dispose();
    }
}
