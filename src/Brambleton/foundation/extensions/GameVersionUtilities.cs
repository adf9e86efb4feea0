using System.Globalization;
using Brambleton.Engine;

namespace Tolmar.Core.Helper;

/// <summary>Reads the app's version text "major.minor.build"; a missing or unreadable part counts as 0.</summary>
public static class GameVersionUtilities
{
    public static int GetMajorRelease() => PartAsInt(0);

    public static int GetMinorRelease() => PartAsInt(1);

    public static int GetCurrentBuildNumber() => PartAsInt(2);

    /// <summary>The first two parts joined by "." (1.4.17 gives 1.4).</summary>
    public static string GetGameRelease()
    {
        string[] parts = Parts();
        return Part(parts, 0) + "." + Part(parts, 1);
    }

    private static string[] Parts() => (Application.Version ?? string.Empty).Split('.');

    private static string Part(string[] parts, int index) =>
        index < parts.Length && parts[index].Length > 0 ? parts[index] : "0";

    private static int PartAsInt(int index) =>
        int.TryParse(Part(Parts(), index), NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : 0;
}
