/*
 * Puts a finished run's result, the ghost's checkpoint gap and the replay controls on screen. The
 * static builders lay out the widgets, and BuildCard returns them wrapped in a RecordsCard whose
 * texts stay empty until Show fills them from the saved record and the medal. BuildGap returns a
 * single label that starts hidden, while BuildReplayBar stores its clock and state labels in the
 * ReplayPlayback and wires the buttons to that same object. Nothing is kept in static state, so
 * each call builds a new set of widgets.
 */
using Torvane.Game.Level;
using Torvane.Game.Menu;
using Torvane.Platform;
using Torvane.Platform.Mathematics;
using Torvane.Platform.Ui;
using Torvane.Game.Records;

namespace Torvane.Game.Level.Records;

/// <summary>The records' widgets on the result panel: the medal, the time, "New best!" or the best time, and the Replay button.</summary>
public sealed class RecordsCard
{
    /// <summary>
    /// All the widgets are required, so a card cannot be created without setting them, and Show
    /// uses them without null checks.
    /// </summary>
    public required Image MedalDisc;
    public required Label MedalText;
    public required Label TimeText;
    public required Label BestText;
    public required Label TargetText;

    /// <summary>Fills the card from a finished run, in the player's language.</summary>
    public void Show(RecordUpdate update, Medal medal, float seconds, MedalTimes? times)
    {
        MedalDisc.Color = MedalTable.ColorOf(medal);
        // Upper-casing is culture-invariant, so the text is the same on every device; under a
        // Turkish culture "i" would become a dotted capital.
        LanguageLabel.Attach(MedalText, medal == Medal.None ? "NO MEDAL" : MedalTable.Name(medal).ToUpperInvariant());
        MedalText.Color = medal == Medal.None ? UiTheme.MutedText : UiTheme.OnAccent;
        TimeText.Text = MedalTable.FormatTime(seconds);
        if (update.NewBestTime)
        {
            // Only the text with a previous best has a {0}, so SetArgs is called just in that
            // case; a first record has nothing to compare with.
            var best = LanguageLabel.Attach(BestText, update.Previous is null ? "New best!" : "New best!  Previous best {0}");
            if (update.Previous is { } p) best.SetArgs(MedalTable.FormatTime(p.BestSeconds));
            BestText.Color = Color.FromHex("#ffd24aff");
        }
        else
        {
            // The time comes from the stored record, not from the run just ridden, which did not
            // beat it.
            LanguageLabel.Attach(BestText, "Best {0}").SetArgs(MedalTable.FormatTime(update.Current.BestSeconds));
            BestText.Color = UiTheme.MutedText;
        }
        // Set on every call, so a card hidden for a level without medal times shows its target
        // again when times exist.
        TargetText.Object.SetActive(times != null);
        if (times == null) return;
        // The target is the next medal up: bronze shows the silver time and no medal shows the
        // bronze time. Gold has nothing above it, so it shares silver's case and shows the gold
        // time.
        var (text, target) = medal switch
        {
            Medal.Gold or Medal.Silver => ("Gold at {0}", times.gold_s),
            Medal.Bronze => ("Silver at {0}", times.silver_s),
            _ => ("Bronze at {0}", times.bronze_s),
        };
        LanguageLabel.Attach(TargetText, text).SetArgs(MedalTable.FormatTime(target));
    }
}

/// <summary>Builds the records' widgets of the level scene.</summary>
public static class RecordsHud
{
    /// <summary>The card on the complete panel's box (under the cash), with the Replay button.</summary>
    public static RecordsCard BuildCard(UiParent box, Action replay)
    {
        // Offsets run from the anchored edge: the disc ends at 20 + 80 = 100, the texts span 120
        // to 370, and the Replay button starts at 540 - 20 - 140 = 380. Widening a text by more
        // than 10 runs it under the button.
        var card = Ui.Panel(box, "Records", UiTheme.Surface, 16f).At(Anchors.Top, 0f, -252f, 540f, 100f);
        card.ShadowSize = 0f;
        var disc = Ui.Image(card, "Medal", MedalTable.ColorOf(Medal.None), ImageShape.Circle).At(Anchors.Left, 20f, 0f, 80f, 80f);
        var medalText = Ui.Text(disc, "Text", "", 15f, bold: true);
        medalText.ShrinkToFit = true;
        medalText.Rect.Stretch(6f, 0f, 6f, 0f);
        var time = Ui.Text(card, "Time", "", 34f, TextAlign.MiddleLeft, bold: true).At(Anchors.Left, 120f, 22f, 250f, 42f);
        var best = Ui.Text(card, "Best", "", 18f, TextAlign.MiddleLeft, UiTheme.MutedText).At(Anchors.Left, 120f, -12f, 250f, 26f);
        best.ShrinkToFit = true;
        var target = Ui.Text(card, "Target", "", 16f, TextAlign.MiddleLeft, UiTheme.MutedText).At(Anchors.Left, 120f, -36f, 250f, 22f);
        target.ShrinkToFit = true;
        Ui.Button(card, "Replay", "REPLAY", replay, ButtonStyle.Secondary, 22f).At(Anchors.Right, -20f, 0f, 140f, 60f).Translated();
        return new RecordsCard { MedalDisc = disc, MedalText = medalText, TimeText = time, BestText = best, TargetText = target };
    }

