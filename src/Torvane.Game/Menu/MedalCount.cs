using Torvane.Game.Core;
using Torvane.Game.Records;
using Torvane.Platform.Mathematics;
using Torvane.Platform.Ui;

namespace Torvane.Game.Menu;

/// <summary>The medal count of the menu: how many gold, silver and bronze medals the player's best times have won across every level and mode.</summary>
public sealed class MedalCount : GameBehaviour
{
    public Label? GoldText, SilverText, BronzeText;

    /// <summary>The counts shown.</summary>
    public (int Gold, int Silver, int Bronze) Shown { get; private set; }

    /// <summary>Adds the count ("MEDALS", then a dot and a number per medal) at <paramref name="anchors"/>.</summary>
    public static MedalCount Add(UiParent parent, Anchors anchors, float x, float y)
    {
        var panel = Ui.Panel(parent, "Medals", UiTheme.Panel, 16f).At(anchors, x, y, 380f, 56f);
        Ui.Text(panel, "Title", "MEDALS", 20f, TextAlign.MiddleLeft, UiTheme.MutedText, bold: true).At(Anchors.Left, 16f, 0f, 110f, 40f).Translated();
        var count = panel.Object.AddComponent<MedalCount>();
        float at = 130f;
        foreach (var medal in new[] { Medal.Gold, Medal.Silver, Medal.Bronze })
        {
            var dot = Ui.Image(panel, MedalTable.Name(medal), MedalTable.ColorOf(medal), ImageShape.Circle).At(Anchors.Left, at, 0f, 24f, 24f);
            dot.BlocksPointer = false;
            var number = Ui.Text(panel, MedalTable.Name(medal) + "Count", "0", 24f, TextAlign.MiddleLeft, bold: true).At(Anchors.Left, at + 30f, 0f, 50f, 40f);
            if (medal == Medal.Gold) count.GoldText = number;
            else if (medal == Medal.Silver) count.SilverText = number;
            else count.BronzeText = number;
            at += 82f;
        }
        count.Refresh();
        return count;
    }

    protected override void OnEnable() => Refresh();

    /// <summary>Counts the medals of the player's records.</summary>
    public void Refresh()
    {
        Shown = MedalTable.Of(Engine).Won(RecordBook.Of(Engine));
        if (GoldText != null) GoldText.Text = Shown.Gold.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (SilverText != null) SilverText.Text = Shown.Silver.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (BronzeText != null) BronzeText.Text = Shown.Bronze.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
