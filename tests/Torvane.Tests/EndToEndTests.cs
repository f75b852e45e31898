/*
 * Runs the game in-process through Program.Main and checks what is left afterwards, the exit code
 * and the files in the data folder. Each test that needs a folder makes a new one, so it starts
 * without saved data unless it writes some first. The runs share the console of the process, hence
 * the console collection.
 */
using System.Text.Json;

namespace Torvane.Tests;

/// <summary>The game as its command line runs it, headless.</summary>
[Collection("console")]
public class EndToEndTests
{
    private static string TempDir()
    {
        string d = Path.Combine(Path.GetTempPath(), "torvane-e2e-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(d);
        return d;
    }

    /// <summary>
    /// Throws when prefs.json is missing or not valid JSON, so reading a value also proves that a
    /// readable store was written.
    /// </summary>
    private static JsonElement Prefs(string dir) => JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "prefs.json"))).RootElement;

    [Fact]
    public void A_short_headless_run_saves_the_first_run_data()
    {
        string dir = TempDir();
        Assert.Equal(0, Program.Main(["--headless", "--data-dir", dir, "--seconds", "3", "--log-level", "warning"]));
        Assert.Equal(1, Prefs(dir).GetProperty("bike_1").GetInt32());
    }

    [Fact]
    public void A_corrupt_store_is_kept_aside_and_replaced_by_a_valid_one()
    {
        string dir = TempDir();
        File.WriteAllText(Path.Combine(dir, "prefs.json"), "\u0001\u0002 not json at all");
        Assert.Equal(0, Program.Main(["--headless", "--data-dir", dir, "--seconds", "1", "--log-level", "warning"]));
        Assert.Equal(1, Prefs(dir).GetProperty("bike_1").GetInt32());
        // The unreadable content must survive in exactly one file under the new name, and the log
        // must mention it.
        var aside = Directory.GetFiles(dir, "prefs.json.corrupt-*");
        Assert.Single(aside);
        Assert.Contains("not json", File.ReadAllText(aside[0]));
        Assert.Contains("unreadable", File.ReadAllText(Path.Combine(dir, "torvane.log")));
    }

    [Fact]
    public void Bad_arguments_exit_with_code_2_and_a_failed_script_with_code_3()
    {
        Assert.Equal(2, Program.Main(["--no-such-flag"]));
        string dir = TempDir();
        string script = Path.Combine(dir, "s.txt");
        // The two expect-scene lines name different scenes with nothing between them, so they
        // cannot both hold and the script fails after its 2 s wait.
        File.WriteAllText(script, "wait 2\nexpect-scene MenuBike\nexpect-scene gameplay\n");
        Assert.Equal(3, Program.Main(["--headless", "--data-dir", dir, "--script", script, "--seconds", "10", "--log-level", "error"]));
        File.WriteAllText(script, "jump\n");
        // An unknown command or a missing script file counts as a bad argument, code 2, and not as
        // a failed script, code 3.
        Assert.Equal(2, Program.Main(["--headless", "--data-dir", dir, "--script", script]));
        Assert.Equal(2, Program.Main(["--headless", "--data-dir", dir, "--script", Path.Combine(dir, "missing.txt")]));
    }
}
