using Torvane.Game.Content.Rider;
using Torvane.Platform.Audio;
using Torvane.Platform.Rendering;
using Torvane.Platform.Scene;

namespace Torvane.Game.Content.Bikes;

/// <summary>
/// What a bike's model offers besides the controller's own wiring, on the bike's root: the rider and
/// the points its hands and feet are pinned to, the crash-ray origin at the front, the rider's crash
/// sound and the lamps. It has no behaviour of its own.
/// </summary>
public sealed class BikeRig : GameBehaviour
{
    /// <summary>The bike's garage number, 1..11.</summary>
    public int Number;

    public string BikeName = "";

    /// <summary>The seated rider; its root is a child of the bike's visual body.</summary>
    public RiderCharacter? Rider;

    /// <summary>The rider's root object.</summary>
    public Transform? player;

    /// <summary>Grips on the handlebar (they turn with it) and the foot pegs, with the hand's and ankle's seated rotation.</summary>
    public Transform? rightHand, leftHand, rightFoot, leftFoot;

    /// <summary>Origin of the crash ray, at the front of the bike, facing forward.</summary>
    public Transform? eventPoint;

    /// <summary>Played when the rider is thrown off.</summary>
    public AudioSource? crashSound;

    public Light? headLight;

    public Light? brakeLight;
}
