/*
 * Checks the table that ties keys and pad buttons to actions, both as the engine's input state
 * shows it and as it is kept in a JSON file. The first two tests press buttons on a
 * ManualInputSource, run a frame so that the engine picks them up, and read the outcome as
 * actions, named buttons and axes. The rest build InputBindings directly to test clashes, saving,
 * and the loading of damaged or partly readable files. An action has two key slots, 0 and 1, and
 * one pad button, and a key already in use is refused elsewhere.
 */
using Torvane.Platform.Input;
using Torvane.Platform.Logging;

namespace Torvane.Platform.Tests.Core;

public class InputBindingsTests
{
    /// <summary>What one held key or button does with the default bindings.</summary>
    public static TheoryData<string, string> Defaults => new()
    {
        { "W", "Vertical+" }, { "Up", "Vertical+" }, { "S", "Vertical-" }, { "Down", "Vertical-" },
        { "A", "Horizontal-" }, { "Left", "Horizontal-" }, { "D", "Horizontal+" }, { "Right", "Horizontal+" },
        { "Space", "Brake" }, { "LeftShift", "Boost" }, { "RightShift", "Boost" }, { "C", "Camera" },
        { "Escape", "Pause" }, { "PageUp", "GearUp" }, { "PageDown", "GearDown" },
        { "pad:A", "Brake" }, { "pad:Back", "Pause" }, { "pad:RightTrigger", "Vertical+" }, { "pad:DPadLeft", "Horizontal-" },
    };

    /// <summary>
    /// Effects ending in a sign are axis directions, and the others are action names. Each row
    /// starts a new engine, so nothing stays pressed from one row to the next.
    /// </summary>
    [Theory]
    [MemberData(nameof(Defaults))]
    public void The_default_bindings_are_the_riding_keys(string pressed, string effect)
    {
        var input = new ManualInputSource();
        using var engine = TestKit.Engine(input);
        // The prefix is needed because names such as "A" exist both as a key and as a pad button.
        // The slice drops its four characters before parsing.
        if (pressed.StartsWith("pad:", StringComparison.Ordinal)) input.Press(Enum.Parse<PadButton>(pressed[4..]));
        else input.Press(Enum.Parse<Key>(pressed));
        engine.Frames(1);
        var state = engine.Input;
        Assert.True(state.Down(InputAction.Throttle) == (effect == "Vertical+"));
        // Collecting every held action, not just the expected one, makes the test fail if a button
        // drives a second action as well.
        var held = InputBindings.Actions.Where(state.Held).Select(a => a.ToString()).ToArray();
        string[] expected = effect switch
        {
            "Vertical+" => ["Throttle"],
            "Vertical-" => ["Reverse"],
            "Horizontal-" => ["SteerLeft"],
            "Horizontal+" => ["SteerRight"],
            _ => [effect],
        };
        Assert.Equal(expected, held);
        // "Jump" is the button name under which the Brake action is read, so it must be held for
        // Space and pad A and for no other row.
        Assert.Equal(effect == "Brake", state.ButtonHeld("Jump"));
        float v = state.AxisRaw("Vertical"), h = state.AxisRaw("Horizontal");
        // Keys and pad buttons alike give the full 1 or -1, and an axis that isn't touched reads
        // 0.
        Assert.Equal(effect == "Vertical+" ? 1f : effect == "Vertical-" ? -1f : 0f, v);
        Assert.Equal(effect == "Horizontal+" ? 1f : effect == "Horizontal-" ? -1f : 0f, h);
    }

