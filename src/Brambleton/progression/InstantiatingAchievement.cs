/*
 * Shows one product's achievement progress in a list row and passes newly earned levels on. Setup
 * must run first, because it stores the enclosure record that SetLevel needs. The count comes from
 * the player's Achievements, the thresholds from the enclosures sheet, and the stars from the
 * flags on the record, so a count past a threshold lights no star by itself.
 */
using System.Globalization;
using Brambleton.Engine;
using Tolmar.Brambleton.Enclosures;
using Tolmar.Brambleton.Frame;
using Tolmar.Modules.Translation;

namespace Tolmar.Brambleton.Progression;

/// <summary>One row of the achievements list.</summary>
public class InstantiatingAchievement : Behaviour
{
    public Image? ImgProduct;

    public Text? TxtAmount;

    public Image? ImgBronzeStarEmpty;

    public Image? ImgBronzeStarFull;

    public Image? ImgSilverStarEmpty;

    public Image? ImgSilverStarFull;

    public Image? ImgGoldStarEmpty;

    public Image? ImgGoldStarFull;

    private EnclosureData? _data;
    private EnclosuresConfigSheet? _sheet;

    public EnclosureData? Data => _data;

    /// <summary>Draws the product, the count against the next threshold and the stars earned.</summary>
    public void Setup(string productName, EnclosureData data)
    {
        _data = data;
        _sheet = ProgressionLookups.EnclosuresSheet;
        if (ImgProduct is not null)
        {
            ImgProduct.Sprite = Resources.Load<Sprite>("Products/" + productName);
        }

        // Stays 0 when there is no player or no entry under this product name.
        int count = 0;
        ProgressionLookups.Player?.Achievements.TryGetValue(productName, out count);
        var config = _sheet?.ConfigItems.Find(c => c.Name == productName);
        string c = TextFormat.Number(count);
        // With a count of 12 and thresholds of 10, 50 and 100, the row reads 12/10 without stars,
        // 12/50 with bronze, 12/100 with silver and just 12 with gold.
        string text = c + "/" + Threshold(config?.BronzeStar);
        ShowStar(ImgBronzeStarEmpty, ImgBronzeStarFull, data.HasBronzeStar);
        ShowStar(ImgSilverStarEmpty, ImgSilverStarFull, data.HasSilverStar);
        ShowStar(ImgGoldStarEmpty, ImgGoldStarFull, data.HasGoldStar);
        // In this order, so the last level earned decides the text.
        if (data.HasBronzeStar)
        {
            text = c + "/" + Threshold(config?.SilverStar);
        }

        if (data.HasSilverStar)
        {
            text = c + "/" + Threshold(config?.GoldStar);
        }

        if (data.HasGoldStar)
        {
            text = c;
        }

        if (TxtAmount is not null)
        {
            TxtAmount.Value = text;
        }
    }

    /// <summary>Records a level earned in the row's enclosure.</summary>
    public void SetLevel(AchievementLevel level)
    {
        // Does nothing before Setup or for None; this method does not redraw the row itself.
        if (_data is not null && level != AchievementLevel.None)
        {
            AchievementManager.SetLevel(_data, level);
        }
    }

    /// <summary>
    /// A missing config row or threshold shows as 0.
    /// </summary>
    private static string Threshold(int? value) => TextFormat.Number(value ?? 0);

    private static void ShowStar(Image? empty, Image? full, bool earned)
    {
        empty?.GameObject.SetActive(!earned);
        full?.GameObject.SetActive(earned);
    }
}
