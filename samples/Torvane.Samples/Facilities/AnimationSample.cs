using System.Numerics;
using Torvane.Platform;
using Torvane.Platform.Animation;
using Torvane.Platform.Mathematics;
using Torvane.Platform.Rendering;
using Torvane.Platform.Scene;

namespace Torvane.Samples.Facilities;

/// <summary>
/// An arm of three joints (shoulder, elbow, hand) under an animator. For two seconds a float
/// parameter blends it between a resting and a raised pose; then the hand is pinned by inverse
/// kinematics to a ball that circles in front of it.
/// </summary>
public static class AnimationSample
{
    /// <summary>Runs the sample; 0 when the hand reached the ball.</summary>
    public static int Run(SampleArgs args)
    {
        // Initialise: joints are found below the animator by name; poses name joints, not objects.
        using var engine = new Engine();
        Stage.CameraAndSun(engine, new Vector3(0f, 1.2f, -5f), new Vector3(0f, 1f, 0f));
        var body = Stage.Shape(engine, "Body", Mesh.Box(new Vector3(0.6f, 1f, 0.3f)), Color.FromHex("#adb5bd"), new Vector3(0f, 1f, 0f));
        var shoulder = Stage.Shape(engine, "Shoulder", Mesh.Sphere(0.12f), Color.White, new Vector3(0.45f, 1.45f, 0f), body);
        var elbow = Stage.Shape(engine, "Elbow", Mesh.Sphere(0.1f), Color.White, new Vector3(0.45f, 0.9f, 0f), shoulder);
        var hand = Stage.Shape(engine, "Hand", Mesh.Sphere(0.09f), Color.FromHex("#ffb703"), new Vector3(0.45f, 0.35f, 0f), elbow);
        var ball = Stage.Shape(engine, "Ball", Mesh.Sphere(0.08f), Color.FromHex("#fb8500"), new Vector3(0.8f, 1.2f, -0.4f));

        var animator = body.AddComponent<Animator>();
        animator.AddFloat("Raise");
        var rest = new Pose("Rest").Set("Shoulder", 0f, 0f, 0f).Set("Elbow", 0f, 0f, 0f);
        var raised = new Pose("Raised").Set("Shoulder", 0f, 0f, -120f).Set("Elbow", 0f, 0f, -40f);
        animator.Graph = new FloatBlend("Raise", (0f, new PoseClip(rest)), (1f, new PoseClip(raised)));
        var arm = animator.DefineLimb(IKGoal.RightHand, "Shoulder", "Elbow", "Hand", pole: new Vector3(0f, 0f, 1f));
        animator.IKPass += _ => arm.GoalPosition = ball.Transform.Position;   // each pass: where the hand should be

        // Loop: update, then draw.
        using var loop = new SampleLoop(engine, args, "animation", headlessFrames: 240);
        while (loop.Running)
        {
            float t = (float)engine.Time.SinceStart;
            animator.SetFloat("Raise", 0.5f - 0.5f * MathF.Cos(t * 3f));
            arm.PositionWeight = t < 2f ? 0f : 1f;
            ball.Transform.Position = new Vector3(0.8f + 0.25f * MathF.Cos(t * 2f), 1.1f + 0.25f * MathF.Sin(t * 2f), -0.4f);
            loop.Update();
            loop.Draw();
        }

        // Shut down.
        float gap = Vector3.Distance(hand.Transform.Position, ball.Transform.Position);
        engine.Log.Info($"Joints bound: {string.Join(", ", animator.BoundJoints)}; the hand is {gap:0.000} m from the ball.");
        return !loop.Finished || gap < 0.05f ? 0 : 1;
    }
}
