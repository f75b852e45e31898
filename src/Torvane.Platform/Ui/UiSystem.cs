using System.Numerics;
using Torvane.Platform.Input;
using Torvane.Platform.Scene;

namespace Torvane.Platform.Ui;

/// <summary>One widget to draw, with the rectangle and canvas it was laid out in.</summary>
public readonly record struct UiDrawItem(UiWidget Widget, UiRect Rect, Canvas Canvas);

/// <summary>
/// The engine's UI: lays out every enabled <see cref="Canvas"/> for the window size, keeps the
/// widgets in draw order (canvases by sort order, then the hierarchy depth first: a parent before
/// its children, later siblings on top) and routes the pointer once per frame after the late
/// updates: the topmost widget under the pointer that stops it decides who takes it (the control on
/// it or on its nearest ancestor; none when a plain panel is in the way). Presses, drags and
/// releases go to the control the press started on; a focused <see cref="TextInput"/> takes the
/// typed text and editing keys. Everything runs headless: without a window the screen size is the
/// reference 1280 x 720 unless set. Creating the system registers the UI script commands
/// (<see cref="UiScriptCommands"/>) with the engine's input script, if it has one.
/// </summary>
public sealed class UiSystem : IEngineSystem
{
    SystemOrder IEngineSystem.Order => SystemOrder.Ui;

    /// <summary>Seconds a held Backspace or Delete waits before it repeats.</summary>
    public const float KeyRepeatDelay = 0.45f;

    /// <summary>Seconds between repeats of a held Backspace or Delete.</summary>
    public const float KeyRepeatInterval = 0.04f;

    private readonly Engine _engine;
    private readonly List<Canvas> _canvases = new();
    private readonly List<UiDrawItem> _items = new();
    private Vector2 _screen = new(1280f, 720f);
    private long _serial;
    private long _pass;
    private UiControl? _hovered;
    private UiControl? _pressed;
    private TextInput? _focused;
    private float _backspaceHeld;
    private float _deleteHeld;
    private readonly UiFocus _focus = new();
    private UiControl? _navigatedTo;

    private UiSystem(Engine engine)
    {
        _engine = engine;
        UiScriptCommands.Register(engine, this);
    }

    /// <summary>The engine's UI system, made on first use.</summary>
    public static UiSystem Of(Engine engine) => engine.GetSystem<UiSystem>() ?? engine.AddSystem(new UiSystem(engine));

