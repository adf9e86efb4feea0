/*
 * Chooses whether GridLayoutGroup fills row by row or column by column.
 */
namespace Brambleton.Engine;

public enum GridAxis
{
    Horizontal = 0,
    Vertical = 1,
}
