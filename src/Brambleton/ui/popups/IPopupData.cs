namespace Tolmar.Modules.PopupModule;

/// <summary>Marks the data a popup is opened with.</summary>
public interface IPopupData
{
}
