using Torvane.Platform.Scene;

namespace Torvane.Platform.Ui;

/// <summary>
/// Where the keyboard and gamepad focus (<see cref="UiNavigation"/>) starts on a panel. Put it on the
/// panel's root: while the keys are in use (<see cref="UiSystem.NavigationInUse"/>), the panel showing
/// puts the focus on <see cref="Control"/> (a text input there takes the typing), and when it hides with
/// the focus on it, the focus goes back to the start of the panel shown most recently before it that is
/// still shown (the panel under a closed message). Pointer users see nothing of it.
/// </summary>
public sealed class FocusStart : Behaviour
{
    private sealed class Shown
    {
        public readonly List<FocusStart> Panels = new();
    }

    /// <summary>The control the focus goes to when the panel shows; null leaves the focus where it is.</summary>
    public UiControl? Control { get; set; }

    /// <summary>Adds a focus start to <paramref name="panel"/>.</summary>
    /// <param name="panel">The panel's root object.</param>
    /// <param name="control">The control the focus goes to, on the panel.</param>
    /// <returns>The new component.</returns>
    /// <exception cref="ArgumentNullException"><paramref name="panel"/> or <paramref name="control"/> is null.</exception>
    public static FocusStart Add(SceneObject panel, UiControl control)
    {
        ArgumentNullException.ThrowIfNull(panel);
        ArgumentNullException.ThrowIfNull(control);
        var start = panel.AddComponent<FocusStart>();
        start.Control = control;
        return start;
    }

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        var shown = Engine.Statics<Shown>().Panels;
        shown.Remove(this);
        shown.Add(this);
        var ui = UiSystem.Of(Engine);
        if (ui.NavigationInUse && Control is { IsDestroyed: false } c) ui.SetNavigationFocus(c);
    }

    /// <inheritdoc/>
    protected override void OnDisable()
    {
        var shown = Engine.Statics<Shown>().Panels;
        shown.Remove(this);
        var ui = Engine.GetSystem<UiSystem>();
        if (ui == null || !ui.NavigationInUse) return;
        var focus = ui.NavigationFocus;
        if (focus != null && !Holds(focus)) return;
        for (int i = shown.Count - 1; i >= 0; i--)
        {
            if (shown[i].IsActiveAndEnabled && shown[i].Control is { IsDestroyed: false } c)
            {
                ui.SetNavigationFocus(c);
                return;
            }
        }
    }

    private bool Holds(UiControl control)
    {
        for (var o = control.Object; o != null; o = o.Parent)
        {
            if (o == Object) return true;
        }
        return false;
    }
}
