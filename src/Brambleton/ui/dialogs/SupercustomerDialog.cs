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
            return;
        }

        _imgfirst = Show(ImgFirst, TxtFirst, wishes.FirstProductId, wishes.FirstAmount);
        _imgsecond = Show(ImgSecond, TxtSecond, wishes.SecondProductId, wishes.SecondAmount);
        _imgthird = Show(ImgThird, TxtThird, wishes.ThirdProductId, wishes.ThirdAmount);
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
