using Torvane.Game.Core;
using System.Globalization;
using System.Numerics;
using Torvane.Game.Bike;
using Torvane.Game.Bike.Cameras;
using Torvane.Game.Content.Maps;
using Torvane.Game.Data;
using Torvane.Platform.Physics;
using Torvane.Platform.Scene;
using Torvane.Platform.Services.Rooms;
using Torvane.Platform.Ui;

namespace Torvane.Game.Multiplayer;

/// <summary>
/// The room service's side of the race scene. It places the local bike (the host's is "P1", the guest's
/// "P2"), gives it to the controller and the camera, tells the other player which bike it rides, builds
/// the other player's bike when told, and starts both together: the host sends "go" once both scenes are
/// live. During the race it sends the local bike's snapshot 20 times a second (unreliable) and shows the
/// other bike from its snapshots; finishes and the result go reliable. The host decides the result at the
/// first finish (both distances as they stand then), so both machines show and report the same. A player
/// who leaves or loses the connection hands the other the win.
/// </summary>
public sealed class RaceLink : GameBehaviour, IRoomCallbacks
{
    /// <summary>Metres either side of a spawn point the two bikes start at.</summary>
    public const float LaneOffset = 2.5f;

    public BikeUIControllerN? Controller;
    public BikeCameraFollowN? Camera;
    public RankShow? Ranks;
    public Label? P1NameRow, P1RankRow, P1DistanceRow, P2NameRow, P2RankRow, P2DistanceRow;
    public SceneObject? OpponentLeftPanel;
    public Label? OpponentLeftText;
    public SceneObject? WaitingText;

    private IRoomService? _rooms;
    private RaceStart? _start;
    private BikeControlN? _local, _remote;
    private SyncPosRot? _localSync, _remoteSync;
    private PScoreN? _localScore, _remoteScore;
    private bool _remoteIntro, _go, _released, _localFinished, _remoteFinished;
    private double _raceClock;
    private RaceMessages.Outcome? _outcome;
    private float _shownFor = -1f;

    /// <summary>True on the host's machine (player 1), and in a race without a room.</summary>
    public bool LocalIsHost => _start?.LocalIsHost ?? true;

    /// <summary>The decided outcome, or null while the race runs.</summary>
    public RaceMessages.Outcome? Outcome => _outcome;

    /// <summary>The local bike.</summary>
    public BikeControlN? LocalBike => _local;

    private string LocalTag => LocalIsHost ? MapTags.Player1 : MapTags.Player2;

    /// <summary>Where the bike of <paramref name="playerTag"/> stands at <paramref name="point"/>: player 1 left of it, player 2 right.</summary>
    public static Vector3 LanePosition(Transform point, string playerTag) =>
        point.Position + point.Right * (playerTag == MapTags.Player2 ? LaneOffset : -LaneOffset);

    protected override void OnStart()
    {
        _start = RaceSession.Of(Engine).Start;
        var physics = PhysicsWorld.Of(Engine);
        physics.SetLayerCollision(MapLayers.Player1, MapLayers.Player2, false);
        if (_start != null)
        {
            _rooms = RoomSystem.Of(Engine).Service;
            _rooms.AddCallbackTarget(this);
        }
        int bike = Store.ReadInt(ProgressKeys.BikeSelDB);
        string name = _start == null ? Store.ReadString(ProgressKeys.PlayerNameDB) : LocalIsHost ? _start.HostName : _start.GuestName;
        if (name.Length == 0) name = "Player";
        _local = Place(bike, LocalTag, name, remote: false);
        if (_local == null) return;
        _localSync = _local.Object.GetComponent<SyncPosRot>();
        _localScore = _local.Object.GetComponentInChildren<PScoreN>();
        Controller?.setTarget(_local.Transform);
        Camera?.setTarget(_local.Transform);
        _rooms?.Send(RaceMessages.IntroMessage(bike), reliable: true);
        if (_start == null) _go = true;
        Controller!.MenuChosen += LeaveToLobby;
        var report = Report.Of(Engine);
        report.Line = null;
        if (!report.Added)
        {
            report.Added = true;
            GameReports.Add(Engine, () => Report.Of(Engine).Line);
        }
    }

    protected override void OnDestroy() => _rooms?.RemoveCallbackTarget(this);

