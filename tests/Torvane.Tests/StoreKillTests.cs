/*
 * Runs three game processes in turn over one temporary data folder, so the files each leaves
 * behind are what the next one starts from. The test drives the first run itself, because it must
 * watch the output live and kill the game at the hold; `Run` handles the other two, waiting for a
 * clean exit. Both go through `Launch`, which writes the script and starts the process. `Prefs`,
 * `Receipts` and the log are read only after a process has ended, and the second start depends on
 * the pending receipt left by the killed one.
 */
using System.Diagnostics;
using System.Text.Json;

namespace Torvane.Tests;

/// <summary>
/// The game killed (SIGKILL) between the store's answer to a purchase and its reward: the real game
/// process, driven by a script from a fresh data folder, buys every bike and is held at that moment by
/// its test hook; the next start grants the reward, and only once.
/// </summary>
public class StoreKillTests
{
    /// <summary>
    /// The closing wait leaves time for the hold to be reported; if the hook never holds, `quit`
    /// ends the game and the test fails on the early exit rather than on the timeout.
    /// </summary>
    private const string Buy = """
        wait 10.5
        expect-scene MenuBike
        click MenuCanvas/PrivacyPolicyDialog/Box/AgreeBtn
        wait 0.2
        click MenuCanvas/BikeSelectionPanel/StoreBtn
        wait 0.5
        click MenuCanvas/InApPanel/Box/Products/UnlockAllBikes/Buy
        wait 0.5
        click "(store) Dialog/ConfirmPurchase/Box/Buy"
        wait 5
        quit
        """;

    private const string Start = """
        wait 10.5
        expect-scene MenuBike
        quit
        """;

    /// <summary>
    /// Must match the game's log text exactly: the check before the second start wants it absent,
    /// and the last one wants it once, which would fail if the wording changed.
    /// </summary>
    private const string Reward = "ProcessPurchase: PASS. Product: 'com.torvane.unlockallbikes'";

