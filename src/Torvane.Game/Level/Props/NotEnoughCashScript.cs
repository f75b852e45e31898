namespace Torvane.Game.Level.Props;

/// <summary>The "not enough cash" message; a button or animation hides it through <see cref="DialogueCall"/>.</summary>
public sealed class NotEnoughCashScript : GameBehaviour
{
    /// <summary>Hides this component's object.</summary>
    public void DialogueCall() => Object.SetActive(false);
}
