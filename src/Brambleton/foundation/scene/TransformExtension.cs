using Brambleton.Engine;

namespace Tolmar.Extensions;

public static class TransformExtension
{
    /// <summary>Whether <paramref name="child"/> is a direct child of <paramref name="parent"/>.</summary>
    public static bool ContainsChild(this RectTransform parent, RectTransform? child) =>
        child is not null && child.Parent == parent;
}
