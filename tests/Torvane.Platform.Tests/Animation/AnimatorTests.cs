/*
 * Drives an Animator on a small jointed figure and checks the transforms it writes. A test
 * declares parameters, builds a Graph from pose clips, changes the parameters, and then either
 * calls Evaluate with a chosen time step or runs whole engine frames. SpineX reads the resulting
 * bend back in degrees, so most expected values are plain interpolations between the angles given
 * to Bend. Limb goals are set from the IKPass callback, and the tests that use them run engine
 * frames. The last test checks that a warmed-up animator allocates no memory.
 */
using System.Numerics;
using Torvane.Platform.Animation;
using Torvane.Platform.Logging;
using Torvane.Platform.Mathematics;
using Torvane.Platform.Scene;

namespace Torvane.Platform.Tests.Animation;

public class AnimatorTests
{
    /// <summary>A figure with a spine and a right arm (shoulder at 1.5 m, 0.3 m + 0.3 m bones hanging down).</summary>
    private sealed class Figure
    {
        /// <summary>
        /// Joints hang under one another, so local offsets add up: spine at y = 1, shoulder at
        /// (0.2, 1.5, 0), elbow at y = 1.2 and hand at y = 0.9. The object names must match the
        /// strings used in poses and in DefineLimb. The animator is added before the joints exist,
        /// so it can only look them up later.
        /// </summary>
        public Figure(Engine engine)
        {
            Root = engine.CreateObject("Figure");
            Animator = Root.AddComponent<Animator>();
            Spine = engine.CreateObject("Spine", Root);
            Spine.Transform.LocalPosition = new Vector3(0, 1f, 0);
            Shoulder = engine.CreateObject("Shoulder", Spine);
            Shoulder.Transform.LocalPosition = new Vector3(0.2f, 0.5f, 0);
            Elbow = engine.CreateObject("Elbow", Shoulder);
            Elbow.Transform.LocalPosition = new Vector3(0, -0.3f, 0);
            Hand = engine.CreateObject("Hand", Elbow);
            Hand.Transform.LocalPosition = new Vector3(0, -0.3f, 0);
        }

        public SceneObject Root { get; }
        public Animator Animator { get; }
        public SceneObject Spine { get; }
        public SceneObject Shoulder { get; }
        public SceneObject Elbow { get; }
        public SceneObject Hand { get; }
    }

    /// <summary>
    /// The pose names the spine alone, with a bend in degrees about X. Joints it leaves out are not
    /// the animator's to write, which the test on disabling relies on.
    /// </summary>
    private static Pose Bend(string name, float spineX) => new Pose(name).Set("Spine", spineX, 0, 0);

    private static float SpineX(Figure f) => Rotations.ToEuler(f.Spine.Transform.LocalRotation).X;

