using System.Numerics;
using Torvane.Platform.Scene;

namespace Torvane.Platform.Ui;

/// <summary>
/// The rectangle of a widget inside its parent's rectangle, in canvas units (reference pixels of
/// the <see cref="Canvas"/>). Anchors pick a point or a span of the parent (fractions, 0..1); the
/// pivot is the point of this rectangle (fractions of its own size) that sits at the anchor plus
/// <see cref="Offset"/>; <see cref="Size"/> is the size on pinned axes and is added to the anchor
/// span on stretched ones (negative to inset). The object's local rotation about Z and its local
/// scale turn and scale the rectangle and its children about the pivot when drawn and hit.
/// The results of the last layout pass (<see cref="Box"/>, <see cref="ToScreen"/>) are read by the
/// drawing layer and by pointer routing.
/// </summary>
public sealed class UiRect : Behaviour
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _size = new(100f, 100f);
    private Vector2 _offset;
    private Matrix3x2 _fromScreen;
    private bool _invertible;

    /// <summary>Lower-left anchor, fractions of the parent. Default: the parent's centre.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The value is not finite.</exception>
    public Vector2 AnchorMin { get => _anchorMin; set => _anchorMin = Finite(value, nameof(AnchorMin)); }

    /// <summary>Upper-right anchor, fractions of the parent. Default: the parent's centre.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The value is not finite.</exception>
    public Vector2 AnchorMax { get => _anchorMax; set => _anchorMax = Finite(value, nameof(AnchorMax)); }

    /// <summary>The point of this rectangle placed at the anchor (0..1 of its size). Default: the centre.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The value is not finite.</exception>
    public Vector2 Pivot { get => _pivot; set => _pivot = Finite(value, nameof(Pivot)); }

    /// <summary>Distance in canvas units from the anchor point to the pivot. Default zero.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The value is not finite.</exception>
    public Vector2 Offset { get => _offset; set => _offset = Finite(value, nameof(Offset)); }

    /// <summary>Size in canvas units on pinned axes; added to the anchor span on stretched axes. Default 100 x 100.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The value is not finite.</exception>
    public Vector2 Size { get => _size; set => _size = Finite(value, nameof(Size)); }

    /// <summary><see cref="AnchorMin"/> and <see cref="AnchorMax"/> together.</summary>
    public Anchors Anchors
    {
        get => new(_anchorMin, _anchorMax);
        set { AnchorMin = value.Min; AnchorMax = value.Max; }
    }

    /// <summary>Pins or stretches the rectangle: anchors, their natural pivot, offset and size at once.</summary>
    public UiRect Place(Anchors anchors, float x, float y, float width, float height)
    {
        Anchors = anchors;
        Pivot = anchors.NaturalPivot;
        Offset = new Vector2(x, y);
        Size = new Vector2(width, height);
        return this;
    }

    /// <summary>Fills the parent, inset by the given margins in canvas units.</summary>
    public UiRect Stretch(float left = 0f, float bottom = 0f, float right = 0f, float top = 0f)
    {
        Anchors = Anchors.Stretch;
        Pivot = new Vector2(0.5f, 0.5f);
        Offset = new Vector2((left - right) * 0.5f, (bottom - top) * 0.5f);
        Size = new Vector2(-(left + right), -(bottom + top));
        return this;
    }

    // ---- Results of the last layout --------------------------------------------------------------

    /// <summary>The rectangle in its parent's frame, in canvas units, as of the last layout.</summary>
    public UiBox Box { get; private set; }

    /// <summary>
    /// Maps points of this rectangle's frame (the frame <see cref="Box"/> is given in) to window
    /// pixels (origin top left, Y down), including every rotation and scale above it.
    /// </summary>
    public Matrix3x2 ToScreen { get; private set; } = Matrix3x2.Identity;

    /// <summary>The canvas this rectangle was laid out under, or null if it has not been.</summary>
    public Canvas? Canvas { get; private set; }

    /// <summary>The layout pass that last placed this rectangle (0 before the first).</summary>
    public long LayoutPass { get; private set; }

    /// <summary>The rectangle's corners in window pixels: lower-left, lower-right, upper-right, upper-left.</summary>
    public void ScreenCorners(Span<Vector2> corners)
    {
        var b = Box;
        corners[0] = Vector2.Transform(new Vector2(b.X, b.Y), ToScreen);
        corners[1] = Vector2.Transform(new Vector2(b.X + b.Width, b.Y), ToScreen);
        corners[2] = Vector2.Transform(new Vector2(b.X + b.Width, b.Y + b.Height), ToScreen);
        corners[3] = Vector2.Transform(new Vector2(b.X, b.Y + b.Height), ToScreen);
    }

    /// <summary>The smallest window-pixel rectangle holding this one (X, Y is its top-left corner here).</summary>
    public UiBox ScreenBounds
    {
        get
        {
            Span<Vector2> c = stackalloc Vector2[4];
            ScreenCorners(c);
            float minX = MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X));
            float maxX = MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X));
            float minY = MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y));
            float maxY = MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y));
            return new UiBox(minX, minY, maxX - minX, maxY - minY);
        }
    }

    /// <summary>A window pixel in this rectangle's frame (the frame of <see cref="Box"/>); null when the rectangle is collapsed by a zero scale.</summary>
    public Vector2? ScreenToLocal(Vector2 screen) => _invertible ? Vector2.Transform(screen, _fromScreen) : null;

    /// <summary>A window pixel as a fraction of this rectangle (0, 0 lower-left; 1, 1 upper-right), or null.</summary>
    public Vector2? ScreenToFraction(Vector2 screen)
    {
        if (ScreenToLocal(screen) is not { } p) return null;
        var b = Box;
        return new Vector2(b.Width > 0f ? (p.X - b.X) / b.Width : 0f, b.Height > 0f ? (p.Y - b.Y) / b.Height : 0f);
    }

    /// <summary>Whether a window pixel lies inside the rectangle as it was last laid out.</summary>
    public bool ContainsScreenPoint(Vector2 screen) => LayoutPass > 0 && ScreenToLocal(screen) is { } p && Box.Contains(p);

    /// <summary>The rectangle that anchors, pivot, offset and size give inside <paramref name="parent"/>.</summary>
    public static UiBox Compute(UiBox parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 offset, Vector2 size)
    {
        var a0 = parent.PointAt(anchorMin);
        var a1 = parent.PointAt(anchorMax);
        var span = a1 - a0;
        float w = MathF.Max(0f, span.X + size.X);
        float h = MathF.Max(0f, span.Y + size.Y);
        // The pivot sits at the pivot's share of the anchor span, moved by the offset.
        var at = a0 + span * pivot + offset;
        return new UiBox(at.X - w * pivot.X, at.Y - h * pivot.Y, w, h);
    }

    internal void SetLayout(UiBox box, Matrix3x2 toScreen, Canvas canvas, long pass)
    {
        Box = box;
        ToScreen = toScreen;
        _invertible = Matrix3x2.Invert(toScreen, out _fromScreen);
        Canvas = canvas;
        LayoutPass = pass;
    }

    /// <summary>Scale and turn of this object about its pivot, as a matrix in its parent's frame.</summary>
    internal Matrix3x2 LocalTurnAndScale(UiBox box)
    {
        var t = Transform;
        var scale = t.LocalScale;
        var rotation = t.LocalRotation;
        bool turned = rotation != Quaternion.Identity;
        if (!turned && scale.X == 1f && scale.Y == 1f) return Matrix3x2.Identity;
        var pivotPoint = box.PointAt(_pivot);
        var m = Matrix3x2.CreateScale(scale.X, scale.Y);
        if (turned)
        {
            // The on-screen turn is where the rotation takes the object's right axis in the X-Y plane.
            var right = Vector3.Transform(Vector3.UnitX, rotation);
            if (right.X != 0f || right.Y != 0f) m *= Matrix3x2.CreateRotation(MathF.Atan2(right.Y, right.X));
        }
        return Matrix3x2.CreateTranslation(-pivotPoint) * m * Matrix3x2.CreateTranslation(pivotPoint);
    }

    private static Vector2 Finite(Vector2 v, string name)
    {
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y)) throw new ArgumentOutOfRangeException(name, v, $"{name} must be finite.");
        return v;
    }
}
