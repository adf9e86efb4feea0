using Brambleton.Engine;

namespace Tolmar.Brambleton.Trade;

/// <summary>Marks a customer's tap area; it has no behaviour of its own.</summary>
public class CustomerClickHandler : Behaviour
{
}
