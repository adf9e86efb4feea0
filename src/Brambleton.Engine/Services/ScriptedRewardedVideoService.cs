namespace Brambleton.Engine;

/// <summary>
/// A service that plays nothing and reports what it is told to: for headless runs and tests.
/// A video asked for while not ready fails.
/// </summary>
public sealed class ScriptedRewardedVideoService : IRewardedVideoService
{
    private readonly PendingVideoResults _pending = new();

    public bool Ready { get; set; } = true;

    /// <summary>The outcome of every video unless <see cref="NextOutcomes"/> holds one.</summary>
    public VideoResult Outcome { get; set; } = VideoResult.Finished;

    /// <summary>Outcomes for the next videos, in order; each show takes one while any are left.</summary>
    public Queue<VideoResult> NextOutcomes { get; } = new();

    /// <summary>Frames after the show's frame in which the outcome is reported (at least 1).</summary>
    public int DelayFrames { get; set; } = 1;

    /// <summary>Placements asked for with <see cref="Show"/>, in order.</summary>
    public List<string> Shown { get; } = new();

    public int ReadyQueries { get; private set; }

    public int PendingCount => _pending.Count;

    public bool IsReady(string placement)
    {
        ReadyQueries++;
        return Ready;
    }

    public void Show(string placement, Action<VideoResult> onDone)
    {
        ArgumentNullException.ThrowIfNull(onDone);
        Shown.Add(placement);
        VideoResult result = !Ready ? VideoResult.Failed : NextOutcomes.TryDequeue(out var next) ? next : Outcome;
        _pending.Add(onDone, result, DelayFrames);
    }

    public void Update() => _pending.ReportDue();
}
