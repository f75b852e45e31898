using System.Numerics;

namespace Torvane.Game.Bike.Rider;

/// <summary>
/// The rider's measurements and where a seated rider puts hands and feet, in the rider root's
/// frame: metres, X right, Y up, Z forward, origin on the seat surface under the hip joints.
/// A bike that carries this rider puts the rider root at its seat and its hand and foot points
/// (the inverse-kinematics goals) at <see cref="LeftGrip"/>, <see cref="RightGrip"/>,
/// <see cref="LeftFoot"/> and <see cref="RightFoot"/> with the bike's orientation; the rider's
/// poses already place hands and feet there, so a limb without a goal still sits right.
/// </summary>
public static class RiderFit
{
    /// <summary>Pelvis joint (between the hip joints) above the seat origin.</summary>
    public static readonly Vector3 Pelvis = new(0f, 0.10f, 0f);

    /// <summary>Offsets from the parent joint in the rest (standing) placement.</summary>
    public static readonly Vector3 SpineOffset = new(0f, 0.10f, 0f);
    public static readonly Vector3 ChestOffset = new(0f, 0.17f, 0f);
    public static readonly Vector3 NeckOffset = new(0f, 0.23f, 0f);
    public static readonly Vector3 HeadOffset = new(0f, 0.08f, 0f);
    /// <summary>Right shoulder from the chest joint; the left one is mirrored.</summary>
    public static readonly Vector3 ShoulderOffset = new(0.185f, 0.185f, 0f);
    /// <summary>Right hip from the pelvis joint; the left one is mirrored.</summary>
    public static readonly Vector3 HipOffset = new(0.095f, -0.03f, 0f);

    public const float UpperArm = 0.28f;
    /// <summary>Elbow to the middle of the fist, which is the hand joint.</summary>
    public const float LowerArm = 0.26f;
    public const float UpperLeg = 0.43f;
    /// <summary>Knee to ankle, which is the foot joint.</summary>
    public const float LowerLeg = 0.43f;

    /// <summary>Where the right fist closes on the handlebar grip; the left one is mirrored.</summary>
    public static readonly Vector3 RightGrip = new(0.26f, 0.21f, 0.50f);
    public static Vector3 LeftGrip => Mirror(RightGrip);

    /// <summary>The right ankle of a boot resting on the right foot peg (the peg is about 8 cm below and 9 cm ahead); the left one is mirrored.</summary>
    public static readonly Vector3 RightFoot = new(0.165f, -0.42f, 0.07f);
    public static Vector3 LeftFoot => Mirror(RightFoot);

    /// <summary>The peg under the ball of a foot placed at <paramref name="ankle"/>.</summary>
    public static Vector3 PegUnder(Vector3 ankle) => ankle + new Vector3(0f, -0.08f, 0.09f);

    public static Vector3 Mirror(Vector3 right) => new(-right.X, right.Y, right.Z);
}
