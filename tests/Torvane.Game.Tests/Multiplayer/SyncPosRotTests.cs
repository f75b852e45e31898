/*
 * Checks how SyncPosRot turns timed snapshots of a remote bike into a pose for any moment. Each
 * test feeds snapshots through Receive, with the sender's time inside the snapshot and the local
 * arrival time beside it, and then asks Pose for the position. No frames are run: time is whatever
 * the test passes in.
 */
using System.Numerics;
using Torvane.Game.Multiplayer;

namespace Torvane.Game.Tests.Multiplayer;

public class SyncPosRotTests
{
    /// <summary>
    /// The other bike rides at 20 m/s; snapshots come 20 a second with up to 30 ms of jitter and some lost.
    /// Shown at 60 frames a second, it moves every frame by about what it rode: no stops, no jumps.
    /// </summary>
    [Theory]
    [InlineData(new int[0])]
    [InlineData(new[] { 40 })]
    [InlineData(new[] { 40, 41, 42 })]
    public void The_other_bike_moves_smoothly_over_late_and_lost_snapshots(int[] lost)
    {
        using var engine = GameTestKit.Engine();
        var sync = engine.CreateObject("Other").AddComponent<SyncPosRot>();
        var random = new Random(3);
        const float speed = 20f;
        var arrivals = new List<(double At, SyncPosRot.Snapshot Shot)>();
        for (int k = 0; k < 120; k++)
        {
            if (lost.Contains(k)) continue;
            double sent = k * SyncPosRot.SendInterval;
            var shot = new SyncPosRot.Snapshot(sent, new Vector3(0, 0, speed * (float)sent), Quaternion.Identity, new Vector3(0, 0, speed));
            // The local clock reads 100 s when the sender's reads 0, so the two must be matched
            // from the arrivals. Delays run from 10 to 40 ms.
            arrivals.Add((100.0 + sent + 0.01 + random.NextDouble() * 0.03, shot));
        }
        arrivals.Sort((a, b) => a.At.CompareTo(b.At));
        int next = 0;
        float? last = null;
        float smallest = float.MaxValue, largest = 0f;
        // Drawing starts half a second after the first snapshot was sent, so Pose already has
        // data. In the inner loop next++ is evaluated first, so next - 1 names the same arrival.
        for (double now = 100.5; now < 105.5; now += 1.0 / 60.0)
        {
            while (next < arrivals.Count && arrivals[next].At <= now) sync.Receive(arrivals[next++].Shot, arrivals[next - 1].At);
            var pose = sync.Pose(now)!.Value;
            if (last is { } l)
            {
                float step = pose.Position.Z - l;
                smallest = MathF.Min(smallest, step);
                largest = MathF.Max(largest, step);
            }
            last = pose.Position.Z;
        }
        // At 20 m/s a frame covers 0.333 m, so steps from about 0.13 to 0.53 m are accepted.
        float expected = speed / 60f;
        Assert.InRange(smallest, expected * 0.4f, expected);
        Assert.InRange(largest, expected, expected * 1.6f);
    }

    [Fact]
    public void Without_news_the_other_bike_stops_after_the_longest_extrapolation()
    {
        using var engine = GameTestKit.Engine();
        var sync = engine.CreateObject("Other").AddComponent<SyncPosRot>();
        Assert.Null(sync.Pose(0));
        sync.Receive(new SyncPosRot.Snapshot(0, Vector3.Zero, Quaternion.Identity, new Vector3(0, 0, 10)), 0);
        sync.Receive(new SyncPosRot.Snapshot(0.05, new Vector3(0, 0, 0.5f), Quaternion.Identity, new Vector3(0, 0, 10)), 0.05);
        // A repeated or older snapshot changes nothing.
        sync.Receive(new SyncPosRot.Snapshot(0.02, new Vector3(50, 0, 0), Quaternion.Identity, Vector3.Zero), 0.06);
        float far = sync.Pose(10)!.Value.Position.Z;
        // Asked for a pose almost ten seconds late, it carries the last position, 0.5, on at 10
        // m/s for MaxExtrapolation seconds and no further.
        Assert.Equal(0.5f + 10f * SyncPosRot.MaxExtrapolation, far, 3);
        Assert.Equal(0f, sync.Pose(10)!.Value.Position.X);
    }
}
