/*
 * Places active children in a grid of equal cells. Arrange counts them, settles columns and rows
 * from the constraint and start axis, aligns the whole block inside the padding, then walks the
 * children again in the same order to place each one.
 */
using System.Numerics;

namespace Brambleton.Engine;

/// <summary>Lays the active children out in a grid of equal cells.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 CellSize { get; set; } = new(100, 100);

    public Vector2 Spacing { get; set; }

    public GridConstraint Constraint { get; set; } = GridConstraint.Flexible;

    public int ConstraintCount { get; set; } = 2;

    public GridAxis StartAxis { get; set; } = GridAxis.Horizontal;

    public override void Arrange()
    {
        var t = Transform;
        int n = 0;
        for (int i = 0; i < t.ChildCount; i++)
        {
            if (t.GetChild(i).GameObject.ActiveSelf)
            {
                n++;
            }
        }

        if (n == 0)
        {
            return;
        }

        var rect = t.Rect;
        float innerW = rect.Width - Padding.Left - Padding.Right;
        float innerH = rect.Height - Padding.Top - Padding.Bottom;
        int cols, rows;
        switch (Constraint)
        {
            case GridConstraint.FixedColumnCount:
                cols = Math.Max(1, ConstraintCount);
                // Integer division rounded up: 7 children in 3 columns need 3 rows.
                rows = (n + cols - 1) / cols;
                break;
            case GridConstraint.FixedRowCount:
                rows = Math.Max(1, ConstraintCount);
                cols = (n + rows - 1) / rows;
                break;
            default:
                // A row of c cells has only c - 1 gaps, so one spacing is added to the width
                // first: 320 wide with cells of 100 and spacing 10 gives 330 / 110 = 3. The small
                // addend keeps rounding from losing a column that fits exactly.
                cols = Math.Max(1, (int)MathF.Floor((innerW + Spacing.X + 0.001f) / (CellSize.X + Spacing.X)));
                rows = (n + cols - 1) / cols;
                break;
        }

        if (StartAxis == GridAxis.Vertical && Constraint != GridConstraint.FixedColumnCount)
        {
            rows = Constraint == GridConstraint.FixedRowCount ? rows : Math.Max(1, (int)MathF.Floor((innerH + Spacing.Y + 0.001f) / (CellSize.Y + Spacing.Y)));
            cols = (n + rows - 1) / rows;
        }

        // The block is measured by its full column and row counts, even when the children don't
        // fill them.
        float usedW = (cols * CellSize.X) + ((cols - 1) * Spacing.X);
        float usedH = (rows * CellSize.Y) + ((rows - 1) * Spacing.Y);
        float startX = Padding.Left + ((innerW - usedW) * AlignFactorX(ChildAlignment));
        float startY = Padding.Top + ((innerH - usedH) * AlignFactorY(ChildAlignment));
        // Counts active children only, so inactive ones leave no empty cell.
        int k = 0;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var c = t.GetChild(i);
            if (!c.GameObject.ActiveSelf)
            {
                continue;
            }

            int col = StartAxis == GridAxis.Horizontal ? k % cols : k / rows;
            int row = StartAxis == GridAxis.Horizontal ? k / cols : k % rows;
            PlaceTopLeft(c, startX + (col * (CellSize.X + Spacing.X)), startY + (row * (CellSize.Y + Spacing.Y)), CellSize);
            k++;
        }
    }
}
