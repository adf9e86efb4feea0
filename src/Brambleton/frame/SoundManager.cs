/*
 * Plays each effect through its own AudioSource, added to this manager's game object, and keeps
 * the sound and music switches in StoredSettings. PlayEffect checks the switch, finds the clip and
 * hands it to PlayClip, which lists the source and schedules CleanUp to remove it. Initialize has
 * to run before TurnMusicOnOff can mute the music object.
 */
using System.Collections;
using Brambleton.Engine;
using Tolmar.Core;

namespace Tolmar.Brambleton.Frame;

/// <summary>Effects by clip name, the background music's mute state and the two switches.</summary>
public class SoundManager : SceneSingleton<SoundManager>
{
    public const string SoundKey = "Sound";
    public const string MusicKey = "Music";
    public const string Off = "Off";
    public const string On = "On";

    public Sprite? BtnMusicOn;

    public Sprite? BtnMusicOff;

    public Sprite? BtnSoundOn;

    public Sprite? BtnSoundOff;

    public List<AudioClip> AudioClips = new();

    private readonly List<AudioSource> _currentAudiosource = new();
    private GameObject? _music;

    /// <summary>The effect players alive now.</summary>
    public IReadOnlyList<AudioSource> CurrentAudioSources => _currentAudiosource;

    public void Initialize() => _music = GameObject.Find("Music");

    /// <summary>
    /// Any stored text other than Off counts as allowed.
    /// </summary>
    public bool AllowedToPlaySound() => StoredSettings.GetString(SoundKey) != Off;

    public bool AllowedToPlayMusic() => StoredSettings.GetString(MusicKey) != Off;

    /// <summary>The effect clip of that name, or null.</summary>
    public AudioClip? FindClip(string clipName) => AudioClips.Find(c => c.Name == clipName);

    /// <summary>Plays an effect by clip name when sound is allowed: the game's one way to make a sound.</summary>
    public static void PlayEffect(string clipName)
    {
        var manager = Instance;
        if (manager is null || !manager.AllowedToPlaySound())
        {
            return;
        }

        var clip = manager.FindClip(clipName);
        if (clip is not null)
        {
            manager.PlayClip(clip, false, true);
        }
    }

    public AudioSource? PlayClip(AudioClip clip, bool looped, bool playTwice)
    {
        // With playTwice false, a clip that still has a live source is refused with null;
        // PlayEffect passes true, so quick repeats overlap.
        if (!playTwice && _currentAudiosource.Exists(s => s.IsAlive() && s.Clip == clip))
        {
            return null;
        }

        var source = GameObject.AddComponent<AudioSource>();
        source.Clip = clip;
        source.Loop = looped;
        source.Play();
        _currentAudiosource.Add(source);
        // A looped source has no natural end, so no removal is scheduled and it stays listed.
        // Others outlive their clip by 0.1 seconds: a clip of length 2 is removed after 2.1.
        if (!looped)
        {
            StartCoroutine(CleanUp(source, clip.Length + 0.1f));
        }

        return source;
    }

    public void TurnSoundOnOff(Button button)
    {
        if (StoredSettings.GetString(SoundKey) != Off)
        {
            StoredSettings.SetString(SoundKey, Off);
            SetPicture(button, BtnSoundOff);
        }
        else
        {
            StoredSettings.SetString(SoundKey, On);
            SetPicture(button, BtnSoundOn);
            // Works only after On is stored, because PlayEffect reads the setting again.
            PlayEffect("snd_click");
        }
    }

    public void TurnMusicOnOff(Button button)
    {
        // Without a music source the setting and picture still change; only the muting is skipped.
        var source = _music?.GetComponent<AudioSource>();
        if (StoredSettings.GetString(MusicKey) == Off)
        {
            StoredSettings.SetString(MusicKey, On);
            SetPicture(button, BtnMusicOn);
            if (source is not null)
            {
                source.Mute = false;
            }
        }
        else
        {
            StoredSettings.SetString(MusicKey, Off);
            SetPicture(button, BtnMusicOff);
            if (source is not null)
            {
                source.Mute = true;
            }
        }
    }

    /// <summary>
    /// Brings the pictures in line with the stored switches; neither the settings nor the music's
    /// mute state is touched.
    /// </summary>
    public void ChangeSpritesFromSavegame(Button music, Button sound)
    {
        SetPicture(music, AllowedToPlayMusic() ? BtnMusicOn : BtnMusicOff);
        SetPicture(sound, AllowedToPlaySound() ? BtnSoundOn : BtnSoundOff);
    }

    private static void SetPicture(Button button, Sprite? sprite)
    {
        // A target graphic that is not an Image gives null here, so the button's own Image is used
        // instead. A missing sprite leaves the old picture in place.
        var image = button.TargetGraphic as Image ?? button.GetComponent<Image>();
        if (image is not null && sprite is not null)
        {
            image.Sprite = sprite;
        }
    }

    private IEnumerator CleanUp(AudioSource source, float seconds)
    {
        yield return new WaitForSeconds(seconds);
        // The source may already have been destroyed during the wait.
        if (source.IsAlive())
        {
            _currentAudiosource.Remove(source);
            Destroy(source);
        }
    }
}
