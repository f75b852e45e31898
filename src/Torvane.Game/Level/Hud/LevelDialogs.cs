using Torvane.Platform.Scene;
using Torvane.Platform.Ui;

namespace Torvane.Game.Level.Hud;

/// <summary>
/// One dialog at a time on the level's panels. Each dialog is a dim cover with a box of buttons; the
/// dialog opened last is on top, drawn above the others, and the boxes of the ones beneath it are
/// hidden (their covers stay, so their state is untouched). When the top one closes, the one beneath
/// shows again as it was, with the keyboard focus back on the button it had. A dialog that comes up
/// gets a visible focus on its default button, and <see cref="Back"/> runs the top dialog's back or
/// close action (the level controller calls it for Escape and the pad's B).
/// </summary>
public sealed class LevelDialogs : Behaviour
{
    private sealed class Dialog(SceneObject root, SceneObject box, UiControl[] defaults, Action back)
    {
        public readonly SceneObject Root = root;
        public readonly SceneObject Box = box;
        public readonly UiControl[] Defaults = defaults;
        public readonly Action Back = back;
        public UiControl? Focus;
    }

    private readonly List<Dialog> _dialogs = new();
    private readonly List<Dialog> _open = new();

    /// <summary>
    /// Adds a dialog: <paramref name="root"/> is shown and hidden by the level, <paramref name="box"/> is
    /// what a dialog over it hides; the first shown control of <paramref name="defaults"/> takes the focus
    /// when it comes up, and <paramref name="back"/> is what the back key does while it is on top.
    /// </summary>
    public void Add(SceneObject root, SceneObject box, Action back, params UiControl[] defaults) =>
        _dialogs.Add(new Dialog(root, box, defaults, back));

    /// <summary>The dialog on top, or null when none is open.</summary>
    public SceneObject? Top => _open.Count > 0 ? _open[^1].Root : null;

    /// <summary>Runs the back action of the dialog on top; false when no dialog is open.</summary>
    public bool Back()
    {
        if (_open.Count == 0) return false;
        _open[^1].Back();
        Refresh();
        return true;
    }

    protected override void OnLateFrame() => Refresh();

    /// <summary>Takes in the dialogs opened and closed since the last call (after the frame's updates).</summary>
    public void Refresh()
    {
        var before = _open.Count > 0 ? _open[^1] : null;
        var ui = UiSystem.Of(Engine);
        if (before != null && ui.NavigationFocus is { } focused && Inside(focused, before.Box)) before.Focus = focused;

        for (int i = _open.Count - 1; i >= 0; i--)
        {
            var d = _open[i];
            if (d.Root.ActiveInHierarchy) continue;
            _open.RemoveAt(i);
            d.Box.SetActive(true);
            d.Focus = null;
        }
        foreach (var d in _dialogs)
        {
            if (!d.Root.ActiveInHierarchy || _open.Contains(d)) continue;
            if (_open.Count > 0)
            {
                var under = _open[^1].Root.Transform;
                if (d.Root.Transform.SiblingIndex < under.SiblingIndex) d.Root.Transform.SetSiblingIndex(under.SiblingIndex);
            }
            _open.Add(d);
        }

        var top = _open.Count > 0 ? _open[^1] : null;
        for (int i = 0; i < _open.Count; i++) _open[i].Box.SetActive(_open[i] == top);
        if (top == null || top == before) return;
        var target = top.Focus is { IsDestroyed: false } kept && kept.Object.ActiveInHierarchy ? kept : null;
        if (target == null)
        {
            foreach (var c in top.Defaults)
            {
                if (c.Object.ActiveInHierarchy && c.CanInteract)
                {
                    target = c;
                    break;
                }
            }
        }
        ui.SetNavigationFocus(target);
    }

    private static bool Inside(UiControl control, SceneObject box)
    {
        for (var o = control.Object; o != null; o = o.Parent)
        {
            if (o == box) return true;
        }
        return false;
    }
}
