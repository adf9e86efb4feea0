using Brambleton.Engine;
using Tolmar.Brambleton.Config;
using Tolmar.Brambleton.Enclosures;
using Tolmar.Brambleton.Frame;
using Tolmar.Brambleton.Trade;
using Tolmar.Core.UI;
using Tolmar.Modules.Translation;

namespace Tolmar.Brambleton.Progression;

/// <summary>The gift of two or three products.</summary>
public class GiftDialog : Dialog
{
    public Text? TxtFirst;

    public Text? TxtSecond;

    public Text? TxtThird;

    public Image? ImgFirst;

    public Image? ImgSecond;

    public Image? ImgThird;

    private int? _firstProduct;
    private int? _secondProduct;
    private int? _thirdProduct;
    private int? _firstId;
    private int? _secondId;
    private int? _thirdId;
    private bool _credited;

    /// <summary>The gift's amounts and ids, slot by slot (null where a slot is empty).</summary>
    public (int? Amount, int? Id)[] Slots => new[] { (_firstProduct, _firstId), (_secondProduct, _secondId), (_thirdProduct, _thirdId) };

    public void Setup(int first, int second, int third, int idFirst, int idSecond, int idThird, bool hasThird)
    {
        _credited = false;
        _firstProduct = first;
        _firstId = idFirst;
        _secondProduct = idSecond < 0 ? null : second;
        _secondId = idSecond < 0 ? null : idSecond;
        Show(TxtFirst, ImgFirst, _firstProduct, _firstId);
        Show(TxtSecond, ImgSecond, _secondProduct, _secondId);
        if (hasThird)
        {
            _thirdProduct = third;
            _thirdId = idThird;
        }
        else
        {
            _thirdProduct = null;
            _thirdId = null;
        }

        Show(TxtThird, ImgThird, _thirdProduct, _thirdId);
    }

    public void OnClickOnButton() => Close();

    /// <summary>Every way of closing the gift hands it out (the collect button, the back key): an earned gift is
    /// never dropped. Taps outside the panel do not close it at all.</summary>
    public override void Close()
    {
        if (!IsOpen)
        {
            return;
        }

        base.Close();
        var stock = StockManager.Instance;
        Collect(stock, _firstProduct, _firstId, ImgFirst, !_credited);
        Collect(stock, _secondProduct, _secondId, ImgSecond, !_credited);
        Collect(stock, _thirdProduct, _thirdId, ImgThird, !_credited);
        _credited = false;
        var manager = EnclosureManager.EnclosureManagerInstance;
        if (manager is not null)
        {
            manager.ShowCurrentPlayerUI(manager.CurrentEnclosure);
        }

        RewardManager.Instance?.StartRewardProcess();
    }

    public override void InitializeCustom()
    {
    }

    /// <summary>A gift on screen when the savegame is written (a quit, a pause, an autosave) goes into the stock
    /// first, so the stored farm has it whatever happens next: the dialog stays open, and closing it then only lets
    /// the goods fly.</summary>
    public void CreditToStock()
    {
        var stock = StockManager.Instance;
        if (!IsOpen || _credited || stock is null)
        {
            return;
        }

        foreach (var (amount, id) in Slots)
        {
            if (amount is { } a && id is { } i)
            {
                stock.IncreaseStock(a, i);
            }
        }

        _credited = true;
    }

    private static void Collect(StockManager? stock, int? amount, int? id, Image? picture, bool intoStock)
    {
        if (amount is not { } a || id is not { } i || stock is null)
        {
            return;
        }

        if (intoStock)
        {
            stock.IncreaseStock(a, i);
        }

        if (picture is not null)
        {
            stock.HarvestAnimation(i, picture.Transform);
        }
    }

    private static void Show(Text? text, Image? image, int? amount, int? id)
    {
        bool shown = amount is not null && id is not null;
        text?.GameObject.SetActive(shown);
        image?.GameObject.SetActive(shown);
        if (!shown)
        {
            return;
        }

        if (text is not null)
        {
            text.Keyed(TranslationKeys.GiftItemAmount, amount!.Value);
        }

        if (image is not null)
        {
            var sheet = GameManager.GameManagerInstance?.ConfigModule?.GetSheet<ProductsConfigSheet, ProductsConfigItem>((int)ConfigSheetIds.Products);
            var name = sheet?.ConfigItems.Find(p => p.Id == id)?.Name;
            image.Sprite = name is null ? null : Resources.Load<Sprite>("Products/" + name);
        }
    }
}
