using Torvane.Platform.Input;

namespace Torvane.Game.Level.Autopilot;

/// <summary>
/// A first-time player's riding: it sees only the stretch of course in front of it
/// (<see cref="SightDistance"/>), acts on what it saw <see cref="ReactionSeconds"/> ago, and has keys
/// that are either down or up. It holds the throttle open unless a bend or a braking point it can see
/// asks for less, then lets go of it or presses the back key; it steers toward the line a little
/// ahead with the steer keys, pressing one while the bike should turn harder than the keyboard's
/// steering has got to and letting go once it has (it knows how long its finger has been down, and the
/// keyboard's steering ramps in and out at the rates of <see cref="InputState"/>). It never boosts
/// or uses the hand brake, and backs off for a moment when the bike stands against something.
/// </summary>
public sealed class NovicePilot
{
    /// <summary>Seconds between seeing the bike and the course and acting on it.</summary>
    public const float ReactionSeconds = 0.25f;

    /// <summary>Metres of course ahead (along the line) the rider sees well enough to judge a bend or a braking point.</summary>
    public const float SightDistance = 80f;

    /// <summary>Shortest time a key stays down or up, seconds: a finger taps no faster.</summary>
    public const float ShortestPress = 0.06f;

    /// <summary>
    /// Sideways grip the rider trusts in a bend, m/s² (about 0.4 g: less than the bike holds), and the
    /// braking it counts on with the back key, m/s².
    /// </summary>
    public const float LateralGrip = 4f, Deceleration = 4f;

    /// <summary>Speed units over the speed a bend allows at which the back key goes down (below it the throttle is only let go).</summary>
    public const float BrakeMargin = 8f;

    private readonly Queue<(float At, BikeView View)> _seen = new();
    private float _clock;
    private BikeView? _sight;
    private int _steerKey, _throttleKey;
    private float _steerHeld, _throttleHeld;
    private float _axis;
    private float _stuckSeconds, _reverseSeconds;
    private float _sightAt, _yawTrim;
    private float? _seenYawRate;

    /// <summary>
    /// Never lets go of the throttle key (the first thing a new player tries): it only steers. Default
    /// false.
    /// </summary>
    public bool ThrottleHeld { get; set; }

    /// <summary>What the rider has seen by now: the bike as it was <see cref="ReactionSeconds"/> ago (null until then).</summary>
    public BikeView? Sight => _sight;

    /// <summary>The steering the keyboard has ramped to, as the rider's finger feels it (-1..1).</summary>
    public float SteerAxis => _axis;

    /// <summary>Forgets what it saw and lets go of the keys (a respawn, the end of the level).</summary>
    public void Reset()
    {
        _seen.Clear();
        _clock = 0f;
        _sight = null;
        _steerKey = _throttleKey = 0;
        _steerHeld = _throttleHeld = 0f;
        _axis = 0f;
        _stuckSeconds = _reverseSeconds = 0f;
        _sightAt = _yawTrim = 0f;
        _seenYawRate = null;
    }

    /// <summary>
    /// Takes in this frame's view of the bike and returns what the rider has seen by now: the view of
    /// <see cref="ReactionSeconds"/> ago, or null while nothing is that old yet.
    /// </summary>
    public BikeView? Look(BikeView now, float dt)
    {
        _clock += MathF.Max(0f, dt);
        _seen.Enqueue((_clock, now));
        var before = _sight;
        float beforeAt = _sightAt;
        while (_seen.Count > 0 && _clock - _seen.Peek().At >= ReactionSeconds - 1e-4f)
        {
            var (at, view) = _seen.Dequeue();
            _sight = view;
            _sightAt = at;
        }
        // How fast it saw the bike turn (degrees per second, positive right), smoothed as an eye would.
        if (before is { } b && _sight is { } s && _sightAt > beforeAt)
        {
            float rate = Torvane.Platform.Mathematics.MathUtil.DeltaAngle(HeadingOf(b), HeadingOf(s)) / (_sightAt - beforeAt);
            _seenYawRate = _seenYawRate is { } r ? r + (rate - r) * 0.5f : rate;
        }
        return _sight;
    }

