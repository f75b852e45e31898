using System.Globalization;
using Torvane.Game.Bike.Cameras;
using Torvane.Game.Core;
using Torvane.Game.Scenes;
using Torvane.Platform.Input;
using Torvane.Platform.Scene;
using Torvane.Platform.Ui;
using Torvane.Game.Records;

namespace Torvane.Game.Level.Records;

/// <summary>
/// Plays a replay back in the level scene: the run's bike, rider and parachutist ride it, the chase camera
/// follows (its view button and "C" step through the trackside and rider views), and the player pauses it
/// (Space), speeds it up (F or Right: ×1, ×2, ×4), starts it over (R or Left) and leaves it (Esc; the menu,
/// or the end of the run when the game was started to play this replay). Frames are blended, so any
/// speed and frame rate shows smooth motion.
/// </summary>
public sealed class ReplayPlayback : GameBehaviour
{
    /// <summary>The speeds the speed-up steps through.</summary>
    public static readonly float[] Speeds = [1f, 2f, 4f];

    public Replay? Replay;
    public PoseRig? Rig;
    public ChaseCamera? Camera;

    /// <summary>The label of the time ("0:42.30 / 2:29.84").</summary>
    public Label? TimeText;

    /// <summary>The label of the state ("×2", "PAUSED", "END").</summary>
    public Label? StateText;

    /// <summary>Quit the game on leaving (the replay was the reason it was started).</summary>
    public bool QuitOnExit;

    private int _speed;

    /// <summary>Seconds into the run.</summary>
    public double Clock { get; private set; }

    public bool Paused { get; private set; }

    /// <summary>The playback speed, times real time.</summary>
    public float Speed => Speeds[_speed];

    /// <summary>True once the clock has reached the end of the run.</summary>
    public bool Ended => Replay != null && Clock >= Replay.Duration;

    /// <summary>The line printed when the run ends.</summary>
    public string ReportLine => Replay == null ? "replay: none" : string.Format(CultureInfo.InvariantCulture,
        "replay: level={0} mode={1} bike={2} frames={3} duration_s={4:0.0} played_s={5:0.0}",
        Replay.Info.level, Replay.Info.mode == 1 ? "time" : "free", Replay.Info.bike, Replay.Frames, Replay.Duration, Clock);

    protected override void OnCreate()
    {
        var holder = Engine.Statics<ReportHolder>();
        holder.Current = this;
        if (holder.Added) return;
        holder.Added = true;
        GameReports.Add(Engine, () => holder.Current?.ReportLine);
    }

    private sealed class ReportHolder
    {
        public bool Added;
        public ReplayPlayback? Current;
    }

    public void PauseBtn_Click() => Paused = !Paused;

    public void SpeedBtn_Click() => _speed = (_speed + 1) % Speeds.Length;

    public void RestartBtn_Click()
    {
        Clock = 0;
        Paused = false;
    }

    public void ExitBtn_Click()
    {
        if (QuitOnExit)
        {
            Engine.App.Quit();
            return;
        }
        Store.WriteInt(ProgressKeys.Next, 1);
        Engine.Scenes.Load(GameScenes.MenuIndex);
    }

    protected override void OnFrame()
    {
        // The level's chase camera would look for the "Player" bike after its start-up delay; here it keeps the puppet.
        if (Camera is BikeCameraFollow follow && follow.IsScheduled(follow.InitControls)) follow.CancelScheduled(follow.InitControls);
        var input = Engine.Input;
        if (input.KeyDown(Key.Space)) PauseBtn_Click();
        if (input.KeyDown(Key.F) || input.KeyDown(Key.Right)) SpeedBtn_Click();
        if (input.KeyDown(Key.R) || input.KeyDown(Key.Left)) RestartBtn_Click();
        if (input.KeyDown(Key.Escape) || input.PadDown(PadButton.Back)) ExitBtn_Click();
        if (Replay == null) return;
        if (!Paused) Clock = Math.Min(Replay.Duration, Clock + Time.Delta * Speed);
        if (TimeText != null)
        {
            var (m, s, h) = MedalTable.TimeParts((float)Clock);
            var (dm, ds, dh) = MedalTable.TimeParts(Replay.Duration);
            TimeText.SetText(CultureInfo.InvariantCulture, $"{m}:{s:00}.{h:00} / {dm}:{ds:00}.{dh:00}");
        }
        if (StateText != null)
        {
            var state = Menu.LanguageLabel.Attach(StateText, Ended ? "END" : Paused ? "PAUSED" : "\u00D7{0}");
            if (!Ended && !Paused) state.SetArgs((int)Speed);
        }
    }

    protected override void OnLateFrame()
    {
        if (Replay == null || Rig == null) return;
        var (a, b, t) = Replay.At(Clock);
        Rig.Apply(Replay.Frame(a), Replay.Frame(b), t);
        if (Camera != null)
        {
            // The camera runs after this: it follows whichever of bike and parachutist is shown.
            var lead = Rig.Bike is { ActiveSelf: true } ? Rig.Bike : Rig.Parachutist is { ActiveSelf: true } ? Rig.Parachutist : null;
            if (lead != null && Camera.target != lead.Transform) Camera.target = lead.Transform;
        }
    }

    /// <summary>The bike's camera viewpoints ("ViewChase", "ViewHigh", "ViewSide", "ViewRider") on a puppet bike.</summary>
    public static List<Transform> Viewpoints(SceneObject bike)
    {
        var views = new List<Transform>();
        foreach (var name in new[] { "ViewChase", "ViewHigh", "ViewSide", "ViewRider" })
        {
            if (bike.Find(name) is { } v) views.Add(v.Transform);
        }
        return views;
    }
}
