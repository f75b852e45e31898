using Torvane.Platform.Ui;

namespace Torvane.Game.Level.Props;

/// <summary>
/// Animates "Waiting" with one to three dots: while its object is shown, <see cref="a"/> runs every
/// 0.07 seconds and changes the text on counts 2, 5 and 8 (then starts over), so each text stays
/// about 0.21 seconds. The three texts are all 13 characters long so the label does not shift.
/// </summary>
public sealed class WaitingTextAnimtezz : GameBehaviour
{
    public const float Period = 0.07f;
    public const string TwoDots = "Waiting . .  ";
    public const string ThreeDots = "Waiting . . .";
    public const string OneDot = "Waiting .    ";

    public Label? WaitingTxt;

    private int n;
    private Action? _a;

    internal int N => n;

    private Action Advance => _a ??= a;

    // Hiding cancels the repeating call, so showing the text again never runs two of them.
    protected override void OnEnable() => ScheduleRepeating(Advance, 0f, Period);

    protected override void OnDisable() => CancelScheduled(Advance);

    /// <summary>Advances the dots by one count.</summary>
    public void a()
    {
        int m = n;
        n++;
        string? text = m switch
        {
            2 => TwoDots,
            5 => ThreeDots,
            8 => OneDot,
            _ => null,
        };
        if (m == 8) n = 0;
        if (text != null && WaitingTxt != null) WaitingTxt.Text = text;
    }
}
