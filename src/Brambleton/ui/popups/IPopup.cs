/*
 * Lets PopupModule open, layer and close a popup without knowing its data type; the generic form
 * adds typed reading.
 */
using Brambleton.Engine;

namespace Tolmar.Modules.PopupModule;

/// <summary>A popup instance.</summary>
public interface IPopup
{
    event Action<IPopup>? EventClose;

    int? Layer { get; set; }

    GameObject GameObject { get; }

    void OnClickClose();

    void OnOpen(IPopupData? data);
}

public interface IPopup<out T> : IPopup
    where T : IPopupData
{
    T? Data { get; }
}
