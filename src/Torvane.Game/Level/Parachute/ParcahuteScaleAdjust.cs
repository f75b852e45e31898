using System.Numerics;

namespace Torvane.Game.Level.Parachute;

/// <summary>The canopy's growth: from nothing to 1.2 in two seconds after it is first shown, then kept.</summary>
public sealed class ParcahuteScaleAdjust : GameBehaviour
{
    public const float FullScale = 1.2f, GrowthPerSecond = 0.6f;

    public float TargetScale;

    protected override void OnFrame()
    {
        if (TargetScale < FullScale)
        {
            TargetScale += GrowthPerSecond * Time.Delta;
            Transform.LocalScale = new Vector3(TargetScale);
        }
        else
        {
            Transform.LocalScale = new Vector3(FullScale);
        }
    }
}
