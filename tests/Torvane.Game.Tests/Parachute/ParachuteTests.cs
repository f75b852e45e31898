/*
 * Checks the skydive rig on its own: the timed animation states, steering, landing zones, outfits,
 * the arrow to the landing pad and the keyboard. Most tests call Jump, which builds the rig,
 * places the parachutist and switches on player, camera and controls; the test then runs simulated
 * time and reads the controller. The state number runs from 0 through 1 in free fall, 2 on opening
 * and 3 under the canopy to 4 on landing. The time limits are pairs of checks just before and just
 * after a change, so changing a delay in the controller means moving both.
 */
using System.Numerics;
using Torvane.Game.Bike.Rider;
using Torvane.Game.Level.Parachute;
using Torvane.Platform;
using Torvane.Platform.Input;
using Torvane.Platform.Mathematics;
using Torvane.Platform.Physics;
using Torvane.Platform.Ui;

namespace Torvane.Game.Tests.Parachute;

public class ParachuteTests
{
    /// <summary>A skydive rig whose parachutist is shown at <paramref name="at"/>, as the level's swap does.</summary>
    private static ParachuteRig Jump(Engine engine, Vector3 at, float heading = 0f, bool gravity = true)
    {
        var rig = ParachuteRig.Build(engine, Ui.Canvas(engine, "BikeCanvas"), bike: 1);
        // The pose is set while the player is still hidden, so its first active frame already
        // starts from the right place and heading.
        rig.Player.Transform.SetPositionAndRotation(at, Rotations.FromEuler(0f, heading, 0f));
        rig.Player.GetComponent<RigidBody>()!.UseGravity = gravity;
        rig.Player.SetActive(true);
        rig.Camera.SetActive(true);
        rig.Controls.SetActive(true);
        return rig;
    }

    /// <summary>
    /// The animator keeps the state as a float; the cast gives the whole number that the checks
    /// compare.
    /// </summary>
    private static int Anim(ParachuteRig rig) => (int)rig.Rider.Animator.GetFloat(ParachutController.AnimParameter);

    [Fact]
    public void The_skydive_runs_its_timed_states_and_the_canopy_grows_to_full_size()
    {
        using var engine = GameTestKit.Engine();
        var rig = Jump(engine, new Vector3(0, 500, 0));
        var c = rig.Controller;
        engine.Frames(1);
        Assert.Equal((0, false, false, false), (Anim(rig), c.ParachuteOpen_Btn!.ActiveSelf, rig.Canopy.ActiveSelf, c.LandingBool));

        // Together with the first frame this stops just short of 1.2 s, and the next 0.1 s crosses
        // it, which brackets the change to state 1.
        engine.Run(1.15);
        Assert.Equal(0, Anim(rig));
        engine.Run(0.1);
        Assert.Equal(1, Anim(rig));
        // About 6.2 s after the start the open button appears: it is still hidden at roughly 6.17
        // s and shown at 6.27 s. The steering buttons stay hidden until the canopy is opened.
        engine.Run(4.9);
        Assert.False(c.ParachuteOpen_Btn.ActiveSelf);
        engine.Run(0.1);
        Assert.True(c.ParachuteOpen_Btn.ActiveSelf);
        Assert.False(c.ParachuteRight_Btn!.ActiveSelf);

        // Opening acts at once, before another frame runs: state 2, the open button gone and both
        // steering buttons shown.
        rig.Open();
        Assert.Equal((2, false, true, true), (Anim(rig), c.ParachuteOpen_Btn.ActiveSelf, c.ParachuteLeft_Btn!.ActiveSelf, c.ParachuteRight_Btn.ActiveSelf));
        // State 3 follows about 2 s after opening, but the canopy itself is still hidden at that
        // point and appears within the next half second.
        engine.Run(1.95);
        Assert.Equal(2, Anim(rig));
        engine.Run(0.1);
        Assert.Equal(3, Anim(rig));
        Assert.False(rig.Canopy.ActiveSelf);
        engine.Run(0.5);
        Assert.True(rig.Canopy.ActiveSelf);
        Assert.Equal(4f, c.ParachuteRigidBody!.AngularDrag);

        // The camera pulled back to the parachute view 1.5 s after the open button.
        Assert.Equal((13f, 9f), (rig.Follow.distance, rig.Follow.height));

        // Some 4.45 s after opening the canopy is still growing, and 0.2 s later it is at exactly
        // 1.2. The same check after 3 more seconds shows that growth stops there.
        engine.Run(1.9);
        Assert.True(rig.Canopy.Transform.LocalScale.X < 1.2f);
        engine.Run(0.2);
        Assert.Equal(new Vector3(1.2f), rig.Canopy.Transform.LocalScale);
        engine.Run(3);
        Assert.Equal(new Vector3(1.2f), rig.Canopy.Transform.LocalScale);
        // Under the full canopy the fall has slowed to about 2 m/s.
        Assert.InRange(-c.ParachuteRigidBody.Velocity.Y, 1.6f, 2.4f);
    }

