using Brambleton.Engine;
using Tolmar.Core.UI;

namespace Tolmar.Brambleton.Trade;

/// <summary>The super customer figure: walks like a customer, shows a list icon and its serving time.</summary>
public sealed class Supercustomer : GateWalker
{
    public Text? TxtTimer;

    public Image? ImgList;

    public Text? TxtIsGone;

    /// <summary>The look; the object's own name is taken by the engine.</summary>
    public CustomerName CustomerLook;

    protected override CustomerName WalkerLook => CustomerLook;

    public void Setup(RectTransform customerspace) => StartWalking(customerspace);

    public void OnClick() => SuperCustomerManager.Instance?.OnClickOnSupercustomer();

    protected override void Update()
    {
        base.Update();
        UpdateTimerText();
    }

    protected override void UnmirrorTexts()
    {
        base.UnmirrorTexts();
        CustomerLooks.Unmirror(TxtTimer);
        CustomerLooks.Unmirror(TxtIsGone);
    }

    protected override void ReachedDestroyPoint()
    {
        AllowedToDestroy = false;
        SuperCustomerManager.Instance?.DestroySupercustomer(this);
    }

    private void UpdateTimerText()
    {
        if (TxtTimer is null || TxtTimer.IsDestroyed)
        {
            return;
        }

        var processor = SuperCustomerManager.Instance?.SupercustomerServingProcessor;
        var process = processor is { Count: > 0 } ? processor.Processes[0] : null;
        if (process is null || AllowedToDestroy)
        {
            TxtTimer.GameObject.SetActive(false);
            return;
        }

        TxtTimer.GameObject.SetActive(true);
        int seconds = (int)MathF.Ceiling(MathF.Max(0f, process.Remaining));
        TxtTimer.Value = GetTimeFormatSupercustomer(seconds);
    }

    /// <summary>Remaining serving time as hours, minutes and seconds: 05:59:59.</summary>
    public static string GetTimeFormatSupercustomer(int s) => TimerTexts.HoursMinutesSeconds(s);
}
