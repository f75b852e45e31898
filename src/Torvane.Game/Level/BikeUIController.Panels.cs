using System.Globalization;
using Torvane.Game.Data;
using Torvane.Game.Level.Hud;
using Torvane.Game.Menu;
using Torvane.Game.Records;
using Torvane.Platform.Input;
using Torvane.Platform.Scene;
using Torvane.Platform.Ui;

namespace Torvane.Game.Level;

/// <summary>The lines of a panel that name the level and tell the player about the run.</summary>
public sealed class LevelLines
{
    /// <summary>The level's name.</summary>
    public Label? Name;

    /// <summary>"Level N · mode".</summary>
    public Label? Level;

    /// <summary>The ride's time (the failed panel; the complete panel's records card shows it there).</summary>
    public Label? Time;

    /// <summary>The falls of the run (result panels only).</summary>
    public Label? Falls;
}

public sealed partial class BikeUIController
{
    /// <summary>The panels' one-dialog-at-a-time keeper; the back key goes to its top dialog.</summary>
    public LevelDialogs? Dialogs;

    /// <summary>The loading cover's lines, the banner at the start of the ride, and the two result panels.</summary>
    public LevelLines LoadingLines = new(), StartLines = new(), CompleteLines = new(), FailedLines = new();

    /// <summary>The banner naming the level when the controls go live (it hides itself).</summary>
    public SceneObject? LevelStartBanner;

    /// <summary>The failed panel's line saying what happened.</summary>
    public Label? FailedText;

    /// <summary>The HUD's count of checkpoints passed out of the course's total.</summary>
    public Label? CheckpointsText;

    /// <summary>The bike's speed (speed units) above which the player counts as having set off.</summary>
    public const float SetOffSpeed = 8f;

    private bool _backHeld;
    private bool _leaving;
    private bool _setOff;
    private int _shownPassed = -1;

    /// <summary>Why the level failed.</summary>
    public enum FailCause
    {
        /// <summary>The parachutist came down outside the landing zone (the end of the course was reached).</summary>
        Landing,

        /// <summary>The Time-trial time ran out (the offer was declined, or its video failed).</summary>
        TimeUp,
    }

    /// <summary>Checkpoints passed, at most the course's total.</summary>
    public int CheckpointsPassed => Math.Min(bikeScript?.CheckpointCounter ?? 0, CheckpointTotal);

    /// <summary>The course's checkpoints.</summary>
    public int CheckpointTotal => CheckpointObj?.Length ?? 0;

    /// <summary>
    /// The back key (Escape, the pad's Back or B) going down runs the back action of the dialog on top.
    /// A key that closed a dialog does not pause again until it is released. Returns whether the
    /// held pause key may pause this frame: not over another dialog, whose own back action answers.
    /// </summary>
    private bool BackKey(InputState input)
    {
        bool down = input.BackDown || input.PadDown(PadButton.B);
        if (down && !_leaving && Dialogs != null && Dialogs.Top != null && Dialogs.Back()) _backHeld = true;
        if (_backHeld && !input.Held(InputAction.Pause)) _backHeld = false;
        if (_backHeld || _leaving) return false;
        var top = Dialogs?.Top;
        return top == null || top == PausePanel;
    }

    /// <summary>Writes the level's name and "Level N · mode" into a panel's lines.</summary>
    private void ShowLevelLines(LevelLines lines)
    {
        int n = Level;
        if (lines.Name != null) lines.Name.Text = LevelCatalog.LevelName(n);
        if (lines.Level != null)
            LanguageLabel.Attach(lines.Level, Mode == 1 ? "Level {0}  ·  Time trial" : "Level {0}  ·  Free mode").SetArgs(n);
    }

    /// <summary>Fills a result panel: the level, the ride's time and the falls.</summary>
    private void ShowResultLines(LevelLines lines)
    {
        ShowLevelLines(lines);
        if (lines.Time != null) LanguageLabel.Attach(lines.Time, "Time {0}").SetArgs(MedalTable.FormatTime(_rideSeconds));
        if (lines.Falls != null) LanguageLabel.Attach(lines.Falls, "Falls {0}").SetArgs(_falls);
    }

    /// <summary>The failed panel: its lines and what happened.</summary>
    private void ShowFailed(FailCause cause)
    {
        ShowResultLines(FailedLines);
        if (FailedText == null) return;
        var label = LanguageLabel.Attach(FailedText, FailureText(cause, _setOff, CheckpointsPassed, CheckpointTotal));
        label.SetArgs(CheckpointsPassed, CheckpointTotal);
    }

    /// <summary>
    /// What the failed panel says: "So close" only to a player who reached the end (the landing) or
    /// passed every checkpoint; otherwise how far the ride got before the time ran out.
    /// </summary>
    public static string FailureText(FailCause cause, bool setOff, int passed, int total)
    {
        if (cause == FailCause.Landing || (total > 0 && passed >= total)) return "So close. Give it another go.";
        if (!setOff) return "Time ran out before you set off.";
        if (passed == 0) return "Time ran out before the first checkpoint.";
        return "Time ran out after {0} of {1} checkpoints.";
    }

    /// <summary>Notes whether the player has left the start, keeps the HUD's checkpoint count and hides the start banner under a dialog (frame update, while live).</summary>
    private void WatchProgress()
    {
        if (!_setOff && (bikeScript?.speed ?? 0f) > SetOffSpeed) _setOff = true;
        // The start banner gives way to any dialog.
        if (Dialogs?.Top != null && LevelStartBanner is { ActiveSelf: true }) LevelStartBanner.SetActive(false);
        ShowProgress();
    }

    /// <summary>Shows the checkpoints passed out of the course's total when that changed.</summary>
    private void ShowProgress()
    {
        int passed = CheckpointsPassed;
        if (passed == _shownPassed || CheckpointsText == null) return;
        _shownPassed = passed;
        LanguageLabel.Attach(CheckpointsText, "Checkpoints {0}/{1}").SetArgs(passed, CheckpointTotal);
    }
}
