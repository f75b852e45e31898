using System.Numerics;
using Torvane.Platform;
using Torvane.Platform.Mathematics;
using Torvane.Platform.Rendering;
using Torvane.Platform.Splines;

namespace Torvane.Samples.Facilities;

/// <summary>
/// A closed path through six control points (the path object's children) and a car that follows it
/// at 6 m/s, turned along the path; marker posts stand at every 5 m of arc length.
/// </summary>
public static class SplinesSample
{
    /// <summary>Runs the sample; 0 when the car went round and stays on the path.</summary>
    public static int Run(SampleArgs args)
    {
        // Initialise: the control points are children of the path, in order.
        using var engine = new Engine();
        Stage.CameraAndSun(engine, new Vector3(0f, 14f, -14f), Vector3.Zero);
        var track = engine.CreateObject("Track");
        var path = track.AddComponent<SplinePath>();
        path.Closed = true;
        Vector3[] points = [new(-6, 0, -4), new(0, 0, -6), new(6, 0, -4), new(6, 1, 4), new(0, 2, 6), new(-6, 1, 4)];
        foreach (var p in points) engine.CreateObject("Point", track).Transform.Position = p;
        for (float d = 0f; d < path.Length; d += 5f)
            Stage.Shape(engine, "Post", Mesh.Cylinder(0.1f, 0.6f), Color.White, path.Point(path.DistanceToTF(d)));
        var car = Stage.Shape(engine, "Car", Mesh.Box(new Vector3(0.8f, 0.5f, 1.6f)), Color.FromHex("#06d6a0"), Vector3.Zero);
        var follower = car.AddComponent<SplineFollower>();
        follower.Spline = path;
        follower.Speed = 6f;                      // metres per second of arc length
        follower.EndRule = SplineEndRule.Loop;

        // Loop: update, then draw.
        using var loop = new SampleLoop(engine, args, "splines", headlessFrames: 300);
        while (loop.Running)
        {
            loop.Update();
            loop.Draw();
        }

        // Shut down: 5 s at 6 m/s is 30 m of a path this long.
        float along = path.TFToDistance(follower.TF);
        float off = Vector3.Distance(car.Transform.Position, path.Point(path.NearestTF(car.Transform.Position)));
        engine.Log.Info($"Path {path.Length:0.0} m long; the car is {along:0.0} m along it, {off:0.000} m off it.");
        return !loop.Finished || (off < 0.05f && MathF.Abs(along - 30f % path.Length) < 0.5f) ? 0 : 1;
    }
}
