using System.Numerics;
using Torvane.Platform.Input;
using Torvane.Platform.Scene;

namespace Torvane.Platform.Ui;

/// <summary>
/// Keyboard and gamepad use of the controls under its object (put it on a canvas or a panel). While it
/// runs, the arrow keys, the d-pad and the left stick move a visible focus to the nearest reachable
/// control in that direction (one in line with the focused control first), Tab and Shift+Tab step through them in layout order, and Enter or the
/// pad's A button clicks the focused control. A text input the focus comes to takes the typing (Left and
/// Right then move its caret; Up, Down and Tab leave it; Enter ends the edit and goes on to the next
/// control), and a field clicked with the pointer is where the keys go on from. A control is reachable when it is interactable,
/// <see cref="UiControl.Navigable"/> and on top at its own centre (so controls behind a dialog are
/// skipped); a direction goes to the best control within 45 degrees of it (else anywhere on that side),
/// and when the focused control goes away (its panel closed) the next key carries on from where it was.
/// The focus shows from the first navigation key and hides again when the pointer is pressed. Held keys and a held stick repeat after <see cref="RepeatDelay"/> seconds, every
/// <see cref="RepeatInterval"/> seconds. The back key is not handled here: the screens decide it.
/// </summary>
public sealed class UiNavigation : Behaviour
{
    /// <summary>Seconds a held direction waits before it repeats (unscaled time).</summary>
    public const float RepeatDelay = 0.4f;

    /// <summary>Seconds between repeats of a held direction (unscaled time).</summary>
    public const float RepeatInterval = 0.12f;

    /// <summary>How far the stick must lean (0..1) to count as a direction.</summary>
    public const float StickThreshold = 0.5f;

    /// <inheritdoc/>
    protected override void OnEnable() => UiSystem.Of(Engine).AddNavigation(this);

    /// <inheritdoc/>
    protected override void OnDisable() => Engine.GetSystem<UiSystem>()?.RemoveNavigation(this);

    /// <summary>Whether <paramref name="control"/> lies under this navigation's object.</summary>
    /// <param name="control">Any control.</param>
    /// <returns>True when the control's object is this object or one of its descendants.</returns>
    public bool Covers(UiControl control)
    {
        for (var o = control.Object; o != null; o = o.Parent)
        {
            if (o == Object) return true;
        }
        return false;
    }
}

/// <summary>The keys of one frame as navigation reads them.</summary>
internal enum NavMove { None, Up, Down, Left, Right, Next, Previous }

/// <summary>
/// The focus that keyboard and gamepad move between controls (<see cref="UiNavigation"/>): the picking
/// of the next control by direction or layout order, key repeat, and activation.
/// </summary>
internal sealed class UiFocus
{
    private readonly List<UiNavigation> _roots = new();
    private readonly List<UiControl> _candidates = new();
    private NavMove _held;
    private float _heldFor;
    private Vector2? _lastAt;

    public UiControl? Focused { get; private set; }

    public bool Visible { get; private set; }

    public int RootCount => _roots.Count;

    public void Add(UiNavigation n)
    {
        if (!_roots.Contains(n)) _roots.Add(n);
    }

    public void Remove(UiNavigation n) => _roots.Remove(n);

    public void Forget(UiControl c)
    {
        if (Focused == c) Focused = null;
    }

    public void Clear()
    {
        Focused = null;
        _lastAt = null;
        Visible = false;
        _held = NavMove.None;
    }

    /// <summary>Moves the focus to <paramref name="control"/> and shows it (null clears it).</summary>
    public void Set(UiControl? control)
    {
        Focused = control;
        Visible = control != null;
    }

    /// <summary>Makes <paramref name="field"/>, which takes the typing, the control navigation goes on from (shown or not).</summary>
    public void Adopt(TextInput field)
    {
        if (Focused != field) Focused = field;
    }