    /// <summary>Builds a race bike at the start, on the player's lane and layer, with its meter and sync.</summary>
    private BikeControlN? Place(int number, string tag, string playerName, bool remote)
    {
        var start = Engine.FindByName("Point1")?.Transform;
        if (start == null)
        {
            Log.Error("The race course has no start point (Point1).");
            return null;
        }
        var root = Bike.Designs.BikeTemplates.BuildRace(Engine, number);
        root.Transform.SetPositionAndRotation(LanePosition(start, tag), start.Rotation);
        var bike = root.GetComponent<BikeControlN>()!;
        int layer = tag == MapTags.Player1 ? MapLayers.Player1 : MapLayers.Player2;
        root.Tag = tag;
        root.Name = playerName;
        SetLayer(root, layer);
        root.AddComponent<SyncPosRot>();
        var scoreObj = Engine.CreateObject("Score", root);
        var score = scoreObj.AddComponent<PScoreN>();
        score.PName = playerName;
        score.Remote = remote;
        bool one = tag == MapTags.Player1;
        score.NameText = one ? P1NameRow : P2NameRow;
        score.ScoreText = one ? P1RankRow : P2RankRow;
        if (score.NameText != null) score.NameText.Text = playerName;
        if (remote)
        {
            bike.Enabled = false;
            // Out of the physics world: its pose comes from the other machine alone.
            var body = root.GetComponent<RigidBody>();
            if (body != null) body.Enabled = false;
            foreach (var c in root.GetComponentsInChildren<Collider>()) c.Enabled = false;
            foreach (var w in root.GetComponentsInChildren<PhysicsWheel>()) w.Enabled = false;
            // Its triggers are off too, so its falls into water are seen from where it is.
            root.AddComponent<Bike.Effects.WaterWatch>();
        }
        return bike;
    }

    private static void SetLayer(SceneObject o, int layer)
    {
        o.Layer = layer;
        foreach (var child in o.Transform.Children) SetLayer(child.Object, layer);
    }

    // ---- Messages ---------------------------------------------------------------------------------

    public void OnMessage(ReadOnlySpan<byte> message)
    {
        if (message.Length == 0) return;
        switch (message[0])
        {
            case RaceMessages.Intro when message.Length == 2 && message[1] is >= 1 and <= 11:
                if (_remote != null || _start == null) return;
                _remoteIntro = true;
                string other = LocalIsHost ? _start.GuestName : _start.HostName;
                _remote = Place(message[1], LocalIsHost ? MapTags.Player2 : MapTags.Player1, other, remote: true);
                _remoteSync = _remote?.Object.GetComponent<SyncPosRot>();
                _remoteScore = _remote?.Object.GetComponentInChildren<PScoreN>();
                Ranks?.Rebind();
                // The other player may have come in after this one's greeting: greet again.
                _rooms?.Send(RaceMessages.IntroMessage(Store.ReadInt(ProgressKeys.BikeSelDB)), reliable: true);
                break;
            case RaceMessages.Go when message.Length == 1:
                _go = true;
                break;
            case RaceMessages.Motion:
                if (!RaceMessages.TryMotion(message, out var m)) { Dropped("motion"); return; }
                _remoteSync?.Receive(new SyncPosRot.Snapshot(m.Time, m.Position, m.Rotation, m.Velocity), Time.SinceStart);
                if (_remoteScore != null && _outcome == null) _remoteScore.currentDis = m.Distance;
                break;
            case RaceMessages.Finish:
                if (!RaceMessages.TryFinish(message, out _, out float distance)) { Dropped("finish"); return; }
                if (_remoteFinished) return;
                _remoteFinished = true;
                var shared = BikeControlN.Statics(Engine);
                if (LocalIsHost) shared.StaticClienttCounterz = 1;
                else shared.StaticHostCounterz = 1;
                if (_remoteScore != null && _outcome == null) _remoteScore.currentDis = distance;
                if (LocalIsHost) Decide(winner: 2, left: false);
                break;
            case RaceMessages.Result when !LocalIsHost:
                if (!RaceMessages.TryResult(message, out var outcome)) { Dropped("result"); return; }
                Apply(outcome);
                break;
            default:
                Dropped("unknown");
                break;
        }
    }

    private int _dropped;

    private void Dropped(string what)
    {
        if (_dropped++ == 0) Log.Warning($"A malformed race message ({what}) from the other player was dropped.");
    }

    public void OnPlayerLeftRoom(string playerName, string cause)
    {
        var texts = Menu.Translations.Of(Engine);
        if (OpponentLeftText != null)
            OpponentLeftText.Text = RoomTexts.PlayerLeft(texts, playerName, cause) + "\n" + texts.Get(_outcome == null ? "You win the race." : "The race result stands.");
        OpponentLeftPanel?.SetActive(true);
        Log.Info($"Race: {playerName} {cause}.");
        if (_outcome == null) Decide(winner: LocalIsHost ? 1 : 2, left: true);
    }

    // ---- Frame ------------------------------------------------------------------------------------

