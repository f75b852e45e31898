using System.Numerics;
using Torvane.Platform.Mathematics;

namespace Torvane.Game.Level.Autopilot;

/// <summary>What the parachutist's hands do this frame: press the open button, hold a steer button (-1 left, 0, 1 right).</summary>
public readonly record struct SkydiveCommand(bool Open, int Steer);

/// <summary>What the parachutist sees this frame.</summary>
public readonly record struct SkydiveView(Vector3 Position, Vector3 Forward, Vector3 Velocity, bool OpenOffered, bool CanopyOpen);

/// <summary>
/// The skydiving skill: open the canopy at the height where the slower descent under it still carries
/// the parachutist to the landing pad (counting the turn toward it, since steering needs the canopy; low
/// down in any case), and hold the steer button toward the pad's centre with a
/// little hysteresis so the turn does not flutter.
/// </summary>
public sealed class SkydivePilot
{
    /// <summary>
    /// Height lost under a full canopy, metres per second: the canopy's drag settles the fall at about
    /// 2 m/s, and the forward drift along the tilted body takes a little of that back.
    /// </summary>
    public const float CanopyDescent = 1.7f;

    /// <summary>The steady forward drift of the parachutist, metres per second.</summary>
    public const float Drift = 2.5f;

    /// <summary>Open at the latest this high above the pad, metres.</summary>
    public const float LowestOpening = 14f;

    /// <summary>Start turning beyond this heading error, stop turning within the smaller one (degrees).</summary>
    public const float TurnStart = 4f, TurnStop = 1.5f;

    private int _steer;

    /// <summary>Heading error toward <paramref name="pad"/>, degrees, positive when the pad is to the right.</summary>
    public static float HeadingError(SkydiveView view, Vector3 pad)
    {
        var to = RouteFollower.Flat(pad - view.Position);
        var forward = RouteFollower.Flat(view.Forward);
        if (to.LengthSquared() < 1e-4f || forward.LengthSquared() < 1e-6f) return 0f;
        return MathUtil.DeltaAngle(MathF.Atan2(forward.X, forward.Y) * Rotations.Rad2Deg, MathF.Atan2(to.X, to.Y) * Rotations.Rad2Deg);
    }

    /// <summary>
    /// Whether to open now: the pad is far enough that the descent under the canopy (height /
    /// <see cref="CanopyDescent"/>) no longer outlasts the ride there and the turn toward it (only the
    /// canopy steers, at <see cref="Parachute.ParachutController.SteerYaw"/> degrees a second), or the
    /// parachutist is low. Opening earlier would carry it over the pad and past it.
    /// </summary>
    public static bool ShouldOpen(SkydiveView view, Vector3 pad)
    {
        float height = view.Position.Y - pad.Y;
        if (height <= LowestOpening) return true;
        float distance = RouteFollower.Flat(pad - view.Position).Length();
        float across = MathF.Max(Drift, RouteFollower.Flat(view.Velocity).Length());
        float turn = MathF.Abs(HeadingError(view, pad)) / Parachute.ParachutController.SteerYaw;
        float needed = distance / across + turn;
        return height / CanopyDescent <= needed + 2f;
    }

    public SkydiveCommand Fly(SkydiveView view, Vector3 pad)
    {
        bool open = view.OpenOffered && !view.CanopyOpen && ShouldOpen(view, pad);
        float error = HeadingError(view, pad);
        if (MathF.Abs(error) > TurnStart) _steer = Math.Sign(error);
        else if (MathF.Abs(error) < TurnStop) _steer = 0;
        return new SkydiveCommand(open, _steer);
    }
}
