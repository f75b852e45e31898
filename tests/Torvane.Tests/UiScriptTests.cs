/*
 * Runs the program's `Main` inside the test process with a script that clicks a missing object,
 * then checks the exit code and the log.
 */
namespace Torvane.Tests;

/// <summary>The UI's script commands as the real program runs them.</summary>
[Collection("console")]
public class UiScriptTests
{
    [Fact]
    public void The_ui_commands_are_known_to_scripts_and_fail_clearly()
    {
        string dir = Path.Combine(Path.GetTempPath(), "torvane-e2e-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        string script = Path.Combine(dir, "ui.txt");
        File.WriteAllText(script, "wait 0.5\nclick \"Nowhere/At all\"\n");
        // The code 3 comes back as `Main`'s return value, so no child process is needed.
        Assert.Equal(3, Program.Main(["--headless", "--data-dir", dir, "--script", script, "--seconds", "5", "--log-level", "error"]));
        Assert.Contains("no object 'Nowhere/At all'", File.ReadAllText(Path.Combine(dir, "torvane.log")));
    }
}
