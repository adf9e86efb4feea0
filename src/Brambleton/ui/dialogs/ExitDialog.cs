/*
 * Closes on either answer; confirming then saves the game and the settings, and asks to quit last
 * so both saves come first.
 */
using Brambleton.Engine;
using Tolmar.Core.UI;

namespace Tolmar.Brambleton.Frame;

/// <summary>Asks before quitting; confirming writes the savegame first.</summary>
public class ExitDialog : Dialog
{
    public void OnClickConfirm()
    {
        Close();
        GameManager.GameManagerInstance?.SaveGame();
        StoredSettings.Save();
        Application.Quit();
    }

    public void OnClickDecline() => Close();

    public override void InitializeCustom()
    {
    }
}
