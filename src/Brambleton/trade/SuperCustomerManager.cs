using Brambleton.Engine;
using Tolmar.Core;
using Tolmar.Brambleton.UI;
using Tolmar.Core.UI;
using Tolmar.Modules.Processes;

namespace Tolmar.Brambleton.Trade;

/// <summary>The super customer's six-hour cycle of spawning and serving.</summary>
public class SuperCustomerManager : SceneSingleton<SuperCustomerManager>
{
    public List<Template<Supercustomer>> Supercustomers = new();

    public RectTransform? Parent;

    public RectTransform? SpawnPoint;

    public RectTransform? DestroyPoint;

    public AnimatorController? CustomerServedController;

    protected Processor? _supercustomerServingProcessor;

    public Processor? SupercustomerServingProcessor => _supercustomerServingProcessor;

    public void Initialize()
    {
    }

    public void InstantiateSupercustomer()
    {
    }

    public void StartSupercustomerSpawningTimer()
    {
    }

    public void OnClickOnSupercustomer()
    {
    }

    public void ServeCustomer(Button button)
    {
    }

    public void SetSupercustomerVisible(bool active)
    {
    }

    public void DestroySupercustomer(Supercustomer supercustomer)
    {
    }
}

/// <summary>The super customer figure.</summary>
public class Supercustomer : Behaviour
{
    public Image? ImgBubble;

    public Image? ImgHitbox;

    public Text? TxtTimer;

    public Image? ImgShadow;

    public Image? ImgList;

    public Text? TxtIsGone;

    public SkeletonFigure? Figure;

    public bool AllowWalking = true;

    public bool AllowedToDestroy;

    public RectTransform? DestroyPoint;

    public CustomerName CustomerLook;

    public void Setup(RectTransform customerspace)
    {
    }

    public void OnClick()
    {
    }
}

/// <summary>Shows the super customer's three wishes and serves them.</summary>
public class SupercustomerDialog : Dialog
{
    public Image? ImgFirst;

    public Image? ImgSecond;

    public Image? ImgThird;

    public Text? TxtFirst;

    public Text? TxtSecond;

    public Text? TxtThird;

    public Button? BtnConfirm;

    public void Setup()
    {
    }

    public void OnClickServeCustomer()
    {
    }

    public override void InitializeCustom()
    {
    }
}
