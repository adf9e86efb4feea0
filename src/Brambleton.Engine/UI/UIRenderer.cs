/*
 * Draws each canvas layer by walking its transform tree depth first, an object's own components
 * before its children. Alpha and clip travel down as arguments, so a change made for one subtree
 * does not leak into its siblings. The backend's clip is shared state instead, so each masked
 * object sets it before its children and puts it back after them.
 */
namespace Brambleton.Engine;

/// <summary>Walks the canvases in drawing order: later siblings draw on top; masks clip their children;
/// canvas groups multiply alpha.</summary>
public static class UIRenderer
{
    private static readonly Stack<Rect?> ClipStack = new();

    /// <summary>Number of graphics drawn by the last pass.</summary>
    public static int LastDrawCount { get; private set; }

    internal static void Reset()
    {
        ClipStack.Clear();
        LastDrawCount = 0;
    }

    public static void Render(IRenderBackend backend)
    {
        LastDrawCount = 0;
        var layers = Canvas.DrawLayers;
        for (int i = 0; i < layers.Count; i++)
        {
            ClipStack.Clear();
            backend.SetClip(null);
            Walk(backend, layers[i].Transform, layers[i], 1f, null);
        }

        backend.SetClip(null);
    }

    private static void Walk(IRenderBackend backend, RectTransform t, Canvas layer, float alpha, Rect? clip)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy)
        {
            return;
        }

        var comps = go._components;
        Mask? mask = null;
        // Alpha and mask are gathered in a pass of their own, so they apply to the object's
        // graphics whatever the order of its components.
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                // A nested canvas with its own sorting ends the walk of this subtree; the
                // comparison with the layer keeps a layer from stopping at its own root.
                case Canvas c when c != layer && c.OverrideSorting && c.Enabled:
                    return;
                case CanvasGroup g:
                    // Nested groups multiply: 0.5 inside 0.5 draws at 0.25.
                    alpha *= g.Alpha;
                    break;
                case Mask m when m.Enabled:
                    mask = m;
                    break;
            }
        }

        // Skips the children too, since alpha passed down starts from this product.
        if (alpha <= 0.001f)
        {
            return;
        }

        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Graphic gr && gr.Enabled)
            {
                // Hides only the graphics on the mask's own object; its children are still drawn
                // and clipped.
                if (mask is not null && !mask.ShowMaskGraphic)
                {
                    continue;
                }

                gr.Draw(backend, alpha);
                LastDrawCount++;
            }
            else if (comps[i] is ParticleEmitter pe && pe.Enabled)
            {
                pe.Draw(backend, alpha);
            }
            else if (comps[i] is Text { Enabled: false, NativeHandle: null } hidden && hidden.Value.Length > 0)
            {
                // An animal's bubble waits seconds for its first show.
                backend.PrepareText(hidden);
            }
        }

        Rect? childClip = clip;
        if (mask is not null)
        {
            var bounds = t.WorldBounds;
            // Intersecting with the inherited clip keeps a nested mask from showing anything
            // outside the outer one.
            childClip = clip is null ? bounds : clip.Value.Intersect(bounds);
            backend.SetClip(childClip);
        }

        for (int i = 0; i < t.ChildCount; i++)
        {
            Walk(backend, t.GetChild(i), layer, alpha, childClip);
        }

        if (mask is not null)
        {
            // Restores the clip this object was given, so later siblings are not cut by its mask.
            backend.SetClip(clip);
        }
    }
}
