using Tolmar.Brambleton.Frame;

namespace Tolmar.Brambleton.Trade;

/// <summary>The savegame records of the waiting customers.</summary>
internal static class CustomerRecords
{
    /// <summary>Removes a served or departed customer's record from <paramref name="list"/>.</summary>
    public static void Remove(List<CustomerData> list, Customer customer)
    {
        var wish = customer.Customerdata;
        if (wish is null)
        {
            return;
        }

        // The customer's own record first, so a locked-wish mark stays with the customer it belongs to.
        if (list.Remove(wish))
        {
            return;
        }

        int i = list.FindIndex(r => r.Amount == wish.Amount && r.ProductId == wish.ProductId && r.wishType == wish.wishType);
        if (i >= 0)
        {
            list.RemoveAt(i);
        }
    }
}
