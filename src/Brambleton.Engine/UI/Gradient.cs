/*
 * Evaluates a colour gradient from two independent key lists. Evaluate clamps the time to 0..1,
 * finds the colour and the alpha each in its own list, and joins them at the end. The lists are
 * public and may be filled in any order, because each call sorts a copy.
 */
namespace Brambleton.Engine;

/// <summary>Colours along 0..1: colour keys and alpha keys, blended linearly.</summary>
public sealed class Gradient
{
    public List<(float Time, Color Color)> ColorKeys { get; } = new();

    public List<(float Time, float Alpha)> AlphaKeys { get; } = new();

    /// <summary>From one colour (alpha included) at 0 to another at 1.</summary>
    public static Gradient Of(Color from, Color to)
    {
        var g = new Gradient();
        g.ColorKeys.Add((0f, from));
        g.ColorKeys.Add((1f, to));
        g.AlphaKeys.Add((0f, from.A));
        g.AlphaKeys.Add((1f, to.A));
        return g;
    }

    public Color Evaluate(float time)
    {
        float t = Mathf.Clamp01(time);
        // Without colour keys the result is white, and without alpha keys it is opaque.
        var c = Color.White;
        if (ColorKeys.Count > 0)
        {
            var keys = ColorKeys.OrderBy(static k => k.Time).ToList();
            c = keys[^1].Color;
            for (int i = 0; i < keys.Count; i++)
            {
                if (t <= keys[i].Time)
                {
                    // With keys at 0.2 and 0.6, t = 0.3 blends a quarter of the way.
                    c = i == 0 ? keys[0].Color : Color.Lerp(keys[i - 1].Color, keys[i].Color, Fraction(keys[i - 1].Time, keys[i].Time, t));
                    break;
                }
            }
        }

        float alpha = 1f;
        if (AlphaKeys.Count > 0)
        {
            var keys = AlphaKeys.OrderBy(static k => k.Time).ToList();
            alpha = keys[^1].Alpha;
            for (int i = 0; i < keys.Count; i++)
            {
                if (t <= keys[i].Time)
                {
                    alpha = i == 0 ? keys[0].Alpha : Mathf.Lerp(keys[i - 1].Alpha, keys[i].Alpha, Fraction(keys[i - 1].Time, keys[i].Time, t));
                    break;
                }
            }
        }

        // Alpha comes from the alpha keys alone; an alpha carried by a colour key is replaced.
        return c.WithAlpha(alpha);
    }

    private static float Fraction(float t0, float t1, float t) => t1 == t0 ? 1f : (t - t0) / (t1 - t0);
}
