using Brambleton.Engine;

namespace Tolmar.Core.UI;

/// <summary>Sits beside a <see cref="Toggle"/> and names the category it stands for; no behaviour of its own.</summary>
public class CategoryToggle : Behaviour
{
    public string Category = string.Empty;

    public RectTransform? Rect;

    public Toggle? Toggle => GetComponent<Toggle>();

    protected override void Awake() => Rect ??= RectTransform;
}
