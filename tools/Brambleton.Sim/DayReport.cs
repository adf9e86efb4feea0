namespace Brambleton.Sim;

/// <summary>The farm at the end of one simulated day.</summary>
public sealed class DayReport
{
    public int Day { get; set; }

    public long Gold { get; set; }

    /// <summary>What the stock would sell for to ordinary customers.</summary>
    public long StockValue { get; set; }

    public int CustomersServed { get; set; }

    public int CustomersSentAway { get; set; }

    public int VideoCustomers { get; set; }

    public int SuperCustomersServed { get; set; }

    public int GiftsTaken { get; set; }

    /// <summary>Gold spent that day on slots, animals, upgrades and unlocks.</summary>
    public long GoldSpent { get; set; }

    public int EnclosuresUnlocked { get; set; }

    public List<UnlockEvent> Unlocks { get; set; } = new();
}
