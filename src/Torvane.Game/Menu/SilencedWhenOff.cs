namespace Torvane.Game.Menu;

/// <summary>
/// Hides its own object while a sound setting is off: when it becomes active, and after every frame's
/// updates, if the status key reads "False". Nothing shows the object again until its scene is loaded anew.
/// </summary>
public abstract class SilencedWhenOff : GameBehaviour
{
    /// <summary>The status key ("Sound Status" or "Music Status").</summary>
    protected abstract string StatusKey { get; }

    protected override void OnEnable() => Check();

    protected override void OnLateFrame() => Check();

    private void Check()
    {
        if (Store.ReadString(StatusKey) == "False") Object.SetActive(false);
    }
}
