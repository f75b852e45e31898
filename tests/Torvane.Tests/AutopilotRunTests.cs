/*
 * Plays whole levels through Program.Main with the autopilot riding, then reads the exit code, the
 * printed summary and torvane.log. Each test points TORVANE_ASSETS at the maps it needs, captures
 * Console.Out and puts both back in a finally block. Both belong to the whole process, so the
 * class sits in the console collection, whose tests do not run beside one another. Each run gets a
 * fresh data folder, so no saved progress carries over.
 */
namespace Torvane.Tests;

/// <summary>The autopilot as the command line starts it: it rides to the end and the game quits by itself.</summary>
[Collection("console")]
public class AutopilotRunTests
{
    private static string TempDir(string what)
    {
        string d = Path.Combine(Path.GetTempPath(), "torvane-autopilot-" + what + "-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(d);
        return d;
    }

    [Fact]
    public void A_skydive_level_ridden_by_the_autopilot_completes_and_the_game_quits_after_the_result()
    {
        string data = TempDir("data");
        string? before = Environment.GetEnvironmentVariable("TORVANE_ASSETS");
        var console = Console.Out;
        var output = new StringWriter();
        int code;
        try
        {
            // MapTest2 becomes the map of level 1 in a copied asset folder, so --level 1 below
            // loads the test course.
            Environment.SetEnvironmentVariable("TORVANE_ASSETS", CourseAssets.Levels("MapTest2"));
            Console.SetOut(output);
            code = Program.Main(["--headless", "--data-dir", data, "--log-level", "info",
                "--level", "1", "--mode", "time", "--bike", "11", "--autopilot", "--seconds", "900"]);
        }
        finally
        {
            // Restored before the asserts, so that a run that fails or throws leaves no redirected
            // console or changed variable to the next test.
            Console.SetOut(console);
            Environment.SetEnvironmentVariable("TORVANE_ASSETS", before);
        }
        Assert.Equal(0, code);
        string text = output.ToString();
        // The group captures the ride time with one decimal, such as 41.3. It is parsed below with
        // the invariant culture because the pattern demands a point.
        var ride = System.Text.RegularExpressions.Regex.Match(text, @"level: 1 mode=time bike=11 result=complete time_s=(\d+\.\d)");
        Assert.True(ride.Success, text);
        Assert.Matches(@"autopilot: waypoints=3/3 respawns=0 restarts=0 time_left_s=\d+\.\d time_limit_s=300", text);
        // It quit on its own, long before the 900 seconds.
        Assert.True(double.Parse(ride.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture) < 60, text);
        Assert.Contains("Autopilot: canopy opened", File.ReadAllText(Path.Combine(data, "torvane.log")));
    }

    [Fact]
    public void The_novice_pilot_rides_level_1_from_the_command_line_and_reports_its_falls()
    {
        string data = TempDir("novice");
        string? before = Environment.GetEnvironmentVariable("TORVANE_ASSETS");
        var console = Console.Out;
        var output = new StringWriter();
        int code;
        try
        {
            // Set outright to the game's own assets, so that a value from outside cannot change
            // the level that is ridden.
            Environment.SetEnvironmentVariable("TORVANE_ASSETS", Platform.Assets.AssetLibrary.FindDefaultRoot(useEnvironment: false));
            Console.SetOut(output);
            code = Program.Main(["--headless", "--data-dir", data, "--level", "1", "--bike", "1", "--autopilot", "novice", "--seconds", "900"]);
        }
        finally
        {
            Console.SetOut(console);
            Environment.SetEnvironmentVariable("TORVANE_ASSETS", before);
        }
        Assert.Equal(0, code);
        string text = output.ToString();
        // A novice may fall: up to three falls and three respawns pass, but no restart. Without
        // --mode the summary reports free.
        Assert.Matches(@"level: 1 mode=free bike=1 result=complete time_s=\d+\.\d falls=[0-3] crashes=\d+", text);
        Assert.Matches(@"autopilot: waypoints=\d+/\d+ respawns=[0-3] restarts=0 pilot=novice", text);
        Assert.Contains("Autopilot on, riding as a novice", File.ReadAllText(Path.Combine(data, "torvane.log")));
    }
}
