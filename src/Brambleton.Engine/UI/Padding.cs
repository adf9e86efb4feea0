/*
 * Four edge widths stored exactly as given, negatives included; a default value has zero on every
 * side.
 */
namespace Brambleton.Engine;

/// <summary>Space inside a layout group's rectangle.</summary>
public struct Padding
{
    public float Left;
    public float Right;
    public float Top;
    public float Bottom;

    public Padding(float left, float right, float top, float bottom)
    {
        Left = left;
        Right = right;
        Top = top;
        Bottom = bottom;
    }
}
