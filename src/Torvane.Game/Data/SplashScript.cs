namespace Torvane.Game.Data;

/// <summary>The start-up scene's script: writes the first-run data as soon as it is created.</summary>
public sealed class SplashScript : GameBehaviour
{
    protected override void OnCreate() => CreateData();

    /// <summary>First-run data: bike 1 is owned from the first launch on.</summary>
    public void CreateData() => Store.WriteInt(ProgressKeys.Bike(1), 1);
}
