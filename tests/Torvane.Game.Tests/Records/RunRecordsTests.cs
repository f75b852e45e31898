/*
 * Rides the course with the autopilot and checks what is left on disk and what the next session
 * does with it. Launch opens an engine on a data folder and RideToTheEnd finishes the level, which
 * writes the record and the best run. A later engine on the same folder then has a ghost to race,
 * so most tests need a first ride before the part they check. That first engine is disposed before
 * another opens the folder. The last test passes a finished run straight to the replay player.
 */
using System.Numerics;
using Torvane.Game.Level;
using Torvane.Game.Level.Records;
using Torvane.Game.Records;
using Torvane.Game.Scenes;
using Torvane.Game.Tests.Level;
using Torvane.Platform;
using Torvane.Platform.Hosting;
using Torvane.Platform.Input;
using Torvane.Platform.Logging;
using Torvane.Platform.Physics;
using Torvane.Platform.Rendering;

namespace Torvane.Game.Tests.Records;

/// <summary>
/// Records, best runs, the ghost and replays on whole autopilot rides of the first test course as Free level 1,
/// headless, each engine on its own data folder.
/// </summary>
public class RunRecordsTests
{
    /// <summary>
    /// Only makes up a unique path and creates nothing, so an engine given it begins with no
    /// records, replays or settings.
    /// </summary>
    private static string NewDataDir() => Path.Combine(Path.GetTempPath(), "torvane-runs-" + Guid.NewGuid().ToString("N"));

    private static Engine Launch(string dataDir, bool autopilot = true, IInputSource? input = null)
    {
        var engine = new Engine(new EngineOptions
        {
            Log = new Log { ToConsole = false, Capture = true },
            DataDirectory = dataDir,
            InputSource = input,
        });
        GameplayScene.UseMap(engine, "MapTest1");
        // The default launch rides by itself; with the autopilot off the bike is not driven, so a
        // short test does not finish the level and alter its records.
        GameSetup.Install(engine, new GameLaunch { Level = 1, Mode = 0, Bike = 3, Autopilot = autopilot });
        return engine;
    }

    /// <summary>Samples the bike's root and the rider's pelvis in the physics step, beside the recorder's frame count.</summary>
    private sealed class PoseProbe : GameBehaviour
    {
        public readonly List<(int Frames, Vector3 Root, Vector3 Pelvis)> Samples = [];

        protected override void OnPhysicsStep()
        {
            var c = Engine.FindComponent<BikeUIController>();
            var track = c?.Object.GetComponent<ReplayRecorder>()?.Track;
            // Takes one sample every 25 frames, at counts 3, 28, 53 and so on, and only while the
            // recorder is running, so that each sample has a recorded frame to be compared with.
            if (c?.InsBike == null || track == null || !c.Object.GetComponent<ReplayRecorder>()!.Recording || track.Frames % 25 != 3) return;
            Samples.Add((track.Frames, c.InsBike.Transform.Position, c.bikeScript!.bikeSetting.bikerMan!.Position));
        }
    }

    private static BikeUIController RideToTheEnd(Engine engine)
    {
        HeadlessHost.Run(engine, 600);
        var c = engine.FindComponent<BikeUIController>()!;
        // Any other result fails here, before a test goes on to look for files that only a
        // completed ride leaves.
        Assert.Equal("complete", c.Result);
        return c;
    }

