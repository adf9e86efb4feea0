using Tolmar.Modules.PopupModule;

namespace Tolmar.Quillmead.UI.Popups;

/// <summary>What a popup shows: a header, a description and its buttons.</summary>
public class BasePopupData : IPopupData
{
    public string Header = string.Empty;

    public string Description = string.Empty;

    public BasePopupButtonData[] Buttons = Array.Empty<BasePopupButtonData>();
}
