/*
 * Blends from the start colour to the end colour by the curve sample and writes the result to one
 * material property.
 */
using Brambleton.Engine;

namespace Tolmar.Packages.MaterialAnimations;

public class MaterialColorAnimator : MaterialAnimator
{
    public Color StartValue = Color.White;

    public Color EndValue = Color.White;

    public override void Sample(float sample) => TheMaterial?.SetColor(ValueHash, Color.Lerp(StartValue, EndValue, sample));
}
