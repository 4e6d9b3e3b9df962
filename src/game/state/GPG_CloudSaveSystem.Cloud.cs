using System.Text;
using Kessi.Platform;

namespace Kessi.Game;

/// <summary>
/// The cloud copy of the record: one "#"-joined text in the game service's saved game, read once
/// right after sign-in. The save counters decide which copy wins; when the settings store is newer
/// its record is pushed to the cloud. Every way the read can fail loads the settings store, so the
/// record never stays at its defaults.
/// </summary>
public sealed partial class GPG_CloudSaveSystem
{
    public static ref bool m_saving => ref S.m_saving;
    public static ref string saveString => ref S.saveString;
    public static ref string progress => ref S.progress;
    public static ref string[] words => ref S.words;
    public static ref int i => ref S.i;
    public static List<string> surplusave => S.surplusave;
    public static ref bool connexion => ref S.connexion;
    public static ref string savenumbertempo => ref S.savenumbertempo;

    public const string CloudSaveName = "Tessel_Quarrow_save_v1-1";

    /// <summary>A saved game larger than this is not ours (the text is a few hundred bytes).</summary>
    public const int MaxCloudBytes = 64 * 1024;

    /// <summary>
    /// Settings-store key set by an import made while this process could not reach the cloud copy;
    /// until the import has been pushed, the store wins the comparison whatever the counters say.
    /// </summary>
    public const string ImportPendingKey = "importpending";

    static ref bool pushingImport => ref S.pushingImport;

    /// <summary>
    /// Settings-store key written with every save of the record and dropped once the cloud has
    /// confirmed a push of the latest one. Every save of a session writes the same counter, so a
    /// lost last push leaves the cloud with an older record under an equal counter: with this mark
    /// the store wins that tie. The drop reaches the disk with the next write of the store.
    /// </summary>
    public const string CloudPendingKey = "cloudpending";

    // saves of the record by this process; a push confirms the store only when no save came after it
    static ref int recordSaves => ref S.recordSaves;

    /// <summary>The start-up load has filled the record (from the cloud copy or the store).</summary>
    public static ref bool RecordLoaded => ref S.RecordLoaded;

    /// <summary>Cloud elements refused by the last load because they were outside their field's domain.</summary>
    public static List<string> RejectedFromCloud => S.RejectedFromCloud;

    public static void LoadFromCloud(string m_saveName)
    {
        m_saving = false;
        var service = GameServices.Service;
        if (service == null || !service.IsAuthenticated) { loadstore(); return; }
        Open(service, m_saveName);
    }

    public static void SaveToCloud(string m_saveName)
    {
        var service = GameServices.Service;
        if (service == null || !Authenticated) return;
        m_saving = true;
        CloudWrites++;
        int upTo = recordSaves;
        service.OpenSavedGame(m_saveName, SavedGameSource.ReadCacheOrNetwork, ConflictStrategy.UseLongestPlaytime,
            (status, game) => CloudOpened(status, game, upTo));
    }

    /// <summary>Cloud writes started and not yet answered (a headless command waits for them before it exits).</summary>
    public static ref int CloudWrites => ref S.CloudWrites;

    static void Open(IGameService service, string name) =>
        service.OpenSavedGame(name, SavedGameSource.ReadCacheOrNetwork, ConflictStrategy.UseLongestPlaytime, (status, game) => CloudOpened(status, game));

    /// <param name="upTo">For a push: the saves of the record it holds.</param>
    public static void CloudOpened(SavedGameStatus status, SavedGame? game, int upTo = -1)
    {
        var service = GameServices.Service;
        if (status == SavedGameStatus.Success && game != null && service != null)
        {
            if (m_saving) service.CommitSavedGame(game, SavedGameUpdate.None, ToBytes(saveString), (s, g) => CloudWritten(s, g, upTo));
            else service.ReadSavedGame(game, CloudLoaded);
            return;
        }
        // the cloud keeps its older copy, which loses to the store at the next launch
        if (m_saving) { CloudWrites--; HideLoadingOverlay(); }
        else loadstore();
    }

    public static void CloudLoaded(SavedGameStatus status, byte[]? data)
    {
        // a copy that fails its own checksum is not applied: the local record wins and replaces it
        // (the service keeps the damaged content aside when it is written over)
        if (status == SavedGameStatus.Damaged)
        {
            CloudInSync = true;
            pushingImport = Engine.Require().Settings.HasKey(ImportPendingKey);
            loadstore();
            saveconcatenation();
            return;
        }
        // no content at all, or more than a record could be, reads as a failed read
        if (status != SavedGameStatus.Success || data == null || data.Length > MaxCloudBytes) { loadstore(); return; }
        ProcessCloudData(data);
    }

