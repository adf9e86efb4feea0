using Brambleton.Engine;

namespace Tolmar.Brambleton.UI;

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
