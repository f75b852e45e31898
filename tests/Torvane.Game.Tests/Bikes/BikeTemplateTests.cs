/*
 * Builds the numbered bike templates in a test engine and checks that each is complete, matches
 * its ratings and can be ridden. A test instantiates a template and, where it needs live parts,
 * runs a frame or two first so that the components set themselves up. Theories fed by Bikes()
 * repeat a check for every number, while the comparing tests build all the bikes in one engine.
 * Positions are mostly compared in world space with small tolerances, so a part hung on the wrong
 * parent shows up as a gap.
 */
using Torvane.Game.Scenes;
using System.Numerics;
using Torvane.Game.Bike;
using Torvane.Game.Content;
using Torvane.Game.Bike.Designs;
using Torvane.Game.Bike.Rider;
using Torvane.Platform;
using Torvane.Platform.Audio;
using Torvane.Platform.Logging;
using Torvane.Platform.Mathematics;
using Torvane.Platform.Physics;
using Torvane.Platform.Rendering;
using Torvane.Platform.Scene;

namespace Torvane.Game.Tests.Bikes;

public class BikeTemplateTests
{
    public static TheoryData<int> Bikes()
    {
        var data = new TheoryData<int>();
        // Bike numbers start at 1, and a bike added to the ratings joins every theory without a
        // change here.
        for (int n = 1; n <= BikeRatings.Count; n++) data.Add(n);
        return data;
    }

    private static bool IsUnder(Transform t, Transform ancestor)
    {
        // Starts at the parent, so a transform does not count as being under itself, and gives up
        // at the root.
        for (var p = t.Parent; p != null; p = p.Parent) if (p == ancestor) return true;
        return false;
    }

    [Fact]
    public void The_front_wheel_turns_with_the_fork_about_the_steering_axis_and_keeps_its_place()
    {
        using var engine = GameTestKit.Engine();
        var root = BikeTemplates.Get(2).Instantiate(engine, new Vector3(0f, 3f, 0f), Quaternion.Identity);
        // The wheel list and the parts read below are ready only after the components have run.
        engine.Frames(2);
        var bike = root.GetComponent<BikeControl>()!;
        var fork = bike.bikeSetting.bikeSteer!;
        var wheel = bike.bikeWheels.wheels.wheelFront!;
        var rear = bike.bikeWheels.wheels.wheelBack!;
        // The wheel's rotation as seen from the fork. It stays the same however far the fork
        // turns, as long as the two turn together.
        Quaternion OnFork() => Quaternion.Inverse(fork.Rotation) * wheel.Rotation;
        var atRest = OnFork();
        var centre = wheel.Position;
        var rearRight = rear.Right;

        bike.wheels![0].collider.SteerAngle = 25f;
        // Called by hand after setting the angle on the physics wheel, so the visible parts follow
        // without a physics step that would move the bike and spoil the comparison with centre.
        bike.FrameUpdate(1f / 60f);
        // The dot product of the two right axes is the cosine of the angle between them, so
        // falling below cos 15° means more than 15° of turn. That leaves room below the 25° of
        // steer.
        Assert.True(Vector3.Dot(wheel.Right, rear.Right) < MathF.Cos(15f * MathF.PI / 180f), "the front wheel did not turn");
        // q and −q are the same rotation, hence the absolute value. 0.9999 allows a difference of
        // about 1.6°.
        Assert.True(MathF.Abs(Quaternion.Dot(atRest, OnFork())) > 0.9999f, "the wheel turned apart from the fork");
        // The steering axis runs through the wheel's centre, so turning must not shift it by even
        // a millimetre.
        Assert.True(Vector3.Distance(centre, wheel.Position) < 1e-3f);
        Assert.True(Vector3.Dot(rearRight, rear.Right) > 0.9999f);
    }

