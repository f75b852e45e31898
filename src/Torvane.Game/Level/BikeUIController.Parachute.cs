namespace Torvane.Game.Level;

public sealed partial class BikeUIController
{
    /// <summary>Swaps the bike for the parachutist 0.5 s after the bike reached the launch edge.</summary>
    public void ParachuteControlsActive_Call()
    {
        ParachutePlayer?.SetActive(true);
        ParachuteCamera?.SetActive(true);
        ParachuteControls?.SetActive(true);
        if (Player != null)
        {
            ParachutePlayer?.Transform.SetPositionAndRotation(Player.Transform.Position, Player.Transform.Rotation);
        }
        if (BikeCamera != null)
        {
            ParachuteCamera?.Transform.SetPositionAndRotation(BikeCamera.Transform.Position, BikeCamera.Transform.Rotation);
        }
        Player?.SetActive(false);
        BikeCamera?.SetActive(false);
        BikeControls?.SetActive(false);
        BikeSpeedometer?.SetActive(false);
        Nosmeter?.SetActive(false);
        PauseBTN?.SetActive(false);
        UpgradeBtn?.SetActive(false);
    }

    /// <summary>The parachutist landed in the landing zone.</summary>
    private bool ParachuteLanded => ParachutControllerScript != null && ParachutControllerScript.LandingBool;

    /// <summary>The parachutist came down in a failure zone.</summary>
    private bool ParachuteFailed => ParachutControllerScript != null && ParachutControllerScript.LandingFailedBool;
}
