/*
 * Checks how BikeRampController swaps the player's bike for a ramp bike and back again. Build
 * assembles the scene as a Rig and runs the engine past the controller's set-up; a test then
 * writes Collider keys to the progress store, sets CanStart and steps single frames to see what
 * changed. A stored key together with CanStart begins a jump, and rampStop on the BikeRampAI ends
 * it. The last test leaves the controller out and lets a ramp bike ride through trigger boxes, to
 * show what raises rampStop.
 */
using Torvane.Game.Bike.Designs;
using System.Numerics;
using Torvane.Game.Bike;
using Torvane.Game.Bike.Ramp;
using Torvane.Game.Content;
using Torvane.Platform;
using Torvane.Platform.Mathematics;
using Torvane.Platform.Physics;
using Torvane.Platform.Rendering;
using Torvane.Platform.Scene;
using Torvane.Platform.Splines;
using Xunit;

namespace Torvane.Game.Tests.Ramp;

/// <summary>The ramp controller's rules on a bare scene: a floating bike, cameras, marker objects and three short paths.</summary>
public class RampSequenceTests
{
    private sealed class Rig
    {
        public required Engine Engine;
        public required BikeRampController Ramp;
        public required BikeControl Bike;
        public required SceneObject Camera, RampCamera, RampBike;
        public required SplinePath[] Paths;
        public required SceneObject[] CamPos;
        public required Transform[] Landing;
        /// <summary>
        /// Goes through the engine, so a test reads and writes the same store as the controller
        /// under test.
        /// </summary>
        public ProgressStore Store => ProgressStore.Of(Engine);
    }

    /// <summary>Everything the controller refers to; only ramp bike 3 exists. Runs past the 1.2 s set-up.</summary>
    private static Rig Build(Engine engine, int bikeSel = 3, float mass = BikeBuilder.Mass)
    {
        // The selection is stored before any frame runs, so the controller finds it during its
        // set-up.
        ProgressStore.Of(engine).WriteInt(ProgressKeys.BikeSelDB, bikeSel);
        var bike = BikeBuilder.Place(engine, 3, new Vector3(0f, 5f, 0f));
        var body = bike.Object.GetComponent<RigidBody>()!;
        // Without gravity the bike hangs where it was put, so the tests can compare positions
        // exactly and a landing velocity has no falling part.
        body.UseGravity = false;
        body.Mass = mass;
        var camera = engine.CreateObject("Main Camera");
        camera.AddComponent<Camera>();
        var rampCamera = engine.CreateObject("RampCamera", active: false);
        rampCamera.AddComponent<Camera>().Depth = 2f;
        var paths = new SplinePath[3];
        var camPos = new SceneObject[3];
        var landing = new Transform[3];
        for (int i = 0; i < 3; i++)
        {
            var p = engine.CreateObject("Path" + (i + 1)).AddComponent<SplinePath>();
            p.Points = [new Vector3(10f * i, 0f, 0f), new Vector3(10f * i, 0f, 50f)];
            paths[i] = p;
            camPos[i] = engine.CreateObject("CamPos" + (i + 1));
            // Height, depth and heading all depend on i, so taking the wrong marker shows up in
            // both position and rotation. The second camera marker, for example, stands at (-20,
            // 11, 5) with a yaw of 30 degrees.
            camPos[i].Transform.SetPositionAndRotation(new Vector3(-20f, 10f + i, 5f * i), Rotations.FromEuler(10f, 30f * i, 0f));
            landing[i] = engine.CreateObject("Pos" + (i + 1)).Transform;
            // The landings differ in the same way: the second is at (200, 5, 200) with a yaw of 90
            // degrees, which also gives each its own forward axis for the landing push.
            landing[i].SetPositionAndRotation(new Vector3(100f * (i + 1), 5f, 200f), Rotations.FromEuler(0f, 90f * i, 0f));
        }
        var rampBike = engine.CreateObject("RampBike3", active: false);
        var spline = rampBike.AddComponent<RampSplineController>();
        (spline.Spline, spline.Spline1, spline.Spline2, spline.Spline3) = (paths[0], paths[0], paths[1], paths[2]);
        // At speed 0 the ramp bike stays at the start of its path, so no jump ends by itself and a
        // test decides when to raise rampStop.
        spline.Speed = 0f;
        var ai = rampBike.AddComponent<BikeRampAI>();
        var ramp = engine.CreateObject("RampJump").AddComponent<BikeRampController>();
        ramp.RampBike3 = rampBike;
        ramp.BikeRampAIScript3 = ai;
        ramp.splineControllerScript3 = spline;
        ramp.RampCamera = rampCamera;
        (ramp.RampCamPos1, ramp.RampCamPos2, ramp.RampCamPos3) = (camPos[0], camPos[1], camPos[2]);
        (ramp.Pos1, ramp.Pos2, ramp.Pos3) = (landing[0], landing[1], landing[2]);
        // The two runs bracket the set-up time: at 1.1 s InitBool must still be false, at 1.3 s it
        // must be true. Every test therefore starts with a controller that is ready.
        engine.Run(1.1);
        Assert.False(ramp.InitBool);
        engine.Run(0.2);
        Assert.True(ramp.InitBool);
        return new Rig { Engine = engine, Ramp = ramp, Bike = bike, Camera = camera, RampCamera = rampCamera, RampBike = rampBike, Paths = paths, CamPos = camPos, Landing = landing };
    }

