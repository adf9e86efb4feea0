using System.Globalization;
using Brambleton.Engine;
using Tolmar.Brambleton.Frame;
using Tolmar.Brambleton.UI;
using Tolmar.Modules.Translation;

namespace Tolmar.Core.UI;

/// <summary>
/// The head-up display of the farm view: gold, the stock of the enclosure in view, the next-customer countdown
/// with the more-customers button, and the speed-up button with its timer. Gold and stock are pushed in by their
/// owners; the timers are read every frame.
/// </summary>
public class PlayerUI : Behaviour
{
    /// <summary>A new speed-up may be watched in the last five minutes of the running one.</summary>
    public const float SpeedupRenewSeconds = 300f;

    public const string CustomerTimerKey = "timer_next_customer";

    public static PlayerUI? PlayerUIInstance;

    public Text? TxtGoldAmount;
    public Image? ImgStockImage;
    public Text? TxtStockAmount;
    public Text? TxtCustomerTimer;
    public Button? BtnMoreCustomer;
    public Image? ImgMoreCustomer;
    public Button? BtnSpeedup;
    public Text? TxtTimer;
    public Image? ImgVideoicon;

    /// <summary>The "Full" badge on the stock display, shown while the stock in view has no room: "11/11" alone
    /// read like any other count.</summary>
    public GameObject? StockFullBadge;

    private ITextLookup? _translationModule;
    private int _customerTimerSeconds = -1;
    private string? _customerTimerPattern;

    /// <summary>Minutes within the hour and seconds, two digits each: 125 and 3725 both give 02:05.</summary>
    public static string FormatMinutesSeconds(int seconds) => TimerTexts.MinutesWithinHour(seconds);

    /// <summary>The speed-up button's form: hours from 3541 seconds, else minutes from 61, else seconds from 2,
    /// else nothing (3600 gives 01h, 3540 59m, 61 02m, 60 59s, 2 01s).</summary>
    public static string FormatShortTime(int seconds) => TimerTexts.ShortTime(seconds);

    public void DisplayGoldAmount(long goldAmount) => TxtGoldAmount?.ShowNumber(goldAmount);

    /// <summary>Shows the stock picture of an enclosure, transparent while it is locked.</summary>
    public void DisplayStockImage(int currentEnclosure)
    {
        if (ImgStockImage is null)
        {
            return;
        }

        string? name = UiHooks.EnclosureName(currentEnclosure);
        ImgStockImage.Sprite = name is null ? null : Resources.Load<Sprite>("StockImages/" + name);
        ImgStockImage.Color = ImgStockImage.Color.WithAlpha(IsUnlocked(currentEnclosure) ? 1f : 0f);
    }

    /// <summary>Shows "current/possible" for the enclosure in view; other enclosures change nothing.</summary>
    public void DisplayStockAmount(int currentStock, int possibleStock, int currentEnclosureId)
    {
        if (TxtStockAmount is null || currentEnclosureId != UiHooks.CurrentEnclosure())
        {
            return;
        }

        TxtStockAmount.Value = TextFormat.Number(currentStock) + "/" + TextFormat.Number(possibleStock);
        bool unlocked = IsUnlocked(currentEnclosureId);
        TxtStockAmount.Color = TxtStockAmount.Color.WithAlpha(unlocked ? 1f : 0f);
        StockFullBadge?.SetActive(unlocked && currentStock >= possibleStock);
    }

    /// <summary>Whether the stock display shows the stock in view as full.</summary>
    public bool ShowsStockFull => StockFullBadge is { ActiveInHierarchy: true };

    public void DisableStock() => SetStockActive(false);

    public void EnableStock() => SetStockActive(true);

    public void DisplaySpeedupButton(bool active) => BtnSpeedup?.GameObject.SetActive(active);

    /// <summary>Why the speed-up button is greyed: the tutorial holds it back, a speed-up runs, or no video is ready.</summary>
    public string SpeedupRefusal() =>
        TutorialManager.Instance is { InterfaceLocked: true } ? TranslationKeys.TutorialFirst
        : CurrentRecord()?.SpeedProcess is { Remaining: > 0f } ? TranslationKeys.SpeedupActive
        : TranslationKeys.NovideoTitle;

