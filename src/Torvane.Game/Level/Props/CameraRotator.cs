using System.Numerics;

namespace Torvane.Game.Level.Props;

/// <summary>Turns its object about its own y axis (a camera rig orbiting a show piece).</summary>
public sealed class CameraRotator : GameBehaviour
{
    /// <summary>Degrees per second.</summary>
    public float speed;

    protected override void OnFrame() => Transform.Rotate(new Vector3(0f, speed * Time.Delta, 0f));
}
