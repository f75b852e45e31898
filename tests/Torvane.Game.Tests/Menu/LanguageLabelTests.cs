/*
 * Checks how texts are translated and how labels keep up with the stored language. A LanguageLabel
 * holds one string per language, filled by hand or by Attach from Translations, and shows the one
 * picked by the LanguageSet key; an index outside 0 to 5 reads as English. Tests of the shipped
 * tables use the normal test engine, while tests of faulty tables and of formats write their own
 * JSON files and point a new engine at them. Warnings are counted in the captured log, because a
 * table fault is reported there and English is shown in its place. The last test covers the random
 * hints.
 */
using Torvane.Game.Menu;
using Torvane.Platform;
using Torvane.Platform.Logging;
using Torvane.Platform.Ui;

namespace Torvane.Game.Tests.Menu;

public class LanguageLabelTests
{
    private static Label MakeLabel(Engine engine) => Ui.Text(Ui.Canvas(engine, "Canvas"), "Label", "");

    /// <summary>
    /// Writes only to the store. A label picks the change up on its next frame or at its next
    /// SetArgs.
    /// </summary>
    private static void SetLanguage(Engine engine, int index) => ProgressStore.Of(engine).WriteInt(ProgressKeys.LanguageSet, index);

    /// <summary>
    /// Tests compare this with an exact count, so a warning repeated per label or per frame fails
    /// just as a missing one does. The match is case-sensitive.
    /// </summary>
    private static int Warnings(Engine engine, string part) =>
        engine.Log.Entries.Count(e => e.Level == LogLevel.Warning && e.Text.Contains(part, StringComparison.Ordinal));

    [Theory]
    [InlineData(0, "en")]
    [InlineData(1, "zh")]
    [InlineData(2, "fr")]
    [InlineData(3, "de")]
    [InlineData(4, "es")]
    [InlineData(5, "hi")]
    [InlineData(7, "en")]
    [InlineData(-1, "en")]
    public void Each_frame_the_label_shows_the_field_of_the_stored_language(int languageSet, string expected)
    {
        using var engine = GameTestKit.Engine();
        var label = MakeLabel(engine);
        var language = label.Object.AddComponent<LanguageLabel>();
        (language.EnglishText, language.ChineseText, language.FrenchText) = ("en", "zh", "fr");
        (language.GermanText, language.SpainishText, language.IndianText) = ("de", "es", "hi");
        SetLanguage(engine, languageSet);
        engine.Frames(1);
        Assert.Equal(expected, label.Text);

        // The component writes its text again on the next frame, so other code cannot lastingly
        // set the text of a label that carries one.
        label.Text = "changed by someone else";
        engine.Frames(1);
        Assert.Equal(expected, label.Text);
    }

    [Fact]
    public void Attach_fills_the_six_strings_from_the_tables_and_follows_a_language_change()
    {
        using var engine = GameTestKit.Engine();
        SetLanguage(engine, 3);
        var label = MakeLabel(engine);
        var language = LanguageLabel.Attach(label, "MENU");
        // No frame has run yet, so Attach itself must put the translated text on the label.
        Assert.Equal("MENÜ", label.Text);
        Assert.Equal(["MENU", "菜单", "MENU", "MENÜ", "MENÚ", "मेनू"],
            [language.EnglishText, language.ChineseText, language.FrenchText, language.GermanText, language.SpainishText, language.IndianText]);

        SetLanguage(engine, 5);
        engine.Frames(1);
        Assert.Equal("मेनू", label.Text);
        // An explicit index overrides the stored language: 5 is stored, yet index 1 gives Chinese.
        Assert.Equal("返回", Translations.Of(engine).Get("BACK", 1));
    }

    [Fact]
    public void A_text_with_no_entry_is_English_everywhere_with_one_warning()
    {
        using var engine = GameTestKit.Engine();
        SetLanguage(engine, 2);
        var first = LanguageLabel.Attach(MakeLabel(engine), "NOT IN ANY TABLE");
        // A second label with the same unknown text must not add a second warning.
        LanguageLabel.Attach(Ui.Text(Ui.Canvas(engine, "Other"), "Label", ""), "NOT IN ANY TABLE");
        Assert.Equal("NOT IN ANY TABLE", Translations.Of(engine).Get("NOT IN ANY TABLE"));
        Assert.All([first.ChineseText, first.FrenchText, first.IndianText], s => Assert.Equal("NOT IN ANY TABLE", s));
        Assert.Equal(1, Warnings(engine, "\"NOT IN ANY TABLE\""));
    }

