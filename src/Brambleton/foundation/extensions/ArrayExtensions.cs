/*
 * Fills and walks one- and two-dimensional arrays in place. Each method returns the array it was
 * given, so calls can be chained. The InitializeDefault methods and the simpler two-dimensional
 * overloads pass a small lambda to the overload that holds the loop.
 */
namespace Tolmar.Extensions;

public static class ArrayExtensions
{
    /// <summary>
    /// With a reference type, every slot holds the same object; use the Func overload for separate
    /// ones.
    /// </summary>
    public static T[] InitializeValue<T>(this T[] array, T value)
    {
        Array.Fill(array, value);
        return array;
    }

    /// <summary>
    /// Calls the function once per element in index order, so a counter gives 0, 1, 2 and so on.
    /// </summary>
    public static T[] InitializeValue<T>(this T[] array, Func<T> assignment)
    {
        for (int i = 0; i < array.Length; i++)
        {
            array[i] = assignment();
        }

        return array;
    }

    public static T[] InitializeDefault<T>(this T[] array)
        where T : new() => array.InitializeValue(() => new T());

    /// <summary>
    /// The lambda returns the one value already passed in, so references are shared here too.
    /// </summary>
    public static T[,] InitializeValue<T>(this T[,] array, T value) => array.InitializeValue(() => value);

    /// <summary>
    /// The second index runs fastest: [0,0], [0,1], then [1,0].
    /// </summary>
    public static T[,] InitializeValue<T>(this T[,] array, Func<T> assignment)
    {
        for (int x = 0; x < array.GetLength(0); x++)
        {
            for (int y = 0; y < array.GetLength(1); y++)
            {
                array[x, y] = assignment();
            }
        }

        return array;
    }

    public static T[,] InitializeDefault<T>(this T[,] array)
        where T : new() => array.InitializeValue(() => new T());

    public static T[] ForEach<T>(this T[] array, Action<T> action)
    {
        foreach (T item in array)
        {
            action(item);
        }

        return array;
    }

    public static T[] ForEach<T>(this T[] array, Action<T, int> action)
    {
        for (int i = 0; i < array.Length; i++)
        {
            action(array[i], i);
        }

        return array;
    }

    /// <summary>Walks the array row by row.</summary>
    public static T[,] ForEach<T>(this T[,] array, Action<T> action) => array.ForEach((item, _, _) => action(item));

    /// <summary>Walks the array row by row with the row and column of each element.</summary>
    public static T[,] ForEach<T>(this T[,] array, Action<T, int, int> action)
    {
        for (int x = 0; x < array.GetLength(0); x++)
        {
            for (int y = 0; y < array.GetLength(1); y++)
            {
                action(array[x, y], x, y);
            }
        }

        return array;
    }
}
