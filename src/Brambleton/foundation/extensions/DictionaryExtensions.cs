/*
 * Runs an action on each value; the action must not add entries during the walk.
 */
namespace Tolmar.Extensions;

public static class DictionaryExtensions
{
    public static void ForEachValue<TKey, TValue>(this IDictionary<TKey, TValue> dictionary, Action<TValue> action)
    {
        foreach (TValue value in dictionary.Values)
        {
            action(value);
        }
    }
}
