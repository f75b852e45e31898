/*
 * Checks the input script language from parsing to effect, and the keyboard and stick axes below
 * it. Scripts are parsed from text, given to a test engine as its input source, and advanced by
 * running frames or seconds; the tests then read key state, axes and the script's Failure and
 * Finished. The last test replaces the script with a ManualInputSource, so that it can press and
 * release keys between runs.
 */
using Torvane.Platform.Input;
using Torvane.Platform.Scripting;

namespace Torvane.Platform.Tests.Scripting;

public class InputScriptTests
{
    /// <summary>
    /// The numeric cases cover text that parses yet is unusable: NaN, the infinities, and 1e39,
    /// which exceeds the float maximum of about 3.4e38.
    /// </summary>
    [Theory]
    [InlineData("wait", "wait takes a number of seconds")]
    [InlineData("wait -1", "wait takes a number of seconds")]
    [InlineData("tap NoSuchKey", "tap takes a key name")]
    [InlineData("hold Up", "hold takes a key name and seconds")]
    [InlineData("fly away", "unknown command 'fly'")]
    [InlineData("axis Horizontal NaN", "axis takes a name and a finite value")]
    [InlineData("axis Vertical -Infinity", "axis takes a name and a finite value")]
    [InlineData("axis Vertical 1e39", "axis takes a name and a finite value")]
    [InlineData("wait Infinity", "wait takes a number of seconds")]
    [InlineData("hold Up NaN", "hold takes a key name and seconds")]
    public void Malformed_lines_are_reported_with_their_line_number(string line, string message)
    {
        // The comment and the blank line before the command still count, which makes the bad line
        // number 3.
        Assert.Null(InputScript.Parse("# a comment\n\n" + line, out var error));
        Assert.Equal($"line 3: {message}", error);
    }

    [Fact]
    public void A_comment_may_follow_a_command_and_a_hash_inside_a_word_is_kept()
    {
        // A hash after a space or a tab starts a comment, while the one ending "C#" belongs to the
        // value that expect-pref compares.
        var script = InputScript.Parse("wait 1 # let the level settle\nkey-down Up\t# throttle\nexpect-pref Name C#", out var error);
        Assert.Null(error);
        using var engine = TestKit.Engine(script);
        engine.Prefs.SetString("Name", "C#");
        // 0.9 s stops short of the one-second wait; the next 0.2 s passes it, and the key goes
        // down.
        engine.Run(0.9);
        Assert.False(engine.Input.KeyHeld(Key.Up));
        engine.Run(0.2);
        Assert.True(engine.Input.KeyHeld(Key.Up));
        Assert.Null(script!.Failure);
        Assert.True(script.Finished);
    }

    [Fact]
    public void A_script_file_is_read_up_to_a_size_limit_even_from_an_endless_device()
    {
        string dir = TestKit.TempDir();
        string small = Path.Combine(dir, "s.txt");
        File.WriteAllText(small, "\uFEFFwait 1\n");
        // The byte order mark is dropped from the returned text, so it cannot become part of the
        // first command.
        Assert.Equal("wait 1\n", InputScript.ReadFile(small, out var error));
        Assert.Null(error);
        string big = Path.Combine(dir, "big.txt");
        // The hash takes one byte in UTF-8, so this file is exactly one byte over the limit.
        File.WriteAllText(big, new string('#', InputScript.MaxFileBytes + 1));
        Assert.Null(InputScript.ReadFile(big, out error));
        Assert.Contains("larger than", error);
        // This device yields bytes without end, so the limit must hold while reading and cannot
        // rest on a reported file length. Systems without it skip the check.
        if (File.Exists("/dev/zero"))
        {
            Assert.Null(InputScript.ReadFile("/dev/zero", out error));
            Assert.Contains("larger than", error);
        }
        Assert.Null(InputScript.ReadFile(Path.Combine(dir, "missing.txt"), out error));
        Assert.NotNull(error);
    }

