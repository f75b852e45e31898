using Torvane.Game.Bike;
using Torvane.Game.Bike.Rider;
using Torvane.Platform.Rendering;

namespace Torvane.Game.Bike.Designs;

/// <summary>
/// What a garage bike is, besides the controller's own wiring, on the bike's root: its number and
/// name, the seated rider with its rider animation (which holds the grip and peg points, the crash-ray
/// origin and the crash sound), and the lamps. It has no behaviour of its own.
/// </summary>
public sealed class BikeRig : GameBehaviour
{
    /// <summary>The bike's garage number, 1..11.</summary>
    public int Number;

    public string BikeName = "";

    /// <summary>The seated rider; its root is a child of the bike's visual body.</summary>
    public RiderCharacter? Rider;

    /// <summary>The rider animation on the bike's root (a race bike's is a <see cref="BikeAnimationN"/> and not kept here).</summary>
    public BikeAnimation? Animation;

    public Light? headLight;

    public Light? brakeLight;
}
