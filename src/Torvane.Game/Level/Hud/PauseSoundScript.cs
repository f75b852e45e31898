using Torvane.Platform.Scene;

namespace Torvane.Game.Level.Hud;

/// <summary>
/// The sound and music switches of a level's pause panel. Every frame each pair of buttons follows its
/// stored status (the "off" button shows while it is off), and the status is written back as "True" or
/// "False" and flushed, so a missing status becomes "True" on the first frame. The toggles only flip
/// the stored value; they play no click sound.
/// </summary>
public sealed class PauseSoundScript : GameBehaviour
{
    public SceneObject? SondOffBtn, SondONBtn, MUSICOffBtn, MUSICONBtn;

    protected override void OnFrame()
    {
        bool soundOff = Store.ReadString(ProgressKeys.SoundStatus) == "False";
        SondOffBtn?.SetActive(soundOff);
        SondONBtn?.SetActive(!soundOff);
        Store.WriteString(ProgressKeys.SoundStatus, soundOff ? "False" : "True");
        Store.Flush();

        bool musicOff = Store.ReadString(ProgressKeys.MusicStatus) == "False";
        MUSICOffBtn?.SetActive(musicOff);
        MUSICONBtn?.SetActive(!musicOff);
        Store.WriteString(ProgressKeys.MusicStatus, musicOff ? "False" : "True");
        Store.Flush();
    }

    public void SoundBtn_Click() => Toggle(ProgressKeys.SoundStatus);

    public void MusicBtn_Click() => Toggle(ProgressKeys.MusicStatus);

    /// <summary>"False" becomes "True" and "True" becomes "False" (flushed); any other value is left to the frame refresh.</summary>
    private void Toggle(string key)
    {
        string value = Store.ReadString(key);
        if (value == "False") Store.WriteString(key, "True");
        else if (value == "True") Store.WriteString(key, "False");
        else return;
        Store.Flush();
    }
}
