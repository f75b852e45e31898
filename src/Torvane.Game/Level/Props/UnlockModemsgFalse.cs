namespace Torvane.Game.Level.Props;

/// <summary>The "Time-trial mode is locked" message: hides itself 2.3 seconds after it is shown.</summary>
public sealed class UnlockModemsgFalse : SelfHidingMessage
{
    protected override float Delay => 2.3f;

    protected override Action HideCall() => DialogueCall;

    /// <summary>Hides this component's object.</summary>
    public void DialogueCall() => Object.SetActive(false);
}
