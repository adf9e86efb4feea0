using System.Numerics;

namespace Brambleton.Engine;

/// <summary>Base of layout groups: places the active children every frame before drawing.</summary>
public abstract class LayoutGroup : Behaviour
{
    public Padding Padding { get; set; }

    public TextAnchor ChildAlignment { get; set; } = TextAnchor.UpperLeft;

    protected internal override void LateUpdate() => Arrange();

    protected internal override void OnEnable() => Arrange();

    /// <summary>Places the children now.</summary>
    public abstract void Arrange();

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
        child.AnchorMin = new Vector2(0, 1);
        child.AnchorMax = new Vector2(0, 1);
        child.SizeDelta = size;
        child.AnchoredPosition = new Vector2(x + (child.Pivot.X * size.X), -y - ((1 - child.Pivot.Y) * size.Y));
    }
}
