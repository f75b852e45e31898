using System.Numerics;

namespace Torvane.Game.Level.Props;

/// <summary>Turns its object about its own right axis (a wheel rolling forward on an axle along X).</summary>
public sealed class WheelRotation : GameBehaviour
{
    /// <summary>Degrees per second.</summary>
    public float speed;

    protected override void OnFrame() => Transform.Rotate(new Vector3(speed * Time.Delta, 0f, 0f));
}
