using Torvane.Platform.Input;
using Torvane.Platform.Scene;

namespace Torvane.Platform.Ui;

/// <summary>
/// What the back key does while a panel is shown. Put it on the panel's root (a dialog's cover):
/// while that object is active in the hierarchy, the back key going down (Escape, or the pad's B or
/// Back button) runs <see cref="Action"/> once per press, for the shown panel drawn on top only (one
/// not laid out yet, opened this frame, counts as on top). The screens beneath ask
/// <see cref="Holds"/> before they act on the back key themselves, so one press does one thing,
/// whatever order the components run in.
/// </summary>
public sealed class BackKeyAction : Behaviour
{
    private sealed class Shown
    {
        public readonly List<BackKeyAction> Actions = new();
        public long RanInFrame = -1;
    }

    /// <summary>What the back key does while the panel is shown; null does nothing, but the key is still kept from the screens beneath.</summary>
    public Action? Action { get; set; }

    /// <summary>Adds a back action to <paramref name="panel"/>.</summary>
    /// <param name="panel">The panel's root object.</param>
    /// <param name="action">What the back key does while the panel is shown.</param>
    /// <returns>The new component.</returns>
    /// <exception cref="ArgumentNullException"><paramref name="panel"/> or <paramref name="action"/> is null.</exception>
    public static BackKeyAction Add(SceneObject panel, Action action)
    {
        ArgumentNullException.ThrowIfNull(panel);
        ArgumentNullException.ThrowIfNull(action);
        var back = panel.AddComponent<BackKeyAction>();
        back.Action = action;
        return back;
    }

    /// <summary>Whether the back key went down this frame: Escape, or the pad's B or Back button.</summary>
    /// <param name="input">The engine's input.</param>
    /// <exception cref="ArgumentNullException"><paramref name="input"/> is null.</exception>
    public static bool Pressed(InputState input)
    {
        ArgumentNullException.ThrowIfNull(input);
        return input.BackDown || input.PadDown(PadButton.B);
    }

    /// <summary>
    /// Whether the back key belongs to a panel this frame: one with a back action is shown, or one ran
    /// its action in this frame. Screens beneath leave the key alone while this is true.
    /// </summary>
    /// <param name="engine">The running game.</param>
    /// <exception cref="ArgumentNullException"><paramref name="engine"/> is null.</exception>
    public static bool Holds(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var shown = engine.Statics<Shown>();
        return shown.Actions.Count > 0 || shown.RanInFrame == engine.Time.FrameCount;
    }

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        var shown = Engine.Statics<Shown>();
        if (!shown.Actions.Contains(this)) shown.Actions.Add(this);
    }

    /// <inheritdoc/>
    protected override void OnDisable() => Engine.Statics<Shown>().Actions.Remove(this);

    /// <inheritdoc/>
    protected override void OnFrame()
    {
        if (!Pressed(Engine.Input)) return;
        var shown = Engine.Statics<Shown>();
        if (shown.RanInFrame == Engine.Time.FrameCount || Top(shown.Actions) != this) return;
        shown.RanInFrame = Engine.Time.FrameCount;
        Action?.Invoke();
    }

    /// <summary>The shown action drawn last (on top); one not laid out yet is newer than any drawn, the latest shown first.</summary>
    private BackKeyAction? Top(List<BackKeyAction> actions)
    {
        var draw = UiSystem.Of(Engine).DrawList;
        BackKeyAction? top = null;
        int topRank = int.MinValue;
        for (int i = 0; i < actions.Count; i++)
        {
            int rank = int.MaxValue - (actions.Count - i); // not drawn yet: above everything drawn, later shown higher
            for (int d = draw.Count - 1; d >= 0; d--)
            {
                if (draw[d].Widget.Object != actions[i].Object) continue;
                rank = d;
                break;
            }
            if (rank >= topRank)
            {
                topRank = rank;
                top = actions[i];
            }
        }
        return top;
    }
}
