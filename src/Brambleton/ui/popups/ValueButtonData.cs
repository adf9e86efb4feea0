/*
 * Extends the common button data with an integer, zero unless set.
 */
namespace Tolmar.Quillmead.UI.Popups;

public class ValueButtonData : BasePopupButtonData
{
    public int Counter;
}
