/*
 * Adds no members to BasePopupButtonData, so code distinguishes it by type.
 */
namespace Tolmar.Quillmead.UI.Popups;

public class SubmitButtonData : BasePopupButtonData
{
}
