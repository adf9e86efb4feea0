using Brambleton.Engine.Networking;

namespace Brambleton.Engine;

/// <summary>The service slots of the engine as one group, so a test or a restart can start clean.</summary>
public static class EngineServices
{
    /// <summary>
    /// Forgets the stored-settings store (without saving) and puts videos, attribution, browser, device facts,
    /// web-request defaults and build settings back to their defaults.
    /// </summary>
    public static void ResetAll()
    {
        StoredSettings.Reset();
        RewardedVideos.Reset();
        Attribution.Reset();
        Browser.Reset();
        DeviceInfo.Reset();
        WebRequest.Reset();
        BuildSettings.Current = BuildSettings.Empty();
    }
}
