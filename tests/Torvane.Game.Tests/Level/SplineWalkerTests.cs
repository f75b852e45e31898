/*
 * Checks how walkers move along a spline path: speed and direction, end rules, exact and fast
 * evaluation, turning, update phases and waiting for a path. The Path helpers build a path from
 * child objects, and Walker sets up either kind of walker from the same values in metres, so one
 * test body can cover both. Walkers are configured before the first frame, because they take their
 * initial place once the path is usable. Tests then run the engine for a known time and compare
 * positions with speed times time.
 */
using System.Numerics;
using Torvane.Game.Level;
using Torvane.Platform;
using Torvane.Platform.Logging;
using Torvane.Platform.Mathematics;
using Torvane.Platform.Scene;
using Torvane.Platform.Splines;
using Torvane.Platform.Time;

namespace Torvane.Game.Tests.Level;

public class SplineWalkerTests
{
    /// <summary>A straight path along +X, 10 m long, with segments of 4 m and 6 m (so tf is not x / 10).</summary>
    private static SplinePath StraightPath(Engine engine) =>
        Path(engine, new(0, 0, 0), new(4, 0, 0), new(10, 0, 0));

    /// <summary>
    /// The control points are children of the path object, named P0, P1 and so on, and their order
    /// of creation is their order along the path.
    /// </summary>
    private static SplinePath Path(Engine engine, params Vector3[] points)
    {
        var obj = engine.CreateObject("Path");
        var path = obj.AddComponent<SplinePath>();
        for (int i = 0; i < points.Length; i++) engine.CreateObject("P" + i, obj).Transform.Position = points[i];
        return path;
    }

    /// <summary>
    /// The two kinds keep their place differently, one as a path parameter and the other as metres
    /// along the path, yet must give the same motion for the same speed in units.
    /// </summary>
    public enum Kind { ByParameterInUnits, ByDistance }

    /// <summary>A walker placed at <paramref name="startDistance"/> metres, moving in world units.</summary>
    private static SplineWalkerBase Walker(Kind kind, SplinePath? path, float startDistance, float speed, bool forward = true,
        SplineEndRule rule = SplineEndRule.Clamp, SplineUpdatePhase phase = SplineUpdatePhase.Frame)
    {
        // The engine is reached through the path, so a null path leaves obj null and ends in the
        // exception before any walker is built.
        var obj = path?.Engine.CreateObject("Walker") ?? throw new ArgumentNullException(nameof(path));
        SplineWalkerBase w;
        if (kind == Kind.ByDistance)
        {
            var d = obj.AddComponent<SplineWalkerDistance>();
            d.InitialDistance = startDistance;
            w = d;
        }
        else
        {
            var p = obj.AddComponent<SplineWalker>();
            p.MoveByWorldUnits = true;
            // This kind starts from a parameter, so the metres are converted first. On the
            // straight path 4 m is the end of the first of two segments, which is parameter 0.5
            // and not 0.4.
            p.InitialF = path.DistanceToTF(startDistance);
            w = p;
        }
        w.Spline = path;
        w.Speed = speed;
        w.Forward = forward;
        w.Clamping = rule;
        w.UpdateIn = phase;
        return w;
    }

    [Theory]
    [InlineData(Kind.ByParameterInUnits)]
    [InlineData(Kind.ByDistance)]
    public void A_negative_speed_moves_like_its_size_and_only_the_direction_turns_the_walker(Kind kind)
    {
        using var engine = GameTestKit.Engine();
        var path = StraightPath(engine);
        // Both should meet at 5 m after 1 s: 3 + 2 going forward and 7 - 2 going back. If the sign
        // of the speed counted, they would end at 1 m and 9 m.
        var ahead = Walker(kind, path, 3f, speed: -2f);
        var back = Walker(kind, path, 7f, speed: -2f, forward: false);
        engine.Run(1.0);
        Assert.Equal(5f, ahead.Object.Position.X, 3);
        Assert.Equal(5f, back.Object.Position.X, 3);
        // Speed reads back as 2, so the sign is dropped when it is set, and Dir is derived from
        // Forward as 1 or -1.
        Assert.Equal((2f, 1, -1), (ahead.Speed, ahead.Dir, back.Dir));
        if (ahead is SplineWalkerDistance d) Assert.Equal(5f, d.Distance, 3);

        // Setting the direction to 0 counts as forward.
        back.Dir = 0;
        Assert.True(back.Forward);
        // The walker now goes forward from 5 m, and half a second at 2 m/s takes it to 6 m.
        engine.Run(0.5);
        Assert.Equal(6f, back.Object.Position.X, 3);
    }

