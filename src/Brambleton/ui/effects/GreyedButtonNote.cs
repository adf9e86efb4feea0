using Brambleton.Engine;
using Tolmar.Brambleton.Frame;
using Tolmar.Brambleton.Trade;

namespace Tolmar.Brambleton.UI;

/// <summary>Says why a greyed button does nothing: a button that is not interactable swallows the tap, which left
/// the player guessing. On the button's own object; a tap while it shows greyed gets the stop sign and the note.</summary>
public class GreyedButtonNote : Behaviour, IPointerClickHandler
{
    public Button? Button;

    /// <summary>The translation key of the reason.</summary>
    public string Key = string.Empty;

    /// <summary>For a button greyed for more than one reason: the key of the one that holds at the tap.</summary>
    public Func<string>? Reason;

    public void OnPointerClick(PointerEventData eventData)
    {
        // Hidden (faded to nothing on a locked page) it says nothing, as it shows nothing.
        if (Button is null || Button.IsInteractable() || Button.TargetGraphic is not { } look || look.Color.A <= 0f)
        {
            return;
        }

        SoundManager.PlayEffect("snd_click");
        FinanceManager.FinanceManagerInstance?.DisplayStopSign(Transform);
        RefusalNote.Show(Transform, Reason?.Invoke() ?? Key);
    }
}
