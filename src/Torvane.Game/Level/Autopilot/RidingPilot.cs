using Torvane.Game.Bike.Designs;
using Torvane.Game.Bike;
using System.Numerics;
using Torvane.Game.Content.Maps;
using Torvane.Platform.Mathematics;

namespace Torvane.Game.Level.Autopilot;

/// <summary>What the rider's hands do this frame: steering and throttle (-1..1), hand brake and boost.</summary>
public readonly record struct RidingCommand(float Steer, float Throttle, bool Brake, bool Boost)
{
    public static readonly RidingCommand Idle = new(0f, 0f, false, false);
}

/// <summary>What the rider sees of the bike this frame.</summary>
public readonly record struct BikeView(Vector3 Position, Vector3 Forward, float Speed, float MaxSteerAngle, bool Grounded);

/// <summary>
/// The riding skill: pure pursuit of a look-ahead point on the route (the heading error becomes a
/// steering angle through the bike's own speed-dependent steering limit), the waypoint's speed held with
/// throttle, rolling off and the back control, the hand brake, boost and wheelie where the route asks,
/// and a short reverse when the bike is stuck against something.
/// </summary>
public sealed class RidingPilot
{
    /// <summary>Metres per second per speed unit.</summary>
    public const float MetresPerSpeedUnit = 1f / BikeControlBase.SpeedUnitsPerMetrePerSecond;

    /// <summary>Distance between the axles, metres.</summary>
    public const float Wheelbase = 2f * BikeBuilder.HalfWheelbase;

    /// <summary>
    /// The throttle at which the bike's governor (the wanted engine RPM) holds a speed: the drive stops when
    /// the rear wheel turns faster than throttle × 5500 RPM, which on a 0.3 m wheel is about 466 speed units.
    /// </summary>
    public const float GovernorSpeed = 466f;

    /// <summary>How fast the steering and throttle commands may change, per second (smooth hands).</summary>
    public const float SteerRate = 5f, ThrottleRate = 4f;

    /// <summary>Boost is only granted above this speed (the bike's own rule).</summary>
    public const float BoostSpeed = 50f;

    /// <summary>Sideways grip the rider counts on in a bend, and the braking it counts on, m/s².</summary>
    public const float LateralGrip = 4.5f, Deceleration = 5f;

    /// <summary>Yaw-rate feedback: steering per degree per second of missing turn, and its integral rate.</summary>
    public const float YawGain = 0.012f, YawIntegral = 0.04f;

    private float _steer, _throttle;
    private float? _lastHeading;
    private float _yawRate, _yawTrim;
    private float _stuckSeconds, _reverseSeconds;
    private bool _braking;

    /// <summary>Seconds the bike has been (nearly) still while it should move; a short reverse follows.</summary>
    public float StuckSeconds => _stuckSeconds;

    /// <summary>Whether the rider is backing away from an obstacle.</summary>
    public bool Reversing => _reverseSeconds > 0f;

    /// <summary>Lets go of everything (after a respawn, when the level ends).</summary>
    public void Reset()
    {
        _steer = _throttle = 0f;
        _lastHeading = null;
        _yawRate = _yawTrim = 0f;
        _stuckSeconds = _reverseSeconds = 0f;
        _braking = false;
    }

    /// <summary>Look-ahead distance, metres, at <paramref name="speed"/> speed units.</summary>
    public static float LookAhead(float speed) => Math.Clamp(4f + 0.4f * speed * MetresPerSpeedUnit, 5f, 22f);

    /// <summary>
    /// The steering input (-1..1, positive right) that turns the front wheel onto the arc through
    /// <paramref name="target"/>: the pure-pursuit angle atan(2·wheelbase·sin α / distance), divided by the
    /// bike's full steering angle at this speed (maxSteerAngle / clamp(speed / maxSteerAngle, 1, maxSteerAngle)).
    /// </summary>
    public static float SteerToward(BikeView bike, Vector3 target)
    {
        var to = RouteFollower.Flat(target - bike.Position);
        var forward = RouteFollower.Flat(bike.Forward);
        float distance = to.Length();
        if (distance < 0.1f || forward.LengthSquared() < 1e-6f) return 0f;
        float heading = MathF.Atan2(forward.X, forward.Y) * Rotations.Rad2Deg;
        float bearing = MathF.Atan2(to.X, to.Y) * Rotations.Rad2Deg;
        float alpha = MathUtil.DeltaAngle(heading, bearing);
        if (MathF.Abs(alpha) >= 90f) return MathF.Sign(alpha);
        float wheel = MathF.Atan(2f * Wheelbase * MathF.Sin(alpha * Rotations.Deg2Rad) / distance) * Rotations.Rad2Deg;
        float maxAngle = MathF.Max(1f, bike.MaxSteerAngle);
        float full = maxAngle / Math.Clamp(bike.Speed / maxAngle, 1f, maxAngle);
        // The tyres slip a little at speed: ask for a bit more than the geometry says.
        return Math.Clamp(1.25f * wheel / full, -1f, 1f);
    }

    /// <summary>
    /// The turn rate (degrees per second, positive right) that the pure-pursuit arc through
    /// <paramref name="target"/> asks for at the bike's speed: v · 2 sin α / distance.
    /// </summary>
    public static float WantedYawRate(BikeView bike, Vector3 target)
    {
        var to = RouteFollower.Flat(target - bike.Position);
        var forward = RouteFollower.Flat(bike.Forward);
        float distance = to.Length();
        if (distance < 0.1f || forward.LengthSquared() < 1e-6f) return 0f;
        float alpha = MathUtil.DeltaAngle(Heading(forward), MathF.Atan2(to.X, to.Y) * Rotations.Rad2Deg);
        float sin = MathF.Abs(alpha) >= 90f ? MathF.Sign(alpha) : MathF.Sin(alpha * Rotations.Deg2Rad);
        return bike.Speed * MetresPerSpeedUnit * 2f * sin / distance * Rotations.Rad2Deg;
    }

