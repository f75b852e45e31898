namespace Torvane.Game.Bike;

/// <summary>
/// Sits on a bike's root and, once the bike's controller has made its physics wheels, puts a
/// <see cref="SkidMarks"/> emitter on each of them; then it switches itself off. The bike builders add it.
/// </summary>
public sealed class SkidMarkFitter : GameBehaviour
{
    protected override void OnFrame()
    {
        var bike = Object.GetComponent<BikeControlBase>();
        if (bike == null || !bike.IsSetUp) return;
        SkidMarks.Fit(bike);
        Enabled = false;
    }
}
