using System.Numerics;

namespace Torvane.Game.Level.Props;

/// <summary>
/// Bobs its object up and down about where it started: height = start height + sin(time × <see cref="Speed"/>) × <see cref="Degree"/>,
/// with the time since start in seconds and the sine in radians.
/// </summary>
public sealed class UPDownContainers : GameBehaviour
{
    /// <summary>Radians per second of the bobbing.</summary>
    public int Speed;

    /// <summary>Amplitude in metres.</summary>
    public int Degree;

    private float xPos, yPos, zPos;

    protected override void OnStart()
    {
        var p = Transform.Position;
        (xPos, yPos, zPos) = (p.X, p.Y, p.Z);
    }

    protected override void OnFrame()
    {
        double t = Time.SinceStart;
        Transform.Position = new Vector3(xPos, yPos + (float)Math.Sin(t * Speed) * Degree, zPos);
    }
}
