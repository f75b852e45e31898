/*
 * Runs real text through the font library and the shaper, and checks glyph coverage, font choice,
 * line breaking and the swapping of digits in a prepared layout. The constructor loads the
 * system's fonts and builds the shaper on them; xUnit makes a new instance for each test case, so
 * each one gets its own fonts and log. Results depend on the fonts installed on the machine. Only
 * the missing-font test builds further libraries, from folders it names itself.
 */
using Torvane.Platform.Desktop.Ui;
using Torvane.Platform.Logging;

namespace Torvane.Platform.Desktop.Tests.Ui;

/// <summary>Shaping needs the fonts but no window.</summary>
public sealed class TextShapingTests : IDisposable
{
    private readonly Log _log = new() { ToConsole = false, Capture = true };
    private readonly FontLibrary _fonts;
    private readonly TextShaper _shaper;

    public TextShapingTests()
    {
        _fonts = FontLibrary.Load(FontLibrary.SystemFolders(), _log);
        _shaper = new TextShaper(_fonts);
    }

    /// <summary>
    /// The shaper was built on the fonts, so it goes first.
    /// </summary>
    public void Dispose()
    {
        _shaper.Dispose();
        _fonts.Dispose();
    }

    [Fact]
    public void Every_text_of_the_six_languages_has_a_glyph_for_every_character()
    {
        // Loading must have logged nothing; a font warning here would explain any missing glyph
        // found below.
        Assert.Empty(_log.Entries);
        var texts = LanguageSamples.Names.Concat(LanguageSamples.Hints.SelectMany(h => h))
            .Concat(["ON", "OFF", "Yes (5)", "+ 500", "01:05:50", "R", "N"]);
        foreach (var text in texts)
        {
            foreach (bool bold in new[] { false, true })
            {
                var shaped = _shaper.Shape(text, 28f, bold, 900f);
                Assert.True(shaped.MissingGlyphs == 0, $"'{text}' (bold {bold}) has {shaped.MissingGlyphs} missing glyphs");
                Assert.True(shaped.Width > 0f);
            }
        }
    }

