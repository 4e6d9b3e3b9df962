using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Kessi.Platform;

/// <summary>How the last load found the settings file.</summary>
public enum SettingsLoad
{
    /// <summary>No file yet: a new player.</summary>
    NoFile,
    /// <summary>The file was whole and every checked value in its domain.</summary>
    Ok,
    /// <summary>The file was gone but the previous copy was good and was used.</summary>
    MissingUsedBackup,
    /// <summary>The file was damaged; the previous copy was good and was used (wholly, or for the damaged values).</summary>
    DamagedUsedBackup,
    /// <summary>The file was damaged and no good previous copy held what was lost: some values are defaults.</summary>
    DamagedUsedDefaults,
}

/// <summary>
/// The key/value store of texts kept as <c>settings.json</c> in the data folder: one JSON object of
/// keys to string values, plus a checksum member (<c>"#sum"</c>) so that damage which still parses
/// is seen. A save replaces the file atomically and then refreshes the previous copy,
/// <c>settings.json.bak</c>, the same way. Bad input never throws: a missing, unreadable or damaged
/// file yields the previous copy's values, then the defaults (missing keys). A damaged file never
/// becomes the previous copy; it is kept aside as <c>settings.json.damaged-N</c> for the player.
/// </summary>
public sealed class SettingsStore
{
    public const string FileName = "settings.json";
    public const string BackupSuffix = ".bak";
    public const string DamagedSuffix = ".damaged-";
    /// <summary>How many damaged files are kept aside; older ones are removed.</summary>
    public const int DamagedKept = 3;
    /// <summary>The member holding the checksum; not a key of the store.</summary>
    public const string SumKey = "#sum";

    readonly Dictionary<string, string> values = new(StringComparer.Ordinal);
    readonly string? directory;
    // the good previous copy, field by field, for values the main file lost
    Dictionary<string, string>? backupValues;
    // the bytes of the good record now on disk: what the next save keeps as the backup
    byte[]? lastGood;
    // the main file as read, when it needed repair: kept aside at the next save
    byte[]? damagedBytes;
    // a file the load refused to open (a folder, a pipe, a device...): moved aside at the next save
    string? refusedPath;
    string? refusedAtLoad;
    bool needsRepair;
    readonly List<string> repairedKeys = new();
    // the newest record on disk, which the load could not read: never replaced before it is tried again
    string? unreadPath;
    string? unreadAtLoad;

    // the file's name in the folder: the settings file, or another file kept the same way
    readonly string fileName;

    SettingsStore(string? directory, string fileName = FileName) => (this.directory, this.fileName) = (directory, fileName);

    public static SettingsStore InMemory() => new(null);

    /// <summary>Opens the store in a folder (created if missing) and reads what is there.</summary>
    public static SettingsStore Open(string directory) => Open(directory, FileName);

    /// <summary>Opens a store kept as <paramref name="fileName"/> in a folder, with the settings file's protection.</summary>
    public static SettingsStore Open(string directory, string fileName)
    {
        var s = new SettingsStore(directory, fileName);
        Directory.CreateDirectory(directory);
        s.LoadFromDisk();
        return s;
    }

    public string? Folder => directory;
    public string? PathOnDisk => directory == null ? null : Path.Combine(directory, fileName);
    string? BackupPath => PathOnDisk == null ? null : PathOnDisk + BackupSuffix;

    public SettingsLoad Outcome { get; private set; } = SettingsLoad.NoFile;

    /// <summary>What happened when the file was read, in words (for reports and diagnostics).</summary>
    public string LoadNote => Outcome switch
    {
        SettingsLoad.NoFile => "no file",
        SettingsLoad.Ok => "ok",
        SettingsLoad.MissingUsedBackup => "missing file, previous copy used",
        _ when unreadAtLoad != null => $"{unreadAtLoad}, "
            + (Outcome == SettingsLoad.DamagedUsedBackup ? "previous copy used" : "defaults used") + "; it is not written over unread",
        _ when refusedAtLoad != null => $"damaged file ({refusedAtLoad}), "
            + (Outcome == SettingsLoad.DamagedUsedBackup ? "previous copy used" : "defaults used"),
        SettingsLoad.DamagedUsedBackup => repairedKeys.Count > 0
            ? "damaged values (" + string.Join(", ", repairedKeys) + "), previous copy used"
            : "damaged file, previous copy used",
        _ => repairedKeys.Count > 0
            ? "damaged values (" + string.Join(", ", repairedKeys) + "), previous copy or defaults used"
            : "damaged file, defaults used",
    };