    /// <summary>
    /// The keys for this frame, from what was seen (<see cref="Look"/>): steering and throttle are -1, 0
    /// or 1 (a key up or down), never the hand brake or the boost.
    /// </summary>
    public RidingCommand Drive(RouteFollower route, float dt)
    {
        _steerHeld += dt;
        _throttleHeld += dt;
        int steerKey = _steerKey, throttleKey = _throttleKey;
        if (_sight is { } seen && route.Target != null)
        {
            // It looks a little further ahead than the skilled rider, by the way the bike goes while it reacts.
            float ahead = RidingPilot.LookAhead(seen.Speed) + seen.Speed * RidingPilot.MetresPerSpeedUnit * ReactionSeconds;
            var lookAt = route.LookAheadPoint(seen.Position, ahead);
            float wanted = RidingPilot.SteerToward(seen, lookAt);
            // Turning less than the line needs (the tyres slip at speed), it steers harder, and more so the longer it lasts.
            if (seen.Grounded && seen.Speed > 8f && _seenYawRate is { } yaw)
            {
                float missing = RidingPilot.WantedYawRate(seen, lookAt) - yaw;
                _yawTrim = Math.Clamp(_yawTrim + RidingPilot.YawIntegral * missing * dt, -0.8f, 0.8f);
                wanted = Math.Clamp(wanted + RidingPilot.YawGain * missing + _yawTrim, -1f, 1f);
            }
            else
            {
                _yawTrim *= MathF.Max(0f, 1f - 2f * dt);
            }
            steerKey = SteerKey(wanted);
            throttleKey = ThrottleKey(seen, route, dt);
        }
        else
        {
            steerKey = throttleKey = 0;
        }

        if (steerKey != _steerKey && _steerHeld >= ShortestPress)
        {
            _steerKey = steerKey;
            _steerHeld = 0f;
        }
        if (throttleKey != _throttleKey && _throttleHeld >= ShortestPress)
        {
            _throttleKey = throttleKey;
            _throttleHeld = 0f;
        }
        _axis = InputState.RampSteering(_axis, _steerKey, dt);
        return new RidingCommand(_steerKey, _throttleKey, false, false);
    }

    private static float HeadingOf(BikeView view)
    {
        var f = RouteFollower.Flat(view.Forward);
        return MathF.Atan2(f.X, f.Y) * Torvane.Platform.Mathematics.Rotations.Rad2Deg;
    }

    /// <summary>The steer key to hold for <paramref name="wanted"/> steering: the one toward it while the keyboard's steering falls short of it, none once it is there.</summary>
    private int SteerKey(float wanted)
    {
        const float Band = 0.05f;
        if (MathF.Abs(wanted) < Band) return 0;
        int way = MathF.Sign(wanted);
        // Steering the other way: let go first (the keyboard's steering snaps through zero).
        if (MathF.Sign(_axis) == -way && _axis != 0f) return way;
        return MathF.Abs(_axis) < MathF.Abs(wanted) ? way : 0;
    }

    /// <summary>The throttle key: up for the speed the course in sight allows, off a little over it, the back key well over it.</summary>
    private int ThrottleKey(BikeView seen, RouteFollower route, float dt)
    {
        if (ThrottleHeld) return 1;
        if (_reverseSeconds > 0f)
        {
            _reverseSeconds -= dt;
            return -1;
        }
        float wanted = route.SpeedLimitAhead(seen.Position, SightDistance, LateralGrip, Deceleration, includeBendRiddenIn: true);
        if (!seen.Grounded) return _throttleKey < 0 ? 0 : _throttleKey;
        int key;
        if (seen.Speed > wanted + BrakeMargin && seen.Speed > 6f) key = -1;
        else if (seen.Speed > wanted) key = 0;
        else if (seen.Speed < wanted - 2f) key = 1;
        else key = _throttleKey < 0 ? 0 : _throttleKey;

        // Stuck: the throttle is open and the bike stands; back off for a moment.
        if (key > 0 && seen.Speed < 2f) _stuckSeconds += dt;
        else _stuckSeconds = 0f;
        if (_stuckSeconds > 3f)
        {
            _stuckSeconds = 0f;
            _reverseSeconds = 1.5f;
        }
        return key;
    }
}
