using Brambleton.Engine;
using Tolmar.Core.UI;

namespace Tolmar.Brambleton.Progression;

/// <summary>The gift offer: watch a video for a gift.</summary>
public class RandomProductsDialog : Dialog
{
    public Button? BtnWatchVideo;

    public void OnClickOnButton() => AdManager.Instance?.ShowRewardedAd(AdManager.VideoTypes.ProductGift, null);

    public void OnClickOnCloseButton() => Close();

    /// <summary>However the offer closes (its button, a tap beside it, the back key, a finished video), the wait for
    /// the next one starts; the first offer, opened by an unlock, has no timer behind it that would.</summary>
    public override void Close()
    {
        if (!IsOpen)
        {
            return;
        }

        base.Close();
        RewardManager.Instance?.StartRewardProcess();
    }

    public override void InitializeCustom()
    {
    }
}
