using System.Buffers;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using Kessi.Platform;

namespace Kessi.Game;

/// <summary>
/// The desktop player's own choices and records, apart from the progress record: the language,
/// the two volumes, the comfort switches, the best survival run, the pick-ups already introduced,
/// and the window. Kept as <c>preferences.json</c> in the data folder, replaced atomically at every
/// change with the previous good copy kept as <c>preferences.json.bak</c>. The file carries checks
/// (<c>"#sum"</c>), over all its values and over each one, so that damage which still parses is seen;
/// a damaged value comes from the previous copy, else the default, and the others stay as they are.
/// Values out of range are brought back into it.
/// </summary>
public sealed class Preferences
{
    public const string FileName = "preferences.json";

    /// <summary>The preferences of the running game (defaults in memory until a data folder is known).</summary>
    public static Preferences Current { get => S.Current; private set => S.Current = value; }

    sealed class Shared { public Preferences Current = new(); }
    static readonly int slot = Engine.TakeSlot();
    static Shared S => (Shared)(Engine.Slots[slot] ??= new Shared());

    /// <summary>"" follows the system; else one of "en", "fr", "de", "es", "it".</summary>
    public string Language { get; set; } = "";
    /// <summary>0 to 100 %.</summary>
    public int MusicVolume { get; set; } = 100;
    public int EffectsVolume { get; set; } = 100;
    public bool ReduceShake { get; set; }
    public bool ShowHitBoxes { get; set; }
    /// <summary>The best attempt's Kessi runs beside the player's as a ghost.</summary>
    public bool ShowGhosts { get; set; } = true;

    /// <summary>The best survival run's shown score and distance (0 before the first).</summary>
    public int BestScore { get; set; }
    public int BestDistance { get; set; }

    /// <summary>Pick-up tags whose name and use were already shown to this player.</summary>
    public List<string> PickupsSeen { get; set; } = new();

    /// <summary>The window: size, place (null until the first quit) and full screen.</summary>
    public int WindowWidth { get; set; }
    public int WindowHeight { get; set; }
    public int? WindowX { get; set; }
    public int? WindowY { get; set; }
    public bool FullScreen { get; set; }

    /// <summary>The pad's reticle speed, in percent of its normal top speed (50 to 200).</summary>
    public int PadSpeed { get; set; } = 100;
    /// <summary>On drag levels the right stick carries the hero directly.</summary>
    public bool RightStickSteers { get; set; }

    [JsonIgnore] public string? Folder { get; private set; }
    [JsonIgnore] public string? PathOnDisk => Folder == null ? null : Path.Combine(Folder, FileName);
    /// <summary>What happened when the file was read.</summary>
    [JsonIgnore] public string LoadNote { get; private set; } = "";
    /// <summary>Why the last refresh of the previous copy failed; the save itself went through.</summary>
    [JsonIgnore] public string? LastBackupError { get; private set; }

    public const string BackupSuffix = ".bak";
    public const string DamagedSuffix = ".damaged";
    /// <summary>The member holding the checks; not a preference.</summary>
    public const string SumKey = "#sum";

    static readonly string[] Codes = ["en", "fr", "de", "es", "it"];

