namespace Torvane.Game.Bike.Rider;

/// <summary>
/// Names of the rider's joint objects. Every joint is a scene object; its meshes hang below it as
/// children, so a joint can carry a rigid body of its own (the ragdoll) without moving the meshes
/// relative to it. The pelvis is tagged <see cref="PelvisTag"/>.
/// </summary>
public static class RiderJoints
{
    public const string Root = "Rider";
    public const string Pelvis = "Pelvis";
    public const string Spine = "Spine";
    public const string Chest = "Chest";
    public const string Neck = "Neck";
    public const string Head = "Head";
    public const string UpperArmLeft = "UpperArm.L";
    public const string LowerArmLeft = "LowerArm.L";
    public const string HandLeft = "Hand.L";
    public const string UpperArmRight = "UpperArm.R";
    public const string LowerArmRight = "LowerArm.R";
    public const string HandRight = "Hand.R";
    public const string UpperLegLeft = "UpperLeg.L";
    public const string LowerLegLeft = "LowerLeg.L";
    public const string FootLeft = "Foot.L";
    public const string UpperLegRight = "UpperLeg.R";
    public const string LowerLegRight = "LowerLeg.R";
    public const string FootRight = "Foot.R";

    /// <summary>The tag of the pelvis object, which the level controller looks the rider up by.</summary>
    public const string PelvisTag = "pelvis";

    /// <summary>Every joint, parents before children.</summary>
    public static readonly string[] All =
    [
        Pelvis, Spine, Chest, Neck, Head,
        UpperArmLeft, LowerArmLeft, HandLeft, UpperArmRight, LowerArmRight, HandRight,
        UpperLegLeft, LowerLegLeft, FootLeft, UpperLegRight, LowerLegRight, FootRight,
    ];
}
