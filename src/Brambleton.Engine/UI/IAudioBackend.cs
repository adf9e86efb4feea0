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
