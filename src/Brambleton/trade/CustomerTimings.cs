using Brambleton.Engine;
using Tolmar.Brambleton.Config;
using Tolmar.Brambleton.Frame;

namespace Tolmar.Brambleton.Trade;

/// <summary>The customer constants sheet: row 0 is the base interval between customers, row 1 the video customer's countdown.</summary>
internal static class CustomerTimings
{
    public static int ConstantAt(int row, int fallback)
    {
        var sheet = GameManager.GameManagerInstance?.ConfigModule?.GetSheet<CustomerConfigSheet, CustomerConfigItem>((int)ConfigSheetIds.CustomerConstants);
        if (sheet is null || row >= sheet.ConfigItems.Count)
        {
            Log.Error($"The customer constants have no row {row}; using {fallback} seconds");
            return fallback;
        }

        return sheet.ConfigItems[row].Value;
    }
}
