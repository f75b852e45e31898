/*
 * Launches the whole game in ride mode, holds the throttle key and checks the one line that the
 * ride reports at exit.
 */
using System.Text.RegularExpressions;
using Torvane.Game.Bike;
using Torvane.Game.Scenes;
using Torvane.Platform.Input;

namespace Torvane.Game.Tests.Bike;

public class RideSceneTests
{
    [Fact]
    public void A_ride_launch_opens_the_course_with_the_chosen_bike_and_reports_the_ride_at_exit()
    {
        var input = new ManualInputSource();
        using var engine = GameTestKit.Game(new GameLaunch { Ride = true, Bike = 4 }, input);
        engine.Run(1);
        Assert.Equal(RideScene.Name, engine.Scenes.CurrentName);
        var bike = engine.FindComponent<BikeControl>();
        Assert.NotNull(bike);
        Assert.Equal("Bike4", bike.Object.Name);
        Assert.True(bike.activeControl);
        // Only the throttle is held and nothing steers, so the ride should end without a crash.
        input.Press(Key.Up);
        engine.Run(20);
        var line = Assert.Single(GameReports.ExitLines(engine));
        // The groups are distance, top speed, crash count and the flag for non-finite values, and
        // the anchors reject extra text on the line.
        var m = Regex.Match(line, @"^ride: bike=4 distance_m=(\d+\.\d) max_speed=(\d+\.\d) crashes=(\d+) nan=(0|1)$");
        Assert.True(m.Success, line);
        // The invariant culture reads the point in 412.5 as a decimal point on a machine that
        // writes decimals with a comma too.
        Assert.True(double.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture) > 400.0, line);
        Assert.True(double.Parse(m.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture) > 130.0, line);
        Assert.Equal("0", m.Groups[3].Value);
        Assert.Equal("0", m.Groups[4].Value);
    }
}
