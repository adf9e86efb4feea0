using Brambleton.Engine;

namespace Tolmar.Brambleton.Trade;

/// <summary>Called from a customer animation: hides the bubble of the customer three levels up.</summary>
public class DisableCustomerBubble : Behaviour
{
    public void DisableBubble()
    {
        var greatGrandparent = GameObject.Parent?.Parent?.Parent;
        if (greatGrandparent is not null)
        {
            CustomerManager.Instance?.DisableCustomerBubble(greatGrandparent);
        }
    }
}
