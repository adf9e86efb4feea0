using Brambleton.Engine;
using Tolmar.Brambleton.Trade;

namespace Tolmar.Brambleton.Progression;

/// <summary>A price button that looks greyed while the player cannot pay it, so a price out of reach shows before
/// the tap. It stays tappable: the tap says "Not enough gold".</summary>
public class PriceTag : Behaviour
{
    public Image? Background;

    public Sprite? Affordable;

    public Sprite? TooDear;

    /// <summary>The price text, dimmed with the button.</summary>
    public Text? TxtPrice;

    public long Price;

    private bool? _shownAffordable;

    public bool ShowsAffordable => _shownAffordable ?? true;

    protected override void Update() => Refresh();

    public void Refresh()
    {
        bool affordable = FinanceManager.FinanceManagerInstance?.HasEnoughGold(Price) ?? false;
        if (_shownAffordable == affordable)
        {
            return;
        }

        _shownAffordable = affordable;
        if (Background is not null && (affordable ? Affordable : TooDear) is { } sprite)
        {
            Background.Sprite = sprite;
        }

        if (TxtPrice is not null)
        {
            TxtPrice.Color = TxtPrice.Color.WithAlpha(affordable ? 1f : 0.75f);
        }
    }
}
