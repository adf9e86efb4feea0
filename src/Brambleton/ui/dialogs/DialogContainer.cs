using Brambleton.Engine;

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

    /// <summary>The open dialog drawn on top of the others (the last in drawing order), or null.</summary>
    public Dialog? Topmost
    {
        get
        {
            Dialog? top = null;
            foreach (var d in items)
            {
                if (d.IsOpen && (top is null || DrawsAfter(d.Transform, top.Transform)))
                {
                    top = d;
                }
            }

            return top;
        }
    }

    /// <summary>Closes only the dialog on top; the back key does this, one dialog per press.</summary>
    public void CloseTopmost() => Topmost?.Close();

    /// <summary>The same as <see cref="IsDialogOpen"/>.</summary>
    public bool GetOpenedDialog() => IsDialogOpen;

    public void CloseOpenedDialog() => CloseAllOpen();

    public void CloseAll() => CloseAllOpen();

    /// <summary>Forgets every dialog; a fresh engine run starts here.</summary>
    public static void Reset() => _instance = null;

    /// <summary>True when <paramref name="a"/> is drawn after <paramref name="b"/>: the renderer walks the tree in
    /// sibling order, so compare the sibling indices from the top down.</summary>
    private static bool DrawsAfter(RectTransform a, RectTransform b)
    {
        var pathA = SiblingPath(a);
        var pathB = SiblingPath(b);
        for (int i = 0; i < Math.Min(pathA.Count, pathB.Count); i++)
        {
            if (pathA[i] != pathB[i])
            {
                return pathA[i] > pathB[i];
            }
        }

        return pathA.Count > pathB.Count;
    }

    private static List<int> SiblingPath(RectTransform t)
    {
        var path = new List<int>();
        for (var at = t; at.Parent is not null; at = at.Parent)
        {
            path.Add(at.GetSiblingIndex());
        }

        path.Reverse();
        return path;
    }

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
