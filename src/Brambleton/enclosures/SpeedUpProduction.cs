using Brambleton.Engine;
using Tolmar.Brambleton.Frame;
using Tolmar.Brambleton.Progression;

namespace Tolmar.Brambleton.Enclosures;

/// <summary>Bound to the speed-up button of the head-up display.</summary>
public class SpeedUpProduction : Behaviour
{
    public void OnClick()
    {
        SoundManager.PlayEffect("snd_click");
        AdManager.Instance?.ShowRewardedAd(AdManager.VideoTypes.SpeedupProduction, null);
    }
}
