using Torvane.Game.Level;
using Torvane.Game.Records;

namespace Torvane.Game.Level.Records;

/// <summary>
/// Records the level's run, on the level controller's object: from the moment the controls go live, every
/// physics step captures the bike, the rider and the parachutist (<see cref="PoseRig"/>) into a
/// <see cref="ReplayTrack"/>, and every checkpoint passed notes the time of play. It stops when the level
/// ends. A step allocates nothing (the track's buffer comes from a pool and goes back to it with the level).
/// </summary>
public sealed class ReplayRecorder : GameBehaviour
{
    /// <summary>The longest run kept, seconds of play (the frames stop there; the run itself goes on).</summary>
    public const float MaxSeconds = 30f * 60f;

    private BikeUIController? _level;
    private PoseRig? _rig;
    private ReplayTrack? _track;
    private int[] _frame = [];
    private readonly List<float> _checkpoints = new(32);
    private int _lastCheckpoint;

    /// <summary>The frames so far, or null before the controls went live.</summary>
    public ReplayTrack? Track => _track;

    /// <summary>Seconds of play at which each checkpoint was passed.</summary>
    public IReadOnlyList<float> Checkpoints => _checkpoints;

    /// <summary>True while frames are being added.</summary>
    public bool Recording => _track != null && _level != null && _level.InitBool && _level.Result == "quit" && _track.Frames * Torvane.Platform.Time.GameTime.PhysicsStep < MaxSeconds;

    protected override void OnCreate() => _level = Object.GetComponent<BikeUIController>();

    protected override void OnDestroy()
    {
        // The run is over with the level: its buffer serves the next one.
        _track?.Release();
        _track = null;
    }

    protected override void OnPhysicsStep()
    {
        var level = _level;
        if (level == null || level.IsReplay) return;
        // Set up as soon as the bike stands in the level, before the controls go live, so the ride allocates nothing.
        if (_track == null)
        {
            if (level.InsBike == null) return;
            _rig = new PoseRig(level.InsBike, level.ParachutePlayer, level.ParachutControllerScript?.ParachuteObj);
            _track = new ReplayTrack(PoseRig.ChannelCount);
            _frame = new int[PoseRig.ChannelCount];
            _lastCheckpoint = level.bikeScript?.CheckpointCounter ?? 0;
        }
        if (!Recording) return;
        int counter = level.bikeScript?.CheckpointCounter ?? _lastCheckpoint;
        if (counter > _lastCheckpoint)
        {
            for (int k = _lastCheckpoint; k < counter; k++) _checkpoints.Add(level.RideSeconds);
            _lastCheckpoint = counter;
        }
        _rig!.Capture(_frame, _track.Last);
        _track.Write(_frame);
    }

    /// <summary>The run so far as a replay file's info.</summary>
    public ReplayInfo Info(int level, int mode, int bike, float seconds, int falls) => new()
    {
        level = level,
        mode = mode,
        bike = bike,
        time_s = seconds,
        falls = falls,
        step_s = Torvane.Platform.Time.GameTime.PhysicsStep,
        checkpoints_s = [.. _checkpoints],
        recorded = DateTime.UtcNow.ToString("yyyy-MM-ddTHH:mm:ssZ", System.Globalization.CultureInfo.InvariantCulture),
    };
}
