using Torvane.Platform.Mathematics;
using Torvane.Platform.Ui;

namespace Torvane.Platform.Services.Ads;

/// <summary>The drawn parts of the local ads: the layout of a creative and a side view of the product from its colours.</summary>
internal static class AdArt
{
    /// <summary>A small "Ad" badge in the corner, as every served ad carries.</summary>
    public static void Badge(UiParent parent, Anchors corner, float x, float y, string text)
    {
        var badge = Ui.Ui.Panel(parent, "AdBadge", new Color(1f, 0.85f, 0.2f, 1f), 6f).At(corner, x, y, 44f, 26f);
        badge.ShadowSize = 0f;
        Ui.Ui.Text(badge, "Text", text, 18f, color: new Color(0.1f, 0.08f, 0f, 1f), bold: true);
    }

    /// <summary>Colours a button's face with <paramref name="face"/> and its label so that it reads on it.</summary>
    public static void Paint(Button button, Color face)
    {
        button.Object.GetComponent<Image>()!.Color = face.WithAlpha(1f);
        var label = button.Object.Find("Text")?.GetComponent<Label>();
        if (label != null) label.Color = Luminance(face) < 0.5f ? Color.White : new Color(0.08f, 0.07f, 0.06f, 1f);
    }

    /// <summary><paramref name="color"/> when it stands out on <paramref name="background"/>, else a light or dark tone that does.</summary>
    public static Color Readable(Color color, Color background)
    {
        float a = Luminance(color), b = Luminance(background);
        if (Math.Abs(a - b) >= 0.35f) return color.WithAlpha(1f);
        return b < 0.5f ? Color.Lerp(color, Color.White, 0.7f).WithAlpha(1f) : new Color(0.08f, 0.07f, 0.06f, 1f);
    }

    private static float Luminance(Color c) => 0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B;

    /// <summary>
    /// A side view of a bike in the creative's colours (body, trim, wheels), inside a box of
    /// <paramref name="width"/> x <paramref name="height"/> canvas units centred in <paramref name="parent"/>.
    /// </summary>
    public static void Bike(UiParent parent, IReadOnlyList<Color> swatches, float width, float height)
    {
        if (swatches.Count == 0) return;
        Color body = swatches[0];
        Color trim = swatches.Count > 1 ? swatches[1] : Color.White;
        Color wheel = swatches.Count > 2 ? swatches[2] : new Color(0.12f, 0.12f, 0.14f, 1f);
        var box = Ui.Ui.Group(parent, "BikeArt").At(Anchors.Center, 0f, 0f, width, height);
        float r = height * 0.26f;
        foreach (var (name, x) in new[] { ("RearWheel", -width * 0.3f), ("FrontWheel", width * 0.3f) })
        {
            var tyre = Ui.Ui.Image(box, name, wheel, ImageShape.Ring).At(Anchors.Center, x, -height * 0.2f, r * 2f, r * 2f);
            tyre.RingThickness = r * 0.38f;
            tyre.BlocksPointer = false;
            var hub = Ui.Ui.Image(box, name + "Hub", trim, ImageShape.Circle).At(Anchors.Center, x, -height * 0.2f, r * 0.5f, r * 0.5f);
            hub.BlocksPointer = false;
        }
        Part(box, "Frame", trim, 0f, -height * 0.02f, width * 0.5f, height * 0.08f, 0f);
        Part(box, "Fork", trim, width * 0.24f, -height * 0.02f, width * 0.05f, height * 0.42f, -25f);
        Part(box, "Tank", body, width * 0.05f, height * 0.12f, width * 0.32f, height * 0.2f, 4f);
        Part(box, "Tail", body, -width * 0.22f, height * 0.12f, width * 0.26f, height * 0.12f, -8f);
        Part(box, "Seat", new Color(0.08f, 0.08f, 0.1f, 1f), -width * 0.1f, height * 0.2f, width * 0.22f, height * 0.06f, 0f);
        Part(box, "Fairing", body, width * 0.22f, height * 0.16f, width * 0.14f, height * 0.22f, -20f);
        Part(box, "Engine", new Color(0.35f, 0.36f, 0.4f, 1f), 0f, -height * 0.12f, width * 0.18f, height * 0.16f, 0f);
    }

    private static void Part(UiRect box, string name, Color color, float x, float y, float w, float h, float degrees)
    {
        var image = Ui.Ui.Image(box, name, color, ImageShape.RoundedRectangle).At(Anchors.Center, x, y, w, h);
        image.CornerRadius = Math.Min(w, h) * 0.4f;
        image.BlocksPointer = false;
        image.Transform.LocalEulerAngles = new System.Numerics.Vector3(0f, 0f, degrees);
    }
}
