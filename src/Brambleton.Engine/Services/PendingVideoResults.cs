namespace Brambleton.Engine;

/// <summary>Results waiting for their frame, by the engine's frame counter.</summary>
internal sealed class PendingVideoResults
{
    private readonly List<(int DueFrame, Action<VideoResult> OnDone, VideoResult Result)> _pending = new();

    public int Count => _pending.Count;

    /// <summary>Reported at the first update in a frame at least <paramref name="frames"/> after this one.</summary>
    public void Add(Action<VideoResult> onDone, VideoResult result, int frames) =>
        _pending.Add((Time.FrameCount + Math.Max(1, frames), onDone, result));

    public void ReportDue()
    {
        if (_pending.Count == 0)
        {
            return;
        }

        // No lambda here: its closure would be made on every call, also with nothing due (this runs every frame).
        int now = Time.FrameCount;
        var due = new List<(int DueFrame, Action<VideoResult> OnDone, VideoResult Result)>();
        for (int i = 0; i < _pending.Count; i++)
        {
            if (_pending[i].DueFrame <= now)
            {
                due.Add(_pending[i]);
                _pending.RemoveAt(i--);
            }
        }

        foreach (var (_, onDone, result) in due)
        {
            try
            {
                onDone(result);
            }
            catch (Exception e)
            {
                // One faulty handler must not swallow the results of the others.
                Log.Error($"Rewarded video: the result handler failed: {e}");
            }
        }
    }
}
