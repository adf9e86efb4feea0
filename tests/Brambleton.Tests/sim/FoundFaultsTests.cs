using Brambleton.Engine;
using Brambleton.Tests.World;
using Tolmar.Brambleton.Progression;
using Tolmar.Core.UI;

namespace Brambleton.Tests.Sim;

/// <summary>Faults the simulator ran into, pinned down by hand so they stay fixed.</summary>
public sealed class FoundFaultsTests
{
    [Fact]
    public void MoreCustomersVideo_DuringTheTutorialsArrivals_StillLeavesAtMostFive()
    {
        // Past the tutorial's customer step, a restart brings its five customers anew, and the first of them starts
        // the customer timer, which shows the more-customers button while the others are still on their way.
        using var world = new TestWorld().Start();
        StoredSettings.SetString(AdManager.ConsentKey, "true");
        var p = world.Player;
        p.TutorialStepOne = p.TutorialStepTwo = p.TutorialStepThree = p.TutorialStepFour = p.TutorialStepFive = true;
        world.Restart(TimeSpan.FromMinutes(1));
        world.RunSeconds(1);
        Assert.Single(world.Player.Customers);

        var more = world.Refs.CustomerManager.BtnMoreCustomer!;
        var spot = global::Brambleton.Sim.Hands.TapPoint(more.GameObject);
        Assert.True(spot is not null, "the more-customers button does not show");
        world.TapAt(spot!.Value);
        world.RunSeconds(20);

        Assert.Equal(5, world.Player.Customers.Count);
        Assert.Equal(5, world.Refs.CustomerManager.Customer.Count);
    }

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
