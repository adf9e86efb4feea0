/*
 * Covers gifts from being drawn to being collected, the timer between gift offers, and the flying
 * reward icons. World prepares a farm with known gift value and incomes, while the dialog tests
 * load a farm from TradeFixture and use Dismiss to act as a player would. RewardManager fills the
 * GiftDialog's slots, and the tests compare those slots with the stock in the savegame records
 * before and after closing, pausing or restarting. A dialog must be in the static DialogContainer
 * before the manager is asked to open it, which EnsureDialog takes care of.
 */
using System.Numerics;
using Brambleton.Engine;
using Brambleton.Tests.Trade;
using Brambleton.Tests.World;
using Tolmar.Brambleton.Config;
using Tolmar.Brambleton.Frame;
using Tolmar.Brambleton.Progression;
using Tolmar.Core.UI;

namespace Brambleton.Tests.Progression;

public class RewardTests
{
    /// <summary>A world whose first <paramref name="unlocked"/> enclosures are unlocked, with a gift worth V.</summary>
    private static TestWorld World(int unlocked, int giftValue, params int[] incomes)
    {
        var world = new TestWorld().Start();
        var records = (world.Player.EnclosuresSavegame ??= new EnclosuresSavegame()).EnclosureDatas;
        while (records.Count < 3)
        {
            // ConfigId is read before the record is added, so it equals the record's index.
            // Records the game already made keep their own capacity.
            records.Add(new EnclosureData { ConfigId = records.Count, PossibleStock = 10 });
        }

        for (int i = 0; i < records.Count; i++)
        {
            // Written for all records, also to lock those the game had opened: 2 gives open, open,
            // locked.
            records[i].Unlocked = i < unlocked;
        }

        // The sheets are changed after the start, which works because the values are read when a
        // gift is drawn. Only as many products as there are incomes are changed, counted from
        // index 0.
        world.Config.GetSheet<CustomerConfigSheet, CustomerConfigItem>((int)ConfigSheetIds.CustomerConstants)!.ConfigItems[2].Value = giftValue;
        var products = world.Config.GetSheet<ProductsConfigSheet, ProductsConfigItem>((int)ConfigSheetIds.Products)!;
        for (int i = 0; i < incomes.Length; i++)
        {
            products.ConfigItems[i].Income = incomes[i];
        }

        EnsureDialog<GiftDialog>(world);
        return world;
    }

    private static T EnsureDialog<T>(TestWorld world)
        where T : Dialog, new()
    {
        var d = DialogContainer.Instance.Get<T>();
        if (d is null)
        {
            var go = new GameObject(typeof(T).Name, world.Refs.Dialogs.GameObject);
            // Switched off before the component is added, so a dialog made here is not showing
            // until something opens it.
            go.SetActive(false);
            d = go.AddComponent<T>();
            DialogContainer.Instance.Add(d);
        }

        return d;
    }

    [Fact]
    public void GiftSplitsItsValueByIncome_ZeroBecomesOne_TwoProductsWhileTheThirdIsLocked()
    {
        // Two products share 300, so 150 each. At income 7 that is 150 / 7 = 21.4, cut to 21; at
        // income 200 it is 0.75, cut to 0 and raised to 1.
        using var world = World(unlocked: 2, giftValue: 300, 7, 200);
        var dialog = DialogContainer.Instance.Get<GiftDialog>()!;
        // The draw is random, so it is repeated, and the slots are compared by product id because
        // their order may differ.
        for (int round = 0; round < 20; round++)
        {
            world.Refs.RewardManager.GetRandomProducts();
            var slots = dialog.Slots;
            Assert.Null(slots[2].Id);
            var byId = slots.Take(2).ToDictionary(s => s.Id!.Value, s => s.Amount!.Value);
            Assert.Equal(new Dictionary<int, int> { [0] = 21, [1] = 1 }, byId);
        }
    }

