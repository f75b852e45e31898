using System.Numerics;
using Torvane.Platform.Mathematics;
using Torvane.Platform.Scene;

namespace Torvane.Platform.Ui;

/// <summary>The object a widget is built under: a scene object, or the object of any component.</summary>
public readonly struct UiParent
{
    private UiParent(SceneObject obj) => Object = obj;

    /// <summary>The object new widgets are made under.</summary>
    public SceneObject Object { get; }

    /// <summary>Builds under <paramref name="obj"/>.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="obj"/> is null.</exception>
    public static implicit operator UiParent(SceneObject obj) => new(obj ?? throw new ArgumentNullException(nameof(obj), "A widget needs a parent."));

    /// <summary>Builds under the object of <paramref name="component"/>.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="component"/> is null.</exception>
    public static implicit operator UiParent(Behaviour component) =>
        new(component?.Object ?? throw new ArgumentNullException(nameof(component), "A widget needs a parent."));
}

/// <summary>Colour schemes of <see cref="Ui.Button"/>.</summary>
public enum ButtonStyle
{
    /// <summary>The main action: <see cref="UiTheme.Accent"/> with dark text.</summary>
    Primary,
    /// <summary>A lesser action: <see cref="UiTheme.Secondary"/> with light text.</summary>
    Secondary,
    /// <summary>A destructive action: <see cref="UiTheme.Danger"/>.</summary>
    Danger,
    /// <summary>A confirming action: <see cref="UiTheme.Success"/>.</summary>
    Success,
    /// <summary>A translucent dark face with a light outline, for controls over the game (hold buttons).</summary>
    Ghost,
}

/// <summary>
/// Builds widget trees that read like the screen they make:
/// <code>
/// var canvas = Ui.Canvas(engine, "BikeCanvas");
/// var pause = Ui.Panel(canvas, "PausePanel").At(Anchors.Center, 0, 0, 640, 420);
/// Ui.Text(pause, "Title", "PAUSED", UiTheme.TitleSize, bold: true).At(Anchors.TopStretch, 0, -30, -40, 70);
/// Ui.Button(pause, "Resume", "RESUME", Resumebtn_Click).At(Anchors.Center, 0, 20, 300, 72);
/// Ui.HoldButton(canvas, "Throttle", UiIcons.ArrowUp, () => Accel(1), () => Accel(0)).At(Anchors.BottomRight, -40, 40, 140, 140);
/// </code>
/// Each call makes one named object (so script paths like "BikeCanvas/PausePanel/Resume" find it)
/// with a <see cref="UiRect"/> and its widgets, in the colours of <see cref="UiTheme"/>. Place it
/// with <see cref="At"/> or <see cref="Fill"/>; containers and text fill their parent until placed.
/// </summary>
public static class Ui
{
    /// <summary>A root canvas against a 1280 x 720 reference.</summary>
    public static Canvas Canvas(Engine engine, string name, int sortOrder = 0, float matchWidthOrHeight = 0.5f)
    {
        var obj = engine.CreateObject(name);
        obj.AddComponent<UiRect>();
        var canvas = obj.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        canvas.MatchWidthOrHeight = matchWidthOrHeight;
        return canvas;
    }

    /// <summary>An invisible container that fills its parent (to show or hide a set of widgets together).</summary>
    public static UiRect Group(UiParent parent, string name) => Make(parent, name).Stretch();

    /// <summary>A rounded panel with a soft shadow and a light edge; it stops the pointer.</summary>
    public static Image Panel(UiParent parent, string name, Color? color = null, float cornerRadius = UiTheme.PanelRadius)
    {
        var rect = Make(parent, name).Stretch();
        var image = rect.Object.AddComponent<Image>();
        image.Shape = ImageShape.RoundedRectangle;
        image.CornerRadius = cornerRadius;
        image.Color = color ?? UiTheme.Panel;
        image.OutlineColor = UiTheme.Edge;
        image.OutlineWidth = 1.5f;
        image.ShadowColor = UiTheme.Shadow;
        image.ShadowSize = 26f;
        image.ShadowOffset = new Vector2(0f, -8f);
        return image;
    }

    /// <summary>A rectangle over the whole parent that shields everything behind it (dimmed backgrounds, loading covers).</summary>
    public static Image Cover(UiParent parent, string name, Color? color = null)
    {
        var image = Make(parent, name).Stretch().Object.AddComponent<Image>();
        image.Color = color ?? new Color(0.03f, 0.04f, 0.07f, 0.72f);
        return image;
    }

