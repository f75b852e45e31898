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
        bool soundOff = SoundSettings.RefreshIsOff(Store, ProgressKeys.SoundStatus);
        SondOffBtn?.SetActive(soundOff);
        SondONBtn?.SetActive(!soundOff);

        bool musicOff = SoundSettings.RefreshIsOff(Store, ProgressKeys.MusicStatus);
        MUSICOffBtn?.SetActive(musicOff);
        MUSICONBtn?.SetActive(!musicOff);
    }

    public void SoundBtn_Click() => SoundSettings.Toggle(Store, ProgressKeys.SoundStatus);

    public void MusicBtn_Click() => SoundSettings.Toggle(Store, ProgressKeys.MusicStatus);
}
