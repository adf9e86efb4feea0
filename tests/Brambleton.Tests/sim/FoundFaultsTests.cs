using Brambleton.Engine;
using Brambleton.Tests.World;
using Tolmar.Brambleton.Progression;
using Tolmar.Core.UI;

namespace Brambleton.Tests.Sim;

/// <summary>Faults the simulator ran into, pinned down by hand so they stay fixed.</summary>
public sealed class FoundFaultsTests
{
    [Fact]
    public void OneGiftOffer_GivesOneGift_TheOfferClosesWithItsVideo()
    {
        using var world = new TestWorld().Start();
        StoredSettings.SetString(AdManager.ConsentKey, "true");
        var records = world.Player.EnclosuresSavegame!.EnclosureDatas;
        world.Refs.RewardManager.OpenRandomProductsDialog();
        world.Frames(30);
        var offer = DialogContainer.Instance.Get<RandomProductsDialog>()!;
        var gift = DialogContainer.Instance.Get<GiftDialog>()!;
        Assert.True(offer.IsOpen);

        world.Tap(offer.BtnWatchVideo!);
        world.Frames(30);

        Assert.True(gift.IsOpen);
        Assert.False(offer.IsOpen);
        int before = records.Sum(r => r.CurrentStock);
        world.Tap(world.Find("BtnCollect"));
        world.Frames(30);
        int after = records.Sum(r => r.CurrentStock);
        Assert.True(after > before);
        Assert.False(gift.IsOpen);
        // Nothing is left to watch until the next offer.
        Assert.False(offer.BtnWatchVideo!.IsActiveAndEnabled && offer.IsOpen);
    }
}
