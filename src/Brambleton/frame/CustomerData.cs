namespace Tolmar.Brambleton.Frame;

/// <summary>One waiting customer.</summary>
public class CustomerData
{
    public int ProductId;

    public int Amount;

    // The stored key begins with a lower-case letter.
    public WishTypes wishType;

    /// <summary>The wish is for a product whose enclosure is still locked.</summary>
    public bool HasLockedWish;

    public enum WishTypes
    {
        ProductWish = 0,
        VideoWish = 1,
    }
}
