using System.Numerics;
using Torvane.Platform.Physics;

namespace Torvane.Game.Level.Props;

/// <summary>A spinning fan that throws a bike touching it into the air (a kick along the bike's own up axis).</summary>
public sealed class AirPlaneFan : GameBehaviour
{
    /// <summary>Velocity kick given to a bike that touches the fan, metres per second.</summary>
    public const float KickSpeed = 40f;

    /// <summary>Degrees per second about the fan's own y axis.</summary>
    public float speed;

    protected override void OnFrame() => Transform.Rotate(new Vector3(0f, speed * Time.Delta, 0f));

    protected override void OnContactEnter(Contact contact)
    {
        var bike = PlayerKick.BodyOf(contact.Other);
        if (bike != null) PlayerKick.Kick(bike, Vector3.UnitY, KickSpeed);
    }
}