    [Theory]
    [InlineData(false, false, 0f, 0f)]
    [InlineData(true, false, 10f, 1f)]
    [InlineData(false, true, -10f, -1f)]
    [InlineData(true, true, 10f, 1f)]
    public void Steering_turns_and_slides_the_parachutist_and_right_wins(bool right, bool left, float yaw, float side)
    {
        using var engine = GameTestKit.Engine();
        // Without gravity the parachutist does not drop out of the test, so the turn and the slide
        // can be measured over one second.
        var rig = Jump(engine, new Vector3(0, 100, 0), gravity: false);
        engine.Frames(1);
        var start = rig.Player.Position;
        if (right) rig.Controller.Parcahute_RightMove_PoitDown();
        if (left) rig.Controller.Parcahute_LeftMove_PoitDown();
        engine.Run(1.0);
        // DeltaAngle gives a signed turn, so a left turn reads as -10 and not as 350.
        float turned = MathUtil.DeltaAngle(0f, rig.Player.Transform.EulerAngles.Y);
        Assert.Equal(yaw, turned, 0);
        var moved = rig.Player.Position - start;
        Assert.Equal(side, moved.X, 0);
        // The forward drift is the same with and without steering, so this range holds for all
        // four rows.
        Assert.InRange(moved.Z, 2.2f, 2.6f);
    }

    /// <summary>
    /// Builds a trigger slab 30 by 30 wide and 2 high, centred on the given point. At height 1 it
    /// fills 0 to 2, and its tag alone tells the cases apart.
    /// </summary>
    private static Torvane.Platform.Scene.SceneObject Zone(Engine engine, string tag, Vector3 at)
    {
        var zone = engine.CreateObject(tag + "Zone");
        zone.Tag = tag;
        zone.Transform.Position = at;
        var box = zone.AddComponent<BoxCollider>();
        box.Size = new Vector3(30, 2, 30);
        box.IsTrigger = true;
        return zone;
    }

    [Theory]
    [InlineData("complete", true, false)]
    [InlineData("failed", false, true)]
    [InlineData("Untagged", false, false)]
    public void Entering_a_zone_lands_or_fails_the_skydive(string tag, bool landed, bool failed)
    {
        using var engine = GameTestKit.Engine();
        Zone(engine, tag, new Vector3(0, 1, 0));
        var rig = Jump(engine, new Vector3(0, 12, 0));
        // Eight seconds is ample for the 12 m drop; the canopy is never opened here, so landing
        // does not depend on it.
        engine.Run(8);
        var c = rig.Controller;
        Assert.Equal((landed, failed), (c.LandingBool, c.LandingFailedBool));
        // The frozen landing pose is checked for the complete zone alone; the other two rows end
        // with neither or just the failed flag set.
        if (!landed) return;
        Assert.Equal(4, Anim(rig));
        Assert.False(rig.Canopy.ActiveSelf);
        Assert.Equal(MotionLocks.All, c.ParachuteRigidBody!.Constraints);
        // Frozen in height; the drift still carries it forward.
        var before = rig.Player.Position;
        engine.Run(1);
        Assert.Equal(before.Y, rig.Player.Position.Y, 2);
        Assert.Equal(2.5f, rig.Player.Position.Z - before.Z, 1);
    }

