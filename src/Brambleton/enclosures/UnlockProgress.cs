using Brambleton.Engine;
using Tolmar.Brambleton.Frame;
using Tolmar.Modules.Translation;

namespace Tolmar.Brambleton.Enclosures;

/// <summary>On a quest board, what the player has against what the quest asks: the stock of the asked product
/// ("1/3", green once enough) and the gold price in red while it is out of reach. The stock display is hidden on a
/// locked page, so the board shows it itself.</summary>
public class UnlockProgress : Behaviour
{
    public Enclosure? Enclosure;

    public Text? TxtHave;

    public Image? ImgHaveStock;

    public Text? TxtGold;

    public Color EnoughColor = new(0.24f, 0.56f, 0.2f);

    public Color ShortColor = new(0.78f, 0.2f, 0.14f);

    public Color GoldColor = new(0.27f, 0.17f, 0.09f);

    private int _shownHave = -1;
    private int _shownProduct = -1;

    protected override void Update() => Refresh();

    public void Refresh()
    {
        var data = Enclosure?.Data;
        if (data is null || data.Unlocked || data.Config is not { } row)
        {
            return;
        }

        int have = EnclosureRecords.Record(row.PriceProductId)?.CurrentStock ?? 0;
        if (TxtHave is not null && (have != _shownHave || row.PriceProductId != _shownProduct))
        {
            TxtHave.Value = TextFormat.Number(have) + "/" + TextFormat.Number(row.PriceAmount);
            TxtHave.Color = have >= row.PriceAmount ? EnoughColor : ShortColor;
        }

        if (ImgHaveStock is not null && row.PriceProductId != _shownProduct)
        {
            string name = EnclosureRecords.ProductName(row.PriceProductId);
            ImgHaveStock.Sprite = name.Length == 0 ? null : Resources.Load<Sprite>("StockImages/" + name);
            ImgHaveStock.Color = Color.White;
        }

        (_shownHave, _shownProduct) = (have, row.PriceProductId);
        if (TxtGold is not null)
        {
            long gold = GameManager.GameManagerInstance?.PlayerData.Gold ?? 0;
            TxtGold.Color = gold >= row.PriceGold ? GoldColor : ShortColor;
        }
    }
}
