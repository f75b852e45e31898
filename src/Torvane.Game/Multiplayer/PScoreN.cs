using Torvane.Game.Core;
using System.Numerics;
using Torvane.Game.Bike;
using Torvane.Platform.Scene;
using Torvane.Platform.Ui;

namespace Torvane.Game.Multiplayer;

/// <summary>
/// One race player's distance meter, under the player's bike: the straight-line distance to the
/// current distance target. Levels 2 and 6 aim at "TargetDis1", then "TargetDis2", then "TargetDis";
/// levels 4, 5 and 9 at "TargetDis1", then "TargetDis"; the others at "TargetDis" alone. The number of
/// distance markers passed decides the stage. The other player's meter is filled from the network
/// (<see cref="Remote"/>).
/// </summary>
public sealed class PScoreN : GameBehaviour, BikeControlN.IPlayerScore
{
    public float currentDis;
    public Transform? Distarget, Distarget1, Distarget2;
    public Label? ScoreText, NameText;
    public SceneObject? NameObj;
    public string PName = "";
    public bool InintBool;
    public string CurrentScene = "";

    /// <summary>True on the other player's bike: its distance comes from that player's machine.</summary>
    public bool Remote;

    Label? BikeControlN.IPlayerScore.NameText => NameText;

    Label? BikeControlN.IPlayerScore.ScoreText => ScoreText;

    protected override void OnEnable() => Schedule(initCall, 0.5f);

    /// <summary>Finds the distance targets of the scene.</summary>
    public void initCall()
    {
        Distarget = Engine.FindWithTag("TargetDis")?.Transform;
        InintBool = true;
        CurrentScene = Engine.Scenes.CurrentName;
        int level = RaceLevels.LevelOf(CurrentScene);
        if (level is 2 or 6)
        {
            Distarget1 = Engine.FindWithTag("TargetDis1")?.Transform;
            Distarget2 = Engine.FindWithTag("TargetDis2")?.Transform;
        }
        else if (level is 4 or 5 or 9)
        {
            Distarget1 = Engine.FindWithTag("TargetDis1")?.Transform;
        }
        if (NameText != null && PName.Length > 0) NameText.Text = PName;
    }

    /// <summary>The target for race level <paramref name="level"/> after <paramref name="markers"/> distance markers.</summary>
    public static int TargetStage(int level, int markers) => level switch
    {
        2 or 6 => markers switch { 0 => 1, 1 => 2, _ => 0 },
        4 or 5 or 9 => markers == 0 ? 1 : 0,
        _ => 0,
    };

    protected override void OnFrame()
    {
        if (!InintBool || Remote) return;
        int stage = TargetStage(RaceLevels.LevelOf(CurrentScene), BikeControlN.Statics(Engine).CheckDistanceCounter);
        var target = stage switch { 1 => Distarget1, 2 => Distarget2, _ => Distarget } ?? Distarget;
        if (target != null) currentDis = Vector3.Distance(Transform.Position, target.Position);
    }
}
