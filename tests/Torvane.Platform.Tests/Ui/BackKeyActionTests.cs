using Torvane.Platform.Input;
using Torvane.Platform.Scene;
using Torvane.Platform.Ui;

namespace Torvane.Platform.Tests.Ui;

public class BackKeyActionTests
{
    /// <summary>A screen beneath the panels: it counts the presses it would act on.</summary>
    private sealed class Screen : Behaviour
    {
        public int Acted;

        protected override void OnFrame()
        {
            if (BackKeyAction.Pressed(Engine.Input) && !BackKeyAction.Holds(Engine)) Acted++;
        }
    }

    private static void Tap(UiKit kit, Action press, Action release, int frames = 1)
    {
        press();
        kit.Engine.Frames(frames);
        release();
        kit.Engine.Frames(1);
    }

    [Fact]
    public void A_press_runs_only_the_back_action_of_the_panel_on_top_once_and_no_screen_beneath_acts_on_it()
    {
        using var kit = new UiKit();
        // One screen updates before the panels and one after, so the rule holds in either order.
        var before = kit.Engine.CreateObject("Before").AddComponent<Screen>();
        var ran = new List<string>();
        var lower = Platform.Ui.Ui.Cover(kit.Canvas, "Lower");
        var upper = Platform.Ui.Ui.Cover(kit.Canvas, "Upper");
        BackKeyAction.Add(lower.Object, () => { ran.Add("lower"); lower.Object.SetActive(false); });
        BackKeyAction.Add(upper.Object, () => { ran.Add("upper"); upper.Object.SetActive(false); });
        var after = kit.Engine.CreateObject("After").AddComponent<Screen>();
        kit.Engine.Frames(1);

        // Held for several frames: one press, one action, for the panel drawn last.
        Tap(kit, () => kit.Input.Press(Key.Escape), () => kit.Input.Release(Key.Escape), frames: 3);
        Assert.Equal(["upper"], ran);
        Tap(kit, () => kit.Input.Press(PadButton.B), () => kit.Input.Release(PadButton.B));
        Assert.Equal(["upper", "lower"], ran);
        Assert.Equal((0, 0), (before.Acted, after.Acted));
        Assert.False(BackKeyAction.Holds(kit.Engine));

        // No panel left: the press is the screens' own.
        Tap(kit, () => kit.Input.Press(PadButton.Back), () => kit.Input.Release(PadButton.Back));
        Assert.Equal(2, ran.Count);
        Assert.Equal((1, 1), (before.Acted, after.Acted));
    }
}
