using Torvane.Platform.Scene;

namespace Torvane.Game.Bike.Cameras;

/// <summary>The race scene's chase camera; the race set-up gives it its bike with <see cref="setTarget"/>.</summary>
public sealed class BikeCameraFollowN : ChaseCamera
{
    /// <summary>Re-reads the controller and the viewpoints of the current <see cref="ChaseCamera.target"/>.</summary>
    public void InitControls()
    {
        if (target == null) return;
        bikeScript = target.Object.GetComponent<BikeControlBase>();
        if (bikeScript != null) cameraSwitchView = bikeScript.bikeSetting.cameraSwitchView;
    }

    /// <summary>Follows <paramref name="bike"/> (the bike's root) from now on.</summary>
    public void setTarget(Transform bike)
    {
        target = bike;
        InitControls();
    }
}