    [Fact]
    public async Task A_purchase_killed_before_its_reward_is_granted_at_the_next_start_exactly_once()
    {
        // The `kill` command and the exit code checked below belong to Unix, so on Windows the
        // test returns at once and counts as passed.
        if (OperatingSystem.IsWindows()) return;
        string dir = Path.Combine(Path.GetTempPath(), "torvane-store-kill-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        string data = Path.Combine(dir, "data");
        try
        {
            // First run: held by the hook once the store has recorded its answer, then killed.
            using (var game = Launch(dir, "buy.txt", Buy, hold: true))
            {
                var stdout = new List<string>();
                // Without asynchronous continuations the rest of the test could run inside
                // `TrySetResult`, on the thread that delivers the game's output.
                var held = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
                game.OutputDataReceived += (_, e) =>
                {
                    // A null line marks the end of the stream.
                    if (e.Data == null) return;
                    lock (stdout) stdout.Add(e.Data);
                    if (e.Data.Contains("holding before the reward", StringComparison.Ordinal)) held.TrySetResult();
                };
                game.BeginOutputReadLine();
                // Stderr is drained alongside stdout, since a full pipe would block the game.
                var stderr = game.StandardError.ReadToEndAsync();
                var exited = game.WaitForExitAsync();
                // Whichever comes first decides: the hold, an early exit or 90 seconds. Only the
                // hold lets the test go on.
                var first = await Task.WhenAny(held.Task, exited, Task.Delay(TimeSpan.FromSeconds(90)));
                if (first != held.Task)
                {
                    // The game must be dead before stderr is awaited for the message, as that read
                    // ends only when the stream closes.
                    if (!game.HasExited) game.Kill(entireProcessTree: true);
                    Assert.Fail($"The game never reached the store's answer.\n{string.Join('\n', stdout)}\n{await stderr}\n{Tail(data)}");
                }
                using (var kill = Process.Start("kill", ["-KILL", game.Id.ToString()])) await kill.WaitForExitAsync();
                Assert.True(game.WaitForExit(TimeSpan.FromSeconds(20)), "the killed game did not end");
                // 128 + 9, the code for a process ended by SIGKILL, proves the game did not quit
                // by itself.
                Assert.Equal(137, game.ExitCode);
            }
            var receipts = Receipts(data);
            Assert.Equal(["com.torvane.unlockallbikes"], Ids(receipts, "pending"));
            Assert.False(Prefs(data).TryGetProperty("UnlockAllBikes", out _), "the reward was written before the kill");
            Assert.DoesNotContain(Reward, File.ReadAllText(Path.Combine(data, "torvane.log")));

            // Second start: the unfinished purchase is delivered again and rewarded.
            Run(dir, "start.txt", Start);
            var prefs = Prefs(data);
            Assert.Equal(1, prefs.GetProperty("UnlockAllBikes").GetInt32());
            for (int bike = 2; bike <= 11; bike++) Assert.Equal(1, prefs.GetProperty($"bike_{bike}").GetInt32());
            // Transactions are joined by semicolons, so a second grant, "a;b", would split into
            // two and fail.
            Assert.Single(prefs.GetProperty("StoreGrantedTransactions").GetString()!.Split(';'));
            Assert.Empty(Ids(Receipts(data), "pending"));
            Assert.Equal(["com.torvane.unlockallbikes"], Ids(Receipts(data), "owned"));

            // Third start: nothing is delivered or granted again.
            Run(dir, "start.txt", Start);
            // Counts over the whole log, which still holds the second start's line; a repeated
            // grant would make it 2.
            Assert.Equal(1, Count(File.ReadAllText(Path.Combine(data, "torvane.log")), Reward));
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    private static Process Launch(string dir, string name, string script, bool hold)
    {
        string file = Path.Combine(dir, name);
        File.WriteAllText(file, script);
        var start = new ProcessStartInfo(GameProcess.DotnetHost()) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(GameProcess.GameDll);
        foreach (var a in new[] { "--headless", "--data-dir", Path.Combine(dir, "data"), "--script", file, "--ad-fill", "nofill",
                     "--consent-region", "other", "--seconds", "60", "--log-level", "info" })
            start.ArgumentList.Add(a);
        // Never the assets another test of this process is pointing TORVANE_ASSETS at meanwhile.
        start.Environment.Remove("TORVANE_ASSETS");
        // The child inherits this process's environment, so an unheld run removes the variable
        // explicitly.
        if (hold) start.Environment[Program.HoldAfterStoreAnswerVariable] = "1";
        else start.Environment.Remove(Program.HoldAfterStoreAnswerVariable);
        return Process.Start(start)!;
    }

    private static void Run(string dir, string name, string script)
    {
        using var game = Launch(dir, name, script, hold: false);
        var stdout = game.StandardOutput.ReadToEndAsync();
        var stderr = game.StandardError.ReadToEndAsync();
        if (!game.WaitForExit(TimeSpan.FromSeconds(90)))
        {
            game.Kill(entireProcessTree: true);
            Assert.Fail("The game did not end within 90 s.");
        }
        Assert.True(game.ExitCode == 0, $"exit {game.ExitCode}\n{stdout.Result}\n{stderr.Result}\n{Tail(Path.Combine(dir, "data"))}");
    }

    private static JsonElement Prefs(string data) => JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "prefs.json"))).RootElement;

    private static JsonElement Receipts(string data) => JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "store-receipts.json"))).RootElement;

    private static string[] Ids(JsonElement receipts, string list) =>
        receipts.GetProperty(list).EnumerateArray().Select(r => r.GetProperty("id").GetString()!).ToArray();

    private static int Count(string text, string part)
    {
        int n = 0;
        // Resumes after each match, so overlaps are not counted: "aa" occurs once in "aaa".
        for (int i = text.IndexOf(part, StringComparison.Ordinal); i >= 0; i = text.IndexOf(part, i + part.Length, StringComparison.Ordinal)) n++;
        return n;
    }

    private static string Tail(string data)
    {
        string log = Path.Combine(data, "torvane.log");
        if (!File.Exists(log)) return "(no log)";
        string text = File.ReadAllText(log);
        // Keeps the last 3000 characters: a log of 5000 is cut from index 2000, a shorter one is
        // returned whole.
        return text[Math.Max(0, text.Length - 3000)..];
    }
}
