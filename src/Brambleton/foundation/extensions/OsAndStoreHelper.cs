using Brambleton.Engine;

namespace Tolmar.Helper;

public static class OsAndStoreHelper
{
    private const string DefaultAmazonStoreUrl = "https://www.amazon.com/gp/mas/dl/android?p=com.tolmar.brambleton";
    private const string DefaultAppleStoreUrl = "https://apps.apple.com/app/brambleton";
    private const string DefaultGoogleStoreUrl = "https://play.google.com/store/apps/details?id=com.tolmar.brambleton";

    /// <summary>Store web addresses; the app sets them from its settings.</summary>
    public static string AmazonStoreUrl { get; set; } = DefaultAmazonStoreUrl;

    public static string AppleStoreUrl { get; set; } = DefaultAppleStoreUrl;

    public static string GoogleStoreUrl { get; set; } = DefaultGoogleStoreUrl;

    /// <summary>Where the device model is read from (the engine's device facts unless set).</summary>
    public static Func<string> DeviceModel { get; set; } = ModelOfDevice;

    /// <summary>The shipped addresses and the engine's device facts again.</summary>
    public static void Reset()
    {
        AmazonStoreUrl = DefaultAmazonStoreUrl;
        AppleStoreUrl = DefaultAppleStoreUrl;
        GoogleStoreUrl = DefaultGoogleStoreUrl;
        DeviceModel = ModelOfDevice;
    }

    private static string ModelOfDevice() => DeviceInfo.Model;

    /// <summary>"android", "ios", or "windows" for every desktop.</summary>
    public static string OS =>
        OperatingSystem.IsAndroid() ? "android" : OperatingSystem.IsIOS() ? "ios" : "windows";

    public static AppStoreObject AppStore =>
        (DeviceModel() ?? string.Empty).Contains("Amazon", StringComparison.Ordinal) ? Amazon : Google;

    public static AppStoreObject Amazon => new() { Name = "amazon", Url = AmazonStoreUrl, Scheme = "amzn://" };

    public static AppStoreObject Apple => new() { Name = "apple", Url = AppleStoreUrl, Scheme = "itms-apps://" };

    public static AppStoreObject Google => new() { Name = "google", Url = GoogleStoreUrl, Scheme = "market://" };
}
