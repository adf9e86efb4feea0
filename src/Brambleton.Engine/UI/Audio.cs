namespace Brambleton.Engine;

public static class Audio
{
    public static IAudioBackend Backend { get; set; } = new RecordingAudioBackend();

    /// <summary>The recording backend when headless; null with a real device.</summary>
    public static RecordingAudioBackend? Recorder => Backend as RecordingAudioBackend;
}
