/*
 * Runs a rewarded video from request to reward. ShowRewardedAd notes the customer, and
 * CheckTolmarVideoAdsDialog notes the type and either goes straight to Show or waits for the
 * notice's answer. Show hands the video service the handler for the noted type, while a refusal
 * sends Skipped through that same handler. The request lives in two shared fields, so one request
 * is pending at a time and a later one overwrites it. A customer still held when no video was
 * completed is given back to the customer manager.
 */
using Brambleton.Engine;
using Tolmar.Brambleton.Enclosures;
using Tolmar.Brambleton.Frame;
using Tolmar.Brambleton.Trade;
using Tolmar.Core;
using Tolmar.Core.UI;

namespace Tolmar.Brambleton.Progression;

/// <summary>The single entry for every rewarded video: consent first, then the video, then the reward.</summary>
public class AdManager : SceneSingleton<AdManager>
{
    public const string ConsentKey = "Tolmar.VideoAdsActivated";
    public const string NoticePath = "TolmarVideoAdNotification/TolmarVideoAdNotification";

    /// <summary>
    /// The customer waiting for a video, or null. It is cleared once rewarded or released, so the
    /// same wait is not settled twice.
    /// </summary>
    private Customer? _customer;
    /// <summary>
    /// Kept in a field because Show and ShowNoVideo run later as notice events and take no
    /// argument.
    /// </summary>
    private VideoTypes _type;

    public enum VideoTypes
    {
        MoreCustomers = 0,
        Videowish = 1,
        ProductGift = 2,
        SpeedupProduction = 3,
    }

    /// <summary>The type of the video asked for last.</summary>
    public VideoTypes LastType => _type;

    /// <summary>Only the exact text "true" counts as consent.</summary>
    public static bool HasConsent => StoredSettings.GetString(ConsentKey, "false") == "true";

    public void ShowRewardedAd(VideoTypes type, Customer? customer)
    {
        // Asking again for the same customer releases nobody; a request with another customer or
        // with null releases the one held.
        if (_customer is not null && _customer != customer)
        {
            // A new request replaces one still waiting for its video: that customer is not left untappable.
            CustomerManager.Instance?.VideowishNotWatched(_customer);
        }

        _customer = customer;
        CheckTolmarVideoAdsDialog(type);
    }

    /// <summary>For the customer manager, which sets the customer before asking.</summary>
    public void SetCustomer(Customer? customer) => _customer = customer;

    /// <summary>
    /// Needs the customer set beforehand, by ShowRewardedAd or SetCustomer, since only the type is
    /// passed in.
    /// </summary>
    public void CheckTolmarVideoAdsDialog(VideoTypes type)
    {
        _type = type;
        var notice = CreateNotice();
        if (HasConsent)
        {
            Show();
            return;
        }

        if (notice is null)
        {
            // Without a notice the player cannot agree; treat it as declined.
            ShowNoVideo();
            return;
        }

        // CreateNotice can return an existing instance that already has these handlers; removing
        // them before adding keeps one answer from running them twice.
        notice.Activated -= Show;
        notice.Activated += Show;
        notice.Closed -= ShowNoVideo;
        notice.Closed += ShowNoVideo;
    }

    /// <summary>
    /// Picks the handler from _type at the moment of showing. If no video is ready, the player gets
    /// a dialog and the customer is released at once, because no handler will run to do it.
    /// </summary>
    public void Show()
    {
        var service = RewardedVideos.Service;
        if (!service.IsReady(RewardedVideos.Placement))
        {
            DialogContainer.Instance.Get<NoVideoDialog>()?.Open();
            ReleaseCustomer();
            return;
        }

        Action<VideoResult>? handler = _type switch
        {
            VideoTypes.MoreCustomers => HandleShowResultMoreCustomers,
            VideoTypes.Videowish => HandleShowResultVideowish,
            VideoTypes.ProductGift => HandleShowResultProductGift,
            VideoTypes.SpeedupProduction => HandleSpeedupProduction,
            _ => null,
        };
        if (handler is not null)
        {
            service.Show(RewardedVideos.Placement, handler);
        }
    }

    /// <summary>
    /// Treats a refusal as a skipped video, so each type cleans up in its own handler; for
    /// Videowish that means releasing the customer.
    /// </summary>
    public void ShowNoVideo()
    {
        switch (_type)
        {
            case VideoTypes.MoreCustomers:
                HandleShowResultMoreCustomers(VideoResult.Skipped);
                break;
            case VideoTypes.Videowish:
                HandleShowResultVideowish(VideoResult.Skipped);
                break;
            case VideoTypes.ProductGift:
                HandleShowResultProductGift(VideoResult.Skipped);
                break;
            case VideoTypes.SpeedupProduction:
                HandleSpeedupProduction(VideoResult.Skipped);
                break;
        }
    }

