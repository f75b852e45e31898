/*
 * Checks CommandLine.Parse without starting the game: refused arguments give null and a non-empty
 * error, accepted ones a filled result. The first test covers bad single values as well as options
 * that do not go together. The second reads one long command line and a few short ones.
 */
namespace Torvane.Tests;

public class CommandLineTests
{
    [Theory]
    [InlineData("--no-such-flag")]
    [InlineData("--seconds")]
    [InlineData("--seconds", "soon")]
    [InlineData("--seconds", "-1")]
    [InlineData("--platform", "windows-phone")]
    [InlineData("--seed", "1.5")]
    [InlineData("--log-level", "loud")]
    [InlineData("--level", "21")]
    [InlineData("--bike", "0")]
    [InlineData("--mode", "hard")]
    [InlineData("--ride", "--spawn", "moon")]
    [InlineData("--spawn", "Wall")]
    [InlineData("bench")]
    [InlineData("bench", "gpu")]
    [InlineData("--replay")]
    [InlineData("--replay", "run.tvr", "--level", "3")]
    [InlineData("--replay", "run.tvr", "--autopilot")]
    [InlineData("medals", "--fast")]
    [InlineData("--screenshot", "")]
    [InlineData("--screenshot", "  ")]
    [InlineData("--script", "")]
    [InlineData("--autopilot", "reckless")]
    public void Unknown_or_malformed_arguments_are_refused(params string[] args)
    {
        // Some cases depend on the other options: --spawn Wall is refused without --ride, while
        // the next test accepts the pair, and --replay cannot be joined by --level or --autopilot.
        Assert.Null(CommandLine.Parse(args, out var error));
        Assert.False(string.IsNullOrEmpty(error));
    }

    [Fact]
    public void Every_option_is_understood()
    {
        var c = CommandLine.Parse(["--headless", "--seconds", "2.5", "--data-dir", "d", "--platform", "android", "--offline",
            "--seed", "7", "--script", "s.txt", "--log-level", "warning", "--level", "3", "--mode", "time", "--bike", "11",
            "--autopilot", "--screenshot", "x.png"], out var error);
        Assert.Null(error);
        Assert.NotNull(c);
        Assert.True(c.Headless && c.Offline && c.Autopilot);
        // The mode word time is stored as the number 1.
        Assert.Equal((2.5, "d", 7, "s.txt", 3, 1, 11, "x.png"), (c.Seconds!.Value, c.DataDir, c.Seed, c.Script, c.Level!.Value, c.Mode, c.Bike, c.Screenshot));
        Assert.Equal(Platform.Device.PlatformKind.Android, c.Platform);
        Assert.Equal("core", CommandLine.Parse(["bench", "core"], out _)!.Bench);
        // The spawn name is matched without regard to case and stored in its own spelling, so wall
        // becomes Wall.
        Assert.Equal("Wall", CommandLine.Parse(["--ride", "--spawn", "wall"], out _)!.Spawn);
        // In the long command line --autopilot is followed by another option, so it has no style
        // and the pilot is Expert. Below, Novice is taken as its value and --headless is still
        // read.
        Assert.Equal(Game.Core.PilotStyle.Expert, c.Pilot);
        var novice = CommandLine.Parse(["--autopilot", "Novice", "--headless"], out _)!;
        Assert.True(novice.Autopilot && novice.Headless);
        Assert.Equal(Game.Core.PilotStyle.Novice, novice.Pilot);
    }
}
