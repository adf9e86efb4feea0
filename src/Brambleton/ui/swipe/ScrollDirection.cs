/*
 * Tells two opposite directions apart; an unassigned value reads as Forward, being zero.
 */
namespace Tolmar.Core.UI;

public enum ScrollDirection
{
    Forward = 0,
    Backwards = 1,
}
