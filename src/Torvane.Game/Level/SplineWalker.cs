using System.Numerics;
using Torvane.Platform.Splines;

namespace Torvane.Game.Level;

/// <summary>
/// Moves its object along a path at a constant speed, keeping its place as a path parameter from 0
/// to 1. <see cref="SplineWalkerBase.Speed"/> is path parameter per second, or world units per
/// second with <see cref="MoveByWorldUnits"/>.
/// </summary>
public sealed class SplineWalker : SplineWalkerBase
{
    /// <summary><see cref="SplineWalkerBase.Speed"/> is in world units per second instead of path parameter per second.</summary>
    public bool MoveByWorldUnits;

    /// <summary>Start position as path parameter, 0 to 1.</summary>
    public float InitialF;

    private float mTF;

    /// <summary>Current path parameter.</summary>
    public float TF
    {
        get => mTF;
        set => mTF = value;
    }

    protected override void BeginWalk() => mTF = InitialF;

    protected override float InitialTF(SplineCurve curve) => InitialF;

    protected override Vector3 Walk(SplineCurve curve, ref int direction, float step, out float tf)
    {
        var p = (MoveByWorldUnits, FastInterpolation) switch
        {
            (false, false) => curve.MoveByParameter(ref mTF, ref direction, step, Clamping),
            (false, true) => curve.MoveByParameterFast(ref mTF, ref direction, step, Clamping),
            (true, false) => curve.MoveByDistance(ref mTF, ref direction, step, Clamping),
            (true, true) => curve.MoveByDistanceFast(ref mTF, ref direction, step, Clamping),
        };
        tf = mTF;
        return p;
    }
}