    /// <summary>
    /// One frame of navigation after the pointer was routed. While <paramref name="typing"/>, Left and
    /// Right belong to the caret and Enter to the field; <paramref name="advance"/> moves on as Tab does.
    /// </summary>
    public void Step(UiSystem ui, InputState input, float dt, bool typing, bool advance = false)
    {
        if (_roots.Count == 0) return;
        if (input.PointerDown) Visible = false;
        if (Focused != null && (Focused.IsDestroyed || !IsReachable(ui, Focused))) Focused = null;
        if (Focused != null) _lastAt = Centre(Focused.Object.GetComponent<UiRect>()!);

        var move = advance ? NavMove.Next : Read(input, typing);
        if (Repeats(move, dt))
        {
            Collect(ui);
            if (_candidates.Count > 0)
            {
                // The first key shows the focus where it is; a focus that went away (its panel closed)
                // carries on from where it was.
                if (Focused == null)
                    Focused = _lastAt is { } at && move is not (NavMove.Next or NavMove.Previous) ? Pick(at, move) ?? Nearest(at) : First();
                else if (Visible || typing)
                {
                    var rect = Focused.Object.GetComponent<UiRect>()!;
                    Focused = Pick(Centre(rect), move, rect) ?? Focused;
                }
                Visible = true;
            }
        }
        if (!typing && Focused != null && Visible && (input.KeyDown(Key.Enter) || input.PadDown(PadButton.A)))
        {
            ui.ScriptClick(Focused);
        }
    }

    private static NavMove Read(InputState input, bool typing)
    {
        bool shift = input.KeyHeld(Key.LeftShift) || input.KeyHeld(Key.RightShift);
        if (input.KeyHeld(Key.Tab)) return shift ? NavMove.Previous : NavMove.Next;
        float x = input.Raw.PadLeftX, y = input.Raw.PadLeftY;
        // A one-line field has no use for Up and Down, so they leave it; Left and Right move its caret.
        if (input.KeyHeld(Key.Up) || input.PadHeld(PadButton.DPadUp) || y > StickThreshold()) return NavMove.Up;
        if (input.KeyHeld(Key.Down) || input.PadHeld(PadButton.DPadDown) || y < -StickThreshold()) return NavMove.Down;
        if ((!typing && input.KeyHeld(Key.Left)) || input.PadHeld(PadButton.DPadLeft) || x < -StickThreshold()) return NavMove.Left;
        if ((!typing && input.KeyHeld(Key.Right)) || input.PadHeld(PadButton.DPadRight) || x > StickThreshold()) return NavMove.Right;
        return NavMove.None;
    }

    private static float StickThreshold() => UiNavigation.StickThreshold;

    /// <summary>True when a direction starts, and while it is held after the delay at every interval.</summary>
    private bool Repeats(NavMove move, float dt)
    {
        if (move == NavMove.None)
        {
            _held = NavMove.None;
            return false;
        }
        if (move != _held)
        {
            _held = move;
            _heldFor = 0f;
            return true;
        }
        _heldFor += dt;
        if (_heldFor < UiNavigation.RepeatDelay) return false;
        _heldFor = UiNavigation.RepeatDelay - UiNavigation.RepeatInterval;
        return true;
    }

    private void Collect(UiSystem ui)
    {
        _candidates.Clear();
        var items = ui.DrawList;
        for (int i = 0; i < items.Count; i++)
        {
            if (items[i].Widget is UiControl c && !_candidates.Contains(c) && Covered(c) && IsReachable(ui, c)) _candidates.Add(c);
        }
    }

    private bool Covered(UiControl c)
    {
        foreach (var r in _roots)
        {
            if (r.IsActiveAndEnabled && r.Covers(c)) return true;
        }
        return false;
    }

    private static bool IsReachable(UiSystem ui, UiControl c)
    {
        if (!c.CanInteract || !c.Navigable || c.Object.GetComponent<UiRect>() is not { } rect) return false;
        if (rect.LayoutPass != ui.LayoutPass) return false;
        return ui.ControlAt(Centre(rect)) == c;
    }

    private static Vector2 Centre(UiRect rect)
    {
        var b = rect.Box;
        return Vector2.Transform(new Vector2(b.X + b.Width * 0.5f, b.Y + b.Height * 0.5f), rect.ToScreen);
    }

    /// <summary>The first control in layout order: top to bottom, then left to right.</summary>
    private UiControl First()
    {
        UiControl best = _candidates[0];
        var bc = Centre(best.Object.GetComponent<UiRect>()!);
        foreach (var c in _candidates)
        {
            var p = Centre(c.Object.GetComponent<UiRect>()!);
            if (p.Y < bc.Y - 1f || (MathF.Abs(p.Y - bc.Y) <= 1f && p.X < bc.X))
            {
                best = c;
                bc = p;
            }
        }
        return best;
    }