    /// <summary>Keys whose stored value was missing or out of its domain and was replaced by <see cref="Repair"/>.</summary>
    public IReadOnlyList<string> RepairedKeys => repairedKeys;

    /// <summary>The newest record on disk could not be read at the load (the disk refused it; it is not known to be damaged).</summary>
    public bool HasUnreadRecord
    {
        get { lock (writeGate) return unreadPath != null; }
    }

    /// <summary>
    /// Tries the record the load could not read once more. When it reads whole now, returns its values, for
    /// the caller to merge into its own (which came from an older copy); from then on it is the good record on
    /// disk, and the next save keeps it as the previous copy. Null when there is nothing unread, or it still
    /// cannot be read (a save then keeps it aside before writing).
    /// </summary>
    public IReadOnlyDictionary<string, string>? RetryUnread()
    {
        lock (writeGate)
        {
            if (unreadPath == null) return null;
            var read = ReadFile(unreadPath, 1);
            if (read.State == FileState.ReadFault) return null;
            unreadPath = null;
            if (read.State is not (FileState.Whole or FileState.Unsummed))
            {
                // it reads now but is damaged (or gone): kept aside at the save like any damaged file
                if (read.Bytes != null) damagedBytes = read.Bytes;
                if (read.State == FileState.Refused) refusedPath = read.Path;
                return null;
            }
            lastGood = read.Bytes;
            needsRepair = false;
            return read.Values;
        }
    }

    /// <summary>Why the last save failed (null after a good save).</summary>
    public string? LastSaveError { get; private set; }

    /// <summary>Why the last refresh of the previous copy failed; the save itself went through.</summary>
    public string? LastBackupError { get; private set; }

    /// <summary>Where the last save put the damaged file it replaced, if it did.</summary>
    public string? DamagedCopy { get; private set; }

    public IReadOnlyDictionary<string, string> All => values;

    public string GetString(string key, string fallback = "") => values.TryGetValue(key, out var v) ? v : fallback;
    public bool HasKey(string key) => values.ContainsKey(key);
    public void SetString(string key, string value) => values[key] = value ?? "";
    public void DeleteKey(string key) => values.Remove(key);
    public void DeleteAll() => values.Clear();

    // ---- reading --------------------------------------------------------------------------

    // Unreadable: read but not a record; ReadFault: the disk would not give the bytes at all;
    // Refused: not a file to read (a folder, a pipe, a device, too large), never opened
    enum FileState { Missing, ReadFault, Unreadable, Refused, Whole, Unsummed, SumMismatch }

    sealed record ReadResult(string Path, FileState State, Dictionary<string, string>? Values = null, byte[]? Bytes = null, string? Problem = null);

    void LoadFromDisk()
    {
        values.Clear();
        var main = ReadFile(PathOnDisk!, ReadTries);
        var backup = ReadFile(BackupPath!, ReadTries);
        backupValues = backup.State is FileState.Whole or FileState.Unsummed ? backup.Values : null;
        // the newest record could not be read, so the values below are older than what is on disk:
        // it is tried again before a save, and never written over unseen
        if (main.State == FileState.ReadFault) Unread(PathOnDisk!, main.Problem);
        else if (main.State == FileState.Missing && backup.State == FileState.ReadFault) Unread(BackupPath!, backup.Problem);
        if (main.State == FileState.Refused) Refused(main);
        else if (main.State == FileState.Missing && backupValues == null && backup.State == FileState.Refused) Refused(backup);
        switch (main.State)
        {
            case FileState.Whole or FileState.Unsummed:
                Fill(main.Values!);
                lastGood = main.Bytes;
                damagedBytes = main.Bytes; // kept aside only if a check later finds it damaged
                Outcome = SettingsLoad.Ok;
                return;
            case FileState.Missing when backupValues == null:
                if (backup.State == FileState.Missing) { Outcome = SettingsLoad.NoFile; return; }
                // only a damaged previous copy is left: what still reads of it is kept and the player
                // is told, rather than starting anew in silence; the damaged bytes are kept aside
                damagedBytes = backup.Bytes;
                needsRepair = true;
                if (backup.Values != null) Fill(backup.Values);
                Outcome = SettingsLoad.DamagedUsedDefaults;
                return;
            case FileState.Missing:
                Fill(backupValues);
                Outcome = SettingsLoad.MissingUsedBackup;
                needsRepair = true;
                return;
        }
        // unreadable, or it reads but does not match its checksum: any value may be the damaged one
        damagedBytes = main.Bytes;
        needsRepair = true;
        if (backupValues != null)
        {
            Fill(backupValues);
            Outcome = SettingsLoad.DamagedUsedBackup;
            return;
        }
        // nothing better: what still reads is kept, for the domain checks of Repair to sort out
        if (main.Values != null) Fill(main.Values);
        Outcome = SettingsLoad.DamagedUsedDefaults;
    }

