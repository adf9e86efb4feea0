/*
 * Places UI children in grids, columns and rows, and moves scrollable content within bounds. A
 * layout group runs Arrange on enabling and again in LateUpdate: it counts the active children,
 * works out the space inside the padding, then walks those children in order and hands them to
 * PlaceTopLeft. Positions there run rightwards and downwards from the parent's top-left corner.
 * ScrollRect stands apart from the groups: its drag, wheel and coasting paths meet in SetContent,
 * which clamps the position, stops the speed at an edge and raises the change event.
 */
using System.Numerics;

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

/// <summary>Base of layout groups: places the active children every frame before drawing.</summary>
public abstract class LayoutGroup : Behaviour
{
    public Padding Padding { get; set; }

    public TextAnchor ChildAlignment { get; set; } = TextAnchor.UpperLeft;

    protected internal override void LateUpdate() => Arrange();

    /// <summary>
    /// Arranging at once means the children need not wait for the next LateUpdate to be in place.
    /// </summary>
    protected internal override void OnEnable() => Arrange();

    /// <summary>Places the children now.</summary>
    public abstract void Arrange();

    /// <summary>
    /// Gives the share of free space to leave before the content: 0, 0.5 or 1. It relies on
    /// TextAnchor counting row by row in threes, so value 5 gives 5 % 3 * 0.5 = 1 here and, by
    /// integer division, 5 / 3 * 0.5 = 0.5 in AlignFactorY.
    /// </summary>
    protected static float AlignFactorX(TextAnchor a) => (int)a % 3 * 0.5f;

    protected static float AlignFactorY(TextAnchor a) => (int)a / 3 * 0.5f;

    /// <summary>The active children and the sum of their sizes along an axis.</summary>
    protected static int CountActive(RectTransform t, Axis axis, out float total)
    {
        int n = 0;
        total = 0;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var c = t.GetChild(i);
            if (c.GameObject.ActiveSelf)
            {
                n++;
                total += axis == Axis.Horizontal ? c.Rect.Width : c.Rect.Height;
            }
        }

        return n;
    }

    /// <summary>Places a child with its top-left corner at (x, -y) from the parent's top-left corner.</summary>
    protected static void PlaceTopLeft(RectTransform child, float x, float y, Vector2 size)
    {
        // Both anchors go to the same corner so that the child does not stretch with its parent
        // and SizeDelta is its whole size; anchors set on the child beforehand are overwritten.
        child.AnchorMin = new Vector2(0, 1);
        child.AnchorMax = new Vector2(0, 1);
        child.SizeDelta = size;
        // The anchored position refers to the pivot, so the pivot's distance from the top-left
        // corner is added. With a centred pivot, size 100 by 40 at x 10, y 20 gives (10 + 50, -20
        // - 20) = (60, -40).
        child.AnchoredPosition = new Vector2(x + (child.Pivot.X * size.X), -y - ((1 - child.Pivot.Y) * size.Y));
    }
}

public enum GridConstraint
{
    Flexible = 0,
    FixedColumnCount = 1,
    FixedRowCount = 2,
}

/// <summary>
/// Horizontal fills row by row, Vertical column by column: in a grid of three columns and two rows,
/// the child at index 3 lands in column 0, row 1 with the first and column 1, row 1 with the
/// second.
/// </summary>
public enum GridAxis
{
    Horizontal = 0,
    Vertical = 1,
}