    [Fact]
    public void A_ridden_run_is_saved_as_the_best_and_its_replay_puts_bike_and_rider_where_they_were()
    {
        string data = NewDataDir();
        PoseProbe probe;
        BikeUIController c;
        using (var engine = Launch(data))
        {
            probe = engine.CreateObject("Probe").AddComponent<PoseProbe>();
            // The probe is created before the ride is run and has to outlive the scene loads on
            // the way.
            probe.Object.KeepAcrossSceneLoads();
            c = RideToTheEnd(engine);
            Assert.True(c.LastRecord!.Value.NewBestTime);
            // The folder was new, so there is no earlier record to report.
            Assert.Null(c.LastRecord.Value.Previous);
            Assert.Equal("New best!", c.RecordsCard!.BestText.Text);
            Assert.Equal(MedalTable.FormatTime(c.FinishSeconds), c.RecordsCard.TimeText.Text);
        }
        // The finish time is taken before the ride clock stops, so it must be the smaller of the
        // two.
        Assert.True(c.FinishSeconds > 5f && c.FinishSeconds < c.RideSeconds, $"finish {c.FinishSeconds} of {c.RideSeconds}");
        // A fresh engine on the same folder proves that the time was written to disk.
        Assert.Equal(c.FinishSeconds, RecordBook.Of(new Engine(new EngineOptions { DataDirectory = data, Log = new Log { ToConsole = false } })).Get(1, 0)!.Value.BestSeconds, 2);

        var replay = Replay.Load(ReplayFiles.PathFor(new Engine(new EngineOptions { DataDirectory = data }), 1, 0), out var message);
        Assert.True(replay != null, message);
        Assert.Equal((1, 0, 3), (replay.Info.level, replay.Info.mode, replay.Info.bike));
        Assert.Equal(c.FinishSeconds, replay.Info.time_s);
        Assert.Equal(c.LastRun!.Frames, replay.Frames);
        // Checkpoint times must exist and never go backwards.
        Assert.True(replay.Info.checkpoints_s.Count > 0 && replay.Info.checkpoints_s.SequenceEqual(replay.Info.checkpoints_s.Order()));

        // The saved frames posed on the puppets of a fresh engine: the bike's root and the rider's pelvis where the ride had them.
        using var viewer = GameTestKit.Engine();
        var rig = ReplayPuppets.Build(viewer, replay.Info.bike, ghost: false);
        // The rider's joints are the last parts of the rig and the pelvis is the first of them, so
        // its index is the part count less the number of joints.
        var pelvis = rig.Part(PoseRig.BikePartCount - Torvane.Game.Bike.Rider.RiderJoints.All.Length)!;
        Assert.True(probe.Samples.Count > 20);
        // The probe runs either just before or just after the recorder in the same step: one offset fits every sample.
        double Error(int offset) => probe.Samples.Max(s =>
        {
            var f = replay.Frame(s.Frames + offset);
            // Passing the same frame twice with a blend of 0 poses the rig on exactly that frame.
            rig.Apply(f, f, 0f);
            return Math.Max(Vector3.Distance(rig.Bike!.Transform.Position, s.Root), Vector3.Distance(pelvis.Position, s.Pelvis));
        });
        double best = Math.Min(Error(0), Error(-1));
        // The limit is 3 mm, the rounding allowed between the ridden and the stored pose.
        Assert.True(best < 0.003, $"replayed poses are up to {best * 1000:0.0} mm off");
    }

