using Torvane.Game.Content.Sounds;
using Torvane.Platform.Rendering;
using Torvane.Platform.Ui;

namespace Torvane.Game.Menu;

/// <summary>
/// The Display section of the settings: fullscreen on or off and the shadow quality (OFF, LOW, HIGH),
/// remembered between runs by <see cref="DisplaySettings"/>. The labels follow the settings every frame.
/// </summary>
public sealed class DisplaySettingsPanel : GameBehaviour
{
    public Label? FullscreenText, ShadowText;

    /// <summary>The labels of shadow quality 0, 1 and 2.</summary>
    public static readonly IReadOnlyList<string> ShadowNames = ["OFF", "LOW", "HIGH"];

    private DisplaySettings Settings => DisplaySettings.Of(Engine);

    public void FullscreenBtn_Click()
    {
        Settings.Fullscreen = !Settings.Fullscreen;
        ClickSound.Play(Engine);
    }

    public void ShadowsLower_Click() => StepShadows(-1);

    public void ShadowsHigher_Click() => StepShadows(1);

    private void StepShadows(int step)
    {
        Settings.ShadowQuality = Math.Clamp(Settings.ShadowQuality + step, 0, ShadowNames.Count - 1);
        ClickSound.Play(Engine);
    }

    protected override void OnFrame()
    {
        if (FullscreenText != null) FullscreenText.Text = Settings.Fullscreen ? "ON" : "OFF";
        if (ShadowText != null) ShadowText.Text = ShadowNames[Math.Clamp(Settings.ShadowQuality, 0, ShadowNames.Count - 1)];
    }
}
