using Brambleton.Engine;

namespace Tolmar.Brambleton.UI;

/// <summary>Called from an animation event: destroys its object at the end of the animation.</summary>
public class DestroyAfterAnimation : Behaviour
{
    public void DestroyObjectAfterAnimation() => Destroy(GameObject);

    protected override void OnDisable() => Destroy(GameObject);
}
