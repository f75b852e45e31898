/*
 * Drives the key binding page with simulated key, pad and click input and checks the bindings, the
 * cell texts and the message line together. Each test builds a Page, which owns the engine, the
 * input source and the ControlsPage under test. A click on a cell or a call to Listen opens a
 * wait; the next Tap then binds, is refused as a clash, cancels or is ignored. Input takes effect
 * when a frame runs, so the Tap helpers run the frames themselves, while tests that hold a key
 * down press and release it by hand.
 */
using Torvane.Game.Menu;
using Torvane.Game.Scenes;
using Torvane.Platform;
using Torvane.Platform.Input;
using Torvane.Platform.Ui;

namespace Torvane.Game.Tests.Menu;

public class ControlsPageTests
{
    /// <summary>The page on its own screen, with a keyboard and pad the test presses.</summary>
    private sealed class Page : IDisposable
    {
        /// <summary>
        /// Field initialisers run before the constructor body, so the source exists by the time the
        /// engine is created with it.
        /// </summary>
        public readonly ManualInputSource Input = new();
        public readonly Engine Engine;
        public readonly ControlsPage Controls;

        /// <summary>
        /// The order matters: before adds its objects ahead of the page, so their updates come
        /// first, and the language is stored before Build creates the texts.
        /// </summary>
        public Page(int language = 0, Action<Engine>? before = null)
        {
            Engine = GameTestKit.Engine(Input);
            before?.Invoke(Engine);
            ProgressStore.Of(Engine).WriteInt(ProgressKeys.LanguageSet, language);
            Controls = ControlsScreen.Build(Engine);
            Engine.Frames(1);
        }

        public InputBindings Bindings => Engine.Input.Bindings;

        /// <summary>
        /// The action's enum name is part of the path: Throttle with "Key0" looks up
        /// "Settings/Panel/ControlsPage/Rows/Throttle/Key0". Renaming an enum member or a row
        /// object breaks the lookup.
        /// </summary>
        public Button Cell(InputAction action, string cell) =>
            Engine.Find($"Settings/Panel/ControlsPage/Rows/{action}/{cell}")!.GetComponent<Button>()!;

        public string Shown(InputAction action, string cell) => LanguageLabel.LabelOf(Cell(action, cell)).Text;

        public string Message => Engine.Find("Settings/Panel/ControlsPage/Message")!.GetComponent<Label>()!.Text;

        /// <summary>
        /// One frame sees the key down and a second sees it up again, so two taps in a row count as
        /// two presses.
        /// </summary>
        public void Tap(Key key)
        {
            Input.Press(key);
            Engine.Frames(1);
            Input.Release(key);
            Engine.Frames(1);
        }

        public void Tap(PadButton button)
        {
            Input.Press(button);
            Engine.Frames(1);
            Input.Release(button);
            Engine.Frames(1);
        }

        /// <summary>
        /// The page owns the engine, so a using declaration on the page is enough to end both.
        /// </summary>
        public void Dispose() => Engine.Dispose();
    }

    [Fact]
    public void Clicking_a_key_waits_for_the_new_key_and_a_clash_is_refused_until_a_free_key_comes()
    {
        using var page = new Page();
        Assert.Equal(["W", "↑", "RT"], [page.Shown(InputAction.Throttle, "Key0"), page.Shown(InputAction.Throttle, "Key1"), page.Shown(InputAction.Throttle, "Pad")]);
        // The dash stands for a slot with no key.
        Assert.Equal("—", page.Shown(InputAction.Camera, "Key1"));

        page.Cell(InputAction.Throttle, "Key0").Click();
        Assert.True(page.Controls.IsListening);
        Assert.Equal("…", page.Shown(InputAction.Throttle, "Key0"));
        Assert.Equal("Press a key for Throttle. Esc cancels.", page.Message);

        // S belongs to Reverse, so it is refused: the wait stays open and Throttle keeps W until a
        // free key arrives.
        page.Tap(Key.S);
        Assert.Equal("S is already used for Brake / reverse.", page.Message);
        Assert.True(page.Controls.IsListening);
        Assert.Equal(Key.W, page.Bindings.KeyOf(InputAction.Throttle, 0));

        page.Tap(Key.I);
        Assert.False(page.Controls.IsListening);
        Assert.Equal("Throttle is now on I.", page.Message);
        Assert.Equal(Key.I, page.Bindings.KeyOf(InputAction.Throttle, 0));
        Assert.Equal("I", page.Shown(InputAction.Throttle, "Key0"));
        // The refused attempt must not have taken S away from its holder.
        Assert.Equal(Key.S, page.Bindings.KeyOf(InputAction.Reverse, 0));
    }

