using Tolmar.Core.UI;

namespace Tolmar.Brambleton.Progression;

/// <summary>Shown when a video failed.</summary>
public class VideoAdFailedDialog : Dialog
{
    public void OnClickClose() => Close();

    public override void InitializeCustom()
    {
    }
}
