/*
 * Checks a text field's focus, typing, length limit, editing keys and assignment from code. Each
 * test builds its own UiKit, changes the hand-driven input and then steps frames, because typed
 * text and key changes are picked up when a frame runs. Setting Text or MaxLength from code takes
 * effect at once, without a frame.
 */
using Torvane.Platform.Input;
using Torvane.Platform.Ui;
using UiBuild = Torvane.Platform.Ui.Ui;

namespace Torvane.Platform.Tests.Ui;

public class TextInputTests
{
    /// <summary>
    /// A field made without a position covers the middle of the screen, so a tap here gives it the
    /// focus.
    /// </summary>
    private static readonly System.Numerics.Vector2 Middle = UiKit.Pixel(640f, 360f);

    [Fact]
    public void A_clicked_field_takes_typing_up_to_its_maximum_length()
    {
        using var kit = new UiKit();
        var ended = new List<string>();
        var name = UiBuild.Input(kit.Canvas, "PlayerName", "Your name", maxLength: 5, ended.Add);
        kit.Input.Type("ignored");
        kit.Engine.Frames(1);
        Assert.Equal("", name.Text);

        kit.Tap(Middle);
        Assert.True(name.IsFocused);
        // The control character is dropped before the limit counts: Rider Joe remains, and its
        // first five characters are Rider.
        kit.Input.Type("Rid\u0007er Joe");
        kit.Engine.Frames(1);
        Assert.Equal("Rider", name.Text);

        // Clicking elsewhere ends the edit; typing then goes nowhere.
        kit.Tap(UiKit.Pixel(30f, 30f));
        Assert.False(name.IsFocused);
        Assert.Equal(["Rider"], ended);
        kit.Input.Type("x");
        kit.Engine.Frames(1);
        Assert.Equal("Rider", name.Text);
    }

    [Fact]
    public void Length_counts_and_deletes_whole_characters_as_a_reader_sees_them()
    {
        using var kit = new UiKit();
        var field = UiBuild.Input(kit.Canvas, "Room", maxLength: 2);
        field.Focus();
        // "कि" is a consonant with its vowel sign: one character of two code units.
        kit.Input.Type("कि");
        kit.Engine.Frames(1);
        // The field already holds one character, so the first of the two typed here fits and ब is
        // refused. One Backspace then removes का whole, both its code units.
        kit.Input.Type("काब");
        kit.Engine.Frames(1);
        Assert.Equal("किका", field.Text);
        kit.Input.Press(Key.Backspace);
        kit.Engine.Frames(1);
        kit.Input.Release(Key.Backspace);
        kit.Engine.Frames(1);
        Assert.Equal("कि", field.Text);
    }

    [Fact]
    public void Editing_keys_move_the_caret_and_backspace_repeats_while_held()
    {
        using var kit = new UiKit();
        var changes = 0;
        var field = UiBuild.Input(kit.Canvas, "Room");
        field.Text = "stunt park";
        field.ValueChanged += _ => changes++;
        kit.Tap(Middle);
        foreach (var key in new[] { Key.Home, Key.Right, Key.Delete })
        {
            kit.Input.Press(key);
            kit.Engine.Frames(1);
            kit.Input.Release(key);
            kit.Engine.Frames(1);
        }
        Assert.Equal("sunt park", field.Text);

        kit.Input.Press(Key.End);
        kit.Engine.Frames(1);
        kit.Input.Release(Key.End);
        kit.Input.Press(Key.Backspace);
        // Twenty frames of holding delete just one character, so the repeat has not begun yet; the
        // forty after them clear the eight that are left.
        kit.Engine.Frames(20);
        Assert.Equal("sunt par", field.Text);
        kit.Engine.Frames(40);
        kit.Input.Release(Key.Backspace);
        kit.Engine.Frames(1);
        Assert.Equal("", field.Text);
        // One Delete, one first Backspace and eight repeats make ten. The assignment of the
        // starting text came before the subscription and is not counted.
        Assert.Equal(10, changes);

        kit.Input.Press(Key.Enter);
        kit.Engine.Frames(1);
        Assert.Null(kit.Ui.Focused);
    }

    [Fact]
    public void Text_set_by_code_is_cleaned_and_cut_to_the_limit()
    {
        using var kit = new UiKit();
        var field = UiBuild.Input(kit.Canvas, "Name", maxLength: 4);
        field.Text = "ab\ncdef";
        // The line break is removed first, leaving abcdef, which is then cut to four characters
        // with the caret at its end.
        Assert.Equal("abcd", field.Text);
        Assert.Equal(4, field.CaretIndex);
        field.MaxLength = 2;
        Assert.Equal("ab", field.Text);
        Assert.Throws<ArgumentOutOfRangeException>(() => field.MaxLength = -1);
    }
}
