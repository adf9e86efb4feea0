namespace Brambleton.Engine;

/// <summary>What actually makes sound; headless it records.</summary>
public interface IAudioBackend
{
    void Play(AudioSource source);

    void Stop(AudioSource source);

    bool IsPlaying(AudioSource source);

    /// <summary>Volume or mute changed while playing.</summary>
    void Refresh(AudioSource source);

    void Update();
}

/// <summary>Keeps a log of what played; a clip counts as playing for its length in game time.</summary>
public sealed class RecordingAudioBackend : IAudioBackend
{
    private readonly Dictionary<AudioSource, float> _endTimes = new();

    public List<string> Played { get; } = new();

    public void Play(AudioSource source)
    {
        if (source.Clip is null)
        {
            return;
        }

        Played.Add(source.Clip.Name);
        _endTimes[source] = source.Loop ? float.MaxValue : Time.GameTime + source.Clip.Length;
    }

    public void Stop(AudioSource source) => _endTimes.Remove(source);

    public bool IsPlaying(AudioSource source) => _endTimes.TryGetValue(source, out var end) && Time.GameTime < end;

    public void Refresh(AudioSource source)
    {
    }

    public void Update()
    {
    }

    public int CountOf(string clipName) => Played.Count(p => p == clipName);
}

public static class Audio
{
    public static IAudioBackend Backend { get; set; } = new RecordingAudioBackend();

    /// <summary>The recording backend when headless; null with a real device.</summary>
    public static RecordingAudioBackend? Recorder => Backend as RecordingAudioBackend;
}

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

    protected internal override void OnDestroy() => Audio.Backend.Stop(this);
}
