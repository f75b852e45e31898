namespace Torvane.Game.Data;

/// <summary>Quits the app at once when the back key (Escape) goes down.</summary>
public sealed class QuitOnEscapeOrBack : GameBehaviour
{
    protected override void OnFrame()
    {
        if (Engine.Input.BackDown) Engine.App.Quit();
    }
}
