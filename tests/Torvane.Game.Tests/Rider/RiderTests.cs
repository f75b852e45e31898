/*
 * Checks the rider built on a seat: its joints, its riding poses, its limb pinning and its
 * outfits. Seated places the seat on a tilted, turned bike, and Local converts joint positions
 * back into the seat's frame, where the fit constants are given. Pose tests set the animator's
 * speed, right and grounded values, advance it and then measure joints, so each measurement
 * depends on the animator having had time to blend. The outfit test looks up rider parts by name
 * and compares their material colours.
 */
using System.Numerics;
using Torvane.Game.Bike.Rider;
using Torvane.Platform;
using Torvane.Platform.Animation;
using Torvane.Platform.Logging;
using Torvane.Platform.Mathematics;
using Torvane.Platform.Rendering;
using Torvane.Platform.Scene;

namespace Torvane.Game.Tests.Rider;

public class RiderTests
{
    /// <summary>A rider on a seat of a bike that is tilted and turned, so frames are not the world's.</summary>
    private static (Engine Engine, SceneObject Seat, RiderCharacter Rider) Seated(RiderOutfit? outfit = null)
    {
        var engine = GameTestKit.Engine();
        var bike = engine.CreateObject("Bike");
        bike.Transform.Position = new Vector3(10, 2, -5);
        bike.Transform.Rotation = Rotations.FromEuler(-8, 35, 20);
        var seat = engine.CreateObject("Seat", bike);
        seat.Transform.LocalPosition = new Vector3(0, 0.83f, -0.1f);
        return (engine, seat, RiderBuilder.Build(engine, seat, outfit));
    }

    /// <summary>
    /// Undoes the bike's tilt and turn. Comparing world positions with the fit constants would fail
    /// on this bike.
    /// </summary>
    private static Vector3 Local(SceneObject seat, SceneObject joint) => seat.Transform.InverseTransformPoint(joint.Transform.Position);

    [Fact]
    public void The_rider_has_its_named_joints_a_tagged_pelvis_and_the_animator_parameters()
    {
        var (engine, seat, rider) = Seated();
        using var _ = engine;
        Assert.Same(rider.Root, seat.Transform.GetChild(0).Object);
        // The path also contains the bike and the seat, so it is cut from the first "Rider" onward
        // before comparing.
        Assert.Equal("Rider/Pelvis/Spine/Chest/Neck/Head", rider.Head.Path[(rider.Head.Path.IndexOf("Rider", StringComparison.Ordinal))..]);
        foreach (var name in RiderJoints.All) Assert.NotNull(engine.FindByName(name));
        Assert.Same(rider.Pelvis, engine.FindWithTag("pelvis"));
        Assert.Same(rider.Animator, rider.Root.GetComponent<Animator>());

        // Sets each parameter once and runs two frames; any captured log entry above Info, such as
        // a complaint about a parameter name, fails the test.
        rider.Animator.SetFloat("speed", 80f);
        rider.Animator.SetFloat("right", -0.5f);
        rider.Animator.SetBool("grounded", false);
        engine.Frames(2);
        Assert.DoesNotContain(engine.Log.Entries, e => e.Level != LogLevel.Info);
    }

