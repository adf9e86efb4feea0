namespace Brambleton.Engine;

/// <summary>The game's rewarded-video service slot.</summary>
public static class RewardedVideos
{
    /// <summary>The one placement the game shows.</summary>
    public const string Placement = "rewardedVideo";

    public static IRewardedVideoService Service { get; set; } = new ScriptedRewardedVideoService();

    public static void Update() => Service.Update();

    /// <summary>Back to a fresh scripted service (ready, finishing every video on the next frame).</summary>
    public static void Reset()
    {
        Service = new ScriptedRewardedVideoService();
        InGameVideoService.TitleText = null;
        InGameVideoService.SkipText = "Skip";
    }

}