    /// <summary>
    /// A dialog: a dim cover over the whole parent (it shields what is behind) with a centred rounded
    /// box "Box" carrying an accent stripe and the title ("Title"). Returns the cover and the box.
    /// </summary>
    /// <param name="parent">The canvas or group the dialog covers.</param>
    /// <param name="name">Name of the cover object (script paths reach the box as NAME/Box).</param>
    /// <param name="title">The title text.</param>
    /// <param name="width">Box width in canvas units.</param>
    /// <param name="height">Box height in canvas units.</param>
    /// <param name="accent">Colour of the stripe above the title; null takes <see cref="UiTheme.Accent"/>.</param>
    public static (Image Root, Image Box) Dialog(UiParent parent, string name, string title, float width, float height, Color? accent = null)
    {
        var root = Cover(parent, name, new Color(0.02f, 0.03f, 0.05f, 0.6f));
        var box = Panel(root, "Box").At(Anchors.Center, 0f, 0f, width, height);
        var stripe = Image(box, "Accent", accent ?? UiTheme.Accent, ImageShape.RoundedRectangle).At(Anchors.Top, 0f, -18f, 72f, 6f);
        stripe.CornerRadius = 3f;
        stripe.BlocksPointer = false;
        Text(box, "Title", title, UiTheme.TitleSize, bold: true).At(Anchors.TopStretch, 0f, -30f, -40f, 60f);
        return (root, box);
    }

    /// <summary>A text label filling its parent.</summary>
    public static Label Text(UiParent parent, string name, string text, float size = UiTheme.FontSize,
        TextAlign align = TextAlign.MiddleCenter, Color? color = null, bool bold = false)
    {
        var label = Make(parent, name).Stretch().Object.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Align = align;
        label.Color = color ?? UiTheme.Text;
        label.Bold = bold;
        return label;
    }

    /// <summary>An image: a shape, or a sprite when <paramref name="sprite"/> is given.</summary>
    public static Image Image(UiParent parent, string name, Color? color = null, ImageShape shape = ImageShape.Rectangle, string? sprite = null)
    {
        var image = Make(parent, name).Object.AddComponent<Image>();
        image.Color = color ?? Color.White;
        image.Shape = shape;
        image.Sprite = sprite;
        image.PreserveAspect = sprite != null;
        return image;
    }

    /// <summary>An icon (see <see cref="UiIcons"/>) that lets the pointer through to what is under it.</summary>
    public static Image Icon(UiParent parent, string name, string icon, Color? color = null)
    {
        var image = Image(parent, name, color ?? UiTheme.Text, sprite: icon);
        image.BlocksPointer = false;
        return image;
    }

    /// <summary>A button with a text label (child "Text"). Default size 280 x 72, centred.</summary>
    public static Button Button(UiParent parent, string name, string label, Action? onClick = null,
        ButtonStyle style = ButtonStyle.Primary, float fontSize = 30f)
    {
        var button = Face(parent, name, style, 280f, 72f);
        var text = Text(button, "Text", label, fontSize, TextAlign.MiddleCenter, TextColor(style), bold: true);
        text.Rect.Stretch(12f, 4f, 12f, 4f);
        text.ShrinkToFit = true;
        if (onClick != null) button.Clicked += onClick;
        return button;
    }

    /// <summary>A round-cornered square button showing an icon (child "Icon"). Default size 88 x 88.</summary>
    public static Button IconButton(UiParent parent, string name, string icon, Action? onClick = null, ButtonStyle style = ButtonStyle.Secondary)
    {
        var button = Face(parent, name, style, 88f, 88f);
        Icon(button, "Icon", icon, TextColor(style)).Rect.Stretch(20f, 20f, 20f, 20f);
        if (onClick != null) button.Clicked += onClick;
        return button;
    }

    /// <summary>
    /// A button to hold (throttle, brake, steering): <paramref name="onDown"/> when pressed,
    /// <paramref name="onUp"/> when let go or hidden. Shows an icon when <paramref name="iconOrLabel"/>
    /// names one, else a text label. Default size 140 x 140, translucent.
    /// </summary>
    public static Button HoldButton(UiParent parent, string name, string iconOrLabel, Action? onDown, Action? onUp, ButtonStyle style = ButtonStyle.Ghost)
    {
        var button = Face(parent, name, style, 140f, 140f);
        var face = button.Object.GetComponent<Image>()!;
        face.CornerRadius = 28f;
        if (UiIcons.IsIcon(iconOrLabel)) Icon(button, "Icon", iconOrLabel, TextColor(style)).Rect.Stretch(30f, 30f, 30f, 30f);
        else Text(button, "Text", iconOrLabel, 30f, TextAlign.MiddleCenter, TextColor(style), bold: true);
        if (onDown != null) button.PointerDown += onDown;
        if (onUp != null) button.PointerUp += onUp;
        return button;
    }

