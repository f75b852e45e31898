using Torvane.Game.Data;
using System.Globalization;
using System.Numerics;
using Torvane.Game.Bike;
using Torvane.Game.Content.Maps;
using Torvane.Platform;
using Torvane.Platform.Scene;

namespace Torvane.Game.Level.Autopilot;

/// <summary>
/// Rides the level as a player would, through the player's own controls: on the keyboard (the
/// <see cref="AutopilotInput"/> source holds the axes and keys the bike reads in its simple control mode)
/// or, when the bike takes the on-screen controls, through the level controller's control handlers. It
/// follows the route stored in the course's map (<see cref="RouteFollower"/>, <see cref="RidingPilot"/>),
/// picks the route up again after a respawn, flies the skydive onto the landing pad
/// (<see cref="SkydivePilot"/>) and declines the Time-trial time-up offer. Launched with the novice style
/// (<see cref="PilotStyle.Novice"/>) it rides as a first-time player instead (<see cref="NovicePilot"/>):
/// on the keys, seeing only the course ahead and a moment late. With <see cref="QuitAtEnd"/>
/// it quits the app a moment after the result panel shows.
/// </summary>
/// <example><code>
/// LevelAutopilot.EnableIfLaunched(engine, controller);   // the level scene, when the game was started with --autopilot
/// </code></example>
public sealed class LevelAutopilot : GameBehaviour
{
    /// <summary>Seconds (real time) between the result panel showing and the quit.</summary>
    public const float QuitDelay = 1.5f;

    /// <summary>A bike that moves this much farther between two frames than its speed carries it was put somewhere (a respawn), metres.</summary>
    public const float TeleportDistance = 6f;

    /// <summary>The level being ridden.</summary>
    public BikeUIController? level;

    /// <summary>Quit the app once the level has ended.</summary>
    public bool QuitAtEnd = true;

    private readonly RidingPilot _riding = new();
    private readonly SkydivePilot _skydive = new();
    private NovicePilot? _novice;
    private RouteFollower? _route;
    private AutopilotInput? _input;
    private Vector3? _lastPosition;
    private int _lastFalls;
    private float _holdSeconds;
    private float _endedSeconds = -1f;
    private bool _warned;
    private int _respawns;

    /// <summary>
    /// Whether a bike seen at <paramref name="last"/> a frame of <paramref name="frameSeconds"/> ago and at
    /// <paramref name="now"/> now was put there (a respawn) rather than ridden: it moved farther than
    /// <see cref="TeleportDistance"/> beyond twice the way its <paramref name="speed"/> covers in the frame
    /// (a slow frame in a window holds several physics steps).
    /// </summary>
    public static bool WasPutElsewhere(Vector3 last, Vector3 now, float speed, float frameSeconds) =>
        Vector3.Distance(last, now) > TeleportDistance + 2f * MathF.Abs(speed) * RidingPilot.MetresPerSpeedUnit * frameSeconds;

    /// <summary>The route being followed, once the level is live (null when the course has none).</summary>
    public RouteFollower? Route => _route;

    /// <summary>Respawns the autopilot recovered from.</summary>
    public int Respawns => _respawns;

    /// <summary>The first-time player's riding, when the autopilot rides as one (null for the skilled rider).</summary>
    public NovicePilot? Novice => _novice;

    /// <summary>The last riding command given.</summary>
    public RidingCommand LastCommand { get; private set; }