    public void HandleShowResultMoreCustomers(VideoResult result)
    {
        if (Outcome(result))
        {
            CustomerManager.Instance?.SuccessfullyWatchedVideo();
        }
    }

    /// <summary>
    /// On success the customer is rewarded and then forgotten. A failed or skipped video releases
    /// the customer instead, so either way none stays held.
    /// </summary>
    public void HandleShowResultVideowish(VideoResult result)
    {
        if (Outcome(result))
        {
            if (_customer is not null)
            {
                CustomerManager.Instance?.RewardVideowish(_customer);
                _customer = null;
            }

            return;
        }

        ReleaseCustomer();
    }

    public void HandleShowResultProductGift(VideoResult result)
    {
        if (Outcome(result))
        {
            // The offer is used up by its video; left open, its button would hand out one gift per tap.
            DialogContainer.Instance.Get<RandomProductsDialog>()?.Close();
            RewardManager.Instance?.GetRandomProducts();
        }
    }

    /// <summary>
    /// Speeds up the enclosure that is current when the video ends, not the one that was current
    /// when it was requested.
    /// </summary>
    public void HandleSpeedupProduction(VideoResult result)
    {
        if (!Outcome(result))
        {
            return;
        }

        var manager = EnclosureManager.EnclosureManagerInstance;
        var records = GameManager.GameManagerInstance?.PlayerData.EnclosuresSavegame?.EnclosureDatas;
        // CurrentEnclosure is used as an index below, so it must lie within the records: with 3
        // records, 0 to 2 pass, while -1 and 3 end here without a speed-up.
        if (manager is null || records is null || manager.CurrentEnclosure < 0 || manager.CurrentEnclosure >= records.Count)
        {
            return;
        }

        int current = manager.CurrentEnclosure;
        var type = records[current].Config?.Type;
        // The record's type selects which enclosure class to search, and the current number is
        // then matched against ConfigId. The lookup thus relies on a record's list position being
        // equal to its ConfigId. No match, or a type not listed, gives null and nothing is sped
        // up.
        Enclosure? target = type switch
        {
            EnclosureTypes.Field => manager.Enclosures.OfType<FieldEnclosure>().FirstOrDefault(e => e.Data?.ConfigId == current),
            EnclosureTypes.Production => manager.Enclosures.OfType<ProductionEnclosure>().FirstOrDefault(e => e.Data?.ConfigId == current),
            EnclosureTypes.Animal => manager.Enclosures.OfType<AnimalEnclosure>().FirstOrDefault(e => e.Data?.ConfigId == current),
            _ => null,
        };
        target?.SpeedUpProduction();
    }

    /// <summary>No finished video for the video customer: it waits on, tappable again.</summary>
    private void ReleaseCustomer()
    {
        if (_customer is { } customer)
        {
            // Cleared before the call, so anything the customer manager triggers in return finds
            // no customer held here.
            _customer = null;
            CustomerManager.Instance?.VideowishNotWatched(customer);
        }
    }

    /// <summary>
    /// Turns a result into "grant the reward or not" for all four handlers. Only Failed opens a
    /// dialog; Skipped, which also stands for a refusal, is just logged. Any other value counts as
    /// watched.
    /// </summary>
    private static bool Outcome(VideoResult result)
    {
        switch (result)
        {
            case VideoResult.Failed:
                Log.Info("The ad failed");
                DialogContainer.Instance.Get<VideoAdFailedDialog>()?.Open();
                return false;
            case VideoResult.Skipped:
                Log.Info("The ad was skipped");
                return false;
            default:
                Log.Info("The ad was successfully shown.");
                return true;
        }
    }

    /// <summary>
    /// Returns the notice to listen to, or null when there is none, which the caller treats as
    /// declined.
    /// </summary>
    private TolmarVideoAdHandler? CreateNotice()
    {
        var template = Resources.Load<Template>(NoticePath);
        if (template is null)
        {
            return TolmarVideoAdHandler.Instance;
        }

        var parent = GameObject.Find("Dialogs")?.Transform;
        var go = template.Instantiate(parent);
        go.Transform.SetAsLastSibling();
        // The new object may already be destroyed or marked for it once Instantiate returns; its
        // component must not be used then, so the shared instance is taken. The same fallback
        // applies when the object lacks the component.
        return go.IsDestroyed || go.IsPendingDestroy ? TolmarVideoAdHandler.Instance : go.GetComponent<TolmarVideoAdHandler>() ?? TolmarVideoAdHandler.Instance;
    }
}
