using System.Numerics;
using Torvane.Game.Bike;
using Torvane.Game.Level.Props;
using Torvane.Platform;
using Torvane.Platform.Mathematics;

namespace Torvane.Game.Level.Autopilot;

/// <summary>
/// The rider's eye on the swinging hammers ahead. A hammer over the line sweeps its head through the
/// bike's path twice in each swing; a rider who arrives at whatever moment the course's speeds bring
/// him is hit four times in ten, and after a respawn the same ride brings him back at the same moment
/// of the swing. So the rider watches the hammer from well back, works out where its head will be when
/// he passes under it at the pace he means to ride, and, when that is in the head's way, rides a little
/// slower for a while so he passes just as the head swings clear. Close to the gantry he rides on at the
/// course's speed (a jump may follow it).
/// </summary>
public sealed class HammerWatch
{
    /// <summary>Degrees from hanging straight down beyond which the head passes beside a bike on the line.</summary>
    public const float ClearAngle = 20f;

    /// <summary>Seconds either side of the moment of passing that the head must be clear.</summary>
    public const float PassMargin = 0.2f;

    /// <summary>Metres before the hammer inside which the rider no longer changes his pace for it.</summary>
    public const float CommitDistance = 60f;

    /// <summary>
    /// Below this speed (speed units: just back at a checkpoint, or down stairs) the rider would rather stop
    /// short of the hammer and wait for its swing than ride into it; he stops no nearer than
    /// <see cref="StopDistance"/> metres.
    /// </summary>
    public const float SlowSpeed = 30f, StopDistance = 18f;

    /// <summary>Metres along the route ahead in which the rider watches for hammers.</summary>
    public const float Horizon = 280f;

    /// <summary>Fraction of the course's speed the rider eases to while he waits for the swing.</summary>
    public const float WaitFactor = 0.75f;

    /// <summary>Braking the arrival forecast reckons with, metres per second squared.</summary>
    public const float ForecastDeceleration = 5f;

    /// <summary>
    /// The bike's pull the arrival forecast reckons with below the course's speed, m/s², before the rider
    /// has felt it: what he has felt (<see cref="FeelPull"/>) takes its place, below
    /// <see cref="PullSpeed"/> m/s and above it apart (a sports bike pulls three times as hard at speed as
    /// a learner).
    /// </summary>
    public const float ForecastAcceleration = 4f, PullSpeed = 15f;

    private float _pull = ForecastAcceleration, _pullAtSpeed = ForecastAcceleration;

    /// <summary>The bike's pull from low speed as the rider has felt it, m/s².</summary>
    public float Pull => _pull;

    /// <summary>The bike's pull above <see cref="PullSpeed"/> as the rider has felt it, m/s².</summary>
    public float PullAtSpeed => _pullAtSpeed;

    /// <summary>
    /// Learns how hard the bike pulls: call with the speed (speed units) and the acceleration seen (m/s²)
    /// while the rider was driving on the ground well below the course's speed, where the throttle's
    /// governor lets the bike pull fully.
    /// </summary>
    public void FeelPull(float speed, float acceleration)
    {
        if (!float.IsFinite(acceleration) || acceleration <= 0f) return;
        ref float pull = ref speed * MetresPerSpeedUnit > PullSpeed ? ref _pullAtSpeed : ref _pull;
        pull += (Math.Clamp(acceleration, 1f, 15f) - pull) * 0.05f;
    }

    private const float ForecastStep = 0.05f;
    private const float MetresPerSpeedUnit = 1f / BikeControlBase.SpeedUnitsPerMetrePerSecond;

    private readonly List<Watched> _hammers = [];
    private bool _waiting;

    private sealed class Watched
    {
        public required HammerPingPong Swing;
        public required Platform.Scene.Transform? Head;
        public int Segment; // index of the route point that ends the segment under the hammer
        public float Along; // 0..1 along that segment
        public Vector2 Across; // horizontal unit vector across the line at the hammer
        public float? LastAngle;
        public float Direction = 1f;
    }

    /// <summary>Whether the rider is riding slower (or standing) to meet a hammer's swing.</summary>
    public bool Waiting => _waiting;