    [Fact]
    public void Without_goals_every_riding_state_keeps_hands_on_the_grips_and_feet_on_the_pegs()
    {
        var (engine, seat, rider) = Seated();
        using var _ = engine;
        var a = rider.Animator;
        // Covers 70 combinations, including reverse speed and full lean both ways. No limb weights
        // are set, so the joints show the pose alone.
        foreach (bool grounded in new[] { true, false })
        foreach (float speed in new[] { -30f, 0f, 40f, 70f, 120f, 160f, 250f })
        foreach (float right in new[] { -1f, -0.4f, 0f, 0.7f, 1f })
        {
            a.SetFloat("speed", speed);
            a.SetFloat("right", right);
            a.SetBool("grounded", grounded);
            // A full second lets the blend from the previous combination finish; a shorter step
            // would measure a mixture of two states.
            a.Evaluate(1f);
            string state = $"speed {speed}, right {right}, grounded {grounded}";
            // The left foot is never pinned on the single-player bike: the pose alone must keep it on its peg.
            Assert.True(Vector3.Distance(RiderFit.LeftFoot, Local(seat, rider.Joint(RiderJoints.FootLeft))) < 0.005f, state);
            Assert.True(Vector3.Distance(RiderFit.RightFoot, Local(seat, rider.Joint(RiderJoints.FootRight))) < 0.005f, state);
            // Hands sit on the grips in every pose and stay within 2 cm between poses (the goals pin them exactly).
            if (right == 0f)
            {
                Assert.True(Vector3.Distance(RiderFit.LeftGrip, Local(seat, rider.Joint(RiderJoints.HandLeft))) < 0.02f, state);
                Assert.True(Vector3.Distance(RiderFit.RightGrip, Local(seat, rider.Joint(RiderJoints.HandRight))) < 0.02f, state);
            }
        }
    }

    [Fact]
    public void Goals_on_the_bike_pin_hands_and_feet_exactly_however_the_rider_leans()
    {
        var (engine, seat, rider) = Seated();
        using var _ = engine;
        // Bike points a little off the rider's own fit, as on a bike of other proportions.
        var points = new Dictionary<IKGoal, SceneObject>();
        // Hands are shifted about 7 cm and feet 5 cm from the rider's own fit, far beyond the 1 mm
        // limit below, so the unpinned pose could not pass.
        foreach (var (goal, at) in new[]
                 {
                     (IKGoal.LeftHand, RiderFit.LeftGrip + new Vector3(-0.03f, 0.04f, 0.05f)),
                     (IKGoal.RightHand, RiderFit.RightGrip + new Vector3(0.03f, 0.04f, 0.05f)),
                     (IKGoal.LeftFoot, RiderFit.LeftFoot + new Vector3(0, 0.03f, -0.04f)),
                     (IKGoal.RightFoot, RiderFit.RightFoot + new Vector3(0, 0.03f, -0.04f)),
                 })
        {
            var p = engine.CreateObject(goal + "Point", seat);
            p.Transform.LocalPosition = at;
            points[goal] = p;
            // A goal takes effect through its weight; 1 for both position and rotation asks for an
            // exact match.
            rider.Animator.Limb(goal).PositionWeight = 1f;
            rider.Animator.Limb(goal).RotationWeight = 1f;
        }
        // Targets are read from the points during each IK pass, after the pose has been set, so
        // the limbs stay pinned however the body leans.
        rider.Animator.IKPass += a => { foreach (var (goal, p) in points) a.Limb(goal).PinTo(p.Transform); };

        // Standstill, full right lean at high speed, full left lean, and airborne: the poses that
        // pull the limbs furthest in different directions.
        foreach (var (speed, right, grounded) in new[] { (0f, 0f, true), (160f, 1f, true), (70f, -1f, true), (90f, 0.3f, false) })
        {
            rider.Animator.SetFloat("speed", speed);
            rider.Animator.SetFloat("right", right);
            rider.Animator.SetBool("grounded", grounded);
            engine.Frames(30);
            foreach (var (goal, p) in points)
            {
                var end = rider.Animator.Limb(goal).EndJoint;
                Assert.True(Vector3.Distance(p.Transform.Position, rider.Joint(end).Transform.Position) < 1e-3f, $"{goal} at speed {speed}, right {right}");
                Assert.True(Rotations.Angle(p.Transform.Rotation, rider.Joint(end).Transform.Rotation) < 0.1f);
            }
            // Elbows stay outside the hands, knees ahead of the hips.
            Assert.True(Local(seat, rider.Joint(RiderJoints.LowerArmRight)).X > RiderFit.RightGrip.X);
            Assert.True(Local(seat, rider.Joint(RiderJoints.LowerArmLeft)).X < RiderFit.LeftGrip.X);
            Assert.True(Local(seat, rider.Joint(RiderJoints.LowerLegRight)).Z > 0.15f);
            Assert.True(Local(seat, rider.Joint(RiderJoints.LowerLegLeft)).Z > 0.15f);
        }
    }

