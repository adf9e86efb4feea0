using System.Numerics;
using Brambleton.Engine;
using Tolmar.Core.UI;

namespace Tolmar.Brambleton.UI;

/// <summary>The pop-in and pop-out of a dialog's background. The close state ends by asking the
/// <see cref="DisableAfterAnimation"/> on the animated object to hide the dialog.</summary>
public static class DialogAnimations
{
    public static AnimatorController Create()
    {
        var open = new AnimationState(Dialog.OpenState, 0.25f)
            .Scale(new Vector3(0.6f, 0.6f, 1f), Vector3.One, AnimationState.EaseOutBack)
            .Alpha(0f, 1f);
        var close = new AnimationState(Dialog.CloseState, 0.15f)
            .Scale(Vector3.One, new Vector3(0.6f, 0.6f, 1f))
            .Alpha(1f, 0f)
            .Event(1f, static go => go.GetComponent<DisableAfterAnimation>()?.OnCloseDialogsAfterAnimation());
        return new AnimatorController("Dialog").Add(open).Add(close);
    }
}
