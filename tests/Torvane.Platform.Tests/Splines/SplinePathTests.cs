/*
 * Checks the scene side of splines: SplinePath, which takes control points from child objects or
 * from its own point list, and SplineFollower, which moves an object along such a path. The path
 * tests change transforms and query straight away, so the path has to notice changes by itself.
 * The follower test advances the engine, because riding happens in its physics steps.
 */
using System.Numerics;
using Torvane.Platform.Logging;
using Torvane.Platform.Mathematics;
using Torvane.Platform.Scene;
using Torvane.Platform.Splines;
using Torvane.Platform.Time;

namespace Torvane.Platform.Tests.Splines;

public class SplinePathTests
{
    private static SplinePath PathWithChildren(Engine engine, params Vector3[] points)
    {
        var obj = engine.CreateObject("Path");
        var path = obj.AddComponent<SplinePath>();
        // Children are created in order, so the child index is also the control point index.
        for (int i = 0; i < points.Length; i++) engine.CreateObject("P" + i, obj).Transform.Position = points[i];
        return path;
    }

    [Fact]
    public void Children_are_the_control_points_and_moving_them_rebuilds_the_path()
    {
        using var engine = TestKit.Engine();
        var path = PathWithChildren(engine, new(0, 0, 0), new(0, 0, 10));
        Assert.True(path.IsInitialized);
        Assert.Equal(10f, path.Length, 4);

        path.Transform.GetChild(1).Position = new Vector3(0, 0, 20);
        // No rebuild is requested and no frame runs between the change and the query.
        Assert.Equal(20f, path.Length, 4);
        engine.CreateObject("P2", path.Object).Transform.Position = new Vector3(0, 0, 30);
        Assert.Equal(30f, path.Length, 3);
        Assert.Equal(new Vector3(0, 0, 30), path.Point(1f));

        // Moving the whole path moves its points; turning a point rolls the path's up.
        path.Transform.Position = new Vector3(5, 0, 0);
        Assert.Equal(new Vector3(5, 0, 0), path.Point(0f));
        path.Transform.GetChild(0).Rotation = Rotations.FromEuler(0, 0, 90);
        // A roll of 90 degrees about Z carries +Y to -X.
        Assert.True(Vector3.Distance(-Vector3.UnitX, path.Up(0f)) < 1e-5f);

        // Reordering the children reorders the path.
        path.Transform.GetChild(0).SetSiblingIndex(2);
        // The first child moves to the end, so the order becomes (5,0,20), (5,0,30), (5,0,0).
        Assert.Equal(new Vector3(5, 0, 20), path.Point(0f));
        Assert.Equal(new Vector3(5, 0, 0), path.Point(1f));
    }

    [Fact]
    public void A_point_list_is_local_to_the_path_object()
    {
        using var engine = TestKit.Engine();
        var path = engine.CreateObject("Path").AddComponent<SplinePath>();
        path.Points.AddRange([new(0, 0, 0), new(0, 0, 4), new(4, 0, 4), new(4, 0, 0)]);
        path.Closed = true;
        path.Transform.Position = new Vector3(100, 0, 0);
        path.Transform.EulerAngles = new Vector3(0, 90, 0);
        // In a closed square of four segments, parameter 0.25 is the second point, local (0,0,4).
        // The 90 degree yaw turns it to (4,0,0), and the offset of 100 gives x = 104.
        Assert.True(Vector3.Distance(new Vector3(104, 0, 0), path.Point(0.25f)) < 1e-4f);
        Assert.Equal(path.Point(0f), path.Point(1f));
        path.Closed = false;
        // Once open, the path ends at its fourth point, local (4,0,0), which the yaw turns to
        // (0,0,-4).
        Assert.True(Vector3.Distance(new Vector3(100, 0, -4), path.Point(1f)) < 1e-4f);
    }