    protected override void OnFrame()
    {
        var c = Controller;
        if (_local == null || c == null) return;
        if (LocalIsHost && !_go && _remoteIntro && c.InitBool)
        {
            _go = true;
            _rooms?.Send(RaceMessages.GoMessage(), reliable: true);
        }
        WaitingText?.SetActive(c.InitBool && !_released);
        if (_go && c.InitBool && !_released)
        {
            _released = true;
            _local.activeControl = true;
            Log.Info("Race: go.");
        }
        if (_released) _raceClock += Time.Delta;

        if (_localSync != null && _rooms != null && _localSync.TransmitMotion(Time.UnscaledDelta))
        {
            var body = _local.Object.GetComponent<RigidBody>();
            _rooms.Send(RaceMessages.MotionMessage(Time.SinceStart, _local.Transform.Position, _local.Transform.Rotation, body?.Velocity ?? default,
                _local.speed, _localScore?.currentDis ?? 0f, BikeControlN.Statics(Engine).CheckDistanceCounter), reliable: false);
        }
        _remoteSync?.LerpMotion(Time.SinceStart);

        bool finished = LocalIsHost ? _local.RaceWinCounter_1 == 1 : _local.RaceWinCounter_2 == 1;
        if (finished && !_localFinished)
        {
            _localFinished = true;
            Log.Info(string.Create(CultureInfo.InvariantCulture, $"Race: finished in {_raceClock:0.0} s."));
            _rooms?.Send(RaceMessages.FinishMessage((float)_raceClock, _localScore?.currentDis ?? 0f), reliable: true);
            if (LocalIsHost) Decide(winner: 1, left: false);
        }
        UpdateBoard();
        if (_outcome != null && (LocalWon || _localFinished)) _shownFor = _shownFor < 0f ? 0f : _shownFor + Time.UnscaledDelta;
    }

    private bool LocalWon => _outcome is { } o && (o.Winner == 1) == LocalIsHost;

    /// <summary>Seconds since this player's result panel showed, or −1 before (the autopilot's cue to leave).</summary>
    public float ResultShownSeconds => _shownFor;

    private void UpdateBoard()
    {
        if (Ranks == null) return;
        P1DistanceRow?.SetText(CultureInfo.InvariantCulture, $"{Ranks.P1_CurrentDis:0} m");
        P2DistanceRow?.SetText(CultureInfo.InvariantCulture, $"{Ranks.P2_CurrentDis:0} m");
    }

    /// <summary>The host's decision at the first finish (or a departure): both distances as they stand now.</summary>
    private void Decide(int winner, bool left)
    {
        if (_outcome != null || (!LocalIsHost && !left)) return;
        float p1 = Score(MapTags.Player1), p2 = Score(MapTags.Player2);
        var outcome = new RaceMessages.Outcome(winner, left, p1, p2);
        if (LocalIsHost) _rooms?.Send(RaceMessages.ResultMessage(outcome), reliable: true);
        Apply(outcome);
    }

    private float Score(string tag) => (tag == LocalTag ? _localScore : _remoteScore)?.currentDis ?? 0f;

    private void Apply(RaceMessages.Outcome outcome)
    {
        if (_outcome != null) return;
        _outcome = outcome;
        if (Ranks != null)
        {
            Ranks.Decided = true;
            Ranks.P1_CurrentDis = outcome.P1Distance;
            Ranks.P2_CurrentDis = outcome.P2Distance;
        }
        var (r1, r2) = RankShow.Ranks(outcome.P1Distance, outcome.P2Distance);
        string n1 = Name(MapTags.Player1), n2 = Name(MapTags.Player2);
        Report.Of(Engine).Line = string.Create(CultureInfo.InvariantCulture,
            $"race: level={RaceLevels.LevelOf(Engine.Scenes.CurrentName)} p1={n1} p1_rank={r1} p1_distance_m={outcome.P1Distance:0.0} p2={n2} p2_rank={r2} p2_distance_m={outcome.P2Distance:0.0} winner=p{outcome.Winner}{(outcome.Left ? " left=1" : "")}");
        Log.Info(Report.Of(Engine).Line!);
        if (LocalWon && _local != null)
        {
            _local.Winobj?.SetActive(true);
            Schedule(ShowWin, 0.2f);
        }
    }

    /// <summary>Fills the win panel, 0.2 s after the win.</summary>
    public void ShowWin() => _local?.DelayWinCall();

    private string Name(string tag) => (tag == LocalTag ? _localScore : _remoteScore)?.PName ?? "";

    /// <summary>The menu button of the result and pause panels: leave the room, back to the lobby.</summary>
    private void LeaveToLobby()
    {
        _rooms?.LeaveRoom();
        RaceSession.Of(Engine).Start = null;
        Engine.Scenes.Load(GameScenes.LobbyIndex);
    }

    /// <summary>The race's summary line for the exit report.</summary>
    private sealed class Report
    {
        public string? Line;
        public bool Added;

        public static Report Of(Platform.Engine engine) => engine.Statics<Report>();
    }
}