    [Fact]
    public void Every_text_of_the_game_tables_has_a_glyph_for_every_character()
    {
        string folder = Path.Combine(Assets.AssetLibrary.FindDefaultRoot(), "text");
        var texts = new List<string>();
        foreach (var file in Directory.GetFiles(folder, "*.json"))
        {
            using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(file));
            // Each top-level property name is itself a text, and its value is an object holding
            // the translations, so both are collected.
            foreach (var entry in doc.RootElement.EnumerateObject())
            {
                texts.Add(entry.Name);
                foreach (var translation in entry.Value.EnumerateObject()) texts.Add(translation.Value.GetString()!);
            }
        }
        // Without this floor, an empty folder would let the final check pass with nothing
        // examined.
        Assert.True(texts.Count > 100, $"only {texts.Count} texts in {folder}");
        var missing = texts.Where(t => _shaper.Shape(t, 28f, true, 600f).MissingGlyphs > 0 || _shaper.Shape(t, 28f, false, 600f).MissingGlyphs > 0);
        Assert.Empty(missing);
    }

    [Fact]
    public void Devanagari_is_shaped_not_just_mapped()
    {
        // Index 1 is the Devanagari font, the same number the run test below expects for Hindi
        // characters.
        var devanagari = _fonts.Regular[1];
        // The short i sign is written after its consonant but drawn before it (in a form sized to it).
        var ki = _shaper.Shape("कि", 40f, false, 0f).Lines[0].Runs.Single();
        Assert.Equal(2, ki.Glyphs.Length);
        Assert.Equal(devanagari.GetGlyph('क'), ki.Glyphs[1]);
        Assert.NotEqual(devanagari.GetGlyph('क'), ki.Glyphs[0]);
        Assert.True(ki.Positions[0].X < ki.Positions[1].X);
        // क + virama + ष is one conjunct glyph.
        Assert.Single(_shaper.Shape("क्ष", 40f, false, 0f).Lines[0].Runs.Single().Glyphs);
    }

    [Fact]
    public void Runs_take_the_first_font_that_has_the_character_and_marks_stay_with_their_base()
    {
        // Each tuple is start, length and font index. "Yes (5) " fills 0 to 7 in font 0, the four
        // Chinese characters 8 to 11 in font 2, and the last four 12 to 15 in font 1. The vowel
        // sign stays with its consonant, and the space between the Hindi letters does not split
        // the run.
        Assert.Equal([(0, 8, 0), (8, 4, 2), (12, 4, 1)], _shaper.Runs("Yes (5) 每当按钮कि ए"));
    }

    /// <summary>
    /// Rows are indexes into LanguageSamples.Hints: English, Chinese, Hindi and German. Chinese has
    /// no spaces between words, so its lines must break between characters.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 0)]
    [InlineData(5, 1)]
    [InlineData(3, 3)]
    public void Wrapped_lines_fit_and_break_only_where_a_reader_allows(int language, int hint)
    {
        string text = LanguageSamples.Hints[language][hint];
        const float width = 360f;
        var shaped = _shaper.Shape(text, 28f, false, width);
        Assert.True(shaped.Lines.Count >= 2, $"'{text}' fits one line");
        foreach (var line in shaped.Lines)
        {
            Assert.True(line.Width <= width + 0.5f, $"'{line.Text}' is {line.Width} wide");
            Assert.False(line.Text.Length > 0 && "，。”".Contains(line.Text[0]), $"a line starts with closing punctuation: '{line.Text}'");
        }
        // Wrapping may drop the space at a break, so spaces are removed from both sides;
        // everything else must survive once and in order.
        string joined = string.Concat(shaped.Lines.Select(l => l.Text)).Replace(" ", "");
        Assert.Equal(text.Replace(" ", ""), joined);
        Assert.True(shaped.Height >= shaped.Lines.Count * 28f);
    }

    [Fact]
    public void Missing_fonts_are_reported_once_and_their_text_counts_as_missing_glyphs()
    {
        var log = new Log { ToConsole = false, Capture = true };
        string onlyDejaVu = Path.Combine(Path.GetTempPath(), "torvane-fonts-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(onlyDejaVu);
        File.Copy(FindFont("DejaVuSans.ttf"), Path.Combine(onlyDejaVu, "DejaVuSans.ttf"));
        using (var fonts = FontLibrary.Load([onlyDejaVu], log))
        using (var shaper = new TextShaper(fonts))
        {
            // With DejaVuSans alone, loading gives three warnings. They are counted before any
            // text is shaped.
            Assert.Equal(3, log.Entries.Count(e => e.Level == LogLevel.Warning));
            Assert.Contains(log.Entries, e => e.Text.Contains("'Noto Sans Devanagari'"));
            // The French hint is fully covered by the one font present, while the Hindi one is
            // not.
            Assert.Equal(0, shaper.Shape(LanguageSamples.Hints[2][0], 28f, false, 0f).MissingGlyphs);
            Assert.True(shaper.Shape(LanguageSamples.Hints[5][0], 28f, false, 0f).MissingGlyphs > 10);
        }
        // A folder that does not exist gives an empty library and a log entry, not an exception.
        using var none = FontLibrary.Load([Path.Combine(onlyDejaVu, "nothing-here")], log);
        Assert.True(none.IsEmpty);
        Assert.Contains(log.Entries, e => e.Text.StartsWith("No font files were found"));
    }

    [Theory]
    [InlineData("05:37:44", true)]
    [InlineData("Checkpoints 3/5", false)]
    [InlineData("+ 1280", true)]
    [InlineData("检查点 7/9", false)]
    [InlineData("चेकपॉइंट 2/4", true)]
    [InlineData("Niveau 19  ·  Contre la montre", false)]
    public void A_number_drawn_on_its_zero_layout_comes_out_as_the_number_shaped_itself(string text, bool bold)
    {
        // The layout of a changing number is made once with its digits as zeros; the drawn glyphs and
        // their places must be those the text itself shapes to.
        string pattern = new(text.Select(c => char.IsAsciiDigit(c) ? '0' : c).ToArray());
        // For "05:37:44" the pattern is "00:00:00": same length, with each digit in the same
        // place.
        var zeros = _shaper.Shape(pattern, 31f, bold, 0f);
        var real = _shaper.Shape(text, 31f, bold, 0f);
        // Positions are kept from the zeros, so the swap works only where all digits of the font
        // are equally wide.
        Assert.True(TextCache.Swappable(zeros, pattern), $"'{text}' has a digit in a font whose digits differ in width");
        var drawn = new List<(ushort, float)>();
        // One cursor into the text serves all runs and must not restart for each: in "+ 1280" the
        // four zeros become 1, 2, 8 and 0 in turn.
        int next = 0;
        foreach (var run in zeros.Lines.SelectMany(l => l.Runs))
        {
            for (int i = 0; i < run.Glyphs.Length; i++) drawn.Add((TextCache.SwapDigit(run.Glyphs[i], run.Digits, text, ref next), run.Positions[i].X));
        }
        var shaped = real.Lines.SelectMany(l => l.Runs).SelectMany(r => r.Glyphs.Zip(r.Positions, (g, p) => (g, p.X))).ToList();
        Assert.Equal(shaped.Select(g => g.Item1), drawn.Select(g => g.Item1));
        // Zip stops at the shorter list, so the glyph comparison above must come first to prove
        // the lengths equal.
        Assert.All(shaped.Zip(drawn), p => Assert.Equal(p.First.Item2, p.Second.Item2, 0.01f));
        Assert.Equal(real.Width, zeros.Width, 0.01f);
    }

    /// <summary>
    /// First throws when the font is not installed, so the calling test then fails instead of being
    /// skipped.
    /// </summary>
    private static string FindFont(string name) =>
        Directory.EnumerateFiles("/usr/share/fonts", name, SearchOption.AllDirectories).First();
}
