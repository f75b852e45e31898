using System.Numerics;
using Torvane.Platform.Scene;

namespace Torvane.Platform.Ui;

/// <summary>
/// The root of a widget tree. Its children are laid out against a reference resolution (default
/// 1280 x 720 canvas units) scaled to the window: the scale blends, on a logarithmic scale, between
/// matching the window's width (<see cref="MatchWidthOrHeight"/> 0) and its height (1). Canvases
/// draw in order of <see cref="SortOrder"/> (higher on top; equal orders in the order they were
/// enabled). A canvas nested inside another canvas's tree is laid out as part of the outer one.
/// </summary>
public sealed class Canvas : Behaviour
{
    private float _referenceWidth = 1280f;
    private float _referenceHeight = 720f;
    private float _match = 0.5f;

    /// <summary>Canvas units across the reference window. Default 1280.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The value is not a positive finite number.</exception>
    public float ReferenceWidth { get => _referenceWidth; set => _referenceWidth = Positive(value, nameof(ReferenceWidth)); }

    /// <summary>Canvas units down the reference window. Default 720.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The value is not a positive finite number.</exception>
    public float ReferenceHeight { get => _referenceHeight; set => _referenceHeight = Positive(value, nameof(ReferenceHeight)); }

    /// <summary>0 scales with the window's width, 1 with its height, between blends the two. Clamped to 0..1; default 0.5.</summary>
    public float MatchWidthOrHeight { get => _match; set => _match = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0.5f; }

    /// <summary>Higher orders draw on top and take the pointer first. Default 0.</summary>
    public int SortOrder { get; set; }

    /// <summary>Window pixels per canvas unit, as of the last layout.</summary>
    public float ScaleFactor { get; internal set; } = 1f;

    /// <summary>The canvas's own rectangle in canvas units, as of the last layout.</summary>
    public UiBox Box { get; internal set; } = new(0f, 0f, 1280f, 720f);

    internal long EnableSerial { get; set; }

    /// <summary>Window pixels per canvas unit for a window of <paramref name="screen"/> pixels.</summary>
    public static float ScaleFor(Vector2 screen, float referenceWidth, float referenceHeight, float match)
    {
        if (screen.X <= 0f || screen.Y <= 0f) return 1f;
        float logW = MathF.Log2(screen.X / referenceWidth);
        float logH = MathF.Log2(screen.Y / referenceHeight);
        return MathF.Pow(2f, logW + (logH - logW) * match);
    }

    /// <inheritdoc/>
    protected override void OnCreate()
    {
        if (Object.GetComponent<UiRect>() == null) Object.AddComponent<UiRect>();
    }

    /// <inheritdoc/>
    protected override void OnEnable() => UiSystem.Of(Engine).AddCanvas(this);

    /// <inheritdoc/>
    protected override void OnDisable() => UiSystem.Of(Engine).RemoveCanvas(this);

    private static float Positive(float v, string name)
    {
        if (!float.IsFinite(v) || v <= 0f) throw new ArgumentOutOfRangeException(name, v, $"{name} must be a positive number of canvas units.");
        return v;
    }
}