    private static int[] Keys(Rig rig) => [rig.Store.ReadInt("Collider1"), rig.Store.ReadInt("Collider2"), rig.Store.ReadInt("Collider3")];

    /// <summary>
    /// With several keys set, the start point is the lowest number, but the path is looked for in
    /// the order 2, 3, 1. Keys 1 and 3 thus use camera and landing 1 with path 3, while keys 2 and
    /// 3 use number 2 for both.
    /// </summary>
    [Theory]
    // keys set, armed → start point whose camera and landing are used (0: none), path taken
    [InlineData(new[] { 1 }, false, 0, 0)]
    [InlineData(new[] { 1 }, true, 1, 1)]
    [InlineData(new[] { 3 }, true, 3, 3)]
    [InlineData(new[] { 2, 3 }, true, 2, 2)]
    [InlineData(new[] { 1, 2 }, true, 1, 2)]
    [InlineData(new[] { 1, 3 }, true, 1, 3)]
    public void An_armed_frame_starts_the_lowest_start_point_passed_and_the_path_follows_its_own_order(int[] passed, bool armed, int start, int path)
    {
        using var engine = GameTestKit.Engine();
        var rig = Build(engine);
        Assert.Same(rig.RampBike, rig.Ramp.RampBike);
        foreach (int n in passed) rig.Store.WriteInt("Collider" + n, 1);
        BikeControl.Statics(engine).CanStart = armed;
        var before = rig.Bike.Transform.Position;
        engine.Frames(1);

        if (start == 0)
        {
            Assert.True(rig.Bike.Object.ActiveSelf);
            Assert.False(rig.RampBike.ActiveSelf);
            Assert.Equal(before, rig.Bike.Transform.Position);
            // The unarmed frame must leave the key stored, otherwise arming the jump later would
            // have nothing to start.
            Assert.Equal([1, 0, 0], Keys(rig));
            // The start point waits for the arming trigger, then starts at once.
            BikeControl.Statics(engine).CanStart = true;
            engine.Frames(1);
            // The one row that is not armed passes start point 1, so from here it is held to the
            // same results as the armed row for that point.
            start = path = 1;
        }
        Assert.False(rig.Bike.Object.ActiveSelf);
        Assert.False(rig.Camera.ActiveSelf);
        Assert.True(rig.RampBike.ActiveSelf);
        Assert.True(rig.RampCamera.ActiveSelf);
        Assert.Equal(rig.CamPos[start - 1].Transform.Position, rig.RampCamera.Transform.Position);
        Assert.Equal(rig.CamPos[start - 1].Transform.Rotation, rig.RampCamera.Transform.Rotation);
        // The hidden bike is already moved to its landing when the jump starts, not when it ends.
        Assert.Equal(rig.Landing[start - 1].Position, rig.Bike.Transform.Position);
        Assert.Same(rig.Paths[path - 1], rig.RampBike.GetComponent<RampSplineController>()!.Spline);
        // Starting uses up the whole set of keys, including those that did not decide the start
        // point, so no leftover can start a second jump.
        Assert.Equal([0, 0, 0], Keys(rig));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(12)]
    [InlineData(-1)]
    public void A_selected_bike_outside_the_garage_chooses_no_ramp_bike_and_nothing_runs(int bikeSel)
    {
        using var engine = GameTestKit.Engine();
        var rig = Build(engine, bikeSel);
        // With no ramp bike chosen, a stored key and an armed jump have no effect: both the bike
        // and its camera stay on, and the key is still there three frames later.
        Assert.Null(rig.Ramp.RampBike);
        Assert.Null(rig.Ramp.BikeRampAIScript);
        Assert.Contains(engine.Log.Entries, e => e.Text == "BIKE SEL DB:" + bikeSel);
        rig.Store.WriteInt("Collider2", 1);
        BikeControl.Statics(engine).CanStart = true;
        engine.Frames(3);
        Assert.True(rig.Bike.Object.ActiveSelf);
        Assert.True(rig.Camera.ActiveSelf);
        Assert.Equal([0, 1, 0], Keys(rig));
    }

