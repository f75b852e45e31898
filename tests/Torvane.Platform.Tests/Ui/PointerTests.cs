/*
 * Checks how buttons, sliders and toggles answer the pointer. Each test places widgets on a UiKit
 * canvas, drives the pointer with Press, MoveTo, Release or Tap, and compares what the callbacks
 * recorded. Handlers append to a list, so both the order and the number of calls are checked.
 * Points are given in canvas units through UiKit.Pixel.
 */
using Torvane.Platform.Logging;
using Torvane.Platform.Mathematics;
using Torvane.Platform.Ui;
using UiBuild = Torvane.Platform.Ui.Ui;

namespace Torvane.Platform.Tests.Ui;

public class PointerTests
{
    /// <summary>
    /// The centre of the 1280 x 720 canvas, which widgets built without At cover.
    /// </summary>
    private static readonly System.Numerics.Vector2 Middle = UiKit.Pixel(640f, 360f);

    [Fact]
    public void The_topmost_widget_under_the_pointer_takes_the_click()
    {
        using var kit = new UiKit();
        var log = new List<string>();
        var overlay = UiBuild.Canvas(kit.Engine, "Overlay", sortOrder: 1);
        UiBuild.Button(kit.Canvas, "Back", "Back", () => log.Add("back"));
        // Both buttons cover the middle. Front comes later in the hierarchy, so it is drawn over
        // Back and takes the click alone.
        UiBuild.Button(kit.Canvas, "Front", "Front", () => log.Add("front"));
        kit.Tap(Middle);
        Assert.Equal(["front"], log);

        // A panel on a higher canvas shields both, even though it was made earlier; a label does not.
        var panel = UiBuild.Panel(overlay, "Dialog").At(Anchors.Center, 0f, 0f, 400f, 300f);
        kit.Tap(Middle);
        // The panel has no click handler, yet it stops the press from reaching the buttons below.
        Assert.Equal(["front"], log);
        panel.Object.SetActive(false);
        UiBuild.Text(overlay, "Caption", "over the buttons");
        kit.Tap(Middle);
        Assert.Equal(["front", "front"], log);

        // The button's own label is part of the button.
        var labelled = UiBuild.Button(overlay, "Labelled", "OK", () => log.Add("ok")).At(Anchors.Center, 300f, 0f, 200f, 80f);
        kit.Tap(UiKit.Pixel(640f + 300f, 360f));
        Assert.Equal("ok", log[^1]);
        Assert.NotNull(labelled.Object.Find("Text"));
    }

    [Fact]
    public void A_held_button_reports_down_and_up_once_and_clicks_only_when_released_over_it()
    {
        using var kit = new UiKit();
        var log = new List<string>();
        var throttle = UiBuild.HoldButton(kit.Canvas, "Throttle", UiIcons.ArrowUp, () => log.Add("down"), () => log.Add("up"));
        throttle.Clicked += () => log.Add("click");

        kit.Press(Middle);
        for (int i = 0; i < 30; i++) kit.Engine.Frames(1);
        Assert.True(throttle.IsPressed);
        kit.Release();
        // The 30 held frames add no further "down", and "up" comes before the click.
        Assert.Equal(["down", "up", "click"], log);

        // Sliding off before letting go releases without a click.
        log.Clear();
        kit.Press(Middle);
        kit.MoveTo(UiKit.Pixel(20f, 20f));
        kit.Release();
        Assert.Equal(["down", "up"], log);

        // Hidden while held (a panel replaced the controls): released at once, and never again.
        log.Clear();
        kit.Press(Middle);
        throttle.Object.SetActive(false);
        // No frame runs between hiding the button and this check, so "up" is reported within
        // SetActive itself.
        Assert.Equal(["down", "up"], log);
        kit.Release();
        throttle.Object.SetActive(true);
        // Showing the button again must not bring back the old press, and the late release adds no
        // second "up".
        kit.Engine.Frames(2);
        Assert.Equal(["down", "up"], log);

        // Made non-interactable while held: released too; afterwards presses do nothing.
        log.Clear();
        kit.Press(Middle);
        throttle.Interactable = false;
        kit.Release();
        kit.Tap(Middle);
        // The one pair comes from the press before the change. The full tap after it adds nothing.
        Assert.Equal(["down", "up"], log);
    }

