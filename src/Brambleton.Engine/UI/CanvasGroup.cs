/*
 * Holds alpha and input flags for other code to use: Selectable checks Interactable up its parent
 * chain, and an AnimationState alpha track writes Alpha.
 */
namespace Brambleton.Engine;

/// <summary>Alpha and input switches for a subtree.</summary>
public sealed class CanvasGroup : Component
{
    public CanvasGroup() => RaycastRole = RaycastRole.CanvasGroup;

    public float Alpha { get; set; } = 1f;

    public bool Interactable { get; set; } = true;

    public bool BlocksRaycasts { get; set; } = true;

    public void CopyFrom(CanvasGroup source)
    {
        Alpha = source.Alpha;
        Interactable = source.Interactable;
        BlocksRaycasts = source.BlocksRaycasts;
    }
}
