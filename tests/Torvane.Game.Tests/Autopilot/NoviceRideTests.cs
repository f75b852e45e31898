using System.Numerics;
using Torvane.Game.Content.Maps;
using Torvane.Game.Level;
using Torvane.Game.Level.Autopilot;
using Torvane.Platform;
using Torvane.Platform.Hosting;
using Torvane.Platform.Input;
using Torvane.Platform.Logging;

namespace Torvane.Game.Tests.Autopilot;

/// <summary>
/// The novice pilot rides the first levels on the learner bike as a first-time player would (on the keys,
/// a quarter of a second late, seeing only the course ahead) and gets to the end of each with at most
/// three trips back to a checkpoint; level 1's first bend takes the throttle held open. Each ride is a
/// headless run of a few seconds, beside the other tests.
/// </summary>
public class NoviceRideTests
{
    /// <summary>Trips back to a checkpoint (falls and crashes) a first-time player may take on a level.</summary>
    private const int MostRespawns = 3;

    private static Engine Start(int level, int seed = 1)
    {
        var engine = new Engine(new EngineOptions
        {
            Log = new Log { ToConsole = false, Capture = true },
            Seed = seed,
            DataDirectory = Path.Combine(Path.GetTempPath(), "torvane-test-" + Guid.NewGuid().ToString("N")),
        });
        GameSetup.Install(engine, new GameLaunch { Level = level, Mode = 0, Bike = 1, Autopilot = true, Pilot = PilotStyle.Novice });
        return engine;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void The_novice_finishes_the_level_on_the_learner_bike(int level)
    {
        using var engine = Start(level);
        HeadlessHost.Run(engine, 900);
        var c = engine.FindComponent<BikeUIController>()!;
        var pilot = engine.FindComponent<LevelAutopilot>()!;
        string where = $"{c.ReportLine} {pilot.ReportLine}";
        Assert.True(c.Result == "complete", where);
        Assert.True(pilot.Respawns <= MostRespawns, where);
        Assert.Contains(" restarts=0 ", pilot.ReportLine + " ", StringComparison.Ordinal);
        Assert.EndsWith(" pilot=novice", pilot.ReportLine, StringComparison.Ordinal);
        Assert.Contains(engine.Log.Entries, l => l.Text == "Autopilot: riding a route of " + pilot.Route!.Points.Count + " waypoints with the keys");
    }

    [Fact]
    public void On_level_1_the_throttle_held_open_takes_the_first_bend_and_the_next_is_announced_by_arrow_boards()
    {
        using var engine = Start(1);
        BikeUIController? c = null;
        LevelAutopilot? pilot = null;
        for (int i = 0; i < 600 && (pilot?.Novice == null || c is not { InitBool: true, bikeScript: not null }); i++)
        {
            engine.Frames(1);
            c = engine.FindComponent<BikeUIController>();
            pilot = engine.FindComponent<LevelAutopilot>();
        }
        Assert.NotNull(pilot?.Novice);
        pilot!.Novice!.ThrottleHeld = true;
        var bike = () => c!.bikeScript!;
        // Up held from the start, only steering: through the first bend and past the first checkpoint.
        while (c!.Falls == 0 && bike().CheckpointCounter < 1 && engine.Time.SinceStart < 60) engine.Frames(1);
        Assert.True(c.Falls == 0 && bike().CheckpointCounter == 1, c.ReportLine);
        Assert.True(bike().speed > 100f, $"flat out at the first checkpoint: {bike().speed:0}");

        // Flat out, the second bend is too tight for the learner; arrow boards stand before it.
        var last = Vector3.Zero;
        while (c.Falls == 0 && engine.Time.SinceStart < 120)
        {
            if (bike().grounded) last = bike().Transform.Position;
            engine.Frames(1);
        }
        Assert.Equal(1, c.Falls);
        var boards = c.Map!.Find("PropSlots")!.Transform.Children.Select(t => t.Object)
            .Where(s => s.Name.StartsWith("PropSlot_ArrowBoard_", StringComparison.Ordinal)).Select(s => s.Transform.Position).ToList();
        var checkpoint = c.Spwanpoints[1]!.Position;
        Assert.True(boards.Count(b => Vector3.Distance(b, checkpoint) < Vector3.Distance(last, checkpoint) && Vector3.Distance(b, last) < 160f) >= 2,
            $"left the deck at {last}; boards at {string.Join(", ", boards)}");
    }

    private static readonly AutopilotWaypoint[] North =
        [new(Vector3.Zero, 100f, AutopilotAction.None, 4f), new(new Vector3(0, 0, 200), 100f, AutopilotAction.None, 4f), new(new Vector3(0, 0, 400), 100f, AutopilotAction.None, 4f)];

    [Fact]
    public void The_novice_presses_keys_and_acts_on_what_it_saw_a_quarter_of_a_second_ago()
    {
        var novice = new NovicePilot();
        var route = new RouteFollower(North);
        route.Resume(Vector3.Zero);
        const float dt = 1f / 60f;
        var commands = new List<(float At, RidingCommand Command)>();
        for (int i = 0; i < 120; i++)
        {
            float t = i * dt;
            // On the line, heading north; from 1 s on it is suddenly 3 m left of the line.
            var at = new Vector3(t < 1f ? 0f : -3f, 0f, 20f + 15f * t);
            novice.Look(new BikeView(at, Vector3.UnitZ, 40f, 30f, true), dt);
            commands.Add((t, novice.Drive(route, dt)));
        }
        Assert.All(commands, c => Assert.True(c.Command.Steer is -1f or 0f or 1f && c.Command.Throttle is -1f or 0f or 1f && !c.Command.Brake && !c.Command.Boost));
        Assert.All(commands.Where(c => c.At < 1.24f), c => Assert.Equal(0f, c.Command.Steer));
        Assert.All(commands.Where(c => c.At < 0.24f), c => Assert.Equal(0f, c.Command.Throttle));
        Assert.Contains(commands, c => c.At is > 0.25f and < 0.3f && c.Command.Throttle == 1f);
        Assert.Contains(commands, c => c.At is > 1.25f and < 1.3f && c.Command.Steer == 1f);
    }

    // North 300 m, then a hairpin to the east.
    private static readonly AutopilotWaypoint[] Hairpin =
    [
        new(Vector3.Zero, 100f, AutopilotAction.None, 4f), new(new Vector3(0, 0, 300), 100f, AutopilotAction.None, 4f),
        new(new Vector3(10, 0, 310), 100f, AutopilotAction.None, 4f), new(new Vector3(20, 0, 300), 100f, AutopilotAction.None, 4f),
        new(new Vector3(20, 0, 0), 100f, AutopilotAction.None, 4f),
    ];

    [Theory]
    [InlineData(100f, 1f)]   // the hairpin lies 200 m on, out of sight: throttle open
    [InlineData(250f, -1f)]  // 50 m before it, at speed 100: on the brake
    public void The_novice_brakes_only_for_a_bend_it_can_see(float z, float throttle)
    {
        var novice = new NovicePilot();
        var route = new RouteFollower(Hairpin);
        var at = new Vector3(0f, 0f, z);
        route.Resume(at);
        RidingCommand last = RidingCommand.Idle;
        for (int i = 0; i < 30; i++)
        {
            novice.Look(new BikeView(at, Vector3.UnitZ, 100f, 30f, true), 1f / 60f);
            last = novice.Drive(route, 1f / 60f);
        }
        Assert.Equal(throttle, last.Throttle);
    }

    [Fact]
    public void On_the_keys_the_autopilot_input_presses_the_bound_keys_and_the_steering_ramps_in()
    {
        using var engine = new Engine(new EngineOptions { Log = new Log { ToConsole = false, Capture = true } });
        var input = AutopilotInput.Of(engine);
        input.Engaged = true;
        input.OnKeys = true;
        input.Horizontal = 1f;
        input.Vertical = -1f;
        engine.Frames(16); // about a quarter of a second
        Assert.True(engine.Input.Held(InputAction.SteerRight) && engine.Input.Held(InputAction.Reverse));
        Assert.False(engine.Input.Held(InputAction.SteerLeft) || engine.Input.Held(InputAction.Throttle));
        float h = engine.Input.Axis(AutopilotInput.HorizontalAxis);
        Assert.InRange(h, 0.4f, 0.6f); // half way to full lock, as under a finger on the key
        Assert.InRange(engine.Input.Axis(AutopilotInput.VerticalAxis), -1f, -0.6f);
        input.Horizontal = 0f;
        engine.Frames(12);
        Assert.Equal(0f, engine.Input.Axis(AutopilotInput.HorizontalAxis));
        Assert.False(engine.Input.Held(InputAction.SteerRight));
    }
}
