namespace Brambleton.Engine;

/// <summary>The kinds of component a raycast looks at on its way down the tree.</summary>
internal enum RaycastRole : byte
{
    None,
    Canvas,
    CanvasGroup,
    Mask,
    Graphic,
}
