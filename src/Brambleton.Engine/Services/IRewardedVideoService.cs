namespace Brambleton.Engine;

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
