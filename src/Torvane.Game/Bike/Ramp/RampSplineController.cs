using Torvane.Platform.Splines;

namespace Torvane.Game.Bike.Ramp;

/// <summary>
/// Carries a ramp bike along one of the three prepared paths of the ramp jump. Each time the ramp bike is
/// shown it picks the path of the start point the player's bike passed ("Collider2" first, then
/// "Collider3", then "Collider1"), then rides it from its start. Without a single-player bike in the scene,
/// or with no start point passed, it keeps the path it has.
/// </summary>
public sealed class RampSplineController : SplineFollower
{
    /// <summary>The paths that start at "rampstart", "Junction" and "point3".</summary>
    public SplinePath? Spline1, Spline2, Spline3;

    /// <summary>The player's bike controller, looked up each time the ramp bike is shown.</summary>
    public BikeControl? BikeControlScript;

    protected override void OnEnable()
    {
        BikeControlScript = Engine.FindComponent<BikeControl>();
        if (BikeControlScript != null)
        {
            var store = ProgressStore.Of(Engine);
            if (store.ReadInt(BikeControl.JunctionKey) == 1) Choose(Spline2, nameof(Spline2));
            else if (store.ReadInt(BikeControl.Point3Key) == 1) Choose(Spline3, nameof(Spline3));
            else if (store.ReadInt(BikeControl.RampStartKey) == 1) Choose(Spline1, nameof(Spline1));
        }
        base.OnEnable();
    }

    /// <summary>Takes <paramref name="path"/>; a path left unset would leave the ramp bike standing for ever, so the current one stays.</summary>
    private void Choose(SplinePath? path, string name)
    {
        if (path != null) Spline = path;
        else Log.Warning($"Ramp bike '{Object.Name}' has no {name}; it keeps its path.");
    }
}
