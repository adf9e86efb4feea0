using Brambleton.Engine;
using Brambleton.Engine.Json;
using Tolmar.Brambleton.Enclosures;
using Tolmar.Brambleton.Frame;
using Tolmar.Brambleton.Trade;
using Tolmar.Core;
using Tolmar.Brambleton.UI;
using Tolmar.Core.UI;

namespace Tolmar.Brambleton.Progression;

/// <summary>The single entry for every rewarded video: consent first, then the video, then the reward.</summary>
public class AdManager : SceneSingleton<AdManager>
{
    public const string ConsentKey = "Tolmar.VideoAdsActivated";
    public const string NoticePath = "TolmarVideoAdNotification/TolmarVideoAdNotification";

    private Customer? _customer;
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
        _customer = customer;
        CheckTolmarVideoAdsDialog(type);
    }

    /// <summary>For the customer manager, which sets the customer before asking.</summary>
    public void SetCustomer(Customer? customer) => _customer = customer;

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

        notice.Activated -= Show;
        notice.Activated += Show;
        notice.Closed -= ShowNoVideo;
        notice.Closed += ShowNoVideo;
    }

    public void Show()
    {
        var service = RewardedVideos.Service;
        if (!service.IsReady(RewardedVideos.Placement))
        {
            DialogContainer.Instance.Get<NoVideoDialog>()?.Open();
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

    public void HandleShowResultVideowish(VideoResult result)
    {
        if (Outcome(result) && _customer is not null)
        {
            CustomerManager.Instance?.RewardVideowish(_customer);
        }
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

    public void HandleSpeedupProduction(VideoResult result)
    {
        if (!Outcome(result))
        {
            return;
        }

        var manager = EnclosureManager.EnclosureManagerInstance;
        var records = GameManager.GameManagerInstance?.PlayerData.EnclosuresSavegame?.EnclosureDatas;
        if (manager is null || records is null || manager.CurrentEnclosure < 0 || manager.CurrentEnclosure >= records.Count)
        {
            return;
        }

        int current = manager.CurrentEnclosure;
        var type = records[current].Config?.Type;
        Enclosure? target = type switch
        {
            EnclosureTypes.Field => manager.Enclosures.OfType<FieldEnclosure>().FirstOrDefault(e => e.Data?.ConfigId == current),
            EnclosureTypes.Production => manager.Enclosures.OfType<ProductionEnclosure>().FirstOrDefault(e => e.Data?.ConfigId == current),
            EnclosureTypes.Animal => manager.Enclosures.OfType<AnimalEnclosure>().FirstOrDefault(e => e.Data?.ConfigId == current),
            _ => null,
        };
        target?.SpeedUpProduction();
    }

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
        return go.IsDestroyed || go.IsPendingDestroy ? TolmarVideoAdHandler.Instance : go.GetComponent<TolmarVideoAdHandler>() ?? TolmarVideoAdHandler.Instance;
    }
}

public delegate void TolmarVideoAdEvent();

/// <summary>One language of the consent notice.</summary>
public class LanguageEntry
{
    public string Langcode = string.Empty;

    public string Notification = string.Empty;

    public string Activate = string.Empty;

    public string Hint = string.Empty;
}

/// <summary>The one-time notice that asks the player to activate video ads.</summary>
public class TolmarVideoAdHandler : Behaviour
{
    public const string LanguagePath = "TolmarVideoAdNotification/Language";

    public static readonly Dictionary<SystemLanguage, string> supportedLanguages = new()
    {
        [SystemLanguage.Bulgarian] = "BG",
        [SystemLanguage.Czech] = "CS",
        [SystemLanguage.Danish] = "DK",
        [SystemLanguage.German] = "DE",
        [SystemLanguage.Greek] = "GR",
        [SystemLanguage.English] = "EN",
        [SystemLanguage.Spanish] = "ES",
        [SystemLanguage.French] = "FR",
        [SystemLanguage.SerboCroatian] = "HR",
        [SystemLanguage.Hungarian] = "HU",
        [SystemLanguage.Italian] = "IT",
        [SystemLanguage.Dutch] = "NL",
        [SystemLanguage.Polish] = "PL",
        [SystemLanguage.Romanian] = "RO",
        [SystemLanguage.Russian] = "RU",
        [SystemLanguage.Swedish] = "SE",
        [SystemLanguage.Arabic] = "IR",
        [SystemLanguage.Unknown] = "EN",
    };

    public static readonly List<LanguageEntry> languageRepository = new();

    public LanguageEntry? current;

    public event TolmarVideoAdEvent? Activated;

    public event TolmarVideoAdEvent? Closed;

    public static TolmarVideoAdHandler? Instance { get; private set; }

    public static string GetLanguageCode(SystemLanguage language) => supportedLanguages.GetValueOrDefault(language, "EN");

    protected override void Awake()
    {
        if (Instance.IsAlive() && Instance != this)
        {
            EngineObject.Destroy(GameObject);
            return;
        }

        Instance = this;
        if (AdManager.HasConsent)
        {
            EngineObject.Destroy(GameObject);
            return;
        }

        LoadLanguages();
        string code = GetLanguageCode(DeviceInfo.SystemLanguage);
        current = languageRepository.Find(e => e.Langcode == code) ?? languageRepository.Find(e => e.Langcode == "EN");
        SetText("txt_Notification", current?.Notification);
        SetText("txt_Activate", current?.Activate);
        SetText("txt_Hint", current?.Hint);
        Wire("btn_Close", OnClickedClose);
        Wire("btn_Activate", OnClickedActivate);
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    public void OnClickedActivate()
    {
        StoredSettings.SetString(AdManager.ConsentKey, "true");
        StoredSettings.Save();
        PlayOut();
        Activated?.Invoke();
    }

    public void OnClickedClose()
    {
        PlayOut();
        Closed?.Invoke();
    }

    /// <summary>Removes the notice; the end of its closing animation calls this.</summary>
    public void Destroy() => EngineObject.Destroy(GameObject);

    private void PlayOut()
    {
        var animator = GetComponent<Animator>();
        if (animator is not null && animator.HasState("Out"))
        {
            animator.Play("Out");
        }
        else
        {
            Destroy();
        }
    }

    private static void LoadLanguages()
    {
        if (languageRepository.Count > 0)
        {
            return;
        }

        var text = Resources.Load<TextAsset>(LanguagePath)?.Text;
        if (text is null || !FullJsonSerializer.TryFromJson<List<LanguageEntry>>(text, out var entries) || entries is null)
        {
            Log.Warning($"The video notice's texts '{LanguagePath}' cannot be read");
            return;
        }

        languageRepository.AddRange(entries.Where(e => e is not null));
    }

    private void SetText(string name, string? value)
    {
        var t = Transform.FindDeep(name)?.GameObject.GetComponent<Text>();
        if (t is not null && value is not null)
        {
            t.Value = value;
        }
    }

    private void Wire(string name, Action action)
    {
        var b = Transform.FindDeep(name)?.GameObject.GetComponent<Button>();
        b?.OnClick.AddListener(action);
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

internal static class TransformSearch
{
    /// <summary>A descendant by name, breadth first.</summary>
    public static RectTransform? FindDeep(this RectTransform root, string name)
    {
        var queue = new Queue<RectTransform>();
        queue.Enqueue(root);
        while (queue.Count > 0)
        {
            var t = queue.Dequeue();
            if (t.GameObject.Name == name)
            {
                return t;
            }

            for (int i = 0; i < t.ChildCount; i++)
            {
                queue.Enqueue(t.GetChild(i));
            }
        }

        return null;
    }
}
