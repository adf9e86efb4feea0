using System.Numerics;
using Brambleton.Engine;
using Tolmar.Brambleton.Frame;
using Tolmar.Brambleton.Progression;

namespace Tolmar.Brambleton.Trade;

/// <summary>The only way gold changes, with the feedback around it.</summary>
public class FinanceManager : Behaviour
{
    public static FinanceManager? FinanceManagerInstance;

    public Template? GoldTemplate;

    public Canvas? PlayerUI;

    public Text? TxtGoldAmount;

    public Template? StopSignTemplate;

    private GameObject? _stopSign;

    /// <summary>The stop sign shown now, if any.</summary>
    public GameObject? StopSign => _stopSign.IsAlive() ? _stopSign : null;

    private static PlayerData? Player => GameManager.GameManagerInstance?.PlayerData;

    public bool HasEnoughGold(long valueToCompare) => Player is { } p && p.Gold >= valueToCompare;

    /// <summary>Takes a payment; the balance stays within 0 and <see cref="TradeMath.MaxGold"/>. The amount is 64 bits
    /// wide so a large sale is paid whole.</summary>
    public void DecreaseGold(long value)
    {
        if (Player is { } p)
        {
            p.Gold = TradeMath.Gold(p.Gold, -(Int128)value);
        }
    }

    public void IncreaseGold(long value)
    {
        if (Player is { } p)
        {
            p.Gold = TradeMath.Gold(p.Gold, value);
        }
    }

    /// <summary>Stop sign over <paramref name="parent"/>; nothing while one shows.</summary>
    public void DisplayStopSign(RectTransform parent)
    {
        if (_stopSign.IsAlive() || StopSignTemplate is null)
        {
            return;
        }

        _stopSign = StopSignTemplate.Instantiate(parent);
        _stopSign.Transform.SetAsLastSibling();
    }

    /// <summary>Two coins fly from <paramref name="parent"/> to the gold text, each on its own curve.</summary>
    public void EarnMoneyAnimation(RectTransform parent)
    {
        if (GoldTemplate is null || PlayerUI is null || TxtGoldAmount is null)
        {
            return;
        }

        var canvas = PlayerUI.Transform;
        var start = UiPositionToViewport(parent.Position, canvas);
        var target = UiPositionToViewport(TxtGoldAmount.Transform.Position, canvas);
        var first = GoldTemplate.Instantiate(parent);
        var sprite = first.GetComponentInChildren<Image>(true)?.Sprite;
        first.GetComponent<ItemRewardSuccessMessageM2>()?.InitViewportMode(start, target, string.Empty, sprite, PlayerUI, null);
        var second = GoldTemplate.Instantiate(parent);
        second.GetComponent<ItemRewardSuccessMessageM2>()?.InitViewportMode(start, target, string.Empty, sprite, PlayerUI, null);
    }

    public Vector2 UiPositionToViewport(Vector3 position, RectTransform canvas) =>
        new(position.X / canvas.LocalScale.X / canvas.SizeDelta.X, position.Y / canvas.LocalScale.Y / canvas.SizeDelta.Y);

    protected override void Awake() => FinanceManagerInstance = this;

    protected override void OnDestroy()
    {
        if (FinanceManagerInstance == this)
        {
            FinanceManagerInstance = null;
        }
    }
}
