using System.Globalization;
using Brambleton.Engine;
using Tolmar.Brambleton.Frame;
using Tolmar.Brambleton.Processes;
using Tolmar.Brambleton.Progression;
using Tolmar.Core.UI;
using Tolmar.Modules.Processes;
using Tolmar.Modules.Translation;

namespace Tolmar.Brambleton.Enclosures;

/// <summary>What the three kinds of enclosure share: the locked offer, the processors, the speed-up.</summary>
public abstract class Enclosure : Behaviour
{
    /// <summary>Length of one speed-up.</summary>
    public const int SpeedUpSeconds = 3600;

    /// <summary>A running speed-up may be renewed only in its last five minutes.</summary>
    public const int SpeedUpRenewalSeconds = 300;

    public GameObject? LockedPanel;

    public GameObject? UnlockedPanel;

    public GameObject? AchievementPanel;

    public Image? ImgUnlockedProduct;

    public Image? ImgNeededProduct;

    public Text? TxtAmountProduct;

    public Text? TxtAmountGold;

    public Button? BtnUnlock;

    public Template? StarTemplate;

    public Template? AchievementReachedTemplate;

    public RectTransform? ProductionParent;

    protected Processor? _processor;

    protected Processor? _speedupProcessor;

    protected Processor? _achievementProcessor;

    public EnclosureData? Data { get; protected set; }

    /// <summary>The bubble text this enclosure got when it was created; empty for fields and productions.</summary>
    public string AnimalSound { get; protected internal set; } = string.Empty;

    public Processor? SpeedupProcessor => _speedupProcessor;

    public Processor? AchievementProcessor => _achievementProcessor;

    /// <summary>Durations taken from the products sheet are halved while this holds.</summary>
    public bool IsSpeedUpRunning => _speedupProcessor is { Count: > 0 };

    public abstract void Setup(EnclosureData data, string animalSound);

    public abstract void SetTransformWidth(Enclosure enclosure);

    public abstract void AchievementReached();

    /// <summary>Page width by screen aspect: 580 from 1.7 up, 768 below (the swipe list's cell width).</summary>
    public static float PageWidth(float screenAspect) => GameManager.CellWidthForAspect(screenAspect);

    /// <summary>Starts a one-hour speed-up of this enclosure. A running one is renewed only in its last five
    /// minutes; it is ended first.</summary>
    public virtual void SpeedUpProduction()
    {
        if (Data is null || _speedupProcessor is null)
        {
            Log.Warning($"Speed-up asked for the enclosure '{Name}', which is locked or not set up; nothing starts");
            return;
        }

        if (Data.SpeedProcess is { } running)
        {
            if (running.Remaining > SpeedUpRenewalSeconds)
            {
                return;
            }

            SpeedProcess_EventEnded(running);
        }

        var process = new SpeedProcess();
        Data.SpeedProcess = process;
        ProcessOwner.StartNew(_speedupProcessor, process, SpeedUpSeconds, SpeedProcess_EventEnded);
        PlayerUI.PlayerUIInstance?.SetSpeedupButtonInteractable();
    }

    /// <summary>Starts the wait for the next recurring achievement star.</summary>
    public virtual void StartAchievementProcess()
    {
    }

    /// <summary>Advances the three processors; a locked enclosure advances nothing. The enclosure manager calls
    /// it every frame for every enclosure, so timers also end on pages that are out of view.</summary>
    public void TickProcessors()
    {
        if (Data is not { Unlocked: true })
        {
            return;
        }

        _processor?.Update();
        _speedupProcessor?.Update();
        _achievementProcessor?.Update();
    }

    /// <summary>
    /// The part of <see cref="Setup"/> the kinds share. A locked record gets its unlock offer and nothing else;
    /// an unlocked one gets its panel and three fresh processors. Returns true when the record is unlocked: the
    /// kind then builds its slots and calls <see cref="ResumeSpeedProcess"/> and <see cref="ResumeAchievementProcess"/>.
    /// </summary>
    protected bool SetupFrame(EnclosureData data, string animalSound)
    {
        Data = data;
        AnimalSound = animalSound ?? string.Empty;
        if (!data.Unlocked)
        {
            UnlockedPanel?.SetActive(false);
            LockedPanel?.SetActive(true);
            ShowUnlockOffer(data);
            return false;
        }

        data.Unlocked = true;
        UnlockedPanel?.SetActive(true);
        LockedPanel?.SetActive(false);
        _processor = new Processor();
        _speedupProcessor = new Processor();
        _achievementProcessor = new Processor();
        return true;
    }

