using Torvane.Platform.Physics;

namespace Torvane.Game.Bike.Ramp;

/// <summary>
/// Sits on a ramp bike and reports the end of its flight: the bike's collider entering the "rampstop"
/// volume at the end of its path. That also disarms the ramp jump until the next "CanStart" trigger.
/// </summary>
public sealed class BikeRampAI : GameBehaviour
{
    /// <summary>Tag of the volume at the end of the ramp paths.</summary>
    public const string RampStopTag = "rampstop";

    /// <summary>The ramp bike has reached the end of its path.</summary>
    public bool rampStop;

    protected override void OnEnable() => rampStop = false;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Object.Tag != RampStopTag) return;
        rampStop = true;
        BikeControl.Statics(Engine).CanStart = false;
    }
}