/// <summary>Lays the active children out in a grid of equal cells.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 CellSize { get; set; } = new(100, 100);

    public Vector2 Spacing { get; set; }

    public GridConstraint Constraint { get; set; } = GridConstraint.Flexible;

    /// <summary>
    /// Read only under the two fixed constraints, where a value below 1 counts as 1 so the
    /// divisions in Arrange stay valid.
    /// </summary>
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
                // Rounds up so that a partly filled last row still counts: 7 children in 3 columns
                // give (7 + 2) / 3 = 3 rows.
                rows = (n + cols - 1) / cols;
                break;
            case GridConstraint.FixedRowCount:
                rows = Math.Max(1, ConstraintCount);
                cols = (n + rows - 1) / rows;
                break;
            default:
                // A row of cells has one gap fewer than cells, so one spacing is added to the
                // width before dividing: 320 wide with cells of 100 and spacing 10 gives 330 / 110
                // = 3 columns. The 0.001 keeps float rounding from losing a column that fits
                // exactly, and at least one column remains however narrow the space is.
                cols = Math.Max(1, (int)MathF.Floor((innerW + Spacing.X + 0.001f) / (CellSize.X + Spacing.X)));
                rows = (n + cols - 1) / cols;
                break;
        }

        // Filling by columns needs the row count first, so a flexible grid takes it from the
        // height and derives the columns from it. A fixed column count keeps the values found
        // above.
        if (StartAxis == GridAxis.Vertical && Constraint != GridConstraint.FixedColumnCount)
        {
            rows = Constraint == GridConstraint.FixedRowCount ? rows : Math.Max(1, (int)MathF.Floor((innerH + Spacing.Y + 0.001f) / (CellSize.Y + Spacing.Y)));
            cols = (n + rows - 1) / rows;
        }

        float usedW = (cols * CellSize.X) + ((cols - 1) * Spacing.X);
        float usedH = (rows * CellSize.Y) + ((rows - 1) * Spacing.Y);
        // The free space is split by the alignment factor; it turns negative when the grid is
        // larger than the padded area, and a centred grid then overflows on both sides.
        float startX = Padding.Left + ((innerW - usedW) * AlignFactorX(ChildAlignment));
        float startY = Padding.Top + ((innerH - usedH) * AlignFactorY(ChildAlignment));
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
        // With no children the equal share below would divide by zero.
        if (n == 0)
        {
            return;
        }

        // Either flag gives the children equal heights after the gaps are taken out: 320 high, 3
        // children and spacing 10 give (320 - 20) / 3 = 100. The stack then counts as filling the
        // height, so vertical alignment shifts nothing.
        float each = ChildForceExpandHeight || ChildControlHeight ? (innerH - ((n - 1) * Spacing)) / n : 0;
        float used = ChildForceExpandHeight || ChildControlHeight ? innerH : total + ((n - 1) * Spacing);
        float y = Padding.Top + ((innerH - used) * AlignFactorY(ChildAlignment));
        for (int i = 0; i < t.ChildCount; i++)
        {
            var c = t.GetChild(i);
            if (!c.GameObject.ActiveSelf)
            {
                continue;
            }

            // The share is 0 without the flags, and can be zero or negative when gaps use up the
            // height; the child then keeps its own height.
            float h = each > 0 ? each : c.Rect.Height;
            float w = ChildControlWidth ? innerW : c.Rect.Width;
            float x = Padding.Left + ((innerW - w) * AlignFactorX(ChildAlignment));
            PlaceTopLeft(c, x, y, new Vector2(w, h));
            y += h + Spacing;
        }
    }
}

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

        // Widths are kept as they are, so the row may be wider than the padded area; nothing
        // shrinks or wraps.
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
            float h = ChildControlHeight ? innerH : c.Rect.Height;
            float y = Padding.Top + ((innerH - h) * AlignFactorY(ChildAlignment));
            PlaceTopLeft(c, x, y, new Vector2(w, h));
            x += w + Spacing;
        }
    }
}

