using System.Text.Json;

namespace Torvane.Tests;

/// <summary>A key rebound on the Controls page rides the bike in the next run.</summary>
[Collection(RunsAloneCollection.Name)]
public class ControlsRunTests
{
    [Fact]
    public void Throttle_rebound_to_I_on_the_controls_page_rides_the_next_level_and_W_no_longer_does()
    {
        string assets = CourseAssets.Levels("MapTest1");
        string data = LevelRunTests.TempDir("controls");
        const string rebind = """
            wait 0.3
            click "Settings/Panel/ControlsPage/Rows/Throttle/Key0"
            wait 0.1
            tap I
            wait 0.1
            expect-text "Settings/Panel/ControlsPage/Rows/Throttle/Key0" I
            expect-text "Settings/Panel/ControlsPage/Message" "Throttle is now on I."
            quit
            """;
        var (code, _) = LevelRunTests.Play(assets, data, rebind, "--controls", "--seconds", "5");
        // This covers the script's expect-text lines too, since a failed expectation ends the game
        // with a non-zero code.
        Assert.Equal(0, code);
        var saved = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "controls.json"))).RootElement;
        // The first key, Key0, was replaced; Up stays as the second.
        Assert.Equal(["I", "Up"], saved.GetProperty("Throttle").GetProperty("keys").EnumerateArray().Select(k => k.GetString()!));

        // W alone no longer opens the throttle: in 6 s the bike reaches no checkpoint (a ride on W passes one in 4).
        var (stillCode, still) = LevelRunTests.Play(assets, data, "wait 1.8\nkey-down W\nwait 6\nquit\n", "--level", "1", "--seconds", "20", "--log-level", "info");
        Assert.Equal(0, stillCode);
        Assert.Matches(@"level: 1 mode=free bike=1 result=quit ", still);
        // Checked before the third run, whose ride uses the same folder.
        Assert.DoesNotContain(File.ReadAllLines(Path.Combine(data, "torvane.log")), l => l.EndsWith("Trigger entered: Trigger", StringComparison.Ordinal));

        var (rideCode, ride) = LevelRunTests.Play(assets, data, "wait 1.8\nkey-down I\nwait 24\nquit\n", "--level", "1", "--seconds", "40");
        Assert.Equal(0, rideCode);
        Assert.Matches(@"level: 1 mode=free bike=1 result=complete ", ride);
    }
}