    /// <summary>The button needs a video ready; while a speed-up runs it can be pressed only in its last five minutes.</summary>
    public void SetSpeedupButtonInteractable()
    {
        if (BtnSpeedup is null)
        {
            return;
        }

        if (!RewardedVideos.Service.IsReady(RewardedVideos.Placement))
        {
            BtnSpeedup.Interactable = false;
            return;
        }

        var speed = CurrentRecord()?.SpeedProcess;
        float remaining = speed?.Remaining ?? -1f;
        if (speed is not null && remaining > 0f)
        {
            SetAlpha(TxtTimer, 1f);
            SetAlpha(ImgVideoicon, 0f);
            BtnSpeedup.Interactable = remaining <= SpeedupRenewSeconds;
            return;
        }

        BtnSpeedup.Interactable = true;
        SetAlpha(TxtTimer, 0f);
        SetAlpha(ImgVideoicon, 1f);
    }

    /// <summary>Refreshes the speed-up button for the enclosure in view (called when the page changes).</summary>
    public void DisplaySpeedupTimer()
    {
        var speed = CurrentRecord()?.SpeedProcess;
        if (speed is null)
        {
            SetAlpha(TxtTimer, 0f);
            SetAlpha(ImgVideoicon, 1f);

            // Pressable only with a video ready.
            SetSpeedupButtonInteractable();
            return;
        }

        if (TxtTimer is not null)
        {
            TxtTimer.Value = FormatShortTime((int)speed.Remaining);
        }
    }

    protected override void Awake()
    {
        PlayerUIInstance = this;
        _translationModule = UiHooks.Translations();
    }

    protected override void OnDestroy()
    {
        if (PlayerUIInstance == this)
        {
            PlayerUIInstance = null;
        }
    }

    protected override void Update()
    {
        var current = UiHooks.CustomerProcessor()?.Current;
        bool timer = current is not null;
        TxtCustomerTimer?.GameObject.SetActive(timer);
        BtnMoreCustomer?.GameObject.SetActive(timer);
        ImgMoreCustomer?.GameObject.SetActive(timer);
        if (timer && TxtCustomerTimer is not null)
        {
            int seconds = Math.Max(0, (int)MathF.Ceiling(current!.Remaining));
            string pattern = Translate(CustomerTimerKey);
            // A new text only when the second or the language changes, not every frame.
            if (seconds != _customerTimerSeconds || !ReferenceEquals(pattern, _customerTimerPattern))
            {
                _customerTimerSeconds = seconds;
                _customerTimerPattern = pattern;
                TxtCustomerTimer.Value = pattern.Replace("{0}", FormatMinutesSeconds(seconds));
            }
        }

        if (UiHooks.EnclosuresInitialized())
        {
            UpdateSpeedupButton();
        }
    }

    private void UpdateSpeedupButton()
    {
        var speed = CurrentRecord()?.SpeedProcess;
        if (speed is null)
        {
            return;
        }

        float remaining = speed.Remaining;
        if (TxtTimer is not null)
        {
            TxtTimer.Value = FormatShortTime((int)remaining);
        }

        if (remaining <= SpeedupRenewSeconds)
        {
            SetSpeedupButtonInteractable();
        }
    }

    private string Translate(string key)
    {
        _translationModule ??= UiHooks.Translations();
        return _translationModule?.GetTranslation(key) ?? key;
    }

    private void SetStockActive(bool active)
    {
        TxtStockAmount?.GameObject.SetActive(active);
        ImgStockImage?.GameObject.SetActive(active);
        if (!active)
        {
            StockFullBadge?.SetActive(false);
        }
    }

    private static EnclosureData? CurrentRecord() => UiHooks.EnclosureAt(UiHooks.CurrentEnclosure());

    private static bool IsUnlocked(int position) => UiHooks.EnclosureAt(position)?.Unlocked == true;

    private static void SetAlpha(Graphic? graphic, float alpha)
    {
        if (graphic is not null)
        {
            graphic.Color = graphic.Color.WithAlpha(alpha);
        }
    }
}
