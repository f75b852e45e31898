using Torvane.Game.Core;
using System.Numerics;
using Torvane.Platform.Scene;

namespace Torvane.Game.Multiplayer;

/// <summary>
/// A race bike's synchronised position and yaw. On the local bike <see cref="TransmitMotion"/> says when a
/// snapshot is due (every <see cref="SendInterval"/> seconds: 20 a second); on the other player's bike
/// <see cref="LerpMotion"/> shows it <see cref="InterpolationDelay"/> behind the latest snapshot,
/// interpolated between the two around that moment, and carried on along the last velocity for up to
/// <see cref="MaxExtrapolation"/> when snapshots are late or lost.
/// </summary>
public sealed class SyncPosRot : GameBehaviour
{
    /// <summary>Seconds between snapshots of the local bike (20 per second).</summary>
    public const float SendInterval = 0.05f;

    /// <summary>How far behind the newest snapshot the other bike is shown, in seconds (two snapshots).</summary>
    public const float InterpolationDelay = 0.1f;

    /// <summary>The longest stretch the other bike is carried on without news, in seconds.</summary>
    public const float MaxExtrapolation = 0.3f;

    public Vector3 syncPos;
    public float syncYRot;
    public Vector3 lastPos;
    public Quaternion lastRot = Quaternion.Identity;
    public Transform? myTransform;
    public float lerpRate = 10f;
    public float posThreshold = 0.5f;
    public float rotThreshold = 5f;

    /// <summary>One received snapshot: sender time (s), position, rotation, velocity (m/s).</summary>
    public readonly record struct Snapshot(double Time, Vector3 Position, Quaternion Rotation, Vector3 Velocity);

    private readonly Snapshot[] _buffer = new Snapshot[32];
    private int _count;
    private double _offset = double.NegativeInfinity;
    private float _sinceSend = SendInterval;

    protected override void OnCreate() => myTransform ??= Transform;

    /// <summary>Local bike: true when a snapshot is due this frame (the interval passed, or it moved or turned past the thresholds since the last one and at least half the interval passed).</summary>
    public bool TransmitMotion(float dt)
    {
        var t = myTransform ?? Transform;
        _sinceSend += dt;
        bool moved = Vector3.Distance(t.Position, lastPos) > posThreshold || AngleBetween(t.Rotation, lastRot) > rotThreshold;
        if (_sinceSend < SendInterval && !(moved && _sinceSend >= SendInterval / 2f)) return false;
        _sinceSend = 0f;
        Cmd_ProvidePositionToServer(t.Position, t.Rotation);
        return true;
    }

    /// <summary>Records what was sent.</summary>
    public void Cmd_ProvidePositionToServer(Vector3 position, Quaternion rotation)
    {
        syncPos = position;
        syncYRot = Platform.Mathematics.Rotations.ToEuler(rotation).Y;
        lastPos = position;
        lastRot = rotation;
    }

    private static float AngleBetween(Quaternion a, Quaternion b)
    {
        float dot = MathF.Min(1f, MathF.Abs(Quaternion.Dot(a, b)));
        return 2f * MathF.Acos(dot) * 180f / MathF.PI;
    }

    /// <summary>Other bike: takes a snapshot sent at <paramref name="s"/>.Time, arrived at <paramref name="localNow"/> (both seconds). Old or repeated snapshots are ignored.</summary>
    public void Receive(Snapshot s, double localNow)
    {
        if (_count > 0 && s.Time <= _buffer[(_count - 1) % _buffer.Length].Time) return;
        // The sender's clock against ours: the least delayed snapshot gives the best estimate.
        _offset = Math.Max(_offset, s.Time - localNow);
        _buffer[_count % _buffer.Length] = s;
        _count++;
        syncPos = s.Position;
        syncYRot = Platform.Mathematics.Rotations.ToEuler(s.Rotation).Y;
    }

    /// <summary>Other bike: the pose to show at <paramref name="localNow"/>, or null before the first snapshot.</summary>
    public (Vector3 Position, Quaternion Rotation)? Pose(double localNow)
    {
        if (_count == 0) return null;
        double at = localNow + _offset - InterpolationDelay;
        int first = Math.Max(0, _count - _buffer.Length);
        var newest = _buffer[(_count - 1) % _buffer.Length];
        if (at >= newest.Time)
        {
            float ahead = (float)Math.Min(at - newest.Time, MaxExtrapolation);
            return (newest.Position + newest.Velocity * ahead, newest.Rotation);
        }
        for (int i = _count - 2; i >= first; i--)
        {
            var a = _buffer[i % _buffer.Length];
            if (a.Time > at) continue;
            var b = _buffer[(i + 1) % _buffer.Length];
            float k = (float)((at - a.Time) / Math.Max(1e-6, b.Time - a.Time));
            return (Vector3.Lerp(a.Position, b.Position, k), Quaternion.Slerp(a.Rotation, b.Rotation, k));
        }
        var oldest = _buffer[first % _buffer.Length];
        return (oldest.Position, oldest.Rotation);
    }

    /// <summary>Other bike: moves it to its pose for now.</summary>
    public void LerpMotion(double localNow)
    {
        var pose = Pose(localNow);
        if (pose == null) return;
        (myTransform ?? Transform).SetPositionAndRotation(pose.Value.Position, pose.Value.Rotation);
    }
}
