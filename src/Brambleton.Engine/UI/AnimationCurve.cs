/*
 * Turns a list of keyframes into a value for a given time. The constructor copies and sorts the
 * keys, the three factory methods build two-key curves, and Evaluate finds the segment around the
 * time and blends its ends.
 */
namespace Brambleton.Engine;

/// <summary>A curve through keyframes with cubic Hermite segments; flat before the first and after the last key.</summary>
public sealed class AnimationCurve
{
    private readonly List<Keyframe> _keys;

    public AnimationCurve(params Keyframe[] keys)
    {
        _keys = new List<Keyframe>(keys);
        // Evaluate's end checks and forward scan both rely on ascending times.
        _keys.Sort(static (a, b) => a.Time.CompareTo(b.Time));
    }

    public IReadOnlyList<Keyframe> Keys => _keys;

    /// <summary>A straight line from (t0, v0) to (t1, v1).</summary>
    public static AnimationCurve Linear(float t0, float v0, float t1, float v1)
    {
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

        int i = 1;
        // Stays in range because the time is now strictly below the last key's.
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

        float u = (time - a.Time) / dt;
        float u2 = u * u, u3 = u2 * u;
        float h00 = (2 * u3) - (3 * u2) + 1;
        float h10 = u3 - (2 * u2) + u;
        float h01 = (-2 * u3) + (3 * u2);
        float h11 = u3 - u2;
        // Tangents are slopes per unit of time, so dt converts them to the 0..1 scale of u.
        // Linear(0, 0, 2, 10) has slope 5; at time 1 this gives 0 + 1.25 + 5 - 1.25 = 5.
        return (h00 * a.Value) + (h10 * dt * a.OutTangent) + (h01 * b.Value) + (h11 * dt * b.InTangent);
    }
}
