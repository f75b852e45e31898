/*
 * Exercises the chase camera that BikeCameraRig builds, both around a plain target object and
 * around a real bike from BikeBuilder. The tests change the camera's public settings, the target
 * or the bike's crash flag, advance the engine a few frames, and then measure the camera's
 * transform. They cover distance and blocking walls, smooth turning, the viewpoint key, crash
 * behaviour, the delayed pick-up of a bike and the hiding of the rider's head. Switch selects the
 * view: 0 is the chase view and n is entry n - 1 of cameraSwitchView.
 */
using Torvane.Game.Bike.Designs;
using System.Numerics;
using Torvane.Game.Bike.Cameras;
using Torvane.Game.Content;
using Torvane.Platform;
using Torvane.Platform.Input;
using Torvane.Platform.Mathematics;
using Torvane.Platform.Physics;
using Torvane.Platform.Rendering;
using Torvane.Platform.Scene;

namespace Torvane.Game.Tests.Cameras;

public class ChaseCameraTests
{
    private static (SceneObject Target, BikeCameraFollow Chase) Rig(Engine engine, float yaw = 0f)
    {
        var target = engine.CreateObject("Target");
        target.Transform.SetPositionAndRotation(new Vector3(0, 1, 0), Rotations.FromEuler(0, yaw, 0));
        var chase = BikeCameraRig.Build(engine, target.Transform);
        // Giving the camera the target's yaw means a test does not begin with a catch-up turn.
        chase.Transform.Rotation = Rotations.FromEuler(0, yaw, 0);
        return (target, chase);
    }

    /// <summary>
    /// The cases fit 60 + speed / 10 held within 60 to 90: 150 gives 75, 420 would give 102 and
    /// stops at 90, and -40 would give 56 and stops at 60.
    /// </summary>
    [Theory]
    [InlineData(0f, 60f)]
    [InlineData(150f, 75f)]
    [InlineData(300f, 90f)]
    [InlineData(420f, 90f)]
    [InlineData(-40f, 60f)]
    public void Field_of_view_widens_with_speed_between_60_and_90(float speed, float fov) =>
        Assert.Equal(fov, ChaseCamera.FieldOfViewFor(speed), 3);

