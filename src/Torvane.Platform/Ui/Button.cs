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
    /// <summary>The pointer was released over the button after pressing it on the button, or a script or
    /// <see cref="Click"/> clicked it.</summary>
    public event Action? Clicked;
    /// <summary>The pointer (or a script) went down on the button.</summary>
    public event Action? PointerDown;
    /// <summary>The hold that <see cref="PointerDown"/> began ended, wherever the pointer is, or because
    /// the button was hidden or made non-interactable.</summary>
    public event Action? PointerUp;

    /// <inheritdoc/>
    protected override void OnPressed(Vector2 screen, bool byScript) => Raise(PointerDown, "pointer-down handler");

    /// <inheritdoc/>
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
