namespace Tolmar.Core.Helper;

/// <summary>Easing curves over x, usually from 0 to 1.</summary>
public static class AnimationCurveHelper
{
    public static float Squared(float x) => x * x;

    public static float Cubic(float x) => x * x * x;

    /// <summary>(b^x - 1) / (b - 1) with b at least 1.00001, so the curve never divides by zero.</summary>
    public static float Exponential(float x, float str)
    {
        float b = MathF.Max(str, 1.00001f);
        return (MathF.Pow(b, x) - 1f) / (b - 1f);
    }

    public static float Parabola(float x)
    {
        float t = (2f * x) - 1f;
        return t * t;
    }
}