    [Theory]
    [MemberData(nameof(Bikes))]
    public void A_placed_template_is_a_complete_bike_with_its_rider_lamps_sounds_and_effects(int n)
    {
        using var engine = GameTestKit.Engine();
        var at = new Vector3(5f, 3f, -2f);
        // A turned bike away from the origin, so a part placed in world space instead of the
        // bike's own space lands visibly wrong.
        var turn = Rotations.FromEuler(0f, 60f, 0f);
        var root = BikeTemplates.Get(n).Instantiate(engine, at, turn);
        engine.Frames(2);

        Assert.Equal("Bike" + n, root.Name);
        Assert.Equal("Player", root.Tag);
        var bike = root.GetComponent<BikeControl>()!;
        Assert.True(bike.IsSetUp);
        Assert.Same(root.GetComponent<RigidBody>(), bike.myRigidbody);
        var s = bike.bikeSetting;
        var body = s.MainBody!;
        Assert.Same(root.Transform, body.Parent);
        // The steering part and both axles hang below the visual body, so they move with it when
        // the body leans.
        Assert.True(IsUnder(s.bikeSteer!, body));
        var parts = bike.bikeWheels.wheels;
        Assert.Same(parts.AxleFront, parts.wheelFront!.Parent);
        Assert.Same(parts.AxleBack, parts.wheelBack!.Parent);
        Assert.True(IsUnder(parts.AxleFront!, body) && IsUnder(parts.AxleBack!, body));
        Assert.Equal(new[] { "ViewChase", "ViewHigh", "ViewSide", "ViewRider" }, s.cameraSwitchView.Select(v => v.Object.Name));
        // The watching viewpoints keep the bike in the middle of the picture.
        foreach (var view in s.cameraSwitchView.Take(3))
        {
            // Aims at a point 0.6 m above the bike's origin. The view may be up to 25° off that
            // line.
            var toBike = Vector3.Normalize(root.Transform.TransformPoint(new Vector3(0f, 0.6f, 0f)) - view.Position);
            Assert.True(Vector3.Dot(view.Forward, toBike) > MathF.Cos(25f * MathF.PI / 180f), $"{view.Object.Name} looks away from the bike");
        }
        Assert.Contains(s.hitGround, g => g.tag == "street" && g.brakeSound != null && g.groundSound != null);
        Assert.NotNull(bike.bikeParticles.brakeParticleTemplate);
        // The boost flames start switched off, and the two must be separate objects so that
        // neither exhaust shares the other's emitter.
        Assert.False(bike.shiftParticle1Obj!.ActiveSelf);
        Assert.False(bike.shiftParticle2Obj!.ActiveSelf);
        Assert.NotSame(bike.bikeParticles.shiftParticle1, bike.bikeParticles.shiftParticle2);
        Assert.Single(bike.bikeLights.brakeLights);

        // The physics wheels sit on the centre plane, a wheelbase apart, whatever the bike's pose.
        var local0 = root.Transform.InverseTransformPoint(bike.wheels![0].collider.Transform.Position);
        var local1 = root.Transform.InverseTransformPoint(bike.wheels[1].collider.Transform.Position);
        // The last argument is a number of decimal places, so this agrees to about a millimetre.
        // Front minus rear is positive because +Z is forward.
        Assert.Equal(2f * BikeBuilder.HalfWheelbase, local0.Z - local1.Z, 3);
        Assert.Equal(0f, local0.X, 3);

        // Sounds: the bike's own engine in three looping layers, and the rest.
        var sounds = bike.bikeSounds;
        // The clip name ends in the bike's number, for example engine-low:4, which shows that no
        // bike borrows another's sound.
        Assert.Equal("engine-low:" + n, sounds.IdleEngine!.Clip!.Name);
        Assert.Equal("engine-mid:" + n, sounds.LowEngine!.Clip!.Name);
        Assert.Equal("engine-high:" + n, sounds.HighEngine!.Clip!.Name);
        foreach (var layer in new[] { sounds.IdleEngine, sounds.LowEngine, sounds.HighEngine }) Assert.True(layer.Loop && layer.IsPlaying);
        Assert.NotNull(sounds.lowCrash!.Clip);
        Assert.NotNull(sounds.nitro!.Clip);
        Assert.NotNull(sounds.switchGear!.Clip);

        // The rider sits on the visual body; its hands hold the grips on the bar, its feet the pegs.
        var rig = root.GetComponent<BikeRig>()!;
        var animation = root.GetComponent<BikeAnimation>()!;
        Assert.Same(animation, rig.Animation);
        Assert.Same(body, animation.player!.Parent);
        Assert.Same(rig.Rider!.Root.Transform, animation.player);
        Assert.Same(rig.Rider.Pelvis.Transform, s.bikerMan);
        var ik = animation.IKPoints;
        // The hand points hang under the steering part, so the hands follow the bar as it turns,
        // while the foot points stay with the body.
        Assert.True(IsUnder(ik.rightHand!, s.bikeSteer!) && IsUnder(ik.leftHand!, s.bikeSteer!));
        Assert.True(IsUnder(ik.rightFoot!, body) && IsUnder(ik.leftFoot!, body));
        var design = BikeCatalog.Design(n);
        Assert.True(Vector3.Distance(root.Transform.TransformPoint(design.Seat), animation.player.Position) < 0.03f);
        // The expected grip comes from the design's seat plus the rider's reach, so the seat, the
        // bar and the rider's fit have to agree.
        var grip = root.Transform.TransformPoint(design.Seat + RiderFit.RightGrip);
        Assert.True(Vector3.Distance(grip, ik.rightHand!.Position) < 0.03f);
        foreach (var (point, joint) in new[]
        {
            (ik.rightHand!, RiderJoints.HandRight), (ik.leftHand!, RiderJoints.HandLeft),
            (ik.rightFoot!, RiderJoints.FootRight), (ik.leftFoot!, RiderJoints.FootLeft),
        })
        {
            // Measures from the target point to the joint itself, so it shows that the limbs were
            // posed and not only that the targets are in place.
            float gap = Vector3.Distance(point.Position, rig.Rider.Joint(joint).Transform.Position);
            Assert.True(gap < 0.03f, $"bike {n}: {joint} is {gap:0.000} m from its point");
        }
        Assert.NotNull(animation.eventPoint);
        // Within about 8° of the bike's forward direction.
        Assert.True(Vector3.Dot(animation.eventPoint!.Forward, root.Transform.Forward) > 0.99f);
        Assert.NotNull(animation.crashSound!.Clip);
        Assert.True(rig.headLight!.Intensity > 0f);

        var police = root.GetComponent<PoliceLights>();
        // Only bike 7 carries police lights and a siren, and the other branch makes sure that no
        // other bike gets them.
        if (n == 7)
        {
            Assert.NotNull(police);
            Assert.Equal(2, police!.RedLights.Length);
            Assert.Equal(2, police.BlueLights.Length);
            Assert.Equal(3, police.policeAudioClips.Length);
            Assert.True(police.policeAudioSource!.IsPlaying);
        }
        else
        {
            Assert.Null(police);
        }
        // Comes last, so a warning or error logged at any point of the build and the two frames
        // fails the test.
        Assert.DoesNotContain(engine.Log.Entries, e => e.Level != LogLevel.Info);
    }

