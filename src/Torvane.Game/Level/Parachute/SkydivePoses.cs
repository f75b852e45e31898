using System.Numerics;
using Torvane.Game.Bike.Rider;
using Torvane.Platform.Animation;
using Torvane.Platform.Mathematics;
using Torvane.Platform.Scene;
using static Torvane.Game.Bike.Rider.RiderJoints;

namespace Torvane.Game.Level.Parachute;

/// <summary>
/// The parachutist's five poses on the rider's skeleton, in the order of the "Anim" states: the jump off the
/// bike (arms thrown up), free fall (face down, arched, arms and legs spread), opening (swinging upright,
/// hands up to the risers), hanging under the canopy (hands on the steering toggles, legs loose) and landed
/// (standing). Each is made by aiming the limbs in the rider root's frame and reading the joints back.
/// </summary>
public static class SkydivePoses
{
    /// <summary>The animator's float that blends the poses; it follows "Anim" at <see cref="BlendRate"/>.</summary>
    public const string BlendParameter = "AnimBlend";

    /// <summary>States per second the blend moves toward the state.</summary>
    public const float BlendRate = 1.6f;

    private readonly record struct Limbs(Vector3 UpperArm, Vector3 LowerArm, Vector3 UpperLeg, Vector3 LowerLeg);

    /// <summary>The five poses, state 0 to 4; the skeleton is left in its rest placement.</summary>
    public static Pose[] Make(RiderCharacter rider)
    {
        var root = rider.Root.Transform;
        var saved = root.Rotation;
        root.Rotation = Quaternion.Identity;
        var poses = new[]
        {
            MakeOne(rider, "Jump", pelvis: 15f, spine: 5f, neck: -10f,
                new Limbs(new(0.6f, 0.75f, 0.25f), new(0.5f, 0.85f, 0.1f), new(0.14f, -0.8f, 0.55f), new(0.06f, -0.95f, -0.3f))),
            MakeOne(rider, "FreeFall", pelvis: 78f, spine: -10f, neck: -45f,
                new Limbs(new(0.9f, 0.2f, 0.35f), new(0.12f, 0.3f, 0.95f), new(0.35f, 0.1f, -0.93f), new(0.15f, 0.75f, -0.65f))),
            MakeOne(rider, "Opening", pelvis: 30f, spine: -5f, neck: -25f,
                new Limbs(new(0.45f, 0.85f, 0.2f), new(0.15f, 0.98f, 0.1f), new(0.2f, -0.85f, -0.45f), new(0.1f, -0.6f, -0.8f))),
            MakeOne(rider, "Hanging", pelvis: 4f, spine: 0f, neck: 12f,
                new Limbs(new(0.38f, 0.92f, 0.08f), new(0.1f, 0.99f, 0.06f), new(0.1f, -0.95f, 0.28f), new(0.05f, -0.99f, -0.12f))),
            MakeOne(rider, "Landed", pelvis: 0f, spine: 0f, neck: 8f,
                new Limbs(new(0.3f, -0.95f, 0.05f), new(0.2f, -0.9f, 0.35f), new(0.08f, -1f, 0.02f), new(0.03f, -1f, 0f))),
        };
        root.Rotation = saved;
        return poses;
    }

    /// <summary>The blend tree: poses by <see cref="BlendParameter"/> at 0..4.</summary>
    public static PoseNode Graph(Pose[] poses) =>
        new FloatBlend(BlendParameter, poses.Select((p, i) => ((float)i, (PoseNode)new PoseClip(p))).ToArray());

    private static Pose MakeOne(RiderCharacter rider, string name, float pelvis, float spine, float neck, Limbs limbs)
    {
        foreach (var j in All) rider.Joint(j).Transform.LocalRotation = Quaternion.Identity;
        rider.Joint(Pelvis).Transform.LocalRotation = Rotations.FromEuler(pelvis, 0f, 0f);
        rider.Joint(Spine).Transform.LocalRotation = Rotations.FromEuler(spine, 0f, 0f);
        rider.Joint(Chest).Transform.LocalRotation = Rotations.FromEuler(spine, 0f, 0f);
        rider.Joint(Neck).Transform.LocalRotation = Rotations.FromEuler(neck, 0f, 0f);
        foreach (var (side, s) in new[] { ("L", -1f), ("R", 1f) })
        {
            Aim(rider, "UpperArm." + side, "LowerArm." + side, Mirror(limbs.UpperArm, s));
            Aim(rider, "LowerArm." + side, "Hand." + side, Mirror(limbs.LowerArm, s));
            Aim(rider, "UpperLeg." + side, "LowerLeg." + side, Mirror(limbs.UpperLeg, s));
            Aim(rider, "LowerLeg." + side, "Foot." + side, Mirror(limbs.LowerLeg, s));
        }
        var pose = Pose.Capture(name, rider.Root.Transform, All);
        foreach (var j in All) rider.Joint(j).Transform.LocalRotation = Quaternion.Identity;
        return pose;
    }

    private static Vector3 Mirror(Vector3 right, float side) => Vector3.Normalize(new Vector3(right.X * side, right.Y, right.Z));

    /// <summary>Turns <paramref name="joint"/> so the bone to <paramref name="child"/> points along <paramref name="direction"/> (rider frame).</summary>
    private static void Aim(RiderCharacter rider, string joint, string child, Vector3 direction)
    {
        var j = rider.Joint(joint).Transform;
        var bone = rider.Joint(child).Transform.Position - j.Position;
        if (bone.LengthSquared() < 1e-10f) return;
        j.Rotation = Rotations.FromToRotation(bone, direction) * j.Rotation;
    }
}

/// <summary>Moves the pose blend toward the parachutist's state, so each change of "Anim" flows into the next pose.</summary>
public sealed class SkydiveAnimation : GameBehaviour
{
    public Animator? anim;

    protected override void OnFrame()
    {
        if (anim == null) return;
        float state = anim.GetFloat(ParachutController.AnimParameter);
        float blend = anim.GetFloat(SkydivePoses.BlendParameter);
        anim.SetFloat(SkydivePoses.BlendParameter, MathUtil.MoveTowards(blend, state, SkydivePoses.BlendRate * Time.Delta));
    }
}
