using Brambleton.Engine;

namespace Tolmar.Packages.MaterialAnimations;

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
