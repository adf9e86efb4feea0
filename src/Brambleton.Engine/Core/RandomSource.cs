namespace Brambleton.Engine;

/// <summary>A pseudo-random generator of its own, for game code that keeps a sequence apart from
/// <see cref="EngineRandom"/> (ids, the list helpers). The game reaches <see cref="System.Random"/> only through here.</summary>
public sealed class RandomSource
{
    private readonly System.Random _random;

    /// <summary>Seeded by the system.</summary>
    public RandomSource()
        : this(new System.Random())
    {
    }

    public RandomSource(int seed)
        : this(new System.Random(seed))
    {
    }

    private RandomSource(System.Random random) => _random = random;

    /// <summary>One generator for the whole process, safe to use from any thread.</summary>
    public static RandomSource Shared { get; } = new(System.Random.Shared);

    /// <summary>Seeded from the system's millisecond tick count.</summary>
    public static RandomSource FromTickCount() => new(Environment.TickCount);

    /// <summary>A non-negative integer below <see cref="int.MaxValue"/>.</summary>
    public int Next() => _random.Next();

    /// <summary>An integer from 0 (included) to <paramref name="maxExclusive"/> (excluded).</summary>
    public int Next(int maxExclusive) => _random.Next(maxExclusive);

    /// <summary>An integer from <paramref name="minInclusive"/> (included) to <paramref name="maxExclusive"/> (excluded).</summary>
    public int Next(int minInclusive, int maxExclusive) => _random.Next(minInclusive, maxExclusive);

    /// <summary>A double from 0 (included) to 1 (excluded).</summary>
    public double NextDouble() => _random.NextDouble();
}
