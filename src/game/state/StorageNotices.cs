using Kessi.Platform;

namespace Kessi.Game;

/// <summary>
/// Makes sure the player hears when progress could not be saved or the settings file was damaged:
/// each goes to the engine's error list (the run report and stderr) when it happens, and once per
/// launch to the next results screen.
/// </summary>
public static class StorageNotices
{
    // what one game has told and has still to tell
    sealed class Shared
    {
        public readonly List<Notice> pending = new();
        public readonly HashSet<Notice> shown = new();
        public readonly HashSet<string> reported = new();
    }
    static readonly int slot = Engine.TakeSlot();
    static Shared S => (Shared)(Engine.Slots[slot] ??= new Shared());

    static List<Notice> pending => S.pending;
    static HashSet<Notice> shown => S.shown;
    static HashSet<string> reported => S.reported;

    /// <summary>Records what the load found; a damaged or missing file is told once.</summary>
    public static void NoteLoad(SettingsStore store, string what = "settings file")
    {
        Notice? n = store.Outcome switch
        {
            SettingsLoad.DamagedUsedBackup => Notice.DamagedBackupUsed,
            SettingsLoad.MissingUsedBackup => Notice.MissingBackupUsed,
            SettingsLoad.DamagedUsedDefaults => Notice.DamagedDefaultsUsed,
            _ => null,
        };
        if (n == null) return;
        Report($"{what} {store.PathOnDisk}: {store.LoadNote}");
        Raise(n.Value);
    }

    /// <summary>Records the result of a save: a failure is told (and retried at the next saving moment).</summary>
    public static void NoteSave(SettingsStore store, bool saved)
    {
        if (saved)
        {
            // a later save went through: nothing is lost any more
            pending.Remove(Notice.SaveFailed);
            if (store.DamagedCopy != null) Report($"settings file: the damaged file is kept as {store.DamagedCopy}");
            if (store.LastBackupError != null) Report($"settings file: the backup could not be refreshed: {store.LastBackupError}");
            return;
        }
        Report($"progress could not be saved to {store.PathOnDisk}: {store.LastSaveError}");
        Raise(Notice.SaveFailed);
    }

    static void Raise(Notice n)
    {
        if (!shown.Contains(n) && !pending.Contains(n)) pending.Add(n);
    }

    static void Report(string message)
    {
        if (reported.Add(message)) Engine.Current?.ReportProblem(message);
    }

    /// <summary>The notices not yet shown this launch, one a line, in the current language; they count as shown.</summary>
    public static string TakeForResults()
    {
        if (pending.Count == 0) return "";
        var text = string.Join("\r\n", pending.Select(NoticeTexts.Get));
        shown.UnionWith(pending);
        pending.Clear();
        return text;
    }

    /// <summary>The notices waiting for the next results screen.</summary>
    public static IReadOnlyList<Notice> Pending => pending;
}
