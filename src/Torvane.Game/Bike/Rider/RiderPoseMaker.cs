using System.Numerics;
using Torvane.Platform.Animation;
using Torvane.Platform.Mathematics;
using Torvane.Platform.Scene;
using static Torvane.Game.Bike.Rider.RiderJoints;

namespace Torvane.Game.Bike.Rider;

/// <summary>
/// Makes the rider's poses on its own skeleton: the torso and head are bent by angle, then each
/// arm and leg is solved onto the grips and pegs of <see cref="RiderFit"/> with the limb's bend
/// pole, and the pose is read back. So every pose holds the bars and pegs by itself, and the
/// run-time goals only correct for a bike whose points differ.
/// </summary>
internal static class RiderPoseMaker
{
    /// <summary>
    /// A seated stance. The pelvis keeps one pitch in every stance, so the legs (solved onto the
    /// same pegs) are the same in each and a lean's knee movement adds exactly onto any of them.
    /// Pitches bend forward (degrees about each joint's X axis); <see cref="Roll"/>
    /// leans the torso right (negative: left); the knee terms swing a knee outward by degrees
/// (negative: inward, gripping the tank); <see cref="ElbowsOut"/> pushes the elbows' pole outward.
    /// </summary>
    private readonly record struct Stance(
        float Pelvis, float Spine, float Chest, float Neck, float Head,
        float Roll = 0f, float HeadRoll = 0f, float HeadYaw = 0f,
        float ElbowsOut = 0f, float KneeOutLeft = 0f, float KneeOutRight = 0f);

    /// <summary>Elbows bend out, down and back (side −1 left, 1 right), in the rider's frame.</summary>
    public static Vector3 ElbowPole(float side) => new(side * 1f, -0.6f, -0.7f);

    /// <summary>Knees bend forward and a little out and up, in the rider's frame.</summary>
    public static Vector3 KneePole(float side) => new(side * 0.25f, 0.35f, 1f);

    private static readonly Stance Upright = new(Pelvis: 14, Spine: 5, Chest: 5, Neck: -10, Head: -6);
    private static readonly Stance Sport = new(Pelvis: 14, Spine: 17, Chest: 17, Neck: -20, Head: -16);
    private static readonly Stance Tucked = new(Pelvis: 14, Spine: 28, Chest: 29, Neck: -32, Head: -28, ElbowsOut: 0.5f);
    private static readonly Stance LeanRight = Sport with { Roll = 14f, HeadRoll = -6f, HeadYaw = 10f, KneeOutRight = 32f };
    private static readonly Stance LeanLeft = Sport with { Roll = -14f, HeadRoll = 6f, HeadYaw = -10f, KneeOutLeft = 32f };
    private static readonly Stance Airborne = new(Pelvis: 14, Spine: 6, Chest: 8, Neck: -12, Head: -10, ElbowsOut: 0.8f, KneeOutLeft: -6f, KneeOutRight: -6f);

    public static RiderPoses MakeAll(Transform root, Dictionary<string, SceneObject> joints)
    {
        var poses = new RiderPoses(
            Make("Upright", Upright, root, joints),
            Make("Sport", Sport, root, joints),
            Make("Tucked", Tucked, root, joints),
            Make("LeanLeft", LeanLeft, root, joints),
            Make("LeanRight", LeanRight, root, joints),
            Make("Airborne", Airborne, root, joints));
        Rest(joints);
        return poses;
    }

    private static void Rest(Dictionary<string, SceneObject> joints)
    {
        foreach (var name in All) joints[name].Transform.LocalRotation = Quaternion.Identity;
    }

    private static Pose Make(string name, Stance s, Transform root, Dictionary<string, SceneObject> j)
    {
        Rest(j);
        // Roll about Z turns a joint's up toward -X for positive angles, so a right lean is negative.
        j[Pelvis].Transform.LocalRotation = Rotations.FromEuler(s.Pelvis, 0, 0);
        j[Spine].Transform.LocalRotation = Rotations.FromEuler(s.Spine, s.HeadYaw * 0.2f, -s.Roll * 0.5f);
        j[Chest].Transform.LocalRotation = Rotations.FromEuler(s.Chest, s.HeadYaw * 0.3f, -s.Roll * 0.5f);
        j[Neck].Transform.LocalRotation = Rotations.FromEuler(s.Neck, s.HeadYaw * 0.5f, s.Roll * 0.3f - s.HeadRoll * 0.5f);
        j[Head].Transform.LocalRotation = Rotations.FromEuler(s.Head, s.HeadYaw * 0.5f, s.Roll * 0.2f - s.HeadRoll * 0.5f);

        foreach (var (side, sign) in new[] { ("L", -1f), ("R", 1f) })
        {
            var hip = j["UpperLeg." + side].Transform;
            var foot = j["Foot." + side].Transform;
            var ankle = root.TransformPoint(sign < 0 ? RiderFit.LeftFoot : RiderFit.RightFoot);
            TwoBoneIK.Apply(hip, j["LowerLeg." + side].Transform, foot, ankle, root.TransformDirection(KneePole(sign)));
            // Swinging the thigh about the hip-to-ankle line moves the knee and keeps the ankle, so
            // poses that differ only by the swing blend without the foot leaving its peg.
            float kneeOut = sign < 0 ? s.KneeOutLeft : s.KneeOutRight;
            if (kneeOut != 0f) hip.Rotation = Rotations.AngleAxis(-sign * kneeOut, ankle - hip.Position) * hip.Rotation;
            // Boots along the bike, toes a little down and out.
            foot.Rotation = root.Rotation * Rotations.FromEuler(8f, sign * 6f, 0f);

            var grip = sign < 0 ? RiderFit.LeftGrip : RiderFit.RightGrip;
            TwoBoneIK.Apply(j["UpperArm." + side].Transform, j["LowerArm." + side].Transform, j["Hand." + side].Transform,
                root.TransformPoint(grip), root.TransformDirection(ElbowPole(sign) + new Vector3(sign * s.ElbowsOut, 0, 0)));
            // Fists closed on the grips, knuckles forward and a little in.
            j["Hand." + side].Transform.Rotation = root.Rotation * Rotations.FromEuler(20f, -sign * 8f, 0f);
        }
        return Pose.Capture(name, root, All);
    }
}
