using System.Numerics;
using Torvane.Platform.Physics;

namespace Torvane.Game.Level.Props;

/// <summary>
/// A swinging hammer. While one of the two flags is set it turns about its own up axis (right) or
/// down axis (left) by <see cref="speed"/> degrees per second, and every frame of a swing schedules
/// the opposite swing two seconds ahead: the first of those calls ends the swing, the later ones keep
/// confirming the new direction. So it sweeps <see cref="speed"/> × 2 degrees each way in half-periods
/// of two seconds. With neither flag set it stays still. A bike touching it is kicked up (swinging
/// right) or sideways (swinging left).
/// </summary>
public sealed class HammerPingPong : GameBehaviour
{
    /// <summary>Seconds between a swing's first frame and the switch it schedules.</summary>
    public const float HalfPeriod = 2f;

    /// <summary>Velocity kick given to a bike that touches the hammer, metres per second.</summary>
    public const float KickSpeed = 25f;

    public bool HammerRightBool;
    public bool HammerLeftBool;

    /// <summary>Degrees per second.</summary>
    public float speed;

    // Made with the component, so a swing schedules its turn without allocating.
    private readonly Action _rightCall, _leftCall;

    public HammerPingPong()
    {
        _rightCall = RightCall;
        _leftCall = LeftCall;
    }

    private Action RightCallAction => _rightCall;
    private Action LeftCallAction => _leftCall;

    /// <summary>Swings right from now on.</summary>
    public void RightCall()
    {
        HammerRightBool = true;
        HammerLeftBool = false;
    }

    /// <summary>Swings left from now on.</summary>
    public void LeftCall()
    {
        HammerLeftBool = true;
        HammerRightBool = false;
    }

    protected override void OnFrame()
    {
        float step = speed * Time.Delta;
        if (HammerRightBool)
        {
            Transform.Rotate(new Vector3(0f, step, 0f));
            Schedule(LeftCallAction, HalfPeriod);
        }
        else if (HammerLeftBool)
        {
            Transform.Rotate(new Vector3(0f, -step, 0f));
            Schedule(RightCallAction, HalfPeriod);
        }
    }

    protected override void OnContactEnter(Contact contact)
    {
        var bike = PlayerKick.BodyOf(contact.Other);
        if (bike == null) return;
        if (HammerRightBool) PlayerKick.Kick(bike, Vector3.UnitY, KickSpeed);
        else if (HammerLeftBool) PlayerKick.Kick(bike, Vector3.UnitX, KickSpeed);
    }
}
