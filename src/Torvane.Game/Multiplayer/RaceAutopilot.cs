/*
 * Steers the local race bike by writing to the shared AutopilotInput each frame. RaceLink supplies
 * the bike and the result, the map supplies the waypoints, and RidingPilot turns the bike's state
 * and the route into a command. Nothing is driven until the bike has control and the controller is
 * initialised.
 */
using Torvane.Game.Core;
using Torvane.Game.Level.Autopilot;

namespace Torvane.Game.Multiplayer;

/// <summary>
/// Rides the local race bike along the course's autopilot route with the player's own keys (as the
/// level autopilot does), from the common start to the finish; a moment after this player's result
/// panel shows, the run ends.
/// </summary>
public sealed class RaceAutopilot : GameBehaviour
{
    public RaceLink? Link;
    public BikeUIControllerN? Controller;
    public Content.Maps.LevelMap? Map;

    private RouteFollower? _route;
    private readonly RidingPilot _riding = new();
    private AutopilotInput? _input;
    private System.Numerics.Vector3? _last;

    protected override void OnStart() => _input = AutopilotInput.Of(Engine);

    protected override void OnFrame()
    {
        var bike = Link?.LocalBike;
        var input = _input;
        if (bike == null || input == null || Controller == null) return;
        // ResultShownSeconds is -1 until this player's result shows. The second case covers an
        // opponent who left while this bike has no control, once five seconds have passed since
        // the scene loaded.
        if (Link!.ResultShownSeconds >= LevelAutopilot.QuitDelay || (Link.Outcome is { Left: true } && Link.ResultShownSeconds < 0f && Time.SinceSceneLoad > 5f && !bike.activeControl))
        {
            input.Engaged = false;
            if (!Engine.App.QuitRequested) Engine.App.Quit(0);
            return;
        }
        if (!bike.activeControl || !Controller.InitBool)
        {
            input.Engaged = false;
            return;
        }
        // Built on the first controllable frame, so the route resumes from where the bike stands.
        if (_route == null)
        {
            var points = Map?.Settings.Autopilot?.Waypoints;
            if (points == null || points.Count == 0) return;
            _route = new RouteFollower(points);
            _route.Resume(bike.Transform.Position);
        }
        var position = bike.Transform.Position;
        // _last is null on the first driven frame, so no jump is tested then.
        if (_last is { } l && LevelAutopilot.WasPutElsewhere(l, position, bike.speed, Time.Delta))
        {
            _route.Resume(position);
            _riding.Reset();
        }
        _last = position;
        _route.Advance(position);
        var view = new BikeView(position, bike.Transform.Forward, bike.speed, bike.bikeSetting.maxSteerAngle, bike.grounded);
        // A crash mid-route gives idle without the brake; a finished route gives idle with it.
        var command = bike.crash || _route.Done ? RidingCommand.Idle with { Brake = _route.Done } : _riding.Drive(view, _route, Time.Delta);
        input.Engaged = true;
        input.Horizontal = command.Steer;
        input.Vertical = command.Throttle;
        input.Brake = command.Brake;
        input.Boost = command.Boost;
    }
}
