/*
 * Turns the UI system's draw list into Raylib quads once per frame. StartLoading begins opening
 * fonts on a worker, Open waits for that and builds the atlas with the text and shape caches on
 * it, Draw lays out the UI and sends each item through Paint to the painter for its widget type,
 * and Dispose releases what Open made. Painters place things in canvas units with Y up and reach
 * the window through the rect's ToScreen matrix. Masks and text are requested in pixels, so sizes
 * are multiplied by the canvas's ScaleFactor on the way in and divided by it on the way back.
 * Either cache can be null, and painters then draw more plainly or skip the widget.
 */
using System.Numerics;
using Raylib_cs;
using Torvane.Platform.Logging;
using Torvane.Platform.Ui;
using Image = Torvane.Platform.Ui.Image;
using RColor = Raylib_cs.Color;
using UiColor = Torvane.Platform.Mathematics.Color;

namespace Torvane.Platform.Desktop.Ui;

/// <summary>
/// Draws the engine's canvases over the 3D world, every frame, in the UI's draw order: images
/// (shapes, icons and sprite files, with fills, outlines and soft shadows), text in every script the
/// fonts cover, text inputs with their caret, sliders and toggles. Text and shapes are rasterised by
/// Skia at the size they are shown and cached as textures, so they stay crisp at any window size.
/// Without fonts (or without the native text libraries) text falls back to the window's bitmap
/// font, with one warning.
/// </summary>
public sealed class UiLayer : IDesktopLayer
{
    private Engine? _engine;
    private UiSystem? _ui;
    private FontLibrary? _fonts;
    /// <summary>
    /// Null when no fonts were found or the native library failed; painters test it to choose the
    /// bitmap font.
    /// </summary>
    private TextCache? _text;
    /// <summary>
    /// Null before Open and after a failed library load. It can be set while _text is null, since a
    /// missing font does not stop shapes from being drawn.
    /// </summary>
    private ShapeCache? _shapes;
    private MaskAtlas? _atlas;
    /// <summary>
    /// Made outside Open's try block, so flat images and the caret still have a mask to draw with
    /// when _shapes is null.
    /// </summary>
    private MaskRegion _white;
    private bool _missingReported;
    private readonly HashSet<Type> _failedTypes = new();
    /// <summary>
    /// Holds the texts themselves, not the labels: two labels with the same text count once, and a
    /// label whose text changes can be counted again.
    /// </summary>
    private readonly HashSet<string> _unfit = new(StringComparer.Ordinal);

    /// <summary>Texts drawn so far that had characters no font has (they show as empty boxes).</summary>
    public int TextsWithMissingGlyphs => _text?.TextsWithMissingGlyphs ?? 0;

    /// <summary>
    /// Distinct texts of shrink-to-fit labels that did not fit their rectangle even at the label's
    /// smallest size (they spill over their neighbours); each is warned about once.
    /// </summary>
    public int TextsThatDoNotFit => _unfit.Count;

    /// <summary>The first text counted by <see cref="TextsThatDoNotFit"/>, or null.</summary>
    public string? FirstTextThatDoesNotFit { get; private set; }

    /// <summary>Texts currently cached (for diagnostics and benchmarks).</summary>
    public int CachedTexts => _text?.Count ?? 0;

    /// <summary>Glyphs currently rasterised in the atlas (for diagnostics and benchmarks).</summary>
    public int CachedGlyphs => _text?.GlyphCount ?? 0;

    /// <summary>Bytes of the shared mask page (glyphs, corners, icons) on the GPU side; 0 before <see cref="Open"/>.</summary>
    public long AtlasBytes => _atlas?.Bytes ?? 0;

    /// <summary>
    /// Set by the first StartLoading call; Open takes its result, and any exception the worker
    /// threw, from here.
    /// </summary>
    private Task<FontLibrary>? _loading;

