/*
 * Names the two axes; an unassigned value reads as Horizontal, being zero.
 */
namespace Tolmar.Core.UI;

public enum ScrollAllignment
{
    Horizontal = 0,
    Vertical = 1,
}
