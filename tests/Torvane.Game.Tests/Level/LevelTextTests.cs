/*
 * Checks that the words in the level scene appear in the language the player has stored. The
 * language number is written through the before hook of LevelTestKit, so it is in the store before
 * the scene is built, and the tests then read label texts by object path. One test sweeps the
 * labels for missing translations; the others compare exact sentences on the pause panel, the
 * build message and the loading cover.
 */
using Torvane.Game.Menu;
using Torvane.Platform.Device;
using Torvane.Platform.Logging;
using Torvane.Platform.Ui;

namespace Torvane.Game.Tests.Level;

public class LevelTextTests
{
    /// <summary>Labels translated otherwise (the hint) or showing no words of a language: the game's name, the gear letter, the legend's key names.</summary>
    private static bool LanguageFree(Label label) =>
        label.Object.GetComponent<HintSceript>() != null || label.Text == "TORVANE" || label.Object.Name == "Gear" || (label.Object.Name.StartsWith("Key", StringComparison.Ordinal) && label.Object.Parent?.Name == "Keys");

    [Theory]
    [InlineData(PlatformKind.Desktop)]
    [InlineData(PlatformKind.Android)]
    public void Every_word_a_player_reads_in_the_level_has_a_language_label_with_a_translation(PlatformKind platform)
    {
        // The platform matters because the desktop legend and the touch buttons put different
        // labels into the scene.
        var (engine, _) = LevelTestKit.Load(3, platform: platform, before: s => s.WriteInt(ProgressKeys.LanguageSet, 4));
        using var _ = engine;
        engine.Run(2);
        // Inactive objects are included so that panels nobody has opened yet are checked too. A
        // label with at least one letter counts as words; pure numbers and symbols need no
        // translation. Name and text are kept so a failure shows which label is missing.
        var untranslated = engine.FindComponents<Label>(includeInactive: true)
            .Where(l => l.Text.Any(char.IsLetter) && !LanguageFree(l) && l.Object.GetComponent<LanguageLabel>() == null)
            .Select(l => l.Object.Name + ": " + l.Text);
        Assert.Empty(untranslated);
        // A LanguageLabel alone is not enough: a text without an entry in the table is only
        // noticed through this logged warning.
        Assert.DoesNotContain(engine.Log.Entries, e => e.Level == LogLevel.Warning && e.Text.StartsWith("No translation", StringComparison.Ordinal));
        Assert.DoesNotContain(engine.Log.Entries, e => e.Text.StartsWith("Text table", StringComparison.Ordinal));
    }

    [Fact]
    public void The_pause_panel_speaks_the_stored_language_and_names_the_bound_pause_key()
    {
        var (engine, c) = LevelTestKit.Live(1, before: s => s.WriteInt(ProgressKeys.LanguageSet, 3));
        using var _ = engine;
        // Adds P in slot 1 of the pause action. The hint is still expected to name Esc, so an
        // extra binding must not replace the first one in the text.
        engine.Input.Bindings.TryBindKey(Platform.Input.InputAction.Pause, 1, Platform.Input.Key.P, out var _);
        c.Pausebtn_Click();
        engine.Frames(1);
        string Text(string path) => engine.Find("PanelCanvas/PausePanel/Box/" + path)!.GetComponent<Label>()!.Text;
        Assert.Equal("PAUSE", Text("Title"));
        Assert.Equal("WEITER", Text("Resume/Text"));
        Assert.Equal("MENÜ", Text("Menu/Text"));
        Assert.Equal("Esc pausiert jederzeit", Text("Hint"));
        Assert.Equal("Gas geben", engine.Find("BikeCanvas/Controls/Keys/What0")!.GetComponent<Label>()!.Text);
        // An action with two keys lists both with a slash, while key names such as the space bar
        // are themselves translated.
        Assert.Equal("W / ↑", engine.Find("BikeCanvas/Controls/Keys/Key0")!.GetComponent<Label>()!.Text);
        Assert.Equal("Leertaste", engine.Find("BikeCanvas/Controls/Keys/Key3")!.GetComponent<Label>()!.Text);
    }

    /// <summary>
    /// One row asks for a level past the last one, the other for a course that does not exist. The
    /// player reads the stored language, but BuildProblem and the log stay in English, so a log can
    /// be read whatever language was set.
    /// </summary>
    [Theory]
    [InlineData(21, "MapTest1", 2, "Le niveau 21 n'existe pas. Le jeu compte les niveaux 1 à 20.", "There is no level 21. The game has levels 1 to 20.")]
    [InlineData(5, "NoSuchCourse", 1, "第 5 关暂不可用。请在菜单中选择其他关卡。", "Level 5 is not available yet. Pick another level in the menu.")]
    public void A_level_that_cannot_be_built_says_so_in_the_players_language(int level, string map, int language, string shown, string logged)
    {
        var (engine, c) = LevelTestKit.Load(level, map: map, before: s => s.WriteInt(ProgressKeys.LanguageSet, language));
        using var _ = engine;
        engine.Run(1);
        Assert.Equal(shown, c.LevelMessageText!.Text);
        Assert.Equal(logged, c.BuildProblem);
        Assert.Contains(engine.Log.Entries, e => e.Text == "Level not built: " + logged);
    }

    [Fact]
    public void The_loading_cover_shows_a_hint_and_the_level_in_the_stored_language()
    {
        var (engine, c) = LevelTestKit.Load(4, mode: 1, before: s => s.WriteInt(ProgressKeys.LanguageSet, 5));
        using var _ = engine;
        engine.Frames(1);
        var hint = engine.Find("PanelCanvas/LoadingPanel/Hint")!.GetComponent<HintSceript>()!;
        // The expected text is looked up through the hint's own Counter, so the test holds
        // whichever hint the cover picked.
        Assert.Equal(Translations.Of(engine).Get(HintSceript.Hints[hint.Counter], 5), engine.Find("PanelCanvas/LoadingPanel/Hint")!.GetComponent<Label>()!.Text);
        Assert.Equal("लेवल 4  ·  टाइम ट्रायल", c.LoadingText!.Text);
    }
}
