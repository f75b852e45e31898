/*
 * Draws the level's HUD and panels in a hidden desktop window, once per language, and checks the
 * drawn text. The test writes level, mode, bike and language to the progress store, loads the
 * gameplay scene and lets Shot show, draw and save one panel after another. Missing glyphs, texts
 * that do not fit, failed screenshots and logged errors are judged after the last language.
 * DisplayFactAttribute skips the test where no window can be opened, and RunsAloneCollection keeps
 * it from running in parallel with others.
 */
using Torvane.Game;
using Torvane.Game.Level;
using Torvane.Game.Menu;
using Torvane.Game.Scenes;
using Torvane.Platform;
using Torvane.Platform.Desktop;
using Torvane.Platform.Desktop.Ui;
using Torvane.Platform.Hosting;
using Torvane.Platform.Logging;
using Torvane.Platform.Scene;
using Torvane.Platform.Ui;
using Xunit.Abstractions;

namespace Torvane.Tests;

/// <summary>A test that opens a window: skipped, with the reason, when no display can be had.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        // WindowProblem gives null when a window can be opened; otherwise its result becomes the
        // skip reason.
        if (DesktopHost.WindowProblem() is { } why) Skip = why;
    }
}

/// <summary>Tests heavy enough to starve the real-time rides of the other tests: they run alone, after them.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RunsAloneCollection
{
    public const string Name = "runs alone";
}

/// <summary>The level's HUD and every panel drawn in a real window in each of the six languages.</summary>
[Collection(RunsAloneCollection.Name)]
public class LevelLanguageWindowTests(ITestOutputHelper output)
{
    [DisplayFact]
    public void Every_panel_of_the_level_draws_every_language_with_all_glyphs_and_no_text_spilling()
    {
        var log = new Log { ToConsole = false, Capture = true };
        string data = LevelRunTests.TempDir("languages");
        using var engine = new Engine(new EngineOptions { Log = log, PersistPreferences = false, Headless = false, DataDirectory = data });
        using var host = DesktopHost.TryOpen(engine, new DesktopOptions { Hidden = true }, out var error);
        Assert.True(host != null, error);
        var layer = Assert.Single(host.Layers.OfType<UiLayer>());
        GameSetup.Register(engine, new GameLaunch());
        var store = ProgressStore.Of(engine);
        store.WriteInt(ProgressKeys.LevelLoad, 4);
        store.WriteInt(ProgressKeys.ModeDB, 1);
        store.WriteInt(ProgressKeys.BikeSelDB, 1);

        string folder = Path.Combine(AppContext.BaseDirectory, "screenshots");
        var failures = new List<string>();
        // Shows a panel, lets fill put sample values in it, steps one frame, draws, and hides the
        // panel again so that it does not cover the next shot. With a null object, as for the HUD,
        // the scene is taken as it stands.
        void Shot(int language, string name, SceneObject? shown, Action? fill = null)
        {
            shown?.SetActive(true);
            fill?.Invoke();
            HeadlessHost.Frames(engine, 1);
            string path = Path.Combine(folder, $"level-{Translations.LanguageCodes[language]}-{name}.png");
            // The request must come before DrawFrame, which draws the picture to be saved. The
            // callback gets null on success and otherwise a reason, which is collected so that the
            // remaining shots still run.
            host.RequestScreenshot(path, f => { if (f != null) failures.Add(f); });
            host.DrawFrame();
            shown?.SetActive(false);
        }

        SceneObject Panel(string name) => engine.Find("PanelCanvas/" + name)!;
        for (int language = 0; language < Translations.LanguageCount; language++)
        {
            // The language is chosen before the level starts, as in the menu.
            store.WriteInt(ProgressKeys.LanguageSet, language);
            engine.Scenes.LoadNow(GameScenes.GameplayIndex);
            // Looked up again for each language, because LoadNow has just loaded the scene anew.
            var c = engine.FindComponent<BikeUIController>()!;
            // The level gets 2.5 s to finish its set-up, and InitBool must be true before the
            // panels are shown.
            HeadlessHost.Step(engine, 2.5);
            Assert.True(c.InitBool);
            Shot(language, "hud", null);
            Shot(language, "pause", c.PausePanel);
            Shot(language, "complete", c.LevelCompletePanel, () => LanguageLabel.Attach(c.CashText!, "+ {0}").SetArgs(1000));
            Shot(language, "failed", c.LevelFailedPanel);
            Shot(language, "time-up", c.RewardAdPanel, () => LanguageLabel.Attach(c.TimeCount!, "Yes ({0})").SetArgs(5));
            Shot(language, "skip", c.CheckpointRewardAdPanel);
            Shot(language, "no-video", c.VideoNotAvailablePanel);
            Shot(language, "upgrade", c.UpgradePanel);
            Shot(language, "rate", c.RateUsDialogue);
            Shot(language, "more-games", c.CrossPromo);
            Shot(language, "message", Panel("LevelMessage"), () => LanguageLabel.Attach(c.LevelMessageText!, "There is no bike {0}. The game has bikes 1 to {1}.").SetArgs(12, 11));
            Shot(language, "loading", c.LoadingPanel);
            Shot(language, "training", c.TrainingPanel, () =>
            {
                var banner = engine.Find("BikeCanvas/CheckPointText")!;
                // This banner is shown and hidden by its scale. Shot switches off the training
                // panel but leaves the scale alone, so it is set back to zero before the parachute
                // shot.
                banner.Transform.LocalScale = System.Numerics.Vector3.One;
                LanguageLabel.Attach(banner.Transform.GetChild(0).Object.GetComponent<Label>()!, "Checkpoint");
            });
            engine.Find("BikeCanvas/CheckPointText")!.Transform.LocalScale = System.Numerics.Vector3.Zero;
            Shot(language, "parachute", c.ParachuteControls, () =>
            {
                engine.FindComponent<Torvane.Game.Level.Parachute.ParachutController>(includeInactive: true)?.ParachuteOpen_Btn?.SetActive(true);
                c.BikeControls?.SetActive(false);
            });
            // Shot does not undo what fill changed, so the bike controls are switched on again
            // here.
            c.BikeControls?.SetActive(true);
        }
        output.WriteLine($"screenshots: {folder}");

        // These checks follow the loop so that a text that spills in one language does not keep
        // the others from being drawn.
        Assert.Empty(failures);
        Assert.Equal(0, layer.TextsWithMissingGlyphs);
        Assert.True(layer.TextsThatDoNotFit == 0, $"'{layer.FirstTextThatDoesNotFit}' does not fit its label");
        Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Error);
    }
}