    [Fact]
    public void A_rebound_key_drives_the_action_and_the_old_one_no_longer_does()
    {
        var input = new ManualInputSource();
        using var engine = TestKit.Engine(input);
        var bindings = engine.Input.Bindings;
        int changes = 0;
        bindings.Changed += () => changes++;
        // Only slot 0 changes. W loses its owner, while the Up key in slot 1 still drives
        // Throttle.
        Assert.True(bindings.TryBindKey(InputAction.Throttle, 0, Key.I, out _));
        Assert.True(bindings.TryBindKey(InputAction.Brake, 0, Key.B, out _));
        Assert.Equal(2, changes);

        // W stays pressed for the rest of the test, so the later value of 1 can only come from I.
        input.Press(Key.W);
        engine.Frames(1);
        Assert.Equal(0f, engine.Input.AxisRaw("Vertical"));
        input.Press(Key.I);
        input.Press(Key.B);
        engine.Frames(1);
        Assert.Equal(1f, engine.Input.AxisRaw("Vertical"));
        Assert.True(engine.Input.ButtonDown("Jump"));
        engine.Frames(1);
        // ButtonDown holds for the single frame in which the press is first seen, while Held lasts
        // until the release and Up marks the frame that sees it.
        Assert.False(engine.Input.ButtonDown("Jump"));
        Assert.True(engine.Input.Held(InputAction.Brake));
        input.Release(Key.B);
        engine.Frames(1);
        Assert.True(engine.Input.Up(InputAction.Brake));
    }

    /// <summary>
    /// The rows cover a key of another action, a key in the other slot of the same action, and a
    /// taken key asked for by an empty slot. In the second row the reported owner is therefore
    /// Throttle itself.
    /// </summary>
    [Theory]
    [InlineData(InputAction.Throttle, 0, Key.S, InputAction.Reverse)]
    [InlineData(InputAction.Throttle, 0, Key.Up, InputAction.Throttle)]
    [InlineData(InputAction.Camera, 1, Key.Escape, InputAction.Pause)]
    public void A_key_of_another_action_or_slot_is_refused(InputAction action, int slot, Key key, InputAction owner)
    {
        // A null path gives bindings that work without a file.
        var bindings = new InputBindings(null, new Log { ToConsole = false });
        var before = bindings.KeyOf(action, slot);
        Assert.False(bindings.TryBindKey(action, slot, key, out var clash));
        Assert.Equal(owner, clash);
        Assert.Equal(before, bindings.KeyOf(action, slot));
        Assert.Equal(owner, bindings.ActionOf(key));

        Assert.False(bindings.TryBindPad(InputAction.Boost, PadButton.A, out var padClash));
        Assert.Equal(InputAction.Brake, padClash);
        // Binding a key to the slot that already holds it counts as success, not as a clash with
        // itself.
        Assert.True(bindings.TryBindKey(InputAction.Throttle, 0, Key.W, out _));
        // A slot outside 0 and 1 or the key None is a caller's mistake and throws, unlike a clash,
        // which returns false with its owner.
        Assert.Throws<ArgumentOutOfRangeException>(() => bindings.TryBindKey(action, 2, Key.I, out _));
        Assert.Throws<ArgumentOutOfRangeException>(() => bindings.TryBindKey(action, 0, Key.None, out _));
    }

    [Fact]
    public void Bindings_are_saved_in_their_own_file_and_read_back_and_reset()
    {
        string dir = TestKit.TempDir();
        string path = Path.Combine(dir, InputBindings.FileName);
        var log = new Log { ToConsole = false, Capture = true };
        var first = new InputBindings(path, log);
        // Creating the bindings writes nothing; the file first appears with a successful change.
        Assert.False(File.Exists(path));
        Assert.True(first.TryBindKey(InputAction.Throttle, 1, Key.I, out _));
        Assert.True(first.TryBindPad(InputAction.Boost, PadButton.B, out _));

        var second = new InputBindings(path, log);
        Assert.Equal(Key.W, second.KeyOf(InputAction.Throttle, 0));
        Assert.Equal(Key.I, second.KeyOf(InputAction.Throttle, 1));
        Assert.Equal(PadButton.B, second.PadOf(InputAction.Boost));
        Assert.Equal(Key.None, second.KeyOf(InputAction.Camera, 1));
        // No temporary file may be left beside the finished one after a save.
        Assert.False(File.Exists(path + ".tmp"));

        second.ResetToDefaults();
        // A third instance reads the file afresh, which proves that the reset was saved and not
        // only applied in memory.
        var third = new InputBindings(path, log);
        Assert.Equal(Key.Up, third.KeyOf(InputAction.Throttle, 1));
        Assert.Equal(PadButton.X, third.PadOf(InputAction.Boost));
        // Starting without a file is normal, so neither that nor the later reads may log a
        // warning.
        Assert.DoesNotContain(log.Entries, e => e.Level != LogLevel.Info);
    }

