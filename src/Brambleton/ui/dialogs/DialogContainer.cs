namespace Tolmar.Core.UI;

/// <summary>The one register of the game's dialogs, in order of registration. It outlives scene changes; dialogs
/// remove themselves when destroyed.</summary>
public sealed class DialogContainer : Container<Dialog>
{
    private static DialogContainer? _instance;

    private DialogContainer()
    {
    }

    public static DialogContainer Instance => _instance ??= new DialogContainer();

    /// <summary>Set by the reward manager while the random-products gift is the pending reward: closing any dialog
    /// then restarts the gift timer.</summary>
    public bool IsRandomDialog;

    /// <summary>True if at least one registered dialog is open.</summary>
    public bool IsDialogOpen
    {
        get
        {
            foreach (var d in items)
            {
                if (d.IsOpen)
                {
                    return true;
                }
            }

            return false;
        }
    }

    /// <summary>The first registered dialog of class T1, or null.</summary>
    public override T1? Get<T1>()
        where T1 : class
    {
        foreach (var d in items)
        {
            if (d is T1 found)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>The same as <see cref="IsDialogOpen"/>.</summary>
    public bool GetOpenedDialog() => IsDialogOpen;

    public void CloseOpenedDialog() => CloseAllOpen();

    public void CloseAll() => CloseAllOpen();

    /// <summary>Forgets every dialog; a fresh engine run starts here.</summary>
    public static void Reset() => _instance = null;

    private void CloseAllOpen()
    {
        foreach (var d in items.ToArray())
        {
            if (d.IsOpen)
            {
                d.Close();
            }
        }
    }
}