    /// <summary>
    /// Every stored field: its name in the file, how its value is written, and how it is taken from
    /// another copy. The checks follow this order, so a new field goes last.
    /// </summary>
    static readonly (string Name, Action<Utf8JsonWriter, Preferences> Write, Action<Preferences, Preferences> Take)[] Fields =
    [
        (PreferencesReader.Names[0], (w, p) => w.WriteStringValue(p.Language), (to, from) => to.Language = from.Language),
        (PreferencesReader.Names[1], (w, p) => w.WriteNumberValue(p.MusicVolume), (to, from) => to.MusicVolume = from.MusicVolume),
        (PreferencesReader.Names[2], (w, p) => w.WriteNumberValue(p.EffectsVolume), (to, from) => to.EffectsVolume = from.EffectsVolume),
        (PreferencesReader.Names[3], (w, p) => w.WriteBooleanValue(p.ReduceShake), (to, from) => to.ReduceShake = from.ReduceShake),
        (PreferencesReader.Names[4], (w, p) => w.WriteBooleanValue(p.ShowHitBoxes), (to, from) => to.ShowHitBoxes = from.ShowHitBoxes),
        (PreferencesReader.Names[5], (w, p) => w.WriteNumberValue(p.BestScore), (to, from) => to.BestScore = from.BestScore),
        (PreferencesReader.Names[6], (w, p) => w.WriteNumberValue(p.BestDistance), (to, from) => to.BestDistance = from.BestDistance),
        (PreferencesReader.Names[7], WriteStrings, (to, from) => to.PickupsSeen = from.PickupsSeen == null ? null! : [.. from.PickupsSeen]),
        (PreferencesReader.Names[8], (w, p) => w.WriteNumberValue(p.WindowWidth), (to, from) => to.WindowWidth = from.WindowWidth),
        (PreferencesReader.Names[9], (w, p) => w.WriteNumberValue(p.WindowHeight), (to, from) => to.WindowHeight = from.WindowHeight),
        (PreferencesReader.Names[10], (w, p) => WriteInt(w, p.WindowX), (to, from) => to.WindowX = from.WindowX),
        (PreferencesReader.Names[11], (w, p) => WriteInt(w, p.WindowY), (to, from) => to.WindowY = from.WindowY),
        (PreferencesReader.Names[12], (w, p) => w.WriteBooleanValue(p.FullScreen), (to, from) => to.FullScreen = from.FullScreen),
        (PreferencesReader.Names[13], (w, p) => w.WriteNumberValue(p.PadSpeed), (to, from) => to.PadSpeed = from.PadSpeed),
        (PreferencesReader.Names[14], (w, p) => w.WriteBooleanValue(p.RightStickSteers), (to, from) => to.RightStickSteers = from.RightStickSteers),
        (PreferencesReader.Names[15], (w, p) => w.WriteBooleanValue(p.ShowGhosts), (to, from) => to.ShowGhosts = from.ShowGhosts),
    ];

    static void WriteInt(Utf8JsonWriter w, int? v)
    {
        if (v is int n) w.WriteNumberValue(n);
        else w.WriteNullValue();
    }

    static void WriteStrings(Utf8JsonWriter w, Preferences p)
    {
        if (p.PickupsSeen == null) { w.WriteNullValue(); return; }
        w.WriteStartArray();
        foreach (var s in p.PickupsSeen) w.WriteStringValue(s);
        w.WriteEndArray();
    }

    // ---- the checks --------------------------------------------------------------------------

    // the sum's text: 16 hex digits over every field, then 4 for each field alone, in table order
    const int WholeDigits = 16, FieldDigits = 4;

    /// <summary>The checks of these values, as the file's <c>"#sum"</c> carries them.</summary>
    static string Sum(Preferences p)
    {
        var sb = new StringBuilder(WholeDigits + FieldDigits * Fields.Length);
        sb.Append(Digest(p, -1, WholeDigits));
        for (int i = 0; i < Fields.Length; i++) sb.Append(Digest(p, i, FieldDigits));
        return sb.ToString();
    }

