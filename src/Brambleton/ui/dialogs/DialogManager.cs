using Brambleton.Engine;
using Tolmar.Brambleton.UI;

namespace Tolmar.Core.UI;

/// <summary>Creates every dialog of the game from its template when the game starts.</summary>
public class DialogManager : SceneSingleton<DialogManager>
{
    public List<Template> DialogTemplates = new();

    /// <summary>The rectangle that receives the dialogs.</summary>
    public RectTransform? ParentDialogs;

    /// <summary>Creating a copy runs the dialog's creation, which registers and hides it.</summary>
    public void Initialize()
    {
        foreach (var template in DialogTemplates)
        {
            if (template is null)
            {
                continue;
            }

            var copy = template.Instantiate(ParentDialogs);
            var dialog = copy.GetComponent<Dialog>();
            if (dialog is null)
            {
                Log.Warning($"Dialog template '{template.Name}' has no dialog on its root");
                continue;
            }

            dialog.Name = template.Name;
        }
    }

    /// <summary>Bound to the settings button.</summary>
    public void OnClickOnOpenSettings() => UiHooks.OpenSettingsDialog();
}
