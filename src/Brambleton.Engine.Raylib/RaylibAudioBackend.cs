/*
 * Maps the engine's audio sources onto raylib sounds and music streams. Play sends a streamed clip
 * to a music stream of the source's own and any other clip to an alias of a sound loaded once per
 * clip; both are kept per source and reused until the source plays a different clip of that kind.
 * Update has to run every frame: it feeds active streams, restarts looping voices and frees what
 * destroyed sources held. Sounds stay loaded until Dispose, which ends by closing the device.
 */
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Brambleton.Engine.RaylibBackend;

/// <summary>Plays clips through the sound device. Each source gets its own voice (an alias of the clip's
/// samples), so the same clip can sound from two sources at once; looping voices start again when they end.
/// A streamed clip (the music) is decoded from its file a little at a time, topped up every frame, so minutes
/// of music never sit in memory whole.</summary>
public sealed class RaylibAudioBackend : IAudioBackend, IDisposable
{
    /// <summary>
    /// A null value records a clip that failed to load, so later plays skip the disk and the
    /// warning. Two sources playing one clip make one entry here and two in the voices.
    /// </summary>
    private readonly Dictionary<AudioClip, Sound?> _clips = new();
    private readonly Dictionary<AudioSource, Voice> _voices = new();
    private readonly Dictionary<AudioSource, Stream> _streams = new();
    /// <summary>
    /// Clips whose stream failed to open once; they are not tried again by this backend.
    /// </summary>
    private readonly HashSet<AudioClip> _unplayableStreams = new();
    /// <summary>
    /// Scratch list shared by Update and UpdateStreams, reused to save an allocation per frame.
    /// </summary>
    private readonly List<AudioSource> _gone = new();

    /// <summary>
    /// Private, so that an instance exists only after OpenOrRecord has found the device ready.
    /// </summary>
    private RaylibAudioBackend()
    {
    }

    /// <summary>Opens the sound device; without one the game runs on with the recording backend.</summary>
    public static IAudioBackend OpenOrRecord()
    {
        try
        {
            InitAudioDevice();
            // A device that fails to open raises no exception, so readiness is asked for; the
            // catch covers a missing native library or function. Both paths end at the recording
            // backend.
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
        if (clip is { Streamed: true })
        {
            PlayStream(source, clip);
            return;
        }

        if (clip is null || SoundOf(clip) is not { } sound)
        {
            return;
        }

        // A replay of the same clip reuses its alias; only a changed clip costs a release and a
        // new alias.
        if (!_voices.TryGetValue(source, out var voice) || voice.Clip != clip)
        {
            if (voice is not null)
            {
                Release(voice);
            }

            voice = new Voice(clip, LoadSoundAlias(sound));
            _voices[source] = voice;
        }

        // Loop is read from the source here only, so a change made during play takes effect at the
        // next Play.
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

        if (_streams.TryGetValue(source, out var stream))
        {
            stream.Active = false;
            StopMusicStream(stream.Music);
        }
    }

    public bool IsPlaying(AudioSource source)
    {
        if (_streams.TryGetValue(source, out var stream) && source.Clip == stream.Clip)
        {
            return stream.Active && IsMusicStreamPlaying(stream.Music);
        }

        // Active stays true after a one-shot runs out, so the device is asked as well. A looping
        // voice counts as playing even in the gap before Update restarts it.
        return _voices.TryGetValue(source, out var voice) && voice.Active && (voice.Loop || IsSoundPlaying(voice.Sound));
    }

    public void Refresh(AudioSource source)
    {
        if (_voices.TryGetValue(source, out var voice))
        {
            SetSoundVolume(voice.Sound, source.Mute ? 0f : source.Volume);
        }

        if (_streams.TryGetValue(source, out var stream))
        {
            SetMusicVolume(stream.Music, source.Mute ? 0f : source.Volume);
        }
    }

    public void Update()
    {
        UpdateStreams();
        // UpdateStreams leaves its own destroyed sources in this list; without the clear, the
        // lookup below would throw for a source that had only a stream.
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
        // Aliases go before the clips' sounds, because they play from the samples those sounds
        // own.
        foreach (var voice in _voices.Values)
        {
            Release(voice);
        }

        _voices.Clear();
        foreach (var stream in _streams.Values)
        {
            Release(stream);
        }

        _streams.Clear();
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

    /// <summary>
    /// Loads a clip's samples on first use and returns the remembered result, null included, after
    /// that.
    /// </summary>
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

    private void PlayStream(AudioSource source, AudioClip clip)
    {
        if (!_streams.TryGetValue(source, out var stream) || stream.Clip != clip)
        {
            if (stream is not null)
            {
                Release(stream);
                // Removed before the new stream is opened: if that fails, the method returns, and
                // an unloaded stream left here would still be updated.
                _streams.Remove(source);
            }

            if (OpenStream(clip) is not { } music)
            {
                return;
            }

            stream = new Stream(clip, music);
            _streams[source] = stream;
        }

        // Raylib itself rewinds a looping stream while it is updated, so streams need no restart
        // like the one voices get in Update.
        stream.Music.Looping = source.Loop;
        stream.Active = true;
        SetMusicVolume(stream.Music, source.Mute ? 0f : source.Volume);
        PlayMusicStream(stream.Music);
    }

    private Music? OpenStream(AudioClip clip)
    {
        if (_unplayableStreams.Contains(clip))
        {
            return null;
        }

        if (clip.SourcePath is { } path && File.Exists(path))
        {
            var music = LoadMusicStream(path);
            if (IsMusicValid(music))
            {
                Log.Info($"Audio: streaming '{clip.Name}' ({clip.Length:0.0} s) from '{path}'");
                return music;
            }
        }

        _unplayableStreams.Add(clip);
        Log.Warning($"Audio: music '{clip.Name}' could not be opened from '{clip.SourcePath ?? "(no file)"}'");
        return null;
    }

    /// <summary>Tops up every playing stream's buffers; drops the streams of destroyed sources.</summary>
    private void UpdateStreams()
    {
        _gone.Clear();
        foreach (var (source, stream) in _streams)
        {
            if (source.IsDestroyed)
            {
                _gone.Add(source);
            }
            else if (stream.Active)
            {
                // Stopped streams are skipped but stay open, ready for the next Play.
                UpdateMusicStream(stream.Music);
            }
        }

        // Removal waits until the loop above is done, so the dictionary is not changed while it is
        // being enumerated.
        foreach (var source in _gone)
        {
            Release(_streams[source]);
            _streams.Remove(source);
        }
    }

    private static void Release(Stream stream)
    {
        StopMusicStream(stream.Music);
        UnloadMusicStream(stream.Music);
    }

    /// <summary>
    /// Frees the alias only; the samples stay with the sound in the clip table for other voices.
    /// </summary>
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

        /// <summary>
        /// Set by Play and cleared by Stop; it keeps Update from restarting a looping voice that
        /// was stopped.
        /// </summary>
        public bool Active;
    }

    private sealed class Stream
    {
        public Stream(AudioClip clip, Music music)
        {
            Clip = clip;
            Music = music;
        }

        public AudioClip Clip { get; }

        /// <summary>
        /// A field rather than a property because Music is a struct: PlayStream sets Looping in
        /// place, which a property's returned copy would not allow.
        /// </summary>
        public Music Music;

        public bool Active;
    }
}
