/*
 * Runs each sample in the catalog headless and expects exit code 0, and separately checks how
 * SampleArgs reads options. Names feeds the first theory with sample names, and the test looks
 * each sample up again by its name. The second theory runs no sample.
 */
namespace Torvane.Samples.Tests;

/// <summary>Every sample runs headless to its end and its own checks of the facility it shows hold.</summary>
public class SampleRunTests
{
    public static TheoryData<string> Names()
    {
        var names = new TheoryData<string>();
        foreach (var s in SampleCatalog.All) names.Add(s.Name);
        return names;
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Sample_runs_headless_to_its_end(string name)
    {
        // Single throws if two samples share a name, so names must be unique in the catalog.
        var sample = SampleCatalog.All.Single(s => s.Name == name);
        Assert.Equal(0, sample.Run(new SampleArgs(Headless: true, Frames: null)));
    }

    [Theory]
    [InlineData(new[] { "--headless", "--frames", "5" }, true, 5, null)]
    [InlineData(new[] { "--screenshot", "shot.png" }, false, null, null, "shot.png")]
    [InlineData(new string[0], false, null, null)]
    [InlineData(new[] { "--frames", "0" }, false, null, "unknown option '--frames'")]
    [InlineData(new[] { "--frames" }, false, null, "unknown option '--frames'")]
    [InlineData(new[] { "--screenshot" }, false, null, "unknown option '--screenshot'")]
    [InlineData(new[] { "--window" }, false, null, "unknown option '--window'")]
    public void Options_are_read_or_refused_with_the_reason(string[] args, bool headless, int? frames, string? error, string? shot = null)
    {
        var parsed = SampleArgs.Parse(args, out string? problem);
        if (error != null)
        {
            // A refused command line gives null and a reason, of which the start is compared. A
            // count of 0 for --frames gets the same reason as a missing one.
            Assert.Null(parsed);
            Assert.StartsWith(error, problem);
            return;
        }
        Assert.Equal(new SampleArgs(headless, frames, shot), parsed);
    }
}
