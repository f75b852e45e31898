namespace Torvane.Game.Level.Props;

/// <summary>
/// A message that hides itself a while after it is shown: showing its object schedules the hiding
/// call; hiding the object before then cancels it.
/// </summary>
public abstract class SelfHidingMessage : GameBehaviour
{
    private Action? _hide;

    /// <summary>Seconds the message stays up.</summary>
    protected abstract float Delay { get; }

    /// <summary>The call that hides it (its name is the component's own).</summary>
    protected abstract Action HideCall();

    private Action Hide => _hide ??= HideCall();

    protected override void OnEnable() => Schedule(Hide, Delay);

    protected override void OnDisable() => CancelScheduled(Hide);
}