    [Theory]
    [InlineData(9, "Set2")]
    [InlineData(6, "Set4")]
    [InlineData(1, "Set1")]
    [InlineData(0, null)]
    [InlineData(12, null)]
    public void The_parachutist_wears_the_set_of_the_chosen_bike(int bikeSel, string? set)
    {
        using var engine = GameTestKit.Engine();
        // The outfit follows this stored number. The bike argument given to Build is 0 in each
        // row, so it can't be what picks the set.
        ProgressStore.Of(engine).WriteInt(ProgressKeys.BikeSelDB, bikeSel);
        var rig = ParachuteRig.Build(engine, Ui.Canvas(engine, "BikeCanvas"), bike: 0);
        rig.Player.SetActive(true);
        var helmet = rig.Rider.Joint(RiderJoints.Head).Find("Helmet")!.GetComponent<Torvane.Platform.Rendering.MeshRenderer>()!.Material;
        var suit = rig.Rider.Joint(RiderJoints.Chest).Find("Torso")!.GetComponent<Torvane.Platform.Rendering.MeshRenderer>()!.Material;
        // A null set, from a number without an outfit such as 0 or 12, means the default colours;
        // whatever is not Set1 or Set2 here is Set4.
        var expected = set == null ? RiderOutfit.Default : set == "Set1" ? RiderOutfit.Set1 : set == "Set2" ? RiderOutfit.Set2 : RiderOutfit.Set4;
        Assert.Equal((expected.Helmet, expected.Suit), (helmet.Color, suit.Color));
        Assert.Equal(set == null ? "RiderHelmet" : set + "Helmet", helmet.Name);
    }

    [Fact]
    public void An_arrow_at_the_screen_edge_points_to_a_pad_out_of_view_and_the_camera_turns_to_frame_it()
    {
        using var engine = GameTestKit.Engine();
        var pad = engine.CreateObject("LandingZone");
        pad.Position = new Vector3(-300f, 0f, -100f);
        var rig = Jump(engine, new Vector3(0f, 200f, 0f), gravity: false);
        var marker = rig.Controls.GetComponent<PadMarker>()!;
        // Three seconds give the camera time to finish its turn, and with gravity off the
        // parachutist keeps its height meanwhile.
        engine.Run(3);
        // Far off to the left and behind: the arrow sits at the left edge, pointing that way.
        Assert.True(marker.Pointing);
        Assert.True(marker.arrow!.Enabled);
        var at = marker.arrow.Object.GetComponent<UiRect>()!;
        Assert.True(at.Offset.X < -300f, $"arrow at {at.Offset}");

        // The camera turns from the parachutist toward the pad, by at most its limit, keeping the rider in view.
        var cam = rig.Camera.Transform;
        var toRider = Vector3.Normalize(rig.Player.Transform.Position - cam.Position);
        var toPad = Vector3.Normalize(pad.Position - cam.Position);
        // Rounding can push the dot product of two unit vectors slightly past 1, where Acos
        // returns NaN, hence the clamp.
        float riderOff = MathF.Acos(Math.Clamp(Vector3.Dot(cam.Forward, toRider), -1f, 1f)) * Rotations.Rad2Deg;
        Assert.InRange(riderOff, 10f, 25f);
        // A larger dot product means a smaller angle, so the view must lie nearer to the pad than
        // the straight line to the rider does.
        Assert.True(Vector3.Dot(cam.Forward, toPad) > Vector3.Dot(toRider, toPad), "turned toward the pad");

        // Straight ahead and below, close: in view, so no arrow, and both fill the picture.
        pad.Position = rig.Player.Transform.Position + rig.Player.Transform.Forward * 12f - new Vector3(0f, 10f, 0f);
        engine.Run(2);
        Assert.False(marker.Pointing);
        Assert.False(marker.arrow.Enabled);
    }

    [Fact]
    public void The_keyboard_opens_and_steers_only_while_the_buttons_are_shown()
    {
        var keys = new ManualInputSource();
        using var engine = GameTestKit.Engine(keys);
        var rig = Jump(engine, new Vector3(0, 500, 0));
        engine.Frames(1);
        // Both keys go down while no button is shown, so neither may act. Right is left held on
        // purpose and is let go only near the end.
        keys.Press(Key.Right);
        keys.Press(Key.Space);
        engine.Frames(2);
        keys.Release(Key.Space);
        Assert.Equal(0, Anim(rig));
        Assert.False(rig.Controller.RightMoveBool);

        // This passes the moment when the open button appears, so Space now opens the canopy.
        engine.Run(6.3);
        keys.Press(Key.Space);
        engine.Frames(2);
        keys.Release(Key.Space);
        Assert.Equal(2, Anim(rig));
        // Right has been held since the start, and it steers as soon as the steering buttons are
        // shown, without a new press.
        Assert.True(rig.Controller.RightMoveBool);
        keys.Release(Key.Right);
        // The A key steers left as well, and releasing Right must clear its flag in the same step.
        keys.Press(Key.A);
        engine.Frames(2);
        Assert.Equal((false, true), (rig.Controller.RightMoveBool, rig.Controller.LeftMoveBool));
    }
}
