using Brambleton.Engine;
using Tolmar.Core.UI;

namespace Tolmar.Brambleton.Scenes;

/// <summary>The parts of a dialog built by <see cref="DialogLook.Create{T}"/>.</summary>
public sealed class DialogParts<T>
    where T : Dialog
{
    public GameObject Root = null!;

    public T Dialog = null!;

    /// <summary>The cream panel; the dialog's content goes here.</summary>
    public RectTransform Panel = null!;

    public Text Title = null!;

    public Button Close = null!;
}
