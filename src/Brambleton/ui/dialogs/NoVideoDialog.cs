using Tolmar.Core.UI;

namespace Tolmar.Brambleton.Progression;

/// <summary>Shown when no video can be played.</summary>
public class NoVideoDialog : Dialog
{
    public override void InitializeCustom()
    {
    }
}
