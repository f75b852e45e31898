using Torvane.Platform.Ui;

namespace Torvane.Game.Data;

/// <summary>An animated "Loading" label whose dots advance every three calls of 0.07 s.</summary>
public sealed class levelLoadingMenuStart : GameBehaviour
{
    public Label? loadingTxt;

    /// <summary>Calls since the last wrap, 0..8.</summary>
    public int n;

    protected override void OnEnable() => ScheduleRepeating(a, 0f, 0.07f);

    /// <summary>Advances the dots. The three texts are 13 characters long, so the label never shifts.</summary>
    public void a()
    {
        int m = n;
        n = m + 1;
        string? text = m switch
        {
            2 => "Loading . .  ",
            5 => "Loading . . .",
            8 => "Loading .    ",
            _ => null,
        };
        if (m == 8) n = 0;
        if (text != null && loadingTxt != null) loadingTxt.Text = text;
    }
}
