namespace Brambleton.Engine;

/// <summary>Uniform random numbers from one seedable source.</summary>
public static class EngineRandom
{
    private static System.Random _random = new();

    public static void InitState(int seed) => _random = new System.Random(seed);

    /// <summary>Back to an unseeded source, as at the start of a process.</summary>
    internal static void Reset() => _random = new System.Random();

    /// <summary>A float from 0 to 1, both included.</summary>
    public static float Value => (float)(_random.Next(0, 16777217) / 16777216.0);

    /// <summary>An integer from min (included) to max (excluded); min when max is not above min.</summary>
    public static int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : _random.Next(minInclusive, maxExclusive);

    /// <summary>A float from min to max, both included.</summary>
    public static float Range(float min, float max) => min + ((max - min) * Value);

    public static System.Numerics.Vector2 InsideUnitCircle
    {
        get
        {
            double a = _random.NextDouble() * Math.PI * 2;
            double r = Math.Sqrt(_random.NextDouble());
            return new System.Numerics.Vector2((float)(Math.Cos(a) * r), (float)(Math.Sin(a) * r));
        }
    }
}
