using Brambleton.Engine;

namespace Tolmar.Brambleton.UI;

/// <summary>Called from an animation event: destroys its object at the end of the animation.</summary>
public class DestroyAfterAnimation : Behaviour
{
    public void DestroyObjectAfterAnimation() => Destroy(GameObject);

    protected override void OnDisable() => Destroy(GameObject);
}

/// <summary>Called from an animation event: hides the parent of its object. On a dialog's background it hides the
/// dialog at the end of its close animation.</summary>
public class DisableAfterAnimation : Behaviour
{
    public void OnCloseDialogsAfterAnimation() => GameObject.Parent?.SetActive(false);
}

/// <summary>Called from an animation event: takes the animation controller off its object.</summary>
public class RemoveRuntimeController : Behaviour
{
    public void RemoveController()
    {
        var animator = GetComponent<Animator>();
        if (animator is not null)
        {
            animator.Controller = null;
        }
    }

    /// <summary>Removes the controller and puts back what it animated: scale 1 and a white text.</summary>
    public void Test()
    {
        RemoveController();
        Transform.LocalScale = System.Numerics.Vector3.One;
        var text = GetComponent<Text>();
        if (text is not null)
        {
            text.Color = Color.White;
        }
    }

    protected override void OnDisable() => Test();
}
