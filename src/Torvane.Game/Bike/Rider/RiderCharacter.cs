using Torvane.Platform.Animation;
using Torvane.Platform.Mathematics;
using Torvane.Platform.Rendering;
using Torvane.Platform.Scene;

namespace Torvane.Game.Bike.Rider;

/// <summary>The poses of a seated rider; the animator blends them (see <see cref="RiderCharacter"/>).</summary>
public sealed record RiderPoses(Pose Upright, Pose Sport, Pose Tucked, Pose LeanLeft, Pose LeanRight, Pose Airborne);

/// <summary>The materials of one rider; changing their colours recolours the rider.</summary>
public sealed class RiderMaterials
{
    /// <summary>
    /// The glow of the suit's and helmet's trim (stripes, pads, sliders): piping that catches the light,
    /// so the rider stands out from the road on every theme, the dark neon roads included.
    /// </summary>
    public const float RiderTrimGlow = 0.45f;

    public Material Suit { get; } = new() { Name = "RiderSuit" };
    public Material SuitAccent { get; } = new() { Name = "RiderSuitAccent", Emission = RiderTrimGlow };
    public Material Helmet { get; } = new() { Name = "RiderHelmet" };
    public Material HelmetAccent { get; } = new() { Name = "RiderHelmetAccent", Emission = RiderTrimGlow };
    public Material Visor { get; } = new() { Name = "RiderVisor" };
    public Material Gloves { get; } = new() { Name = "RiderGloves" };
    public Material Boots { get; } = new() { Name = "RiderBoots" };
    public Material Sole { get; } = new() { Name = "RiderSole", Color = Color.FromHex("#111214") };
}

/// <summary>
/// A built rider: the root object (with the <see cref="Animator"/>), the joints, the poses and the
/// outfit. The animator has the parameters float <see cref="SpeedParameter"/> (signed speed in
/// speed units: upright when slow or reversing, tucked from about 160), float
/// <see cref="RightParameter"/> (steering, −1 left .. 1 right: the rider leans into the turn) and
/// bool <see cref="GroundedParameter"/> (false fades to the airborne brace in 0.25 s), and limbs
/// for both hands and feet with elbows bending out and back and knees forward.
/// </summary>
public sealed class RiderCharacter
{
    public const string SpeedParameter = "speed";
    public const string RightParameter = "right";
    public const string GroundedParameter = "grounded";

    /// <summary>"speed" values of the upright, sport and tucked poses.</summary>
    public const float UprightSpeed = 0f, SportSpeed = 70f, TuckedSpeed = 160f;

    /// <summary>Seconds the crossfade to and from the airborne brace takes.</summary>
    public const float AirborneFadeSeconds = 0.25f;

    private readonly Dictionary<string, SceneObject> _joints;

    internal RiderCharacter(SceneObject root, Animator animator, Dictionary<string, SceneObject> joints,
        RiderMaterials materials, RiderPoses poses, RiderOutfit outfit)
    {
        Root = root;
        Animator = animator;
        _joints = joints;
        Materials = materials;
        Poses = poses;
        Outfit = outfit;
    }

    /// <summary>The rider's root object, the one a bike holds at its seat.</summary>
    public SceneObject Root { get; }

    public Animator Animator { get; }

    /// <summary>The pelvis (tagged "pelvis"): the rider's body for cameras and the level controller.</summary>
    public SceneObject Pelvis => _joints[RiderJoints.Pelvis];

    public SceneObject Head => _joints[RiderJoints.Head];

    public RiderMaterials Materials { get; }

    public RiderPoses Poses { get; }

    public RiderOutfit Outfit { get; private set; }

    /// <summary>The joint named <paramref name="name"/> (see <see cref="RiderJoints"/>).</summary>
    public SceneObject Joint(string name) =>
        _joints.TryGetValue(name, out var joint) ? joint : throw new ArgumentException($"The rider has no joint '{name}'.", nameof(name));

    /// <summary>Dresses the rider in <paramref name="outfit"/>.</summary>
    public void ApplyOutfit(RiderOutfit outfit)
    {
        ArgumentNullException.ThrowIfNull(outfit);
        Outfit = outfit;
        Materials.Suit.Color = outfit.Suit;
        Materials.SuitAccent.Color = outfit.SuitAccent;
        Materials.Helmet.Color = outfit.Helmet;
        Materials.HelmetAccent.Color = outfit.HelmetAccent;
        Materials.Visor.Color = outfit.Visor;
        Materials.Gloves.Color = outfit.Gloves;
        Materials.Boots.Color = outfit.Boots;
    }
}