    /// <summary>
    /// Each case covers 2 m and so runs 1 m past an end of the 10 m path. From 9 m the raw result
    /// is 11: Clamp stops at 10, Loop comes in again at 1, and PingPong goes back to 9 and turns
    /// the walker round. From 1 m backwards the raw result is -1, giving 0, 9 and 1.
    /// </summary>
    public static TheoryData<Kind, SplineEndRule, float, bool, float, bool> EndCases()
    {
        var data = new TheoryData<Kind, SplineEndRule, float, bool, float, bool>();
        foreach (var kind in new[] { Kind.ByParameterInUnits, Kind.ByDistance })
        {
            // kind, rule, start (m), forward, where it is 1 s later at 2 m/s, forward then
            data.Add(kind, SplineEndRule.Clamp, 9f, true, 10f, true);
            data.Add(kind, SplineEndRule.Loop, 9f, true, 1f, true);
            data.Add(kind, SplineEndRule.PingPong, 9f, true, 9f, false);
            data.Add(kind, SplineEndRule.Clamp, 1f, false, 0f, false);
            data.Add(kind, SplineEndRule.Loop, 1f, false, 9f, false);
            data.Add(kind, SplineEndRule.PingPong, 1f, false, 1f, true);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(EndCases))]
    public void End_rules_at_both_ends_of_the_path(Kind kind, SplineEndRule rule, float start, bool forward, float x, bool forwardAfter)
    {
        using var engine = GameTestKit.Engine();
        var w = Walker(kind, StraightPath(engine), start, 2f, forward, rule);
        engine.Run(1.0);
        Assert.Equal(x, w.Object.Position.X, 3);
        // Only PingPong changes the direction; a clamped walker still faces the end it has
        // reached.
        Assert.Equal(forwardAfter, w.Forward);
        if (rule == SplineEndRule.Clamp)
        {
            // It stays at the end.
            engine.Run(1.0);
            Assert.Equal(x, w.Object.Position.X, 3);
        }
    }

    [Fact]
    public void Speed_is_path_parameter_per_second_unless_moving_by_world_units()
    {
        using var engine = GameTestKit.Engine();
        var path = StraightPath(engine);
        var w = engine.CreateObject("Walker").AddComponent<SplineWalker>();
        w.Spline = path;
        w.Speed = 0.25f;
        engine.Run(1.0);
        // MoveByWorldUnits is left at its default here, so 0.25 for 1 s adds 0.25 to the
        // parameter, whatever the segment lengths are.
        Assert.Equal(0.25f, w.TF, 4);
        Assert.Equal(path.Point(w.TF), w.Object.Position);
        // The first segment is 4 m of the 10, so a quarter of the parameter is about 2 m, not 2.5 m.
        Assert.InRange(w.Object.Position.X, 1.8f, 2.2f);
    }

    public static TheoryData<bool, bool> Variants => new() { { false, false }, { false, true }, { true, false }, { true, true } };

    /// <summary>
    /// Each setting is compared with the curve function it should use. The path bends and has
    /// segments of unequal length, so parameter and distance do not run in step. The first segment
    /// spans more than 10 m in a straight line, so neither 9.1 m nor a parameter of 0.26 reaches
    /// the end of the path, and no end rule interferes.
    /// </summary>
    [Theory]
    [MemberData(nameof(Variants))]
    public void Each_variant_moves_by_its_own_evaluation(bool worldUnits, bool fast)
    {
        using var engine = GameTestKit.Engine();
        var path = Path(engine, new(0, 0, 0), new(6, 2, 8), new(-3, 0, 15), new(4, 1, 30));
        var w = engine.CreateObject("Walker").AddComponent<SplineWalker>();
        w.Spline = path;
        w.MoveByWorldUnits = worldUnits;
        w.FastInterpolation = fast;
        w.Speed = worldUnits ? 7f : 0.2f;
        var d = engine.CreateObject("ByDistance").AddComponent<SplineWalkerDistance>();
        d.Spline = path;
        d.FastInterpolation = fast;
        d.Speed = 7f;
        engine.Run(1.3);

        var curve = path.Curve;
        // Exact equality is possible because the walker exposes its parameter, and the same
        // function gives the same result for it.
        Assert.Equal(fast ? curve.PointFast(w.TF) : curve.Point(w.TF), w.Object.Position);
        // The rotation comes from the fast lookup in both variants; FastInterpolation changes only
        // the position and the distance conversion.
        Assert.Equal(curve.OrientationFast(w.TF), w.Object.Transform.Rotation);
        if (worldUnits) Assert.Equal(7f * 1.3f, fast ? curve.TFToDistanceFast(w.TF) : curve.TFToDistance(w.TF), 2);
        else Assert.Equal(0.2f * 1.3f, w.TF, 4);
        // This walker keeps metres, so the parameter is worked out again from its distance, and
        // the position below is compared with a small tolerance.
        float tf = fast ? curve.DistanceToTFFast(d.Distance) : curve.DistanceToTF(d.Distance);
        Assert.Equal(7f * 1.3f, d.Distance, 2);
        Assert.True(Vector3.Distance(fast ? curve.PointFast(tf) : curve.Point(tf), d.Object.Position) < 1e-4f);
    }

