namespace Torvane.Game.Level.Props;

/// <summary>A dialogue that hides itself 2.3 seconds after it is shown.</summary>
public sealed class DelayFalseObj : SelfHidingMessage
{
    protected override float Delay => 2.3f;

    protected override Action HideCall() => DialogueCall;

    /// <summary>Hides this component's object.</summary>
    public void DialogueCall() => Object.SetActive(false);
}
