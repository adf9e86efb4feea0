/*
 * Describes an animation as code: tracks that write to an object for a time of 0..1, and actions
 * tied to times. The builder methods return the state itself, so calls chain, and Scale, Alpha,
 * Move and Tint are wrappers over Track. It holds no playback position; Animator keeps that, calls
 * Apply and walks Events.
 */
using System.Numerics;

namespace Brambleton.Engine;

/// <summary>A named, code-defined animation state: a length, looping or not, tracks applied by normalised time,
/// and events at given times.</summary>
public sealed class AnimationState
{
    private readonly List<Action<GameObject, float>> _tracks = new();
    private readonly List<(float Time, Action<GameObject> Action)> _events = new();

    public AnimationState(string name, float duration, bool loop = false)
    {
        Name = name;
        // Animator divides by this length, so zero or negative input is raised to 0.0001.
        Duration = Math.Max(0.0001f, duration);
        Loop = loop;
    }

    public string Name { get; }

    public float Duration { get; }

    public bool Loop { get; }

    public IReadOnlyList<(float Time, Action<GameObject> Action)> Events => _events;

    /// <summary>Adds a track: called every frame with the normalised time 0..1.</summary>
    public AnimationState Track(Action<GameObject, float> apply)
    {
        _tracks.Add(apply);
        return this;
    }

    public AnimationState Scale(Vector3 from, Vector3 to, Func<float, float>? ease = null) =>
        Track((go, t) => go.Transform.LocalScale = Vector3.Lerp(from, to, (ease ?? Linear)(t)));

    public AnimationState Alpha(float from, float to, Func<float, float>? ease = null) =>
        Track((go, t) =>
        {
            float a = Mathf.LerpUnclamped(from, to, (ease ?? Linear)(t));
            // A CanvasGroup takes precedence over a Graphic; with neither, the track does nothing.
            var g = go.GetComponent<CanvasGroup>();
            if (g is not null)
            {
                g.Alpha = a;
                return;
            }

            var gr = go.GetComponent<Graphic>();
            if (gr is not null)
            {
                gr.Color = gr.Color.WithAlpha(a);
            }
        });

    public AnimationState Move(Vector2 from, Vector2 to, Func<float, float>? ease = null) =>
        Track((go, t) => go.Transform.AnchoredPosition = Vector2.Lerp(from, to, (ease ?? Linear)(t)));

    public AnimationState Tint(Color from, Color to, Func<float, float>? ease = null) =>
        Track((go, t) =>
        {
            var gr = go.GetComponent<Graphic>();
            if (gr is not null)
            {
                // Replaces the whole colour, so an Alpha track on the same Graphic has to be added
                // after this one to keep its effect.
                gr.Color = Color.Lerp(from, to, (ease ?? Linear)(t));
            }
        });

    /// <summary>Calls <paramref name="action"/> when the state passes <paramref name="normalisedTime"/> (1 = end).</summary>
    public AnimationState Event(float normalisedTime, Action<GameObject> action)
    {
        // Kept in call order, not sorted. Animator stops at the first event not yet due, so add
        // them in ascending time.
        _events.Add((normalisedTime, action));
        return this;
    }

    internal void Apply(GameObject go, float t)
    {
        for (int i = 0; i < _tracks.Count; i++)
        {
            _tracks[i](go, t);
        }
    }

    public static float Linear(float t) => t;

    /// <summary>
    /// Overshoots before settling: 0 gives 0, 0.5 gives about 1.088, 1 gives 1.
    /// </summary>
    public static float EaseOutBack(float t)
    {
        const float c1 = 1.70158f, c3 = c1 + 1;
        float x = t - 1;
        return 1 + (c3 * x * x * x) + (c1 * x * x);
    }

    /// <summary>
    /// Two parabolas meeting at 0.5: 0.25 gives 0.125 and 0.75 gives 0.875.
    /// </summary>
    public static float EaseInOut(float t) => t < 0.5f ? 2 * t * t : 1 - (MathF.Pow((-2 * t) + 2, 2) / 2);

    /// <summary>0 → 1 → 0, for pulses.</summary>
    public static float PingPong(float t) => 1 - MathF.Abs((2 * t) - 1);
}
