using Torvane.Game.Content.Maps;
using Torvane.Game.Services.Ads;
using Torvane.Platform;
using Torvane.Platform.Physics;
using Torvane.Platform.Scene;
using Torvane.Platform.Ui;

namespace Torvane.Game.Bike;

/// <summary>
/// The race bike's triggers. The players' markers are told apart by the trigger's layer (16 player 1,
/// 17 player 2); when the second player reaches the finish, that player's bike shows the lost panel and
/// fills it with both players' names and scores 0.2 seconds later, and the race stops.
/// </summary>
public sealed partial class BikeControlN
{
    /// <summary>Race scenes from this build index on raise the ad request flags with their result.</summary>
    public const int AdRequestSceneIndex = 24;

    /// <summary>The name and score labels of one race player (found among the children of the object tagged "P1" or "P2").</summary>
    public interface IPlayerScore
    {
        Label? NameText { get; }
        Label? ScoreText { get; }
    }

    private readonly TriggerFilter _triggers = new();

    protected override void OnTriggerEnter(Collider other)
    {
        if (!_triggers.Admit(other, Time.StepCount)) return;
        var t = other.Object;
        string tag = t.Tag;
        int layer = t.Layer;
        bool players = layer is PlayerOneLayer or PlayerTwoLayer;
        var shared = Statics(Engine);

        if (players && tag == MapTags.CheckDistance)
        {
            shared.CheckDistanceCounter += 1;
            t.Destroy();
        }
        if (players && tag == MapTags.Checkpoint)
        {
            CheckpointCounter += 1;
            t.Destroy();
        }
        if (layer == PlayerOneLayer && tag == MapTags.RaceFinish)
        {
            RaceWinCounter_1 = 1;
            shared.StaticHostCounterz = 1;
            if (shared.StaticClienttCounterz == 1) ShowLost();
            t.Destroy();
        }
        if (layer == PlayerTwoLayer && tag == MapTags.RaceFinish)
        {
            RaceWinCounter_2 = 1;
            shared.StaticClienttCounterz = 1;
            if (shared.StaticHostCounterz == 1) ShowLost();
            t.Destroy();
        }
        if (tag == MapTags.FinishCol)
        {
            ParachuteBool = true;
            t.Destroy();
            AdManager.Instance(Engine)?.UpdateBannerPosition(BannerPosition.Top);
        }
        if (tag == MapTags.RampStart)
        {
            rampStart = true;
            Log.Info("Start Trigger");
        }
        if (tag == MapTags.Junction) junctionBool = true;
        if (tag == MapTags.BikeFall) FallZoneEntered(other);
    }

    private void ShowLost()
    {
        Loseobj?.SetActive(true);
        Schedule(DelayLostCall, 0.2f);
    }

    /// <summary>Fills the lost panel with both players' names and scores and stops the race.</summary>
    public void DelayLostCall() => ShowResult("YouLostPanel", ProgressKeys.LvlFailedAdCallDB);

    /// <summary>Fills the win panel with both players' names and scores and stops the race.</summary>
    public void DelayWinCall() => ShowResult("YouWinPanel", ProgressKeys.LvlCompleteAdCallDB);

    private void ShowResult(string panel, string adKey)
    {
        if (Engine.Scenes.CurrentIndex >= AdRequestSceneIndex) Store.WriteInt(adKey, 1);
        string info = panel + "/BackGround/InfoBack/";
        P1Name = LabelAt(info + "P1NameText");
        P2Name = LabelAt(info + "P2NameText");
        P1Pos = LabelAt(info + "P1PosText");
        P2Pos = LabelAt(info + "P2PosText");
        var one = ScoreOf(MapTags.Player1);
        var two = ScoreOf(MapTags.Player2);
        if (P1Name != null) P1Name.Text = one?.NameText?.Text ?? "";
        if (P1Pos != null) P1Pos.Text = one?.ScoreText?.Text ?? "";
        if (P2Name != null) P2Name.Text = two?.NameText?.Text ?? "";
        if (P2Pos != null) P2Pos.Text = two?.ScoreText?.Text ?? "";
        Engine.Time.Scale = 0f;
    }

    private Label? LabelAt(string path)
    {
        var found = FindPath(Engine, path);
        if (found == null) Log.Warning($"Race result label '{path}' is missing.");
        return found?.GetComponent<Label>();
    }

    private IPlayerScore? ScoreOf(string playerTag)
    {
        var player = Engine.FindWithTag(playerTag);
        return player?.GetComponentInChildren<IPlayerScore>();
    }

    /// <summary>An object by a path of names that may start at any depth of the scene ("YouLostPanel/BackGround/...").</summary>
    internal static SceneObject? FindPath(Engine engine, string path)
    {
        var fromRoot = engine.Find(path);
        if (fromRoot != null) return fromRoot;
        int slash = path.IndexOf('/');
        string first = slash < 0 ? path : path[..slash];
        foreach (var o in engine.AllObjects())
        {
            if (o.Name != first) continue;
            var found = slash < 0 ? o : o.Find(path[(slash + 1)..]);
            if (found != null) return found;
        }
        return null;
    }
}
