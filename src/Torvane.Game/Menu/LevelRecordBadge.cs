using Torvane.Game.Core;
using Torvane.Game.Records;
using Torvane.Platform.Mathematics;
using Torvane.Platform.Ui;

namespace Torvane.Game.Menu;

/// <summary>
/// The records on a level button of the level grid: a medal dot and the best time of its level in the
/// mode being chosen ("ModeDB"), or nothing for a level not finished in that mode. It refreshes whenever
/// it is shown and when the mode changes. <see cref="Add"/> puts one on a button.
/// </summary>
public sealed class LevelRecordBadge : GameBehaviour
{
    /// <summary>The level of the button, 1..20.</summary>
    public int level = 1;

    public Image? MedalDot;
    public Label? BestText;

    private int _shownMode = -1;
    private int _shownFinishes = -1;

    /// <summary>The medal shown (none for a level not finished).</summary>
    public Medal Shown { get; private set; }

    /// <summary>Adds the badge along the top of <paramref name="button"/> for <paramref name="level"/>: the dot on the left, the time on the right.</summary>
    public static LevelRecordBadge Add(UiParent button, int level)
    {
        var strip = Ui.Group(button, "Record");
        var dot = Ui.Image(strip, "Medal", MedalTable.ColorOf(Medal.None), ImageShape.Circle).At(Anchors.TopLeft, 12f, -12f, 22f, 22f);
        dot.BlocksPointer = false;
        var best = Ui.Text(strip, "Best", "", 17f, TextAlign.MiddleRight, UiTheme.MutedText, bold: true).At(Anchors.TopRight, -10f, -10f, 112f, 26f);
        best.ShrinkToFit = true;
        var badge = strip.Object.AddComponent<LevelRecordBadge>();
        badge.level = level;
        badge.MedalDot = dot;
        badge.BestText = best;
        badge.Refresh();
        return badge;
    }

    protected override void OnEnable() => Refresh();

    private string[]? _keys;

    protected override void OnFrame()
    {
        int mode = Store.ReadInt(ProgressKeys.ModeDB);
        _keys ??= [RecordBook.Key(level, 0), RecordBook.Key(level, 1)];
        var record = RecordBook.Of(Engine).Get(_keys[mode == 1 ? 1 : 0]);
        if (mode != _shownMode || (record?.Finishes ?? 0) != _shownFinishes) Refresh();
    }

    /// <summary>Shows the record of the level in the current mode.</summary>
    public void Refresh()
    {
        int mode = Store.ReadInt(ProgressKeys.ModeDB);
        var record = RecordBook.Of(Engine).Get(level, mode);
        _shownMode = mode;
        _shownFinishes = record?.Finishes ?? 0;
        Shown = record is { } r ? MedalTable.Of(Engine).For(level, mode, r.BestSeconds) : Medal.None;
        MedalDot?.Object.SetActive(record != null);
        if (MedalDot != null) MedalDot.Color = record != null && Shown == Medal.None ? UiTheme.MutedText : MedalTable.ColorOf(Shown);
        if (BestText != null) BestText.Text = record is { } best ? MedalTable.FormatTime(best.BestSeconds) : "";
    }
}
