/*
 * Adds no members to BasePopupButtonData; only its type sets it apart.
 */
namespace Tolmar.Quillmead.UI.Popups;

public class DeclineButtonData : BasePopupButtonData
{
}