    [Fact]
    public void A_path_without_two_finite_points_is_not_initialised_and_says_so_once()
    {
        using var engine = TestKit.Engine();
        var path = PathWithChildren(engine, new Vector3(1, 2, 3));
        for (int i = 0; i < 3; i++) Assert.False(path.IsInitialized);
        // A lone point is still returned by queries, although the path does not count as
        // initialised.
        Assert.Equal(new Vector3(1, 2, 3), path.Point(0.5f));
        // Three queries produce one warning, so a caller may ask each frame without flooding the
        // log.
        Assert.Single(engine.Log.Entries, e => e.Level == LogLevel.Warning && e.Text == "Path 'Path' has 1 control point(s); it needs at least 2.");

        engine.CreateObject("P1", path.Object).Transform.Position = new Vector3(float.NaN, 0, 0);
        Assert.False(path.IsInitialized);
        // A different problem gets its own message, which names the control point by its index.
        Assert.Contains(engine.Log.Entries, e => e.Text == "Path 'Path': control point 1 is not a finite position.");
        path.Transform.GetChild(1).Position = new Vector3(1, 2, 8);
        // Correcting the position is enough to recover; nothing has to be reset.
        Assert.True(path.IsInitialized);
        Assert.Equal(5f, path.Length, 4);
    }

    [Fact]
    public void Steady_state_queries_allocate_nothing()
    {
        using var engine = TestKit.Engine();
        var path = PathWithChildren(engine, new(0, 0, 0), new(3, 1, 10), new(-4, 0, 20), new(0, 2, 35));
        float tf = 0f;
        int dir = 1;
        // Called directly and not through a delegate, so capturing tf and dir needs no heap object
        // that would spoil the measurement.
        void Query()
        {
            path.MoveByDistance(ref tf, ref dir, 0.3f, SplineEndRule.PingPong);
            path.MoveByParameterFast(ref tf, ref dir, 0.001f, SplineEndRule.Loop);
            path.Orientation(tf);
            path.OrientationFast(tf);
            path.DistanceToTF(path.TFToDistanceFast(tf));
            path.NearestTF(new Vector3(1, 1, 15));
        }
        // The first call builds the path and compiles the methods, and both can allocate, so it
        // runs before the counter is read.
        Query();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++) Query();
        // The counter covers this thread alone, so tests running in parallel do not disturb it.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    private sealed class RoutePicker : SplineFollower
    {
        public SplinePath? Other;

        protected override void OnEnable()
        {
            // The path is chosen before the base method runs, because that is where the follower
            // takes its place at the start of Spline.
            if (Other != null) Spline = Other;
            base.OnEnable();
        }
    }

    [Fact]
    public void A_follower_rides_at_its_speed_restarts_when_shown_and_reports_the_end_once()
    {
        using var engine = TestKit.Engine();
        var shortPath = PathWithChildren(engine, new(0, 0, 0), new(0, 0, 10));
        var longPath = PathWithChildren(engine, new(50, 0, 0), new(50, 0, 100));
        // Created inactive so that the path, speed and phase are set before OnEnable runs.
        var rider = engine.CreateObject("Rider", active: false);
        var follower = rider.AddComponent<RoutePicker>();
        follower.Spline = shortPath;
        follower.Speed = 6f;
        follower.UpdateIn = SplineUpdatePhase.PhysicsStep;
        int ends = 0;
        follower.ReachedEnd += _ => ends++;

        rider.SetActive(true);
        // Activation itself places the rider at the start; no frame has run yet.
        Assert.Equal(Vector3.Zero, rider.Position);
        engine.Run(1.0);
        // Uses the number of physics steps actually taken, so the result does not depend on how
        // many fit into the requested second.
        Assert.Equal(6f * GameTime.PhysicsStep * engine.Time.StepCount, rider.Position.Z, 3);
        Assert.True(Vector3.Distance(Vector3.UnitZ, rider.Transform.Forward) < 1e-5f);
        engine.Run(2.0);
        // Three seconds at speed 6 would cover 18, so the rider is held at 10, and the further
        // steps there do not raise the event again.
        Assert.Equal((10f, 1, true), (rider.Position.Z, ends, follower.IsAtEnd));

        // Shown again it starts over, here on the path its subclass picks first.
        rider.SetActive(false);
        follower.Other = longPath;
        rider.SetActive(true);
        Assert.Equal(new Vector3(50, 0, 0), rider.Position);
        Assert.False(follower.IsAtEnd);
    }
}
