using System.Numerics;

namespace Torvane.Game.Level.Props;

/// <summary>Turns its object slowly about its own down axis, 10 degrees per second (a turning platform).</summary>
public sealed class RotateGO : GameBehaviour
{
    private float speed = 10f;

    internal float Speed => speed;

    protected override void OnFrame() => Transform.Rotate(new Vector3(0f, -speed * Time.Delta, 0f));
}
