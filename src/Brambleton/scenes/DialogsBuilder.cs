using Brambleton.Engine;
using Tolmar.Core.UI;

namespace Tolmar.Brambleton.Scenes;

/// <summary>Builds the dialog manager and every dialog template; each area adds its own dialogs.</summary>
public static class DialogsBuilder
{
    /// <summary>The dialog templates the areas added, in order; the dialog manager creates them.</summary>
    public static readonly List<Template> Templates = new();

    public static void Build(GameSceneRefs refs)
    {
        Templates.Clear();
        FrameDialogs.Build();
        TradeDialogs.Build();
        ProgressionDialogs.Build();
        RewardDialogs.Build();
        var manager = refs.Managers.AddComponent<DialogManager>();
        manager.DialogTemplates.AddRange(Templates);
        manager.ParentDialogs = refs.Dialogs;
        refs.DialogManager = manager;
    }
}
