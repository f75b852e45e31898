using System.Numerics;
using Torvane.Platform;
using Torvane.Platform.Animation;
using Torvane.Platform.Mathematics;
using Torvane.Platform.Rendering;
using Torvane.Platform.Scene;
using static Torvane.Game.Bike.Rider.RiderJoints;

namespace Torvane.Game.Bike.Rider;

/// <summary>
/// Builds the rider: a skeleton of joint objects dressed in low-poly meshes (capsules, spheres,
/// boxes), an animator with the rider's parameters, poses and limbs, and the outfit's colours.
/// The rider sits at its root's origin (see <see cref="RiderFit"/>) and faces +Z.
/// </summary>
public static class RiderBuilder
{
    /// <summary>
    /// Builds a rider under <paramref name="parent"/> (a bike's seat, or null for a root object),
    /// at the parent's origin, posed seated on a sport bike.
    /// </summary>
    public static RiderCharacter Build(Engine engine, SceneObject? parent, RiderOutfit? outfit = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        outfit ??= RiderOutfit.Default;
        var materials = new RiderMaterials();
        var root = engine.CreateObject(Root, parent);
        var joints = new Dictionary<string, SceneObject>(StringComparer.Ordinal);

        SceneObject Joint(string name, SceneObject jointParent, Vector3 offset)
        {
            var j = engine.CreateObject(name, jointParent);
            j.Transform.LocalPosition = offset;
            joints[name] = j;
            return j;
        }

        // Skeleton in its rest placement: standing straight, every joint unrotated, arms and legs hanging.
        var pelvis = Joint(Pelvis, root, RiderFit.Pelvis);
        pelvis.Tag = PelvisTag;
        var spine = Joint(Spine, pelvis, RiderFit.SpineOffset);
        var chest = Joint(Chest, spine, RiderFit.ChestOffset);
        var neck = Joint(Neck, chest, RiderFit.NeckOffset);
        var head = Joint(Head, neck, RiderFit.HeadOffset);
        foreach (var (side, s) in new[] { ("L", -1f), ("R", 1f) })
        {
            var shoulder = Joint("UpperArm." + side, chest, Side(RiderFit.ShoulderOffset, s));
            var elbow = Joint("LowerArm." + side, shoulder, new Vector3(0, -RiderFit.UpperArm, 0));
            Joint("Hand." + side, elbow, new Vector3(0, -RiderFit.LowerArm, 0));
            var hip = Joint("UpperLeg." + side, pelvis, Side(RiderFit.HipOffset, s));
            var knee = Joint("LowerLeg." + side, hip, new Vector3(0, -RiderFit.UpperLeg, 0));
            Joint("Foot." + side, knee, new Vector3(0, -RiderFit.LowerLeg, 0));
        }

        Dress(engine, joints, materials);

        var animator = root.AddComponent<Animator>();
        animator.AddFloat(RiderCharacter.SpeedParameter);
        animator.AddFloat(RiderCharacter.RightParameter);
        animator.AddBool(RiderCharacter.GroundedParameter, true);
        animator.DefineLimb(IKGoal.LeftHand, UpperArmLeft, LowerArmLeft, HandLeft, RiderPoseMaker.ElbowPole(-1f));
        animator.DefineLimb(IKGoal.RightHand, UpperArmRight, LowerArmRight, HandRight, RiderPoseMaker.ElbowPole(1f));
        animator.DefineLimb(IKGoal.LeftFoot, UpperLegLeft, LowerLegLeft, FootLeft, RiderPoseMaker.KneePole(-1f));
        animator.DefineLimb(IKGoal.RightFoot, UpperLegRight, LowerLegRight, FootRight, RiderPoseMaker.KneePole(1f));

        var poses = RiderPoseMaker.MakeAll(root.Transform, joints);
        animator.Graph = Graph(poses);
        // Bind in the rest placement and show the seated pose from the first frame.
        animator.Evaluate(0f);

        var rider = new RiderCharacter(root, animator, joints, materials, poses, outfit);
        rider.ApplyOutfit(outfit);
        return rider;
    }

    /// <summary>
    /// Seated: a blend by "speed" of upright, sport and tucked, with a lean by "right" added on
    /// top; in the air, the brace. The lean is made as the sport pose plus a bend, so it adds the
    /// same bend at any speed.
    /// </summary>
    private static PoseNode Graph(RiderPoses p)
    {
        var seated = new FloatBlend(RiderCharacter.SpeedParameter,
            (RiderCharacter.UprightSpeed, new PoseClip(p.Upright)),
            (RiderCharacter.SportSpeed, new PoseClip(p.Sport)),
            (RiderCharacter.TuckedSpeed, new PoseClip(p.Tucked)));
        var lean = new FloatBlend(RiderCharacter.RightParameter,
            (-1f, new PoseClip(p.LeanLeft)),
            (0f, new PoseClip(p.Sport)),
            (1f, new PoseClip(p.LeanRight)));
        var riding = new AdditiveLayer(seated, lean, p.Sport);
        return new BoolCrossfade(RiderCharacter.GroundedParameter, new PoseClip(p.Airborne), riding, RiderCharacter.AirborneFadeSeconds);
    }

    private static Vector3 Side(Vector3 right, float side) => new(right.X * side, right.Y, right.Z);

    // ---- Meshes ----------------------------------------------------------------------------------

