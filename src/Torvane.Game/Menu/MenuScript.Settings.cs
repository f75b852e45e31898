using Torvane.Game.Core;
using Torvane.Game.Data;
using Torvane.Platform.Scene;
using Torvane.Platform.Ui;

namespace Torvane.Game.Menu;

// Settings: the sound and music switches with their every-frame refresh, and the language arrows.
public sealed partial class MenuScript
{
    public Label? textSound, textMusic, textLanguage;

    /// <summary>The menu's music; shown while music is on.</summary>
    public SceneObject? BackgroundMusic;

    /// <summary>The language index the arrows step from; 0 whenever the menu scene starts.</summary>
    public int Language_count;

    /// <summary>The settings label of each language index ("LanguageSet" 0..5).</summary>
    public static readonly IReadOnlyList<string> LanguageNames = ["ENGLISH", "CHINA", "FRENCH", "GERMAN", "SPANISH", "INDIAN"];

    /// <summary>The Controls page over the settings, and the page itself.</summary>
    public SceneObject? ControlsPanel;

    public ControlsPage? Controls;

    /// <summary>Opens the Controls page over the settings.</summary>
    public void ControlsClick_Btn()
    {
        ControlsPanel?.SetActive(true);
        Click();
    }

    /// <summary>Closes the Controls page (any wait for a key ends).</summary>
    public void ControlsBack_Click_Btn()
    {
        Controls?.Cancel();
        ControlsPanel?.SetActive(false);
        Click();
    }

    /// <summary>
    /// The back key while the Controls page is open: a page waiting for a key keeps Esc for itself;
    /// otherwise the page closes. Returns whether the page took the key.
    /// </summary>
    private bool ControlsTakeBack()
    {
        if (ControlsPanel is not { ActiveSelf: true }) return false;
        if (Controls is not { IsListening: true }) ControlsBack_Click_Btn();
        return true;
    }

    public void SoundBtn_Click()
    {
        SoundSettings.Toggle(Store, ProgressKeys.SoundStatus);
        Click();
    }

    public void MusicBtn_Click()
    {
        SoundSettings.Toggle(Store, ProgressKeys.MusicStatus);
        Click();
    }

    public void NextLanguage_Select()
    {
        Language_count = Language_count > 4 ? 0 : Language_count + 1;
        LanguageChosen();
    }

    public void LastLanguage_Select()
    {
        Language_count = Language_count < 1 ? 5 : Language_count - 1;
        LanguageChosen();
    }

    private void LanguageChosen()
    {
        Store.WriteInt(ProgressKeys.LanguageSet, Language_count);
        LanguageSelection();
        Click();
        Store.Flush();
    }

    /// <summary>Shows the stored language in <see cref="textLanguage"/>; an unknown index leaves the label as it is.</summary>
    public void LanguageSelection()
    {
        int index = Store.ReadInt(ProgressKeys.LanguageSet);
        if (textLanguage != null && index >= 0 && index < LanguageNames.Count) textLanguage.Text = LanguageNames[index];
    }

    /// <summary>The every-frame refresh: both statuses normalised and written back, the ON/OFF labels and the music follow them.</summary>
    private void RefreshSettings()
    {
        bool soundOff = SoundSettings.RefreshIsOff(Store, ProgressKeys.SoundStatus);
        if (textSound != null) textSound.Text = soundOff ? "OFF" : "ON";
        bool musicOff = SoundSettings.RefreshIsOff(Store, ProgressKeys.MusicStatus);
        if (textMusic != null) textMusic.Text = musicOff ? "OFF" : "ON";
        BackgroundMusic?.SetActive(!musicOff);
    }
}