    /// <summary>
    /// The masses run from 200 to 5000 and the same speed is expected for each, so the push has to
    /// grow with the mass. The three start points cover three different forward axes.
    /// </summary>
    [Theory]
    [InlineData(1, 1200f)]
    [InlineData(2, 200f)]
    [InlineData(3, 5000f)]
    public void Landing_brings_back_the_bike_and_its_camera_with_25_along_its_forward_axis_whatever_its_mass(int start, float mass)
    {
        using var engine = GameTestKit.Engine();
        var rig = Build(engine, mass: mass);
        rig.Store.WriteInt("Collider" + start, 1);
        BikeControl.Statics(engine).CanStart = true;
        engine.Frames(2);
        Assert.False(rig.Bike.Object.ActiveSelf);
        // Stands in for the ramp bike reaching its stop volume, which it cannot do at speed 0. The
        // controller must react within the next frame.
        rig.Ramp.BikeRampAIScript!.rampStop = true;
        engine.Frames(1);

        var bike = rig.Bike.Object;
        Assert.True(bike.ActiveSelf);
        Assert.True(rig.Camera.ActiveSelf);
        Assert.Same(rig.Camera, rig.Ramp.BikeCamera);
        Assert.Equal(rig.Landing[start - 1].Position, bike.Transform.Position);
        Assert.Equal(bike.Transform.Position, rig.Camera.Transform.Position);
        Assert.Equal(bike.Transform.Rotation, rig.Camera.Transform.Rotation);
        Assert.False(rig.RampBike.ActiveSelf);
        Assert.False(rig.RampCamera.ActiveSelf);
        // The flag has to be cleared on landing, or the next jump would end as soon as it began.
        Assert.False(rig.Ramp.BikeRampAIScript.rampStop);
        var velocity = bike.GetComponent<RigidBody>()!.Velocity;
        var forward = rig.Landing[start - 1].Forward;
        Assert.True(Vector3.Distance(forward * 25f, velocity) < 0.05f, $"velocity {velocity}");
        // The same speed in the bike's own display units: 25 times 2.7 is 67.5.
        Assert.Equal(67.5f, velocity.Length() * BikeControlBase.SpeedUnitsPerMetrePerSecond, 0.2f);
        // The landing pushes once (the bike's own drag and engine braking only slow it from there).
        engine.Frames(5);
        // A push repeated on each frame would go far above 25, so the upper bound proves there was
        // one. The lower bound leaves room for the slowing.
        Assert.InRange(Vector3.Dot(forward, bike.GetComponent<RigidBody>()!.Velocity), 20f, 25.05f);
    }

    /// <summary>
    /// The path is 40 long and crosses two trigger boxes: one tagged CanStart from z 14 to 16, and
    /// the stop box from z 35 to 41, which contains the end of the path. Only the second may raise
    /// rampStop.
    /// </summary>
    [Fact]
    public void The_ramp_bike_reports_the_end_only_in_a_rampstop_volume_which_disarms_the_jump()
    {
        using var engine = GameTestKit.Engine();
        var path = engine.CreateObject("Path").AddComponent<SplinePath>();
        path.Points = [new Vector3(0f, 1f, 0f), new Vector3(0f, 1f, 40f)];
        var other = engine.CreateObject("Arm");
        other.Tag = "CanStart";
        other.Transform.Position = new Vector3(0f, 1f, 15f);
        var otherBox = other.AddComponent<BoxCollider>();
        (otherBox.Size, otherBox.IsTrigger) = (new Vector3(6f, 4f, 2f), true);
        var stop = engine.CreateObject("Stop");
        stop.Tag = BikeRampAI.RampStopTag;
        stop.Transform.Position = new Vector3(0f, 1f, 38f);
        var stopBox = stop.AddComponent<BoxCollider>();
        (stopBox.Size, stopBox.IsTrigger) = (new Vector3(6f, 4f, 6f), true);

        var rampBike = engine.CreateObject("RampBike", active: false);
        rampBike.AddComponent<RampBikeModel>().Bike = 2;
        var spline = rampBike.AddComponent<RampSplineController>();
        spline.Spline = path;
        spline.Spline2 = engine.CreateObject("Unused").AddComponent<SplinePath>();
        spline.Speed = 20f;
        var ai = rampBike.AddComponent<BikeRampAI>();
        // No single-player bike in this scene: the stored start point does not change the path.
        ProgressStore.Of(engine).WriteInt("Collider2", 1);
        BikeControl.Statics(engine).CanStart = true;
        // The object is shown only after its path, speed and components are set, because
        // activation is what starts the ride.
        rampBike.SetActive(true);
        Assert.Same(path, spline.Spline);
        Assert.NotNull(rampBike.Find("Looks"));

        engine.Run(1.2);
        // At speed 20 the bike has covered about 24 after 1.2 s, so it has left the first box but
        // not reached the stop box.
        Assert.True(rampBike.Transform.Position.Z > 18f);
        Assert.False(ai.rampStop);
        Assert.True(BikeControl.Statics(engine).CanStart);
        // Another second would take it to about 44, beyond the path's 40, so it is held at the
        // end, inside the stop box.
        engine.Run(1.0);
        Assert.True(ai.rampStop);
        Assert.False(BikeControl.Statics(engine).CanStart);
        Assert.True(spline.IsAtEnd);
        // Shown again, it starts a new ride with the report cleared.
        rampBike.SetActive(false);
        rampBike.SetActive(true);
        Assert.False(ai.rampStop);
        Assert.Equal(0f, rampBike.Transform.Position.Z, 0.01f);
    }
}