    public static void CloudWritten(SavedGameStatus status, SavedGame? game, int upTo = -1)
    {
        CloudWrites--;
        // the cloud holds the store's latest record: a tie of counters may go to the cloud again
        if (status == SavedGameStatus.Success && upTo == recordSaves) Engine.Require().Settings.DeleteKey(CloudPendingKey);
        if (pushingImport && status == SavedGameStatus.Success)
        {
            // the cloud has the import now: from here on the counters decide as usual
            pushingImport = false;
            var store = Engine.Require().Settings;
            store.DeleteKey(ImportPendingKey);
            store.Save();
        }
        if (status == SavedGameStatus.Success || m_saving) HideLoadingOverlay();
    }

    public static void ProcessCloudData(byte[] cloudData)
    {
        progress = FromBytes(cloudData);
        words = progress.Split('#');
        loadconcatenation();
    }

    public static byte[] ToBytes(string text) => Encoding.UTF8.GetBytes(text);

    // bytes that are not UTF-8 decode to replacement marks, which no field's domain accepts
    public static string FromBytes(byte[] data) => Encoding.UTF8.GetString(data);

    public static void loadconcatenation()
    {
        RejectedFromCloud.Clear();
        CloudInSync = true;
        // a counter element that is missing or not a counter reads as 0: a copy that does not say how
        // new it is never beats a counted store, and reading the same copy again decides the same way
        savesavenumber = words.Length >= 28 && Accept(RecordFields.CounterIndex) ? words[RecordFields.CounterIndex] : "0";
        savenumbertempo = StoreCounter();
        // the surplus is taken before the comparison, so a push writes it back too
        surplusave.Clear();
        for (int k = 28; k < words.Length; k++) surplusave.Add(words[k]);

        var store = Engine.Require().Settings;
        bool imported = store.HasKey(ImportPendingKey);
        // equal counters, and the store saved runs the cloud never confirmed: the cloud's is the older record
        // (a store that lost its counter says nothing about how new it is)
        bool unconfirmed = store.HasKey(CloudPendingKey) && Int(savenumbertempo) > 0 && Int(savesavenumber) == Int(savenumbertempo);
        if (Int(savesavenumber) < Int(savenumbertempo) || imported || unconfirmed)
        {
            string cloudCounter = savesavenumber;
            loadstore();
            // an import made without the cloud at hand wins over whatever the cloud holds
            if (imported && Int(savesavenumber) <= Int(cloudCounter)) savesavenumber = Fmt(Int(cloudCounter) + 1);
            pushingImport = imported;
            // the store never holds the achievement carries: keep the cloud's rather than push zeros over them
            foreach (int k in (ReadOnlySpan<int>)[RecordFields.ScoreCarryIndex, RecordFields.TimeCarryIndex])
                if (words.Length > k && Accept(k)) RecordFields.All[k].Set(words[k]);
            saveconcatenation();
            return;
        }

        // an empty saved game holds nothing to win with: the store's record (a new player's defaults
        // when it is empty too) rather than defaults over whatever the store has
        if (progress.Length == 0) { loadstore(); return; }

        if (words[0].Length > 0 && Accept(0)) savemusique = words[0];
        for (i = 1; i < 28; i++)
            if (words.Length > i && Accept(i)) RecordFields.All[i].Set(words[i]);
        MarkLoaded();
        HideLoadingOverlay();
    }

    static bool Accept(int k)
    {
        var f = RecordFields.All[k];
        if (f.InDomain(words[k])) return true;
        if (!RejectedFromCloud.Contains(f.Name)) RejectedFromCloud.Add(f.Name);
        return false;
    }

    /// <summary>The settings store's save counter, "0" when it has none that reads as one.</summary>
    internal static string StoreCounter()
    {
        var store = Engine.Require().Settings;
        var v = store.GetString("savesavenumber", "0");
        return RecordFields.Named("savesavenumber").InDomain(v) ? v : "0";
    }

    /// <summary>The record as the cloud text: the 28 fields in cloud order (the counter as given), then the kept surplus.</summary>
    public static string CloudText(string? counter = null)
    {
        var sb = new StringBuilder(256);
        for (int k = 0; k < RecordFields.All.Length; k++)
        {
            if (k > 0) sb.Append('#');
            sb.Append(k == RecordFields.CounterIndex && counter != null ? counter : RecordFields.All[k].Get());
        }
        if (words.Length > 28)
            foreach (var s in surplusave) sb.Append('#').Append(s);
        return sb.ToString();
    }

    public static void saveconcatenation()
    {
        if (connexion) saveString = CloudText();
        SaveToCloud(CloudSaveName);
    }

    /// <summary>This process read the cloud copy (or found it empty) and so may write over it.</summary>
    public static ref bool CloudInSync => ref S.CloudInSync;

    /// <summary>
    /// After a save to the store, the same record goes to the cloud with the counter the store now
    /// holds, so a session's progress is there for another device even if this one never starts
    /// again. Only once this process has read the cloud: a copy it could not read may be newer.
    /// </summary>
    static void PushAfterSave(string storedCounter, string? text = null)
    {
        if (!connexion || !CloudInSync) return;
        saveString = text ?? CloudText(storedCounter);
        SaveToCloud(CloudSaveName);
    }
}
