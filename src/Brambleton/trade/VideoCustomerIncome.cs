using Brambleton.Engine;
using Tolmar.Brambleton.Config;
using Tolmar.Brambleton.Frame;

namespace Tolmar.Brambleton.Trade;

/// <summary>What a video customer pays.</summary>
public static class VideoCustomerIncome
{
    /// <summary>The gold of a video customer: its wish's worth raised by the video income level, at least 10.</summary>
    public static long Gold(CustomerData wish, int videoIncomeLevel)
    {
        long a = TradeMath.Times(CustomerLooks.ProductAt(wish.ProductId)?.Income ?? 0, wish.Amount);
        if (videoIncomeLevel <= 0)
        {
            return Math.Max(a, 10);
        }

        float f = 1f;
        var sheet = GameManager.GameManagerInstance?.ConfigModule?.GetSheet<VideoincomeConfigSheet, VideoincomeConfigItem>((int)ConfigSheetIds.UpgradeVideoIncome);
        if (sheet is not null && videoIncomeLevel < sheet.ConfigItems.Count)
        {
            f = sheet.ConfigItems[videoIncomeLevel].CurrentIncome;
        }
        else
        {
            Log.Warning($"The video income sheet has no row for level {videoIncomeLevel}; the video customer pays without it");
        }

        float raised = a + (a * (f - 1f));
        return Math.Max(10, TradeMath.Amount(MathF.Ceiling(raised)));
    }
}