    [Fact]
    public void Keys_follow_the_script_in_real_time()
    {
        var script = InputScript.Parse("key-down Up\nwait 0.5\ntap space\nhold A 0.25\nkey-up up\naxis Horizontal -1", out _)!;
        using var engine = TestKit.Engine(script);
        engine.Frames(1);
        Assert.True(engine.Input.KeyDown(Key.Up));
        // Still inside the 0.5 s wait, so Up stays held and the tap has not begun.
        engine.Run(0.4);
        Assert.True(engine.Input.KeyHeld(Key.Up));
        Assert.False(engine.Input.KeyHeld(Key.Space));
        int spaceFrames = 0, aFrames = 0;
        for (int i = 0; i < 60; i++)
        {
            engine.Frames(1);
            if (engine.Input.KeyHeld(Key.Space)) spaceFrames++;
            if (engine.Input.KeyHeld(Key.A)) aFrames++;
        }
        // A tap holds its key for a single frame.
        Assert.Equal(1, spaceFrames);
        // The range is centred on 15, which is 0.25 s at 60 frames a second, with one frame of
        // slack either way.
        Assert.InRange(aFrames, 14, 16);
        Assert.False(engine.Input.KeyHeld(Key.Up));
        Assert.Equal(-1f, engine.Input.Axis("Horizontal"));
        Assert.True(script.Finished);
    }

    [Fact]
    public void A_failed_expectation_ends_the_run_with_exit_code_3()
    {
        var script = InputScript.Parse("wait 0.1\nexpect-scene MenuBike", out _)!;
        using var engine = TestKit.Engine(script);
        // An empty scene gives the failed expectation a real name to report.
        engine.Scenes.Catalog.Add(0, "Splash", _ => { });
        engine.Scenes.LoadNow(0);
        // The 5 is far beyond the script's 0.1 s wait, so the failure ends the run, not the limit.
        int code = Hosting.HeadlessHost.Run(engine, 5);
        Assert.Equal(3, code);
        Assert.Contains("expected scene 'MenuBike', found 'Splash'", script.Failure);
    }

    [Fact]
    public void Keyboard_axes_ramp_and_snap_through_zero()
    {
        var input = new ManualInputSource();
        using var engine = TestKit.Engine(input);
        input.Press(Key.D);
        input.Press(Key.W);
        engine.Run(1f / 6f);
        // Steering eases in slower than the throttle: full lock after half a second.
        Assert.InRange(engine.Input.Axis("Horizontal"), 0.28f, 0.39f);
        // After 1/6 s the throttle is near 0.5 and steering near 0.33, which is about 3 and 2
        // units per second.
        Assert.InRange(engine.Input.Axis("Vertical"), 0.45f, 0.55f);
        Assert.Equal(1f, engine.Input.AxisRaw("Horizontal"));
        engine.Run(0.5);
        Assert.Equal(1f, engine.Input.Axis("Horizontal"));
        // ... and lets go fast.
        input.Release(Key.D);
        engine.Run(1f / 12f);
        // Falling from 1 to about 0.5 in 1/12 s is roughly 6 units per second, three times the
        // steering's rise.
        Assert.InRange(engine.Input.Axis("Horizontal"), 0.4f, 0.6f);
        engine.Run(0.5);
        Assert.Equal(0f, engine.Input.Axis("Horizontal"));
        input.Press(Key.D);
        engine.Run(0.6);
        input.Release(Key.D);
        input.Press(Key.Left);
        engine.Frames(1);
        // Reversing drops the old value of 1 at once and ramps from zero, so a single frame
        // already gives a small negative value.
        Assert.InRange(engine.Input.Axis("Horizontal"), -0.06f, 0f);
        input.ReleaseAll();
        input.PadLeftX = 0.1f;
        // A deflection of 0.1 lies in the dead zone and stays at zero however long it lasts.
        engine.Run(1);
        Assert.Equal(0f, engine.Input.Axis("Horizontal"));
        // A stick past its dead zone steers in proportion, at once.
        input.PadLeftX = 0.5f;
        engine.Frames(1);
        Assert.Equal(0.5f, engine.Input.Axis("Horizontal"));
    }
}
