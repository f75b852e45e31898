using System.Numerics;
using Torvane.Platform.Mathematics;

namespace Torvane.Platform.Ui;

/// <summary>
/// A widget that takes the pointer: buttons, toggles, sliders, text inputs. It tints its face
/// (<see cref="TintTarget"/>, by default the <see cref="Image"/> on its own object, else itself)
/// while hovered, pressed or not interactable, fading over <see cref="TintFadeSeconds"/> of
/// unscaled time. A control that is pressed when it is disabled or becomes non-interactable is
/// released (its pointer-up runs), so a held control never sticks.
/// </summary>
public abstract class UiControl : UiWidget
{
    private bool _interactable = true;
    private UiWidget? _tintTarget;
    private UiWidget? _lastTinted;

    /// <summary>Seconds a tint change takes.</summary>
    public const float TintFadeSeconds = 0.08f;

    /// <summary>Whether the control reacts; a non-interactable control still blocks the pointer. Default true.</summary>
    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value) return;
            _interactable = value;
            if (!value) ReleaseAll();
        }
    }

    /// <summary>Tint of the face at rest; white (no change) by default.</summary>
    public Color NormalTint { get; set; } = Color.White;
    /// <summary>Tint of the face while the pointer is over it; slightly brighter by default.</summary>
    public Color HoverTint { get; set; } = new(1.08f, 1.08f, 1.08f);
    /// <summary>Tint of the face while held; darker by default.</summary>
    public Color PressedTint { get; set; } = new(0.78f, 0.78f, 0.78f);
    /// <summary>Tint of the face while not interactable; grey and half-transparent by default.</summary>
    public Color DisabledTint { get; set; } = new(0.62f, 0.62f, 0.62f, 0.55f);

    /// <summary>The widget tinted by the control's state; null picks the image on the same object, else the control itself. Default null.</summary>
    public UiWidget? TintTarget { get => _tintTarget; set => _tintTarget = value; }

    /// <summary>Controls always stop the pointer.</summary>
    public override bool BlocksPointer { get => true; set { } }

    /// <summary>Whether keyboard and gamepad navigation (<see cref="UiNavigation"/>) may focus the control. Default true.</summary>
    public bool Navigable { get; set; } = true;

    /// <summary>The keyboard or gamepad focus is on this control and shown; it is tinted as if hovered.</summary>
    public bool HasNavigationFocus { get; internal set; }

    /// <summary>The pointer is over this control (and it is interactable).</summary>
    public bool IsHovered { get; internal set; }

    /// <summary>Held down by the pointer or by a script.</summary>
    public bool IsPressed => PointerHolding || ScriptHolding;

    internal bool PointerHolding { get; private set; }
    internal bool ScriptHolding { get; private set; }

    /// <summary>Whether a click or press can reach the control now.</summary>
    public bool CanInteract => Interactable && IsActiveAndEnabled;

    internal Color CurrentTint { get; private set; } = Color.White;

    // ---- Pointer events, called by the UI system -------------------------------------------------

    internal void PointerPress(Vector2 screen, bool byScript)
    {
        if (byScript) ScriptHolding = true; else PointerHolding = true;
        OnPressed(screen, byScript);
    }

    internal void PointerDrag(Vector2 screen) => OnDragged(screen);

    internal void PointerRelease(bool over, bool byScript)
    {
        bool was = IsPressed;
        if (byScript) ScriptHolding = false; else PointerHolding = false;
        if (was && !IsPressed) OnReleased(over);
    }

    /// <summary>The pointer went down on the control. <paramref name="screen"/> is null for scripted presses.</summary>
    protected virtual void OnPressed(Vector2 screen, bool byScript) { }

    /// <summary>The pointer moved while this control holds it.</summary>
    protected virtual void OnDragged(Vector2 screen) { }

    /// <summary>The last hold ended; <paramref name="over"/> says whether the pointer is still over the control.</summary>
    protected virtual void OnReleased(bool over) { }

    /// <summary>A click from a script: press and release over the control.</summary>
    internal virtual void ScriptClick()
    {
        PointerPress(Vector2.Zero, byScript: true);
        PointerRelease(over: true, byScript: true);
    }

    /// <summary>Ends every hold (pointer and script), running the release once.</summary>
    internal void ReleaseAll()
    {
        if (!IsPressed) return;
        PointerHolding = false;
        ScriptHolding = false;
        OnReleased(false);
    }

    /// <inheritdoc/>
    protected override void OnDisable()
    {
        IsHovered = false;
        ReleaseAll();
        if (Engine.GetSystem<UiSystem>() is { } ui) ui.Forget(this);
    }

    /// <summary>Runs each handler of an event on its own, so one failing handler is logged and the others still run.</summary>
    protected void Raise(Delegate? handlers, string what)
    {
        if (handlers == null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            var a = (Action)d;
            Engine.Guard(this, what, a);
        }
    }

    /// <summary>Runs each handler of an event with <paramref name="value"/> on its own, so one failing
    /// handler is logged and the others still run.</summary>
    /// <param name="handlers">The event's handlers; <c>null</c> runs nothing.</param>
    /// <param name="value">The value handed to each handler.</param>
    /// <param name="what">What the handler is, for the log ("click handler").</param>
    protected void Raise<T>(Action<T>? handlers, T value, string what)
    {
        if (handlers != null) RaiseEach(handlers, value, what);
    }

    // Apart from Raise so that the closure is only made when there are handlers.
    private void RaiseEach<T>(Action<T> handlers, T value, string what)
    {
        foreach (var d in handlers.GetInvocationList())
        {
            var a = (Action<T>)d;
            Engine.Guard(this, what, () => a(value));
        }
    }

    internal void UpdateTint(float dt)
    {
        var target = !CanInteract ? DisabledTint : IsPressed ? PressedTint : IsHovered || HasNavigationFocus ? HoverTint : NormalTint;
        // A change of a whole colour unit takes the fade time.
        float step = dt / TintFadeSeconds;
        CurrentTint = new Color(
            MathUtil.MoveTowards(CurrentTint.R, target.R, step), MathUtil.MoveTowards(CurrentTint.G, target.G, step),
            MathUtil.MoveTowards(CurrentTint.B, target.B, step), MathUtil.MoveTowards(CurrentTint.A, target.A, step));
        var face = _tintTarget ?? (UiWidget?)Object.GetComponent<Image>() ?? this;
        if (_lastTinted != null && _lastTinted != face && !_lastTinted.IsDestroyed) _lastTinted.StateTint = Color.White;
        face.StateTint = CurrentTint;
        _lastTinted = face;
    }
}
