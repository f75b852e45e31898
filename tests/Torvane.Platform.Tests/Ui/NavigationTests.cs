using Torvane.Platform.Input;
using Torvane.Platform.Ui;
using static Torvane.Platform.Ui.Ui;

namespace Torvane.Platform.Tests.Ui;

public class NavigationTests
{
    /// <summary>A 3 x 2 grid of buttons A..F (top row A B C) that record their clicks, under a navigation.</summary>
    private static (UiKit Kit, Dictionary<string, Button> Buttons, List<string> Clicks) Grid()
    {
        var kit = new UiKit();
        var clicks = new List<string>();
        var buttons = new Dictionary<string, Button>();
        string[] names = ["A", "B", "C", "D", "E", "F"];
        for (int i = 0; i < names.Length; i++)
        {
            string n = names[i];
            buttons[n] = Button(kit.Canvas, n, n, () => clicks.Add(n)).At(Anchors.Center, (i % 3 - 1) * 300f, i < 3 ? 100f : -100f, 200f, 100f);
        }
        kit.Canvas.Object.AddComponent<UiNavigation>();
        kit.Engine.Frames(1);
        return (kit, buttons, clicks);
    }

    private static void Tap(UiKit kit, Key key)
    {
        kit.Input.Press(key);
        kit.Engine.Frames(1);
        kit.Input.Release(key);
        kit.Engine.Frames(1);
    }

    [Fact]
    public void Arrows_show_then_move_the_focus_by_direction_and_Enter_clicks_it()
    {
        var (kit, b, clicks) = Grid();
        using var _ = kit;
        Assert.Null(kit.Ui.NavigationFocus);
        Tap(kit, Key.Down);
        Assert.Same(b["A"], kit.Ui.NavigationFocus);
        Assert.True(kit.Ui.NavigationFocusVisible);
        Assert.True(b["A"].HasNavigationFocus);
        Tap(kit, Key.Right);
        Tap(kit, Key.Right);
        Tap(kit, Key.Right);
        Assert.Same(b["C"], kit.Ui.NavigationFocus);
        Tap(kit, Key.Down);
        Assert.Same(b["F"], kit.Ui.NavigationFocus);
        Assert.False(b["A"].HasNavigationFocus);
        Tap(kit, Key.Enter);
        Assert.Equal(["F"], clicks);
    }

    [Fact]
    public void Tab_steps_in_reading_order_and_wraps_and_the_gamepad_moves_and_clicks()
    {
        var (kit, b, clicks) = Grid();
        using var _ = kit;
        Tap(kit, Key.Tab);
        for (int i = 0; i < 3; i++) Tap(kit, Key.Tab);
        Assert.Same(b["D"], kit.Ui.NavigationFocus);
        kit.Input.Press(Key.LeftShift);
        Tap(kit, Key.Tab);
        kit.Input.Release(Key.LeftShift);
        Assert.Same(b["C"], kit.Ui.NavigationFocus);
        for (int i = 0; i < 4; i++) Tap(kit, Key.Tab);
        Assert.Same(b["A"], kit.Ui.NavigationFocus);

        kit.Input.Press(PadButton.DPadRight);
        kit.Engine.Frames(1);
        kit.Input.Release(PadButton.DPadRight);
        kit.Input.PadLeftY = -0.9f;
        kit.Engine.Frames(1);
        kit.Input.PadLeftY = 0f;
        kit.Engine.Frames(1);
        Assert.Same(b["E"], kit.Ui.NavigationFocus);
        kit.Input.Press(PadButton.A);
        kit.Engine.Frames(1);
        kit.Input.Release(PadButton.A);
        kit.Engine.Frames(1);
        Assert.Equal(["E"], clicks);
    }

    [Fact]
    public void A_held_arrow_moves_once_then_repeats_after_the_delay()
    {
        var (kit, b, _) = Grid();
        using var __ = kit;
        Tap(kit, Key.Right);
        kit.Input.Press(Key.Right);
        kit.Engine.Frames(1);
        Assert.Same(b["B"], kit.Ui.NavigationFocus);
        kit.Engine.Run(UiNavigation.RepeatDelay - 0.05);
        Assert.Same(b["B"], kit.Ui.NavigationFocus);
        kit.Engine.Run(0.1);
        Assert.Same(b["C"], kit.Ui.NavigationFocus);
    }

    [Fact]
    public void Controls_behind_a_dialog_hidden_or_not_navigable_are_skipped_and_the_pointer_hides_the_focus()
    {
        var (kit, b, clicks) = Grid();
        using var _ = kit;
        b["B"].Object.SetActive(false);
        b["D"].Navigable = false;
        Tap(kit, Key.Right);
        Tap(kit, Key.Right);
        Assert.Same(b["C"], kit.Ui.NavigationFocus);
        Tap(kit, Key.Left);
        Assert.Same(b["A"], kit.Ui.NavigationFocus);
        Tap(kit, Key.Down);
        Assert.Same(b["E"], kit.Ui.NavigationFocus);

        var dialog = Cover(kit.Canvas, "Dialog");
        var ok = Button(dialog, "Ok", "OK", () => clicks.Add("Ok")).At(Anchors.Center, 0f, -250f, 200f, 80f);
        kit.Engine.Frames(1);
        Tap(kit, Key.Up);
        Assert.Same(ok, kit.Ui.NavigationFocus);
        Tap(kit, Key.Up);
        Assert.Same(ok, kit.Ui.NavigationFocus);
        Tap(kit, Key.Enter);
        Assert.Equal(["Ok"], clicks);

        kit.Tap(UiKit.Pixel(20f, 20f));
        Assert.False(kit.Ui.NavigationFocusVisible);
        Tap(kit, Key.Enter);
        Assert.Equal(["Ok"], clicks);
    }

    [Fact]
    public void Without_a_navigation_the_keys_leave_the_controls_alone()
    {
        using var kit = new UiKit();
        var clicks = 0;
        Button(kit.Canvas, "A", "A", () => clicks++);
        kit.Engine.Frames(1);
        Tap(kit, Key.Down);
        Tap(kit, Key.Enter);
        Assert.Null(kit.Ui.NavigationFocus);
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void When_the_focused_control_goes_away_the_next_key_goes_on_from_where_it_was()
    {
        var (kit, b, _) = Grid();
        using var __ = kit;
        Tap(kit, Key.Down);
        Tap(kit, Key.Right);
        Tap(kit, Key.Right);
        Assert.Same(b["C"], kit.Ui.NavigationFocus);
        b["C"].Object.SetActive(false);
        kit.Engine.Frames(1);
        Assert.Null(kit.Ui.NavigationFocus);
        // From C's place, down is F (not D, the first in reading order).
        Tap(kit, Key.Down);
        Assert.Same(b["F"], kit.Ui.NavigationFocus);
    }
}
