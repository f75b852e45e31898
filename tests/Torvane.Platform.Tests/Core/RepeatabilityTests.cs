/*
 * Reports two distinct reasons, one of them twice, and checks that the repeat is dropped from both
 * Reasons and the log while the order of first report is kept.
 */
namespace Torvane.Platform.Tests.Core;

public class RepeatabilityTests
{
    [Fact]
    public void A_run_is_repeatable_until_something_reports_otherwise_and_each_reason_is_logged_once()
    {
        using var engine = TestKit.Engine();
        Assert.True(engine.Repeatability.IsRepeatable);
        engine.Repeatability.Break("frame times follow the window's clock");
        engine.Repeatability.Break("frame times follow the window's clock");
        engine.Repeatability.Break("the network delivers packets when it does");
        Assert.False(engine.Repeatability.IsRepeatable);
        Assert.Equal(["frame times follow the window's clock", "the network delivers packets when it does"], engine.Repeatability.Reasons);
        // Filtering by LinePrefix keeps other log lines out of the comparison. The closing full
        // stop is added by the logger's side, so reasons are passed without one.
        Assert.Equal(
            ["This run will not repeat exactly: frame times follow the window's clock.", "This run will not repeat exactly: the network delivers packets when it does."],
            engine.Log.Entries.Select(e => e.Text).Where(t => t.StartsWith(Torvane.Platform.Hosting.Repeatability.LinePrefix, StringComparison.Ordinal)));
    }
}
