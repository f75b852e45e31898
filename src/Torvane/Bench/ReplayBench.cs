using System.Diagnostics;
using Torvane.Game;
using Torvane.Game.Level;
using Torvane.Game.Level.Records;
using Torvane.Game.Records;
using Torvane.Platform;
using Torvane.Platform.Logging;

namespace Torvane.Bench;

/// <summary>
/// Replays on real rides: what recording one physics step costs and allocates (the bike, rider and
/// parachutist captured and packed while the autopilot rides level 20), and the file size of a five-minute
/// run (autopilot rides of the last levels joined to 15 000 frames), with the time to write and read it.
/// </summary>
public static class ReplayBench
{
    /// <summary>Five minutes at the physics rate.</summary>
    private const int FiveMinutes = 15000;

    public static IEnumerable<(string, double)> Run()
    {
        var (stepUs, steadyAlloc, growths) = Recording();

        var frames = new List<int>();
        int recorded = 0, rides = 0;
        for (int level = 20; level >= 1 && recorded < FiveMinutes; level--)
        {
            var run = AutopilotRuns.Ride(level, 0, MedalsCommand.Bike).Run;
            rides++;
            if (run == null) continue;
            int take = Math.Min(run.Frames, FiveMinutes - recorded);
            for (int f = 0; f < take; f++) frames.AddRange(run.Frame(f).ToArray());
            recorded += take;
        }
        var joined = new Replay(new ReplayInfo { level = 20, bike = MedalsCommand.Bike, time_s = recorded * Platform.Time.GameTime.PhysicsStep },
            recorded, PoseRig.ChannelCount, frames.ToArray());
        var watch = Stopwatch.StartNew();
        var bytes = joined.Encode();
        double encodeMs = watch.Elapsed.TotalMilliseconds;
        watch.Restart();
        var back = Replay.Decode(bytes, out _);
        double decodeMs = watch.Elapsed.TotalMilliseconds;

        return
        [
            ("replay_record_step_us", stepUs),
            ("replay_record_alloc_bytes_per_step", steadyAlloc),
            ("replay_record_buffer_growths", growths),
            ("replay_5min_frames", recorded),
            ("replay_5min_rides", rides),
            ("replay_5min_kb", bytes.Length / 1024.0),
            ("replay_5min_encode_ms", encodeMs),
            ("replay_5min_decode_ms", decodeMs),
            ("replay_5min_roundtrip_ok", back != null && back.Frames == recorded ? 1 : 0),
        ];
    }

    /// <summary>Captures and packs 15 000 steps of a ride as the recorder does, measuring only that.</summary>
    /// <returns>The time per step, the bytes allocated per step apart from the steps where the buffer grew, and those steps.</returns>
    private static (double StepUs, double AllocPerStep, int Growths) Recording()
    {
        string dir = BenchCommand.ScratchDirectory();
        using var engine = new Engine(new EngineOptions { DataDirectory = dir, Log = new Log { ToConsole = false }, PersistPreferences = false });
        GameSetup.Install(engine, new GameLaunch { Level = 20, Mode = 0, Bike = MedalsCommand.Bike, Autopilot = true });
        BikeUIController? c = null;
        for (int i = 0; i < 600 && (c = engine.FindComponent<BikeUIController>()) is not { InitBool: true }; i++) engine.Frame(1f / 60f);
        if (c?.InsBike == null) return (double.NaN, double.NaN, -1);
        var rig = new PoseRig(c.InsBike, c.ParachutePlayer, c.ParachutControllerScript?.ParachuteObj);
        var track = new ReplayTrack(PoseRig.ChannelCount);
        var frame = new int[PoseRig.ChannelCount];
        long allocated = 0, ticks = 0;
        int growths = 0;
        for (int i = 0; i < FiveMinutes; i++)
        {
            engine.Frame(Platform.Time.GameTime.PhysicsStep);
            int capacity = track.Capacity;
            long before = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            rig.Capture(frame, track.Last);
            track.Write(frame);
            ticks += Stopwatch.GetTimestamp() - start;
            long spent = GC.GetAllocatedBytesForCurrentThread() - before;
            if (track.Capacity != capacity) growths++;
            else allocated += spent;
        }
        BenchCommand.RemoveScratch(dir);
        return (ticks * 1e6 / Stopwatch.Frequency / FiveMinutes, (double)allocated / (FiveMinutes - growths), growths);
    }
}