    void Fill(Dictionary<string, string> d)
    {
        foreach (var kv in d) values[kv.Key] = kv.Value;
    }

    void Refused(ReadResult read)
    {
        refusedPath = read.Path;
        refusedAtLoad = $"{System.IO.Path.GetFileName(read.Path)} was not opened: {read.Problem}";
    }

    void Unread(string path, string? problem)
    {
        unreadPath = path;
        unreadAtLoad = $"{Path.GetFileName(path)} could not be read ({problem})";
    }

    /// <summary>How often a file the disk refuses is tried at the load, and the pause between tries.</summary>
    const int ReadTries = 3;
    static readonly TimeSpan RetryPause = TimeSpan.FromMilliseconds(20);

    static ReadResult ReadFile(string path, int tries)
    {
        byte[] bytes;
        for (int attempt = 1; ; attempt++)
        {
            var got = BoundedFile.Read(path, BoundedFile.StoredFileLimit, out var read, out var problem);
            if (got == FileRead.Missing) return new(path, FileState.Missing);
            if (got == FileRead.Refused) return new(path, FileState.Refused, Problem: problem);
            if (got == FileRead.Read) { bytes = read!; break; }
            // no right to read, an I/O error, a lock held by another program: often gone a moment later
            if (attempt < tries) { Thread.Sleep(RetryPause); continue; }
            return new(path, FileState.ReadFault, Problem: problem);
        }
        try
        {
            var d = Parse(Decode(bytes), out var sum);
            if (sum == null) return new(path, FileState.Unsummed, d, bytes);
            return new(path, sum == Checksum(d) ? FileState.Whole : FileState.SumMismatch, d, bytes);
        }
        catch (Exception)
        {
            // bad encoding, bad JSON, a lone surrogate, a value that is not a text: damaged
            return new(path, FileState.Unreadable, null, bytes);
        }
    }

    static readonly UTF8Encoding StrictUtf8 = new(false, true);
    static readonly UnicodeEncoding StrictUtf16Le = new(false, false, true);
    static readonly UnicodeEncoding StrictUtf16Be = new(true, false, true);

    /// <summary>Text of the file: UTF-8, or UTF-16 with or without its byte-order mark. Invalid bytes throw.</summary>
    static string Decode(byte[] b)
    {
        if (b is [0xEF, 0xBB, 0xBF, ..]) return StrictUtf8.GetString(b, 3, b.Length - 3);
        if (b is [0xFF, 0xFE, ..]) return StrictUtf16Le.GetString(b, 2, b.Length - 2);
        if (b is [0xFE, 0xFF, ..]) return StrictUtf16Be.GetString(b, 2, b.Length - 2);
        // JSON starts with ASCII, so UTF-16 shows as a zero byte beside it
        if (b is [not 0, 0, ..] && b.Length % 2 == 0) return StrictUtf16Le.GetString(b);
        if (b is [0, not 0, ..] && b.Length % 2 == 0) return StrictUtf16Be.GetString(b);
        return StrictUtf8.GetString(b);
    }