    /// <summary>
    /// A standing best of 1 s cannot be beaten and one of 9999 s is beaten by any finish, so the
    /// outcome does not hang on how close two autopilot rides are.
    /// </summary>
    [Theory]
    [InlineData(1.0f, false)]
    [InlineData(9999f, true)]
    public void The_second_ride_races_the_ghost_and_only_a_better_time_replaces_the_record_and_the_best_run(float standingBest, bool better)
    {
        string data = NewDataDir();
        using (var first = Launch(data)) RideToTheEnd(first);
        string path = Path.Combine(data, "replays", "F1.tvr");
        var bestRun = File.ReadAllBytes(path);
        // Replaces only the record and leaves the first ride's replay in place as the ghost.
        // Invariant formatting keeps a decimal point in the JSON whatever the machine's culture.
        File.WriteAllText(Path.Combine(data, RecordBook.FileName),
            $"{{\"version\":1,\"levels\":{{\"F1\":{{\"best_s\":{standingBest.ToString(System.Globalization.CultureInfo.InvariantCulture)},\"fewest_falls\":0,\"finishes\":1}}}}}}");

        using var second = Launch(data);
        second.Run(8);
        var ghost = second.FindComponent<GhostRider>()!;
        Assert.NotNull(ghost.Replay);
        var ghostBike = ghost.Rig!.Bike!;
        Assert.True(ghostBike.ActiveInHierarchy);
        // Without the player tag, colliders or rigid bodies, the ghost cannot set off the level's
        // triggers or push the real bike.
        Assert.NotEqual("Player", ghostBike.Tag);
        Assert.Empty(ghostBike.GetComponentsInChildren<Collider>(includeInactive: true));
        Assert.Empty(ghostBike.GetComponentsInChildren<RigidBody>(includeInactive: true));
        Assert.All(ghostBike.GetComponentsInChildren<MeshRenderer>(), r => Assert.True(r.Material.Color.A < 0.5f && !r.CastShadows));
        // The ghost rides the first run alongside: the same autopilot is within a few metres of it.
        var c = second.FindComponent<BikeUIController>()!;
        Assert.True(Vector3.Distance(ghostBike.Transform.Position, c.InsBike!.Transform.Position) < 8f);

        c = RideToTheEnd(second);
        Assert.NotNull(ghost.LastGap);
        Assert.True(MathF.Abs(ghost.LastGap.Value) < 2f, $"gap {ghost.LastGap}");
        var update = c.LastRecord!.Value;
        Assert.Equal(better, update.NewBestTime);
        // The handwritten record starts at one finish, and this ride is counted whether or not it
        // was faster.
        Assert.Equal(2, update.Current.Finishes);
        Assert.Equal(better ? c.FinishSeconds : standingBest, update.Current.BestSeconds);
        Assert.Equal(better, second.Log.Entries.Any(e => e.Text.StartsWith("Best run saved: " + path, StringComparison.Ordinal)));
        // A slower ride must leave the saved replay identical to the byte.
        if (!better) Assert.Equal(bestRun, File.ReadAllBytes(path));
        // 9999 s is 166 minutes and 39 seconds.
        Assert.Equal(better ? "New best!  Previous best 166:39.00" : "Best 0:01.00", c.RecordsCard!.BestText.Text);
    }

    [Fact]
    public void A_damaged_best_run_leaves_the_level_without_a_ghost_and_loses_nothing()
    {
        string data = NewDataDir();
        using (var first = Launch(data)) RideToTheEnd(first);
        string path = Path.Combine(data, "replays", "F1.tvr");
        var bytes = File.ReadAllBytes(path);
        // Inverts one byte inside the file, enough to break its checksum.
        bytes[bytes.Length / 3] ^= 0xFF;
        File.WriteAllBytes(path, bytes);
        // Read before the next launch, to be compared with the file afterwards.
        string records = File.ReadAllText(Path.Combine(data, RecordBook.FileName));

        using var engine = Launch(data, autopilot: false);
        engine.Run(4);
        var ghost = engine.FindComponent<GhostRider>()!;
        Assert.Null(ghost.Replay);
        Assert.Null(ghost.Rig);
        // The level still gets through its set-up; only the ghost is missing.
        Assert.True(engine.FindComponent<BikeUIController>()!.InitBool);
        Assert.Contains(engine.Log.Entries, e => e.Level == LogLevel.Warning
            && e.Text == "The replay F1.tvr cannot be played: it is damaged (its checksum does not match). The level is ridden without its ghost.");
        // The damaged file is neither repaired nor deleted.
        Assert.Equal(bytes, File.ReadAllBytes(path));
        Assert.Equal(records, File.ReadAllText(Path.Combine(data, RecordBook.FileName)));
    }