    private static void Dress(Engine engine, Dictionary<string, SceneObject> j, RiderMaterials m)
    {
        SceneObject Part(string name, string joint, Mesh mesh, Material material, Vector3 at, Vector3 euler = default)
        {
            var o = engine.CreateObject(name, j[joint]);
            o.Transform.LocalPosition = at;
            if (euler != default) o.Transform.LocalRotation = Rotations.FromEuler(euler);
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = mesh;
            r.Material = material;
            return o;
        }

        static Mesh Ellipsoid(float x, float y, float z, int segments = 12) =>
            new() { Shape = MeshShape.Sphere, Size = new Vector3(x, y, z), Segments = segments };

        // Hips and belly.
        Part("Hips", Pelvis, Mesh.Capsule(0.105f, 0.34f), m.Suit, new(0, 0.0f, -0.01f), new(0, 0, 90));
        Part("Seat", Pelvis, Mesh.Box(new(0.26f, 0.08f, 0.16f)), m.Suit, new(0, -0.06f, -0.05f));
        Part("Belly", Spine, Mesh.Capsule(0.115f, 0.26f), m.Suit, new(0, 0.07f, 0));

        // Torso: chest block, shoulder bar, back hump and a stripe down the front.
        Part("Torso", Chest, Mesh.Box(new(0.33f, 0.26f, 0.21f)), m.Suit, new(0, 0.09f, 0));
        Part("Shoulders", Chest, Mesh.Capsule(0.085f, 0.46f), m.Suit, new(0, 0.18f, -0.005f), new(0, 0, 90));
        Part("Hump", Chest, Ellipsoid(0.16f, 0.2f, 0.09f, 10), m.Suit, new(0, 0.17f, -0.1f));
        Part("ChestStripe", Chest, Mesh.Box(new(0.07f, 0.27f, 0.02f)), m.SuitAccent, new(0, 0.09f, 0.105f));
        Part("Collar", Neck, Mesh.Cylinder(0.06f, 0.1f, 10), m.Suit, new(0, 0.02f, 0));

        // Helmet: shell, stripe over the crown, visor and chin bar.
        Part("Helmet", Head, Ellipsoid(0.27f, 0.28f, 0.31f, 14), m.Helmet, new(0, 0.1f, 0.015f));
        Part("HelmetStripe", Head, Ellipsoid(0.07f, 0.285f, 0.315f, 14), m.HelmetAccent, new(0, 0.1f, 0.015f));
        Part("Visor", Head, Ellipsoid(0.24f, 0.1f, 0.18f, 12), m.Visor, new(0, 0.115f, 0.1f));
        Part("ChinBar", Head, Ellipsoid(0.17f, 0.08f, 0.12f, 10), m.Helmet, new(0, 0.035f, 0.105f));

        foreach (var side in new[] { "L", "R" })
        {
            float s = side == "L" ? -1f : 1f;
            // Arms: sleeve, forearm, glove cuff and fist.
            Part("Sleeve." + side, "UpperArm." + side, Mesh.Capsule(0.058f, 0.32f), m.Suit, new(0, -RiderFit.UpperArm / 2f, 0));
            Part("Forearm." + side, "LowerArm." + side, Mesh.Capsule(0.05f, 0.27f), m.Suit, new(0, -RiderFit.LowerArm / 2f + 0.02f, 0));
            Part("ElbowPad." + side, "LowerArm." + side, Mesh.Sphere(0.045f, 8), m.SuitAccent, new(0.012f * s, 0.0f, -0.03f));
            Part("Cuff." + side, "LowerArm." + side, Mesh.Cylinder(0.058f, 0.08f, 10), m.Gloves, new(0, -RiderFit.LowerArm + 0.07f, 0));
            Part("Glove." + side, "Hand." + side, Mesh.Box(new(0.085f, 0.095f, 0.105f)), m.Gloves, new(0, 0, 0));

            // Legs: thigh with a stripe, shin, knee slider, boot shaft, boot and sole.
            Part("Thigh." + side, "UpperLeg." + side, Mesh.Capsule(0.078f, 0.5f), m.Suit, new(0, -RiderFit.UpperLeg / 2f, 0));
            Part("ThighStripe." + side, "UpperLeg." + side, Mesh.Box(new(0.02f, 0.3f, 0.05f)), m.SuitAccent, new(0.074f * s, -RiderFit.UpperLeg / 2f, 0));
            Part("Shin." + side, "LowerLeg." + side, Mesh.Capsule(0.06f, 0.42f), m.Suit, new(0, -RiderFit.LowerLeg / 2f + 0.02f, 0));
            Part("KneeSlider." + side, "LowerLeg." + side, Mesh.Box(new(0.04f, 0.09f, 0.08f)), m.SuitAccent, new(0.045f * s, -0.02f, 0.035f));
            Part("BootShaft." + side, "LowerLeg." + side, Mesh.Cylinder(0.066f, 0.2f, 10), m.Boots, new(0, -RiderFit.LowerLeg + 0.1f, 0));
            Part("Boot." + side, "Foot." + side, Mesh.Box(new(0.1f, 0.09f, 0.25f)), m.Boots, new(0, -0.035f, 0.055f));
            Part("Sole." + side, "Foot." + side, Mesh.Box(new(0.105f, 0.025f, 0.26f)), m.Sole, new(0, -0.085f, 0.055f));
        }
    }
}