/// <summary>A scroll view: its content moves with drags and the mouse wheel, coasts and stays in bounds.</summary>
public sealed class ScrollRect : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    /// <summary>
    /// Canvas units per second, measured by OnDrag and spent by LateUpdate once the drag has ended.
    /// </summary>
    private Vector2 _velocity;
    private bool _dragging;
    private Vector2 _dragStartContent;
    private Vector2 _dragStartPointer;

    public RectTransform? Content { get; set; }

    public RectTransform? Viewport { get; set; }

    public bool Horizontal { get; set; }

    public bool Vertical { get; set; } = true;

    public bool Inertia { get; set; } = true;

    /// <summary>Share of the velocity kept per second while coasting.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Canvas units moved per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 60f;

    public Vector2 Velocity
    {
        get => _velocity;
        set => _velocity = value;
    }

    /// <summary>
    /// Passes the clamped anchored position in canvas units, not a 0 to 1 share, and fires only
    /// when SetContent really moves the content.
    /// </summary>
    public UIEvent<Vector2> OnValueChanged { get; } = new();

    /// <summary>0 at the top (or left), 1 at the bottom (or right).</summary>
    public float VerticalNormalizedPosition
    {
        get
        {
            // Range is zero without content, so the null case returns 0 before Content is read.
            float range = Range().Y;
            return range <= 0 ? 0 : Math.Clamp(Content!.AnchoredPosition.Y / range, 0, 1);
        }
        set
        {
            if (Content is null)
            {
                return;
            }

            // The position is written directly, without SetContent, so OnValueChanged does not
            // fire and the velocity stays as it was.
            var p = Content.AnchoredPosition;
            p.Y = Math.Clamp(value, 0, 1) * Range().Y;
            Content.AnchoredPosition = p;
        }
    }

    /// <summary>
    /// Stops any coasting, so old speed does not mix into the average that OnDrag builds.
    /// </summary>
    public void OnInitializePotentialDrag(PointerEventData eventData) => _velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (Content is null)
        {
            return;
        }

        _dragging = true;
        _dragStartContent = Content.AnchoredPosition;
        _dragStartPointer = eventData.Position;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || Content is null)
        {
            return;
        }

        // Pointer movement is in screen pixels and content in canvas units: at scale 2, a drag of
        // 50 pixels moves the content 25 units. The lower limit prevents division by zero.
        float scale = Math.Max(1e-4f, Transform.LossyScale.Y);
        var delta = (eventData.Position - _dragStartPointer) / scale;
        // The target is taken from the start of the drag, not added up per event, so content held
        // at an edge lines up with the pointer again when it comes back.
        var target = _dragStartContent + Mask2(delta);
        var before = Content.AnchoredPosition;
        SetContent(target);
        if (Time.UnscaledDeltaTime > 0)
        {
            // Speed comes from the movement left after clamping, then is averaged with the
            // previous value to smooth out jitter: from rest, 10 units in 0.02 seconds is 500,
            // stored as 250.
            var v = (Content.AnchoredPosition - before) / Time.UnscaledDeltaTime;
            _velocity = Vector2.Lerp(_velocity, v, 0.5f);
        }
    }

    public void OnEndDrag(PointerEventData eventData) => _dragging = false;

    public void OnScroll(PointerEventData eventData)
    {
        if (Content is null)
        {
            return;
        }

        // The wheel moves the content up when turned towards the user (negative), as in every list.
        var d = new Vector2(-eventData.ScrollDelta.X, -eventData.ScrollDelta.Y) * ScrollSensitivity;
        if (!Vertical)
        {
            // A view that does not scroll vertically uses the wheel's Y movement for X, since
            // Mask2 would otherwise drop it.
            d = new Vector2(d.Y, 0);
        }

        SetContent(Content.AnchoredPosition + Mask2(d));
        _velocity = Vector2.Zero;
    }

    protected internal override void LateUpdate()
    {
        if (Content is null || _dragging || _velocity == Vector2.Zero)
        {
            return;
        }

        float dt = Time.UnscaledDeltaTime;
        if (!Inertia)
        {
            _velocity = Vector2.Zero;
            return;
        }

        // Raising the rate to the elapsed time makes the slowdown independent of frame rate: at
        // 0.135, half a second keeps about 0.37 of the speed. The decay alone would never reach
        // zero, hence the cut-off below 1 unit per second.
        _velocity *= MathF.Pow(DecelerationRate, dt);
        if (_velocity.LengthSquared() < 1f)
        {
            _velocity = Vector2.Zero;
        }

        SetContent(Content.AnchoredPosition + (_velocity * dt));
    }

    private Vector2 Mask2(Vector2 d) => new(Horizontal ? d.X : 0, Vertical ? d.Y : 0);

    /// <summary>How far the content may move: its size beyond the viewport's, per axis.</summary>
    private Vector2 Range()
    {
        if (Content is null)
        {
            return Vector2.Zero;
        }

        var view = (Viewport ?? Transform).Rect;
        var c = Content.Rect;
        // Content 500 high in a view of 300 can move 200; content smaller than the view gets 0 and
        // is held at its start.
        return new Vector2(MathF.Max(0, c.Width - view.Width), MathF.Max(0, c.Height - view.Height));
    }

    private void SetContent(Vector2 p)
    {
        var range = Range();
        // Content anchored at the top: y from 0 (top) to range (scrolled down); x from 0 to -range.
        var clamped = new Vector2(Math.Clamp(p.X, -range.X, 0), Math.Clamp(p.Y, 0, range.Y));
        // Only the blocked axis loses its speed: with a range of 200, a Y of 250 becomes 200 and
        // stops, while X goes on coasting.
        if (clamped != p)
        {
            _velocity = new Vector2(clamped.X != p.X ? 0 : _velocity.X, clamped.Y != p.Y ? 0 : _velocity.Y);
        }

        if (Content!.AnchoredPosition != clamped)
        {
            Content.AnchoredPosition = clamped;
            OnValueChanged.Invoke(clamped);
        }
    }
}
