using System.Numerics;
using Brambleton.Engine;

namespace Tolmar.Packages.MaterialAnimations;

public enum AnimationType
{
    Loop = 0,
    Ping = 1,
    Once = 2,
}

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
                t = CurrentTimer < Duration ? CurrentTimer / Duration : 1f - ((CurrentTimer - Duration) / Duration);
                break;
            case AnimationType.Once:
                t = Mathf.Clamp01(time / Duration);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(TypeOfAnimation), TypeOfAnimation, "Unknown animation type");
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
        if (!AnimationFinished && (PlayInverse ? s <= 0f : s >= 1f))
        {
            AnimationFinished = true;
            EventAnimationFinished.Invoke();
        }
    }
}

/// <summary>An animator of one property of a material: the one given, or an own copy of its graphic's material.</summary>
public abstract class MaterialAnimator : BaseAnimator
{
    public Material? TheMaterial;

    public bool UsesSharedMaterial = true;

    /// <summary>The id of the property named <see cref="BaseAnimator.Value"/>.</summary>
    public int ValueHash;

    private Graphic? _renderer;
    private Material? _rendererMaterial;

    protected override void Awake()
    {
        ValueHash = MaterialProperties.PropertyToId(Value);
        if (TheMaterial is null)
        {
            _renderer = GetComponent<Graphic>();
            if (_renderer is null)
            {
                Log.Error($"{GetType().Name} on '{Name}': no material is assigned and no renderer is present");
                Enabled = false;
                return;
            }

            // An own instance, so that other graphics sharing the material are not animated too.
            _rendererMaterial = _renderer.Material;
            TheMaterial = _rendererMaterial?.Clone() ?? new Material(Name);
            _renderer.Material = TheMaterial;
            UsesSharedMaterial = false;
        }

        base.Awake();
        Sample(PlayInverse ? 1f : 0f);
    }

    protected override void OnDestroy()
    {
        if (!UsesSharedMaterial && _renderer is not null && _renderer.Material == TheMaterial)
        {
            _renderer.Material = _rendererMaterial;
        }
    }
}

public class MaterialColorAnimator : MaterialAnimator
{
    public Color StartValue = Color.White;

    public Color EndValue = Color.White;

    public override void Sample(float sample) => TheMaterial?.SetColor(ValueHash, Color.Lerp(StartValue, EndValue, sample));
}

public class MaterialFloatAnimator : MaterialAnimator
{
    public float StartValue;

    public float EndValue = 1f;

    public override void Sample(float sample) => TheMaterial?.SetFloat(ValueHash, StartValue + ((EndValue - StartValue) * sample));
}

/// <summary>Scrolls a texture: the main texture offset, or a vector property when <see cref="BaseAnimator.Value"/> names one.</summary>
public class MaterialTextureOffset : MaterialAnimator
{
    public Vector2 Speed = Vector2.One;

    private bool _useCustomProperty;

    public override void Sample(float sample)
    {
        if (TheMaterial is null)
        {
            return;
        }

        if (_useCustomProperty)
        {
            TheMaterial.SetVector(ValueHash, new Vector4(Speed.X * sample, Speed.Y * sample, 0f, 0f));
        }
        else
        {
            TheMaterial.TextureOffset = Speed * sample;
        }
    }

    protected override void Awake()
    {
        base.Awake();
        // Decided after the first sample, which therefore always sets the main texture offset.
        _useCustomProperty = !string.IsNullOrEmpty(Value);
    }
}
