namespace Torvane.Game.Multiplayer;

/// <summary>Switches the race controller on 2.5 seconds after the scene starts.</summary>
public sealed class NetBikeUIActive : GameBehaviour
{
    public BikeUIControllerN? BikeUIControllerNScript;

    protected override void OnStart() => Schedule(EnableController, 2.5f);

    /// <summary>Enables <see cref="BikeUIControllerNScript"/>.</summary>
    public void EnableController()
    {
        if (BikeUIControllerNScript != null) BikeUIControllerNScript.Enabled = true;
    }
}
