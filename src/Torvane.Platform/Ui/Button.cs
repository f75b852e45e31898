using System.Numerics;

namespace Torvane.Platform.Ui;

/// <summary>
/// A button. <see cref="PointerDown"/> runs when the pointer goes down on it, <see cref="PointerUp"/>
/// when that hold ends (wherever the pointer is then, and also when the button is hidden or made
/// non-interactable while held, so a held throttle never sticks), and <see cref="Clicked"/> after
/// <see cref="PointerUp"/> when the pointer is released over the button. Each handler runs on its
/// own: one that throws is logged and the others still run.
/// </summary>
public sealed class Button : UiControl
{
    public event Action? Clicked;
    public event Action? PointerDown;
    public event Action? PointerUp;

    protected override void OnPressed(Vector2 screen, bool byScript) => Raise(PointerDown, "pointer-down handler");

    protected override void OnReleased(bool over)
    {
        Raise(PointerUp, "pointer-up handler");
        if (over && CanInteract) Raise(Clicked, "click handler");
    }

    /// <summary>Runs the click handlers as a click would, when the button can be clicked now.</summary>
    public void Click()
    {
        if (CanInteract) Raise(Clicked, "click handler");
    }
}
