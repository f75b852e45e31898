using System.Numerics;

namespace Torvane.Platform.Ui;

/// <summary>
/// An axis-aligned rectangle in canvas units: <see cref="X"/>, <see cref="Y"/> is its lower-left
/// corner (Y grows upward, as everywhere in the engine).
/// </summary>
/// <param name="X">Left edge, canvas units.</param>
/// <param name="Y">Bottom edge, canvas units.</param>
/// <param name="Width">Width, canvas units.</param>
/// <param name="Height">Height, canvas units.</param>
public readonly record struct UiBox(float X, float Y, float Width, float Height)
{
    /// <summary>The lower-left corner.</summary>
    public Vector2 Min => new(X, Y);
    /// <summary>The upper-right corner.</summary>
    public Vector2 Max => new(X + Width, Y + Height);
    /// <summary>Width and height.</summary>
    public Vector2 Size => new(Width, Height);
    /// <summary>The middle of the box.</summary>
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    /// <summary>The point at a fraction of the box: (0, 0) is the lower-left corner, (1, 1) the upper-right.</summary>
    public Vector2 PointAt(Vector2 fraction) => new(X + Width * fraction.X, Y + Height * fraction.Y);

    /// <summary>Edges included, so a point on a shared border belongs to both boxes.</summary>
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;

    /// <summary>The box grown by <paramref name="amount"/> on every side (shrunk when negative, never below zero size).</summary>
    public UiBox Inflate(float amount) => FromEdges(X - amount, Y - amount, X + Width + amount, Y + Height + amount);

    /// <summary>The box between two edges; a reversed pair gives a zero size at the midpoint.</summary>
    public static UiBox FromEdges(float left, float bottom, float right, float top)
    {
        if (right < left) left = right = (left + right) * 0.5f;
        if (top < bottom) bottom = top = (bottom + top) * 0.5f;
        return new UiBox(left, bottom, right - left, top - bottom);
    }

    /// <inheritdoc/>
    public override string ToString() => $"({X:0.##}, {Y:0.##}, {Width:0.##} x {Height:0.##})";
}
