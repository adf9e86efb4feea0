using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Brambleton.Engine.RaylibBackend;

/// <summary>Plays clips through the sound device. Each source gets its own voice (an alias of the clip's
/// samples), so the same clip can sound from two sources at once; looping voices start again when they end.</summary>
public sealed class RaylibAudioBackend : IAudioBackend, IDisposable
{
    private readonly Dictionary<AudioClip, Sound?> _clips = new();
    private readonly Dictionary<AudioSource, Voice> _voices = new();
    private readonly List<AudioSource> _gone = new();

    private RaylibAudioBackend()
    {
    }

    /// <summary>Opens the sound device; without one the game runs on with the recording backend.</summary>
    public static IAudioBackend OpenOrRecord()
    {
        try
        {
            InitAudioDevice();
            if (IsAudioDeviceReady())
            {
                return new RaylibAudioBackend();
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Warning($"Audio: {e.Message}");
        }

        Log.Warning("Audio: no sound device could be opened; the game runs without sound.");
        return new RecordingAudioBackend();
    }

    public void Play(AudioSource source)
    {
        var clip = source.Clip;
        if (clip is null || SoundOf(clip) is not { } sound)
        {
            return;
        }

        if (!_voices.TryGetValue(source, out var voice) || voice.Clip != clip)
        {
            if (voice is not null)
            {
                Release(voice);
            }

            voice = new Voice(clip, LoadSoundAlias(sound));
            _voices[source] = voice;
        }

        voice.Loop = source.Loop;
        voice.Active = true;
        SetSoundVolume(voice.Sound, source.Mute ? 0f : source.Volume);
        PlaySound(voice.Sound);
    }

    public void Stop(AudioSource source)
    {
        if (_voices.TryGetValue(source, out var voice))
        {
            voice.Active = false;
            StopSound(voice.Sound);
        }
    }

    public bool IsPlaying(AudioSource source) =>
        _voices.TryGetValue(source, out var voice) && voice.Active && (voice.Loop || IsSoundPlaying(voice.Sound));

    public void Refresh(AudioSource source)
    {
        if (_voices.TryGetValue(source, out var voice))
        {
            SetSoundVolume(voice.Sound, source.Mute ? 0f : source.Volume);
        }
    }

    public void Update()
    {
        _gone.Clear();
        foreach (var (source, voice) in _voices)
        {
            if (source.IsDestroyed)
            {
                _gone.Add(source);
            }
            else if (voice.Active && voice.Loop && !IsSoundPlaying(voice.Sound))
            {
                PlaySound(voice.Sound);
            }
        }

        foreach (var source in _gone)
        {
            Release(_voices[source]);
            _voices.Remove(source);
        }
    }

    public void Dispose()
    {
        foreach (var voice in _voices.Values)
        {
            Release(voice);
        }

        _voices.Clear();
        foreach (var sound in _clips.Values)
        {
            if (sound is { } s)
            {
                UnloadSound(s);
            }
        }

        _clips.Clear();
        CloseAudioDevice();
    }

    private Sound? SoundOf(AudioClip clip)
    {
        if (_clips.TryGetValue(clip, out var known))
        {
            return known;
        }

        Sound? sound = null;
        if (clip.SourcePath is { } path && File.Exists(path))
        {
            var s = LoadSound(path);
            if (IsSoundValid(s))
            {
                sound = s;
            }
        }

        if (sound is null)
        {
            Log.Warning($"Audio: sound '{clip.Name}' could not be loaded from '{clip.SourcePath ?? "(no file)"}'");
        }

        _clips[clip] = sound;
        return sound;
    }

    private static void Release(Voice voice)
    {
        StopSound(voice.Sound);
        UnloadSoundAlias(voice.Sound);
    }

    private sealed class Voice
    {
        public Voice(AudioClip clip, Sound sound)
        {
            Clip = clip;
            Sound = sound;
        }

        public AudioClip Clip { get; }

        public Sound Sound { get; }

        public bool Loop;

        public bool Active;
    }
}
