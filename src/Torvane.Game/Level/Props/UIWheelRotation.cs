using System.Numerics;

namespace Torvane.Game.Level.Props;

/// <summary>Turns an on-screen spinner about its own z axis.</summary>
public sealed class UIWheelRotation : GameBehaviour
{
    /// <summary>Degrees per second.</summary>
    public float speed;

    protected override void OnFrame() => Transform.Rotate(new Vector3(0f, 0f, speed * Time.Delta));
}
