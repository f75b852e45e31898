using System.Globalization;
using Torvane.Game.Level;
using Torvane.Platform.Mathematics;
using Torvane.Platform.Ui;
using Torvane.Game.Records;

namespace Torvane.Game.Level.Records;

/// <summary>
/// The ghost of the best run, on the level controller's object: when the level and mode have a best run
/// and the ghost is switched on (it can be switched during the level), a see-through bike and rider (and parachutist) ride it alongside the
/// player from the moment the controls go live, on the level's clock of play, touching nothing. At each
/// checkpoint the HUD shows how far ahead (green, "−1.24") or behind (red, "+0.80") of the best run the
/// player passed it. A best run that cannot be played is reported once and the level goes on without it.
/// </summary>
public sealed class GhostRider : GameBehaviour
{
    /// <summary>How long the gap shows after a checkpoint, seconds of play.</summary>
    public const float GapShowSeconds = 3f;

    /// <summary>The HUD label of the gap (hidden between checkpoints).</summary>
    public Label? GapText;

    private BikeUIController? _level;
    private Replay? _replay;
    private PoseRig? _rig;
    private int _lastCheckpoint;
    private float _gapUntil = -1f;

    /// <summary>The best run being ridden, or null when there is no ghost.</summary>
    public Replay? Replay => _replay;

    /// <summary>The ghost's puppets, or null.</summary>
    public PoseRig? Rig => _rig;

    /// <summary>The gap at the last checkpoint, seconds (negative: ahead), or null before the first.</summary>
    public float? LastGap { get; private set; }

    protected override void OnStart()
    {
        _level = Object.GetComponent<BikeUIController>();
        GapText?.Object.SetActive(false);
        if (_level == null || _level.IsReplay || _level.InsBike == null) return;
        int level = Store.ReadInt(Core.ProgressKeys.LevelLoad), mode = Store.ReadInt(Core.ProgressKeys.ModeDB);
        string path = ReplayFiles.PathFor(Engine, level, mode);
        if (!File.Exists(path)) return;
        var replay = Level.Records.Replay.Load(path, out var message);
        if (replay == null)
        {
            Log.Warning(message + " The level is ridden without its ghost.");
            return;
        }
        if (replay.Info.level != level || replay.Info.mode != mode)
        {
            Log.Warning($"The replay {Path.GetFileName(path)} is of another level; the level is ridden without its ghost.");
            return;
        }
        _replay = replay;
        _rig = ReplayPuppets.Build(Engine, replay.Info.bike, ghost: true);
        Log.Info($"Ghost of the best run: {MedalTable.FormatTime(replay.Info.time_s)} on bike {replay.Info.bike}");
    }

    protected override void OnLateFrame()
    {
        var level = _level;
        if (level == null || _replay == null || _rig == null || !level.InitBool) return;
        float t = level.RideSeconds;
        if (!GhostSetting.IsOn(Store) || t > _replay.Duration)
        {
            _rig.Bike?.SetActive(false);
            _rig.Parachutist?.SetActive(false);
        }
        else
        {
            var (a, b, f) = _replay.At(t);
            _rig.Apply(_replay.Frame(a), _replay.Frame(b), f);
        }
        WatchCheckpoints(level, t);
    }

    private void WatchCheckpoints(BikeUIController level, float t)
    {
        if (!GhostSetting.IsOn(Store))
        {
            GapText?.Object.SetActive(false);
            _lastCheckpoint = level.bikeScript?.CheckpointCounter ?? _lastCheckpoint;
            return;
        }
        int counter = level.bikeScript?.CheckpointCounter ?? _lastCheckpoint;
        if (counter > _lastCheckpoint)
        {
            int index = counter - 1;
            _lastCheckpoint = counter;
            var times = _replay!.Info.checkpoints_s;
            if (index < times.Count)
            {
                float gap = t - times[index];
                LastGap = gap;
                if (GapText != null)
                {
                    GapText.Text = FormatGap(gap);
                    GapText.Color = gap <= 0f ? new Color(0.35f, 1f, 0.45f, 1f) : new Color(1f, 0.4f, 0.35f, 1f);
                    GapText.Object.SetActive(true);
                }
                _gapUntil = t + GapShowSeconds;
            }
        }
        if (_gapUntil >= 0f && t > _gapUntil)
        {
            GapText?.Object.SetActive(false);
            _gapUntil = -1f;
        }
    }

    /// <summary>"−1.24" ahead of the best run, "+0.80" behind it, in seconds.</summary>
    public static string FormatGap(float seconds) =>
        (seconds <= 0f ? "\u2212" : "+") + MathF.Abs(seconds).ToString("0.00", CultureInfo.InvariantCulture);
}