    /// <summary>A one-line text field on a rounded field background. Default size 420 x 72.</summary>
    public static TextInput Input(UiParent parent, string name, string placeholder = "", int maxLength = 0, Action<string>? onEndEdit = null)
    {
        var rect = Make(parent, name).Place(Anchors.Center, 0f, 0f, 420f, 72f);
        var face = rect.Object.AddComponent<Image>();
        face.Shape = ImageShape.RoundedRectangle;
        face.CornerRadius = 12f;
        face.Color = UiTheme.Surface;
        face.OutlineColor = UiTheme.Edge;
        face.OutlineWidth = 1.5f;
        var input = rect.Object.AddComponent<TextInput>();
        input.Placeholder = placeholder;
        input.MaxLength = maxLength;
        input.HoverTint = Color.White;
        if (onEndEdit != null) input.EditEnded += onEndEdit;
        return input;
    }

    /// <summary>A horizontal slider. Default size 420 x 44.</summary>
    public static Slider Slider(UiParent parent, string name, float min = 0f, float max = 1f, float value = 0f, Action<float>? onChanged = null)
    {
        var slider = Make(parent, name).Place(Anchors.Center, 0f, 0f, 420f, 44f).Object.AddComponent<Slider>();
        slider.Min = min;
        slider.Max = max;
        slider.SetValueWithoutNotify(value);
        if (onChanged != null) slider.ValueChanged += onChanged;
        return slider;
    }

    /// <summary>An on/off switch. Default size 96 x 52.</summary>
    public static Toggle Toggle(UiParent parent, string name, bool on = false, Action<bool>? onChanged = null)
    {
        var toggle = Make(parent, name).Place(Anchors.Center, 0f, 0f, 96f, 52f).Object.AddComponent<Toggle>();
        toggle.SetWithoutNotify(on);
        if (onChanged != null) toggle.ValueChanged += onChanged;
        return toggle;
    }

    // ---- Placement -------------------------------------------------------------------------------

    /// <summary>Pins the widget's rectangle: anchors (with their natural pivot), offset and size in canvas units.</summary>
    public static T At<T>(this T widget, Anchors anchors, float x, float y, float width, float height) where T : Behaviour
    {
        RectOf(widget).Place(anchors, x, y, width, height);
        return widget;
    }

    /// <summary>Stretches the widget over its parent, inset by margins in canvas units.</summary>
    public static T Fill<T>(this T widget, float left = 0f, float bottom = 0f, float right = 0f, float top = 0f) where T : Behaviour
    {
        RectOf(widget).Stretch(left, bottom, right, top);
        return widget;
    }

    /// <summary>Hides the widget's object (panels start hidden this way).</summary>
    public static T Hidden<T>(this T widget) where T : Behaviour
    {
        widget.Object.SetActive(false);
        return widget;
    }

    private static UiRect RectOf(Behaviour b) => b as UiRect ?? b.Object.GetComponent<UiRect>() ?? b.Object.AddComponent<UiRect>();

    private static UiRect Make(UiParent parent, string name)
    {
        var p = parent.Object;
        var obj = p.Engine.CreateObject(name, p);
        return obj.AddComponent<UiRect>();
    }

    private static Button Face(UiParent parent, string name, ButtonStyle style, float width, float height)
    {
        var rect = Make(parent, name).Place(Anchors.Center, 0f, 0f, width, height);
        var face = rect.Object.AddComponent<Image>();
        face.Shape = ImageShape.RoundedRectangle;
        face.CornerRadius = UiTheme.ButtonRadius;
        face.Color = FaceColor(style);
        if (style == ButtonStyle.Ghost)
        {
            face.OutlineColor = new Color(1f, 1f, 1f, 0.35f);
            face.OutlineWidth = 2f;
        }
        else
        {
            face.ShadowColor = new Color(0f, 0f, 0f, 0.35f);
            face.ShadowSize = 12f;
            face.ShadowOffset = new Vector2(0f, -4f);
        }
        return rect.Object.AddComponent<Button>();
    }

    private static Color FaceColor(ButtonStyle style) => style switch
    {
        ButtonStyle.Primary => UiTheme.Accent,
        ButtonStyle.Secondary => UiTheme.Secondary,
        ButtonStyle.Danger => UiTheme.Danger,
        ButtonStyle.Success => UiTheme.Success,
        _ => new Color(0.08f, 0.1f, 0.14f, 0.45f),
    };

    private static Color TextColor(ButtonStyle style) => style == ButtonStyle.Primary ? UiTheme.OnAccent : UiTheme.Text;
}
