using System.Numerics;

namespace Torvane.Game.Level.Props;

/// <summary>
/// Spins its object about the world's vertical at 100 degrees per second: it remembers its world
/// orientation angles at start, adds to the remembered y angle every frame and sets the world angles
/// to the result.
/// </summary>
public sealed class Rotate : GameBehaviour
{
    /// <summary>Degrees per second added to the y angle.</summary>
    public const float DegreesPerSecond = 100f;

    private Vector3 angle;

    protected override void OnStart() => angle = Transform.EulerAngles;

    protected override void OnFrame()
    {
        // Kept in 0..360 so the angle never grows past float precision on a long ride.
        angle.Y = Platform.Mathematics.Rotations.Wrap360(angle.Y + DegreesPerSecond * Time.Delta);
        Transform.EulerAngles = angle;
    }
}
