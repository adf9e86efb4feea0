using System.Collections;
using Brambleton.Engine;

namespace Tolmar.Extensions;

public static class SceneComponentExtensions
{
    /// <summary>Calls the action at the end of the current frame, as a routine of the component.</summary>
    public static Coroutine CallAfterOneFrame(this Behaviour component, Action action) =>
        component.StartCoroutine(AfterEndOfFrame(() => action()));

    public static Coroutine CallAfterOneFrame<TArg>(this Behaviour component, Action<TArg> action, TArg argument) =>
        component.StartCoroutine(AfterEndOfFrame(() => action(argument)));

    public static Coroutine CallAfterOneFrame(this Behaviour component, Delegate action, params object?[] arguments) =>
        component.StartCoroutine(AfterEndOfFrame(() => action.DynamicInvoke(arguments)));

    /// <summary>Waits for the engine wait (seconds, a condition, end of frame, another routine) and then calls the action.</summary>
    public static Coroutine CallAfterInstruction(this Behaviour component, object? wait, Delegate action, params object?[] arguments) =>
        component.StartCoroutine(AfterWait(wait, action, arguments));

    /// <summary>Steps <paramref name="routine"/> once per frame until it has run to its end, then calls the action.</summary>
    public static Coroutine CallAfterInstruction(this Behaviour component, IEnumerator routine, Delegate action, params object?[] arguments) =>
        component.StartCoroutine(AfterRoutine(routine, action, arguments));

    /// <summary>All components of type T, inactive ones included, under the roots of the active scene.</summary>
    public static List<T> FindObjectsInScene<T>(this Component component, Scene? scene)
        where T : class
    {
        // Only the active scene is searched, whichever scene was passed.
        var found = new List<T>();
        foreach (GameObject root in SceneManager.GetActiveScene().RootObjects.ToArray())
        {
            root.GetComponentsInChildren(found, includeInactive: true);
        }

        return found;
    }

    private static IEnumerator AfterEndOfFrame(Action call)
    {
        yield return WaitForEndOfFrame.Instance;
        call();
    }

    private static IEnumerator AfterWait(object? wait, Delegate action, object?[] arguments)
    {
        yield return wait;
        action.DynamicInvoke(arguments);
    }

    private static IEnumerator AfterRoutine(IEnumerator routine, Delegate action, object?[] arguments)
    {
        while (routine.MoveNext())
        {
            yield return null;
        }

        action.DynamicInvoke(arguments);
    }
}

public static class ComponentExtensions
{
    // Shared by every call; the search runs on the main thread only.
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

public static class TransformExtension
{
    /// <summary>Whether <paramref name="child"/> is a direct child of <paramref name="parent"/>.</summary>
    public static bool ContainsChild(this RectTransform parent, RectTransform? child) =>
        child is not null && child.Parent == parent;
}

public static class ComponentExtension
{
    /// <summary>The public instance fields of the type, then those of its base types.</summary>
    public static List<System.Reflection.FieldInfo> GetAllFields(this Type? type)
    {
        var fields = new List<System.Reflection.FieldInfo>();
        for (Type? t = type; t is not null; t = t.BaseType)
        {
            fields.AddRange(t.GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.DeclaredOnly));
        }

        return fields;
    }

    /// <summary>Adds a component of the original's type to <paramref name="destination"/> and copies every public field.</summary>
    public static T CopyComponent<T>(this T original, GameObject destination)
        where T : Component
    {
        Type type = original.GetType();
        var copy = (T)destination.AddComponent(type);
        foreach (System.Reflection.FieldInfo field in type.GetAllFields())
        {
            if (!field.IsInitOnly && !field.IsLiteral)
            {
                field.SetValue(copy, field.GetValue(original));
            }
        }

        return copy;
    }
}