    /// <summary>
    /// The control to go to from <paramref name="from"/> (window pixels; the focused control's box when
    /// there is one) in a direction: the nearest in line with it (overlapping it across the direction),
    /// else the best within 45 degrees of it, else the best anywhere on that side; straight ahead beats
    /// off to the side.
    /// </summary>
    private UiControl? Pick(Vector2 from, NavMove move, UiRect? fromRect = null)
    {
        if (move is NavMove.Next or NavMove.Previous) return Step(move == NavMove.Next ? 1 : -1);
        var dir = move switch
        {
            NavMove.Up => new Vector2(0f, -1f),
            NavMove.Down => new Vector2(0f, 1f),
            NavMove.Left => new Vector2(-1f, 0f),
            _ => new Vector2(1f, 0f),
        };
        var (low, high) = fromRect != null ? Span(fromRect, from, dir) : (0f, 0f);
        return InLine(from, dir, low, high) ?? Best(from, dir, cone: true) ?? Best(from, dir, cone: false);
    }

    /// <summary>The nearest control ahead whose box overlaps the span [low, high] across the direction.</summary>
    private UiControl? InLine(Vector2 from, Vector2 dir, float low, float high)
    {
        UiControl? best = null;
        float bestAlong = float.MaxValue;
        foreach (var c in _candidates)
        {
            if (c == Focused) continue;
            var rect = c.Object.GetComponent<UiRect>()!;
            float along = Vector2.Dot(Centre(rect) - from, dir);
            if (along <= 1f || along >= bestAlong) continue;
            var (cLow, cHigh) = Span(rect, from, dir);
            if (cLow > high || cHigh < low) continue;
            bestAlong = along;
            best = c;
        }
        return best;
    }

    private UiControl? Best(Vector2 from, Vector2 dir, bool cone)
    {
        UiControl? best = null;
        float bestScore = float.MaxValue;
        foreach (var c in _candidates)
        {
            if (c == Focused) continue;
            var d = Centre(c.Object.GetComponent<UiRect>()!) - from;
            float along = Vector2.Dot(d, dir);
            if (along <= 1f) continue;
            float across = MathF.Abs(d.X * dir.Y - d.Y * dir.X);
            if (cone && across > along) continue;
            float score = along + 2f * across;
            if (score < bestScore)
            {
                bestScore = score;
                best = c;
            }
        }
        return best;
    }

    /// <summary>Where the control's screen box lies across <paramref name="dir"/>, relative to <paramref name="from"/>.</summary>
    private static (float Low, float High) Span(UiRect rect, Vector2 from, Vector2 dir)
    {
        var b = rect.Box;
        var side = new Vector2(-dir.Y, dir.X);
        var m = rect.ToScreen;
        // Shrunk by a pixel, so boxes that only touch are not in line.
        float s0 = Vector2.Dot(Vector2.Transform(new Vector2(b.X, b.Y), m) - from, side);
        float s1 = Vector2.Dot(Vector2.Transform(new Vector2(b.X + b.Width, b.Y), m) - from, side);
        float s2 = Vector2.Dot(Vector2.Transform(new Vector2(b.X, b.Y + b.Height), m) - from, side);
        float s3 = Vector2.Dot(Vector2.Transform(new Vector2(b.X + b.Width, b.Y + b.Height), m) - from, side);
        return (MathF.Min(MathF.Min(s0, s1), MathF.Min(s2, s3)) + 1f, MathF.Max(MathF.Max(s0, s1), MathF.Max(s2, s3)) - 1f);
    }

    private UiControl Nearest(Vector2 at)
    {
        UiControl best = _candidates[0];
        float bestDistance = float.MaxValue;
        foreach (var c in _candidates)
        {
            float d = Vector2.DistanceSquared(Centre(c.Object.GetComponent<UiRect>()!), at);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = c;
            }
        }
        return best;
    }

    /// <summary>The next or previous control in reading order (rows of similar height, left to right), wrapping.</summary>
    private UiControl Step(int step)
    {
        _candidates.Sort((a, b) => ReadingOrder(Centre(a.Object.GetComponent<UiRect>()!), Centre(b.Object.GetComponent<UiRect>()!)));
        int i = _candidates.IndexOf(Focused!);
        if (i < 0) return First();
        int n = _candidates.Count;
        return _candidates[((i + step) % n + n) % n];
    }

    private static int ReadingOrder(Vector2 a, Vector2 b)
    {
        if (MathF.Abs(a.Y - b.Y) > 8f) return a.Y.CompareTo(b.Y);
        return a.X.CompareTo(b.X);
    }
}
