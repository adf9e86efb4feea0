using Brambleton.Engine;
using Tolmar.Brambleton.Trade;
using Tolmar.Core;
using Tolmar.Core.UI;

namespace Tolmar.Brambleton.Progression;

/// <summary>The single entry for every rewarded video.</summary>
public class AdManager : SceneSingleton<AdManager>
{
    public enum VideoTypes
    {
        MoreCustomers = 0,
        Videowish = 1,
        ProductGift = 2,
        SpeedupProduction = 3,
    }

    public void ShowRewardedAd(VideoTypes type, Customer? customer)
    {
    }
}

/// <summary>Shown when no video can be played.</summary>
public class NoVideoDialog : Dialog
{
    public override void InitializeCustom()
    {
    }
}

/// <summary>Shown when a video failed.</summary>
public class VideoAdFailedDialog : Dialog
{
    public void OnClickClose() => Close();

    public override void InitializeCustom()
    {
    }
}
