using Torvane.Platform.Mathematics;

namespace Torvane.Platform.Ui;

/// <summary>The colours and sizes the <see cref="Ui"/> builder uses unless told otherwise.</summary>
public static class UiTheme
{
    /// <summary>Deep slate panels, slightly see-through over the world.</summary>
    public static readonly Color Panel = Color.FromHex("#161c27ee");

    /// <summary>A lighter slate for cards and fields on a panel.</summary>
    public static readonly Color Surface = Color.FromHex("#252e3dff");

    /// <summary>Thin light edge around panels.</summary>
    public static readonly Color Edge = Color.FromHex("#ffffff1f");

    /// <summary>Warm orange of the main actions.</summary>
    public static readonly Color Accent = Color.FromHex("#ff8a1fff");

    /// <summary>Muted slate of secondary buttons.</summary>
    public static readonly Color Secondary = Color.FromHex("#334056ff");
    /// <summary>Red of destructive or warning actions.</summary>
    public static readonly Color Danger = Color.FromHex("#e5484dff");
    /// <summary>Green of confirmations and success.</summary>
    public static readonly Color Success = Color.FromHex("#30a46cff");
    /// <summary>Faint light of slider and bar tracks.</summary>
    public static readonly Color Track = Color.FromHex("#ffffff2e");
    /// <summary>Near-white body text.</summary>
    public static readonly Color Text = Color.FromHex("#f4f6faff");
    /// <summary>Grey-blue of hints and secondary text.</summary>
    public static readonly Color MutedText = Color.FromHex("#a9b4c6ff");

    /// <summary>Text on the accent colour.</summary>
    public static readonly Color OnAccent = Color.FromHex("#1a1206ff");

    /// <summary>Soft black of the drop shadow under panels and buttons.</summary>
    public static readonly Color Shadow = Color.FromHex("#00000073");

    /// <summary>Corner radius of panels, in canvas units.</summary>
    public const float PanelRadius = 20f;
    /// <summary>Corner radius of buttons, in canvas units.</summary>
    public const float ButtonRadius = 14f;
    /// <summary>Body text size, in canvas units.</summary>
    public const float FontSize = 28f;
    /// <summary>Title text size, in canvas units.</summary>
    public const float TitleSize = 44f;
}
