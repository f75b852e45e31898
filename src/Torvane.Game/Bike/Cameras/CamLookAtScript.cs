/*
 * Picks one of eleven bike transforms from the stored number when enabled, then faces it each
 * frame; a number stored later is read only at the next enable.
 */
using Torvane.Platform.Scene;

namespace Torvane.Game.Bike.Cameras;

/// <summary>Keeps the camera turned toward the bike chosen in the garage ("BikeSelDB" 1..11).</summary>
public sealed class CamLookAtScript : GameBehaviour
{
    public Transform? target;
    public Transform? Bike1, Bike2, Bike3, Bike4, Bike5, Bike6, Bike7, Bike8, Bike9, Bike10, Bike11;

    protected override void OnEnable()
    {
        var chosen = Store.ReadInt(ProgressKeys.BikeSelDB) switch
        {
            1 => Bike1, 2 => Bike2, 3 => Bike3, 4 => Bike4, 5 => Bike5, 6 => Bike6,
            7 => Bike7, 8 => Bike8, 9 => Bike9, 10 => Bike10, 11 => Bike11,
            _ => target,
        };
        // A matching slot left unassigned stores null, which stops the turning.
        target = chosen;
    }

    protected override void OnFrame()
    {
        if (target != null) Transform.LookAt(target.Position);
    }
}