    [Fact]
    public void Table_faults_are_warned_about_at_load_and_English_stands_in()
    {
        // The random name keeps concurrent runs from sharing a folder. The files are written
        // before the engine is created, since the tables are read from its assets directory.
        string assets = Path.Combine(Path.GetTempPath(), "torvane-text-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(assets, "text"));
        // Each fault has its own entry: the Spanish cash text uses {1} where English has {0}, HALF
        // has an empty French text and lacks three languages, BROKEN is no object, and SHARED
        // comes again in the next table.
        File.WriteAllText(Path.Combine(assets, "text", "a.json"), """
            {
              "+ {0} CASH": { "zh": "+ {0} 现金", "fr": "+ {0} €", "de": "+ {0} GELD", "es": "+ {1} DINERO", "hi": "+ {0} नकद" },
              "HALF": { "zh": "半", "fr": "" },
              "BROKEN": "not an entry",
              "SHARED": { "zh": "a", "fr": "a", "de": "a", "es": "a", "hi": "a" }
            }
            """);
        File.WriteAllText(Path.Combine(assets, "text", "b.json"), """{ "SHARED": { "zh": "b", "fr": "b", "de": "b", "es": "b", "hi": "b" } }""");
        File.WriteAllText(Path.Combine(assets, "text", "c.json"), "[ 1, 2 ]");
        // This one lies outside the text folder and must not be read as a table.
        File.WriteAllText(Path.Combine(assets, "elsewhere.json"), """{ "ELSEWHERE": { "zh": "x" } }""");
        using var engine = new Engine(new EngineOptions { AssetsDirectory = assets, PersistPreferences = false, Log = new Log { Capture = true, ToConsole = false } });

        var t = Translations.Of(engine);
        // Index 4 is Spanish, whose placeholders differ from the English ones, so the whole text
        // is replaced by English.
        Assert.Equal("+ {0} CASH", t.Get("+ {0} CASH", 4));
        Assert.Equal(1, Warnings(engine, "Spanish text of \"+ {0} CASH\" does not have the same placeholders"));
        Assert.Equal(["HALF", "半", "HALF", "HALF"], [t.Get("HALF", 0), t.Get("HALF", 1), t.Get("HALF", 2), t.Get("HALF", 5)]);
        // French is empty and German, Spanish and Hindi are missing, which makes four warnings. An
        // empty text counts as a missing one.
        Assert.Equal(4, Warnings(engine, "\"HALF\" has no"));
        Assert.Equal(1, Warnings(engine, "\"BROKEN\" is not an object"));
        // The first table to define a text keeps it, so a.json wins over b.json and the later
        // entry only causes a warning.
        Assert.Equal("a", t.Get("SHARED", 1));
        Assert.Equal(1, Warnings(engine, "\"SHARED\" is already translated"));
        Assert.Equal(1, Warnings(engine, "Text table 'c' is not a JSON object"));
        Assert.False(t.Has("ELSEWHERE"));
    }

    [Fact]
    public void Format_texts_are_filled_again_only_when_a_value_or_the_language_changes()
    {
        string assets = Path.Combine(Path.GetTempPath(), "torvane-text-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(assets, "text"));
        File.WriteAllText(Path.Combine(assets, "text", "a.json"), """
            { "{0} of {1}": { "zh": "第 {0} / {1}", "fr": "{0} sur {1}", "de": "{0} von {1}", "es": "{0} de {1}", "hi": "{1} में से {0}" },
              "TIME {0:00}:{1:00}": { "zh": "时间 {0:00}:{1:00}", "fr": "TEMPS {0:00}:{1:00}", "de": "ZEIT {0:00}:{1:00}", "es": "TIEMPO {0:00}:{1:00}", "hi": "समय {0:00}:{1:00}" } }
            """);
        using var engine = new Engine(new EngineOptions { AssetsDirectory = assets, PersistPreferences = false, Log = new Log { Capture = true, ToConsole = false } });
        var label = MakeLabel(engine);
        var language = LanguageLabel.Attach(label, "{0} of {1}");
        SetLanguage(engine, 5);
        // SetArgs fills the text at once and in the language just stored, without a frame. The
        // Hindi text puts {1} first, so 3 and 20 come out with 20 in front.
        language.SetArgs(3, 20);
        Assert.Equal("20 में से 3", label.Text);

        string shown = label.Text;
        language.SetArgs(3, 20);
        engine.Frames(3);
        // Compares references: formatting again would create a new string with equal content, so
        // this shows that unchanged values cause no new text.
        Assert.Same(shown, label.Text);

        language.SetArgs(4, "20");
        Assert.Equal("20 में से 4", label.Text);
        SetLanguage(engine, 2);
        engine.Frames(1);
        Assert.Equal("4 sur 20", label.Text);

        // Show drops the earlier values 4 and "20", so the new format stays unfilled until SetArgs
        // is called.
        language.Show("TIME {0:00}:{1:00}");
        Assert.Equal("TEMPS {0:00}:{1:00}", label.Text);
        language.SetArgs(1, 5);
        // The format 00 pads to two digits, turning 1 and 5 into 01 and 05.
        Assert.Equal("TEMPS 01:05", label.Text);

        // One value cannot fill two placeholders, so the label falls back to the unfilled
        // translation and logs a warning instead of throwing.
        language.SetArgs(1);
        Assert.Equal("TEMPS {0:00}:{1:00}", label.Text);
        Assert.Equal(1, Warnings(engine, "does not fit its 1 value(s)"));
    }

    [Fact]
    public void Every_shipped_text_has_all_six_languages_with_the_same_placeholders()
    {
        using var engine = GameTestKit.Engine();
        // Asking for any text makes the tables load, and loading reports their faults. A log
        // without warnings or errors therefore vouches for the shipped entries.
        Translations.Of(engine).Get("OK");
        Assert.DoesNotContain(engine.Log.Entries, e => e.Level != LogLevel.Info);
    }

    [Fact]
    public void Hints_are_drawn_anew_at_each_activation_in_the_stored_language()
    {
        using var engine = GameTestKit.Engine();
        var label = MakeLabel(engine);
        // Inactive while the component is added, so HintText is assigned before the first
        // activation draws a hint.
        label.Object.SetActive(false);
        var hint = label.Object.AddComponent<HintSceript>();
        hint.HintText = label;
        // Keyed by language index and position in HintSceript.Hints. Language 9 does not exist and
        // must give the English text.
        var quoted = new Dictionary<(int Language, int Hint), string>
        {
            [(0, 0)] = "Whenever bike stucks press Reset button to reset the bike.",
            [(1, 0)] = "每当自行车卡住时，按“重置”按钮重置自行车。",
            [(5, 1)] = "किसी भी स्टंट मुश्किल एक और बाइक और ट्रेल बाइक पर कोशिश पास करने के लिए सभी स्टंट के लिए सबसे अच्छा है ।",
            [(3, 2)] = "Für eine erfolgreiche Landung Bike pressbremse Knopf in Luft und Vorderrad nach oben.",
            [(4, 3)] = "Aterrice el paracaídas en la construcción dando la dirección con los botones de flecha.",
            [(2, 3)] = "Débarquez le parachute sur la construction en donnant la direction par des boutons de flèche.",
            [(9, 3)] = "Land Parachute on building by giving direction through arrow buttons.",
        };
        foreach (var ((languageSet, index), text) in quoted) Assert.Equal(text, Translations.Of(engine).Get(HintSceript.Hints[index], languageSet));

        var drawn = new HashSet<int>();
        // Sixty activations make it very unlikely that a hint is never drawn: with even draws, the
        // chance of missing one of the four is about one in eight million.
        for (int i = 0; i < 60; i++)
        {
            int languageSet = new[] { 0, 1, 2, 3, 4, 5, 9 }[i % 7];
            SetLanguage(engine, languageSet);
            label.Object.SetActive(true);
            Assert.InRange(hint.Counter, 0, 3);
            drawn.Add(hint.Counter);
            // No frame runs after the activation, so the hint must be drawn and translated by the
            // activation itself.
            Assert.Equal(Translations.Of(engine).Get(HintSceript.Hints[hint.Counter], languageSet), label.Text);
            // Switched off again so that the next SetActive(true) is a real activation with a new
            // draw.
            label.Object.SetActive(false);
        }
        Assert.Equal(4, drawn.Count);
    }
}
