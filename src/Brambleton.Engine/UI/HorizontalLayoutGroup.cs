/*
 * Places active children side by side at their own widths. Arrange measures them with the spacing,
 * shifts the run by the alignment, then advances x child by child.
 */
using System.Numerics;

namespace Brambleton.Engine;

/// <summary>Lines the active children up from the left.</summary>
public sealed class HorizontalLayoutGroup : LayoutGroup
{
    public float Spacing { get; set; }

    public bool ChildControlHeight { get; set; } = true;

    public override void Arrange()
    {
        var t = Transform;
        var rect = t.Rect;
        float innerW = rect.Width - Padding.Left - Padding.Right;
        float innerH = rect.Height - Padding.Top - Padding.Bottom;
        int n = CountActive(t, Axis.Horizontal, out float total);
        if (n == 0)
        {
            return;
        }

        // There is one gap fewer than there are children.
        float used = total + ((n - 1) * Spacing);
        float x = Padding.Left + ((innerW - used) * AlignFactorX(ChildAlignment));
        for (int i = 0; i < t.ChildCount; i++)
        {
            var c = t.GetChild(i);
            if (!c.GameObject.ActiveSelf)
            {
                continue;
            }

            float w = c.Rect.Width;
            // A controlled child fills the inner height, which leaves no spare height for the
            // vertical alignment to share out.
            float h = ChildControlHeight ? innerH : c.Rect.Height;
            float y = Padding.Top + ((innerH - h) * AlignFactorY(ChildAlignment));
            PlaceTopLeft(c, x, y, new Vector2(w, h));
            // Widths 50 and 30 with spacing 10 put the second child 60 after the first.
            x += w + Spacing;
        }
    }
}