    [Theory]
    [MemberData(nameof(Bikes))]
    public void The_boost_flames_leave_exhaust_tips_and_the_brake_light_glows_behind_a_tail_lamp(int n)
    {
        using var engine = GameTestKit.Engine();
        var root = BikeTemplates.Get(n).Instantiate(engine, new Vector3(-3f, 1f, 7f), Rotations.FromEuler(0f, -110f, 0f));
        engine.Frames(1);
        var bike = root.GetComponent<BikeControl>()!;
        // Inactive objects are included, so a part that is switched off at the start can still be
        // found.
        var meshes = root.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
        Vector3[] Where(string name) => meshes.Where(r => r.Object.Name == name).Select(r => r.Transform.Position).ToArray();
        // With no match the distance is infinite, so the check fails with its own message instead
        // of Min throwing on an empty array.
        float Nearest(Vector3 p, Vector3[] of) => of.Length == 0 ? float.PositiveInfinity : of.Min(q => Vector3.Distance(p, q));

        var tips = Where("Tip");
        Assert.NotEmpty(tips);
        foreach (var flame in new[] { bike.shiftParticle1Obj!, bike.shiftParticle2Obj! })
        {
            // The flames are compared with the nearest tip, so both may share one exhaust on a
            // bike with a single tip.
            float gap = Nearest(flame.Transform.Position, tips);
            Assert.True(gap < 0.06f, $"bike {n}: {flame.Name} is {gap:0.000} m from the nearest exhaust tip");
        }
        var brake = root.GetComponent<BikeRig>()!.brakeLight!.Transform.Position;
        float lamp = Nearest(brake, Where("TailLamp"));
        Assert.True(lamp < 0.1f, $"bike {n}: the brake light is {lamp:0.000} m from the nearest tail lamp");
    }

