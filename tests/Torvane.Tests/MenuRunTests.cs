/*
 * Runs the game in this process on one of two input scripts and checks that a whole visit, from
 * menu to level and back twice, works with either kind of input. Most of the checking happens
 * inside the scripts, through their expect-scene and expect-pref lines; the test itself looks at
 * the exit code, the log and the printed result. The autopilot does the riding during the long
 * wait in level 1, so the scripts only have to handle the menus and panels. Both scripts pass the
 * same milestones, and a change to the menu flow usually has to be made in both.
 */
namespace Torvane.Tests;

/// <summary>
/// A player's way through the menu and back, as input scripts drive the game headless: once with only
/// mouse clicks and once with only keys (focus moved by arrows and Tab, Enter to press, Escape to pause),
/// from a fresh data folder through the garage, the Free-mode grid, a completed level, and a second level
/// left from its pause panel. The test courses stand in for levels 1 and 2.
/// </summary>
[Collection("console")]
public class MenuRunTests
{
    /// <summary>
    /// Clicks name their targets by path in the scene, so renaming or moving a button breaks the
    /// script. Two steps right and two left bring the garage back to the first bike, hence
    /// BikeSelDB 1. The waits leave time for panels and scene loads and add up to about 120 s, well
    /// below the 400 s the run is given.
    /// </summary>
    private const string Mouse = """
            # A player with only the mouse: garage, browse, select, Free mode, level 1, ride, pause, menu.
            wait 10.5
            expect-scene MenuBike
            click MenuCanvas/PrivacyPolicyDialog/Box/AgreeBtn
            expect-pref PolicyCheckDB 1
            click MenuCanvas/BikeSelectionPanel/BikeRightBtn
            click MenuCanvas/BikeSelectionPanel/BikeRightBtn
            wait 0.5
            click MenuCanvas/BikeSelectionPanel/BikeLeftBtn
            click MenuCanvas/BikeSelectionPanel/BikeLeftBtn
            wait 0.3
            click MenuCanvas/BikeSelectionPanel/BikeSelectBtn
            wait 0.3
            expect-pref BikeSelDB 1
            click MenuCanvas/ModeSelectionPanel/FreeMode_Btn
            wait 0.5
            click MenuCanvas/LevelSelectionPanel/LevelSelectionPage1/LevelLoad_1_Btn
            wait 0.5
            wait 4
            expect-scene gameplay
            wait 90
            click PanelCanvas/LevelCompletePanel/Box/Menu
            wait 0.2
            wait 2.5
            expect-scene MenuBike
            expect-pref FUnlockedLevel2 1
            click MenuCanvas/LevelSelectionPanel/LevelSelectionPage1/LevelLoad_2_Btn
            wait 4.5
            expect-scene gameplay
            expect-pref LevelLoad 2
            wait 3
            click BikeCanvas/Pause
            wait 0.3
            click PanelCanvas/PausePanel/Box/Menu
            wait 2.5
            expect-scene MenuBike
            expect-pref Next 0
            quit
            """;

    /// <summary>
    /// No target is named here: each tap acts on whatever has the focus, so the number of Tabs and
    /// arrows encodes the focus order of each panel. Level 1 is two Tabs into the grid when it is
    /// first opened, level 2 is three Tabs in after the return, and the menu button is five Tabs in
    /// on both the complete and the pause panel. Adding or reordering a focusable control shifts
    /// the taps that follow. The short waits let the game act on one tap before the next.
    /// </summary>
    private const string Keys = """
            # A player with only the keyboard: garage, browse, select, Free mode, level 1, ride, menu; level 2, pause, menu.
            wait 10.5
            expect-scene MenuBike
            tap Down
            wait 0.1
            tap Enter
            wait 0.1
            expect-pref PolicyCheckDB 1
            tap Right
            wait 0.1
            tap Right
            wait 0.1
            tap Enter
            wait 0.1
            tap Enter
            wait 0.3
            tap Left
            wait 0.1
            tap Enter
            wait 0.1
            tap Enter
            wait 0.1
            tap Down
            wait 0.1
            tap Right
            wait 0.1
            tap Enter
            wait 0.3
            expect-pref BikeSelDB 1
            tap Left
            wait 0.1
            tap Enter
            wait 0.6
            tap Tab
            wait 0.1
            tap Tab
            wait 0.1
            tap Enter
            wait 4
            expect-scene gameplay
            expect-pref LevelLoad 1
            wait 90
            tap Tab
            wait 0.1
            tap Tab
            wait 0.1
            tap Tab
            wait 0.1
            tap Tab
            wait 0.1
            tap Tab
            wait 0.1
            tap Enter
            wait 2.5
            expect-scene MenuBike
            expect-pref FUnlockedLevel2 1
            tap Tab
            wait 0.1
            tap Tab
            wait 0.1
            tap Tab
            wait 0.1
            tap Enter
            wait 4.5
            expect-scene gameplay
            expect-pref LevelLoad 2
            wait 3
            tap Escape
            wait 0.3
            tap Tab
            wait 0.1
            tap Tab
            wait 0.1
            tap Tab
            wait 0.1
            tap Tab
            wait 0.1
            tap Tab
            wait 0.1
            tap Enter
            wait 2.5
            expect-scene MenuBike
            expect-pref Next 0
            quit
            """;

    [Theory]
    [InlineData("mouse")]
    [InlineData("keys")]
    public void A_player_rides_from_the_menu_and_comes_back_to_the_level_grid_with_the_next_level_open(string hands)
    {
        string dir = Path.Combine(Path.GetTempPath(), "torvane-menu-run-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        string script = Path.Combine(dir, "script.txt");
        // Any value other than "mouse" selects the keyboard script.
        File.WriteAllText(script, hands == "mouse" ? Mouse : Keys);
        string? before = Environment.GetEnvironmentVariable("TORVANE_ASSETS");
        var console = Console.Out;
        var output = new StringWriter();
        int code;
        try
        {
            // The same course is given twice so that level 2 also has a map once level 1 has
            // unlocked it.
            Environment.SetEnvironmentVariable("TORVANE_ASSETS", CourseAssets.Levels("MapTest1", "MapTest1"));
            Console.SetOut(output);
            // No ads and no consent to answer: the loading screen lets the menu in after its 10 s.
            code = Program.Main(["--headless", "--autopilot", "--data-dir", Path.Combine(dir, "data"), "--script", script,
                "--ad-fill", "nofill", "--consent-region", "other", "--seconds", "400", "--log-level", "error"]);
        }
        finally
        {
            // Restored even when the game throws, because later tests in this process use the same
            // console and environment.
            Console.SetOut(console);
            Environment.SetEnvironmentVariable("TORVANE_ASSETS", before);
        }
        string log = File.ReadAllText(Path.Combine(dir, "data", "torvane.log"));
        // The failure message carries the last 3000 characters of the log; Math.Max keeps the
        // start of the range at 0 when the log is shorter.
        Assert.True(code == 0, $"exit {code}\n{output}\n{log[Math.Max(0, log.Length - 3000)..]}");
        // Checked apart from the exit code, so a message about a script line fails the test even
        // if the game ended with 0.
        Assert.DoesNotContain("script line", log);
        // Level 2 is left from its pause panel, so its result is quit, and bike=1 shows that the
        // garage choice reached the level.
        Assert.Contains("level: 2 mode=free bike=1 result=quit", output.ToString());
    }
}
