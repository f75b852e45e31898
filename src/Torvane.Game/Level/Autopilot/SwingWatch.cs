using System.Numerics;
using Torvane.Game.Bike;
using Torvane.Game.Level.Props;
using Torvane.Platform;
using Torvane.Platform.Scene;

namespace Torvane.Game.Level.Autopilot;

/// <summary>
/// The hammers that swing across the deck, as a rider watches them: each head's place over the last full
/// swing (two half-periods) is kept, so where it will be a few seconds on is where it was one period before
/// that. When the bike, at the speed it rides, would reach a hammer while the head hangs over its line, the
/// autopilot rides a little slower, by as little as lets it pass behind the head.
/// </summary>
public sealed class SwingWatch
{
    /// <summary>Seconds of one full swing, there and back.</summary>
    public const float Period = 2f * HammerPingPong.HalfPeriod;

    /// <summary>How far (metres, sideways from the route's line) the head's centre must be for the bike to pass
    /// beside it: the head hangs low enough to strike a rider anywhere nearer.</summary>
    public const float ClearSideways = 2.6f;

    /// <summary>Metres straight ahead within which hammers are watched.</summary>
    public const float Horizon = 70f;

    private const int Capacity = 512;
    /// <summary>The slowest pass the autopilot makes for a hammer, as a share of its speed.</summary>
    public const float Slowest = 0.7f;

    private sealed class Watched(Transform pivot, Transform head)
    {
        public readonly Transform Pivot = pivot, Head = head;
        public readonly Vector3[] Places = new Vector3[Capacity];
        public readonly float[] Times = new float[Capacity];
        public int Count, Latest = -1;
    }

    private readonly List<Watched> _hammers = new();

    /// <summary>Watches every hammer of the scene (the ones with a head child).</summary>
    public static SwingWatch Of(Engine engine)
    {
        var watch = new SwingWatch();
        foreach (var h in engine.FindComponents<HammerPingPong>())
        {
            var head = h.Transform.Find("Head");
            if (head != null && !h.IsDestroyed && !head.Object.IsDestroyed) watch._hammers.Add(new Watched(h.Transform, head));
        }
        return watch;
    }

    /// <summary>Hammers watched.</summary>
    public int Count => _hammers.Count;

    /// <summary>True once a watched hammer is gone (the level was built again): watch the new ones.</summary>
    public bool Stale
    {
        get
        {
            foreach (var w in _hammers)
            {
                if (w.Head.Object.IsDestroyed) return true;
            }
            return false;
        }
    }

    /// <summary>Notes where every head is at <paramref name="time"/> (game seconds).</summary>
    public void Sample(float time)
    {
        foreach (var w in _hammers)
        {
            w.Latest = (w.Latest + 1) % Capacity;
            w.Places[w.Latest] = w.Head.Position;
            w.Times[w.Latest] = time;
            if (w.Count < Capacity) w.Count++;
        }
    }

    /// <summary>
    /// The highest speed (speed units) at which the bike reaches every hammer straight ahead with the head
    /// clear of its line, in steps of 5 %; <paramref name="speed"/> itself when nothing is in the way, and at
    /// least <see cref="Slowest"/> of it: when only a slower pass would be clear, the bike rides on.
    /// </summary>
    public float SpeedToPass(Vector3 position, Vector3 forward, float speed, float time)
    {
        for (int step = 0; step <= 6; step++)
        {
            float s = 1f - 0.05f * step;
            if (Clears(position, forward, speed * s, time)) return speed * s;
        }
        return speed;
    }

    /// <summary>
    /// Whether the bike, riding on at <paramref name="speed"/> (speed units) from <paramref name="position"/>
    /// along <paramref name="forward"/> at <paramref name="time"/>, reaches every hammer within
    /// <see cref="Horizon"/> metres straight ahead while its head hangs at least <see cref="ClearSideways"/>
    /// off the line (a hammer not yet watched over a whole swing counts as clear).
    /// </summary>
    public bool Clears(Vector3 position, Vector3 forward, float speed, float time)
    {
        var ahead = RouteFollower.Flat(forward);
        if (_hammers.Count == 0 || ahead.LengthSquared() < 1e-6f) return true;
        ahead = Vector2.Normalize(ahead);
        float metres = MathF.Max(speed / BikeControlBase.SpeedUnitsPerMetrePerSecond, 4f);
        foreach (var w in _hammers)
        {
            var to = RouteFollower.Flat(w.Pivot.Position - position);
            float along = Vector2.Dot(to, ahead);
            if (along < 2f || along > Horizon || MathF.Abs(Cross(to, ahead)) > 4f) continue;
            if (w.Count == 0 || w.Times[w.Latest] - w.Times[(w.Latest - w.Count + 1 + Capacity) % Capacity] < Period) continue;
            if (!Clear(w, ahead, time, time + along / metres)) return false;
        }
        return true;
    }

    private static bool Clear(Watched w, Vector2 along, float now, float at)
    {
        // The bike takes a moment to pass the head: look a little before and after.
        for (float d = -0.2f; d <= 0.21f; d += 0.1f)
        {
            var head = PlaceAt(w, now, at + d);
            if (MathF.Abs(Cross(RouteFollower.Flat(head - w.Pivot.Position), along)) < ClearSideways) return false;
        }
        return true;
    }

    /// <summary>Where the head will be at <paramref name="at"/>: where it was a whole number of periods earlier.</summary>
    private static Vector3 PlaceAt(Watched w, float now, float at)
    {
        float back = Period - (at - now) % Period;
        float wanted = now - back;
        for (int k = 0; k < w.Count; k++)
        {
            int i = (w.Latest - k + Capacity) % Capacity;
            if (w.Times[i] <= wanted) return w.Places[i];
        }
        return w.Places[(w.Latest - w.Count + 1 + Capacity) % Capacity];
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;
}
