using Brambleton.Engine;
using Tolmar.Modules.Core;

namespace Tolmar.Modules.PopupModule;

/// <summary>Opens, stacks and closes popups on numbered layers, each with a click blocker behind its popups.</summary>
public interface IPopupModule : IModule
{
    int CurrentMaxLayer { get; }

    IPopup? CurrentPopup { get; }

    event Action<IPopup>? EventPopupOpened;

    event Action<IPopup>? EventPopupClosed;

    IPopup OpenPopup(Template? template, IPopupData? data, int? layer, bool closeOthers, bool showClickBlocker);

    IPopup OpenPopup(Template? template, IPopupData? data, int? layer);

    void CloseAllPopups(int layer);

    void CloseAllPopups();

    void CloseCurrentPopup();

    void ClosePopup(IPopup instance);

    void DestroyPopup(IPopup instance);
}
