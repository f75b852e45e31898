using Torvane.Platform.Input;
using Torvane.Platform.Scripting;

namespace Torvane.Platform.Tests.Scripting;

public class InputScriptTests
{
    [Theory]
    [InlineData("wait", "wait takes a number of seconds")]
    [InlineData("wait -1", "wait takes a number of seconds")]
    [InlineData("tap NoSuchKey", "tap takes a key name")]
    [InlineData("hold Up", "hold takes a key name and seconds")]
    [InlineData("fly away", "unknown command 'fly'")]
    public void Malformed_lines_are_reported_with_their_line_number(string line, string message)
    {
        Assert.Null(InputScript.Parse("# a comment\n\n" + line, out var error));
        Assert.Equal($"line 3: {message}", error);
    }

    [Fact]
    public void Keys_follow_the_script_in_real_time()
    {
        var script = InputScript.Parse("key-down Up\nwait 0.5\ntap space\nhold A 0.25\nkey-up up\naxis Horizontal -1", out _)!;
        using var engine = TestKit.Engine(script);
        engine.Frames(1);
        Assert.True(engine.Input.KeyDown(Key.Up));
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
        Assert.Equal(1, spaceFrames);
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
        engine.Scenes.Catalog.Add(0, "Splash", _ => { });
        engine.Scenes.LoadNow(0);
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
        engine.Run(1f / 6f);
        Assert.InRange(engine.Input.Axis("Horizontal"), 0.45f, 0.55f);
        Assert.Equal(1f, engine.Input.AxisRaw("Horizontal"));
        engine.Run(0.5);
        Assert.Equal(1f, engine.Input.Axis("Horizontal"));
        input.Release(Key.D);
        input.Press(Key.Left);
        engine.Frames(1);
        Assert.InRange(engine.Input.Axis("Horizontal"), -0.06f, 0f);
        input.ReleaseAll();
        input.PadLeftX = 0.1f;
        engine.Run(1);
        Assert.Equal(0f, engine.Input.Axis("Horizontal"));
    }
}
