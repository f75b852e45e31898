/*
 * Checks that input which starts and ends between two frames is still seen by the game. A manual
 * source queues the changes, and each engine frame then shows at most one change per key or
 * pointer, leaving the next for a later frame. The first test follows keys, the second a click
 * through to a button's handler.
 */
using Torvane.Platform.Input;
using Torvane.Platform.Tests.Ui;
using Torvane.Platform.Ui;

namespace Torvane.Platform.Tests.Input;

/// <summary>Presses that begin and end between two frames.</summary>
public class QuickPressTests
{
    [Fact]
    public void A_key_pressed_and_released_between_two_frames_reads_down_then_up()
    {
        var input = new ManualInputSource();
        using var engine = TestKit.Engine(input);
        engine.Frames(1);
        input.Tap(Key.Escape);
        engine.Frames(1);
        // The release is already queued but held back, so this frame reads as a plain press;
        // Escape also counts as the back button.
        Assert.Equal((true, true, false), (engine.Input.KeyDown(Key.Escape), engine.Input.BackDown, engine.Input.KeyUp(Key.Escape)));
        engine.Frames(1);
        Assert.Equal((false, true), (engine.Input.KeyHeld(Key.Escape), engine.Input.KeyUp(Key.Escape)));

        // Released and pressed again within one frame: up now, down next frame, then held.
        input.Press(Key.Space);
        engine.Frames(1);
        input.Release(Key.Space);
        input.Press(Key.Space);
        engine.Frames(1);
        // Space was down in the frame before, so the release comes first and the new press waits
        // one frame more.
        Assert.True(engine.Input.KeyUp(Key.Space));
        engine.Frames(1);
        Assert.True(engine.Input.KeyDown(Key.Space));
        engine.Frames(1);
        Assert.Equal((true, false), (engine.Input.KeyHeld(Key.Space), engine.Input.KeyDown(Key.Space)));
    }

    [Fact]
    public void A_click_shorter_than_a_frame_presses_the_button_under_the_pointer()
    {
        using var kit = new UiKit();
        int clicks = 0;
        Platform.Ui.Ui.Button(kit.Canvas, "Play", "PLAY", () => clicks++).At(Anchors.Center, 0, 0, 200, 80);
        kit.MoveTo(UiKit.Pixel(640, 360));
        kit.Input.Click();
        kit.Engine.Frames(1);
        Assert.True(kit.Engine.Input.PointerDown);
        kit.Engine.Frames(1);
        Assert.True(kit.Engine.Input.PointerUp);
        // Checked only after the release frame, when press and release have both been delivered;
        // the handler must have run exactly once.
        Assert.Equal(1, clicks);
    }
}
