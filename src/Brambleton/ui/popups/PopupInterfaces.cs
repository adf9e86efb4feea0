using Brambleton.Engine;
using Tolmar.Modules.Core;

namespace Tolmar.Modules.PopupModule;

/// <summary>Marks the data a popup is opened with.</summary>
public interface IPopupData
{
}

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

/// <summary>One layer of popups and the blocker behind them.</summary>
public class PopupLayer : Behaviour
{
    public GameObject? Blocker;
}