    [Fact]
    public void ThreeDifferentProductsOnceTheThirdIsUnlocked()
    {
        using var world = World(unlocked: 3, giftValue: 300, 5, 5, 5);
        var dialog = DialogContainer.Instance.Get<GiftDialog>()!;
        bool sawThree = false;
        for (int round = 0; round < 30; round++)
        {
            world.Refs.RewardManager.GetRandomProducts();
            var ids = dialog.Slots.Where(s => s.Id is not null).Select(s => s.Id!.Value).ToList();
            Assert.Equal(ids.Count, ids.Distinct().Count());
            // A single gift may hold fewer than three products, so one full gift in thirty rounds
            // is enough. No gift may name a product twice.
            sawThree |= ids.Count == 3;
        }

        Assert.True(sawThree);
    }

    [Fact]
    public void CollectingAGiftAddsEveryProductAndMayPassTheCapacity()
    {
        using var world = World(unlocked: 3, giftValue: 300, 5, 5, 5);
        var dialog = DialogContainer.Instance.Get<GiftDialog>()!;
        var records = world.Player.EnclosuresSavegame!.EnclosureDatas;
        // At a capacity of 10 this leaves room for one, so a gift of two or more of that product
        // passes the limit.
        records.ForEach(r => r.CurrentStock = 9);
        world.Refs.RewardManager.GetRandomProducts();
        int before = records.Sum(r => r.CurrentStock);
        int gift = dialog.Slots.Where(s => s.Amount is not null).Sum(s => s.Amount!.Value);
        dialog.OnClickOnButton();
        // Comparing totals keeps the check free of which products were drawn; nothing may be cut
        // off at the capacity.
        Assert.Equal(before + gift, records.Sum(r => r.CurrentStock));
        Assert.Contains(records, r => r.CurrentStock > r.PossibleStock);
    }

    [Fact]
    public void RewardTimerRunsFifteenMinutes_ThenTheOfferWaits_AndSurvivesARestart()
    {
        using var world = World(unlocked: 3, giftValue: 300);
        var offer = EnsureDialog<RandomProductsDialog>(world);
        world.Refs.RewardManager.StartRewardProcess();
        Assert.NotNull(world.Player.RewardProcess);
        // Fifteen minutes are 900 seconds: at 899 the offer must not be there yet, and at 901 it
        // must.
        world.AdvanceSeconds(899);
        Assert.False(DialogContainer.Instance.IsRandomDialog);
        world.AdvanceSeconds(2);
        Assert.True(DialogContainer.Instance.IsRandomDialog);
        Assert.True(offer.IsOpen);

        // A second start while the ended timer is stored brings the offer back at once.
        world.Restart();
        EnsureDialog<RandomProductsDialog>(world);
        // Called once the dialog is registered again, so the manager meets the stored, already
        // ended timer with a dialog it can open.
        world.Refs.RewardManager.Initialize();
        Assert.True(DialogContainer.Instance.IsRandomDialog);
    }

    /// <summary>A tap on the offer's crate picture, on the backdrop, the back key or the close button, as a player
    /// makes them; the dialog has finished popping in.</summary>
    private static void Dismiss(TestWorld world, string how, string picture)
    {
        world.Frames(30);
        switch (how)
        {
            case "picture":
                world.Tap(world.Find(picture));
                break;
            case "backdrop":
                // A point close to the corner of the screen, away from the dialog.
                world.TapAt(new Vector2(20, 20));
                break;
            case "escape":
                Input.SetKey(Key.Escape, true);
                // The key stays down for two frames so that a frame update sees it pressed before
                // it is released.
                world.Frames(2);
                Input.SetKey(Key.Escape, false);
                break;
            default:
                // Any other word is taken as the name of the object to tap, such as BtnClose or
                // BtnCollect.
                world.Tap(world.Find(how));
                break;
        }

        // Gives a closing dialog time to finish before the caller asks whether it is open.
        world.Frames(30);
    }

