namespace Tolmar.Brambleton.Config;

/// <summary>The typed sheet and row record a sheet id is read with.</summary>
public enum SheetKind
{
    Enclosures,
    Slotcosts,
    Products,
    ProductionCosts,
    Customer,
    Demand,
    Stock,
    VideoIncome,
}
