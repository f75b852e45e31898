/*
 * Opens a hidden desktop window on a real engine, loads the gameplay scene and walks through its
 * dialogs by calling the controller's click handlers directly. After each step the local Shot
 * function advances and draws the game, and the test then checks which panel's box is active and,
 * at two points, where the keyboard focus went. The steps build on one another, so their order
 * matters. Screenshot errors and the text layer's counts are gathered along the way and judged at
 * the end.
 */
using Torvane.Game;
using Torvane.Game.Level;
using Torvane.Game.Scenes;
using Torvane.Platform;
using Torvane.Platform.Desktop;
using Torvane.Platform.Desktop.Ui;
using Torvane.Platform.Hosting;
using Torvane.Platform.Logging;
using Torvane.Platform.Ui;
using Xunit.Abstractions;

namespace Torvane.Tests;

/// <summary>Dialogs opened over others, drawn in a real window: only the top one shows its box.</summary>
[Collection("console")]
public class PanelStackWindowTests(ITestOutputHelper output)
{
    [DisplayFact]
    public void A_dialog_over_another_is_the_only_one_drawn_and_the_one_beneath_comes_back()
    {
        var log = new Log { ToConsole = false, Capture = true };
        using var engine = new Engine(new EngineOptions { Log = log, PersistPreferences = false, Headless = false, DataDirectory = LevelRunTests.TempDir("stack") });
        using var host = DesktopHost.TryOpen(engine, new DesktopOptions { Hidden = true }, out var error);
        Assert.True(host != null, error);
        var layer = Assert.Single(host.Layers.OfType<UiLayer>());
        GameSetup.Register(engine, new GameLaunch());
        var store = ProgressStore.Of(engine);
        // The level, mode and bike are stored before LoadNow so that the scene starts with them.
        store.WriteInt(ProgressKeys.LevelLoad, 7);
        store.WriteInt(ProgressKeys.ModeDB, 1);
        store.WriteInt(ProgressKeys.BikeSelDB, 1);
        engine.Scenes.LoadNow(GameScenes.GameplayIndex);
        var c = engine.FindComponent<BikeUIController>()!;
        // The controller needs some game time before it reports itself ready, and the steps below
        // depend on that.
        HeadlessHost.Step(engine, 2.5);
        Assert.True(c.InitBool);

        string folder = Path.Combine(AppContext.BaseDirectory, "screenshots");
        var failures = new List<string>();
        void Shot(string name)
        {
            // Two frames let the panel change take effect; the screenshot is requested before
            // DrawFrame so that this draw can serve it.
            HeadlessHost.Frames(engine, 2);
            host.RequestScreenshot(Path.Combine(folder, $"stack-{name}.png"), f => { if (f != null) failures.Add(f); });
            host.DrawFrame();
        }
        // Looks at the Box child, since a covered panel may stay open while only its box is
        // hidden.
        bool BoxShown(Platform.Scene.SceneObject panel) => panel.Find("Box")!.ActiveInHierarchy;

        // The time-up offer, then "No video" over it, then back.
        c.timer = 0.05f;
        // With 0.05 s left, the time runs out within these frames and the offer opens.
        HeadlessHost.Frames(engine, 3);
        c.Yesbtn_Click();
        Shot("time-up-no-video");
        Assert.True(BoxShown(c.VideoNotAvailablePanel!));
        Assert.False(BoxShown(c.RewardAdPanel!));
        c.VideoNotAvailable_Reward_OKBtn_Click();
        Shot("time-up-again");
        Assert.True(BoxShown(c.RewardAdPanel!));

        // Declined: the failed panel, then the cross-promotion over it.
        c.Nobtn_Click();
        Shot("failed");
        c.CrossPromo!.SetActive(true);
        Shot("failed-cross-promotion");
        Assert.False(BoxShown(c.LevelFailedPanel!));
        Assert.True(BoxShown(c.CrossPromo));
        // The focus must move to the top dialog, or Enter would press a button beneath it.
        Assert.Equal("Download", UiSystem.Of(engine).NavigationFocus?.Object.Name);
        // Closed again, and the level completed: the complete panel names the level and the run.
        c.Cancel_Click_Btn();
        // The failed panel is closed by hand so that the complete panel does not open over it.
        c.LevelFailedPanel!.SetActive(false);
        c.LevelComepleteCall();
        Shot("complete");
        Assert.Equal("Next", UiSystem.Of(engine).NavigationFocus?.Object.Name);
        output.WriteLine($"screenshots: {folder}");

        Assert.Empty(failures);
        // These counts come from the drawn frames, so they are read after the last shot.
        Assert.Equal(0, layer.TextsWithMissingGlyphs);
        Assert.True(layer.TextsThatDoNotFit == 0, $"'{layer.FirstTextThatDoesNotFit}' does not fit its label");
    }
}
