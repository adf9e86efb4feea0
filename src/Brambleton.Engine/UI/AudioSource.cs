/*
 * Holds a clip and its settings, and leaves playing, stopping and the playing check to
 * Audio.Backend, passing itself as the argument.
 */
namespace Brambleton.Engine;

/// <summary>Plays a clip: looping, volume, mute.</summary>
public sealed class AudioSource : Behaviour
{
    private float _volume = 1f;
    private bool _mute;

    public AudioClip? Clip { get; set; }

    public bool Loop { get; set; }

    public bool PlayOnAwake { get; set; }

    public float Volume
    {
        get => _volume;
        set
        {
            // Clamped to 0..1, so 1.5 is stored as 1.
            _volume = Math.Clamp(value, 0f, 1f);
            Audio.Backend.Refresh(this);
        }
    }

    public bool Mute
    {
        get => _mute;
        set
        {
            _mute = value;
            Audio.Backend.Refresh(this);
        }
    }

    public bool IsPlaying => Audio.Backend.IsPlaying(this);

    public void Play()
    {
        if (Clip is null)
        {
            return;
        }

        // The backend is told to stop first, so a repeated call starts over; without a clip
        // neither call is made.
        Audio.Backend.Stop(this);
        Audio.Backend.Play(this);
    }

    public void Stop() => Audio.Backend.Stop(this);

    protected internal override void Start()
    {
        if (PlayOnAwake)
        {
            Play();
        }
    }

    /// <summary>
    /// Ends playback along with the component.
    /// </summary>
    protected internal override void OnDestroy() => Audio.Backend.Stop(this);
}
