using System.Numerics;
using Torvane.Game.Bike;
using Torvane.Game.Content.Maps;
using Torvane.Game.Level.Autopilot;

namespace Torvane.Game.Tests.Autopilot;

public class SwingWatchTests
{
    /// <summary>
    /// A hammer across a track along +Z and a bike 40 m before it at 25 m/s: whenever the watch says a pass
    /// is clear, the head is off the line when the bike gets there; some moments need a slower pass, and the
    /// slower speed it picks is one it calls clear.
    /// </summary>
    [Fact]
    public void A_pass_called_clear_reaches_the_hammer_while_the_head_is_off_the_line()
    {
        using var engine = GameTestKit.Engine();
        var map = new LevelMapLoader(engine).LoadJson("""
            { "include": ["Props"], "objects": [ { "name": "Hammer", "prefab": "Hammer", "position": [0, 0, 0] } ] }
            """, "HammerOnly");
        Assert.NotNull(map);
        var head = map!.Find("Hammer")!.Transform.Find("Swing/Pivot/Head")!;
        var watch = SwingWatch.Of(engine);
        Assert.Equal(1, watch.Count);

        const float metres = 25f, distance = 40f;
        float speed = metres * BikeControlBase.SpeedUnitsPerMetrePerSecond;
        var bike = new Vector3(0f, 0f, -distance);
        var due = new List<float>();
        int slower = 0, blocked = 0, arrivals = 0;
        for (int frame = 0; frame < 60 * 16; frame++)
        {
            engine.Frames(1);
            float now = (float)engine.Time.SinceStart;
            watch.Sample(now);
            while (due.Count > 0 && due[0] <= now + 0.009f)
            {
                due.RemoveAt(0);
                arrivals++;
                Assert.True(MathF.Abs(head.Position.X) >= SwingWatch.ClearSideways - 0.3f, $"at {now:0.00} s the head hangs {head.Position.X:0.00} m off the line");
            }
            if (now < 5f || now > 11f || frame % 6 != 0) continue;
            if (watch.Clears(bike, Vector3.UnitZ, speed, now)) due.Add(now + distance / metres);
            else blocked++;
            float cap = watch.SpeedToPass(bike, Vector3.UnitZ, speed, now);
            Assert.InRange(cap, speed * SwingWatch.Slowest - 1e-3f, speed);
            if (cap < speed)
            {
                slower++;
                Assert.True(watch.Clears(bike, Vector3.UnitZ, cap, now));
            }
            due.Sort();
        }
        Assert.True(blocked > 0 && slower > 0, $"the head never stood in the way ({blocked} blocked, {slower} slower)");
        Assert.True(arrivals > 8, $"{arrivals} arrivals checked");
    }
}