    /// <summary>
    /// Starts finding and opening the fonts (and loading the native drawing library) on a worker
    /// thread, so that it runs while the window is being made; <see cref="Open"/> waits for it.
    /// Calling it again, or not at all, is harmless.
    /// </summary>
    public void StartLoading(Engine engine)
    {
        if (_loading != null) return;
        // Root and log are read on the calling thread, so the worker captures these two values and
        // not the engine.
        string root = engine.Assets.Root;
        var log = engine.Log;
        _loading = Task.Run(() =>
        {
            // A throwaway bitmap makes the native library load on the worker. If it is missing,
            // the exception stays in the task and surfaces in Open, inside the try block that
            // handles it.
            using (new SkiaSharp.SKBitmap(1, 1)) { }
            var folders = new List<string> { Path.Combine(root, "fonts") };
            folders.AddRange(FontLibrary.SystemFolders());
            return FontLibrary.Load(folders, log);
        });
    }

    /// <inheritdoc/>
    public void Open(Engine engine)
    {
        _engine = engine;
        _ui = UiSystem.Of(engine);
        var plain = MaskTexture.White();
        _white = new MaskRegion(plain, Uv.Full, 1, 1, false, 0);
        try
        {
            StartLoading(engine);
            // GetResult rethrows the worker's own exception, not an AggregateException, which lets
            // the type filter of the catch below match it.
            _fonts = _loading!.GetAwaiter().GetResult();
            _atlas = new MaskAtlas();
            // With no fonts _text stays null: labels use the bitmap font while the shape cache
            // below is still built.
            if (!_fonts.IsEmpty) _text = new TextCache(new TextShaper(_fonts), _atlas);
            _shapes = new ShapeCache(Path.Combine(engine.Assets.Root, "sprites"), engine.Log, _atlas);
        }
        catch (Exception e) when (e is DllNotFoundException or TypeInitializationException or EntryPointNotFoundException or BadImageFormatException)
        {
            engine.Log.Warning($"The text and shape drawing library could not be loaded ({e.Message}); the UI is drawn plainly with the bitmap font.");
            // Both caches are cleared together, since the failure may come after the text cache
            // was built. Painters then see one consistent fallback state; other exception types go
            // on to the caller.
            _text = null;
            _shapes = null;
        }
    }

