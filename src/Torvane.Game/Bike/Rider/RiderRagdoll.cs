using System.Numerics;
using Torvane.Platform.Physics;
using Torvane.Platform.Physics.Joints;
using Torvane.Platform.Scene;
using static Torvane.Game.Bike.Rider.RiderJoints;

namespace Torvane.Game.Bike.Rider;

/// <summary>
/// The rider's ragdoll: eleven rigid bodies on the joints (pelvis, chest, head, both upper and lower
/// arms and legs; the spine, neck, hands and feet ride on the body above them), colliders shaped like
/// the suit, and joints with human limits. Made with its bodies and colliders off (out of the physics
/// world), so a riding rider is posed by its animator, touches nothing and costs the physics step
/// nothing; the rider animation switches it on at a crash.
/// </summary>
/// <remarks>
/// The joints' zero pose is the pose the rider is in when the ragdoll is added (the seated pose of a
/// freshly built rider); their limits are measured from it. Masses add up to about 64 kg.
/// </remarks>
public static class RiderRagdoll
{
    /// <summary>Angular drag of every part: a tumbling rider settles instead of spinning on.</summary>
    public const float PartAngularDrag = 1.5f;

    /// <summary>Whether <paramref name="rider"/> already has its ragdoll.</summary>
    public static bool Has(RiderCharacter rider) => rider.Pelvis.GetComponent<RigidBody>() != null;

    /// <summary>
    /// Adds the ragdoll to <paramref name="rider"/> (once; a second call returns the bodies it has)
    /// and leaves it off: bodies kinematic and disabled, colliders disabled.
    /// </summary>
    public static IReadOnlyList<RigidBody> Add(RiderCharacter rider)
    {
        ArgumentNullException.ThrowIfNull(rider);
        if (Has(rider)) return rider.Root.GetComponentsInChildren<RigidBody>(includeInactive: true);
        var bodies = new List<RigidBody>();

        RigidBody Body(string joint, float mass)
        {
            var b = rider.Joint(joint).AddComponent<RigidBody>();
            b.IsKinematic = true;
            b.Mass = mass;
            b.AngularDrag = PartAngularDrag;
            b.Drag = 0.05f;
            bodies.Add(b);
            return b;
        }

        // Parents first: the world writes each body's pose after its parent's.
        var pelvis = Body(Pelvis, 12f);
        Capsule(rider, Pelvis, 0.11f, 0.36f, new Vector3(0f, 0f, -0.01f), CapsuleAxis.X);
        Capsule(rider, Spine, 0.11f, 0.26f, new Vector3(0f, 0.07f, 0f), CapsuleAxis.Y);
        var chest = Body(Chest, 16f);
        Box(rider, Chest, new Vector3(0.33f, 0.3f, 0.22f), new Vector3(0f, 0.1f, -0.02f));
        var head = Body(Head, 5f);
        Sphere(rider, Head, 0.145f, new Vector3(0f, 0.1f, 0.015f));

        Socket(chest, pelvis, up: true, swing: 35f, twist: 25f);
        Socket(head, chest, up: true, swing: 45f, twist: 50f);

        foreach (var side in new[] { "L", "R" })
        {
            var upperArm = Body("UpperArm." + side, 2.5f);
            Capsule(rider, "UpperArm." + side, 0.055f, RiderFit.UpperArm + 0.06f, new Vector3(0f, -RiderFit.UpperArm / 2f, 0f), CapsuleAxis.Y);
            var lowerArm = Body("LowerArm." + side, 2f);
            Capsule(rider, "LowerArm." + side, 0.05f, RiderFit.LowerArm + 0.02f, new Vector3(0f, -RiderFit.LowerArm / 2f, 0f), CapsuleAxis.Y);
            Box(rider, "Hand." + side, new Vector3(0.085f, 0.095f, 0.105f), Vector3.Zero);
            var upperLeg = Body("UpperLeg." + side, 7f);
            Capsule(rider, "UpperLeg." + side, 0.075f, RiderFit.UpperLeg + 0.05f, new Vector3(0f, -RiderFit.UpperLeg / 2f, 0f), CapsuleAxis.Y);
            var lowerLeg = Body("LowerLeg." + side, 4f);
            Capsule(rider, "LowerLeg." + side, 0.06f, RiderFit.LowerLeg, new Vector3(0f, -RiderFit.LowerLeg / 2f, 0f), CapsuleAxis.Y);
            Box(rider, "Foot." + side, new Vector3(0.1f, 0.09f, 0.25f), new Vector3(0f, -0.035f, 0.055f));

            Socket(upperArm, chest, up: false, swing: 100f, twist: 70f);
            Socket(lowerArm, upperArm, up: false, swing: 75f, twist: 20f);
            Socket(upperLeg, pelvis, up: false, swing: 80f, twist: 35f);
            var knee = lowerLeg.Object.AddComponent<HingeJoint>();
            knee.Axis = Vector3.UnitX;
            knee.Limit = (-75f, 45f);
            knee.ConnectedBody = upperLeg;
            knee.CaptureReference();
        }
        foreach (var b in bodies) b.Enabled = false;
        return bodies;
    }

    /// <summary>A ball-socket on <paramref name="child"/>'s joint, which is the pivot; the bone runs up (spine, neck) or down (limbs) from it.</summary>
    private static void Socket(RigidBody child, RigidBody parent, bool up, float swing, float twist)
    {
        var joint = child.Object.AddComponent<BallSocketJoint>();
        joint.Axis = up ? Vector3.UnitY : -Vector3.UnitY;
        joint.SwingLimit = swing;
        joint.TwistLimit = (-twist, twist);
        joint.ConnectedBody = parent;
        joint.CaptureReference();
    }

    private static void Capsule(RiderCharacter rider, string joint, float radius, float height, Vector3 center, CapsuleAxis axis)
    {
        var c = rider.Joint(joint).AddComponent<CapsuleCollider>();
        c.Radius = radius;
        c.Height = height;
        c.Center = center;
        c.Axis = axis;
        c.Enabled = false;
    }

    private static void Box(RiderCharacter rider, string joint, Vector3 size, Vector3 center)
    {
        var c = rider.Joint(joint).AddComponent<BoxCollider>();
        c.Size = size;
        c.Center = center;
        c.Enabled = false;
    }

    private static void Sphere(RiderCharacter rider, string joint, float radius, Vector3 center)
    {
        var c = rider.Joint(joint).AddComponent<SphereCollider>();
        c.Radius = radius;
        c.Center = center;
        c.Enabled = false;
    }
}
