/*
 * Checks that a second copy is kept from saving to a data folder in use, and that a termination
 * signal ends a run in good order. The first test holds the folder's lock itself and runs the game
 * in-process through Program.Main. The second starts the game as a child process, because a signal
 * goes to a whole process and would otherwise hit the test run. Both judge by exit code,
 * prefs.json and torvane.log.
 */
using System.Diagnostics;
using System.Text.Json;
using Torvane.Platform.Storage;

namespace Torvane.Tests;

/// <summary>One data folder, one game: a second copy, and the signals that end a run.</summary>
[Collection("console")]
public class DataFolderTests
{
    private static string TempDir()
    {
        string d = Path.Combine(Path.GetTempPath(), "torvane-e2e-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(d);
        return d;
    }

    [Fact]
    public void A_second_copy_on_a_held_folder_exits_with_code_1_or_runs_without_saving_when_asked()
    {
        string dir = TempDir();
        using (var held = DataFolderLock.TryAcquire(dir, out _, out _))
        {
            Assert.NotNull(held);
            var stderr = new StringWriter();
            var previous = Console.Error;
            Console.SetError(stderr);
            try
            {
                Assert.Equal(1, Program.Main(["--headless", "--data-dir", dir, "--seconds", "1", "--log-level", "warning"]));
            }
            finally
            {
                Console.SetError(previous);
            }
            Assert.Contains($"the game is already running with the data folder {dir}", stderr.ToString());
            // The refused copy must leave no prefs.json behind. Nor may the --no-save run below,
            // though it still writes its log.
            Assert.False(File.Exists(Path.Combine(dir, "prefs.json")));
            Assert.Equal(0, Program.Main(["--headless", "--no-save", "--data-dir", dir, "--seconds", "2", "--log-level", "warning"]));
            Assert.False(File.Exists(Path.Combine(dir, "prefs.json")));
            Assert.Contains("not saved in this run: another copy of the game is using this data folder", File.ReadAllText(Path.Combine(dir, "torvane.log")));
        }
        // The lock was released at the end of the block, so a normal run on the same folder now
        // succeeds and saves.
        Assert.Equal(0, Program.Main(["--headless", "--data-dir", dir, "--seconds", "2", "--log-level", "warning"]));
        Assert.True(File.Exists(Path.Combine(dir, "prefs.json")));
    }

    [Theory]
    [InlineData("TERM")]
    [InlineData("INT")]
    public async Task A_termination_signal_closes_the_game_as_the_close_button_does(string signal)
    {
        // The signal is sent with the kill command; on Windows the test returns here and passes
        // without checking anything.
        if (OperatingSystem.IsWindows()) return;
        string dir = TempDir();
        var start = new ProcessStartInfo(GameProcess.DotnetHost()) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(GameProcess.GameDll);
        foreach (var a in new[] { "--headless", "--data-dir", dir }) start.ArgumentList.Add(a);
        using var game = Process.Start(start)!;
        // Both streams are read while the game runs, since a full pipe that nobody reads would
        // block it.
        var output = game.StandardError.ReadToEndAsync();
        _ = game.StandardOutput.ReadToEndAsync();
        string log = Path.Combine(dir, "torvane.log");
        var deadline = DateTime.UtcNow.AddSeconds(60);
        // Up and running: the level's set-up has written its first lines.
        while (DateTime.UtcNow < deadline && !(File.Exists(log) && new FileInfo(log).Length > 0) && !game.HasExited) Thread.Sleep(100);
        // The first log lines show that start-up is under way; one more second lets it go on
        // before the signal. The assert after it rules out a game that had already ended by
        // itself.
        Thread.Sleep(1000);
        Assert.False(game.HasExited);
        using (var kill = Process.Start("kill", [$"-{signal}", game.Id.ToString()])) kill.WaitForExit();
        if (!game.WaitForExit(TimeSpan.FromSeconds(30)))
        {
            // A game that does not react is killed with its children, so that it does not outlive
            // the test.
            game.Kill(entireProcessTree: true);
            Assert.Fail("The game did not close within 30 s of the signal.");
        }
        Assert.Equal(0, game.ExitCode);
        Assert.Contains($"SIG{signal} received: closing.", File.ReadAllText(log));
        var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "prefs.json"))).RootElement;
        // After the signal prefs.json must exist and parse, with the same bike_1 value as after an
        // ordinary first run.
        Assert.Equal(1, prefs.GetProperty("bike_1").GetInt32());
        Assert.DoesNotContain("Unhandled exception", await output);
    }
}
