namespace Torvane.Game.Level.Props;

/// <summary>A panel that hides itself 2 seconds after it is shown.</summary>
public sealed class TrainPanelDisable : SelfHidingMessage
{
    protected override float Delay => 2f;

    protected override Action HideCall() => ObjecDisable;

    /// <summary>Hides this component's object.</summary>
    public void ObjecDisable() => Object.SetActive(false);
}
