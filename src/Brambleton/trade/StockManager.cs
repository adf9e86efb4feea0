using System.Numerics;
using Brambleton.Engine;
using Tolmar.Core;

namespace Tolmar.Brambleton.Trade;

/// <summary>Raised with the enclosure (product) id whose stock changed.</summary>
public delegate void StockManagerEvent(int id);

/// <summary>The only way stock changes, with the feedback around it.</summary>
public class StockManager : SceneSingleton<StockManager>
{
    public Template? HarvestAnimationTemplate;

    public Canvas? PlayerUI;

    public Template? StopSignTemplate;

    public Text? TxtStockText;

    public AnimatorController? StockTextAnim;

    public event StockManagerEvent? OnRemoved;

    public event StockManagerEvent? OnChangeProductIntensity;

    public bool IsEnoughRoom(int enclosureId, int currentStock, int possibleStock) => currentStock < possibleStock;

    public void IncreaseStock(int value, int enclosureId) => OnChangeProductIntensity?.Invoke(enclosureId);

    public void DecreaseStock(int value, int enclosureId)
    {
        OnRemoved?.Invoke(enclosureId);
        OnChangeProductIntensity?.Invoke(enclosureId);
    }

    public bool EnoughProductsInStock(int id, int valueToCompare) => false;

    public bool EnoughIngredients(int firstIngredientCurrentStock, int amountFirstIngredient, int secondIngredientCurrentStock, int amountSecondIngredient) =>
        firstIngredientCurrentStock >= amountFirstIngredient && secondIngredientCurrentStock >= amountSecondIngredient;

    public void HarvestAnimation(int id, RectTransform parent)
    {
    }

    public void StockIsFullAnimation(RectTransform parent)
    {
    }

    public void NotEnoughIngredientsAnimation(RectTransform parent, Text txtFirstIngredient, Text txtSecondIngredient)
    {
    }

    public void StopFullStockAnimation()
    {
    }

    public Vector2 UiPositionToViewport(Vector3 position, RectTransform canvas) =>
        new(position.X / canvas.LocalScale.X / canvas.SizeDelta.X, position.Y / canvas.LocalScale.Y / canvas.SizeDelta.Y);
}

/// <summary>The only way gold changes, with the feedback around it.</summary>
public class FinanceManager : Behaviour
{
    public static FinanceManager? FinanceManagerInstance;

    public Template? GoldTemplate;

    public Canvas? PlayerUI;

    public Text? TxtGoldAmount;

    public Template? StopSignTemplate;

    protected override void Awake() => FinanceManagerInstance = this;

    public bool HasEnoughGold(long valueToCompare) => false;

    public void DecreaseGold(int value)
    {
    }

    public void IncreaseGold(int value)
    {
    }

    public void DisplayStopSign(RectTransform parent)
    {
    }

    public void EarnMoneyAnimation(RectTransform parent)
    {
    }

    public Vector2 UiPositionToViewport(Vector3 position, RectTransform canvas) =>
        new(position.X / canvas.LocalScale.X / canvas.SizeDelta.X, position.Y / canvas.LocalScale.Y / canvas.SizeDelta.Y);
}
