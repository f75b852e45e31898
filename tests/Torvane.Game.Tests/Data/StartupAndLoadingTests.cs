/*
 * Covers the way from program start to the menu, the scene indices, the loading label and prompt,
 * the delayed scene load and the back key. Two tests run the whole game through GameTestKit.Game;
 * most of the others build a bare engine with just the component under test. Time passes only as
 * the tests step the engine, so waits are exact and a key press must be followed by a frame before
 * it has an effect.
 */
using Torvane.Game.Data;
using Torvane.Platform.Input;
using Torvane.Platform.Ui;

namespace Torvane.Game.Tests.Data;

public class StartupAndLoadingTests
{
    [Fact]
    public void A_fresh_start_owns_bike_one_and_reaches_the_menu()
    {
        using var engine = GameTestKit.Game();
        Assert.Equal(1, ProgressStore.Of(engine).ReadInt(ProgressKeys.Bike(1)));
        Assert.Equal(GameScenes.StartupName, engine.Scenes.CurrentName);
        engine.Run(4.5);
        Assert.Equal(GameScenes.StartupName, engine.Scenes.CurrentName); // the loading screen holds the menu for 5 to 10 s
        // 4.5 + 6 = 10.5 s in all, just past the longest hold of 10 s.
        engine.Run(6);
        Assert.Equal(GameScenes.MenuName, engine.Scenes.CurrentName);
    }

    [Fact]
    public void The_scene_catalog_has_its_fixed_indices()
    {
        using var engine = GameTestKit.Game();
        var catalog = engine.Scenes.Catalog;
        Assert.Equal("MenuBike", catalog.Get(1)!.Name);
        Assert.Equal("gameplay", catalog.Get(2)!.Name);
        // The network levels fill indices 18 to 26, nine in a row, and 27 is past the end. Scenes
        // are loaded by number, so an entry inserted earlier would shift them.
        Assert.Equal("MultiplayerBikeStuntLevel_1_Net", catalog.Get(18)!.Name);
        Assert.Equal("MultiplayerBikeStuntLevel_9_Net", catalog.Get(26)!.Name);
        Assert.Null(catalog.Get(27));
    }

    [Fact]
    public void The_loading_label_cycles_through_three_equal_length_texts()
    {
        using var engine = GameTestKit.Engine();
        // Kept inactive while the test calls the method by hand; activation would add scheduled
        // calls and upset the count.
        var obj = engine.CreateObject("Loading", active: false);
        var label = obj.AddComponent<Label>();
        var dots = obj.AddComponent<levelLoadingMenuStart>();
        dots.loadingTxt = label;
        var seen = new List<string>();
        for (int call = 0; call < 18; call++)
        {
            dots.a();
            // Records a text only when it changes, so repeated calls with the same text leave one
            // entry. The label is still empty after the first call, hence the leading "".
            if (seen.Count == 0 || seen[^1] != label.Text) seen.Add(label.Text);
        }
        Assert.Equal(["", "Loading . .  ", "Loading . . .", "Loading .    ", "Loading . .  ", "Loading . . .", "Loading .    "], seen);
        Assert.All(seen.Skip(1), t => Assert.Equal(13, t.Length));
        // 18 calls make two full rounds of the three texts, so the counter is back at its start.
        Assert.Equal(0, dots.n);

        // Each activation schedules the repeating call: 0.07 s apart, the first at once.
        dots.n = 0;
        obj.SetActive(true);
        // Calls fall at about 0, 0.07 and 0.14 s, enough to move the label on from the "Loading .
        // " left by the manual calls.
        engine.Run(0.2);
        Assert.Equal("Loading . .  ", label.Text);
    }

    /// <summary>
    /// Alpha rises for one second and falls for the next. For 3.25 s the place in the wave is 1.25
    /// s, which gives 2 - 1.25 = 0.75.
    /// </summary>
    [Theory]
    [InlineData(0.0, 0f)]
    [InlineData(0.5, 0.5f)]
    [InlineData(1.0, 1f)]
    [InlineData(1.5, 0.5f)]
    [InlineData(2.0, 0f)]
    [InlineData(3.25, 0.75f)]
    public void The_loading_prompt_pulses_in_a_two_second_triangle_wave(double t, float alpha) =>
        Assert.Equal(alpha, LoadSceneScript.PulseAlpha(t), 4);

    [Fact]
    public void Space_starts_one_load_three_seconds_later_and_later_presses_are_ignored()
    {
        var input = new ManualInputSource();
        using var engine = GameTestKit.Engine(input);
        // Counts how often scene B is built, so a second load would show even though the scene
        // name stays the same.
        int built = 0;
        engine.Scenes.Catalog.Add(0, "A", e =>
        {
            var o = e.CreateObject("Loader");
            var label = e.CreateObject("Text", o).AddComponent<Label>();
            var l = o.AddComponent<LoadSceneScript>();
            l.scene = 1;
            l.loadingText = label;
        });
        engine.Scenes.Catalog.Add(1, "B", _ => built++);
        engine.Scenes.LoadNow(0);
        input.Press(Key.Space);
        engine.Frames(1);
        input.Release(Key.Space);
        engine.Frames(1);
        var loader = engine.Find("Loader")!.GetComponent<LoadSceneScript>()!;
        Assert.True(loader.loadScene);
        Assert.Equal("Loading...", loader.loadingText!.Text);
        // A released frame between presses makes each one a new key press; none may start another
        // load or restart the wait.
        for (int i = 0; i < 3; i++)
        {
            input.Press(Key.Space);
            engine.Frames(1);
            input.Release(Key.Space);
            engine.Frames(1);
        }
        // While the load waits, the prompt follows the pulse frame by frame (it is neither left opaque nor stuck).
        var alphas = new HashSet<float>();
        // 40 steps of 0.0625 s are 2.5 s. With the few frames since the first press that is still
        // short of 3 s, so scene A must be current; the 1.5 s afterwards passes the mark.
        for (int i = 0; i < 40; i++)
        {
            engine.Run(0.0625);
            Assert.Equal(LoadSceneScript.PulseAlpha(engine.Time.SinceStart), loader.loadingText.Color.A, 3);
            alphas.Add(MathF.Round(loader.loadingText.Color.A, 2));
        }
        Assert.True(alphas.Count > 10, $"the prompt's alpha took only {alphas.Count} values");
        Assert.Equal("A", engine.Scenes.CurrentName);
        engine.Run(1.5);
        Assert.Equal("B", engine.Scenes.CurrentName);
        Assert.Equal(1, built);
    }

    [Fact]
    public void The_back_key_quits_at_once_without_flushing()
    {
        var input = new ManualInputSource();
        using var engine = GameTestKit.Engine(input);
        engine.CreateObject("Q").AddComponent<QuitOnEscapeOrBack>();
        ProgressStore.Of(engine).WriteInt(ProgressKeys.CashDB, 5);
        engine.Frames(1);
        Assert.False(engine.App.QuitRequested);
        input.Press(Key.Escape);
        engine.Frames(1);
        Assert.True(engine.App.QuitRequested);
        // The cash value was set but not flushed, and quitting must not flush it either, so the
        // write count stays 0.
        Assert.Equal(0, engine.Prefs.WriteCount);
    }
}
