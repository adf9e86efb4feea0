namespace Brambleton.Engine;

/// <summary>Keeps a log of what played; a clip counts as playing for its length in game time.</summary>
public sealed class RecordingAudioBackend : IAudioBackend
{
    private readonly Dictionary<AudioSource, double> _endTimes = new();

    public List<string> Played { get; } = new();

    /// <summary>The names of clips that played as a stream (read from their file while playing).</summary>
    public List<string> Streamed { get; } = new();

    public void Play(AudioSource source)
    {
        if (source.Clip is null)
        {
            return;
        }

        Played.Add(source.Clip.Name);
        if (source.Clip.Streamed)
        {
            Streamed.Add(source.Clip.Name);
        }
        _endTimes[source] = source.Loop ? double.MaxValue : Time.GameTime + source.Clip.Length;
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