    /// <summary>Opens the wait on Enter from its own frame update, which runs before the page's (as keyboard focus would).</summary>
    private sealed class EnterOpensThrottle : Platform.Scene.Behaviour
    {
        protected override void OnFrame()
        {
            if (Engine.Input.KeyDown(Key.Enter)) Engine.FindComponent<ControlsPage>()!.Listen(InputAction.Throttle, 0);
        }
    }

    [Fact]
    public void The_Enter_that_opens_the_wait_is_not_the_new_key()
    {
        // The helper goes in through before, since it must open the wait earlier in the same frame
        // than the page's own update, while Enter is still a new press.
        using var page = new Page(before: e => e.CreateObject("Focus").AddComponent<EnterOpensThrottle>());
        page.Input.Press(Key.Enter);
        page.Engine.Frames(1);
        Assert.True(page.Controls.IsListening);
        // Enter is held for three frames in all and then released, and none of these may end the
        // wait. Only the later tap of K does.
        page.Engine.Frames(2);
        page.Input.Release(Key.Enter);
        page.Engine.Frames(1);
        Assert.True(page.Controls.IsListening);
        page.Tap(Key.K);
        Assert.Equal(Key.K, page.Bindings.KeyOf(InputAction.Throttle, 0));
    }

    [Fact]
    public void Esc_stops_waiting_and_reset_puts_every_default_back()
    {
        using var page = new Page();
        // Camera's second slot is empty by default, so after the cancel it must still be Key.None
        // and not Escape.
        page.Controls.Listen(InputAction.Camera, 1);
        page.Tap(Key.Escape);
        Assert.False(page.Controls.IsListening);
        Assert.Equal(Key.None, page.Bindings.KeyOf(InputAction.Camera, 1));
        Assert.Equal("—", page.Shown(InputAction.Camera, "Key1"));

        // These bindings bypass the page. The cell shows "B" with no frame in between, so the page
        // has to follow changes made directly on the bindings.
        page.Bindings.TryBindKey(InputAction.Boost, 0, Key.B, out _);
        page.Bindings.TryBindPad(InputAction.Boost, PadButton.B, out _);
        Assert.Equal("B", page.Shown(InputAction.Boost, "Key0"));
        page.Engine.Find("Settings/Panel/ControlsPage/Reset")!.GetComponent<Button>()!.Click();
        Assert.Equal(Key.LeftShift, page.Bindings.KeyOf(InputAction.Boost, 0));
        Assert.Equal(PadButton.X, page.Bindings.PadOf(InputAction.Boost));
        Assert.Equal("Shift", page.Shown(InputAction.Boost, "Key0"));
        Assert.Equal("Every control is back on its default key.", page.Message);
    }

    [Fact]
    public void The_gamepad_cell_takes_a_free_pad_button_and_ignores_keys()
    {
        using var page = new Page();
        page.Cell(InputAction.Boost, "Pad").Click();
        // A key press neither binds nor ends a wait opened from the pad column.
        page.Tap(Key.K);
        Assert.True(page.Controls.IsListening);
        // Y is held by Camera and is refused, and the wait survives to take B, which is free.
        page.Tap(PadButton.Y);
        Assert.Equal("Y is already used for Camera.", page.Message);
        page.Tap(PadButton.B);
        Assert.Equal(PadButton.B, page.Bindings.PadOf(InputAction.Boost));
        Assert.Equal("B", page.Shown(InputAction.Boost, "Pad"));
        Assert.False(page.Controls.IsListening);
    }

    [Fact]
    public void The_page_speaks_the_stored_language()
    {
        using var page = new Page(language: 3);
        // Takes paths below the page, so "Rows/Brake/Action" reads the name in the Brake row.
        string Text(string path) => page.Engine.Find("Settings/Panel/ControlsPage/" + path)!.GetComponent<Label>()!.Text;
        Assert.Equal("STEUERUNG", Text("Title"));
        Assert.Equal("Handbremse", Text("Rows/Brake/Action"));
        Assert.Equal("Leertaste", page.Shown(InputAction.Brake, "Key0"));
        Assert.Equal("Auf Standard zurücksetzen", Text("Reset/Text"));
        page.Cell(InputAction.GearUp, "Key1").Click();
        // C is Camera's key, so the clash message has to contain the action's German name as well
        // as German wording.
        page.Tap(Key.C);
        Assert.Equal("C ist schon mit „Kamera“ belegt.", page.Message);
    }
}