    static Dictionary<string, string> Parse(string text, out string? sum)
    {
        sum = null;
        using var doc = JsonDocument.Parse(text);
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new FormatException("not an object");
        var d = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var p in doc.RootElement.EnumerateObject())
        {
            if (p.Value.ValueKind != JsonValueKind.String) throw new FormatException("not a text: " + p.Name);
            var v = p.Value.GetString()!;
            if (IsSumName(p.Name, SumKey))
            {
                // one checksum: a second member that looks like one is damage, whichever is the real one
                if (sum != null) throw new FormatException("two checksums");
                sum = v;
                continue;
            }
            // the game never writes a key twice
            if (!d.TryAdd(p.Name, v)) throw new FormatException("key twice: " + p.Name);
        }
        return d;
    }

    /// <summary>
    /// True for <paramref name="sumKey"/> and for every name a single flipped bit makes of it, and for any
    /// other name starting with '#' (no key of the game does): so a flip in the checksum's name reads as a
    /// damaged checksum, never as a file that had none. A file without one is one an earlier version wrote.
    /// </summary>
    public static bool IsSumName(string name, string sumKey)
    {
        if (name.StartsWith('#')) return true;
        if (name.Length != sumKey.Length) return false;
        int diff = 0;
        for (int i = 0; i < name.Length; i++)
        {
            int x = name[i] ^ sumKey[i];
            if (x == 0) continue;
            if (diff++ > 0 || (x & (x - 1)) != 0) return false;
        }
        return diff == 1;
    }

    /// <summary>First 16 hex digits of the SHA-256 of the pairs in key order, so layout and encoding do not matter.</summary>
    static string Checksum(IReadOnlyDictionary<string, string> d)
    {
        var buffer = new ArrayBufferWriter<byte>();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartArray();
            foreach (var kv in d.Where(kv => kv.Key != SumKey).OrderBy(kv => kv.Key, StringComparer.Ordinal))
            {
                w.WriteStringValue(kv.Key);
                w.WriteStringValue(kv.Value);
            }
            w.WriteEndArray();
        }
        return Convert.ToHexStringLower(Sha256.Hash(buffer.WrittenSpan))[..16];
    }

    /// <summary>
    /// Checks the values a reader depends on. A value that is missing or fails <paramref name="isValid"/>
    /// comes from the good previous copy when that one holds a valid value; otherwise the key is removed,
    /// so the reader's default applies. Any replaced value marks the file as damaged: it will not become
    /// the previous copy. Returns the keys replaced.
    /// </summary>
    public IReadOnlyList<string> Repair(IEnumerable<string> keys, Func<string, string, bool> isValid)
    {
        foreach (var key in keys)
        {
            bool has = values.TryGetValue(key, out var v);
            if (has && isValid(key, v!)) continue;
            bool fromBackup = backupValues != null && backupValues.TryGetValue(key, out var b) && isValid(key, b);
            // missing from both copies: a key this file never had, not damage
            if (!has && !fromBackup) continue;
            if (fromBackup) values[key] = backupValues![key];
            else values.Remove(key);
            if (!repairedKeys.Contains(key)) repairedKeys.Add(key);
            needsRepair = true;
            if (Outcome == SettingsLoad.NoFile) continue; // set in memory, not read from a file
            if (!fromBackup) Outcome = SettingsLoad.DamagedUsedDefaults;
            else if (Outcome is SettingsLoad.Ok or SettingsLoad.MissingUsedBackup) Outcome = SettingsLoad.DamagedUsedBackup;
        }
        return repairedKeys;
    }

    // ---- writing --------------------------------------------------------------------------

    /// <summary>The file's bytes for the current values: indented JSON, the checksum last.</summary>
    public byte[] Serialize()
    {
        var buffer = new ArrayBufferWriter<byte>();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            foreach (var kv in values)
                if (kv.Key != SumKey) w.WriteString(kv.Key, kv.Value);
            w.WriteString(SumKey, Checksum(values));
            w.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>
    /// Writes every key to disk. The new record comes first; refreshing the previous copy comes after
    /// and never stops the save. Returns false, with <see cref="LastSaveError"/>, and keeps the old
    /// file when the disk refuses; the next save tries again.
    /// </summary>
    public bool Save()
    {
        if (directory == null) return true;
        return Write(Serialize());
    }

    /// <summary>
    /// Saves as <see cref="Save"/> does, with the disk's part (two flushed files) on a writer thread
    /// when <see cref="MainThread.WaitForWorkers"/> is off (a window), so the frame does not wait on
    /// the disk; <paramref name="done"/> then comes on the main thread. Otherwise it saves at once.
    /// Saves are written in the order they were asked for.
    /// </summary>
    public void SaveSoon(Action<bool> done)
    {
        if (directory == null || MainThread.WaitForWorkers) { done(Save()); return; }
        var bytes = Serialize();
        writer ??= new SerialWorker("settings writer");
        writer.Run(() =>
        {
            bool ok = Write(bytes);
            MainThread.Post(() => done(ok));
        });
    }

    /// <summary>
    /// Runs another file's disk work on the record's writer, after the saves already asked for, so
    /// the files a run end writes land in the order they were asked for and a kill loses them
    /// together. At once (on the caller's thread) where <see cref="SaveSoon"/> saves at once.
    /// </summary>
    public void WriteBeside(Action diskWork)
    {
        if (directory == null || MainThread.WaitForWorkers) { diskWork(); return; }
        writer ??= new SerialWorker("settings writer");
        writer.Run(diskWork);
    }

    /// <summary>Starts the writer's thread ahead of the first save beside the frame (a run's end).</summary>
    public void OpenWriter()
    {
        if (directory == null || MainThread.WaitForWorkers) return;
        writer ??= new SerialWorker("settings writer");
        writer.Open();
    }

    /// <summary>Returns once every save asked for so far is on disk (the end of the process).</summary>
    public void Flush() => writer?.WaitIdle();

    SerialWorker? writer;
    // one save's disk part at a time, whichever thread runs it
    readonly object writeGate = new();

    bool Write(byte[] bytes)
    {
        var path = PathOnDisk!;
        try { Directory.CreateDirectory(directory!); }
        catch (Exception e) when (AtomicFile.IsDiskError(e)) { LastSaveError = e.Message; return false; }
        lock (writeGate) return WriteLocked(path, bytes);
    }

    bool WriteLocked(string path, byte[] bytes)
    {
        if (unreadPath != null && !KeepUnreadAside()) return false;
        // kept once, even when this save fails and the next one tries again
        if (needsRepair && damagedBytes != null && KeepDamaged(damagedBytes)) damagedBytes = null;
        if (refusedPath != null && KeepDamaged(null, refusedPath)) refusedPath = null;
        if (!AtomicFile.TryWrite(path, bytes, out var error))
        {
            LastSaveError = error;
            return false;
        }
        LastSaveError = null;
        var previous = needsRepair ? null : lastGood;
        lastGood = bytes;
        needsRepair = false;
        damagedBytes = null;
        // the previous record becomes the backup, written as atomically as the file itself
        if (previous != null)
            LastBackupError = AtomicFile.TryWrite(BackupPath!, previous, out var backupError) ? null : backupError;
        return true;
    }

    /// <summary>
    /// Before a save replaces a record nobody could read: one more try, then the file is kept aside (its
    /// bytes when they read now, else the file itself renamed), so that the save writes over nothing unseen.
    /// </summary>
    bool KeepUnreadAside()
    {
        var read = ReadFile(unreadPath!, 1);
        bool kept = read.State switch
        {
            FileState.Missing => true,
            FileState.ReadFault or FileState.Refused => KeepDamaged(null, unreadPath),
            _ => KeepDamaged(read.Bytes!),
        };
        if (!kept)
        {
            LastSaveError = $"{Path.GetFileName(unreadPath)} could not be read, nor kept aside before the save ({read.Problem})";
            return false;
        }
        unreadPath = null;
        return true;
    }

    /// <summary>
    /// Writes the damaged file aside as <c>settings.json.damaged-N</c> (or renames <paramref name="moveFrom"/>
    /// there, for a file that cannot be read), keeping the newest few.
    /// </summary>
    bool KeepDamaged(byte[]? bytes, string? moveFrom = null)
    {
        var prefix = fileName + DamagedSuffix;
        var kept = new List<(int N, string Path)>();
        try
        {
            foreach (var f in Directory.EnumerateFileSystemEntries(directory!, prefix + "*"))
                if (int.TryParse(Path.GetFileName(f).AsSpan(prefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out var n))
                    kept.Add((n, f));
        }
        catch (Exception e) when (AtomicFile.IsDiskError(e)) { }
        int next = kept.Count == 0 ? 1 : kept.Max(k => k.N) + 1;
        var target = Path.Combine(directory!, prefix + next.ToString(CultureInfo.InvariantCulture));
        if (moveFrom != null)
        {
            try
            {
                FileLayer.Step("move", moveFrom);
                // a folder in the file's place moves as a folder; anything else (a link, a pipe) as an entry
                if (Directory.Exists(moveFrom) && new DirectoryInfo(moveFrom).LinkTarget == null) Directory.Move(moveFrom, target);
                else File.Move(moveFrom, target);
            }
            catch (Exception e) when (AtomicFile.IsDiskError(e)) { return false; }
        }
        else if (!AtomicFile.TryWrite(target, bytes, out _)) return false;
        DamagedCopy = target;
        foreach (var (_, old) in kept.OrderBy(k => k.N).Take(Math.Max(0, kept.Count + 1 - DamagedKept)))
        {
            try { File.Delete(old); } catch (Exception e) when (AtomicFile.IsDiskError(e)) { }
        }
        return true;
    }
}

/// <summary>There is no folder the game may keep its files in (no usable home folder, and no <c>--data-dir</c>).</summary>
public sealed class DataFolderException(string message) : Exception(message);

/// <summary>Where the game keeps its files, per OS, unless <c>--data-dir</c> says otherwise.</summary>
public static class DataFolder
{
    /// <summary>
    /// The data folder: <paramref name="overrideDir"/> when given; else, on Linux, <c>$XDG_DATA_HOME/kessi</c>
    /// when that is an absolute path (a relative one is ignored, as the XDG rule says), else
    /// <c>$HOME/.local/share/kessi</c>. Never a folder relative to wherever the game was started:
    /// without a usable home it throws <see cref="DataFolderException"/>.
    /// </summary>
    public static string Resolve(string? overrideDir, Func<string, string?>? environment = null)
    {
        if (!string.IsNullOrEmpty(overrideDir)) return Path.GetFullPath(overrideDir);
        var env = environment ?? Environment.GetEnvironmentVariable;
        if (OperatingSystem.IsWindows())
            return Path.Combine(Absolute(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "%APPDATA%"), "Kessi");
        if (OperatingSystem.IsMacOS())
            return Path.Combine(Absolute(env("HOME"), "HOME"), "Library", "Application Support", "Kessi");
        var xdg = env("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "kessi");
        return Path.Combine(Absolute(env("HOME"), "HOME"), ".local", "share", "kessi");
    }

    /// <summary>
    /// Makes the data folder when it is missing; when there can be none there, throws
    /// <see cref="DataFolderException"/> naming what stands in the way (a file, a system folder).
    /// </summary>
    public static void Prepare(string folder)
    {
        if (File.Exists(folder)) throw Unusable(folder, "it is a file, not a folder");
        try { Directory.CreateDirectory(folder); }
        catch (Exception e) when (AtomicFile.IsDiskError(e))
        {
            // the nearest part of the path that is there says why
            var existing = Path.GetDirectoryName(folder);
            while (!string.IsNullOrEmpty(existing) && !Path.Exists(existing)) existing = Path.GetDirectoryName(existing);
            string why = existing == null ? e.Message
                : !Directory.Exists(existing) ? $"'{existing}' is not a folder"
                : $"no folder can be made in '{existing}' ({e.Message})";
            throw Unusable(folder, why);
        }
    }

    static DataFolderException Unusable(string folder, string why) =>
        new($"no usable data folder at '{folder}': {why}; choose another with --data-dir DIR");

    static string Absolute(string? dir, string name)
    {
        if (string.IsNullOrEmpty(dir)) throw new DataFolderException($"no home folder ({name} is not set); give one with --data-dir DIR");
        if (!Path.IsPathRooted(dir)) throw new DataFolderException($"no usable home folder ({name} is the relative path '{dir}'); give one with --data-dir DIR");
        return dir;
    }
}