    /// <summary>The gap to the best run at a checkpoint, top centre of the riding HUD (hidden until a checkpoint).</summary>
    public static Label BuildGap(UiParent hud)
    {
        var gap = Ui.Text(hud, "GhostGap", "", 40f, bold: true).At(Anchors.Top, 0f, -112f, 300f, 56f);
        gap.ShadowColor = UiTheme.Shadow;
        gap.Object.SetActive(false);
        return gap;
    }

    /// <summary>The replay's own HUD: what is playing, the clock, the state and the buttons, with a line of keys.</summary>
    public static Canvas BuildReplayBar(Engine engine, ReplayPlayback playback, Replay replay, Action view)
    {
        var canvas = Ui.Canvas(engine, "ReplayCanvas", sortOrder: 5);
        var head = Ui.Panel(canvas, "Title", UiTheme.Panel, 16f).At(Anchors.TopLeft, 24f, -24f, 430f, 84f);
        Ui.Text(head, "Replay", "REPLAY", 30f, TextAlign.MiddleLeft, UiTheme.Accent, bold: true).At(Anchors.TopLeft, 20f, -6f, 300f, 40f).Translated();
        var info = replay.Info;
        var whatText = Ui.Text(head, "What", "", 19f, TextAlign.MiddleLeft, UiTheme.MutedText).At(Anchors.TopLeft, 20f, -44f, 400f, 30f);
        // Any mode other than 1 is labelled as free mode.
        LanguageLabel.Attach(whatText, info.mode == 1 ? "Level {0}  ·  Time trial  ·  bike {1}  ·  {2}" : "Level {0}  ·  Free mode  ·  bike {1}  ·  {2}")
            .SetArgs(info.level, info.bike, MedalTable.FormatTime(info.time_s));

        var bar = Ui.Panel(canvas, "Bar", UiTheme.Panel, 18f).At(Anchors.Bottom, 0f, 24f, 900f, 128f);
        playback.TimeText = Ui.Text(bar, "Time", "", 30f, TextAlign.MiddleLeft, bold: true).At(Anchors.TopLeft, 24f, -8f, 330f, 44f);
        playback.StateText = Ui.Text(bar, "State", "", 28f, TextAlign.MiddleRight, UiTheme.Accent, bold: true).At(Anchors.TopRight, -24f, -8f, 200f, 44f);
        // Five buttons at a step of 172 have their centres at -344, -172, 0, 172 and 344, so the
        // row is centred with gaps of 12. Adding or removing a button means moving this start by
        // 86.
        float x = -344f;
        foreach (var (name, label, action) in new (string, string, Action)[]
        {
            ("Pause", "PAUSE", playback.PauseBtn_Click), ("Speed", "FASTER", playback.SpeedBtn_Click), ("View", "VIEW", view),
            ("Restart", "RESTART", playback.RestartBtn_Click), ("Exit", "EXIT", playback.ExitBtn_Click),
        })
        {
            // The name also picks the style, so renaming "Exit" would change its look.
            Ui.Button(bar, name, label, action, name == "Exit" ? ButtonStyle.Secondary : ButtonStyle.Ghost, 20f).At(Anchors.Bottom, x, 16f, 160f, 48f).Translated();
            x += 172f;
        }
        // This line only names the keys and binds none of them. It sits 8 above the bar, whose top
        // is at 24 + 128 = 152.
        Ui.Text(canvas, "Keys", "Space pause  ·  F faster  ·  R restart  ·  C view  ·  Esc exit", 18f, color: UiTheme.MutedText)
            .At(Anchors.Bottom, 0f, 160f, 900f, 28f).Translated();
        return canvas;
    }
}
