using Brambleton.Engine;
using Tolmar.Core;
using Tolmar.Core.UI;

namespace Tolmar.Brambleton.Frame;

/// <summary>Effects, music and their switches.</summary>
public class SoundManager : SceneSingleton<SoundManager>
{
    public Sprite? BtnMusicOn;

    public Sprite? BtnMusicOff;

    public Sprite? BtnSoundOn;

    public Sprite? BtnSoundOff;

    public List<AudioClip> AudioClips = new();

    public void Initialize()
    {
    }

    public bool AllowedToPlaySound() => StoredSettings.GetString("Sound") != "Off";

    public bool AllowedToPlayMusic() => StoredSettings.GetString("Music") != "Off";

    public AudioSource? PlayClip(AudioClip clip, bool looped, bool playTwice) => null;

    /// <summary>Plays an effect by clip name when sound is allowed.</summary>
    public static void PlayEffect(string clipName)
    {
    }

    public void TurnSoundOnOff(Button button)
    {
    }

    public void TurnMusicOnOff(Button button)
    {
    }

    public void ChangeSpritesFromSavegame(Button music, Button sound)
    {
    }
}

/// <summary>Sound and music switches and the version text.</summary>
public class SettingsDialog : Dialog
{
    public Text? TxtCurrentVersion;

    public Button? BtnSounds;

    public Button? BtnMusic;

    public void OnClickOnSounds()
    {
    }

    public void OnClickOnMusic()
    {
    }

    public override void InitializeCustom()
    {
    }
}

/// <summary>Asks before quitting.</summary>
public class ExitDialog : Dialog
{
    public void OnClickConfirm()
    {
    }

    public void OnClickDecline() => Close();

    public override void InitializeCustom()
    {
    }
}
