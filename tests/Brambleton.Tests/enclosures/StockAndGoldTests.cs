/*
 * Drives the stock and finance managers of a full TestWorld and checks their numbers, their events
 * and the pictures they send flying over the canvas. Each test builds and starts its own world and
 * disposes it at the end, so no stock or gold carries over between tests. The arithmetic tests
 * read results straight back from the record or the player. The animation tests find the flying
 * objects by name among the canvas's children and step the world forward until they are destroyed.
 */
using Brambleton.Tests.World;

namespace Brambleton.Tests.Enclosures;

public class StockAndGoldTests
{
    [Fact]
    public void StockEvents_ComeInTheirOrder_AndTheStockIsNeverClamped()
    {
        using var world = new TestWorld().Start();
        var stock = world.Refs.StockManager;
        // Both handlers write to one list, so the assertions check the order between the two
        // events as well as their arguments.
        var events = new List<string>();
        stock.OnRemoved += id => events.Add("removed " + id);
        stock.OnChangeProductIntensity += id => events.Add("changed " + id);

        stock.IncreaseStock(20, 0);
        Assert.Equal(new[] { "changed 0" }, events);
        Assert.Equal(20, world.Record(0).CurrentStock);

        events.Clear();
        stock.DecreaseStock(12, 0);
        Assert.Equal(new[] { "removed 0", "changed 0" }, events);
        // 20 put in less 12 taken leaves 8, so asking for exactly what is left succeeds and one
        // more fails.
        Assert.True(stock.EnoughProductsInStock(0, 8));
        Assert.False(stock.EnoughProductsInStock(0, 9));
        Assert.True(stock.IsEnoughRoom(0, 9, 10));
        Assert.False(stock.IsEnoughRoom(0, 10, 10));

        // An id without a record is refused, not a crash.
        events.Clear();
        stock.IncreaseStock(1, 99);
        Assert.Empty(events);
        // Even a request for zero is refused here, so an unknown id is not treated as an empty
        // stock.
        Assert.False(stock.EnoughProductsInStock(99, 0));
    }

    /// <summary>
    /// The last two rows lie above int.MaxValue and differ from the balance by one. A float cannot
    /// tell 3,000,000,001 from 3,000,000,000, so a comparison through float would fail the last
    /// row.
    /// </summary>
    [Theory]
    [InlineData(40L, 40L, true)]
    [InlineData(39L, 40L, false)]
    [InlineData(3_000_000_000L, 2_999_999_999L, true)]
    [InlineData(3_000_000_000L, 3_000_000_001L, false)]
    public void Gold_IsComparedInSixtyFourBits(long balance, long price, bool enough)
    {
        using var world = new TestWorld().Start();
        world.Player.Gold = balance;
        Assert.Equal(enough, world.Refs.FinanceManager.HasEnoughGold(price));
    }

    [Fact]
    public void Gold_IsAddedAndTakenInSixtyFourBits()
    {
        using var world = new TestWorld().Start();
        var finance = world.Refs.FinanceManager;
        world.Player.Gold = int.MaxValue;
        // The sum is 4,294,967,294, which in 32 bits would wrap to -2.
        finance.IncreaseGold(int.MaxValue);
        Assert.Equal(2L * int.MaxValue, world.Player.Gold);
        finance.DecreaseGold(int.MaxValue);
        Assert.Equal(int.MaxValue, world.Player.Gold);
    }

    [Fact]
    public void Coins_FlyFromTheServedElement_TwoAtATime()
    {
        using var world = new TestWorld().Start();
        world.Refs.FinanceManager.EarnMoneyAnimation(world.Field(0).Transform);
        Assert.Equal(2, world.Refs.Canvas.Transform.Children.Count(c => c.Name == "GoldAnimation"));
        world.Runner.RunSeconds(2.5f);
        Assert.Equal(0, world.Refs.Canvas.Transform.Children.Count(c => c.Name == "GoldAnimation"));
    }

    /// <summary>Coins from the gate rise to the gold display without first dipping over the bottom bar, and are
    /// never much bigger than the display's coin.</summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void CoinsFromTheGateNeverDipAndStayTheSizeOfTheGoldCoin(int seed)
    {
        using var world = new TestWorld(seed).Start();
        var from = world.Refs.CustomerArea;
        float start = from.Position.Y;
        float hudCoin = world.Refs.ImgGoldCoin.Transform.WorldBounds.Height;
        world.Refs.FinanceManager.EarnMoneyAnimation(from);
        // ToList keeps hold of the same two coins, so the loop can still ask them about
        // IsDestroyed after they have left the canvas.
        var coins = world.Refs.Canvas.Transform.Children.Where(c => c.Name == "GoldAnimation").ToList();
        Assert.Equal(2, coins.Count);
        while (coins.Any(c => !c.IsDestroyed))
        {
            world.Frames(1);
            // Filtered again after the frame, because that frame may have destroyed one coin while
            // the other still flies.
            foreach (var coin in coins.Where(c => !c.IsDestroyed))
            {
                var b = coin.WorldBounds;
                Assert.True(b.Center.Y >= start - 1f, $"a coin dipped to {b.Center.Y} below its start at {start}");
                Assert.True(b.Height <= hudCoin * 1.3f, $"a coin of {b.Height} beside a gold coin of {hudCoin}");
            }
        }
    }

    /// <summary>A harvested product flies to the stock display and lands at the size of its stock picture; it
    /// used to arrive at 84 units (swelling to twice that) over the 64-unit picture.</summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void AHarvestLandsAtTheSizeOfTheStockPicture(int seed)
    {
        using var world = new TestWorld(seed).Start();
        float picture = world.Refs.PlayerUI!.ImgStockImage!.Transform.WorldBounds.Height;
        world.Refs.StockManager.HarvestAnimation(0, world.Field(0).Transform);
        var icon = Assert.Single(world.Refs.Canvas.Transform.Children, c => c.Name == "HarvestAnimation");
        float last = 0f;
        while (!icon.IsDestroyed)
        {
            // Measured before the frame advances, so after the loop this holds the height from the
            // last frame in which the icon existed.
            last = icon.WorldBounds.Height;
            Assert.True(last <= picture * 1.3f, $"a product of {last} flying to a stock picture of {picture}");
            world.Frames(1);
        }

        // An icon of 84 over a picture of 64 would give 1.31 times its height, outside this range.
        Assert.InRange(last, picture * 0.9f, picture * 1.1f);
    }

    [Fact]
    public void ViewportPositions_AreCanvasPositionsOverTheCanvasSize()
    {
        using var world = new TestWorld(width: 540, height: 960).Start();
        var canvas = world.Refs.Canvas.Transform;
        // 270 of 540 across is 0.5, and 240 of 960 up is 0.25.
        var v = world.Refs.StockManager.UiPositionToViewport(new System.Numerics.Vector3(270, 240, 0), canvas);
        Assert.Equal(0.5f, v.X, 4);
        Assert.Equal(0.25f, v.Y, 4);
    }
}
