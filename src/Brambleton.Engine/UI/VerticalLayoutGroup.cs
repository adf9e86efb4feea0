/*
 * Places the active children one below the other inside the padding. Arrange first counts them and
 * settles a common height if heights are controlled or expanded, then finds the starting offset
 * from the alignment, and finally places each child and moves down by its height plus the spacing.
 */
using System.Numerics;

namespace Brambleton.Engine;

/// <summary>Stacks the active children from the top, each keeping its height (or the rest of the space).</summary>
public sealed class VerticalLayoutGroup : LayoutGroup
{
    public float Spacing { get; set; }

    public bool ChildControlWidth { get; set; } = true;

    public bool ChildControlHeight { get; set; }

    public bool ChildForceExpandHeight { get; set; }

    public override void Arrange()
    {
        var t = Transform;
        var rect = t.Rect;
        float innerW = rect.Width - Padding.Left - Padding.Right;
        float innerH = rect.Height - Padding.Top - Padding.Bottom;
        int n = CountActive(t, Axis.Vertical, out float total);
        if (n == 0)
        {
            return;
        }

        // The gaps come off before the division: an inner height of 100 with 3 children and
        // spacing 5 gives (100 - 10) / 3 = 30 each.
        float each = ChildForceExpandHeight || ChildControlHeight ? (innerH - ((n - 1) * Spacing)) / n : 0;
        // Shared heights fill the inner height, so no space is left over and vertical alignment
        // then has no effect.
        float used = ChildForceExpandHeight || ChildControlHeight ? innerH : total + ((n - 1) * Spacing);
        float y = Padding.Top + ((innerH - used) * AlignFactorY(ChildAlignment));
        for (int i = 0; i < t.ChildCount; i++)
        {
            var c = t.GetChild(i);
            if (!c.GameObject.ActiveSelf)
            {
                continue;
            }

            // Zero means no shared height, so the child keeps its own.
            float h = each > 0 ? each : c.Rect.Height;
            float w = ChildControlWidth ? innerW : c.Rect.Width;
            float x = Padding.Left + ((innerW - w) * AlignFactorX(ChildAlignment));
            PlaceTopLeft(c, x, y, new Vector2(w, h));
            y += h + Spacing;
        }
    }
}
