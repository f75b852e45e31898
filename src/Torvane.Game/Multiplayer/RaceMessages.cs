/*
 * Builds and parses the byte arrays for a two-player race, without keeping any state between
 * calls. Each builder returns a new array with the kind in byte 0 and the fields at fixed offsets
 * after it. The matching Try method tests length and kind before it reads a field, then tests the
 * values, and its output is meant for use only when it returns true. Builder and reader share no
 * layout description, so a changed field must be changed in both.
 */
using Torvane.Game.Core;
using System.Buffers.Binary;
using System.Numerics;

namespace Torvane.Game.Multiplayer;

/// <summary>
/// The race's game messages between the two players, each a kind byte and fixed fields, little-endian.
/// Readers refuse a message of the wrong length or with a value that is not finite or out of range.
/// </summary>
public static class RaceMessages
{
    public const byte Intro = 1, Motion = 2, Finish = 3, Result = 4, Go = 5;

    /// <summary>Positions beyond this many metres from the origin are refused.</summary>
    public const float MaxCoordinate = 100_000f;

    /// <summary>
    /// One kind byte plus fifteen four-byte floats, 61 bytes; the float list in MotionMessage and
    /// the loop in TryMotion must keep to the same fifteen.
    /// </summary>
    public const int MotionSize = 1 + 4 * 15;

    /// <summary>
    /// Clamping keeps the number within one byte: 0 is sent as 1, and 40 as 11.
    /// </summary>
    public static byte[] IntroMessage(int bike) => [Intro, (byte)Math.Clamp(bike, 1, 11)];

    public static byte[] GoMessage() => [Go];

    public static byte[] MotionMessage(double time, Vector3 position, Quaternion rotation, Vector3 velocity, float speed, float distance, int markers)
    {
        var b = new byte[MotionSize];
        b[0] = Motion;
        // The order here is the wire layout: entry n starts at byte 1 + 4n, so distance, entry 12,
        // starts at byte 49. TryMotion picks its fields by these same indexes.
        Span<float> f = [(float)time, position.X, position.Y, position.Z, rotation.X, rotation.Y, rotation.Z, rotation.W, velocity.X, velocity.Y, velocity.Z, speed, distance, markers, 0f];
        for (int i = 0; i < f.Length; i++) BinaryPrimitives.WriteSingleLittleEndian(b.AsSpan(1 + 4 * i), f[i]);
        return b;
    }

    public readonly record struct MotionData(double Time, Vector3 Position, Quaternion Rotation, Vector3 Velocity, float Speed, float Distance);

    public static bool TryMotion(ReadOnlySpan<byte> m, out MotionData data)
    {
        data = default;
        if (m.Length != MotionSize || m[0] != Motion) return false;
        Span<float> f = stackalloc float[15];
        for (int i = 0; i < 15; i++)
        {
            f[i] = BinaryPrimitives.ReadSingleLittleEndian(m[(1 + 4 * i)..]);
            // This must come before the range tests, because comparisons with NaN are false and
            // would let it through them.
            if (!float.IsFinite(f[i])) return false;
        }
        var p = new Vector3(f[1], f[2], f[3]);
        var q = new Quaternion(f[4], f[5], f[6], f[7]);
        var v = new Vector3(f[8], f[9], f[10]);
        if (MathF.Abs(p.X) > MaxCoordinate || MathF.Abs(p.Y) > MaxCoordinate || MathF.Abs(p.Z) > MaxCoordinate) return false;
        // The squared length allows rotations about 0.71 to 1.22 long, so a zero quaternion never
        // reaches Normalize, which then removes the remaining drift.
        if (q.LengthSquared() < 0.5f || q.LengthSquared() > 1.5f || v.Length() > 1000f || f[0] < 0f || f[12] < 0f || f[12] > MaxCoordinate) return false;
        data = new MotionData(f[0], p, Quaternion.Normalize(q), v, f[11], f[12]);
        return true;
    }

    public static byte[] FinishMessage(float raceSeconds, float distance)
    {
        var b = new byte[9];
        b[0] = Finish;
        BinaryPrimitives.WriteSingleLittleEndian(b.AsSpan(1), raceSeconds);
        BinaryPrimitives.WriteSingleLittleEndian(b.AsSpan(5), distance);
        return b;
    }

    public static bool TryFinish(ReadOnlySpan<byte> m, out float seconds, out float distance)
    {
        seconds = distance = 0f;
        if (m.Length != 9 || m[0] != Finish) return false;
        seconds = BinaryPrimitives.ReadSingleLittleEndian(m[1..]);
        distance = BinaryPrimitives.ReadSingleLittleEndian(m[5..]);
        return float.IsFinite(seconds) && float.IsFinite(distance) && seconds >= 0f && distance >= 0f && distance <= MaxCoordinate;
    }

    /// <summary>The race's outcome as the host decided it: the winner (1 or 2), why, and both distances at the decision.</summary>
    public readonly record struct Outcome(int Winner, bool Left, float P1Distance, float P2Distance);

    public static byte[] ResultMessage(Outcome o)
    {
        // Kind, winner and the left flag take bytes 0 to 2, and the two distances start at 3 and
        // 7.
        var b = new byte[11];
        b[0] = Result;
        b[1] = (byte)o.Winner;
        b[2] = o.Left ? (byte)1 : (byte)0;
        BinaryPrimitives.WriteSingleLittleEndian(b.AsSpan(3), o.P1Distance);
        BinaryPrimitives.WriteSingleLittleEndian(b.AsSpan(7), o.P2Distance);
        return b;
    }

    public static bool TryResult(ReadOnlySpan<byte> m, out Outcome outcome)
    {
        outcome = default;
        // The length test stands first so that the indexing after it cannot run past the end of a
        // short message.
        if (m.Length != 11 || m[0] != Result || m[1] is not (1 or 2) || m[2] > 1) return false;
        float a = BinaryPrimitives.ReadSingleLittleEndian(m[3..]), b = BinaryPrimitives.ReadSingleLittleEndian(m[7..]);
        if (!float.IsFinite(a) || !float.IsFinite(b) || a < 0f || b < 0f) return false;
        outcome = new Outcome(m[1], m[2] == 1, a, b);
        return true;
    }
}
