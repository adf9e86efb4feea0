namespace Tolmar.Brambleton.Trade;

/// <summary>The six looks of customers and super customers.</summary>
public enum CustomerName : byte
{
    Chipmunk = 0,
    Emo = 1,
    Gentleman = 2,
    Goku = 3,
    Misspink = 4,
    Oma = 5,
}
