using Torvane.Platform.Mathematics;
using Torvane.Platform.Scene;

namespace Torvane.Platform.Ui;

/// <summary>
/// A visible or interactive part of a widget tree (text, image, button, ...). It lives on an object
/// with a <see cref="UiRect"/> (added when missing) under a <see cref="Canvas"/>; it is drawn and
/// hit only while it is enabled and its object is active in the hierarchy.
/// </summary>
public abstract class UiWidget : Behaviour
{
    private UiRect? _rect;

    /// <summary>The rectangle this widget fills.</summary>
    public UiRect Rect
    {
        get
        {
            if (_rect == null || _rect.IsDestroyed) _rect = Object.GetComponent<UiRect>() ?? Object.AddComponent<UiRect>();
            return _rect;
        }
    }

    /// <summary>Whether the pointer stops at this widget (so widgets behind it are not reached). Default false (images and controls stop it).</summary>
    public virtual bool BlocksPointer { get; set; }

    /// <summary>A colour multiplier set by the control that uses this widget as its face (hover, pressed, disabled).</summary>
    public Color StateTint { get; internal set; } = Color.White;

    /// <inheritdoc/>
    protected override void OnCreate() => _ = Rect;
}