    /// <inheritdoc/>
    public void Draw(Engine engine, int width, int height)
    {
        if (_ui == null) return;
        // A window reported as 0 by 0 is laid out as 1 by 1. The size goes in before Layout runs,
        // and the draw list is read after it.
        _ui.ScreenSize = new Vector2(Math.Max(1, width), Math.Max(1, height));
        _ui.Layout();
        // Geometry still queued from the 3D world must be drawn before the state changes below, or
        // it would be drawn without depth testing and culling.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        // A matrix that mirrors a widget reverses the winding of its quads, and culling would then
        // hide it.
        Rlgl.DisableBackfaceCulling();
        var items = _ui.DrawList;
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            try
            {
                Paint(item);
            }
            catch (Exception e)
            {
                // One broken widget must not take the frame down; say so once per kind.
                if (_failedTypes.Add(item.Widget.GetType()))
                    engine.Log.Error($"Drawing the {item.Widget.GetType().Name} of '{item.Widget.Object.Path}' failed: {e.GetType().Name}: {e.Message}");
            }
        }
        // Comes after all items, so the ring lies on top of the widgets.
        PaintFocusRing();
        // Draws the queued UI quads while culling is still off. It also means that no queued quad
        // still needs the caches' textures when their EndFrame runs.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        _text?.EndFrame();
        _shapes?.EndFrame();
        if (!_missingReported && _text is { TextsWithMissingGlyphs: > 0 })
        {
            // Set once and not reset, so later texts with missing glyphs raise the counter without
            // another warning.
            _missingReported = true;
            engine.Log.Warning($"Some text has characters that no font has and shows empty boxes (first: '{_text.FirstTextWithMissingGlyphs}').");
        }
    }

    /// <summary>The keyboard and gamepad focus: an accent ring a little outside the focused control's face.</summary>
    private void PaintFocusRing()
    {
        if (_ui == null || _shapes == null || !_ui.NavigationFocusVisible) return;
        var control = _ui.NavigationFocus!;
        // A rect whose LayoutPass differs from the current one was not placed in this layout, so
        // its box is out of date and gets no ring.
        if (control.Object.GetComponent<UiRect>() is not { } rect || rect.LayoutPass != _ui.LayoutPass || rect.Canvas is not { } canvas) return;
        const float gap = 5f, width = 3f;
        var b = rect.Box;
        // Grows the box by the gap on each side: 100 by 40 becomes 110 by 50, starting 5 units
        // further left and down.
        var box = new UiBox(b.X - gap, b.Y - gap, b.Width + 2f * gap, b.Height + 2f * gap);
        float s = canvas.ScaleFactor;
        // Adding the gap to the face's radius keeps both curves around the same centre: a corner
        // of 8 gets a ring corner of 13. A control without an Image gets 10.
        float radius = control.Object.GetComponent<Image>() is { } face ? ShapeRadius(face, b) + gap : gap * 2f;
        var sliced = _shapes.Rounded(radius * s, width * s);
        UiBatch.NineSlice(sliced.Region, sliced.Border, rect.ToScreen, box, s, Whole, UiBatch.ToRaylib(FocusColor), hollow: true);
    }

    private static readonly UiColor FocusColor = UiColor.FromHex("#ffd166ff");

    private void Paint(UiDrawItem item)
    {
        // A widget of a type not listed here draws nothing and raises no error.
        switch (item.Widget)
        {
            case Image image: PaintImage(item, image); break;
            case Label label: PaintLabel(item, label); break;
            case TextInput input: PaintInput(item, input); break;
            case Slider slider: PaintSlider(item, slider); break;
            case Toggle toggle: PaintToggle(item, toggle); break;
        }
    }

    // ---- Images ----------------------------------------------------------------------------------

    private void PaintImage(UiDrawItem item, Image image)
    {
        var box = item.Rect.Box;
        // Must come before any mask is requested, because Px rounds a zero size up to one pixel.
        if (box.Width <= 0f || box.Height <= 0f) return;
        var tint = image.StateTint;
        var color = image.Color * tint;
        var m = item.Rect.ToScreen;
        float s = item.Canvas.ScaleFactor;
        float radius = ShapeRadius(image, box);

        // Drawn first so that the body covers it. Its alpha is multiplied by the image's, so a
        // shadow of 0.5 under an image of 0.5 is drawn at 0.25 and fades with it.
        if (image.ShadowColor.A > 0f && image.ShadowSize > 0f && _shapes != null)
            Shadow(m, box, s, radius, image.ShadowSize, image.ShadowOffset, image.ShadowColor.WithAlpha(image.ShadowColor.A * color.A));

        // Full transparency skips just the body; the outline has its own colour and can still be
        // drawn.
        if (color.A > 0f) Body(item, image, box, m, s, radius, UiBatch.ToRaylib(color));

        if (image.OutlineColor.A > 0f && image.OutlineWidth > 0f && _shapes != null)
        {
            var outline = UiBatch.ToRaylib(image.OutlineColor * tint);
            // The sprite test applies to both shapes. A circle or ring that shows a sprite takes
            // the branch below and gets a rounded rectangle's outline with half the shorter side
            // as its radius.
            if (image.Shape is ImageShape.Circle or ImageShape.Ring && image.Sprite == null)
            {
                // An ellipse has no straight edges to stretch, so its mask is requested at the
                // box's own pixel size and drawn as one quad.
                var ring = _shapes.Ellipse(Px(box.Width, s), Px(box.Height, s), image.OutlineWidth * s);
                UiBatch.Quad(ring.Texture, m, box, ring.Uv, outline);
            }
            else
            {
                var sliced = _shapes.Rounded(radius * s, image.OutlineWidth * s);
                UiBatch.NineSlice(sliced.Region, sliced.Border, m, box, s, Whole, outline, hollow: true);
            }
        }
    }

    private void Body(UiDrawItem item, Image image, UiBox box, Matrix3x2 m, float s, float radius, RColor color)
    {
        if (_shapes == null)
        {
            // Without the shape cache, sprites, icons, corners and circles all become a flat
            // rectangle, though the image's fill still cuts it.
            Filled(_white, m, box, image, color, solid: true);
            return;
        }
        if (image.Sprite is { Length: > 0 } name)
        {
            if (UiIcons.IsIcon(name))
            {
                var icon = _shapes.Icon(name, Px(box.Width, s), Px(box.Height, s));
                if (icon is { } iconMask)
                {
                    Filled(iconMask, m, box, image, color);
                    return;
                }
                // Execution goes on to the shape switch below. A sprite that cannot be found gets
                // there too, without a warning from this method.
                Warn($"Icon '{name}' does not exist; the image draws its shape instead.");
            }
            else if (_shapes.Sprite(name) is { } sprite)
            {
                // The height is raised to at least 1 to keep the aspect ratio from dividing by
                // zero.
                var drawn = image.PreserveAspect ? Fit(box, sprite.Width / (float)Math.Max(1, sprite.Height)) : box;
                Filled(sprite, m, drawn, image, color);
                return;
            }
        }
        switch (image.Shape)
        {
            // A horizontal or vertical fill is a rectangle, so it can be passed to the nine-slice
            // as its clip.
            case ImageShape.RoundedRectangle when radius > 0f && image.Fill != FillMethod.Radial:
            {
                var sliced = _shapes.Rounded(radius * s, 0f);
                UiBatch.NineSlice(sliced.Region, sliced.Border, m, box, s, FillGeometry.LinearPart(image.Fill, image.FillOrigin, image.FillAmount), color);
                break;
            }
            // Reached for radial fills. The fan maps one texture area across the whole box, so it
            // needs a mask of the full shape instead of a nine-slice.
            case ImageShape.RoundedRectangle when radius > 0f:
                Filled(_shapes.RoundedWhole(Px(box.Width, s), Px(box.Height, s), radius * s), m, box, image, color);
                break;
            case ImageShape.Circle:
                Filled(_shapes.Ellipse(Px(box.Width, s), Px(box.Height, s), 0f), m, box, image, color);
                break;
            case ImageShape.Ring:
                // The thickness is kept at half a pixel or more, because 0 is what the circle case
                // passes to get a filled disc.
                Filled(_shapes.Ellipse(Px(box.Width, s), Px(box.Height, s), Math.Max(0.5f, image.RingThickness * s)), m, box, image, color);
                break;
            default:
                // Takes plain rectangles and also rounded ones whose radius came out as 0.
                Filled(_shapes.White, m, box, image, color, solid: true);
                break;
        }
    }

    /// <summary>Draws a mask over the box, cut by the image's fill; a solid one uses only the middle of its patch.</summary>
    private static void Filled(MaskRegion mask, in Matrix3x2 m, UiBox box, Image image, RColor color, bool solid = false)
    {
        var texture = mask.Texture;
        var uv = solid ? mask.Uv.Middle : mask.Uv;
        switch (image.Fill)
        {
            case FillMethod.Horizontal or FillMethod.Vertical:
            {
                var part = FillGeometry.LinearPart(image.Fill, image.FillOrigin, image.FillAmount);
                if (part.Width <= 0f || part.Height <= 0f) return;
                // The box and the texture are cut by the same fractions, so the mask is uncovered
                // and not squeezed. A part with X 0 and Width 0.5 on a box 200 wide draws 100
                // units with the left half of the mask.
                var shown = new UiBox(box.X + part.X * box.Width, box.Y + part.Y * box.Height, part.Width * box.Width, part.Height * box.Height);
                UiBatch.Quad(texture, m, shown, uv.Part(part), color);
                break;
            }
            case FillMethod.Radial:
            {
                // The buffer has room for the largest outline, and only the n points written are
                // passed on. With fewer than two points the fan draws nothing.
                Span<Vector2> outline = stackalloc Vector2[FillGeometry.MaxRadialPoints];
                int n = FillGeometry.RadialOutline(image.FillAmount, image.FillOrigin, image.FillClockwise, outline);
                UiBatch.Fan(texture, m, box, uv, outline[..n], color);
                break;
            }
            default:
                UiBatch.Quad(texture, m, box, uv, color);
                break;
        }
    }

    private void Shadow(in Matrix3x2 m, UiBox box, float s, float radius, float size, Vector2 offset, UiColor color)
    {
        // Callers must have checked that _shapes is not null.
        var sliced = _shapes!.Shadow(radius * s, size * s);
        // The margin is in pixels and the box in canvas units, hence the division. The box grows
        // by it on each side to make room for the soft edge around the shape.
        float grow = sliced.Margin / s;
        var around = new UiBox(box.X - grow + offset.X, box.Y - grow + offset.Y, box.Width + 2f * grow, box.Height + 2f * grow);
        UiBatch.NineSlice(sliced.Region, sliced.Border, m, around, s, Whole, UiBatch.ToRaylib(color));
    }

    private static float ShapeRadius(Image image, UiBox box)
    {
        // No corner may exceed half the shorter side, or opposite corners would overlap: a radius
        // of 30 on a 100 by 20 box becomes 10.
        float half = MathF.Min(box.Width, box.Height) * 0.5f;
        return image.Shape switch
        {
            ImageShape.RoundedRectangle => MathF.Min(image.CornerRadius, half),
            ImageShape.Circle or ImageShape.Ring => half,
            _ => 0f,
        };
    }

    private static UiBox Fit(UiBox box, float aspect)
    {
        // Finds the largest centred box of the given aspect. For aspect 1, a 200 by 100 box gives
        // 100 by 100, moved 50 to the right; for aspect 2, a 100 by 200 box gives 100 by 50, moved
        // 75 up.
        if (aspect <= 0f || box.Height <= 0f) return box;
        float boxAspect = box.Width / box.Height;
        if (boxAspect > aspect)
        {
            float w = box.Height * aspect;
            return new UiBox(box.X + (box.Width - w) * 0.5f, box.Y, w, box.Height);
        }
        float h = box.Width / aspect;
        return new UiBox(box.X, box.Y + (box.Height - h) * 0.5f, box.Width, h);
    }

    // ---- Text ------------------------------------------------------------------------------------

    private void PaintLabel(UiDrawItem item, Label label)
    {
        var text = label.TextSpan;
        if (text.Length == 0) return;
        var color = label.Color * label.StateTint;
        if (color.A <= 0f) return;
        var box = item.Rect.Box;
        float s = item.Canvas.ScaleFactor;
        // Alignment codes as TextBlock and PlainText read them: 1 is centred, 2 is right or
        // bottom, and anything else is left or top.
        int h = label.Align.Horizontal(), v = label.Align.Vertical();
        if (_text == null)
        {
            PlainText(item.Rect.ToScreen, box, s, label.Text, label.FontSize, h, v, color);
            return;
        }
        float size = label.FontSize * s;
        // A wrap width of 0 tells the shaper to break lines only at "\n".
        float wrap = label.Wrap ? box.Width * s : 0f;
        var entry = _text.Get(text, size, label.Bold, wrap, label.LineSpacing);
        if (label.ShrinkToFit)
        {
            // Capped at the starting size, so a minimum above the font size leaves the text as it
            // is and does not enlarge it.
            float min = MathF.Min(size, label.MinFontSize * s);
            while (size > min && !Fits(entry.Shape, box, s))
            {
                // Shrinks by a tenth per try and stops exactly at the minimum: 20 pixels with a
                // minimum of 15 tries 18, 16.2 and then 15.
                size = MathF.Max(min, size * 0.9f);
                entry = _text.Get(text, size, label.Bold, wrap, label.LineSpacing);
            }
            // The order matters: the text joins the set only when it does not fit, and Add returns
            // true just the first time, which limits the warning to one per text.
            if (!Fits(entry.Shape, box, s) && _unfit.Add(label.Text))
            {
                FirstTextThatDoesNotFit ??= label.Text;
                _engine?.Log.Warning($"The text '{label.Text}' does not fit its label {label.Object.Name} even at {label.MinFontSize:0.#} units.");
            }
        }
        TextBlock(entry, text, item.Rect.ToScreen, box, s, h, v, color, label.ShadowColor.WithAlpha(label.ShadowColor.A * color.A));
    }

    /// <summary>The text fits the box, with no word cut in two to make it fit.</summary>
    private static bool Fits(ShapedText shape, UiBox box, float s) =>
        !shape.CutWords && shape.Height <= box.Height * s + 0.5f && shape.Width <= box.Width * s + 0.5f;

    /// <summary>Places a text block in the box by alignment and draws it, pixel-aligned when nothing turns or scales it.</summary>
    private void TextBlock(TextCache.Entry entry, ReadOnlySpan<char> text, in Matrix3x2 m, UiBox box, float s, int h, int v, UiColor color, UiColor shadow)
    {
        float bw = entry.Shape.Width / s, bh = entry.Shape.Height / s;
        float x = h switch { 1 => box.X + (box.Width - bw) * 0.5f, 2 => box.X + box.Width - bw, _ => box.X };
        // Y grows upward, so this is the block's upper edge. A block 20 high centred in a box 40
        // high starts at Y + 30, leaving 10 above and 10 below.
        float top = v switch { 1 => box.Y + (box.Height + bh) * 0.5f, 2 => box.Y + bh, _ => box.Y + box.Height };
        if (shadow.A > 0f)
        {
            // The shadow falls 6% of the text size but at least 1.5 pixels: 1.5 for 20-pixel text,
            // 3 for 50-pixel text. It moves half as far to the right as down.
            float drop = MathF.Max(1.5f, entry.Shape.Size * 0.06f) / s;
            _text!.Draw(entry, text, h, m, s, x + drop * 0.5f, top - drop, UiBatch.ToRaylib(shadow));
        }
        _text!.Draw(entry, text, h, m, s, x, top, UiBatch.ToRaylib(color));
    }

    /// <summary>Text without fonts: the window's bitmap font, unshaped and unwrapped.</summary>
    private static void PlainText(in Matrix3x2 m, UiBox box, float s, string text, float fontSize, int h, int v, UiColor color)
    {
        float size = MathF.Max(10f, fontSize * s);
        var font = Raylib.GetFontDefault();
        // The spacing of size / 10 must match the one in the draw call below, or the alignment
        // would be worked out from the wrong width.
        var measured = Raylib.MeasureTextEx(font, text, size, size / 10f) / s;
        float x = h switch { 1 => box.X + (box.Width - measured.X) * 0.5f, 2 => box.X + box.Width - measured.X, _ => box.X };
        float top = v switch { 1 => box.Y + (box.Height + measured.Y) * 0.5f, 2 => box.Y + measured.Y, _ => box.Y + box.Height };
        // Just the anchor point goes through the matrix, so on a rotated widget the text moves
        // with it but stays upright.
        var at = Vector2.Transform(new Vector2(x, top), m);
        Rlgl.DrawRenderBatchActive();
        Raylib.DrawTextEx(font, text, new Vector2(MathF.Round(at.X), MathF.Round(at.Y)), size, size / 10f, UiBatch.ToRaylib(color));
    }

    // ---- Text inputs, sliders, toggles -----------------------------------------------------------

    private void PaintInput(UiDrawItem item, TextInput input)
    {
        var box = item.Rect.Box;
        var m = item.Rect.ToScreen;
        float s = item.Canvas.ScaleFactor;
        bool focused = input.IsFocused;
        var face = input.Object.GetComponent<Image>();
        if (focused && _shapes != null)
        {
            float radius = face != null ? ShapeRadius(face, box) : 0f;
            var ring = _shapes.Rounded(radius * s, 2f * s);
            UiBatch.NineSlice(ring.Region, ring.Border, m, box, s, Whole, UiBatch.ToRaylib(input.CaretColor), hollow: true);
        }
        // Padding comes off the left and right; the text is centred in the full height.
        var inner = UiBox.FromEdges(box.X + input.Padding, box.Y, box.X + box.Width - input.Padding, box.Y + box.Height);
        bool empty = input.Text.Length == 0;
        string shown = empty ? input.Placeholder : input.Text;
        var color = (empty ? input.PlaceholderColor : input.TextColor) * input.StateTint;
        int h = input.Align.Horizontal();
        if (_text == null)
        {
            // The fallback ends here, so it draws no caret and does not scroll.
            if (shown.Length > 0) PlainText(m, inner, s, shown, input.FontSize, h, 1, color);
            return;
        }
        float size = input.FontSize * s;
        // Measure counts trailing spaces, while a shaped line trims them, so the caret still
        // advances when a space is typed at the end. With empty text it sits at 0, whatever the
        // placeholder's width.
        float caretPx = empty ? 0f : _text.Shaper.Measure(input.Text[..input.CaretIndex], size, false);
        float width = shown.Length > 0 ? _text.Get(shown, size, false, 0f, 1f).Shape.Width : 0f;
        // With 100 pixels of room and the caret at 150, long text shifts by -52 pixels: the caret
        // lands at 98 and its 2 pixels end at the edge. A caret still within the first 98 pixels
        // gives no shift.
        float innerPx = inner.Width * s;
        // Long text scrolls so the caret stays in view; short text keeps its alignment.
        float shift = width > innerPx ? -MathF.Max(0f, caretPx - innerPx + 2f) / s
            : h switch { 1 => (inner.Width - width / s) * 0.5f, 2 => inner.Width - width / s, _ => 0f };
        // A scissor area is an upright rectangle in window pixels, so text on a turned or
        // specially scaled input is drawn unclipped.
        bool clip = UiBatch.IsPlain(m, s);
        if (clip)
        {
            var bounds = item.Rect.ScreenBounds;
            float padPx = input.Padding * s;
            Raylib.BeginScissorMode((int)(bounds.X + padPx), (int)bounds.Y, Math.Max(0, (int)(bounds.Width - 2f * padPx)), (int)bounds.Height);
        }
        if (shown.Length > 0)
        {
            var entry = _text.Get(shown, size, false, 0f, 1f);
            // The shift already contains the alignment, so the line is drawn left-aligned, in a
            // box widened to hold text longer than the input.
            var line = inner with { X = inner.X + shift, Width = MathF.Max(inner.Width, width / s) };
            TextBlock(entry, shown, m, line, s, 0, 1, color, UiColor.Clear);
        }
        // Ends before the caret is drawn, so the clip cannot cut the caret off at the edge.
        if (clip) Raylib.EndScissorMode();
        // Depends on the clock's fractional part: on at 12.3, off at 12.7. Typing does not restart
        // the blink.
        bool blinkOn = _engine!.Time.UnscaledSinceStart % 1.0 < 0.6;
        if (focused && blinkOn)
        {
            float caretH = size * 1.25f / s;
            // Two pixels wide and 1.25 times the text size high, both converted to canvas units
            // and centred vertically.
            var caret = new UiBox(inner.X + shift + caretPx / s, inner.Y + (inner.Height - caretH) * 0.5f, 2f / s, caretH);
            var white = _shapes?.White ?? _white;
            UiBatch.Quad(white.Texture, m, caret, white.Uv.Middle, UiBatch.ToRaylib(input.CaretColor * input.StateTint));
        }
    }

    private void PaintSlider(UiDrawItem item, Slider slider)
    {
        if (_shapes == null) return;
        var box = item.Rect.Box;
        var m = item.Rect.ToScreen;
        float s = item.Canvas.ScaleFactor;
        var tint = slider.StateTint;
        // Limiting the knob to half the width leaves it room to travel even in a slider that is
        // taller than wide.
        float knob = MathF.Min(box.Height, box.Width * 0.5f);
        float r = knob * 0.5f;
        float trackH = MathF.Max(4f, box.Height * 0.28f);
        var track = new UiBox(box.X, box.Y + (box.Height - trackH) * 0.5f, box.Width, trackH);
        var sliced = _shapes.Rounded(trackH * 0.5f * s, 0f);
        UiBatch.NineSlice(sliced.Region, sliced.Border, m, track, s, Whole, UiBatch.ToRaylib(slider.TrackColor * tint));
        // The handle's centre stays one radius inside both ends. In a box 200 by 20 at X 0 it runs
        // from 10 to 190, with 100 at the halfway value.
        float cx = box.X + r + slider.NormalizedValue * (box.Width - 2f * r);
        // The fill ends under the handle's centre, so in that same box it covers 0.05 of the track
        // at value 0 and 0.95 at value 1, with its cut edge hidden by the handle.
        float filled = track.Width > 0f ? (cx - track.X) / track.Width : 0f;
        UiBatch.NineSlice(sliced.Region, sliced.Border, m, track, s, new UiBox(0f, 0f, filled, 1f), UiBatch.ToRaylib(slider.FillColor * tint));
        var handle = new UiBox(cx - r, box.Y + (box.Height - knob) * 0.5f, knob, knob);
        Shadow(m, handle, s, r, 8f, new Vector2(0f, -2f), new UiColor(0f, 0f, 0f, 0.35f * tint.A));
        var disc = _shapes.Ellipse(Px(knob, s), Px(knob, s), 0f);
        UiBatch.Quad(disc.Texture, m, handle, disc.Uv, UiBatch.ToRaylib(slider.HandleColor * tint));
    }

    private void PaintToggle(UiDrawItem item, Toggle toggle)
    {
        if (_shapes == null) return;
        var box = item.Rect.Box;
        var m = item.Rect.ToScreen;
        float s = item.Canvas.ScaleFactor;
        var tint = toggle.StateTint;
        float radius = MathF.Min(box.Width, box.Height) * 0.5f;
        var pill = _shapes.Rounded(radius * s, 0f);
        UiBatch.NineSlice(pill.Region, pill.Border, m, box, s, Whole, UiBatch.ToRaylib((toggle.IsOn ? toggle.OnColor : toggle.OffColor) * tint));
        float inset = MathF.Max(3f, box.Height * 0.09f);
        float d = box.Height - 2f * inset;
        // In a 60 by 30 box the inset is 3 and the knob 24 wide, so it sits at 3 when off and at
        // 33 when on.
        float x = toggle.IsOn ? box.X + box.Width - inset - d : box.X + inset;
        var knob = new UiBox(x, box.Y + inset, d, d);
        Shadow(m, knob, s, d * 0.5f, 6f, new Vector2(0f, -1.5f), new UiColor(0f, 0f, 0f, 0.3f * tint.A));
        var disc = _shapes.Ellipse(Px(d, s), Px(d, s), 0f);
        UiBatch.Quad(disc.Texture, m, knob, disc.Uv, UiBatch.ToRaylib(toggle.KnobColor * tint));
    }

    // ---- Helpers ---------------------------------------------------------------------------------

    private static readonly UiBox Whole = new(0f, 0f, 1f, 1f);

    /// <summary>
    /// Rounds up so that a mask is not smaller than its place on screen: 10.2 units at scale 1.5
    /// give 16 pixels. Sizes past MaxSide are capped, and the quad stretches the mask.
    /// </summary>
    private static int Px(float units, float scale) => Math.Clamp((int)MathF.Ceiling(units * scale), 1, MaskTexture.MaxSide);

    private readonly HashSet<string> _warned = new();

    private void Warn(string text)
    {
        // Keyed by the whole message, so each missing icon name is reported once even though its
        // image is painted every frame.
        if (_warned.Add(text)) _engine?.Log.Warning(text);
    }

    /// <inheritdoc/>
    public void Dispose()
    {
        // Goes first because the shaper is reached through _text and uses typefaces from _fonts.
        // The atlas follows the two caches that were built on it.
        _text?.Shaper.Dispose();
        _text?.Dispose();
        _shapes?.Dispose();
        _atlas?.Dispose();
        _fonts?.Dispose();
        MaskAtlas.Release(_white);
        _white = default;
        // With these fields null, the cache counters and AtlasBytes read 0 after disposal.
        _atlas = null;
        _text = null;
        _shapes = null;
        _fonts = null;
    }
}