    [Fact]
    public void Every_bike_has_an_engine_and_look_of_its_own_and_numbers_outside_the_garage_are_refused()
    {
        using var engine = GameTestKit.Engine();
        // Sets drop duplicates, so a count equal to the number of bikes means that no two share an
        // engine, a name or a paint colour.
        var idle = new HashSet<string>();
        var names = new HashSet<string>();
        var paints = new HashSet<Color>();
        for (int n = 1; n <= BikeRatings.Count; n++)
        {
            var design = BikeCatalog.Design(n);
            Assert.Equal(n, design.Number);
            names.Add(design.Name);
            paints.Add(design.Paint.Paint.Color);
            // The bikes stand 4 m apart so that they do not overlap.
            var bike = BikeTemplates.Get(n).Instantiate(engine, new Vector3(n * 4f, 0f, 0f), Quaternion.Identity).GetComponent<BikeControl>()!;
            idle.Add(bike.bikeSounds.IdleEngine!.Clip!.Name);
        }
        Assert.Equal(BikeRatings.Count, idle.Count);
        Assert.Equal(BikeRatings.Count, names.Count);
        Assert.Equal(BikeRatings.Count, paints.Count);
        // 0 and 12 lie just outside the range of 1 to 11, and both lookups must throw rather than
        // clamp.
        foreach (int bad in new[] { 0, 12, -1 })
        {
            Assert.Throws<ArgumentOutOfRangeException>(() => BikeTemplates.Get(bad));
            Assert.Throws<ArgumentOutOfRangeException>(() => BikeRatings.Of(bad));
        }
    }

