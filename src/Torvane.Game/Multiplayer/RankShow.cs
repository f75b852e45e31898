namespace Torvane.Game.Multiplayer;

/// <summary>
/// Turns the two players' remaining distances into ranks every frame: the smaller distance is "1st",
/// the other "2nd", equal distances are both "Tie". The win and lose panels copy these texts.
/// </summary>
public sealed class RankShow : GameBehaviour
{
    public float P1_CurrentDis, P2_CurrentDis;
    public PScoreN? PScoreN1Script1, PScoreN1Script2;
    public bool startbool;

    /// <summary>Once the race is decided the distances stay as they were at the decision.</summary>
    public bool Decided;

    protected override void OnEnable() => Rebind();

    /// <summary>Finds the two players' meters under "P1" and "P2" and starts the rule.</summary>
    public void Rebind()
    {
        PScoreN1Script1 = Engine.FindWithTag(Core.MapTags.Player1)?.GetComponentInChildren<PScoreN>();
        PScoreN1Script2 = Engine.FindWithTag(Core.MapTags.Player2)?.GetComponentInChildren<PScoreN>();
        startbool = true;
    }

    /// <summary>The ranks of player 1 and player 2 for their remaining distances.</summary>
    public static (string P1, string P2) Ranks(float p1, float p2) =>
        p1 < p2 ? ("1st", "2nd") : p1 > p2 ? ("2nd", "1st") : ("Tie", "Tie");

    protected override void OnFrame()
    {
        if (!startbool) return;
        if (PScoreN1Script1 == null || PScoreN1Script2 == null) Rebind();
        if (!Decided)
        {
            if (PScoreN1Script1 != null) P1_CurrentDis = PScoreN1Script1.currentDis;
            if (PScoreN1Script2 != null) P2_CurrentDis = PScoreN1Script2.currentDis;
        }
        var (one, two) = Ranks(P1_CurrentDis, P2_CurrentDis);
        if (PScoreN1Script1?.ScoreText != null) PScoreN1Script1.ScoreText.Text = one;
        if (PScoreN1Script2?.ScoreText != null) PScoreN1Script2.ScoreText.Text = two;
    }
}
