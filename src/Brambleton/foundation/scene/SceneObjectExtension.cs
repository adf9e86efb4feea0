/*
 * Routes layer reads and writes through one replaceable store shared by all callers; values
 * written to an earlier store do not follow when Layers is replaced.
 */
using Brambleton.Engine;

namespace Tolmar.Extensions;

public static class SceneObjectExtension
{
    public static ILayerAccess Layers { get; set; } = new SideTableLayerAccess();

    public static int GetLayer(this GameObject gameObject) => Layers.GetLayer(gameObject);

    /// <summary>Sets the layer of the object and of all its descendants.</summary>
    public static void SetLayerRecursively(this GameObject gameObject, int newLayer)
    {
        Layers.SetLayer(gameObject, newLayer);
        RectTransform t = gameObject.Transform;
        // Each child repeats the whole call, so a parent is written before its descendants.
        for (int i = 0; i < t.ChildCount; i++)
        {
            t.GetChild(i).GameObject.SetLayerRecursively(newLayer);
        }
    }
}