    /// <summary>Adds the autopilot to the level when the game was launched with it.</summary>
    public static LevelAutopilot? EnableIfLaunched(Engine engine, BikeUIController controller)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(controller);
        if (!GameLaunch.Of(engine).Autopilot) return null;
        var pilot = controller.Object.AddComponent<LevelAutopilot>();
        pilot.level = controller;
        if (GameLaunch.Of(engine).Pilot == PilotStyle.Novice) pilot._novice = new NovicePilot();
        // A run driven by a script goes on after the level (back to the menu, say): the script ends it.
        pilot.QuitAtEnd = engine.Input.GetSource<Platform.Scripting.InputScript>() == null;
        return pilot;
    }

    protected override void OnStart()
    {
        _input = AutopilotInput.Of(Engine);
        var holder = Engine.Statics<ReportHolder>();
        holder.Current = this;
        if (!holder.Added)
        {
            holder.Added = true;
            GameReports.Add(Engine, () => holder.Current?.ReportLine);
        }
        Log.Info(_novice != null ? "Autopilot on, riding as a novice" : "Autopilot on");
    }

    protected override void OnDisable()
    {
        if (_input != null) _input.Engaged = false;
    }

    /// <summary>The line printed when the run ends.</summary>
    public string ReportLine
    {
        get
        {
            var c = level;
            string left = c != null && Store.ReadInt(ProgressKeys.ModeDB) == 1
                ? string.Format(CultureInfo.InvariantCulture, " time_left_s={0:0.0} time_limit_s={1:0}", MathF.Max(0f, c.timer), TimeLimit)
                : "";
            int reached = _route?.Next ?? 0;
            int count = _route?.Points.Count ?? 0;
            return string.Format(CultureInfo.InvariantCulture, "autopilot: waypoints={0}/{1} respawns={2} restarts={3}{4}{5}",
                Math.Min(reached, count), count, _respawns, Engine.Statics<ReportHolder>().Restarts, left,
                _novice != null ? " pilot=novice" : "");
        }
    }

    /// <summary>The Time-trial limit of this level.</summary>
    public float TimeLimit => LevelCatalog.TrialSeconds(Store.ReadInt(ProgressKeys.LevelLoad), _sceneTimer ?? level?.timer ?? 0f);

    private float? _sceneTimer;

    protected override void OnFrame()
    {
        var c = level;
        var input = _input;
        if (c == null || input == null) return;
        _sceneTimer ??= c.timer;

        if (c.Result != "quit")
        {
            Release(input);
            if (_endedSeconds < 0f)
            {
                _endedSeconds = 0f;
                Log.Info($"Autopilot: level {c.Result}; {ReportLine}");
            }
            _endedSeconds += Time.UnscaledDelta;
            if (QuitAtEnd && _endedSeconds >= QuitDelay && !Engine.App.QuitRequested) Engine.App.Quit(0);
            return;
        }
        if (c.BuildProblem != null)
        {
            // Nothing to ride: say so and end the run rather than idle until --seconds.
            EndUnridable("the level could not be built: " + c.BuildProblem);
            return;
        }
        Plan(c);
        if (!c.InitBool) return;

        if (c.RewardAdPanel is { ActiveInHierarchy: true })
        {
            Log.Info("Autopilot: time is up; declining the offer.");
            c.Nobtn_Click();
            return;
        }

        var chute = c.ParachutControllerScript;
        if (c.ParachutePlayer is { ActiveInHierarchy: true } && chute != null)
        {
            FlySkydive(c, chute, input);
            return;
        }
        Ride(c, input);
    }

    private RouteFollower? _plannedRoute;
    private List<SceneObject>? _pads;

    /// <summary>
    /// Looks the course over once it is built, before the controls go live: the route, the hammers over it and the
    /// landing zones, so riding it finds nothing more.
    /// </summary>
    private void Plan(BikeUIController c)
    {
        if (_plannedRoute != null || c.Map is not { } map) return;
        var points = map.Settings.Autopilot?.Waypoints;
        if (points == null || points.Count == 0) return;
        _plannedRoute = new RouteFollower(points);
        _hammers.Watch(Engine, _plannedRoute);
        _pads = map.WithTag(MapTags.Complete);
    }

    private void Ride(BikeUIController c, AutopilotInput input)
    {
        var bike = c.bikeScript;
        if (bike == null || c.Player == null || !c.Player.ActiveInHierarchy) return;
        if (_route == null)
        {
            var points = c.Map?.Settings.Autopilot?.Waypoints;
            if (points == null || points.Count == 0)
            {
                EndUnridable("the course has no autopilot route");
                return;
            }
            Plan(c);
            _route = _plannedRoute ?? new RouteFollower(points);
            _route.Resume(bike.Transform.Position);
            // Players do not all open the throttle at the same instant: the seed decides how long this one
            // takes, so runs with different seeds meet the course's moving props at different moments.
            _holdSeconds = Engine.Random.Range(0f, StartHesitation);
            if (bike.controlMode == ControlMode.touch) Log.Info($"Autopilot: riding a route of {points.Count} waypoints with the on-screen controls");
            else Log.Info($"Autopilot: riding a route of {points.Count} waypoints with the keys");
            _lastFalls = c.Falls;
        }

        var position = bike.Transform.Position;
        bool moved = _lastPosition is { } last && WasPutElsewhere(last, position, bike.speed, Time.Delta);
        _lastPosition = position;
        if (c.Falls != _lastFalls || moved)
        {
            _lastFalls = c.Falls;
            if (c.restTime > 0f || moved)
            {
                _respawns++;
                if (Log.Writes(Platform.Logging.LogLevel.Info)) Log.Info(string.Format(CultureInfo.InvariantCulture,
                    "Autopilot: fell off on the way to waypoint {0} of {1}; last on its wheels at ({2:0.0}, {3:0.0}, {4:0.0}) at speed {5:0}",
                    _fallTarget + 1, _route.Points.Count, _lastGround.X, _lastGround.Y, _lastGround.Z, _lastGroundSpeed));
                _route.Resume(position);
                _riding.Reset();
                _novice?.Reset();
                _holdSeconds = 0.4f;
                Log.Info($"Autopilot: picked the route up at waypoint {_route.Next + 1} of {_route.Points.Count}");
            }
        }
        if (_holdSeconds > 0f)
        {
            _holdSeconds -= Time.Delta;
            Apply(c, bike, input, RidingCommand.Idle);
            return;
        }

        // A bike that lies off its wheels and does not move cannot be ridden out of it: as a player would,
        // pause and restart the level.
        _lyingSeconds = !bike.grounded && bike.speed < 1f && !bike.crash ? _lyingSeconds + Time.Delta : 0f;
        if (_lyingSeconds > StuckSeconds)
        {
            Engine.Statics<ReportHolder>().Restarts++;
            Log.Warning(string.Format(CultureInfo.InvariantCulture,
                "Autopilot: the bike lies off its wheels at ({0:0.0}, {1:0.0}, {2:0.0}) and does not move; restarting the level",
                position.X, position.Y, position.Z));
            input.Engaged = false;
            c.Pausebtn_Click();
            c.Restartbtn_Click();
            return;
        }

        var view = new BikeView(position, bike.Transform.Forward, bike.speed, bike.bikeSetting.maxSteerAngle, bike.grounded);
        // The novice goes by what it saw a moment ago, the skilled rider by the bike as it is.
        var seen = _novice != null ? _novice.Look(view, Time.Delta) : view;
        if (seen is { } sight) _route.Advance(sight.Position);
        if (bike.grounded)
        {
            _lastGround = position;
            _lastGroundSpeed = bike.speed;
            _fallTarget = _route.Next;
        }
        if (_novice != null)
        {
            // The first-time player goes by what it saw and presses keys; it does not time the hammers.
            Apply(c, bike, input, bike.crash ? RidingCommand.Idle : _novice.Drive(_route, Time.Delta));
            return;
        }
        if (_lastSpeed is { } lastSpeed && LastCommand.Throttle > 0f && !LastCommand.Brake && bike.grounded && Time.Delta > 0f
            && bike.speed < (_route.Target?.Speed ?? 0f) - 10f && bike.speed > 3f)
        {
            _hammers.FeelPull(bike.speed, (bike.speed - lastSpeed) / BikeControlBase.SpeedUnitsPerMetrePerSecond / Time.Delta);
        }
        _lastSpeed = bike.speed;
        bool waited = _hammers.Waiting;
        float hammerCap = _hammers.SpeedCap(position, bike.speed, _route, Time.Delta);
        if (_hammers.Waiting && !waited) Log.Info($"Autopilot: easing off to pass the hammer ahead as it swings clear (toward waypoint {_route.Next + 1})");
        var command = bike.crash ? RidingCommand.Idle : _riding.Drive(view, _route, Time.Delta, hammerCap);
        Apply(c, bike, input, command);
    }

    private readonly HammerWatch _hammers = new();
    private float? _lastSpeed;
    private float _lyingSeconds;
    private Vector3 _lastGround;
    private float _lastGroundSpeed;
    private int _fallTarget;

    /// <summary>Longest pause, seconds, before the rider opens the throttle at the start (drawn from the game's seed).</summary>
    public const float StartHesitation = 1.2f;

    /// <summary>Seconds a bike may lie still off its wheels before the autopilot restarts the level.</summary>
    public const float StuckSeconds = 4f;

    /// <summary>Gives the command through the controls the bike reads: the keys in simple mode, the control handlers in touch mode.</summary>
    private void Apply(BikeUIController c, BikeControl bike, AutopilotInput input, RidingCommand command)
    {
        LastCommand = command;
        if (bike.controlMode == ControlMode.touch)
        {
            input.Engaged = false;
            c.BikeAccelForward(command.Throttle > 0f ? command.Throttle : 0f);
            c.BikeAccelBack(command.Throttle < 0f ? command.Throttle : 0f);
            c.BikeSteer(command.Steer);
            c.BikeHandBrake(command.Brake);
            c.BikeShift(command.Boost);
            return;
        }
        input.Engaged = true;
        input.OnKeys = _novice != null;
        input.Horizontal = command.Steer;
        input.Vertical = command.Throttle;
        input.Brake = command.Brake;
        input.Boost = command.Boost;
    }

    private void FlySkydive(BikeUIController c, Parachute.ParachutController chute, AutopilotInput input)
    {
        input.Engaged = true;
        input.OnKeys = _novice != null;
        input.Vertical = 0f;
        input.Brake = false;
        input.Boost = false;
        if (chute.LandingBool || chute.LandingFailedBool)
        {
            input.Horizontal = 0f;
            return;
        }
        var pad = LandingPad(c, chute.Transform.Position);
        if (pad == null)
        {
            input.Horizontal = 0f;
            return;
        }
        var body = chute.ParachuteRigidBody;
        bool canopy = chute.AnimState >= Parachute.ParachutController.OpeningState;
        var view = new SkydiveView(chute.Transform.Position, chute.Transform.Forward, body?.Velocity ?? Vector3.Zero,
            chute.ParachuteOpen_Btn is { ActiveInHierarchy: true }, canopy);
        var command = _skydive.Fly(view, pad.Value);
        _openWait = MathF.Max(0f, _openWait - Time.Delta);
        if (command.Open && _openWait == 0f)
        {
            _openWait = 0.5f;
            input.TapJump();
            if (Log.Writes(Platform.Logging.LogLevel.Info)) Log.Info(string.Format(CultureInfo.InvariantCulture, "Autopilot: canopy opened {0:0.0} m above the pad, {1:0.0} m from it",
                view.Position.Y - pad.Value.Y, RouteFollower.Flat(pad.Value - view.Position).Length()));
        }
        input.Horizontal = canopy ? command.Steer : 0f;
    }

    private Vector3? _pad;
    private float _openWait;

    /// <summary>The centre of the "complete" zone nearest to <paramref name="from"/> (found once).</summary>
    private Vector3? LandingPad(BikeUIController c, Vector3 from)
    {
        if (_pad != null) return _pad;
        var zones = _pads ?? c.Map?.WithTag(MapTags.Complete) ?? [];
        if (zones.Count == 0)
        {
            if (!_warned) Log.Warning("Autopilot: the skydive has no landing zone tagged \"complete\".");
            _warned = true;
            return null;
        }
        var nearest = zones[0].Transform.Position;
        float best = Vector3.DistanceSquared(nearest, from);
        foreach (var zone in zones)
        {
            var at = zone.Transform.Position;
            float d = Vector3.DistanceSquared(at, from);
            if (d < best) (nearest, best) = (at, d);
        }
        _pad = nearest;
        return _pad;
    }

    /// <summary>Warns once that the level cannot be ridden and, when the autopilot ends the run, quits.</summary>
    private void EndUnridable(string why)
    {
        if (!_warned) Log.Warning("Autopilot: " + why.TrimEnd('.') + "; nothing to ride.");
        _warned = true;
        if (_input != null) _input.Engaged = false;
        if (QuitAtEnd && !Engine.App.QuitRequested) Engine.App.Quit(0);
    }

    private void Release(AutopilotInput input)
    {
        input.Engaged = false;
        _riding.Reset();
        _novice?.Reset();
    }

    private sealed class ReportHolder
    {
        public bool Added;
        public int Restarts;
        public LevelAutopilot? Current;
    }
}