    /// <summary>
    /// In the third row the file gives S to Throttle but leaves Reverse out, so Reverse keeps its
    /// default S and the merged table clashes. The last two rows hold unpaired surrogate escapes,
    /// one in a value and one in a property name, which are valid in shape but can't be turned into
    /// a string.
    /// </summary>
    [Theory]
    [InlineData("{ not json", "")]
    [InlineData("[1, 2]", "the top level is not an object")]
    [InlineData("""{ "Throttle": { "keys": ["S", ""] } }""", "S is bound to both Throttle and Reverse")]
    [InlineData("""{ "Throttle": { "keys": ["\ud800"] } }""", "")]
    [InlineData("""{ "Thr\udc00ttle": { "keys": ["W"] } }""", "")]
    public void A_damaged_file_is_set_aside_and_the_defaults_are_used(string content, string reason)
    {
        string dir = TestKit.TempDir();
        string path = Path.Combine(dir, InputBindings.FileName);
        File.WriteAllText(path, content);
        var log = new Log { ToConsole = false, Capture = true };
        var bindings = new InputBindings(path, log);
        Assert.Equal(Key.W, bindings.KeyOf(InputAction.Throttle, 0));
        Assert.Equal(Key.S, bindings.KeyOf(InputAction.Reverse, 0));
        Assert.False(File.Exists(path));
        // The unusable file must be gone from its own path and leave exactly one renamed sibling,
        // so the player's content isn't silently overwritten by the next save.
        Assert.Single(Directory.GetFiles(dir, InputBindings.FileName + ".corrupt-*"));
        var warning = Assert.Single(log.Entries, e => e.Level == LogLevel.Warning);
        Assert.Contains(reason, warning.Text);
        Assert.Contains("the default keys are used", warning.Text);
    }

    [Fact]
    public void An_unreadable_entry_keeps_that_actions_defaults_and_the_rest_is_read()
    {
        string dir = TestKit.TempDir();
        string path = Path.Combine(dir, InputBindings.FileName);
        // Throttle is read in full, and its blank entries clear slot 1 and the pad button. Boost
        // has an unknown key, Camera isn't an object and Jetpack is no action, which makes the
        // three warnings counted below. Pause leaves out its keys, so it keeps Escape and changes
        // only its pad button, without a warning.
        File.WriteAllText(path, """
            { "Throttle": { "keys": ["I", ""], "pad": "" },
              "Boost": { "keys": ["NoSuchKey"] },
              "Camera": "V",
              "Jetpack": { "keys": ["J"] },
              "Pause": { "pad": "Start" } }
            """);
        var log = new Log { ToConsole = false, Capture = true };
        var bindings = new InputBindings(path, log);
        Assert.Equal((Key.I, Key.None, (PadButton?)null), (bindings.KeyOf(InputAction.Throttle, 0), bindings.KeyOf(InputAction.Throttle, 1), bindings.PadOf(InputAction.Throttle)));
        Assert.Equal(Key.LeftShift, bindings.KeyOf(InputAction.Boost, 0));
        Assert.Equal(Key.C, bindings.KeyOf(InputAction.Camera, 0));
        Assert.Equal((Key.Escape, (PadButton?)PadButton.Start), (bindings.KeyOf(InputAction.Pause, 0), bindings.PadOf(InputAction.Pause)));
        Assert.Equal(3, log.Entries.Count(e => e.Level == LogLevel.Warning));
        // A file with some bad entries stays where it is, unlike one that can't be used at all.
        Assert.True(File.Exists(path));
    }
}