    private static float Heading(Vector2 flatForward) => MathF.Atan2(flatForward.X, flatForward.Y) * Rotations.Rad2Deg;

    /// <summary>The command for this frame; <paramref name="speedCap"/> (speed units) is a limit the rider sets himself, such as waiting for a hammer's swing.</summary>
    public RidingCommand Drive(BikeView bike, RouteFollower route, float dt, float speedCap = float.PositiveInfinity)
    {
        var w = route.Target;
        if (w == null) return RidingCommand.Idle;
        var lookAt = route.LookAheadPoint(bike.Position, LookAhead(bike.Speed));
        float steer = SteerToward(bike, lookAt);

        // The tyres slip: the bike turns less than its wheel geometry says, more so at speed. The turn rate
        // actually seen is compared with the one the arc needs, and the difference steers on top.
        float heading = Heading(RouteFollower.Flat(bike.Forward));
        if (_lastHeading is { } last && dt > 0f) _yawRate += (MathUtil.DeltaAngle(last, heading) / dt - _yawRate) * 0.5f;
        _lastHeading = heading;
        if (bike.Grounded && bike.Speed > 8f)
        {
            float missing = WantedYawRate(bike, lookAt) - _yawRate;
            _yawTrim = Math.Clamp(_yawTrim + YawIntegral * missing * dt, -0.8f, 0.8f);
            steer = Math.Clamp(steer + YawGain * missing + _yawTrim, -1f, 1f);
        }
        else
        {
            _yawTrim *= MathF.Max(0f, 1f - 2f * dt);
        }

        if (speedCap <= 0f)
        {
            // Told to stand (waiting for a hammer's swing): shut the throttle, hold the brake once slow.
            _stuckSeconds = 0f;
            _braking = false;
            return Smooth(new RidingCommand(steer, bike.Speed > 6f ? -1f : 0f, bike.Speed <= 6f, false), dt);
        }

        // Never faster than the bends and braking points ahead allow (the waypoint's speed is held otherwise).
        float wanted = MathF.Min(MathF.Min(w.Speed, speedCap), route.SpeedLimitAhead(bike.Position, 90f, LateralGrip, Deceleration));
        var actions = w.Actions;
        float throttle;
        bool brake = false;
        float error = wanted - bike.Speed;

        // Hysteresis on braking: start at 12 over the speed (5 with the route's brake), stop at 3 over.
        float brakeAt = (actions & AutopilotAction.Brake) != 0 ? 5f : 12f;
        if (-error > brakeAt) _braking = true;
        else if (-error < 3f) _braking = false;

        if (!bike.Grounded)
        {
            // In the air only the wheel's spin matters for the landing: keep it turning, never brake.
            throttle = Math.Clamp((wanted + 4f) / GovernorSpeed, 0.03f, 1f);
        }
        else if (_braking && bike.Speed > 6f)
        {
            throttle = -1f;
            // The hand brake locks the rear wheel: only on the straight, never in a bend.
            brake = (actions & AutopilotAction.Brake) != 0 && MathF.Abs(_steer) < 0.2f;
        }
        else if (error < -6f)
        {
            // Well over the speed: roll off (the bike brakes gently while the throttle is shut).
            throttle = 0f;
        }
        else
        {
            // Feed forward through the governor, with a margin that grows with the speed still missing and
            // shrinks to nothing 4 over the speed, so the throttle eases off without snapping shut.
            float margin = error >= 0f ? 4f + 0.6f * error : 4f + error;
            throttle = Math.Clamp((wanted + margin) / GovernorSpeed, 0.03f, 1f);
        }

        bool boost = false;
        if ((actions & AutopilotAction.Wheelie) != 0) boost = bike.Speed > BoostSpeed && error > -15f;
        else if ((actions & AutopilotAction.Boost) != 0) boost = bike.Speed > BoostSpeed && error > -4f;
        if (boost && throttle <= 0f) throttle = Math.Clamp((wanted + 4f) / GovernorSpeed, 0.03f, 1f);

        // Stuck: the rider wants to move but the bike stands; back off for a moment, steering the other way.
        if (_reverseSeconds > 0f)
        {
            _reverseSeconds -= dt;
            return Smooth(new RidingCommand(-steer, -1f, false, false), dt);
        }
        if (throttle > 0f && bike.Speed < 2f && bike.Grounded) _stuckSeconds += dt;
        else _stuckSeconds = 0f;
        if (_stuckSeconds > 3f)
        {
            _stuckSeconds = 0f;
            _reverseSeconds = 1.5f;
        }
        return Smooth(new RidingCommand(steer, throttle, brake, boost), dt);
    }

    /// <summary>Rate-limits steering and throttle so the hands move smoothly; braking hard is never delayed.</summary>
    private RidingCommand Smooth(RidingCommand c, float dt)
    {
        _steer = MathUtil.MoveTowards(_steer, c.Steer, SteerRate * dt);
        _throttle = c.Throttle < 0f ? c.Throttle : MathUtil.MoveTowards(MathF.Max(0f, _throttle), c.Throttle, ThrottleRate * dt);
        return c with { Steer = _steer, Throttle = _throttle };
    }
}
