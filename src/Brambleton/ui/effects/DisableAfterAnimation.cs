using Brambleton.Engine;

namespace Tolmar.Brambleton.UI;

/// <summary>Called from an animation event: hides the parent of its object. On a dialog's background it hides the
/// dialog at the end of its close animation.</summary>
public class DisableAfterAnimation : Behaviour
{
    public void OnCloseDialogsAfterAnimation() => GameObject.Parent?.SetActive(false);
}
