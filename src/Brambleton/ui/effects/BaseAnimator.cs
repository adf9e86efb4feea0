/*
 * Turns elapsed time into a curve value on each update and gives it to the derived class through
 * Sample. Update samples at CurrentTimer, passes the result on, then adds the frame time.
 * GetSample writes the wrapped time back for Loop and Ping, while for Once the timer keeps growing
 * and the progress is clamped. AnimationFinished limits EventAnimationFinished to one call until
 * Reset clears it.
 */
using Brambleton.Engine;

namespace Tolmar.Packages.MaterialAnimations;

/// <summary>Samples a curve over time, looping, back and forth, or once, and hands the sample on.</summary>
public abstract class BaseAnimator : Behaviour
{
    /// <summary>From the animation's progress (0..1) to the sampled value.</summary>
    public AnimationCurve Curve = AnimationCurve.Linear(0f, 0f, 1f, 1f);

    public float Duration = 1f;

    /// <summary>The material property name.</summary>
    public string Value = string.Empty;

    public bool StartRandom;

    public AnimationType TypeOfAnimation = AnimationType.Loop;

    public bool PlayInverse;

    public float CurrentTimer;

    public bool AnimationFinished;

    public UIEvent EventAnimationFinished { get; } = new();

    /// <summary>The curve's value at <paramref name="time"/> seconds; keeps <see cref="CurrentTimer"/> within one
    /// cycle for the repeating types.</summary>
    public virtual float GetSample(float time)
    {
        // The cases below divide by Duration, so zero has to leave before them.
        if (Duration == 0f)
        {
            return 0f;
        }

        float t;
        switch (TypeOfAnimation)
        {
            case AnimationType.Loop:
                CurrentTimer = time % Duration;
                t = CurrentTimer / Duration;
                break;
            case AnimationType.Ping:
                CurrentTimer = time % (2f * Duration);
                // Runs up, then back down: with Duration 2, time 3 gives 1 - (3 - 2) / 2 = 0.5,
                // and time 5 wraps to 1, again 0.5.
                t = CurrentTimer < Duration ? CurrentTimer / Duration : 1f - ((CurrentTimer - Duration) / Duration);
                break;
            case AnimationType.Once:
                t = Mathf.Clamp01(time / Duration);
                break;
            default:
#pragma warning disable CA2208 // the value out of range is this component's setting, not an argument
                throw new ArgumentOutOfRangeException(nameof(TypeOfAnimation), TypeOfAnimation, "Unknown animation type");
#pragma warning restore CA2208
        }

        return Curve.Evaluate(PlayInverse ? 1f - t : t);
    }

    public abstract void Sample(float sample);

    public void Reset()
    {
        AnimationFinished = false;
        CurrentTimer = 0f;
    }

    protected override void Awake()
    {
        if (StartRandom)
        {
            CurrentTimer = EngineRandom.Value * Duration;
        }
    }

    protected override void Update()
    {
        float s = GetSample(CurrentTimer);
        Sample(s);
        CurrentTimer += Time.DeltaTime;
        // Tests the curve's output, not the time: a curve whose samples stay below 1 (above 0 with
        // PlayInverse) never raises the event.
        if (!AnimationFinished && (PlayInverse ? s <= 0f : s >= 1f))
        {
            AnimationFinished = true;
            EventAnimationFinished.Invoke();
        }
    }
}
