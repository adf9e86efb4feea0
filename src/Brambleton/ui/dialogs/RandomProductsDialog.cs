using Brambleton.Engine;
using Tolmar.Core.UI;

namespace Tolmar.Brambleton.Progression;

/// <summary>The gift offer: watch a video for a gift.</summary>
public class RandomProductsDialog : Dialog
{
    public Button? BtnWatchVideo;

    public void OnClickOnButton() => AdManager.Instance?.ShowRewardedAd(AdManager.VideoTypes.ProductGift, null);

    public void OnClickOnCloseButton()
    {
        Close();
        RewardManager.Instance?.StartRewardProcess();
    }

    public override void InitializeCustom()
    {
    }
}
