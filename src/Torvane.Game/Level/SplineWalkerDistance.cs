using System.Numerics;
using Torvane.Platform.Splines;

namespace Torvane.Game.Level;

/// <summary>
/// Moves its object along a path at a constant speed in world units per second, keeping its place
/// as a distance along the path.
/// </summary>
public sealed class SplineWalkerDistance : SplineWalkerBase
{
    /// <summary>Start position as distance along the path, world units.</summary>
    public float InitialDistance;

    private float mDistance;

    /// <summary>Current distance along the path, world units.</summary>
    public float Distance
    {
        get => mDistance;
        set => mDistance = value;
    }

    protected override void BeginWalk() => mDistance = InitialDistance;

    protected override float InitialTF(SplineCurve curve) => ToTF(curve, InitialDistance);

    protected override Vector3 Walk(SplineCurve curve, ref int direction, float step, out float tf)
    {
        tf = ToTF(curve, mDistance);
        var p = FastInterpolation
            ? curve.MoveByDistanceFast(ref tf, ref direction, step, Clamping)
            : curve.MoveByDistance(ref tf, ref direction, step, Clamping);
        mDistance = FastInterpolation ? curve.TFToDistanceFast(tf) : curve.TFToDistance(tf);
        return p;
    }

    private float ToTF(SplineCurve curve, float distance) =>
        FastInterpolation ? curve.DistanceToTFFast(distance) : curve.DistanceToTF(distance);
}