    /// <summary>Finds the hammers of the scene that hang over <paramref name="route"/>.</summary>
    public void Watch(Engine engine, RouteFollower route)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(route);
        _hammers.Clear();
        var points = route.Points;
        if (points.Count < 2) return;
        foreach (var swing in engine.FindComponents<HammerPingPong>())
        {
            var pivot = swing.Transform.Position;
            int best = -1;
            float bestDistance = float.MaxValue, bestT = 0f;
            for (int k = 1; k < points.Count; k++)
            {
                var a = points[k - 1].Position;
                var b = points[k].Position;
                var flatPivot = new Vector3(pivot.X, 0f, pivot.Z);
                float d = RouteFollower.DistanceToSegment(flatPivot, new Vector3(a.X, 0f, a.Z), new Vector3(b.X, 0f, b.Z), out float t);
                float height = pivot.Y - (a.Y + (b.Y - a.Y) * t);
                if (d < bestDistance && height is > 2f and < 14f)
                {
                    best = k;
                    bestDistance = d;
                    bestT = t;
                }
            }
            if (best < 0 || bestDistance > 6f) continue;
            var dir = RouteFollower.Flat(points[best].Position - points[best - 1].Position);
            if (dir.LengthSquared() < 1e-6f) continue;
            dir = Vector2.Normalize(dir);
            _hammers.Add(new Watched
            {
                Swing = swing,
                Head = swing.Object.Find("Head")?.Transform,
                Segment = best,
                Along = bestT,
                Across = new Vector2(dir.Y, -dir.X),
            });
        }
    }

    /// <summary>
    /// The highest speed (speed units) the rider allows himself this frame for the hammer ahead, or
    /// +∞ when none asks him to wait. Call once per frame.
    /// </summary>
    public float SpeedCap(Vector3 position, float speed, RouteFollower route, float dt)
    {
        ArgumentNullException.ThrowIfNull(route);
        Watched? next = null;
        float nextDistance = float.MaxValue;
        foreach (var h in _hammers)
        {
            Observe(h, dt);
            float d = DistanceAlong(position, route, h);
            if (d > 0f && d < nextDistance)
            {
                next = h;
                nextDistance = d;
            }
        }
        // Slow, or already waiting and still able to stop short, he may yet stand and wait; otherwise
        // he keeps his pace from the commit distance on. (A strong bike that eased off far back can be
        // well over walking pace by then: it must not ride on into a swing it was waiting for.)
        bool slow = speed < SlowSpeed || (_waiting && StoppingDistance(speed) < nextDistance - StopDistance);
        if (next == null || nextDistance > Horizon || next.LastAngle == null
            || nextDistance < (slow ? StopDistance : CommitDistance) || GapBefore(route, next))
        {
            _waiting = false;
            return float.PositiveInfinity;
        }
        float arrival = Arrival(position, speed, route, next, nextDistance);
        float margin = PassMargin + (_waiting ? 0.2f : 0f);
        _waiting = !ClearThrough(next, arrival - margin, arrival + margin);
        if (!_waiting) return float.PositiveInfinity;
        // Close and slow: stand and wait; further back: ease off.
        return nextDistance < CommitDistance ? 0f : WaitFactor * route.Target!.Speed;
    }

    /// <summary>Metres the rider needs to stop from <paramref name="speed"/> (speed units), braking as the forecast reckons.</summary>
    private static float StoppingDistance(float speed)
    {
        float v = speed * MetresPerSpeedUnit;
        return v * v / (2f * ForecastDeceleration);
    }

    /// <summary>
    /// Whether the route leaves the deck (a jump's lip or a drop: the next point lies more than
    /// <see cref="GapDrop"/> metres lower) before it reaches the hammer: a jump wants its own speed, so the
    /// rider does not ease off for a hammer beyond one.
    /// </summary>
    private static bool GapBefore(RouteFollower route, Watched h)
    {
        var points = route.Points;
        for (int k = Math.Max(1, route.Next); k <= h.Segment && k < points.Count; k++)
        {
            if (points[k - 1].Position.Y - points[k].Position.Y > GapDrop) return true;
        }
        return false;
    }

    /// <summary>Height lost between two route points, metres, that marks a jump or a drop.</summary>
    public const float GapDrop = 1.5f;

    private static void Observe(Watched h, float dt)
    {
        if (h.Head == null) return;
        var arm = h.Head.Position - h.Swing.Transform.Position;
        float across = arm.X * h.Across.X + arm.Z * h.Across.Y;
        float angle = MathF.Atan2(across, MathF.Max(1e-3f, -arm.Y)) * Rotations.Rad2Deg;
        if (h.LastAngle is { } last && dt > 0f && MathF.Abs(angle - last) > 1e-4f) h.Direction = MathF.Sign(angle - last);
        h.LastAngle = angle;
    }

    /// <summary>Whether the head stays out of the line from <paramref name="from"/> to <paramref name="to"/> seconds ahead.</summary>
    private static bool ClearThrough(Watched h, float from, float to)
    {
        for (float t = MathF.Max(0f, from); t <= to; t += 0.05f)
        {
            if (MathF.Abs(AngleAfter(h, t)) < ClearAngle) return false;
        }
        return MathF.Abs(AngleAfter(h, MathF.Max(0f, to))) >= ClearAngle;
    }

    /// <summary>The head's angle from hanging down <paramref name="seconds"/> from now: a triangle wave between ±amplitude.</summary>
    private static float AngleAfter(Watched h, float seconds)
    {
        float rate = MathF.Abs(h.Swing.speed);
        float amplitude = rate * HammerPingPong.HalfPeriod / 2f;
        float now = h.LastAngle ?? 0f;
        if (amplitude <= 0f) return now;
        // Unfold onto a saw of period 4 × amplitude and fold back.
        float p = Math.Clamp(now, -amplitude, amplitude) + amplitude; // 0..2A
        if (h.Direction < 0f) p = 4f * amplitude - p;
        p = (p + rate * seconds) % (4f * amplitude);
        float folded = p <= 2f * amplitude ? p : 4f * amplitude - p;
        return folded - amplitude;
    }

    /// <summary>Metres along the route from the bike to the point under the hammer (negative once past it).</summary>
    private static float DistanceAlong(Vector3 position, RouteFollower route, Watched h)
    {
        var points = route.Points;
        if (route.Done || h.Segment < route.Next) return -1f;
        var under = Vector3.Lerp(points[h.Segment - 1].Position, points[h.Segment].Position, h.Along);
        if (h.Segment == route.Next)
        {
            var dir = RouteFollower.Flat(points[h.Segment].Position - points[h.Segment - 1].Position);
            var to = RouteFollower.Flat(under - position);
            return Vector2.Dot(to, dir) >= 0f ? to.Length() : -1f;
        }
        float d = RouteFollower.Flat(points[route.Next].Position - position).Length();
        for (int k = route.Next + 1; k < h.Segment; k++) d += RouteFollower.Flat(points[k].Position - points[k - 1].Position).Length();
        return d + RouteFollower.Flat(under - points[h.Segment - 1].Position).Length();
    }

    /// <summary>Seconds until the bike passes under the hammer, riding the route's speeds from the speed it has.</summary>
    private float Arrival(Vector3 position, float speed, RouteFollower route, Watched h, float distance)
    {
        var points = route.Points;
        float v = speed * MetresPerSpeedUnit;
        float covered = 0f, seconds = 0f;
        int k = route.Next;
        float segmentEnd = RouteFollower.Flat(points[k].Position - position).Length();
        while (covered < distance && seconds < 30f)
        {
            while (covered >= segmentEnd && k < h.Segment)
            {
                k++;
                segmentEnd += RouteFollower.Flat(points[k].Position - points[k - 1].Position).Length();
            }
            float target = points[k].Speed * MetresPerSpeedUnit;
            v = v < target ? MathF.Min(target, v + (v < PullSpeed ? _pull : _pullAtSpeed) * ForecastStep) : MathF.Max(target, v - ForecastDeceleration * ForecastStep);
            covered += MathF.Max(v, 1f) * ForecastStep;
            seconds += ForecastStep;
        }
        return seconds;
    }
}
