using System.Numerics;

namespace Torvane.Platform.Ui;

/// <summary>
/// Where a widget hangs in its parent's rectangle, as fractions of the parent (0 = left or bottom,
/// 1 = right or top). Equal <see cref="Min"/> and <see cref="Max"/> on an axis pin the widget to one
/// point; different ones stretch it between two lines.
/// </summary>
/// <param name="Min">Fractions of the parent at the rectangle's bottom-left anchor.</param>
/// <param name="Max">Fractions of the parent at the rectangle's top-right anchor.</param>
public readonly record struct Anchors(Vector2 Min, Vector2 Max)
{
    /// <summary>Anchors that pin a widget to one point of its parent, at fractions <paramref name="x"/> (0
    /// left, 1 right) and <paramref name="y"/> (0 bottom, 1 top).</summary>
    public static Anchors Point(float x, float y) => new(new Vector2(x, y), new Vector2(x, y));

    /// <summary>Pinned to the parent's bottom-left corner.</summary>
    public static readonly Anchors BottomLeft = Point(0f, 0f);
    /// <summary>Pinned to the middle of the parent's bottom edge.</summary>
    public static readonly Anchors Bottom = Point(0.5f, 0f);
    /// <summary>Pinned to the parent's bottom-right corner.</summary>
    public static readonly Anchors BottomRight = Point(1f, 0f);
    /// <summary>Pinned to the middle of the parent's left edge.</summary>
    public static readonly Anchors Left = Point(0f, 0.5f);
    /// <summary>Pinned to the parent's centre.</summary>
    public static readonly Anchors Center = Point(0.5f, 0.5f);
    /// <summary>Pinned to the middle of the parent's right edge.</summary>
    public static readonly Anchors Right = Point(1f, 0.5f);
    /// <summary>Pinned to the parent's top-left corner.</summary>
    public static readonly Anchors TopLeft = Point(0f, 1f);
    /// <summary>Pinned to the middle of the parent's top edge.</summary>
    public static readonly Anchors Top = Point(0.5f, 1f);
    /// <summary>Pinned to the parent's top-right corner.</summary>
    public static readonly Anchors TopRight = Point(1f, 1f);

    /// <summary>The whole parent.</summary>
    public static readonly Anchors Stretch = new(Vector2.Zero, Vector2.One);

    /// <summary>Full width, pinned to the top edge.</summary>
    public static readonly Anchors TopStretch = new(new Vector2(0f, 1f), Vector2.One);

    /// <summary>Full width, pinned to the bottom edge.</summary>
    public static readonly Anchors BottomStretch = new(Vector2.Zero, new Vector2(1f, 0f));

    /// <summary>Full height, pinned to the left edge.</summary>
    public static readonly Anchors LeftStretch = new(Vector2.Zero, new Vector2(0f, 1f));

    /// <summary>Full height, pinned to the right edge.</summary>
    public static readonly Anchors RightStretch = new(new Vector2(1f, 0f), Vector2.One);

    /// <summary>
    /// The pivot that makes offsets read naturally: on a pinned axis the anchor itself (an offset
    /// from the top-right corner moves inward with negative numbers), on a stretched axis the middle.
    /// </summary>
    public Vector2 NaturalPivot => new(Min.X == Max.X ? Min.X : 0.5f, Min.Y == Max.Y ? Min.Y : 0.5f);
}
