/*
 * Builds a look-alike of an object tree from new objects, copying layout, group alpha, image and
 * text settings one by one. Of opens a deferred-awake scope and hands over to Copy, which calls
 * itself for each child with the new object as its parent. Components of other kinds are not
 * carried over, so the copy has the look without the source's behaviour.
 */
using Brambleton.Engine;

namespace Tolmar.Core.UI;

/// <summary>A copy of an object's look (rectangles, pictures and texts), for things drawn while dragged.
/// The engine builds objects from templates and does not clone them.</summary>
public static class VisualCopy
{
    public static GameObject Of(GameObject source, RectTransform? parent)
    {
        // The scope spans the whole recursion, so it ends only when the full tree has its
        // components and settings.
        using (GameLoop.DeferAwake())
        {
            return Copy(source, parent?.GameObject);
        }
    }

    private static GameObject Copy(GameObject source, GameObject? parent)
    {
        var go = new GameObject(source.Name, parent);
        var s = source.Transform;
        var t = go.Transform;
        // Size and anchored position are relative to the anchors, so under a parent of another
        // size the copy can come out at a different size or place.
        t.AnchorMin = s.AnchorMin;
        t.AnchorMax = s.AnchorMax;
        t.Pivot = s.Pivot;
        t.SizeDelta = s.SizeDelta;
        t.AnchoredPosition = s.AnchoredPosition;
        t.LocalScale = s.LocalScale;
        t.LocalEulerAngles = s.LocalEulerAngles;
        if (source.GetComponent<CanvasGroup>() is { } group)
        {
            var g = go.AddComponent<CanvasGroup>();
            // Only the alpha is taken over; the new group's other settings keep their defaults.
            g.Alpha = group.Alpha;
        }

        if (source.GetComponent<Image>() is { } image)
        {
            var i = go.AddComponent<Image>();
            i.Sprite = image.Sprite;
            i.Color = image.Color;
            i.Material = image.Material;
            i.Type = image.Type;
            i.FillMethod = image.FillMethod;
            i.FillOrigin = image.FillOrigin;
            i.FillAmount = image.FillAmount;
            i.FillClockwise = image.FillClockwise;
            i.PreserveAspect = image.PreserveAspect;
            i.Enabled = image.Enabled;
        }

        if (source.GetComponent<Text>() is { } text)
        {
            var x = go.AddComponent<Text>();
            x.Value = text.Value;
            x.Color = text.Color;
            x.FontSize = text.FontSize;
            x.Alignment = text.Alignment;
            x.Wrap = text.Wrap;
            x.BestFit = text.BestFit;
            x.MinFontSize = text.MinFontSize;
            x.OutlineColor = text.OutlineColor;
            x.OutlineWidth = text.OutlineWidth;
            x.Bold = text.Bold;
            x.Enabled = text.Enabled;
        }

        // Children are copied in index order, which keeps the siblings' order.
        for (int c = 0; c < s.ChildCount; c++)
        {
            Copy(s.GetChild(c).GameObject, go);
        }

        // The object's own flag is copied, not its state in the hierarchy, so a child under a
        // hidden parent is not itself switched off.
        go.SetActive(source.ActiveSelf);
        return go;
    }
}
