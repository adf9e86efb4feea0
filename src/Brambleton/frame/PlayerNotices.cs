using Brambleton.Engine;
using Tolmar.Modules.Translation;

namespace Tolmar.Brambleton.Frame;

/// <summary>
/// Messages about the player's saved progress that wait until the window can show them: a farm that could not be
/// read, a save that did not reach the disk. Each kind is shown once a run; the queue outlives the game scene, so a
/// notice posted before a reboot of the scenes is shown after it.
/// </summary>
public static class PlayerNotices
{
    private static readonly Queue<PlayerNotice> Pending = new();
    private static readonly HashSet<string> Posted = new(StringComparer.Ordinal);

    /// <summary>The stored settings exist but cannot be read: nothing is saved this run.</summary>
    public static PlayerNotice SettingsUnreadable(string file) =>
        new(TranslationKeys.NoticeNotSavedTitle, TranslationKeys.NoticeSettingsUnreadable, file);

    /// <summary>A save failed (a full disk, a read-only folder); the game saves again as soon as it can.</summary>
    public static PlayerNotice SaveFailed(string folder) =>
        new(TranslationKeys.NoticeNotSavedTitle, TranslationKeys.NoticeSaveFailed, folder);

    /// <summary>The stored settings were damaged; what could be read was loaded, the file was copied aside.</summary>
    public static PlayerNotice SettingsDamaged(string copy) =>
        new(TranslationKeys.NoticeDamagedTitle, TranslationKeys.NoticeSettingsDamaged, copy);

    /// <summary>The savegame could not be read or set up; a new game starts, the old one kept in the file.</summary>
    public static PlayerNotice SavegameUnreadable(string kept) =>
        new(TranslationKeys.NoticeDamagedTitle, TranslationKeys.NoticeSavegameUnreadable, kept);

    public static int Count => Pending.Count;

    /// <summary>Queues a notice unless one of its kind was posted this run already; true when queued.</summary>
    public static bool Post(PlayerNotice notice)
    {
        if (!Posted.Add(notice.TextKey))
        {
            return false;
        }

        Pending.Enqueue(notice);
        Log.Warning($"Player notice queued: {notice.TextKey} ({notice.File})");
        return true;
    }

    public static bool TryTake(out PlayerNotice? notice) => Pending.TryDequeue(out notice);

    /// <summary>Posts what the stored settings report: read-only, damaged, or a save that failed. Called every
    /// frame, so it makes nothing unless there is something new to tell.</summary>
    public static void WatchStore(SettingsStore? store)
    {
        if (store?.FilePath is not { } file)
        {
            return;
        }

        if (store.ReadOnlyReason is not null)
        {
            // It says that nothing is saved; a failed-save notice on top would say it twice.
            if (!Posted.Contains(TranslationKeys.NoticeSettingsUnreadable))
            {
                Post(SettingsUnreadable(file));
            }

            return;
        }

        if (store.DamagedCopy is { } copy && !Posted.Contains(TranslationKeys.NoticeSettingsDamaged))
        {
            Post(SettingsDamaged(copy));
        }

        if (store.SaveProblem is not null && !Posted.Contains(TranslationKeys.NoticeSaveFailed))
        {
            Post(SaveFailed(Path.GetDirectoryName(file) ?? file));
        }
    }

    /// <summary>Forgets everything; a new run (or test) starts clean.</summary>
    public static void Reset()
    {
        Pending.Clear();
        Posted.Clear();
    }
}