    [Fact]
    public void Parameters_read_back_and_unknown_or_mistyped_names_log_once_and_read_zero()
    {
        using var engine = TestKit.Engine();
        var a = new Figure(engine).Animator;
        a.AddFloat("speed");
        a.AddBool("grounded", true);
        a.SetFloat("speed", 42.5f);
        Assert.Equal(42.5f, a.GetFloat("speed"));
        Assert.True(a.GetBool("grounded"));

        // A value that is not a number is refused, and the parameter keeps its last good value.
        a.SetFloat("speed", float.NaN);
        Assert.Equal(42.5f, a.GetFloat("speed"));

        for (int i = 0; i < 3; i++)
        {
            a.SetFloat("sped", 1f);
            Assert.Equal(0f, a.GetFloat("sped"));
            Assert.False(a.GetBool("grounded2"));
            Assert.Equal(0f, a.GetFloat("grounded"));
        }
        var warnings = engine.Log.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Text).ToList();
        // Twelve bad calls in the loop and the refused NaN leave four warnings in all, so
        // repeating a mistake does not fill the log.
        Assert.Equal(4, warnings.Count);
        Assert.Contains("Animator on 'Figure' has no float parameter 'sped'; it reads 0.", warnings);
        Assert.Contains("Animator on 'Figure' has no bool parameter 'grounded2'; it reads false.", warnings);
        Assert.Contains("Animator on 'Figure': parameter 'grounded' is a bool, not a float; it reads 0.", warnings);
        // Reading the bool as a float must not have changed its stored value.
        Assert.True(a.GetBool("grounded"));
    }

    [Fact]
    public void A_float_blend_interpolates_between_neighbouring_thresholds_and_holds_the_ends()
    {
        using var engine = TestKit.Engine();
        var f = new Figure(engine);
        f.Animator.AddFloat("speed");
        f.Animator.Graph = new FloatBlend("speed",
            (0f, new PoseClip(Bend("upright", 0))),
            (100f, new PoseClip(Bend("forward", 40))),
            (200f, new PoseClip(Bend("tucked", 60))));

        // Speed 25 is a quarter of the way from 0 to 100, giving 0.25 × 40 = 10 degrees; 150 is
        // halfway between 40 and 60, giving 50. Speeds of -50 and 300 lie outside the thresholds
        // and hold the end poses.
        foreach (var (speed, expected) in new[] { (-50f, 0f), (0f, 0f), (25f, 10f), (100f, 40f), (150f, 50f), (300f, 60f) })
        {
            f.Animator.SetFloat("speed", speed);
            // A zero time step is enough, because this blend depends on the parameter and not on
            // elapsed time.
            f.Animator.Evaluate(0f);
            Assert.Equal(expected, SpineX(f), 3);
        }
        // Two equal thresholds span no width, so there is no fraction to blend by, and the
        // constructor refuses them.
        Assert.Throws<ArgumentException>(() => new FloatBlend("speed", (1f, new PoseClip(Bend("a", 0))), (1f, new PoseClip(Bend("b", 0)))));
    }

    [Fact]
    public void A_bool_crossfade_starts_at_its_target_and_then_fades_over_its_time()
    {
        using var engine = TestKit.Engine();
        var f = new Figure(engine);
        f.Animator.AddBool("grounded", true);
        // The first clip is for false and the second for true, with 0.2 seconds for a full fade.
        var fade = new BoolCrossfade("grounded", new PoseClip(Bend("brace", 30)), new PoseClip(Bend("seated", 0)), 0.2f);
        f.Animator.Graph = fade;

        // The first evaluation takes the target as it stands. Had it faded in from the other clip,
        // 0.1 of 0.2 seconds would show 15 degrees instead of 0.
        f.Animator.Evaluate(0.1f);
        Assert.Equal(0f, SpineX(f), 3);
        f.Animator.SetBool("grounded", false);
        // Half the fade time has passed, so the spine is halfway between 0 and 30 degrees.
        f.Animator.Evaluate(0.1f);
        Assert.Equal(15f, SpineX(f), 2);
        // Turning back halfway returns from where the fade is.
        f.Animator.SetBool("grounded", true);
        // Weight is the share of the true clip: it stood at 0.5, and 0.05 / 0.2 adds 0.25.
        f.Animator.Evaluate(0.05f);
        Assert.Equal(0.75f, fade.Weight, 4);
        // A step far longer than the fade must stop at the target and not overshoot.
        f.Animator.Evaluate(1f);
        Assert.Equal(0f, SpineX(f), 3);
    }

    [Fact]
    public void An_additive_layer_adds_its_difference_from_the_reference_to_any_base()
    {
        using var engine = TestKit.Engine();
        var f = new Figure(engine);
        f.Animator.AddFloat("speed");
        f.Animator.AddFloat("right");
        var centre = new Pose("centre").Set("Spine", 0, 0, 0);
        var leanRight = new Pose("lean right").Set("Spine", 0, 0, -20);
        var basis = new FloatBlend("speed", (0f, new PoseClip(Bend("upright", 0))), (1f, new PoseClip(Bend("tucked", 50))));
        var lean = new FloatBlend("right", (0f, new PoseClip(centre)), (1f, new PoseClip(leanRight)));
        // The reference equals the lean blend's pose at 0, so the layer adds nothing until the
        // right parameter rises.
        f.Animator.Graph = new AdditiveLayer(basis, lean, centre);

        f.Animator.SetFloat("speed", 1f);
        f.Animator.SetFloat("right", 0.5f);
        f.Animator.Evaluate(0f);
        // Half of the -20 degree lean is -10, applied on the right of the base rotation. Rotations
        // do not commute, so the order is part of what is checked.
        var expected = Rotations.FromEuler(50, 0, 0) * Rotations.FromEuler(0, 0, -10);
        Assert.True(Rotations.Angle(expected, f.Spine.Transform.LocalRotation) < 0.01f);
    }

    [Fact]
    public void The_hand_reaches_its_goal_with_the_elbow_toward_the_pole_in_the_figure_frame()
    {
        using var engine = TestKit.Engine();
        var f = new Figure(engine);
        // The figure faces +X in the world: its forward pole must turn with it.
        f.Root.Transform.Rotation = Rotations.FromEuler(0, 90, 0);
        var arm = f.Animator.DefineLimb(IKGoal.RightHand, "Shoulder", "Elbow", "Hand", pole: new Vector3(0, 0, 1));
        arm.PositionWeight = 1f;
        arm.RotationWeight = 1f;
        // The goal is about 0.39 m from the shoulder, within the arm's 0.6 m, so the elbow has to
        // bend and the pole decides which way.
        var goal = f.Shoulder.Transform.Position + new Vector3(0.1f, -0.35f, 0.15f);
        var grip = Rotations.FromEuler(10, 20, 30);
        bool pin = true;
        f.Animator.IKPass += a =>
        {
            // Returning early leaves this pass without a goal, which the last part of the test
            // needs.
            if (!pin) return;
            a.Limb(IKGoal.RightHand).GoalPosition = goal;
            a.Limb(IKGoal.RightHand).GoalRotation = grip;
        };

        engine.Frames(1);
        Assert.True(Vector3.Distance(goal, f.Hand.Transform.Position) < 1e-4f);
        Assert.True(Rotations.Angle(grip, f.Hand.Transform.Rotation) < 0.05f);
        Assert.Equal(0.3f, Vector3.Distance(f.Shoulder.Transform.Position, f.Elbow.Transform.Position), 4);
        var elbowOut = f.Elbow.Transform.Position - f.Shoulder.Transform.Position;
        Assert.True(Vector3.Dot(elbowOut, f.Root.Transform.Forward) > 0.05f, $"elbow {elbowOut} does not point forward");

        // Half the weight aims halfway between where the pose put the hand and the goal.
        var hanging = f.Shoulder.Transform.Position + new Vector3(0, -0.6f, 0);
        // No graph is set, so the pose is the straight arm. The blend must start from that pose
        // and not from the last solved arm, or the hand would miss the midpoint.
        arm.PositionWeight = 0.5f;
        engine.Frames(1);
        Assert.True(Vector3.Distance(Vector3.Lerp(hanging, goal, 0.5f), f.Hand.Transform.Position) < 1e-4f);

        // A goal nobody sets in the pass is where the pose put the hand: the arm hangs again.
        pin = false;
        arm.PositionWeight = 1f;
        engine.Frames(1);
        Assert.True(Vector3.Distance(hanging, f.Hand.Transform.Position) < 1e-4f);
    }

    [Fact]
    public void A_disabled_animator_leaves_the_joints_to_others_and_takes_them_back_when_enabled()
    {
        using var engine = TestKit.Engine();
        var f = new Figure(engine);
        f.Animator.AddFloat("speed", 1f);
        f.Animator.Graph = new FloatBlend("speed", (0f, new PoseClip(Bend("upright", 0))), (1f, new PoseClip(Bend("forward", 30))));
        engine.Frames(1);
        Assert.Equal(30f, SpineX(f), 3);

        // Something else (a ragdoll) throws the joints about while the animator is off.
        f.Animator.Enabled = false;
        f.Spine.Transform.LocalPosition = new Vector3(1, 0, 0);
        f.Spine.Transform.LocalRotation = Rotations.FromEuler(0, 0, 90);
        f.Elbow.Transform.LocalPosition = new Vector3(0, -1f, 0);
        engine.Frames(2);
        Assert.Equal(new Vector3(1, 0, 0), f.Spine.Transform.LocalPosition);

        f.Animator.Enabled = true;
        engine.Frames(1);
        // The pose sets only a rotation, yet the spine's position also returns to what it was
        // before the animator was switched off.
        Assert.Equal(new Vector3(0, 1f, 0), f.Spine.Transform.LocalPosition);
        Assert.Equal(30f, SpineX(f), 3);
        // The elbow is in no pose and no limb: the animator does not own it.
        Assert.Equal(new Vector3(0, -1f, 0), f.Elbow.Transform.LocalPosition);
    }

    [Fact]
    public void A_pass_in_steady_state_allocates_nothing()
    {
        using var engine = TestKit.Engine();
        var f = new Figure(engine);
        f.Animator.AddFloat("speed");
        f.Animator.AddBool("grounded", true);
        var centre = Bend("centre", 10);
        f.Animator.Graph = new BoolCrossfade("grounded",
            new PoseClip(Bend("brace", 30)),
            new AdditiveLayer(new FloatBlend("speed", (0f, new PoseClip(centre)), (1f, new PoseClip(Bend("tuck", 50)))),
                new PoseClip(new Pose("lean").Set("Spine", 10, 0, -10)), centre),
            0.25f);
        var arm = f.Animator.DefineLimb(IKGoal.RightHand, "Shoulder", "Elbow", "Hand", Vector3.UnitZ);
        // Both weights are full, so the measured frames include the limb solve as well as the
        // graph.
        arm.PositionWeight = arm.RotationWeight = 1f;
        var target = engine.CreateObject("Grip");
        target.Transform.Position = new Vector3(0.3f, 1.2f, 0.3f);
        f.Animator.IKPass += a => a.Limb(IKGoal.RightHand).PinTo(target.Transform);
        // Warm-up frames let one-time work, such as first-use setup, finish before the counter is
        // read.
        engine.Frames(5);

        // The counter covers the current thread, so allocations made on other threads are not seen
        // here.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++)
        {
            f.Animator.SetFloat("speed", (i % 10) / 10f);
            // The flag flips every 20 frames, or a third of a second, longer than the 0.25 second
            // fade. The loop therefore covers fades under way as well as finished ones.
            f.Animator.SetBool("grounded", i % 40 < 20);
            engine.Frame(1f / 60f);
        }
        // The counter is read while the arguments are evaluated, so nothing Assert.Equal allocates
        // can count.
        Assert.Equal(0L, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
