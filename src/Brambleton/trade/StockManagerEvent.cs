namespace Tolmar.Brambleton.Trade;

/// <summary>Raised with the enclosure (product) id whose stock changed.</summary>
public delegate void StockManagerEvent(int id);
