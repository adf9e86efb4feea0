using Tolmar.Brambleton.Frame;

namespace Tolmar.Brambleton.Trade;

/// <summary>
/// Gold and stock arithmetic that saturates instead of wrapping round. Prices, incomes and amounts come from sheets
/// and savegames the game does not control; whatever they hold, a sale never turns gold negative and a gift never
/// turns stock negative. The limits are the savegame repair's, so a saturated farm loads without a repair.
/// </summary>
public static class TradeMath
{
    public const long MaxGold = SavegameRepair.MaxGold;

    public const int MaxStock = SavegameRepair.MaxCount;

    /// <summary>a × b, held at the 64-bit limits.</summary>
    public static long Times(long a, long b) => (long)Int128.Clamp((Int128)a * b, long.MinValue, long.MaxValue);

    /// <summary>The balance after a change, from 0 up to <see cref="MaxGold"/>.</summary>
    public static long Gold(long balance, Int128 change) => (long)Int128.Clamp(balance + change, 0, MaxGold);

    /// <summary>The stock after a change, from 0 up to <see cref="MaxStock"/>.</summary>
    public static int Stock(int stock, long change) => (int)Int128.Clamp((Int128)stock + change, 0, MaxStock);

    /// <summary>A gold amount worked out in floating point, as a whole non-negative amount (NaN pays nothing).</summary>
    public static long Amount(double value) => double.IsNaN(value) ? 0 : (long)Math.Clamp(value, 0, MaxGold);
}