    /// <summary>Puts a stored speed-up back; one that ended while the game was closed is ended at once.</summary>
    protected void ResumeSpeedProcess()
    {
        if (Data?.SpeedProcess is not { } process || _speedupProcessor is null)
        {
            return;
        }

        ProcessOwner.Restore(_speedupProcessor, process, SpeedProcess_EventEnded);
        PlayerUI.PlayerUIInstance?.SetSpeedupButtonInteractable();
    }

    /// <summary>Puts a stored achievement wait back, last of the enclosure's timers.</summary>
    protected void ResumeAchievementProcess()
    {
        if (Data?.AchievementProcess is not { } process || _achievementProcessor is null)
        {
            return;
        }

        AchievementPanel?.SetActive(true);
        ProcessOwner.Restore(_achievementProcessor, process, AchievementProcess_EventEnded);
    }

    /// <summary>The speed-up ended: it leaves the processor but stays in the record until the next one.</summary>
    protected void SpeedProcess_EventEnded(Process p)
    {
        p.Pause();
        _speedupProcessor?.RemoveProcess(p);
        PlayerUI.PlayerUIInstance?.SetSpeedupButtonInteractable();
    }

    /// <summary>The achievement wait ended: like the speed-up, the record keeps it (until the star is collected).</summary>
    protected virtual void AchievementProcess_EventEnded(Process p)
    {
        p.Pause();
        _achievementProcessor?.RemoveProcess(p);
    }

    /// <summary>The product's harvest time in seconds, halved by integer division while a speed-up runs.</summary>
    protected int ProductDuration()
    {
        int id = Data?.ConfigId ?? -1;
        var row = Sheets.Product(id);
        if (row is null)
        {
            Log.Error($"The products sheet has no row with id {id}; '{Name}' uses a duration of 0 seconds");
            return 0;
        }

        return IsSpeedUpRunning ? row.HarvestTime / 2 : row.HarvestTime;
    }

    /// <summary>Sets the page width on the enclosure's own rectangle and on its slot area; heights stay.</summary>
    protected void ApplyPageWidth(Enclosure enclosure)
    {
        float aspect = GameManager.GameManagerInstance?.ScreenAspect ?? Screen.Aspect;
        float width = PageWidth(aspect);
        var own = enclosure.Transform;
        own.SizeDelta = new System.Numerics.Vector2(width, own.SizeDelta.Y);
        if (enclosure.ProductionParent is { } slots)
        {
            slots.SizeDelta = new System.Numerics.Vector2(width, slots.SizeDelta.Y);
        }
    }

    private void ShowUnlockOffer(EnclosureData data)
    {
        var row = data.Config;
        if (row is null)
        {
            Log.Error($"The locked enclosure {data.ConfigId} has no configuration row; its unlock offer stays empty");
            return;
        }

        var quests = QuestManager.Instance;
        if (ImgUnlockedProduct is not null && quests?.NewProduct(row.Name ?? string.Empty) is { } product)
        {
            ImgUnlockedProduct.Sprite = product;
            ImgUnlockedProduct.Color = Color.White;
        }

        if (ImgNeededProduct is not null && quests?.NeededProduct(row.PriceProductId) is { } needed)
        {
            ImgNeededProduct.Sprite = needed;
            ImgNeededProduct.Color = Color.White;
        }

        if (TxtAmountProduct is not null)
        {
            TxtAmountProduct.ShowNumber(row.PriceAmount);
        }

        if (TxtAmountGold is not null)
        {
            TxtAmountGold.ShowNumber(row.PriceGold);
        }

        if (BtnUnlock is { } button)
        {
            string sound = AnimalSound;
            button.OnClick.RemoveAllListeners();
            button.OnClick.AddListener(() =>
            {
                SoundManager.PlayEffect("snd_click");
                QuestManager.Instance?.OnClickUnlockEnclosure(row.PriceAmount, row.PriceProductId, row.PriceGold, button, data.ConfigId, sound);
            });
        }
    }
}
