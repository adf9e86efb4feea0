using Brambleton.Engine;
using Tolmar.Brambleton.Frame;
using Tolmar.Modules.Processes;

namespace Tolmar.Brambleton.Enclosures;

/// <summary>What the three kinds of enclosure share: the locked offer, the processors, the speed-up.</summary>
public abstract class Enclosure : Behaviour
{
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

    public abstract void Setup(EnclosureData data, string animalSound);

    public abstract void SetTransformWidth(Enclosure enclosure);

    public abstract void AchievementReached();

    /// <summary>Starts a one-hour speed-up of this enclosure.</summary>
    public virtual void SpeedUpProduction()
    {
    }

    /// <summary>Starts the wait for the next recurring achievement star.</summary>
    public virtual void StartAchievementProcess()
    {
    }
}

/// <summary>Bound to the speed-up button of the head-up display.</summary>
public class SpeedUpProduction : Behaviour
{
    public void OnClick()
    {
    }
}

/// <summary>On enclosure elements that take taps, so that a swipe starting on them still moves the list.</summary>
public class EnclosureSwipeListEventHandler : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public UIEvent EventOnClick { get; } = new();

    public Tolmar.Core.UI.SwipeListController? ListController;

    public void OnPointerDown(PointerEventData eventData)
    {
    }

    public void OnPointerUp(PointerEventData eventData)
    {
    }

    public void OnPointerClick(PointerEventData eventData) => EventOnClick.Invoke();
}
