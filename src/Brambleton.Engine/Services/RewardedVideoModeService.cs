namespace Brambleton.Engine;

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