    [Fact]
    public void Power_and_steering_settings_rise_and_fall_with_the_garage_ratings()
    {
        var settings = new BikeControlBase.BikeSetting[BikeRatings.Count];
        using var engine = GameTestKit.Engine();
        for (int n = 1; n <= BikeRatings.Count; n++)
        {
            // Stored at n − 1, so bike 7 is found at settings[6] below.
            settings[n - 1] = BikeTemplates.Get(n).Instantiate(engine, new Vector3(n * 4f, 0f, 0f), Quaternion.Identity).GetComponent<BikeControl>()!.bikeSetting;
        }
        // Pairs each setting with the rating it must follow. A new pair goes in as one more row.
        var checks = new (string Name, Func<BikeRating, float> Rating, Func<BikeControlBase.BikeSetting, float> Setting)[]
        {
            ("bikePower", r => r.Power, s => s.bikePower),
            ("shiftPower", r => r.Power, s => s.shiftPower),
            ("maxSteerAngle", r => r.Handling, s => s.maxSteerAngle),
            ("maxTurn", r => r.Handling, s => s.maxTurn),
        };
        // Grip and brake torque are not in this list: a kind's tyres add grip of their own and the brakes are
        // made for a deceleration on the bike's own wheels, so what rises with the ratings there is what the
        // bike does (the turning and braking figures, BikeFiguresTests).
        foreach (var (name, rating, setting) in checks)
        {
            for (int i = 1; i <= BikeRatings.Count; i++)
            for (int j = 1; j <= BikeRatings.Count; j++)
            {
                // Comparing the two results demands the same order and the same ties: bikes with
                // equal ratings must have equal settings, and a better rating must give a larger
                // one.
                int byRating = rating(BikeRatings.Of(i)).CompareTo(rating(BikeRatings.Of(j)));
                int bySetting = setting(settings[i - 1]).CompareTo(setting(settings[j - 1]));
                Assert.True(byRating == bySetting, $"{name}: bikes {i} and {j} compare {bySetting} by setting but {byRating} by rating");
            }
        }
        // Boosting must add something on every bike, so shiftPower has to lie above the normal
        // power.
        Assert.All(settings, s => Assert.True(s.shiftPower > s.bikePower));
        // The speed limit rises with power up to the forward limit, which the strongest bikes share.
        for (int i = 1; i <= BikeRatings.Count; i++)
        for (int j = 1; j <= BikeRatings.Count; j++)
        {
            // Allows equality, unlike the checks above, because bikes at the cap share one limit
            // whatever their power.
            if (BikeRatings.Of(i).Power < BikeRatings.Of(j).Power)
                Assert.True(settings[i - 1].LimitForwardSpeed <= settings[j - 1].LimitForwardSpeed, $"LimitForwardSpeed of bikes {i} and {j}");
        }
        Assert.All(settings, s => Assert.InRange(s.LimitForwardSpeed, 90f, BikeTuning.TopLimit));
        // The garage's bars as shown: bike 7 brakes worse than bike 6, bike 2 handles worse than bike 1.
        Assert.True(settings[6].brakePower < settings[5].brakePower);
        Assert.True(settings[1].maxSteerAngle < settings[0].maxSteerAngle);
    }

    [Theory]
    [MemberData(nameof(Bikes))]
    public void At_full_throttle_each_bike_reaches_speed_100_on_the_straight_and_stays_upright(int n)
    {
        using var engine = GameTestKit.Engine();
        var course = RideCourse.Build(engine);
        var spawn = course.Spawn("Straight");
        var root = BikeTemplates.Get(n).Instantiate(engine, spawn.Position, spawn.Rotation);
        var bike = root.GetComponent<BikeControl>()!;
        engine.Frames(1);
        // Touch mode makes accelFwd the throttle, so no key input is needed.
        bike.controlMode = ControlMode.touch;
        bike.activeControl = true;
        bike.accelFwd = 1f;

        // NaN stands for not reached yet and ends the loop as soon as a time is stored.
        float reached = float.NaN;
        float minUp = 1f, maxSide = 0f;
        // 60 frames a second for at most 25 s, that is 1500 frames.
        for (int frame = 1; frame <= 60 * 25 && float.IsNaN(reached); frame++)
        {
            engine.Frames(1);
            var t = root.Transform;
            // Checked in each frame so the message names the first bad one. Later a NaN would only
            // show up as a failed comparison.
            Assert.True(MathUtil.IsFinite(t.Position) && MathUtil.IsFinite(t.Rotation) && float.IsFinite(bike.speed), $"bike {n} went non-finite at frame {frame}");
            // Keeps the worst value of the run, so a bike that tips and rights itself again still
            // fails. The 0.9 below allows about 26° of tilt.
            minUp = MathF.Min(minUp, t.Up.Y);
            maxSide = MathF.Max(maxSide, MathF.Abs(t.Position.X - spawn.Position.X));
            // Turns the frame count into seconds: frame 600 is 10 s.
            if (bike.speed >= 100f) reached = frame / 60f;
        }
        // Comes before the pose checks, because a bike that barely moved would pass those easily.
        Assert.False(float.IsNaN(reached), $"bike {n} did not reach speed 100 in 25 s (speed {bike.speed:0.0})");
        Assert.True(minUp > 0.9f, $"bike {n} tipped to up.y {minUp:0.00}");
        Assert.True(maxSide < 3f, $"bike {n} drifted {maxSide:0.00} m sideways");
        Assert.True(bike.grounded);
    }
}
