/*
 * Checks the wording shown to the player from loading to the end of a level. A table drives
 * FailureText directly, while the other tests run a level and read the text lines of its cover,
 * banner, HUD and result panels. Those tests depend on elapsed time, because the start banner
 * comes and goes on its own and the HUD follows the bike's state only when frames run.
 */
using Torvane.Game.Level;
using static Torvane.Game.Level.BikeUIController;

namespace Torvane.Game.Tests.Level;

/// <summary>What the loading cover, the start, the HUD and the result panels tell the player.</summary>
public class ResultPanelTests
{
    /// <summary>
    /// The rows fix which case wins. A time-up with 5 of 5 passed reads like a missed landing, but
    /// 0 of 0 without setting off must not count as having passed them all. The {0} and {1} stay in
    /// the expected text because FailureText returns the pattern unfilled.
    /// </summary>
    public static TheoryData<FailCause, bool, int, int, string> FailureTable => new()
    {
        { FailCause.Landing, true, 3, 5, "So close. Give it another go." },
        { FailCause.TimeUp, true, 5, 5, "So close. Give it another go." },
        { FailCause.TimeUp, false, 0, 5, "Time ran out before you set off." },
        { FailCause.TimeUp, true, 0, 5, "Time ran out before the first checkpoint." },
        { FailCause.TimeUp, true, 2, 5, "Time ran out after {0} of {1} checkpoints." },
        { FailCause.TimeUp, false, 0, 0, "Time ran out before you set off." },
    };

    [Theory]
    [MemberData(nameof(FailureTable))]
    public void The_failed_text_fits_how_far_the_ride_got(FailCause cause, bool setOff, int passed, int total, string text) =>
        Assert.Equal(text, FailureText(cause, setOff, passed, total));

    [Fact]
    public void The_level_is_named_on_the_cover_at_the_start_and_on_the_complete_panel_with_its_time_and_falls()
    {
        var (engine, c) = LevelTestKit.Load(3);
        using var _ = engine;
        Assert.Equal("Full Throttle", c.LoadingLines.Name!.Text);
        Assert.Equal("Level 3  ·  Free mode", c.LoadingLines.Level!.Text);
        engine.Run(1.7);
        Assert.True(c.LevelStartBanner!.ActiveInHierarchy);
        Assert.Equal("Full Throttle", c.StartLines.Name!.Text);
        Assert.Equal($"Checkpoints 0/{c.CheckpointTotal}", c.CheckpointsText!.Text);
        Assert.True(c.CheckpointTotal > 0);
        engine.Run(3.5);
        Assert.False(c.LevelStartBanner.ActiveInHierarchy);

        c.bikeScript!.CheckpointCounter = 1;
        c.bikeScript.BikeFallBool = true;
        // The frames let the HUD take over the new checkpoint count and the controller count the
        // fall before the level is completed.
        engine.Frames(2);
        Assert.Equal($"Checkpoints 1/{c.CheckpointTotal}", c.CheckpointsText.Text);
        c.LevelComepleteCall();
        Assert.Equal("Full Throttle", c.CompleteLines.Name!.Text);
        Assert.Equal("Level 3  ·  Free mode", c.CompleteLines.Level!.Text);
        // Free mode has no time line on the complete panel, so the line itself is null, not just
        // empty.
        Assert.Null(c.CompleteLines.Time);
        Assert.Equal("Falls 1", c.CompleteLines.Falls!.Text);
    }

    [Fact]
    public void A_time_trial_player_who_never_moved_is_told_so_in_the_players_language()
    {
        // The language is written through the before hook so that the level's texts are already
        // German when they are read.
        var (engine, c) = LevelTestKit.Live(7, mode: 1, before: s => s.WriteInt(ProgressKeys.LanguageSet, 3));
        using var _ = engine;
        // At 60 frames a second, 0.05 s is used up in three frames, and the bike has had no input
        // by then.
        c.timer = 0.05f;
        engine.Frames(3);
        c.Nobtn_Click();
        Assert.Equal("Die Zeit ist abgelaufen, bevor du losgefahren bist.", c.FailedText!.Text);
        Assert.Equal("Neon Rooftops", c.FailedLines.Name!.Text);
        Assert.Equal("Level 7  ·  Zeitfahren", c.FailedLines.Level!.Text);
        Assert.StartsWith("Zeit 0:0", c.FailedLines.Time!.Text);
    }
}
