/*
 * Checks moving about the UI by keys and gamepad, which works once a UiNavigation component is on
 * the canvas. Grid and Form build the two screens most tests use and hand back the kit, which the
 * test must dispose. Tests then send input, run frames so that it is read, and look at two
 * separate things: NavigationFocus, the control the keys stand on, and Focused, the field that
 * takes typing. Positions matter, as arrows go by direction and Tab by reading order.
 */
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
            // Columns lie at x = -300, 0 and 300 and rows at y = 100 and -100. E, with i = 4, gets
            // (0, -100), straight below B.
            buttons[n] = Button(kit.Canvas, n, n, () => clicks.Add(n)).At(Anchors.Center, (i % 3 - 1) * 300f, i < 3 ? 100f : -100f, 200f, 100f);
        }
        kit.Canvas.Object.AddComponent<UiNavigation>();
        kit.Engine.Frames(1);
        return (kit, buttons, clicks);
    }

    /// <summary>
    /// The release gets a frame of its own, so a following Tap of the same key counts as a new
    /// press and not as a held key.
    /// </summary>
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
        // The first key only brings the focus up, on the first control. It does not also move down
        // to D.
        Tap(kit, Key.Down);
        Assert.Same(b["A"], kit.Ui.NavigationFocus);
        Assert.True(kit.Ui.NavigationFocusVisible);
        Assert.True(b["A"].HasNavigationFocus);
        Tap(kit, Key.Right);
        Tap(kit, Key.Right);
        // The third Right finds nothing beyond C, so arrows stop at the end of a row, unlike Tab.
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
        // The first Tab showed A, and these three pass B and C to D, crossing from the end of one
        // row to the start of the next.
        for (int i = 0; i < 3; i++) Tap(kit, Key.Tab);
        Assert.Same(b["D"], kit.Ui.NavigationFocus);
        // Shift is held around the whole tap, so the Tab inside it steps back from D to C.
        kit.Input.Press(Key.LeftShift);
        Tap(kit, Key.Tab);
        kit.Input.Release(Key.LeftShift);
        Assert.Same(b["C"], kit.Ui.NavigationFocus);
        // From C through D, E and F, then round to A.
        for (int i = 0; i < 4; i++) Tap(kit, Key.Tab);
        Assert.Same(b["A"], kit.Ui.NavigationFocus);

        kit.Input.Press(PadButton.DPadRight);
        kit.Engine.Frames(1);
        kit.Input.Release(PadButton.DPadRight);
        // A negative stick value means down. The D-pad went from A to B, and this goes on from B
        // to E.
        kit.Input.PadLeftY = -0.9f;
        kit.Engine.Frames(1);
        // The stick is centred for a frame, so its push has ended before the button is tried.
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
        // This tap only shows the focus on A. The press that is held next makes the one move to B.
        Tap(kit, Key.Right);
        kit.Input.Press(Key.Right);
        kit.Engine.Frames(1);
        Assert.Same(b["B"], kit.Ui.NavigationFocus);
        // Stops just short of the delay. The 0.1 seconds run afterwards cross it and bring the
        // first repeat.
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
        // With B hidden, Right goes on across the gap from A to C, and Left comes back the same
        // way.
        Tap(kit, Key.Right);
        Assert.Same(b["C"], kit.Ui.NavigationFocus);
        Tap(kit, Key.Left);
        Assert.Same(b["A"], kit.Ui.NavigationFocus);
        Tap(kit, Key.Down);
        // D is straight below A but not navigable, so Down takes E, which lies below and to the
        // side.
        Assert.Same(b["E"], kit.Ui.NavigationFocus);

        var dialog = Cover(kit.Canvas, "Dialog");
        var ok = Button(dialog, "Ok", "OK", () => clicks.Add("Ok")).At(Anchors.Center, 0f, -250f, 200f, 80f);
        kit.Engine.Frames(1);
        // The focus was on E, now covered. Ok is the only control in reach, so it gets the focus
        // though it lies below E.
        Tap(kit, Key.Up);
        Assert.Same(ok, kit.Ui.NavigationFocus);
        Tap(kit, Key.Up);
        // A, C and E are above Ok but behind the dialog, so there is nowhere to go.
        Assert.Same(ok, kit.Ui.NavigationFocus);
        Tap(kit, Key.Enter);
        Assert.Equal(["Ok"], clicks);

        kit.Tap(UiKit.Pixel(20f, 20f));
        Assert.False(kit.Ui.NavigationFocusVisible);
        // Once the pointer has hidden the focus, Enter must not click the control it was last on.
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
        // The keys neither bring up a focus nor click when the canvas has no UiNavigation.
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
        // The next frame drops the focus to null, yet the place is remembered for the following
        // key.
        b["C"].Object.SetActive(false);
        kit.Engine.Frames(1);
        Assert.Null(kit.Ui.NavigationFocus);
        // From C's place, down is F (not D, the first in reading order).
        Tap(kit, Key.Down);
        Assert.Same(b["F"], kit.Ui.NavigationFocus);
    }

    /// <summary>A form: two fields one above the other and a button below them, under a navigation.</summary>
    private static (UiKit Kit, TextInput Room, TextInput Name, Button Go, List<string> Clicks) Form()
    {
        var kit = new UiKit();
        var clicks = new List<string>();
        var room = Platform.Ui.Ui.Input(kit.Canvas, "Room", "Room").At(Anchors.Center, 0f, 150f, 400f, 70f);
        var name = Platform.Ui.Ui.Input(kit.Canvas, "Name", "Name").At(Anchors.Center, 0f, 50f, 400f, 70f);
        var go = Button(kit.Canvas, "Go", "GO", () => clicks.Add("Go")).At(Anchors.Center, 0f, -100f, 300f, 80f);
        kit.Canvas.Object.AddComponent<UiNavigation>();
        kit.Engine.Frames(1);
        return (kit, room, name, go, clicks);
    }

    /// <summary>A press and release shorter than a frame, and the frame after it (a second tap of the same key reads down only then).</summary>
    private static void TapKey(UiKit kit, Key key)
    {
        kit.Input.Tap(key);
        kit.Engine.Frames(2);
    }

    private static void Type(UiKit kit, string text)
    {
        kit.Input.Type(text);
        kit.Engine.Frames(1);
    }

    [Fact]
    public void A_field_the_focus_comes_to_takes_the_typing_until_the_focus_leaves_it()
    {
        var (kit, room, name, go, clicks) = Form();
        using var _ = kit;
        TapKey(kit, Key.Tab);
        Assert.Same(room, kit.Ui.NavigationFocus);
        // Arriving at a field by key sets both kinds of focus, so typing works without a click or
        // Enter.
        Assert.Same(room, kit.Ui.Focused);
        Type(kit, "Dunes");
        // Left and Right move the caret inside the field; Down leaves it for the next field.
        TapKey(kit, Key.Left);
        TapKey(kit, Key.Backspace);
        TapKey(kit, Key.Right);
        Assert.Same(room, kit.Ui.NavigationFocus);
        // Left puts the caret between e and s, Backspace removes the e and leaves it at 3, and
        // Right brings it to 4, the end.
        Assert.Equal("Duns", room.Text);
        Assert.Equal(4, room.CaretIndex);
        TapKey(kit, Key.Down);
        Assert.Same(name, kit.Ui.Focused);
        Type(kit, "Ana");
        // Enter ends the edit and goes on (reading order, as Tab) without pressing what it comes to.
        TapKey(kit, Key.Enter);
        Assert.Same(go, kit.Ui.NavigationFocus);
        Assert.Null(kit.Ui.Focused);
        // One press of Enter does one thing: it left the field, so Go waits for the next press.
        Assert.Empty(clicks);
        TapKey(kit, Key.Enter);
        Assert.Equal(["Go"], clicks);
        Assert.Equal(("Duns", "Ana"), (room.Text, name.Text));
        // Shift+Tab back into a field takes the typing again.
        kit.Input.Press(Key.LeftShift);
        TapKey(kit, Key.Tab);
        kit.Input.Release(Key.LeftShift);
        Assert.Same(name, kit.Ui.Focused);
    }

    [Fact]
    public void Enter_goes_to_the_fields_chosen_next_and_a_clicked_field_is_where_Tab_goes_on_from()
    {
        var (kit, room, name, go, clicks) = Form();
        using var _ = kit;
        // Overrides reading order for Enter alone. Without it Enter in Room would lead to Name,
        // where Tab still goes.
        room.NextOnEnter = go;
        kit.Tap(UiKit.Pixel(640f, 360f + 150f));
        Assert.Same(room, kit.Ui.Focused);
        // A click gives the field the typing but shows no navigation focus. Tab still counts from
        // Room and reaches Name at once.
        Assert.False(kit.Ui.NavigationFocusVisible);
        TapKey(kit, Key.Tab);
        Assert.Same(name, kit.Ui.Focused);
        TapKey(kit, Key.Up);
        Assert.Same(room, kit.Ui.Focused);
        TapKey(kit, Key.Enter);
        Assert.Same(go, kit.Ui.NavigationFocus);
        Assert.Null(kit.Ui.Focused);
        Assert.Empty(clicks);
    }

    [Fact]
    public void A_panel_shown_while_the_keys_are_in_use_takes_the_focus_at_its_start_and_gives_it_back_when_it_closes()
    {
        using var kit = new UiKit();
        var under = Panel(kit.Canvas, "Under").Fill(0f, 0f, 0f, 0f);
        var field = Platform.Ui.Ui.Input(under, "Field", "Name").At(Anchors.Center, 0f, 100f, 400f, 70f);
        var open = Button(under, "Open", "OPEN").At(Anchors.Center, 0f, -100f, 300f, 80f);
        var dialog = Cover(kit.Canvas, "Dialog");
        var ok = Button(dialog, "Ok", "OK", () => dialog.Object.SetActive(false)).At(Anchors.Center, 0f, 0f, 300f, 80f);
        // Hidden before the navigation is added, so the dialog first appears when Open is clicked.
        dialog.Object.SetActive(false);
        open.Clicked += () => dialog.Object.SetActive(true);
        FocusStart.Add(under.Object, field);
        FocusStart.Add(dialog.Object, ok);
        kit.Canvas.Object.AddComponent<UiNavigation>();
        kit.Engine.Frames(1);

        // With the pointer nothing moves the focus.
        kit.Tap(UiKit.Pixel(640f, 360f - 100f));
        Assert.True(dialog.Object.ActiveSelf);
        Assert.False(kit.Ui.NavigationFocusVisible);
        ok.Object.SetActive(true);
        kit.Tap(UiKit.Pixel(640f, 360f));
        Assert.False(dialog.Object.ActiveSelf);
        // Under has the field as its start, but after a pointer click the typing is not handed to
        // it.
        Assert.Null(kit.Ui.Focused);

        // With the keys: the dialog's OK takes the focus, and closing it gives the field back.
        TapKey(kit, Key.Down);
        TapKey(kit, Key.Down);
        Assert.Same(open, kit.Ui.NavigationFocus);
        TapKey(kit, Key.Enter);
        // The Enter that opened the dialog does not also press Ok, which would have closed it
        // again.
        Assert.Same(ok, kit.Ui.NavigationFocus);
        Assert.True(kit.Ui.NavigationFocusVisible);
        TapKey(kit, Key.Enter);
        kit.Engine.Frames(1);
        Assert.False(dialog.Object.ActiveSelf);
        // The focus returns to the start set for Under, the field, and not to Open, the button
        // that was pressed last. Being a field, it takes the typing too.
        Assert.Same(field, kit.Ui.NavigationFocus);
        Assert.Same(field, kit.Ui.Focused);
    }
}
