using Brambleton.Engine;
using Tolmar.Brambleton.Frame;
using Tolmar.Core.UI;
using Tolmar.Modules.Translation;

namespace Tolmar.Brambleton.UI;

/// <summary>Tells the player about their saved progress (<see cref="PlayerNotices"/>): a title, the text and the
/// file it is about.</summary>
public class NoticeDialog : Dialog
{
    public Text? TxtTitle;

    public Text? TxtMessage;

    public Text? TxtFile;

    /// <summary>The notice on show, or the last one shown.</summary>
    public PlayerNotice? Notice { get; private set; }

    public void Show(PlayerNotice notice)
    {
        Notice = notice;
        SetText(TxtTitle, notice.TitleKey);
        SetText(TxtMessage, notice.TextKey);
        if (TxtFile is not null)
        {
            TxtFile.Value = notice.File;
        }

        Open();
        Log.Info($"Player notice shown: {notice.TextKey} ({notice.File})");
    }

    public override void InitializeCustom()
    {
    }

    private void SetText(Text? text, string key)
    {
        text?.Keyed(key);
    }
}
