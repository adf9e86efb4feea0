using System.Text.Json.Nodes;
using Brambleton.Engine;
using Brambleton.Tests.Foundation;
using Brambleton.Tests.Trade;
using Brambleton.Tests.World;
using Tolmar.Brambleton.Config;
using Tolmar.Brambleton.Frame;
using Tolmar.Brambleton.Processes;
using Tolmar.Brambleton.Trade;
using Tolmar.Modules.ConfigModule;

namespace Brambleton.Tests.Reliability;

/// <summary>
/// Sales and stock at the edges of what the sheet check and the savegame repair let through: the highest income a
/// sheet may have, the largest amounts and stocks a savegame may hold. Gold and stock are paid whole or held at
/// their limits; they never wrap round to a negative number, and the next start loads them without a repair.
/// </summary>
public class OverflowTests
{
    private const int Huge = SavegameRepair.MaxCount;
    private const long Income = SheetCheck.MaxIncome;

    public static TheoryData<string, long, long> Sales => new()
    {
        // What the buyer pays, from a balance of 0 and from one just below the gold limit.
        { "customer", 0, Income * Huge * 1000 },
        { "customer", TradeMath.MaxGold - 1, TradeMath.MaxGold },
        { "super customer", 0, 1000L * 3 * int.MaxValue },
        { "video customer", 0, -1 }, // income times the video wish's amount
    };

    [Theory]
    [MemberData(nameof(Sales))]
    public void ASaleAtTheLimitsIsPaidAndNeverWraps(string buyer, long balance, long expected)
    {
        var w = new TestWorld();
        var farm = TradeFixture.Farm(w, lastUnlocked: 2);
        farm.Gold = balance;
        farm.CurrentCustomerMultiplier = buyer == "video customer" ? 1 : 1000;
        foreach (var record in farm.EnclosuresSavegame!.EnclosureDatas.Where(r => r.Unlocked))
        {
            record.CurrentStock = Huge;
            record.PossibleStock = Huge;
            record.RequiredProductAmount = Huge;
        }

        // No other customer comes while the video customer is awaited.
        farm.CustomerProcess = TradeFixture.StoredTimer(w, 3600, 0);
        farm.RewardProcess = new RewardProcess { Duration = 30 * 86400, StartTime = w.Clock.UtcNow, EndTime = w.Clock.UtcNow.AddDays(30) };
        if (buyer == "customer")
        {
            farm.Customers.Add(TradeFixture.Wish(0, Huge));
        }
        else if (buyer == "super customer")
        {
            farm.SuperCustomerData = new SuperCustomerData { FirstProductId = 0, FirstAmount = Huge, SecondProductId = 1, SecondAmount = Huge, ThirdProductId = 2, ThirdAmount = Huge };
        }
        else
        {
            farm.Customers.Add(TradeFixture.Wish(1, 1, locked: true));
        }

        using var world = w.StartWith(farm, () => w.Config.LoadConfigFromString<ProductsConfigSheet, ProductsConfigItem>(RichProducts(), (int)ConfigSheetIds.Products));
        Assert.Empty(SheetCheck.Problems(world.Config));
        switch (buyer)
        {
            case "customer":
                world.TapCustomer(Assert.Single(world.Customers().Customer));
                break;
            case "super customer":
                world.TapFigure(world.SuperCustomers().Current!.ImgHitbox!);
                world.Frames(30); // the dialog has popped in
                world.Tap(world.Dialog().BtnConfirm!);
                break;
            default:
                world.Pause();
                world.Resume(TimeSpan.FromSeconds(600));
                world.Frames(2);
                var video = world.Customers().VideoCustomer!;
                expected = Income * video.Customerdata!.Amount;
                Assert.True(expected > int.MaxValue);

                // As the ad manager reports a finished video.
                world.Customers().RewardVideowish(video);
                break;
        }

        Assert.Equal(expected, world.Player.Gold);

        // The next start finds nothing to repair: the gold is what it was.
        using var log = new LogCapture();
        world.Restart();
        Assert.Equal(expected, world.Player.Gold);
        Assert.DoesNotContain(log.Lines, l => l.Message.StartsWith("Savegame repair", StringComparison.Ordinal));
    }

    [Fact]
    public void StockAndGoldAreHeldAtTheirLimits()
    {
        using var world = new TestWorld().Start();
        var stock = world.Refs.StockManager;
        var finance = world.Refs.FinanceManager;
        var tomato = world.Player.EnclosuresSavegame!.EnclosureDatas[0];

        tomato.CurrentStock = Huge;
        stock.IncreaseStock(int.MaxValue, 0);
        Assert.Equal(TradeMath.MaxStock, tomato.CurrentStock);
        stock.DecreaseStock(int.MaxValue, 0);
        Assert.Equal(0, tomato.CurrentStock);
        stock.DecreaseStock(1, 0);
        Assert.Equal(0, tomato.CurrentStock);

        finance.IncreaseGold(long.MaxValue);
        Assert.Equal(TradeMath.MaxGold, world.Player.Gold);
        finance.DecreaseGold(long.MaxValue);
        Assert.Equal(0, world.Player.Gold);
        finance.DecreaseGold(long.MinValue);
        Assert.Equal(TradeMath.MaxGold, world.Player.Gold);
    }

    /// <summary>The shipped products, each paying the highest income the sheet check allows.</summary>
    private static string RichProducts()
    {
        var rows = JsonNode.Parse(File.ReadAllText(Path.Combine(Application.AssetsPath, "Configs", "Products.json")))!.AsArray();
        foreach (var row in rows)
        {
            row!["Income"] = Income;
        }

        return rows.ToJsonString();
    }
}
