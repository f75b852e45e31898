using System.Numerics;
using Torvane.Platform.Mathematics;

namespace Torvane.Platform.Ui;

/// <summary>What an image draws when it has no sprite.</summary>
public enum ImageShape
{
    /// <summary>A plain filled rectangle.</summary>
    Rectangle,

    /// <summary>A rectangle with round corners of <see cref="Image.CornerRadius"/>.</summary>
    RoundedRectangle,

    /// <summary>An ellipse filling the rectangle (a circle when it is square).</summary>
    Circle,

    /// <summary>The outline of <see cref="Circle"/>, <see cref="Image.RingThickness"/> thick.</summary>
    Ring,
}

/// <summary>How <see cref="Image.FillAmount"/> cuts the image.</summary>
public enum FillMethod
{
    /// <summary>The whole image is drawn.</summary>
    None,

    /// <summary>A share of the width, from the left or right edge.</summary>
    Horizontal,

    /// <summary>A share of the height, from the bottom or top edge.</summary>
    Vertical,

    /// <summary>A share of a full turn around the centre, starting at an edge's middle.</summary>
    Radial,
}

/// <summary>Where a fill starts: the edge for horizontal and vertical fills, the starting direction for radial ones.</summary>
public enum FillOrigin
{
    /// <summary>From the left edge (radial: from the middle of the left edge).</summary>
    Left,
    /// <summary>From the right edge (radial: from the middle of the right edge).</summary>
    Right,
    /// <summary>From the bottom edge (radial: from the middle of the bottom edge).</summary>
    Bottom,
    /// <summary>From the top edge (radial: from the middle of the top edge).</summary>
    Top,
}

/// <summary>
/// An image: a sprite by name (a built-in icon from <see cref="UiIcons"/>, or the file
/// sprites/NAME.png under the assets folder) or a shape, in <see cref="Color"/>, optionally cut by
/// <see cref="FillAmount"/> (bars, gauges), with an optional outline and soft shadow. Images stop
/// the pointer by default (a panel shields what lies behind it); set <see cref="UiWidget.BlocksPointer"/>
/// false for decoration that should let clicks through.
/// </summary>
public sealed class Image : UiWidget
{
    private float _fill = 1f;
    private float _radius = 12f;
    private float _ring = 10f;
    private float _outline;
    private float _shadow;

    /// <summary>A white rectangle that stops the pointer.</summary>
    public Image() => BlocksPointer = true;

    /// <summary>Colour of the shape, or the tint of the sprite; white by default.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Sprite name, or null to draw <see cref="Shape"/>. A sprite that cannot be found draws the shape (with one warning). Default null.</summary>
    public string? Sprite { get; set; }

    /// <summary>The shape drawn when there is no sprite; <see cref="ImageShape.Rectangle"/> by
    /// default.</summary>
    public ImageShape Shape { get; set; } = ImageShape.Rectangle;

    /// <summary>Corner radius of <see cref="ImageShape.RoundedRectangle"/> in canvas units; capped at half the shorter side. Default 12.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The value is negative or not finite.</exception>
    public float CornerRadius { get => _radius; set => _radius = NonNegative(value, nameof(CornerRadius)); }

    /// <summary>Thickness of <see cref="ImageShape.Ring"/> in canvas units. Default 10.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The value is negative or not finite.</exception>
    public float RingThickness { get => _ring; set => _ring = NonNegative(value, nameof(RingThickness)); }

    /// <summary>Keep a sprite's width-to-height ratio, fitted and centred in the rectangle. Default false.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>How <see cref="FillAmount"/> cuts the image; <see cref="FillMethod.None"/> (whole image) by
    /// default.</summary>
    public FillMethod Fill { get; set; } = FillMethod.None;

    /// <summary>
    /// Where the fill starts. Horizontal fills take Left or Right (Bottom and Top read as Left), vertical
    /// fills Bottom or Top (Left and Right read as Bottom), radial fills any of the four. Default Left.
    /// </summary>
    public FillOrigin FillOrigin { get; set; } = FillOrigin.Left;

    /// <summary>Direction of a radial fill as seen on screen. Default clockwise.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>Share of the image shown by <see cref="Fill"/>, clamped to 0..1 (NaN reads as 0). Default 1.</summary>
    public float FillAmount { get => _fill; set => _fill = float.IsNaN(value) ? 0f : MathUtil.Clamp01(value); }

    /// <summary>Colour of an outline along the shape's edge; transparent (the default) draws none.</summary>
    public Color OutlineColor { get; set; } = Color.Clear;

    /// <summary>Outline width in canvas units, drawn inside the edge. Default 0.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The value is negative or not finite.</exception>
    public float OutlineWidth { get => _outline; set => _outline = NonNegative(value, nameof(OutlineWidth)); }

    /// <summary>Colour of a soft shadow behind the shape; transparent (the default) draws none.</summary>
    public Color ShadowColor { get; set; } = Color.Clear;

    /// <summary>How far the shadow's blur reaches, in canvas units. Default 0 (none).</summary>
    /// <exception cref="ArgumentOutOfRangeException">The value is negative or not finite.</exception>
    public float ShadowSize { get => _shadow; set => _shadow = NonNegative(value, nameof(ShadowSize)); }

    /// <summary>Where the shadow sits relative to the shape, in canvas units (Y up). Default 4 units down.</summary>
    public Vector2 ShadowOffset { get; set; } = new(0f, -4f);

    private static float NonNegative(float v, string name)
    {
        if (!float.IsFinite(v) || v < 0f) throw new ArgumentOutOfRangeException(name, v, $"{name} must be zero or more.");
        return v;
    }
}
