/*
 * Writes a float to one material property; with ends 2 and 6, a sample of 0.25 gives 3.
 */
using Brambleton.Engine;

namespace Tolmar.Packages.MaterialAnimations;

public class MaterialFloatAnimator : MaterialAnimator
{
    public float StartValue;

    public float EndValue = 1f;

    public override void Sample(float sample) => TheMaterial?.SetFloat(ValueHash, StartValue + ((EndValue - StartValue) * sample));
}
