/*
 * Fills a dialog with the three wishes in the player's SuperCustomerData and passes the confirm
 * button on to SuperCustomerManager. Setup writes the pictures, the amounts asked and the payout,
 * then calls Refresh. Refresh also runs from Update and rewrites the stock counts and the
 * countdown, with _shownSeconds holding back the countdown text until the whole second changes.
 * Setup has to run again when the wishes change, since Refresh leaves the pictures and the payout
 * alone.
 */
using System.Globalization;
using Brambleton.Engine;
using Tolmar.Brambleton.Frame;
using Tolmar.Core.UI;
using Tolmar.Modules.Translation;

namespace Tolmar.Brambleton.Trade;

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

    /// <summary>What the order pays and how long it still waits.</summary>
    public Text? TxtGold;

    public Text? TxtTimeLeft;

    /// <summary>Per wish, how many the stock holds against how many are asked ("3/8"), green once enough.</summary>
    public Text? TxtFirstHave;

    public Text? TxtSecondHave;

    public Text? TxtThirdHave;

    public Image? ImgFirstHave;

    public Image? ImgSecondHave;

    public Image? ImgThirdHave;

    public Color EnoughColor = new(0.24f, 0.56f, 0.2f);

    public Color ShortColor = new(0.78f, 0.2f, 0.14f);

    /// <summary>
    /// Whole seconds last written to TxtTimeLeft. Refresh never computes less than 0, so -1 matches
    /// no real value and forces the next write.
    /// </summary>
    private int _shownSeconds = -1;

    private Sprite? _imgfirst;
    private Sprite? _imgsecond;
    private Sprite? _imgthird;

    /// <summary>The three wish pictures last shown.</summary>
    public IReadOnlyList<Sprite?> Sprites => new[] { _imgfirst, _imgsecond, _imgthird };

    public void Setup()
    {
        var wishes = GameManager.GameManagerInstance?.PlayerData.SuperCustomerData;
        if (wishes is null)
        {
            // Without player data or wishes, whatever was shown before stays as it was,
            // _shownSeconds included.
            return;
        }

        _imgfirst = Show(ImgFirst, TxtFirst, wishes.FirstProductId, wishes.FirstAmount);
        _imgsecond = Show(ImgSecond, TxtSecond, wishes.SecondProductId, wishes.SecondAmount);
        _imgthird = Show(ImgThird, TxtThird, wishes.ThirdProductId, wishes.ThirdAmount);
        ShowCrate(ImgFirstHave, wishes.FirstProductId);
        ShowCrate(ImgSecondHave, wishes.SecondProductId);
        ShowCrate(ImgThirdHave, wishes.ThirdProductId);
        if (TxtGold is not null && SuperCustomerManager.Instance is { } manager)
        {
            TxtGold.ShowNumber(manager.Payout(wishes));
        }

        _shownSeconds = -1;
        Refresh();
    }

    /// <summary>The time left runs down and the stock may change while the dialog is open.</summary>
    protected override void Update() => Refresh();

    private void Refresh()
    {
        var wishes = GameManager.GameManagerInstance?.PlayerData.SuperCustomerData;
        if (wishes is null)
        {
            return;
        }

        ShowHave(TxtFirstHave, wishes.FirstProductId, wishes.FirstAmount);
        ShowHave(TxtSecondHave, wishes.SecondProductId, wishes.SecondAmount);
        ShowHave(TxtThirdHave, wishes.ThirdProductId, wishes.ThirdAmount);

        var processor = SuperCustomerManager.Instance?.SupercustomerServingProcessor;
        // Only the first process counts; with no manager or an empty processor this is null and
        // the time label is hidden.
        var process = processor is { Count: > 0 } ? processor.Processes[0] : null;
        TxtTimeLeft?.GameObject.SetActive(process is not null);
        if (process is not null && TxtTimeLeft is not null)
        {
            // Rounds up, so 0.2 seconds left still shows as 1 and 0 appears only when the time has
            // run out; a negative rest counts as 0.
            int seconds = (int)MathF.Ceiling(MathF.Max(0f, process.Remaining));
            if (seconds != _shownSeconds)
            {
                _shownSeconds = seconds;
                TxtTimeLeft.Keyed(TranslationKeys.SupercustomerTimeLeft, Supercustomer.GetTimeFormatSupercustomer(seconds));
            }
        }
    }

    private void ShowHave(Text? text, int productId, int amount)
    {
        if (text is null)
        {
            return;
        }

        int have = SuperCustomerManager.InStock(productId);
        text.Value = TextFormat.Number(have) + "/" + TextFormat.Number(amount);
        // Holding exactly the amount is enough: 8 of 8 takes EnoughColor, 7 of 8 takes ShortColor.
        text.Color = have >= amount ? EnoughColor : ShortColor;
    }

    private static void ShowCrate(Image? crate, int productId)
    {
        if (crate is not null)
        {
            var name = CustomerLooks.ProductAt(productId)?.Name;
            // A product that is not found clears the crate picture, so the one from an earlier
            // order does not stay behind.
            crate.Sprite = name is null ? null : Resources.Load<Sprite>("StockImages/" + name);
        }
    }

    public void OnClickServeCustomer()
    {
        if (BtnConfirm is not null)
        {
            SuperCustomerManager.Instance?.ServeCustomer(BtnConfirm);
        }
    }

    public override void InitializeCustom()
    {
    }

    /// <summary>
    /// Hands back the sprite even when there is no image to put it on, so Sprites reports the wish
    /// either way.
    /// </summary>
    private static Sprite? Show(Image? image, Text? text, int productId, int amount)
    {
        var name = CustomerLooks.ProductAt(productId)?.Name;
        var sprite = name is null ? null : Resources.Load<Sprite>("Products/" + name);
        if (image is not null)
        {
            image.Sprite = sprite;
        }

        if (text is not null)
        {
            text.Keyed(TranslationKeys.GiftAmount, amount);
        }

        return sprite;
    }
}
