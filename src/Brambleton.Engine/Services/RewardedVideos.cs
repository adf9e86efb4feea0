namespace Brambleton.Engine;

/// <summary>How a rewarded video ended.</summary>
public enum VideoResult
{
    Failed = 0,
    Skipped = 1,
    Finished = 2,
}

/// <summary>
/// A rewarded-video service. Results are reported from <see cref="Update"/> on a later frame than the
/// <see cref="Show"/> that asked for them, never inside it.
/// </summary>
public interface IRewardedVideoService
{
    bool IsReady(string placement);

    /// <summary>Plays a video; <paramref name="onDone"/> gets the outcome on a later frame, on the main thread.</summary>
    void Show(string placement, Action<VideoResult> onDone);

    /// <summary>Called by the engine once per frame.</summary>
    void Update();
}

/// <summary>The game's rewarded-video service slot.</summary>
public static class RewardedVideos
{
    /// <summary>The one placement the game shows.</summary>
    public const string Placement = "rewardedVideo";

    public static IRewardedVideoService Service { get; set; } = new ScriptedRewardedVideoService();

    public static void Update() => Service.Update();

    /// <summary>Back to a fresh scripted service (ready, finishing every video on the next frame).</summary>
    public static void Reset() => Service = new ScriptedRewardedVideoService();

}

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

/// <summary>Test modes of the rewarded videos, chosen by a setting.</summary>
public enum RewardedVideoMode
{
    Normal = 0,
    NeverReady = 1,
    AlwaysFail = 2,
}

/// <summary>
/// Wraps the real service to make videos never ready or always fail; in <see cref="RewardedVideoMode.Normal"/>
/// it passes everything through.
/// </summary>
public sealed class RewardedVideoModeService : IRewardedVideoService
{
    private readonly PendingVideoResults _failing = new();

    public RewardedVideoModeService(IRewardedVideoService inner, RewardedVideoMode mode)
    {
        Inner = inner ?? throw new ArgumentNullException(nameof(inner));
        Mode = mode;
    }

    public IRewardedVideoService Inner { get; }

    public RewardedVideoMode Mode { get; set; }

    /// <summary>Reads a setting: "never ready" / "NeverReady" / "never-ready", "always fail" / ...; anything else is Normal.</summary>
    public static RewardedVideoMode ParseMode(string? setting)
    {
        string key = new((setting ?? string.Empty).Where(char.IsLetter).Select(char.ToLowerInvariant).ToArray());
        return key switch
        {
            "neverready" => RewardedVideoMode.NeverReady,
            "alwaysfail" => RewardedVideoMode.AlwaysFail,
            _ => RewardedVideoMode.Normal,
        };
    }

    /// <summary>The service to install for a mode setting: the inner one itself when the mode is Normal.</summary>
    public static IRewardedVideoService Apply(IRewardedVideoService inner, string? modeSetting)
    {
        var mode = ParseMode(modeSetting);
        return mode == RewardedVideoMode.Normal ? inner : new RewardedVideoModeService(inner, mode);
    }

    public bool IsReady(string placement) => Mode switch
    {
        RewardedVideoMode.NeverReady => false,
        RewardedVideoMode.AlwaysFail => true,
        _ => Inner.IsReady(placement),
    };

    public void Show(string placement, Action<VideoResult> onDone)
    {
        ArgumentNullException.ThrowIfNull(onDone);
        if (Mode == RewardedVideoMode.Normal)
        {
            Inner.Show(placement, onDone);
        }
        else
        {
            _failing.Add(onDone, VideoResult.Failed, 1);
        }
    }

    public void Update()
    {
        Inner.Update();
        _failing.ReportDue();
    }
}