    [Fact]
    public void The_chase_view_stands_at_its_distance_unless_a_wall_on_a_blocking_layer_is_in_the_way()
    {
        using var engine = GameTestKit.Engine();
        var (target, chase) = Rig(engine);
        // An empty mask names no layer, so nothing can shorten the view line and the full distance
        // of 5 is measured.
        chase.lineOfSightMask = 0;
        engine.Frames(2);
        var pivot = target.Position + new Vector3(0, 1, 0);
        Assert.Equal(5f, Vector3.Distance(pivot, chase.Transform.Position), 3);
        Assert.Equal(20f, chase.Transform.EulerAngles.X, 2);

        // A wall 2 m behind the pivot, on a layer the mask names.
        var wall = engine.CreateObject("Wall");
        wall.Layer = 5;
        wall.Transform.Position = pivot + new Vector3(0, 0, -2f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(10, 10, 0.2f);
        // The mask is still empty here, so the wall must be ignored until its layer is named
        // below.
        engine.Frames(2);
        Assert.Equal(5f, Vector3.Distance(pivot, chase.Transform.Position), 3);
        chase.lineOfSightMask = Layers.Mask(5);
        engine.Frames(2);
        float d = Vector3.Distance(pivot, chase.Transform.Position);
        // The view line slopes at 20 degrees, so a horizontal distance d is d / cos 20 along it.
        // The wall is 0.2 thick around 2 m, which puts its faces at about 2.02 and 2.23 along the
        // line; the camera has to stop there, with 0.05 of slack on the near side.
        Assert.InRange(d, 1.9f / MathF.Cos(20f * Rotations.Deg2Rad) - 0.05f, 2.1f / MathF.Cos(20f * Rotations.Deg2Rad));
    }

    [Fact]
    public void The_bike_itself_never_blocks_its_camera()
    {
        using var engine = GameTestKit.Engine();
        var bike = BikeBuilder.Place(engine, 1, new Vector3(0, 5, 0));
        // Without gravity the bike hangs at its height instead of falling while the camera is
        // measured.
        bike.Object.GetComponent<RigidBody>()!.UseGravity = false;
        var chase = BikeCameraRig.Build(engine, bike.Transform);
        // The bike's own hull lies in the view line with a steep pitch.
        chase.Angle = 60f;
        chase.height = 0.3f;
        engine.Frames(3);
        var pivot = bike.Transform.Position + new Vector3(0, 0.3f, 0);
        Assert.Equal(5f, Vector3.Distance(pivot, chase.Transform.Position), 2);
    }

    [Fact]
    public void A_yaw_from_350_to_10_degrees_turns_the_short_way_through_north()
    {
        using var engine = GameTestKit.Engine();
        var (target, chase) = Rig(engine, 350f);
        engine.Frames(1);
        target.Transform.Rotation = Rotations.FromEuler(0, 10, 0);
        var seen = new List<float>();
        for (int i = 0; i < 120; i++)
        {
            engine.Frames(1);
            float yaw = chase.Transform.EulerAngles.Y;
            // Angles above 180 are shifted down by 360, so 350 reads as -10 and the short turn
            // runs from -10 to 10 without a jump. A turn the long way would pass through 180 and
            // leave the allowed range.
            seen.Add(yaw > 180f ? yaw - 360f : yaw);
        }
        Assert.All(seen, y => Assert.InRange(y, -10.01f, 10.01f));
        Assert.Equal(10f, seen[^1], 1);
    }

    [Fact]
    public void The_view_key_steps_through_the_bikes_viewpoints_and_back_to_the_chase_view()
    {
        var keys = new ManualInputSource();
        using var engine = GameTestKit.Engine(keys);
        var (target, chase) = Rig(engine);
        var views = new[] { new Vector3(0, 2, -4), new Vector3(1, 1, 0), new Vector3(0, 6, -9) }
            .Select((at, i) =>
            {
                var v = engine.CreateObject("View" + i, target);
                v.Transform.LocalPosition = at;
                return v.Transform;
            }).ToList();
        chase.cameraSwitchView = views;

        var seen = new List<int>();
        for (int i = 0; i < 4; i++)
        {
            // Press and release each get their own frame, so every pass of the loop counts as one
            // new key press.
            keys.Press(Key.C);
            engine.Frames(1);
            keys.Release(Key.C);
            engine.Frames(1);
            seen.Add(chase.Switch);
            if (chase.Switch > 0) Assert.Equal(views[chase.Switch - 1].Position, chase.Transform.Position);
        }
        Assert.Equal(new[] { 1, 2, 3, 0 }, seen);
    }

    [Fact]
    public void After_a_crash_the_camera_stays_and_turns_toward_the_bike()
    {
        using var engine = GameTestKit.Engine();
        var bike = BikeBuilder.Place(engine, 1, new Vector3(0, 5, 0));
        bike.Object.GetComponent<RigidBody>()!.UseGravity = false;
        var chase = BikeCameraRig.Build(engine, bike.Transform);
        engine.Frames(2);
        var stand = chase.Transform.Position;
        bike.crash = true;
        // The bike is moved by hand after the crash flag is set, so a camera that still followed
        // would leave its stand.
        bike.Transform.Position = new Vector3(6, 5, 3);
        engine.Frames(2);
        Assert.Equal(stand, chase.Transform.Position);
        var toBike = Vector3.Normalize(bike.Transform.Position - stand);
        Assert.True(Vector3.Dot(chase.Transform.Forward, toBike) > 0.999f);
    }

    [Fact]
    public void The_level_camera_takes_the_player_bike_after_1_2_seconds()
    {
        using var engine = GameTestKit.Engine();
        var chase = BikeCameraRig.Build(engine);
        var bike = BikeBuilder.Place(engine, 1, new Vector3(0, 5, 0));
        // The runs add up to 1.1 and then 1.3 seconds, on either side of the 1.2 second delay.
        engine.Run(1.1);
        Assert.Null(chase.target);
        engine.Run(0.2);
        Assert.Same(bike.Transform, chase.target);
        Assert.Same(bike.bikeSetting.cameraSwitchView, chase.cameraSwitchView);
        Assert.NotNull(chase.Object.GetComponent<Camera>());
    }

    [Fact]
    public void The_helmet_view_hides_the_riders_own_head_and_every_other_view_shows_it()
    {
        using var engine = GameTestKit.Engine();
        var chase = BikeCameraRig.Build(engine);
        var bike = BikeBuilder.Place(engine, 1, new Vector3(0, 5, 0));
        // Longer than the 1.2 second delay, so the camera has its target and the bike's viewpoint
        // list before they are read.
        engine.Run(1.5);
        var head = bike.Object.GetComponent<BikeRig>()!.Rider!.Joint(Torvane.Game.Bike.Rider.RiderJoints.Head);
        var parts = head.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
        Assert.NotEmpty(parts);
        // FindIndex returns -1 when no viewpoint has that name, which becomes 0 here, so the next
        // assertion fails instead of testing the chase view by mistake.
        int rider = chase.cameraSwitchView.FindIndex(v => v.Object.Name == ChaseCamera.RiderViewName) + 1;
        Assert.True(rider > 0);
        for (int view = 0; view <= chase.cameraSwitchView.Count; view++)
        {
            chase.Switch = view;
            engine.Frames(1);
            Assert.All(parts, p => Assert.Equal(view != rider, p.Enabled));
        }
        // A crash shows the rider whole again, whatever the view.
        chase.Switch = rider;
        // This frame hides the head in the helmet view first, so the crash has something to
        // restore.
        engine.Frames(1);
        bike.crash = true;
        engine.Frames(1);
        Assert.All(parts, p => Assert.True(p.Enabled));
    }
}
