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