    /// <summary>Hex digits of the SHA-256 of field <paramref name="field"/> (every field: -1) as a JSON array of names and values.</summary>
    static string Digest(Preferences p, int field, int digits, int count = -1)
    {
        if (count < 0) count = Fields.Length;
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartArray();
            for (int i = 0; i < count; i++)
            {
                if (field >= 0 && i != field) continue;
                w.WriteStringValue(Fields[i].Name);
                Fields[i].Write(w, p);
            }
            w.WriteEndArray();
        }
        return Convert.ToHexStringLower(Sha256.Hash(buffer.WrittenSpan), 0, digits / 2);
    }

    /// <summary>
    /// Which fields of <paramref name="p"/> its checks vouch for. A file of an earlier version has no
    /// checks and is taken whole; when the sum over every field holds, so is this one. Otherwise each
    /// field is good only when its own check holds: one flipped bit spoils one value (or one check),
    /// and every other value, the last change among them, still reads.
    /// </summary>
    static bool[] GoodFields(Preferences p, string? sum)
    {
        var good = new bool[Fields.Length];
        // a file of an earlier version checks the fields it knew (new fields go last); those after
        // them hold only when they are still the defaults, as that version could not have written them
        int known = sum == null ? Fields.Length : Math.Clamp((sum.Length - WholeDigits) / FieldDigits, 0, Fields.Length);
        bool whole = sum == null || (sum.Length >= WholeDigits && string.CompareOrdinal(sum, 0, Digest(p, -1, WholeDigits, known), 0, WholeDigits) == 0);
        var defaults = known < Fields.Length ? new Preferences() : null;
        for (int i = 0; i < Fields.Length; i++)
        {
            int at = WholeDigits + FieldDigits * i;
            if (i >= known) { good[i] = Digest(p, i, FieldDigits) == Digest(defaults!, i, FieldDigits); continue; }
            good[i] = whole || (sum!.Length >= at + FieldDigits && string.CompareOrdinal(sum, at, Digest(p, i, FieldDigits), 0, FieldDigits) == 0);
        }
        return good;
    }

    // ---- reading -----------------------------------------------------------------------------

    /// <summary>One copy as read: its values (null when none read), which of them are good, and why not all.</summary>
    /// <summary>One copy as read: its values (null when none read), which of them are good, and why not all.
    /// Salvaged: the file did not parse, and its values were picked out of it one by one.</summary>
    sealed record Copy(FileRead Outcome, Preferences? Values, bool[] Good, byte[]? Bytes, string? Problem, bool Salvaged = false)
    {
        public bool Whole => Values != null && !Salvaged && Array.TrueForAll(Good, g => g);
    }

    static Copy ReadCopy(string path)
    {
        var outcome = BoundedFile.Read(path, BoundedFile.StoredFileLimit, out var bytes, out var problem);
        var none = new bool[Fields.Length];
        if (outcome != FileRead.Read) return new(outcome, null, none, null, problem);
        Preferences? p = null;
        string? sum = null;
        try
        {
            p = PreferencesReader.Read(bytes, out sum);
            if (p == null) problem = "not an object";
        }
        catch (Exception e) when (e is JsonException or NotSupportedException) { problem = e.Message; }
        var good = p == null ? none : GoodFields(p, sum);
        if (p != null && Array.TrueForAll(good, g => g)) return new(outcome, p, good, bytes, null);
        bool picked = p == null;
        // a flip in the layout (a quote, a comma, a name made another's) costs no more than a flip in a
        // value: each value found alone (the first or the last of a name) that passes its own check is
        // kept. A file with no checks has nothing to vouch for what is picked out of it.
        foreach (bool first in (ReadOnlySpan<bool>)[false, true])
        {
            var alone = PreferencesReader.Salvage(bytes, WholeDigits + FieldDigits * Fields.Length, first, out var foundSum, out var found);
            if (p == null) { p = new Preferences(); sum = foundSum; }
            if (sum == null) break;
            var holds = GoodFields(alone, sum);
            for (int i = 0; i < good.Length; i++)
                if (!good[i] && found[i] && holds[i]) { Fields[i].Take(p, alone); good[i] = true; picked = true; }
        }
        if (p == null || sum == null) return new(outcome, null, none, bytes, problem);
        return new(outcome, p, good, bytes, problem, Salvaged: picked);
    }

    // the bytes of the good copy now on disk: what the next save keeps as the previous copy
    byte[]? lastGood;
    // what the load could not take (not a file, or not readable): set aside before the first save writes over it
    string? setAside;
    // a refusal already told, so that the same one is not told at every save
    string? told;

    /// <summary>
    /// Reads the preferences of <paramref name="folder"/> (none: in memory only) and makes them current.
    /// Each value is the newest good one: the file's when its check holds, else the previous copy's,
    /// else the default.
    /// </summary>
    public static Preferences Load(string? folder)
    {
        var p = Read(folder, forGame: true);
        Current = p;
        return p;
    }

    /// <summary>The preferences a start would load from <paramref name="folder"/>, read without writing, telling or making them current.</summary>
    public static Preferences Peek(string folder) => Read(folder, forGame: false);

    static Preferences Read(string? folder, bool forGame)
    {
        Preferences p;
        if (string.IsNullOrEmpty(folder)) p = new Preferences { LoadNote = "in memory" };
        else
        {
            var path = Path.Combine(folder, FileName);
            var main = ReadCopy(path);
            if (main.Whole)
            {
                p = main.Values!;
                p.LoadNote = "ok";
                p.lastGood = main.Bytes;
            }
            else
            {
                var backup = ReadCopy(path + BackupSuffix);
                p = Repaired(main, backup, out var note);
                p.LoadNote = note;
                if (forGame && main.Outcome != FileRead.Missing)
                {
                    // the next save replaces it: keep the damaged file aside for whoever wants to look at it
                    // (what could not be read at all is moved there before that save)
                    if (main.Outcome == FileRead.Read) AtomicFile.TryWrite(path + DamagedSuffix, main.Bytes, out _);
                    else p.setAside = path;
                    Engine.Current?.ReportProblem($"preferences file {path}: {p.LoadNote}");
                }
            }
            p.Folder = folder;
        }
        p.Mend();
        return p;
    }

    /// <summary>The values of a file that was not whole: field by field, the file's good ones, then the previous copy's, then the defaults.</summary>
    static Preferences Repaired(Copy main, Copy backup, out string note)
    {
        var p = new Preferences();
        var defaults = new Preferences();
        var damaged = new List<string>();
        int fromBackup = 0, fromDefaults = 0;
        for (int i = 0; i < Fields.Length; i++)
        {
            if (main.Good[i]) { Fields[i].Take(p, main.Values!); continue; }
            if (main.Values != null) damaged.Add(Fields[i].Name);
            if (backup.Good[i]) { Fields[i].Take(p, backup.Values!); fromBackup++; }
            else { Fields[i].Take(p, defaults); fromDefaults++; }
        }
        string used = fromDefaults == 0 ? (fromBackup > 0 ? "previous copy used" : "every value read from it")
            : fromBackup > 0 ? "previous copy or defaults used" : "defaults used";
        note = main.Outcome switch
        {
            FileRead.Missing => fromBackup > 0 ? "missing file, previous copy used" : "no file",
            FileRead.Refused => $"damaged file ({main.Problem}), {used}",
            FileRead.Fault => $"unreadable file ({main.Problem}), {used}",
            _ when main.Salvaged => damaged.Count == 0 ? $"damaged file, {used}" : $"damaged file, damaged values ({string.Join(", ", damaged)}), {used}",
            _ when main.Values != null => $"damaged values ({string.Join(", ", damaged)}), {used}",
            _ => $"damaged file, {used}",
        };
        return p;
    }

    /// <summary>Brings hand-edited or odd values back into their range.</summary>
    void Mend()
    {
        Language = Array.IndexOf(Codes, Language ?? "") >= 0 ? Language! : "";
        MusicVolume = Math.Clamp(MusicVolume, 0, 100);
        EffectsVolume = Math.Clamp(EffectsVolume, 0, 100);
        BestScore = Math.Max(0, BestScore);
        BestDistance = Math.Max(0, BestDistance);
        PickupsSeen = (PickupsSeen ?? new()).Where(s => !string.IsNullOrEmpty(s)).Distinct().ToList();
        PadSpeed = Math.Clamp(PadSpeed, PadSpeedMin, PadSpeedMax);
        if (WindowWidth < 0 || WindowHeight < 0 || WindowWidth > 16384 || WindowHeight > 16384) WindowWidth = WindowHeight = 0;
    }

    // ---- writing -----------------------------------------------------------------------------

    /// <summary>The file's bytes for the current values: indented JSON, the checks last.</summary>
    public byte[] Serialize()
    {
        var buffer = new ArrayBufferWriter<byte>(1024);
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            foreach (var f in Fields)
            {
                w.WritePropertyName(f.Name);
                f.Write(w, this);
            }
            w.WriteString(SumKey, Sum(this));
            w.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>Writes the file now. False (the old file kept) when the disk refuses; nothing happens in memory-only mode.</summary>
    public bool Save()
    {
        if (Folder == null) return true;
        // a write still queued beside the frame holds older values: it lands first
        besideWriter?.Flush();
        bool ok = Write(PathOnDisk!, Serialize(), out var problem);
        if (problem != null) Engine.Current?.ReportProblem(problem);
        return ok;
    }

    /// <summary>
    /// Saves as <see cref="Save"/> does, with the disk's part on the record's writer
    /// (<see cref="SettingsStore.WriteBeside"/>): in a window the frame does not wait on the disk,
    /// and the file lands right after the record saved before it. A refusal is reported on the main thread.
    /// </summary>
    public void SaveSoon(SettingsStore beside)
    {
        if (Folder == null) return;
        var path = PathOnDisk!;
        var bytes = Serialize();
        besideWriter = beside;
        beside.WriteBeside(() =>
        {
            Write(path, bytes, out var problem);
            if (problem != null) MainThread.Post(() => Engine.Current?.ReportProblem(problem));
        });
    }

    SettingsStore? besideWriter;
    readonly object writeGate = new();

    /// <summary>
    /// The new file first, then the copy it replaced as the previous copy, each written whole or not at
    /// all. Refreshing the previous copy never stops the save. <paramref name="problem"/> is what to tell:
    /// why the save failed, or why the previous copy could not be refreshed (once for the same reason).
    /// </summary>
    bool Write(string path, byte[] bytes, out string? problem)
    {
        problem = null;
        lock (writeGate)
        {
            try { Directory.CreateDirectory(Path.GetDirectoryName(path)!); }
            catch (Exception e) when (AtomicFile.IsDiskError(e)) { problem = $"preferences could not be saved to {path}: {e.Message}"; return false; }
            if (setAside != null && !SetAside(setAside, out var why))
            {
                problem = $"preferences could not be saved to {path}: what is there could not be kept aside ({why})";
                return false;
            }
            setAside = null;
            if (!AtomicFile.TryWrite(path, bytes, out var error))
            {
                problem = $"preferences could not be saved to {path}: {error}";
                return false;
            }
            var previous = lastGood;
            lastGood = bytes;
            string? backupError = null;
            LastBackupError = previous == null || AtomicFile.TryWrite(path + BackupSuffix, previous, out backupError) ? null : backupError;
            if (LastBackupError != null)
            {
                var line = $"preferences file: the previous copy {path + BackupSuffix} could not be refreshed: {LastBackupError}";
                if (line != told) problem = told = line;
            }
            return true;
        }
    }

    /// <summary>Moves what stands where the file goes (a folder, a pipe, a file nobody could read) to <c>preferences.json.damaged</c>.</summary>
    static bool SetAside(string path, out string? why)
    {
        why = null;
        var target = path + DamagedSuffix;
        try
        {
            FileLayer.Step("move", path);
            if (Directory.Exists(path) && new DirectoryInfo(path).LinkTarget == null) Directory.Move(path, target);
            else if (File.Exists(path) || new FileInfo(path).LinkTarget != null) File.Move(path, target, true);
            return true;
        }
        catch (Exception e) when (AtomicFile.IsDiskError(e))
        {
            why = e.Message;
            return false;
        }
    }

    /// <summary>How much of a screen shake a player gets: a fifth when asked for less.</summary>
    public const int PadSpeedMin = 50, PadSpeedMax = 200;

    [JsonIgnore] public float ShakeScale => ReduceShake ? 0.2f : 1f;

    /// <summary>Volumes as the audio layer's factors, and the flashes' strength.</summary>
    public void ApplyVolumes()
    {
        Audio.MusicVolume = MusicVolume / 100f;
        Audio.EffectsVolume = EffectsVolume / 100f;
        ParticleSystem.FlashAlpha = ReduceShake ? 0.2f : 1f;
    }

    /// <summary>
    /// Takes a finished survival run: which of its figures beat the best ones, which are then kept
    /// and written after the record of the run (<see cref="SaveSoon"/> beside <paramref name="record"/>).
    /// </summary>
    public (bool Score, bool Distance) RecordRun(int score, int distance, SettingsStore record)
    {
        var better = (score > BestScore, distance > BestDistance);
        if (!better.Item1 && !better.Item2) return better;
        BestScore = Math.Max(BestScore, score);
        BestDistance = Math.Max(BestDistance, distance);
        SaveSoon(record);
        return better;
    }
}
