using System.Numerics;

namespace Torvane.Platform.Mathematics;

/// <summary>Small numeric helpers the game's rules are written in.</summary>
public static class MathUtil
{
    /// <summary><paramref name="v"/> limited to 0..1.</summary>
    public static float Clamp01(float v) => v < 0f ? 0f : v > 1f ? 1f : v;

    /// <summary>The value <paramref name="t"/> of the way from <paramref name="a"/> to
    /// <paramref name="b"/>; <paramref name="t"/> is clamped to 0..1.</summary>
    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);

    /// <summary>Moves <paramref name="current"/> toward <paramref name="target"/> by at most <paramref name="maxDelta"/>.</summary>
    public static float MoveTowards(float current, float target, float maxDelta)
    {
        if (MathF.Abs(target - current) <= maxDelta) return target;
        return current + MathF.Sign(target - current) * maxDelta;
    }

    /// <summary>Shortest signed difference between two angles in degrees, in (-180, 180].</summary>
    public static float DeltaAngle(float current, float target)
    {
        float d = (target - current) % 360f;
        if (d > 180f) d -= 360f;
        if (d <= -180f) d += 360f;
        return d;
    }

    /// <summary>Blends angles in degrees along the shortest way.</summary>
    public static float LerpAngle(float a, float b, float t) => a + DeltaAngle(a, b) * Clamp01(t);

    /// <summary>Moves <paramref name="current"/> toward <paramref name="target"/> by at most
    /// <paramref name="maxDistance"/> (in the vectors' units), in a straight line.</summary>
    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistance)
    {
        var d = target - current;
        float len = d.Length();
        if (len <= maxDistance || len < 1e-9f) return target;
        return current + d / len * maxDistance;
    }

    /// <summary>Critically damped smoothing toward a target (a spring that never overshoots).</summary>
    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        if (dt <= 0f) return current;
        float exp = DampFactors(smoothTime, dt, out float omega);
        float change = current - target;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        return target + (change + temp) * exp;
    }

    /// <summary><see cref="SmoothDamp(float,float,ref float,float,float)"/> for an angle in degrees, the short way round.</summary>
    public static float SmoothDampAngle(float current, float target, ref float velocity, float smoothTime, float dt) =>
        SmoothDamp(current, current + DeltaAngle(current, target), ref velocity, smoothTime, dt);

    /// <summary><see cref="SmoothDamp(float,float,ref float,float,float)"/> for a point: critically damped
    /// smoothing toward <paramref name="target"/>.</summary>
    /// <param name="current">Where the point is.</param>
    /// <param name="target">Where it is going.</param>
    /// <param name="velocity">The smoothing's velocity per second, kept by the caller between
    /// calls.</param>
    /// <param name="smoothTime">About the seconds it takes to get there.</param>
    /// <param name="dt">Seconds since the last call; 0 or less changes nothing.</param>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float dt)
    {
        if (dt <= 0f) return current;
        float exp = DampFactors(smoothTime, dt, out float omega);
        var change = current - target;
        var temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        return target + (change + temp) * exp;
    }

    private static float DampFactors(float smoothTime, float dt, out float omega)
    {
        omega = 2f / MathF.Max(0.0001f, smoothTime);
        float x = omega * dt;
        return 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
    }

    /// <summary>True when every component of <paramref name="v"/> is a finite number.</summary>
    public static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>True when every component of <paramref name="q"/> is a finite number.</summary>
    public static bool IsFinite(Quaternion q) =>
        float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);
}
