/*
 * Relies wholly on Dialog for opening, closing and registration, preparing nothing itself.
 */
using Tolmar.Core.UI;

namespace Tolmar.Brambleton.Progression;

/// <summary>Explains the achievements.</summary>
public class AchievementDialog : Dialog
{
    public override void InitializeCustom()
    {
    }
}
