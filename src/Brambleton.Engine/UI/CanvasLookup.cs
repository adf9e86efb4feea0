/*
 * Walks from a rectangle up through its parents, starting with itself, and returns the nearest
 * Canvas or null.
 */
namespace Brambleton.Engine;

internal static class CanvasLookup
{
    public static Canvas? GetComponentInParentCanvas(this RectTransform t)
    {
        for (RectTransform? p = t; p is not null; p = p.Parent)
        {
            var c = p.GameObject.GetComponent<Canvas>();
            if (c is not null)
            {
                return c;
            }
        }

        return null;
    }
}
