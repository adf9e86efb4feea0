namespace Tolmar.Brambleton.Frame;

/// <summary>The present super customer's three wishes.</summary>
public class SuperCustomerData
{
    public int FirstProductId;

    public int SecondProductId;

    public int ThirdProductId;

    public int FirstAmount;

    public int SecondAmount;

    public int ThirdAmount;
}
