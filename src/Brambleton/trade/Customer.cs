using Brambleton.Engine;
using Tolmar.Brambleton.Frame;

namespace Tolmar.Brambleton.Trade;

/// <summary>The six looks of customers and super customers.</summary>
public enum CustomerName : byte
{
    Chipmunk = 0,
    Emo = 1,
    Gentleman = 2,
    Goku = 3,
    Misspink = 4,
    Oma = 5,
}

/// <summary>One customer at the farm gate.</summary>
public class Customer : Behaviour
{
    public Image? ImgVideo;

    public Image? ImgRewardIcon;

    public Image? ImgBubble;

    public Image? ImgProduct;

    public Image? ImgProductAnim;

    public Image? ImgShadow;

    public Image? ImgHitbox;

    public Text? TxtAmount;

    public Image? ImgtTutorialArrow;

    public SkeletonFigure? Figure;

    public bool HasVideoWish;

    public bool HasLockedWish;

    public bool AllowWalking = true;

    public bool AllowedToDestroy;

    public RectTransform? DestroyPoint;

    public CustomerName CustomerNamei;

    protected CustomerData? _customerData;

    public CustomerData? Customerdata => _customerData;

    public void Setup(RectTransform customerspace, CustomerData cData) => _customerData = cData;

    public void ChangeIntensityProductImage(int enclosureId)
    {
    }

    public void OnClick()
    {
    }
}

/// <summary>Called from a customer animation: hides the bubble of the customer three levels up.</summary>
public class DisableCustomerBubble : Behaviour
{
    public void DisableBubble()
    {
    }
}

/// <summary>Marks a customer's tap area; it has no behaviour of its own.</summary>
public class CustomerClickHandler : Behaviour
{
}
