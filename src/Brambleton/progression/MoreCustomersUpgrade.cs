/*
 * Offers a rewarded video for more customers and blocks the button while the queue is long. Awake
 * wires the button and subscribes to the customer count; OnEnable and each count change then run
 * AllowedToWatchVideo, which sets button and picture together.
 */
using Brambleton.Engine;
using Tolmar.Brambleton.Frame;
using Tolmar.Brambleton.Trade;

namespace Tolmar.Brambleton.Progression;

/// <summary>The more-customers entry.</summary>
public class MoreCustomersUpgrade : Behaviour
{
    public Button? BtnAd;

    public Image? ImgVideo;

    /// <summary>
    /// Keeps the manager subscribed to in Awake, so that OnDestroy detaches from that same object.
    /// </summary>
    private CustomerManager? _subscribed;

    protected override void Awake()
    {
        BtnAd?.OnClick.RemoveAllListeners();
        BtnAd?.OnClick.AddListener(OnClickWatchVideo);
        _subscribed = CustomerManager.Instance;
        if (_subscribed is not null)
        {
            // Removing first keeps this handler from being attached twice.
            _subscribed.OnCustomersCountChange -= AllowedToWatchVideo;
            _subscribed.OnCustomersCountChange += AllowedToWatchVideo;
        }
    }

    // The queue may have changed while the shop was closed.
    protected override void OnEnable() => AllowedToWatchVideo();

    protected override void OnDestroy()
    {
        if (_subscribed is not null)
        {
            _subscribed.OnCustomersCountChange -= AllowedToWatchVideo;
        }
    }

    /// <summary>The video button is usable while fewer than five customers wait.</summary>
    public void AllowedToWatchVideo()
    {
        // Without a player the count is 0, so the button is usable; 4 waiting still allows it, 5
        // does not.
        int waiting = ProgressionLookups.Player?.Customers.Count ?? 0;
        bool allowed = waiting < 5;
        if (BtnAd is not null)
        {
            BtnAd.Interactable = allowed;
        }

        if (ImgVideo is not null)
        {
            var c = ImgVideo.Color;
            ImgVideo.Color = new Color(c.R, c.G, c.B, allowed ? 1f : 0.5f);
        }
    }

    private void OnClickWatchVideo()
    {
        SoundManager.PlayEffect("snd_click");
        AdManager.Instance?.ShowRewardedAd(AdManager.VideoTypes.MoreCustomers, null);
    }
}