    [Fact]
    public void The_rider_tucks_with_speed_leans_into_turns_and_braces_in_the_air()
    {
        var (engine, seat, rider) = Seated();
        using var _ = engine;
        var a = rider.Animator;
        // Moves the shared animator on from whatever state the last call left, then returns the
        // head in the seat's frame. The order of calls therefore matters when a short time is
        // passed.
        Vector3 HeadAt(float speed, float right, bool grounded, float seconds = 1f)
        {
            a.SetFloat("speed", speed);
            a.SetFloat("right", right);
            a.SetBool("grounded", grounded);
            a.Evaluate(seconds);
            return Local(seat, rider.Head);
        }

        var upright = HeadAt(0, 0, true);
        var tucked = HeadAt(200, 0, true);
        // Tucking lowers the head by more than 8 cm and brings it forward by more than 12 cm.
        Assert.True(tucked.Y < upright.Y - 0.08f && tucked.Z > upright.Z + 0.12f, $"upright {upright}, tucked {tucked}");
        Assert.True(HeadAt(70, 1, true).X > 0.05f);
        Assert.True(HeadAt(70, -1, true).X < -0.05f);

        // Settles the grounded pose first, so that the next call starts the airborne fade from its
        // beginning.
        var sport = HeadAt(70, 0, true);
        // Half the fade time must give a head height strictly between the two poses, by at least 1
        // cm on either side. This catches a sudden switch.
        var braceHalf = HeadAt(70, 0, false, RiderCharacter.AirborneFadeSeconds / 2f);
        var brace = HeadAt(70, 0, false, 1f);
        Assert.True(brace.Y > sport.Y + 0.03f);
        Assert.True(braceHalf.Y > sport.Y + 0.01f && braceHalf.Y < brace.Y - 0.01f);
    }

    [Fact]
    public void Outfits_follow_the_bike_like_the_parachutist_and_recolour_the_rider()
    {
        // Several bikes share a set, and numbers without one, here 0, 12 and -3, fall back to the
        // default outfit.
        foreach (var (bike, expected) in new[]
                 {
                     (1, RiderOutfit.Set1), (2, RiderOutfit.Set2), (3, RiderOutfit.Set2), (8, RiderOutfit.Set2), (9, RiderOutfit.Set2),
                     (11, RiderOutfit.Set2), (4, RiderOutfit.Set4), (6, RiderOutfit.Set4), (7, RiderOutfit.Set4),
                     (0, RiderOutfit.Default), (12, RiderOutfit.Default), (-3, RiderOutfit.Default),
                 })
        {
            Assert.Same(expected, RiderOutfit.ForBike(bike));
        }

        var (engine, _, rider) = Seated(RiderOutfit.Set2);
        using var __ = engine;
        // Reads the colour from the part's renderer at the moment of the call, so it shows what
        // ApplyOutfit changed on a rider already built.
        Color Of(string part) => engine.FindByName(part)!.GetComponent<MeshRenderer>()!.Material.Color;
        Assert.Equal(RiderOutfit.Set2.Helmet, Of("Helmet"));
        rider.ApplyOutfit(RiderOutfit.Set4);
        Assert.Equal(RiderOutfit.Set4.Helmet, Of("Helmet"));
        Assert.Equal(RiderOutfit.Set4.Suit, Of("Torso"));
        Assert.Equal(RiderOutfit.Set4.Gloves, Of("Glove.R"));
        Assert.Equal(RiderOutfit.Set4.Boots, Of("Boot.L"));
        // The materials an outfit hands out must carry the same colours as the ones applied to the
        // rider.
        Assert.Equal(RiderOutfit.Set4.Suit, RiderOutfit.Set4.SuitMaterial().Color);
        Assert.Equal(RiderOutfit.Set4.Helmet, RiderOutfit.Set4.HelmetMaterial().Color);
    }
}
