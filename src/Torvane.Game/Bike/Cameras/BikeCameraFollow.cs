namespace Torvane.Game.Bike.Cameras;

/// <summary>
/// The single-player level's chase camera. It idles until 1.2 seconds after it is first activated, when it
/// takes the bike tagged "Player" (placed by the level controller by then) and that bike's viewpoints.
/// </summary>
public sealed class BikeCameraFollow : ChaseCamera
{
    /// <summary>Seconds after the first activation when the camera takes its bike.</summary>
    public const float InitDelay = 1.2f;

    protected override void OnStart() => Schedule(InitControls, InitDelay);

    /// <summary>Takes the bike tagged "Player"; without one the camera keeps what it has.</summary>
    public void InitControls()
    {
        var player = Engine.FindWithTag(MapTags.Player);
        if (player == null)
        {
            Log.Warning("The bike camera found no object tagged \"Player\" to follow.");
            return;
        }
        target = player.Transform;
        bikeScript = player.GetComponent<BikeControlBase>();
        if (bikeScript != null) cameraSwitchView = bikeScript.bikeSetting.cameraSwitchView;
    }
}
