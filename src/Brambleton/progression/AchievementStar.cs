/*
 * Pays out an enclosure's achievement as stock when the player taps its star. Setup must run
 * first: it stores the record and derives the units and picture from the star flags, and a tap
 * without a record does nothing. A tap hides and locks the star, books the units, restarts the
 * enclosure's achievement timer and launches a flying icon before the object is destroyed after a
 * short delay.
 */
using Brambleton.Engine;
using Tolmar.Brambleton.Frame;
using Tolmar.Brambleton.Trade;
using Tolmar.Core.UI;

namespace Tolmar.Brambleton.Progression;

/// <summary>A star over an enclosure that pays its reward when tapped.</summary>
public class AchievementStar : Behaviour
{
    public const string FlyingIconResource = "HarvestAnimationPrefab";
    public const string StockTextName = "StockText";
    public const float DestroyDelay = 0.3f;

    public Image? ImgStar;

    public Button? BtnStar;

    private EnclosureData? _data;
    private int _achievement;

    /// <summary>Units the star pays: 1 bronze, 2 silver, 3 gold, 0 when no level applies.</summary>
    public int Achievement => _achievement;

    public EnclosureData? Data => _data;

    protected override void Awake()
    {
        ImgStar ??= GetComponent<Image>();
        BtnStar ??= GetComponent<Button>();
        // Clears the button's listeners first, so one tap leads to one call of OnClickOnStar and
        // so to one payment.
        BtnStar?.OnClick.RemoveAllListeners();
        BtnStar?.OnClick.AddListener(OnClickOnStar);
    }

    /// <summary>Gives the star the level of the stars earned so far.</summary>
    public void Setup(EnclosureData data)
    {
        _data = data;
        string? picture = null;
        // The highest level is tested first: gold gives 3 whatever the other flags say, bronze
        // with silver gives 2, and bronze alone or no flag gives 1. Silver without bronze or gold
        // matches no branch, so units and picture keep their previous values.
        if (data.HasGoldStar)
        {
            _achievement = 3;
            picture = AchievementManager.GoldPicture;
        }
        else if (data.HasBronzeStar && data.HasSilverStar)
        {
            _achievement = 2;
            picture = AchievementManager.SilverPicture;
        }
        else if (!data.HasSilverStar)
        {
            _achievement = 1;
            picture = AchievementManager.BronzePicture;
        }

        if (picture is not null && ImgStar is not null && Resources.Load<Sprite>(picture) is { } sprite)
        {
            ImgStar.Sprite = sprite;
        }
    }

    /// <summary>Puts the star's units into the stock, starts the next wait and flies the star to the stock.</summary>
    public void OnClickOnStar()
    {
        if (_data is null)
        {
            return;
        }

        SoundManager.PlayEffect("snd_click");
        if (ImgStar is not null)
        {
            var c = ImgStar.Color;
            // Only the alpha goes to 0; the object must outlive the tap because the flying icon
            // starts from its position and uses its sprite.
            ImgStar.Color = new Color(c.R, c.G, c.B, 0f);
        }

        if (BtnStar is not null)
        {
            // The star still exists during DestroyDelay, so the lock keeps a second tap from
            // paying again.
            BtnStar.Interactable = false;
        }

        int id = _data.ConfigId;
        // A star pays whatever the capacity; the stock may end above it.
        StockManager.Instance?.IncreaseStock(_achievement, id);
        PlayerUI.PlayerUIInstance?.DisplayStockAmount(_data.CurrentStock, _data.PossibleStock, id);
        AchievementManager.EnclosureOf(_data)?.StartAchievementProcess();
        FlyToStock();
        Destroy(GameObject, DestroyDelay);
    }

    /// <summary>
    /// Purely visual: the units are already booked, so a missing template, canvas or target just
    /// skips the flight. Both end points are converted against the same canvas rectangle.
    /// </summary>
    private void FlyToStock()
    {
        var template = Resources.Load<Template>(FlyingIconResource);
        var stock = StockManager.Instance;
        var canvas = stock?.PlayerUI ?? Canvas.Of(Transform);
        var target = GameObject.Find(StockTextName);
        if (template is null || stock is null || canvas is null || target is null)
        {
            return;
        }

        var icon = template.Instantiate(Transform).GetComponent<ItemRewardSuccessMessageM2>();
        if (icon is null)
        {
            return;
        }

        var canvasRect = canvas.Transform;
        var from = stock.UiPositionToViewport(Transform.Position, canvasRect);
        var to = stock.UiPositionToViewport(target.Transform.Position, canvasRect);
        icon.InitViewportMode(from, to, string.Empty, ImgStar?.Sprite, canvas, null);
    }
}