    [Fact]
    public void The_pause_panel_switch_hides_and_shows_the_ghost_and_is_kept()
    {
        string data = NewDataDir();
        using (var first = Launch(data)) RideToTheEnd(first);
        using (var engine = Launch(data, autopilot: false))
        {
            engine.Run(4);
            var bike = engine.FindComponent<GhostRider>()!.Rig!.Bike!;
            Assert.True(bike.ActiveSelf);
            var toggle = engine.Find("PanelCanvas/PausePanel/Box/GhostSwitch/Toggle")!.GetComponent<Platform.Ui.Toggle>()!;
            Assert.True(toggle.IsOn);
            toggle.IsOn = false;
            // The ghost follows the switch on the next frame, not at the moment it is set.
            engine.Frames(1);
            Assert.False(bike.ActiveSelf);
            toggle.IsOn = true;
            engine.Frames(1);
            Assert.True(bike.ActiveSelf);
            toggle.IsOn = false;
            // The setting is written out before the engine is disposed, because the next engine
            // knows only what is on disk.
            engine.Store().Flush();
        }
        using var again = Launch(data, autopilot: false);
        again.Run(4);
        // The ghost is still loaded and built, only hidden, so switching it on again needs no
        // reload.
        Assert.False(again.FindComponent<GhostRider>()!.Rig!.Bike!.ActiveSelf);
        Assert.False(again.Find("PanelCanvas/PausePanel/Box/GhostSwitch/Toggle")!.GetComponent<Platform.Ui.Toggle>()!.IsOn);
    }

    [Fact]
    public void The_replay_plays_in_the_level_with_pause_and_speed_up_and_the_camera_on_the_bike()
    {
        string data = NewDataDir();
        Replay run;
        // The replay is held in memory and stays usable after the engine that recorded it is gone.
        using (var first = Launch(data)) run = RideToTheEnd(first).LastRun!;

        var keys = new ManualInputSource();
        // A new folder means that the run being played can only be the one passed in.
        using var engine = Launch(NewDataDir(), autopilot: false, input: keys);
        engine.Run(0.5);
        ReplayLaunch.Play(engine, run, quitOnExit: false);
        engine.Frames(2);
        var playback = engine.FindComponent<ReplayPlayback>()!;
        var c = engine.FindComponent<BikeUIController>()!;
        Assert.True(c.IsReplay);
        // Nothing is tagged as the player during a replay, since the bike on show is a puppet and
        // not a ridden one.
        Assert.Null(engine.FindWithTag("Player"));

        engine.Run(2);
        double clock = playback.Clock;
        Assert.InRange(clock, 1.8, 2.1);
        // The ride's own set-up must not complete while a replay is playing.
        Assert.False(c.InitBool);
        var bike = playback.Rig!.Bike!;
        var (a, b, t) = run.At(clock);
        // The clock usually falls between two recorded frames, so the expected position is blended
        // from both in the same way.
        Assert.True(Vector3.Distance(Vector3.Lerp(PoseRig.LeadPosition(run.Frame(a)), PoseRig.LeadPosition(run.Frame(b)), t), bike.Transform.Position) < 0.01f);
        Assert.Equal(bike.Transform, playback.Camera!.target);
        Assert.Equal(4, playback.Camera.cameraSwitchView.Count);

        // The key is held for one frame so that it counts as a single press. Afterwards one second
        // of engine time must move the clock by about two.
        keys.Press(Key.F);
        engine.Frames(1);
        keys.Release(Key.F);
        engine.Run(1);
        Assert.InRange(playback.Clock - clock, 1.9, 2.1);
        keys.Press(Key.Space);
        engine.Frames(1);
        keys.Release(Key.Space);
        // Read after the frame that handled the key, so that it is the value at which the clock
        // stopped; a further second must not change it.
        double paused = playback.Clock;
        engine.Run(1);
        Assert.True(playback.Paused);
        Assert.Equal(paused, playback.Clock);
        Assert.Equal("PAUSED", playback.StateText!.Text);
    }
}
