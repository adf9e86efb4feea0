/*
 * Checks that a button which cannot be pressed still answers a tap with the reason. The state text
 * picks how the world is set up, the button text picks the control, and the test then taps it and
 * compares the refusal note. It also confirms that the button is greyed beforehand and that no
 * dialog opened.
 */
using Brambleton.Engine;
using Brambleton.Tests.Enclosures;
using Brambleton.Tests.World;

namespace Brambleton.Tests.UI;

/// <summary>A greyed button swallows the tap; it says why instead (the more-customers button with a full gate is
/// in <c>ShopTests</c>).</summary>
public sealed class GreyedButtonTests
{
    [Theory]
    [InlineData("tutorial", "shop", "Finish the tutorial first!")]
    [InlineData("tutorial", "achievements", "Finish the tutorial first!")]
    [InlineData("tutorial", "settings", "Finish the tutorial first!")]
    [InlineData("tutorial", "speed-up", "Finish the tutorial first!")]
    [InlineData("speed-up running", "speed-up", "Speed-up active")]
    [InlineData("no video", "speed-up", "No video")]
    public void AGreyedButtonSaysWhyItDoesNothing(string state, string button, string said)
    {
        using var world = state == "tutorial" ? new TestWorld().Start() : TestWorld.Prepared(state == "no video" ? "farm" : "gate");
        if (state == "no video")
        {
            // The service is not ready before the moves to 1 and back to 0, so whatever the
            // interface works out on the way already sees no video.
            RewardedVideos.Service = new ScriptedRewardedVideoService { Ready = false };
            world.GoTo(1);
            world.GoTo(0);
        }
        else if (state == "speed-up running")
        {
            // The prepared farm has a speed-up running on its hen pen.
            world.GoTo(1);
        }

        var target = button switch
        {
            "shop" => world.Refs.ShopButton!,
            "achievements" => world.Refs.AchievementsButton!,
            "settings" => world.Refs.BtnSettings,
            _ => world.Refs.BtnSpeedup,
        };
        Assert.False(target.IsInteractable());
        world.Tap(target);
        Assert.Equal(said, world.Refs.RefusalNote.Message);
        Assert.False(Tolmar.Core.UI.DialogContainer.Instance.IsDialogOpen);
    }
}