    [Theory]
    [InlineData("picture", true)]
    [InlineData("backdrop", false)]
    [InlineData("escape", false)]
    [InlineData("BtnClose", false)]
    public void EveryWayOfClosingTheFirstOfferStartsTheNextWait_APictureInItClosesNothing(string how, bool staysOpen)
    {
        var w = new TestWorld();
        // With enclosures 0 and 1 open the farm starts without a gift timer, so one found later
        // comes from closing the offer.
        using var world = w.StartWith(TradeFixture.Farm(w, lastUnlocked: 1));
        var offer = DialogContainer.Instance.Get<RandomProductsDialog>()!;

        // As the unlock of the third enclosure opens it: no timer ran before.
        world.Refs.RewardManager.OpenRandomProductsDialog();
        Dismiss(world, how, "ImgGift");

        Assert.Equal(staysOpen, offer.IsOpen);
        // The timer must begin exactly once on closing, and not at all while the offer is still
        // open.
        Assert.Equal(staysOpen ? 0 : 1, world.Refs.RewardManager.RandomProductsProcessor!.Count);
        Assert.Equal(staysOpen ? null : RewardManager.RewardSeconds, world.Player.RewardProcess?.Duration);
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    public void AFarmPastTheFirstOfferWithoutAGiftTimerGetsOneAtStart(int lastUnlocked, bool timer)
    {
        // Farms whose first offer was lost (closed beside it, or open when the game quit) had no gift ever again.
        var w = new TestWorld();
        // The number is the id of the last open enclosure: with 1 the third is still locked and no
        // timer is due, with 2 it is open and the full wait begins.
        using var world = w.StartWith(TradeFixture.Farm(w, lastUnlocked));
        Assert.Equal(timer ? RewardManager.RewardSeconds : null, world.Player.RewardProcess?.Duration);
        Assert.Equal(timer ? 1 : 0, world.Refs.RewardManager.RandomProductsProcessor!.Count);
    }

    [Theory]
    [InlineData("picture", true)]
    [InlineData("backdrop", true)]
    [InlineData("escape", false)]
    [InlineData("BtnCollect", false)]
    public void AnEarnedGiftIsCollectedOrStaysOpen_NeverDropped(string how, bool staysOpen)
    {
        var w = new TestWorld();
        using var world = w.StartWith(TradeFixture.Farm(w, lastUnlocked: 1));
        var gift = DialogContainer.Instance.Get<GiftDialog>()!;
        var records = world.Player.EnclosuresSavegame!.EnclosureDatas;
        world.Refs.RewardManager.GetRandomProducts();
        // Noted before the dialog is dismissed; an empty slot counts as 0.
        int amount = gift.Slots.Sum(s => s.Amount ?? 0);
        Assert.True(gift.IsOpen);

        Dismiss(world, how, "ImgFirst");

        Assert.Equal(staysOpen, gift.IsOpen);
        // The farm's stock starts empty, so the total is either 0 or exactly the gift. Escape
        // collects just as the button does.
        Assert.Equal(staysOpen ? 0 : amount, records.Sum(r => r.CurrentStock));
    }

    /// <summary>A gift still on screen when the game is left is in the stored farm: after a quit, and after a
    /// pause from which the game never came back. Back from a pause, the gift still shows and closing it adds
    /// nothing twice.</summary>
    [Fact]
    public void AGiftOnScreenWhenTheGameIsLeftIsKept_AndNeverCountedTwice()
    {
        var w = new TestWorld();
        using var world = w.StartWith(TradeFixture.Farm(w, lastUnlocked: 1));
        var gift = DialogContainer.Instance.Get<GiftDialog>()!;
        world.Refs.RewardManager.GetRandomProducts();
        // Copied into a list now, so that later changes to the slots cannot alter what is
        // compared.
        var earned = gift.Slots.Where(s => s.Amount is not null).Select(s => (Id: s.Id!.Value, Amount: s.Amount!.Value)).ToList();
        Assert.True(gift.IsOpen);
        int Stock(TestWorld x, int id) => x.Player.EnclosuresSavegame!.EnclosureDatas.Single(r => r.ConfigId == id).CurrentStock;

        world.Pause();
        // Reads what the pause stored without starting a game from it: the gift is already in the
        // stock there, although its dialog is still open.
        Assert.True(Tolmar.Brambleton.Frame.Savegame.TryRead(world.StoredSavegame, out var stored, out _));
        Assert.All(earned, e => Assert.Equal(earned.Where(x => x.Id == e.Id).Sum(x => x.Amount), stored!.EnclosuresSavegame!.EnclosureDatas.Single(r => r.ConfigId == e.Id).CurrentStock));

        world.Resume(TimeSpan.FromSeconds(5));
        Assert.True(gift.IsOpen);
        world.Tap(gift.GetComponentsInChildren<Button>(true).First(b => b.Name == "BtnCollect"));
        world.Frames(2);
        Assert.False(gift.IsOpen);
        // Same amounts as at the pause: if 21 of a product were stored then, there must be 21
        // after collecting, not 42.
        Assert.All(earned, e => Assert.Equal(earned.Where(x => x.Id == e.Id).Sum(x => x.Amount), Stock(world, e.Id)));

        // A new gift on screen at the quit is there after the restart.
        world.Refs.RewardManager.GetRandomProducts();
        var second = gift.Slots.Where(s => s.Amount is not null).Select(s => (Id: s.Id!.Value, Amount: s.Amount!.Value)).ToList();
        // Taken with the second gift on screen and not yet in the running stock. Distinct is
        // needed because ToDictionary throws on a repeated key.
        var before = second.Select(e => e.Id).Distinct().ToDictionary(id => id, id => Stock(world, id));
        world.Restart();
        foreach (var id in before.Keys)
        {
            Assert.Equal(before[id] + second.Where(e => e.Id == id).Sum(e => e.Amount), Stock(world, id));
        }
    }

    [Fact]
    public void FlightLastsItsLifetimeWithinTwentyPercent_AndLandsWithASound()
    {
        using var world = new TestWorld().Start();
        world.Refs.SoundManager.AudioClips.Add(new AudioClip("snd_basket_add", 0.3f));
        var canvas = world.Refs.Canvas.GetComponent<Canvas>()!;
        var lifetimes = new List<float>();
        for (int i = 0; i < 25; i++)
        {
            var go = new GameObject("Icon");
            new GameObject("Image", go).AddComponent<Image>();
            var icon = go.AddComponent<ItemRewardSuccessMessageM2>();
            icon.InitViewportMode(new Vector2(0.2f, 0.2f), new Vector2(0.5f, 0.9f), "", null, canvas, null);
            // The icon begins with no width or height.
            Assert.Equal(new Vector3(0, 0, 1), go.Transform.LocalScale);
            lifetimes.Add(icon.FlightSeconds);
        }

        // Twenty percent around 2 seconds: 2 × 0.8 = 1.6 and 2 × 1.2 = 2.4. The next check makes
        // sure the times really vary.
        Assert.All(lifetimes, l => Assert.InRange(l, 1.6f, 2.4f));
        Assert.True(lifetimes.Max() - lifetimes.Min() > 0.1f);
        // Longer than the longest flight of 2.4 seconds, so all 25 icons must have landed, gone
        // and played their sound once each.
        world.Runner.RunSeconds(2.5f);
        Assert.Empty(EngineObjectFinder.All<ItemRewardSuccessMessageM2>());
        Assert.Equal(25, Audio.Recorder!.CountOf("snd_basket_add"));
    }
}

internal static class EngineObjectFinder
{
    /// <summary>
    /// Passing true includes inactive objects, so an icon that was only switched off would still be
    /// found.
    /// </summary>
    public static List<T> All<T>()
        where T : class => EngineObject.FindObjectsOfType<T>(true);
}
