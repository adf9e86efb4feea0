/*
 * Holds a button's text, icon names and a click callback that takes an IPopup.
 */
using Tolmar.Modules.PopupModule;

namespace Tolmar.Quillmead.UI.Popups;

public abstract class BasePopupButtonData
{
    public string Text = string.Empty;

    public string IconName = string.Empty;

    public string SpriteSheet = string.Empty;

    public Action<IPopup>? OnClicked;
}
