/*
 * Runs short input scripts against a small canvas and checks both outcomes, a script that finishes
 * and one that stops with a message. Screen parses the script, hands it to the engine and builds
 * the widgets that the commands address by path. A test then runs the engine for a while and reads
 * Script.Failure, Script.Finished and what the widgets recorded.
 */
using Torvane.Platform.Scripting;
using Torvane.Platform.Ui;
using UiBuild = Torvane.Platform.Ui.Ui;

namespace Torvane.Platform.Tests.Ui;

public class ScriptCommandTests
{
    private sealed class Screen : IDisposable
    {
        public Screen(string scriptText)
        {
            // A script that does not parse throws here with the parser's error, so a failure that
            // a test reads later arose while the script was running.
            Script = InputScript.Parse(scriptText, out var error, UiScriptCommands.Names) ?? throw new InvalidOperationException(error);
            Engine = TestKit.Engine(Script);
            UiSystem.Of(Engine);
            var canvas = UiBuild.Canvas(Engine, "BikeCanvas");
            Status = UiBuild.Text(canvas, "Status", "Ready");
            UiBuild.Button(canvas, "Pause", "PAUSE", () => Status.Text = "Paused");
            var throttle = UiBuild.HoldButton(canvas, "Throttle", UiIcons.ArrowUp, () => ThrottleDownAt = Engine.Time.UnscaledSinceStart,
                () => ThrottleUpAt = Engine.Time.UnscaledSinceStart);
            UiBuild.Input(canvas, "Player Name", "Name", maxLength: 8);
            UiBuild.Button(canvas, "Hidden", "X").Hidden();
            UiBuild.Button(canvas, "Locked", "X").Interactable = false;
            UiBuild.Slider(canvas, "Volume");
        }

        public InputScript Script { get; }
        public Engine Engine { get; }
        public Label Status { get; }
        /// <summary>
        /// Both times start at -1 and are set from the engine's unscaled clock by the hold button's
        /// two callbacks.
        /// </summary>
        public double ThrottleDownAt { get; private set; } = -1;
        public double ThrottleUpAt { get; private set; } = -1;

        public void Dispose() => Engine.Dispose();
    }

    [Fact]
    public void Scripts_click_hold_type_and_check_texts_by_path()
    {
        using var s = new Screen("""
            expect-text BikeCanvas/Pause PAUSE
            click BikeCanvas/Pause
            expect-text BikeCanvas/Status Paused
            pointer-down BikeCanvas/Throttle
            wait 0.5
            pointer-up BikeCanvas/Throttle
            click "BikeCanvas/Player Name"
            type Valentina Rossi
            expect-text "BikeCanvas/Player Name" Valentin
            click BikeCanvas/Pause
            expect-text "BikeCanvas/Player Name" "Valentin"
            """);
        // One second leaves room for the 0.5 s wait and the commands around it. The field's limit
        // of 8 cuts Valentina Rossi to Valentin, and the second click on Pause takes the focus
        // away, which the last assert checks.
        s.Engine.Run(1.0);
        Assert.Null(s.Script.Failure);
        Assert.True(s.Script.Finished);
        Assert.Equal(0.5, s.ThrottleUpAt - s.ThrottleDownAt, 2);
        Assert.Null(UiSystem.Of(s.Engine).Focused);
    }

    [Theory]
    [InlineData("click BikeCanvas/Nothing", "no object 'BikeCanvas/Nothing'")]
    [InlineData("click BikeCanvas/Hidden", "'BikeCanvas/Hidden' is inactive")]
    [InlineData("pointer-down BikeCanvas/Locked", "'BikeCanvas/Locked' is not interactable")]
    [InlineData("click BikeCanvas/Status", "'BikeCanvas/Status' has no button, toggle, slider or text input")]
    [InlineData("click BikeCanvas/Volume", "'BikeCanvas/Volume' is a slider, which takes no clicks")]
    [InlineData("click BikeCanvas/Pause now", "click takes only an object path, not 'now'")]
    [InlineData("pointer-up BikeCanvas/Throttle", "'BikeCanvas/Throttle' is not held down (pointer-down it first)")]
    [InlineData("type hello", "no text input has focus (click one first)")]
    [InlineData("expect-text BikeCanvas/Status Running", "'BikeCanvas/Status' shows 'Ready', expected 'Running'")]
    [InlineData("expect-text \"BikeCanvas/Status Ready", "the object path's closing quote is missing")]
    public void A_command_that_cannot_be_carried_out_fails_the_run_with_a_clear_message(string line, string message)
    {
        // If the tested line were wrongly accepted, the last line would still stop the run, since
        // Status does not show Never, but with another message. Comparing the end of the message
        // therefore proves which line failed.
        using var s = new Screen("wait 0.1\n" + line + "\nexpect-text BikeCanvas/Status Never");
        s.Engine.Run(0.5);
        Assert.EndsWith(": " + message, s.Script.Failure);
        Assert.Equal(InputScript.ExpectationFailedExitCode, s.Engine.App.ExitCode);
    }
}
