using System.Numerics;
using Brambleton.Engine;

namespace Tolmar.Packages.MaterialAnimations;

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
