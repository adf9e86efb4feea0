using Brambleton.Engine;
using Tolmar.Brambleton.UI;
using Tolmar.Core;
using Tolmar.Core.UI;

namespace Tolmar.Brambleton.Frame;

/// <summary>Shows the <see cref="PlayerNotices"/> one at a time, once the loading screen has gone and no other
/// dialog is open, and watches the stored settings for a save that failed.</summary>
public class NoticeManager : SceneSingleton<NoticeManager>
{
    protected override void Update()
    {
        PlayerNotices.WatchStore(StoredSettings.Opened);
        if (PlayerNotices.Count == 0 || SceneManager.GetSceneByName(Loadingscene.SceneName) is not null)
        {
            return;
        }

        var dialogs = DialogContainer.Instance;
        if (dialogs.IsDialogOpen || dialogs.Get<NoticeDialog>() is not { } dialog)
        {
            return;
        }

        if (PlayerNotices.TryTake(out var notice) && notice is not null)
        {
            dialog.Show(notice);
        }
    }
}
