/*
 * Finds a transform by exact name, level by level through a queue, so among equal names the one
 * nearest the root wins.
 */
using Brambleton.Engine;

namespace Tolmar.Brambleton.Progression;

internal static class TransformSearch
{
    /// <summary>A descendant by name, breadth first.</summary>
    public static RectTransform? FindDeep(this RectTransform root, string name)
    {
        var queue = new Queue<RectTransform>();
        queue.Enqueue(root);
        while (queue.Count > 0)
        {
            var t = queue.Dequeue();
            // The root is tested first, so it can itself be the result.
            if (t.GameObject.Name == name)
            {
                return t;
            }

            for (int i = 0; i < t.ChildCount; i++)
            {
                queue.Enqueue(t.GetChild(i));
            }
        }

        return null;
    }
}
