/*
 * Offers three exclusive choices, not combinable flags; an unassigned value means NoSnap.
 */
namespace Tolmar.Core.UI;

public enum SnapMode
{
    NoSnap = 0,
    Item = 1,
    Page = 2,
}
