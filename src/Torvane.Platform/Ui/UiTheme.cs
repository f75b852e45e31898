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

    public static readonly Color Secondary = Color.FromHex("#334056ff");
    public static readonly Color Danger = Color.FromHex("#e5484dff");
    public static readonly Color Success = Color.FromHex("#30a46cff");
    public static readonly Color Track = Color.FromHex("#ffffff2e");
    public static readonly Color Text = Color.FromHex("#f4f6faff");
    public static readonly Color MutedText = Color.FromHex("#a9b4c6ff");

    /// <summary>Text on the accent colour.</summary>
    public static readonly Color OnAccent = Color.FromHex("#1a1206ff");

    public static readonly Color Shadow = Color.FromHex("#00000073");

    public const float PanelRadius = 20f;
    public const float ButtonRadius = 14f;
    public const float FontSize = 28f;
    public const float TitleSize = 44f;
}
