using Torvane.Game.Bike;
using System.Numerics;
using Torvane.Game.Content.Maps;

namespace Torvane.Game.Level.Autopilot;

/// <summary>
/// Where the rider is on a course's route: the waypoint being ridden to, when it counts as reached or
/// passed, the look-ahead point on the route ahead, and where to pick the route up again after the bike
/// was put back at a checkpoint. Distances along the route are measured on the ground plane, so a jump
/// that flies over a waypoint still passes it.
/// </summary>
public sealed class RouteFollower
{
    /// <summary>A waypoint flown over higher or lower than this (metres) is not reached, only passed.</summary>
    public const float ReachHeight = 8f;

    /// <summary>A waypoint counts as passed only within this horizontal distance (metres), so a course that turns back on itself is not cut short.</summary>
    public const float PassDistance = 18f;

    private readonly IReadOnlyList<AutopilotWaypoint> _points;

    public RouteFollower(IReadOnlyList<AutopilotWaypoint> points)
    {
        ArgumentNullException.ThrowIfNull(points);
        _points = points;
    }

    public IReadOnlyList<AutopilotWaypoint> Points => _points;

    /// <summary>The waypoint being ridden to; <see cref="Points"/>.Count once the route is done.</summary>
    public int Next { get; private set; }

    public bool Done => Next >= _points.Count;

    /// <summary>The waypoint being ridden to, or the last one when the route is done (null for an empty route).</summary>
    public AutopilotWaypoint? Target => _points.Count == 0 ? null : _points[Math.Min(Next, _points.Count - 1)];

    /// <summary>Moves past every waypoint that <paramref name="position"/> has reached or passed; returns how many.</summary>
    public int Advance(Vector3 position)
    {
        int passed = 0;
        while (Next < _points.Count && ReachedOrPassed(position, Next))
        {
            Next++;
            passed++;
        }
        return passed;
    }

    private bool ReachedOrPassed(Vector3 p, int i)
    {
        var w = _points[i];
        var d = Flat(p - w.Position);
        float dist = d.Length();
        if (dist <= w.Radius && MathF.Abs(p.Y - w.Position.Y) <= ReachHeight) return true;
        if (i == 0 || dist > PassDistance) return false;
        var along = Flat(w.Position - _points[i - 1].Position);
        return along.LengthSquared() > 1e-6f && Vector2.Dot(d, along) > 0f;
    }

    /// <summary>
    /// Picks the route up at <paramref name="position"/> (the start, or a respawn point): the next waypoint
    /// is the end of the route segment nearest to it, a later segment winning a tie (a respawn point that is
    /// itself a waypoint resumes toward the one after it).
    /// </summary>
    public void Resume(Vector3 position)
    {
        if (_points.Count < 2)
        {
            Next = 0;
            Advance(position);
            return;
        }
        var distances = new float[_points.Count];
        float nearest = float.MaxValue;
        for (int k = 1; k < _points.Count; k++)
        {
            distances[k] = DistanceToSegment(position, _points[k - 1].Position, _points[k].Position, out _);
            nearest = MathF.Min(nearest, distances[k]);
        }
        int best = 1;
        for (int k = 1; k < _points.Count; k++)
        {
            if (distances[k] <= nearest + 0.05f) best = k;
        }
        Next = best;
        Advance(position);
    }

    /// <summary>
    /// The point <paramref name="lookAhead"/> metres (on the ground plane) further along the route than
    /// <paramref name="position"/>'s place on the segment being ridden; the last waypoint when the route ends sooner.
    /// </summary>
    public Vector3 LookAheadPoint(Vector3 position, float lookAhead)
    {
        if (_points.Count == 0) return position;
        if (Done) return _points[^1].Position;
        Vector3 from = Next == 0 ? position : _points[Next - 1].Position;
        Vector3 to = _points[Next].Position;
        DistanceToSegment(position, from, to, out float t);
        Vector3 here = Vector3.Lerp(from, to, t);
        float left = lookAhead;
        int k = Next;
        while (true)
        {
            Vector3 end = _points[k].Position;
            float seg = Flat(end - here).Length();
            if (seg >= left && seg > 1e-4f) return Vector3.Lerp(here, end, left / seg);
            left -= seg;
            here = end;
            k++;
            if (k >= _points.Count) return end;
        }
    }

    /// <summary>
    /// The highest speed (speed units) to ride at <paramref name="position"/> so that every bend and every
    /// braking waypoint within <paramref name="horizon"/> metres ahead can still be made: a bend of radius R
    /// allows the square root of (lateral grip × R), a waypoint with the brake action its own speed, and
    /// either is reached after braking at <paramref name="deceleration"/> m/s² over the distance left.
    /// Infinity when nothing ahead limits. With <paramref name="includeBendRiddenIn"/> the bend at the
    /// waypoint just passed counts too, at once (the rider is still in it).
    /// </summary>
    public float SpeedLimitAhead(Vector3 position, float horizon, float lateralGrip, float deceleration, bool includeBendRiddenIn = false)
    {
        const float unitsPerMetre = BikeControlBase.SpeedUnitsPerMetrePerSecond;
        float limit = float.PositiveInfinity;
        if (Done) return limit;
        float travelled = Flat(_points[Next].Position - position).Length();
        int first = Next;
        if (includeBendRiddenIn && Next >= 2)
        {
            first = Next - 1;
            travelled = 0f;
        }
        for (int k = first; k < _points.Count && travelled <= horizon; k++)
        {
            var w = _points[k];
            float atMost = float.PositiveInfinity;
            if ((w.Actions & AutopilotAction.Brake) != 0) atMost = w.Speed / unitsPerMetre;
            if (k >= 1 && k + 1 < _points.Count)
            {
                var into = Flat(w.Position - _points[k - 1].Position);
                var outOf = Flat(_points[k + 1].Position - w.Position);
                float a = into.Length(), b = outOf.Length();
                if (a > 0.5f && b > 0.5f)
                {
                    float turn = MathF.Acos(Math.Clamp(Vector2.Dot(into, outOf) / (a * b), -1f, 1f));
                    if (turn > 0.02f)
                    {
                        float radius = 0.5f * (MathF.Min(a, 40f) + MathF.Min(b, 40f)) / turn;
                        atMost = MathF.Min(atMost, MathF.Sqrt(lateralGrip * radius));
                    }
                }
            }
            if (!float.IsPositiveInfinity(atMost))
            {
                float v = MathF.Sqrt(atMost * atMost + 2f * deceleration * travelled);
                limit = MathF.Min(limit, v * unitsPerMetre);
            }
            if (k + 1 < _points.Count)
            {
                travelled = k + 1 == Next ? Flat(_points[Next].Position - position).Length()
                    : travelled + Flat(_points[k + 1].Position - w.Position).Length();
            }
        }
        return limit;
    }

    /// <summary>Distance from <paramref name="p"/> to the segment a–b, with the segment parameter 0..1 of the nearest point.</summary>
    public static float DistanceToSegment(Vector3 p, Vector3 a, Vector3 b, out float t)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        t = len2 < 1e-8f ? 0f : Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return (p - (a + ab * t)).Length();
    }

    /// <summary>The ground-plane part of a vector, as (x, z).</summary>
    public static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}
