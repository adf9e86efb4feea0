/*
 * Evaluates keyframe curves and colour gradients. A curve sorts its keys once, when it is built,
 * and Evaluate relies on that order to find the segment around a time and blend its two ends with
 * cubic Hermite weights. A gradient keeps public, editable key lists instead, so its Evaluate
 * sorts a copy on each call and blends colour and alpha separately. Both hold the nearest end
 * value outside their keys.
 */
namespace Brambleton.Engine;

/// <summary>One point of a curve: a time, a value and the slopes on either side.</summary>
public struct Keyframe
{
    public float Time;
    public float Value;
    public float InTangent;
    public float OutTangent;

    public Keyframe(float time, float value, float inTangent = 0f, float outTangent = 0f)
    {
        Time = time;
        Value = value;
        InTangent = inTangent;
        OutTangent = outTangent;
    }
}

/// <summary>A curve through keyframes with cubic Hermite segments; flat before the first and after the last key.</summary>
public sealed class AnimationCurve
{
    private readonly List<Keyframe> _keys;

    public AnimationCurve(params Keyframe[] keys)
    {
        _keys = new List<Keyframe>(keys);
        // Evaluate reads the first and last entries as the ends and walks forward between them, so
        // the keys must be in time order. The sort is not stable: keys sharing a time may end up
        // in either order.
        _keys.Sort(static (a, b) => a.Time.CompareTo(b.Time));
    }

    public IReadOnlyList<Keyframe> Keys => _keys;

    /// <summary>A straight line from (t0, v0) to (t1, v1).</summary>
    public static AnimationCurve Linear(float t0, float v0, float t1, float v1)
    {
        // A segment reads only its first key's OutTangent and second key's InTangent, so the slope
        // goes there. Linear(0, 0, 2, 4) has slope 2 and gives 2 at time 1. Equal times take slope
        // 0 instead of dividing by zero.
        float slope = t1 == t0 ? 0f : (v1 - v0) / (t1 - t0);
        return new AnimationCurve(new Keyframe(t0, v0, 0f, slope), new Keyframe(t1, v1, slope, 0f));
    }

    /// <summary>An S-curve from (t0, v0) to (t1, v1) with flat ends.</summary>
    public static AnimationCurve EaseInOut(float t0, float v0, float t1, float v1) =>
        new(new Keyframe(t0, v0), new Keyframe(t1, v1));

    public static AnimationCurve Constant(float t0, float t1, float value) =>
        new(new Keyframe(t0, value), new Keyframe(t1, value));

    public float Evaluate(float time)
    {
        if (_keys.Count == 0)
        {
            return 0f;
        }

        if (time <= _keys[0].Time)
        {
            return _keys[0].Value;
        }

        var last = _keys[^1];
        if (time >= last.Time)
        {
            return last.Value;
        }

        // The end checks above put time strictly inside the keys, so this stops at the last key at
        // the latest, with key i the first at or after time.
        int i = 1;
        while (_keys[i].Time < time)
        {
            i++;
        }

        var a = _keys[i - 1];
        var b = _keys[i];
        float dt = b.Time - a.Time;
        if (dt <= 0f)
        {
            return b.Value;
        }

        // Tangents are slopes per unit of time, hence the factor dt below. For EaseInOut(0, 0, 1,
        // 1) at 0.25 the tangents drop out and h01 gives 0.15625.
        float u = (time - a.Time) / dt;
        float u2 = u * u, u3 = u2 * u;
        float h00 = (2 * u3) - (3 * u2) + 1;
        float h10 = u3 - (2 * u2) + u;
        float h01 = (-2 * u3) + (3 * u2);
        float h11 = u3 - u2;
        return (h00 * a.Value) + (h10 * dt * a.OutTangent) + (h01 * b.Value) + (h11 * dt * b.InTangent);
    }
}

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
        var c = Color.White;
        if (ColorKeys.Count > 0)
        {
            var keys = ColorKeys.OrderBy(static k => k.Time).ToList();
            c = keys[^1].Color;
            for (int i = 0; i < keys.Count; i++)
            {
                if (t <= keys[i].Time)
                {
                    // The first key at or after t ends the blend; before the first key its colour
                    // holds, and past the last the value set above stays.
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

        return c.WithAlpha(alpha);
    }

    private static float Fraction(float t0, float t1, float t) => t1 == t0 ? 1f : (t - t0) / (t1 - t0);
}