    [Fact]
    public void Hover_and_press_tint_the_buttons_face_and_disabled_buttons_are_dimmed()
    {
        using var kit = new UiKit();
        var button = UiBuild.Button(kit.Canvas, "Play", "PLAY");
        var face = button.Object.GetComponent<Image>()!;
        kit.MoveTo(Middle);
        // Ten frames give the tint time to arrive, as the check is for exactly HoverTint.
        kit.Engine.Frames(10);
        Assert.True(button.IsHovered);
        Assert.Equal(button.HoverTint, face.StateTint);
        kit.Press(Middle);
        kit.Engine.Frames(10);
        Assert.Equal(button.PressedTint, face.StateTint);
        // Let go far from the button, so neither hover nor press remains when the disabled tint is
        // checked.
        kit.Release(UiKit.Pixel(10f, 10f));
        button.Interactable = false;
        kit.Engine.Frames(10);
        Assert.False(button.IsHovered);
        Assert.Equal(button.DisabledTint, face.StateTint);
    }

    [Fact]
    public void A_failing_handler_is_logged_and_the_other_handlers_still_run()
    {
        using var kit = new UiKit();
        int ran = 0;
        // This handler runs before the counting one. Its exception must neither stop that one nor
        // come out of Tap, and its message must reach the log as an error.
        var button = UiBuild.Button(kit.Canvas, "Buy", "BUY", () => throw new InvalidOperationException("store closed"));
        button.Clicked += () => ran++;
        kit.Tap(Middle);
        Assert.Equal(1, ran);
        Assert.Contains(kit.Engine.Log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("store closed"));
    }

    [Fact]
    public void A_slider_follows_the_pointer_and_keeps_its_value_in_range()
    {
        using var kit = new UiKit();
        var changes = new List<float>();
        var slider = UiBuild.Slider(kit.Canvas, "Volume", 0f, 1f, 0.5f, changes.Add).At(Anchors.Center, 0f, 0f, 400f, 40f);
        // The slider is 400 wide and centred, so it runs from 440 to 840, and 100 / 400 gives
        // 0.25.
        kit.Press(UiKit.Pixel(440f + 100f, 360f));
        Assert.Equal(0.25f, slider.Value, 4);
        kit.MoveTo(UiKit.Pixel(2000f, 360f));
        Assert.Equal(1f, slider.Value);
        kit.Release();
        // With the pointer released, passing over the left end no longer drags the value.
        kit.MoveTo(UiKit.Pixel(440f, 360f));
        Assert.Equal(1f, slider.Value);
        // The starting 0.5 is not reported, only the two changes. Rounding hides the small float
        // error of the first.
        Assert.Equal([0.25f, 1f], changes.Select(v => MathF.Round(v, 4)));

        slider.WholeNumbers = true;
        slider.Max = 10f;
        kit.Tap(UiKit.Pixel(440f + 104f, 360f));
        // 104 / 400 of 10 is 2.6, which rounds to 3.
        Assert.Equal(3f, slider.Value);
        slider.Max = 2f;
        // Lowering Max pulls the current value down with it.
        Assert.Equal(2f, slider.Value);
        slider.Value = float.NaN;
        // NaN is ignored and the value stays as it was.
        Assert.Equal(2f, slider.Value);
    }

    [Fact]
    public void A_toggle_flips_on_click()
    {
        using var kit = new UiKit();
        var seen = new List<bool>();
        var toggle = UiBuild.Toggle(kit.Canvas, "Music", on: true, seen.Add);
        kit.Tap(Middle);
        kit.Tap(Middle);
        // The callback gets the new state on each flip, and nothing for the starting state.
        Assert.Equal([false, true], seen);
        Assert.True(toggle.IsOn);
    }
}
