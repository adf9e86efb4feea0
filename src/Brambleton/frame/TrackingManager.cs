using System.Globalization;
using Brambleton.Engine;
using Tolmar.Core;

namespace Tolmar.Brambleton.Frame;

/// <summary>Reports install, open, unlocks and the tutorial's end to the attribution service.</summary>
public class TrackingManager : SceneSingleton<TrackingManager>
{
    /// <summary>Build settings holding the attribution ids; their values never appear in code or logs.</summary>
    public const string AdvertiserIdSetting = "attribution.advertiserId";
    public const string ConversionKeySetting = "attribution.conversionKey";

    public const string PACKAGE_NAME = "com.tolmar.brambleton";

    private static bool _isInitialized;

    // The service that was set up. A fresh engine (a new run) brings a new service, which must be set up again.
    private static IAttributionService? _service;

    public enum Events
    {
        install = 0,
        open = 1,
        level_achieved = 3,
        tutorial_complete = 4,
    }

    /// <summary>The advertiser id, read from the build settings.</summary>
    public static string ADVERTISER_ID => BuildSettings.Current.GetString(AdvertiserIdSetting);

    /// <summary>The conversion key, read from the build settings.</summary>
    public static string CONVERSION_KEY => BuildSettings.Current.GetString(ConversionKeySetting);

    public static bool IsInitialized => _isInitialized && ReferenceEquals(_service, Attribution.Service);

    /// <summary>Not set up; a new run sets the service up again.</summary>
    public static void Reset()
    {
        _isInitialized = false;
        _service = null;
    }

    /// <summary>Sets the service up once per run with the player's id.</summary>
    public static void Initialize()
    {
        if (IsInitialized)
        {
            return;
        }

        Log.Info("TrackingManager: initialising the attribution service");
        var service = Attribution.Service;
        string advertiserId = ADVERTISER_ID;
        string conversionKey = CONVERSION_KEY;
        if (advertiserId.Length == 0 || conversionKey.Length == 0)
        {
            Log.Warning($"TrackingManager: the settings {AdvertiserIdSetting} and {ConversionKeySetting} are not both set; attribution may not be accepted");
        }

        try
        {
            service.Start(advertiserId, conversionKey);
            string userId = (GameManager.GameManagerInstance?.PlayerData.UID ?? 0).ToString(CultureInfo.InvariantCulture);
            service.SetUserId(userId);
            Log.Info("TrackingManager: user id " + userId);
            service.SetPackageName(PACKAGE_NAME);
            service.TrackSession();
        }
        catch (Exception e)
        {
            // Tracking never stops the game; a later start tries again.
            Log.Error("TrackingManager: the attribution service could not be set up: " + e.Message);
            return;
        }

        _service = service;
        _isInitialized = true;
    }

    public static void TrackOpenInstall(Events e) => Track(e, null);

    public static void TrackTutorial(Events e) => Track(e, null);

    public static void TrackLevelAchieved(Events e, int enclosureId) => Track(e, enclosureId);

    /// <summary>Reports one event; a failing service is logged and the game goes on.</summary>
    public static void Track(Events e, int? level)
    {
        string name = e.ToString();
        try
        {
            Attribution.Service.TrackEvent(name, level);
        }
        catch (Exception ex)
        {
            Log.Error($"TrackingManager: event {name} could not be reported: {ex.Message}");
        }

        Log.Info("USER ID: " + (GameManager.GameManagerInstance?.PlayerData.UID ?? 0).ToString(CultureInfo.InvariantCulture));
        Log.Info("Event: " + name);
        Log.Info("Level: " + (level?.ToString(CultureInfo.InvariantCulture) ?? string.Empty));
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused || !IsInitialized)
        {
            return;
        }

        try
        {
            Attribution.Service.TrackSession();
        }
        catch (Exception e)
        {
            Log.Error("TrackingManager: the session could not be reported: " + e.Message);
        }
    }
}
