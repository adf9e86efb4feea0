using Brambleton.Engine;

namespace Tolmar.Extensions;

public static class ListExtensions
{
    /// <summary>The shared generator of the list helpers, seeded from the clock.</summary>
    public static RandomSource RandomGen { get; set; } = RandomSource.FromTickCount();

    /// <summary>Fisher-Yates in place with <see cref="RandomGen"/>.</summary>
    public static void Shuffle<T>(this IList<T> list) => Shuffle(list, n => RandomGen.Next(n));

    /// <summary>The same shuffle with the engine's seedable random source.</summary>
    public static void ShuffleWithEngineRandom<T>(this IList<T> list) => Shuffle(list, n => EngineRandom.Range(0, n));

    /// <summary>A copy shuffled with the engine's random source; the input stays as it is.</summary>
    public static List<T> ShuffledWithEngineRandom<T>(this IEnumerable<T> list)
    {
        var copy = list.ToList();
        copy.ShuffleWithEngineRandom();
        return copy;
    }

    /// <summary>A random element from <see cref="RandomGen"/>; the default value for an empty list.</summary>
    public static T? GetRandom<T>(this IList<T> list) => list.Count == 0 ? default : list[RandomGen.Next(list.Count)];

    /// <summary>Replaces every element by a new default element.</summary>
    public static IList<T> Initialize<T>(this IList<T> list)
        where T : new()
    {
        for (int i = 0; i < list.Count; i++)
        {
            list[i] = new T();
        }

        return list;
    }

    /// <summary>Replaces every element by a fresh result of <paramref name="assignment"/>.</summary>
    public static IList<T> Initialize<T>(this IList<T> list, Func<T> assignment)
    {
        for (int i = 0; i < list.Count; i++)
        {
            list[i] = assignment();
        }

        return list;
    }

    public static IList<T> ForEach<T>(this IList<T> list, Action<T, int> action)
    {
        for (int i = 0; i < list.Count; i++)
        {
            action(list[i], i);
        }

        return list;
    }

    /// <summary>For n from the count down to 2, swaps the element at a random index below n with the one at n - 1.</summary>
    internal static void Shuffle<T>(IList<T> list, Func<int, int> randomBelow)
    {
        for (int n = list.Count; n > 1; n--)
        {
            int k = randomBelow(n);
            (list[k], list[n - 1]) = (list[n - 1], list[k]);
        }
    }
}
