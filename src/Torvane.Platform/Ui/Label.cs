using Torvane.Platform.Mathematics;
using Torvane.Platform.Scene;

namespace Torvane.Platform.Ui;

/// <summary>Horizontal and vertical placement of text in its rectangle.</summary>
public enum TextAlign { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>A text label.</summary>
public class Label : Behaviour
{
    /// <summary>The text shown.</summary>
    public string Text { get; set; } = "";

    public Color Color { get; set; } = Color.White;

    /// <summary>Font size in reference pixels.</summary>
    public float FontSize { get; set; } = 28f;

    public TextAlign Align { get; set; } = TextAlign.MiddleCenter;

    /// <summary>Wrap at the rectangle's width.</summary>
    public bool Wrap { get; set; } = true;

    public bool Bold { get; set; }
}