    /// <summary>Window size in pixels that layouts fill; the drawing layer sets it every frame. Default 1280 x 720.</summary>
    /// <exception cref="ArgumentOutOfRangeException">A side is below 1 pixel or not finite.</exception>
    public Vector2 ScreenSize
    {
        get => _screen;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || value.X < 1f || value.Y < 1f)
                throw new ArgumentOutOfRangeException(nameof(ScreenSize), value, "The screen is at least 1 x 1 pixels.");
            _screen = value;
        }
    }

    /// <summary>The widgets of the last layout, in draw order (the last is on top).</summary>
    public IReadOnlyList<UiDrawItem> DrawList => _items;

    /// <summary>The enabled canvases in draw order, as of the last layout.</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>Counts layouts; a rectangle's <see cref="UiRect.LayoutPass"/> equal to it was placed by the last one.</summary>
    public long LayoutPass => _pass;

    /// <summary>The interactable control under the pointer, or null.</summary>
    public UiControl? Hovered => _hovered;

    /// <summary>The control the pointer is holding down, or null.</summary>
    public UiControl? Pressed => _pressed;

    /// <summary>The text input that takes typing, or null.</summary>
    public TextInput? Focused => _focused;

    /// <summary>The control the keyboard and gamepad focus is on (<see cref="UiNavigation"/>), or null.</summary>
    public UiControl? NavigationFocus => _focus.Focused;

    /// <summary>Whether the navigation focus is shown (from the first navigation key until the pointer is pressed).</summary>
    public bool NavigationFocusVisible => _focus.Visible && _focus.Focused != null;

    /// <summary>
    /// Whether the keyboard or gamepad is in use for the UI: from the first navigation key until the
    /// pointer is pressed, even in the frames after the focused control went away (its panel closed).
    /// </summary>
    public bool NavigationInUse => _focus.Visible;

    /// <summary>Puts the navigation focus on <paramref name="control"/> and shows it (a text input then takes
    /// the typing); null clears it.</summary>
    /// <param name="control">A control under a running <see cref="UiNavigation"/>, or null.</param>
    public void SetNavigationFocus(UiControl? control) => _focus.Set(control);

    internal void AddNavigation(UiNavigation n) => _focus.Add(n);

    internal void RemoveNavigation(UiNavigation n) => _focus.Remove(n);

    // ---- Layout ----------------------------------------------------------------------------------

    /// <summary>Places every widget of every enabled canvas for <see cref="ScreenSize"/> and rebuilds <see cref="DrawList"/>.</summary>
    public void Layout()
    {
        _pass++;
        _items.Clear();
        SortCanvases();
        for (int i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            if (!canvas.IsActiveAndEnabled || IsNested(canvas)) continue;
            float s = Canvas.ScaleFor(_screen, canvas.ReferenceWidth, canvas.ReferenceHeight, canvas.MatchWidthOrHeight);
            canvas.ScaleFactor = s;
            var box = new UiBox(0f, 0f, _screen.X / s, _screen.Y / s);
            canvas.Box = box;
            // Canvas units have Y up; window pixels have Y down from the top edge.
            var toScreen = Matrix3x2.CreateScale(s, -s) * Matrix3x2.CreateTranslation(0f, _screen.Y);
            var o = canvas.Object;
            var rect = o.GetComponent<UiRect>();
            if (rect != null)
            {
                rect.SetLayout(box, toScreen, canvas, _pass);
                AddWidgets(o, rect, canvas);
            }
            var t = o.Transform;
            for (int c = 0; c < t.ChildCount; c++) Walk(t.GetChild(c).Object, box, toScreen, canvas);
        }
    }

    private void Walk(SceneObject o, UiBox parentBox, Matrix3x2 parentToScreen, Canvas canvas)
    {
        if (!o.ActiveInHierarchy) return;
        var box = parentBox;
        var toScreen = parentToScreen;
        var rect = o.GetComponent<UiRect>();
        if (rect != null)
        {
            box = UiRect.Compute(parentBox, rect.AnchorMin, rect.AnchorMax, rect.Pivot, rect.Offset, rect.Size);
            toScreen = rect.LocalTurnAndScale(box) * parentToScreen;
            rect.SetLayout(box, toScreen, canvas, _pass);
            AddWidgets(o, rect, canvas);
        }
        var t = o.Transform;
        for (int c = 0; c < t.ChildCount; c++) Walk(t.GetChild(c).Object, box, toScreen, canvas);
    }

    private void AddWidgets(SceneObject o, UiRect rect, Canvas canvas)
    {
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is UiWidget w && w.IsActiveAndEnabled) _items.Add(new UiDrawItem(w, rect, canvas));
        }
    }

    private void SortCanvases()
    {
        // Insertion sort: stable, allocation-free, and the list is nearly always sorted already.
        for (int i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            int j = i - 1;
            while (j >= 0 && Before(c, _canvases[j]))
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }
            _canvases[j + 1] = c;
        }
    }

    private static bool Before(Canvas a, Canvas b) => a.SortOrder < b.SortOrder || (a.SortOrder == b.SortOrder && a.EnableSerial < b.EnableSerial);

    private static bool IsNested(Canvas canvas)
    {
        for (var p = canvas.Object.Parent; p != null; p = p.Parent)
        {
            if (p.GetComponent<Canvas>() is { IsActiveAndEnabled: true }) return true;
        }
        return false;
    }

    internal void AddCanvas(Canvas canvas)
    {
        canvas.EnableSerial = ++_serial;
        if (!_canvases.Contains(canvas)) _canvases.Add(canvas);
    }

    internal void RemoveCanvas(Canvas canvas) => _canvases.Remove(canvas);

    // ---- Hit testing -----------------------------------------------------------------------------

    /// <summary>The topmost widget that stops the pointer at a window pixel, as of the last layout, or null.</summary>
    public UiWidget? WidgetAt(Vector2 screen)
    {
        for (int i = _items.Count - 1; i >= 0; i--)
        {
            var item = _items[i];
            var w = item.Widget;
            if (!w.BlocksPointer || !w.IsActiveAndEnabled) continue;
            if (item.Rect.ContainsScreenPoint(screen)) return w;
        }
        return null;
    }

    /// <summary>
    /// The control that takes the pointer at a window pixel: the topmost stopping widget's own
    /// control, or its nearest ancestor's; null when nothing or only a plain panel is there.
    /// Non-interactable controls are returned too (they still shield what is behind them).
    /// </summary>
    public UiControl? ControlAt(Vector2 screen)
    {
        var w = WidgetAt(screen);
        if (w == null) return null;
        if (w is UiControl own) return own;
        for (var o = w.Object; o != null; o = o.Parent)
        {
            var comps = o.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is UiControl c && c.IsActiveAndEnabled) return c;
            }
            if (o.GetComponent<Canvas>() != null) break;
        }
        return null;
    }

    // ---- Focus -----------------------------------------------------------------------------------

    /// <summary>Gives typing to <paramref name="input"/> (null: to nobody); the input that loses focus ends its edit.</summary>
    public void Focus(TextInput? input)
    {
        if (_focused == input) return;
        var old = _focused;
        _focused = input;
        _backspaceHeld = _deleteHeld = 0f;
        if (input != null) input.MoveCaretToEnd();
        if (old != null && !old.IsDestroyed) old.RaiseEditEnded();
    }

    /// <summary>A control went away: it is no longer hovered, pressed or focused.</summary>
    internal void Forget(UiControl control)
    {
        if (_hovered == control) _hovered = null;
        if (_pressed == control) _pressed = null;
        if (_focused == control) Focus(null);
        _focus.Forget(control);
        control.HasNavigationFocus = false;
    }

    // ---- The frame -------------------------------------------------------------------------------

    void IEngineSystem.LateFrame() => Route();

    void IEngineSystem.SceneUnloading()
    {
        _hovered = null;
        _pressed = null;
        _focused = null;
        _navigatedTo = null;
        _focus.Clear();
        _items.Clear();
    }

    /// <summary>Routes this frame's pointer and keys; the engine calls it after the late updates.</summary>
    internal void Route()
    {
        var input = _engine.Input;
        float dt = _engine.Time.UnscaledDelta;
        var pointer = input.Pointer;
        if (pointer != null || _pressed != null || _focus.RootCount > 0) Layout();

        var over = pointer is { } at ? ControlAt(at) : null;
        var hover = over is { CanInteract: true } ? over : null;
        if (hover != _hovered)
        {
            if (_hovered != null) _hovered.IsHovered = false;
            _hovered = hover;
            if (hover != null) hover.IsHovered = true;
        }

        if (input.PointerDown && pointer is { } down)
        {
            if (hover is not TextInput) Focus(null);
            if (hover != null && _pressed == null)
            {
                _pressed = hover;
                hover.PointerPress(down, byScript: false);
            }
        }
        else if (input.PointerHeld && pointer is { } drag && _pressed is { PointerHolding: true } holder)
        {
            holder.PointerDrag(drag);
        }
        if (!input.PointerHeld && _pressed != null)
        {
            var released = _pressed;
            _pressed = null;
            released.PointerRelease(over: over == released, byScript: false);
        }

        // The field that takes the typing is where navigation goes on from (a clicked field included).
        var field = _focused;
        if (field != null && field.CanInteract && _focus.Focused == _navigatedTo) _focus.Adopt(field);
        if (field != null) Type(input, dt);
        // Enter in the field the focus is on ends the edit and goes on to its next control, or as Tab does.
        bool advance = field != null && _focused == null && input.KeyDown(Key.Enter) && _focus.Focused == field;
        if (advance && field!.NextOnEnter is { CanInteract: true } chosen)
        {
            _focus.Set(chosen);
            advance = false;
        }
        var before = _focus.Focused;
        _focus.Step(this, input, dt, typing: field != null, advance);
        if (before != null && before != _focus.Focused) before.HasNavigationFocus = false;
        var now = _focus.Focused;
        if (now != null) now.HasNavigationFocus = _focus.Visible;
        if (now != _navigatedTo)
        {
            // Typing follows the keyboard focus: a field it comes to takes the keys, the one it leaves ends its edit.
            if (now is TextInput { CanInteract: true } next && _focus.Visible) Focus(next);
            else if (_focused != null && now != _focused) Focus(null);
            _navigatedTo = now;
        }

        for (int i = 0; i < _items.Count; i++)
        {
            if (_items[i].Widget is UiControl c && !c.IsDestroyed) c.UpdateTint(dt);
        }
    }

    private void Type(InputState input, float dt)
    {
        var field = _focused!;
        if (!field.CanInteract)
        {
            Focus(null);
            return;
        }
        string typed = input.Typed;
        if (typed.Length > 0) field.Insert(typed);
        if (Repeats(input, Key.Backspace, ref _backspaceHeld, dt)) field.Backspace();
        if (Repeats(input, Key.Delete, ref _deleteHeld, dt)) field.Delete();
        if (input.KeyDown(Key.Left)) field.MoveCaret(-1);
        if (input.KeyDown(Key.Right)) field.MoveCaret(1);
        if (input.KeyDown(Key.Home)) field.MoveCaretToStart();
        if (input.KeyDown(Key.End)) field.MoveCaretToEnd();
        if (input.KeyDown(Key.Enter) && _focused == field) Focus(null);
    }

    /// <summary>True on the frame a key goes down, then, while it is held, after the repeat delay and every interval.</summary>
    private static bool Repeats(InputState input, Key key, ref float held, float dt)
    {
        if (input.KeyDown(key))
        {
            held = 0f;
            return true;
        }
        if (!input.KeyHeld(key))
        {
            held = 0f;
            return false;
        }
        held += dt;
        if (held < KeyRepeatDelay) return false;
        held = KeyRepeatDelay - KeyRepeatInterval;
        return true;
    }

    // ---- Script support --------------------------------------------------------------------------

    /// <summary>A scripted click: a control that is not a text input also takes focus away, as a real click would.</summary>
    internal void ScriptClick(UiControl control)
    {
        if (control is not TextInput) Focus(null);
        control.ScriptClick();
    }
}
