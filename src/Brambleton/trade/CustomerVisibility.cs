namespace Tolmar.Brambleton.Trade;

/// <summary>Shows or hides one customer: its figure, its wish and its hit box.</summary>
internal static class CustomerVisibility
{
    public static void Apply(Customer c, bool visible, bool video)
    {
        if (c is null || c.IsDestroyed)
        {
            return;
        }

        c.SetShown(visible);
        CustomerLooks.SetEnabled(c.ImgProduct, visible);
        CustomerLooks.SetEnabled(c.ImgProductAnim, visible);
        CustomerLooks.SetEnabled(c.TxtAmount, visible);
        if (video)
        {
            CustomerLooks.SetEnabled(c.ImgVideo, visible);
            CustomerLooks.SetEnabled(c.ImgRewardIcon, visible);
        }
    }
}
