/*
 * Puts one customer's wish on screen and keeps its look in step with the stock. Setup takes the
 * record, starts the walk, subscribes to the stock's change event and draws the wish; each later
 * event for the wished product tints the images again. A tap goes to CustomerManager, which
 * decides between serving, refusing and playing a video. At the destroy point the manager is asked
 * to remove the customer, and OnDestroy ends the stock subscription.
 */
using System.Numerics;
using Brambleton.Engine;
using Tolmar.Brambleton.Frame;
using Tolmar.Modules.Translation;

namespace Tolmar.Brambleton.Trade;

/// <summary>One customer at the farm gate: wanders while it waits, shows its wish and forwards taps.</summary>
public class Customer : GateWalker
{
    /// <summary>The wished product drawn when the stock cannot serve it: faded toward the bubble. A dark grey made
    /// a tomato read as a black ball; this keeps the product recognisable and still plainly out of reach.</summary>
    public static readonly Color NotEnoughTint = new(0.62f, 0.62f, 0.62f, 0.6f);

    public Image? ImgVideo;

    public Image? ImgRewardIcon;

    public Image? ImgProduct;

    public Image? ImgProductAnim;

    public Text? TxtAmount;

    public Image? ImgtTutorialArrow;

    /// <summary>
    /// CustomerManager sets this before Setup and branches on it when tapped, while DisplayWish
    /// goes by the record's wishType, so the two must agree.
    /// </summary>
    public bool HasVideoWish;

    /// <summary>
    /// The manager recounts locked wishes from the records' own flag, not from this one; for a
    /// video customer only this one is raised.
    /// </summary>
    public bool HasLockedWish;

    public CustomerName CustomerNamei;

    protected CustomerData? _customerData;

    /// <summary>
    /// The very instance subscribed to, so OnDestroy detaches from it even if StockManager.Instance
    /// has changed or become null by then.
    /// </summary>
    private StockManager? _subscribedStock;

    public CustomerData? Customerdata => _customerData;

    /// <summary>Seconds still to idle at the current target; null while walking.</summary>
    public float? IdleTimeLeft => WalkingTimer;

    protected override CustomerName WalkerLook => CustomerNamei;

    public void Setup(RectTransform customerspace, CustomerData cData)
    {
        _customerData = cData;
        StartWalking(customerspace);

        var stock = StockManager.Instance;
        if (stock is not null)
        {
            // Removing a handler that is not attached does nothing, so a repeated Setup with the
            // same stock still leaves a single subscription.
            stock.OnChangeProductIntensity -= ChangeIntensityProductImage;
            stock.OnChangeProductIntensity += ChangeIntensityProductImage;
            _subscribedStock = stock;
        }

        DisplayWish();
    }

    public void ChangeIntensityProductImage(int enclosureId)
    {
        // The id is compared with the wished product: with ProductId 3, an event for 2 changes
        // nothing.
        if (IsDestroyed || _customerData is null || enclosureId != _customerData.ProductId || ImgProduct is null || ImgProduct.IsDestroyed)
        {
            return;
        }

        // Without a stock manager the wish counts as unservable and is drawn faded.
        bool enough = StockManager.Instance?.EnoughProductsInStock(_customerData.ProductId, _customerData.Amount) ?? false;
        var tint = enough ? Color.White : NotEnoughTint;
        ImgProduct.Color = tint;
        if (ImgProductAnim is not null && !ImgProductAnim.IsDestroyed)
        {
            ImgProductAnim.Color = tint;
        }
    }

    public void OnClick() => CustomerManager.Instance?.OnClickOnCustomer(this);

    /// <summary>Walking animation toward <paramref name="destination"/>, with the bubble kept readable.</summary>
    public void FlipCustomer(Vector3 destination) => TurnToward(destination);

    protected override void ReachedDestroyPoint()
    {
        CustomerManager.Instance?.DestroyCustomer(this);
        AllowedToDestroy = false;
    }

    protected override void OnDestroy()
    {
        if (_subscribedStock is not null)
        {
            _subscribedStock.OnChangeProductIntensity -= ChangeIntensityProductImage;
            _subscribedStock = null;
        }
    }

    private void DisplayWish()
    {
        if (_customerData is null)
        {
            return;
        }

        if (_customerData.wishType == CustomerData.WishTypes.VideoWish)
        {
            ImgProduct?.GameObject.SetActive(false);
            ImgProductAnim?.GameObject.SetActive(false);
            ImgVideo?.GameObject.SetActive(true);
            return;
        }

        var product = CustomerLooks.ProductById(_customerData.ProductId);
        if (product is null)
        {
            Log.Warning($"Customer '{Name}' wishes for product {_customerData.ProductId}, which the products sheet lacks");
        }

        // A missing product row gives a null sprite, but the amount is still written.
        var sprite = product?.Name is { } name ? Resources.Load<Sprite>("Products/" + name) : null;
        if (ImgProduct is not null)
        {
            ImgProduct.Sprite = sprite;
        }

        if (ImgProductAnim is not null)
        {
            ImgProductAnim.Sprite = sprite;
        }

        if (TxtAmount is not null)
        {
            TxtAmount.Keyed(TranslationKeys.AmountTimes, _customerData.Amount);
        }

        ImgProduct?.GameObject.SetActive(true);
        ImgVideo?.GameObject.SetActive(false);
        // The stock event reports only later changes, so the first tint is applied here, using the
        // customer's own id to pass the check.
        ChangeIntensityProductImage(_customerData.ProductId);
    }
}
