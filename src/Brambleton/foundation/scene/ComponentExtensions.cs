using Brambleton.Engine;

namespace Tolmar.Extensions;

public static class ComponentExtensions
{
    // Shared by every call; the search runs on the main thread only.
    [KeptOnReset("scratch of one search, emptied as each begins")]
    private static readonly Queue<GameObject> SearchQueue = new();

    /// <summary>
    /// The first descendant, breadth-first in child order, that is named <paramref name="name"/> and carries a T.
    /// The starting object itself is never matched.
    /// </summary>
    public static T? GetComponentInAnchestorsByName<T>(this Component component, string name)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(component);
        SearchQueue.Clear();
        SearchQueue.Enqueue(component.GameObject);
        try
        {
            while (SearchQueue.Count > 0)
            {
                RectTransform current = SearchQueue.Dequeue().Transform;
                for (int i = 0; i < current.ChildCount; i++)
                {
                    GameObject child = current.GetChild(i).GameObject;
                    SearchQueue.Enqueue(child);
                    if (child.Name == name && child.GetComponent<T>() is T found)
                    {
                        return found;
                    }
                }
            }

            return null;
        }
        finally
        {
            SearchQueue.Clear();
        }
    }
}
