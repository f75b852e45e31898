using Torvane.Game.Core;
using Torvane.Game.Level.Records;
using Torvane.Game.Records;

namespace Torvane.Game.Level;

public sealed partial class BikeUIController
{
    /// <summary>A replay shown instead of a ride (set by the scene builder): no bike is placed and the level never goes live.</summary>
    internal Replay? ReplayToShow;

    private float _finishSeconds = -1f;

    /// <summary>The level shows a replay instead of a ride.</summary>
    public bool IsReplay => ReplayToShow != null;

    /// <summary>Seconds of play at the finish (the end of the track or the landing), or −1 before it.</summary>
    public float FinishSeconds => _finishSeconds;

    /// <summary>What the finished run did to the level's record, or null before the level was completed.</summary>
    public RecordUpdate? LastRecord { get; private set; }

    /// <summary>The medal of the finished run.</summary>
    public Medal LastMedal { get; private set; }

    private byte[]? _lastRunFile;

    /// <summary>
    /// The run just finished, for the result panel's Replay button; null before. The run is kept as its replay
    /// file's bytes (a few hundred kilobytes where its frames would take megabytes), and each read decodes it anew.
    /// </summary>
    public Replay? LastRun => _lastRunFile == null ? null : Replay.Decode(_lastRunFile, out _);

    /// <summary>The records card of the complete panel.</summary>
    public RecordsCard? RecordsCard;

    /// <summary>Notes the time of the finish (frame update, while live).</summary>
    private void WatchRecords()
    {
        if (!LevelCompleteBool && _finishSeconds < 0f) _finishSeconds = _rideSeconds;
    }

    /// <summary>
    /// Enters the completed run into the records, keeps it for the Replay button, saves it as the level's best
    /// run when it beat the best time, and fills the result panel's records card.
    /// </summary>
    private void RecordFinish()
    {
        int n = Store.ReadInt(ProgressKeys.LevelLoad), mode = Store.ReadInt(ProgressKeys.ModeDB);
        if (mode is not (0 or 1) || n is < 1 or > ProgressKeys.LevelCount) return;
        float seconds = _finishSeconds >= 0f ? _finishSeconds : _rideSeconds;
        var update = RecordBook.Of(Engine).Enter(n, mode, seconds, _falls);
        var medals = MedalTable.Of(Engine);
        LastRecord = update;
        LastMedal = medals.For(n, mode, seconds);
        Log.Info($"Run of {RecordBook.Key(n, mode)}: {MedalTable.FormatTime(seconds)}, {_falls} falls, medal {(LastMedal == Medal.None ? "none" : MedalTable.Name(LastMedal))}"
            + (update.NewBestTime ? ", new best" : ", best " + MedalTable.FormatTime(update.Current.BestSeconds)));

        var recorder = Object.GetComponent<ReplayRecorder>();
        if (recorder?.Track is { Frames: > 0 } track)
        {
            var info = recorder.Info(n, mode, _reportBike, seconds, _falls);
            var bytes = Replay.Encode(info, track);
            _lastRunFile = bytes;
            if (update.NewBestTime && Engine.Options.PersistPreferences)
            {
                string path = ReplayFiles.PathFor(Engine, n, mode);
                if (Replay.TrySave(path, bytes, out var problem)) Log.Info($"Best run saved: {path} ({bytes.Length / 1024} KB, {track.Frames} frames)");
                else Log.Error($"The best run could not be saved to {path}: {problem}");
            }
        }
        RecordsCard?.Show(update, LastMedal, seconds, medals.Get(n, mode));
        // Writing the file leaves its buffers behind, and the still result panel allocates nothing that would
        // bring a collection to take them: one compacting collection gives the memory back now.
        System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
    }

    /// <summary>The complete panel's Replay button: plays the run just finished in the level.</summary>
    public void Replay_Click()
    {
        Click();
        if (LastRun is not { } run) return;
        Time.Scale = 1f;
        ReplayLaunch.Play(Engine, run, quitOnExit: false);
    }

    /// <summary>Replay mode: the loading cover and the riding HUD stay away; the replay has its own.</summary>
    private void StartReplayView()
    {
        LoadingPanel?.SetActive(false);
        Engine.Find("BikeCanvas")?.SetActive(false);
    }
}