    [Theory]
    [InlineData(Kind.ByParameterInUnits)]
    [InlineData(Kind.ByDistance)]
    public void The_walker_turns_to_the_path_only_with_SetOrientation(Kind kind)
    {
        using var engine = GameTestKit.Engine();
        var path = Path(engine, new(0, 0, 0), new(10, 0, 10), new(20, 0, 0));
        var turned = Walker(kind, path, 0f, 3f);
        var kept = Walker(kind, path, 0f, 3f);
        // This has to be set before the first frame, or the walker would already have been turned
        // to the path and lost its own rotation.
        kept.SetOrientation = false;
        var own = Rotations.FromEuler(10, 200, 30);
        kept.Transform.Rotation = own;
        engine.Run(0.5);
        Assert.True(Rotations.Angle(own, kept.Transform.Rotation) < 1e-3f);
        // Both walkers start at 0 m with the same speed, so equal places show that switching off
        // the turning does not affect the movement.
        Assert.Equal(turned.Object.Position, kept.Object.Position);
        // The parameter is found from the walker's place, so the check works for both kinds,
        // including the one that keeps only a distance.
        var tangent = path.Tangent(path.NearestTF(turned.Object.Position));
        Assert.True(Vector3.Distance(tangent, turned.Transform.Forward) < 0.01f);
        // All the path points lie at height 0, so a walker aligned to the path must stay upright.
        Assert.True(Vector3.Distance(Vector3.UnitY, turned.Transform.Up) < 1e-4f);
    }

    /// <summary>Records where a walker is when the frame updates run.</summary>
    private sealed class Probe : Behaviour
    {
        /// <summary>
        /// Must be set before the first frame, as OnFrame reads it without a null check.
        /// </summary>
        public Transform? Watched;
        public readonly List<float> Seen = new();

        protected override void OnFrame() => Seen.Add(Watched!.Position.X);
    }

    [Theory]
    [InlineData(SplineUpdatePhase.Frame)]
    [InlineData(SplineUpdatePhase.LateFrame)]
    [InlineData(SplineUpdatePhase.PhysicsStep)]
    public void The_walker_moves_in_its_update_phase_by_that_phase_s_time(SplineUpdatePhase phase)
    {
        using var engine = GameTestKit.Engine();
        var w = Walker(Kind.ByDistance, StraightPath(engine), 0f, 1.5f, phase: phase);
        var probe = engine.CreateObject("Probe").AddComponent<Probe>();
        probe.Watched = w.Transform;
        engine.Frames(45);

        // Physics steps need not match frames one to one, so that phase is measured by the steps
        // actually taken. The other two get 45 frames of 1/60 s, which makes 1.5 * 0.75 = 1.125 m.
        float expected = phase == SplineUpdatePhase.PhysicsStep
            ? 1.5f * GameTime.PhysicsStep * engine.Time.StepCount
            : 1.5f * 45 / 60f;
        Assert.Equal(expected, w.Object.Position.X, 4);
        if (phase == SplineUpdatePhase.LateFrame)
        {
            // After all frame updates: a frame update always sees the place of the frame before.
            for (int i = 0; i < 45; i++) Assert.Equal(1.5f * i / 60f, probe.Seen[i], 4);
        }

        // Stopped time holds every phase.
        engine.Time.Scale = 0f;
        engine.Frames(10);
        Assert.Equal(expected, w.Object.Position.X, 4);
    }

    [Fact]
    public void A_walker_waits_for_its_path_then_takes_its_initial_place()
    {
        using var engine = GameTestKit.Engine();
        // A single point does not make a usable path yet, so the walker has to stay where it was
        // put.
        var path = Path(engine, new Vector3(0, 0, 0));
        var w = engine.CreateObject("Walker").AddComponent<SplineWalkerDistance>();
        w.Spline = path;
        w.InitialDistance = 4f;
        // With no speed, the place it takes later is exactly its initial distance, with no
        // movement added.
        w.Speed = 0f;
        w.Transform.Position = new Vector3(50, 50, 50);
        // This walker is never given a path, yet has a speed, so any movement or error caused by
        // the missing path would show.
        var idle = engine.CreateObject("Idle").AddComponent<SplineWalker>();
        idle.Speed = 5f;
        idle.MoveByWorldUnits = true;
        engine.Frames(20);
        Assert.Equal(new Vector3(50, 50, 50), w.Object.Position);

        // The second point makes the path usable, and one frame later the walker has jumped from
        // (50, 50, 50) to 4 m along it. The path runs along +Z, so the matching rotation is the
        // identity.
        engine.CreateObject("P1", path.Object).Transform.Position = new Vector3(0, 0, 10);
        engine.Frames(1);
        Assert.True(Vector3.Distance(new Vector3(0, 0, 4), w.Object.Position) < 1e-4f);
        Assert.True(Rotations.Angle(Quaternion.Identity, w.Transform.Rotation) < 1e-3f);

        // The walker without a path never moved and nothing but the path's own warning was logged.
        Assert.Equal(Vector3.Zero, idle.Object.Position);
        Assert.All(engine.Log.Entries, e => Assert.True(e.Level == LogLevel.Info || e.Text.StartsWith("Path 'Path'"), e.Text));
    }
}
