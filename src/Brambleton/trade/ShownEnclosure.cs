using Tolmar.Brambleton.Enclosures;
using Tolmar.Brambleton.Frame;
using Tolmar.Core.UI;

namespace Tolmar.Brambleton.Trade;

/// <summary>The enclosure in view, on which the customers show or hide.</summary>
internal static class ShownEnclosure
{
    /// <summary>The page of the swipe list in view, else the enclosure manager's current enclosure.</summary>
    public static int Page(EndlessSwipeList? swipeList)
    {
        var list = swipeList ?? EnclosureManager.EnclosureManagerInstance?.EndlessSwipeList;
        return list?.Page ?? EnclosureManager.EnclosureManagerInstance?.CurrentEnclosure ?? 0;
    }

    /// <summary>Whether the enclosure in view is unlocked; customers show only there.</summary>
    public static bool IsUnlocked()
    {
        int current = EnclosureManager.EnclosureManagerInstance?.CurrentEnclosure ?? 0;
        var records = GameManager.GameManagerInstance?.PlayerData.EnclosuresSavegame?.EnclosureDatas ?? new List<EnclosureData>();
        return records.Find(r => r.ConfigId == current)?.Unlocked ?? false;
    }
}
