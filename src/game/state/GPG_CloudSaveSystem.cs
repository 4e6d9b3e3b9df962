using System.Collections.Frozen;
using System.Globalization;
using Kessi.Platform;

namespace Kessi.Game;

/// <summary>
/// The progress record: every value is text, parsed at each use and formatted back at each write.
/// One settings-store key per field (named like the field), apart from the two achievement carries,
/// which live only in this process and in the cloud copy.
/// </summary>
public sealed partial class GPG_CloudSaveSystem : Behaviour
{
    /// <summary>What the record keeps for one game: the initialisers are a fresh record's values.</summary>
    sealed class Shared
    {
        public string savebruitage = "1";
        public string savemusique = "1";
        public string saveMort = "0";
        public string saveDistancetotal = "0";
        public string saveScoretotal = "0";
        public string savegoldtotal = "0";
        public string savegold = "0";
        public string saveacte1 = "101";
        public string saveacte2 = "201";
        public string saveacte3 = "301";
        public string saveacte4 = "401";
        public string saveacte1bought = "0";
        public string saveacte2bought = "0";
        public string saveacte3bought = "0";
        public string saveacte4bought = "0";
        public string saverunTime = "0";
        public string saveVictoire = "0";
        public string saveremovepub = "0";
        public string saveachievementscore = "0";
        public string saveachievementtemps = "0";
        public string saveskinactif = "0";
        public string saveskin2 = "0";
        public string saveskin3 = "0";
        public string saveskin4 = "0";
        public string saveskin5 = "0";
        public string saveskin6 = "0";
        public string savesavenumber = "0";
        public string saveratio = "0";

        // the cloud copy
        public bool m_saving = false;
        public string saveString = "";
        public string progress = "";
        public string[] words = [];
        public int i = 0;
        public readonly List<string> surplusave = new();
        public bool connexion = false;
        public string savenumbertempo = "0";
        public bool pushingImport;
        public int recordSaves;
        public bool RecordLoaded;
        public int CloudWrites;
        public bool CloudInSync;
        public readonly List<string> RejectedFromCloud = new();

        public Dictionary<string, string>? startedFrom;
        public readonly List<string> RejectedOnLoad = new();
    }
    static readonly int slot = Engine.TakeSlot();
    static Shared S => (Shared)(Engine.Slots[slot] ??= new Shared());

    public static ref string savebruitage => ref S.savebruitage;
    public static ref string savemusique => ref S.savemusique;
    public static ref string saveMort => ref S.saveMort;
    public static ref string saveDistancetotal => ref S.saveDistancetotal;
    public static ref string saveScoretotal => ref S.saveScoretotal;
    public static ref string savegoldtotal => ref S.savegoldtotal;
    public static ref string savegold => ref S.savegold;
    public static ref string saveacte1 => ref S.saveacte1;
    public static ref string saveacte2 => ref S.saveacte2;
    public static ref string saveacte3 => ref S.saveacte3;
    public static ref string saveacte4 => ref S.saveacte4;
    public static ref string saveacte1bought => ref S.saveacte1bought;
    public static ref string saveacte2bought => ref S.saveacte2bought;
    public static ref string saveacte3bought => ref S.saveacte3bought;
    public static ref string saveacte4bought => ref S.saveacte4bought;
    public static ref string saverunTime => ref S.saverunTime;
    public static ref string saveVictoire => ref S.saveVictoire;
    public static ref string saveremovepub => ref S.saveremovepub;
    public static ref string saveachievementscore => ref S.saveachievementscore;
    public static ref string saveachievementtemps => ref S.saveachievementtemps;
    public static ref string saveskinactif => ref S.saveskinactif;
    public static ref string saveskin2 => ref S.saveskin2;
    public static ref string saveskin3 => ref S.saveskin3;
    public static ref string saveskin4 => ref S.saveskin4;
    public static ref string saveskin5 => ref S.saveskin5;
    public static ref string saveskin6 => ref S.saveskin6;
    public static ref string savesavenumber => ref S.savesavenumber;
    public static ref string saveratio => ref S.saveratio;

    /// <summary>A field's value domain: a flag, a whole number in a range, or a finite fraction of at least 0.</summary>
    readonly record struct Kind(char Type, int Min = 0, int Max = int.MaxValue)
    {
        public static readonly Kind Flag = new('f');
        public static readonly Kind Count = new('i');
        public static readonly Kind Decimal = new('d');
        public static Kind Range(int min, int max) => new('i', min, max);
        /// <summary>An act's frontier: its first level to one past its last (all won).</summary>
        public static Kind Frontiers(int act) => Range(Levels.LevelCatalog.Act(act).First, Levels.LevelCatalog.Act(act).Last + 1);
    }

    /// <summary>The keyed fields in the order a save writes them (the counter comes last).</summary>
    static readonly (string Key, Kind Kind, Func<string> Get, Action<string> Set)[] keyed =
    [
        ("savebruitage", Kind.Flag, () => savebruitage, v => savebruitage = v),
        ("savemusique", Kind.Flag, () => savemusique, v => savemusique = v),
        ("saveMort", Kind.Count, () => saveMort, v => saveMort = v),
        ("saveDistancetotal", Kind.Count, () => saveDistancetotal, v => saveDistancetotal = v),
        ("saveScoretotal", Kind.Count, () => saveScoretotal, v => saveScoretotal = v),
        ("savegoldtotal", Kind.Count, () => savegoldtotal, v => savegoldtotal = v),
        ("savegold", Kind.Count, () => savegold, v => savegold = v),
        ("saveacte1", Kind.Frontiers(1), () => saveacte1, v => saveacte1 = v),
        ("saveacte2", Kind.Frontiers(2), () => saveacte2, v => saveacte2 = v),
        ("saveacte3", Kind.Frontiers(3), () => saveacte3, v => saveacte3 = v),
        ("saveacte4", Kind.Frontiers(4), () => saveacte4, v => saveacte4 = v),
        ("saverunTime", Kind.Decimal, () => saverunTime, v => saverunTime = v),
        ("saveVictoire", Kind.Count, () => saveVictoire, v => saveVictoire = v),
        ("saveacte1bought", Kind.Count, () => saveacte1bought, v => saveacte1bought = v),
        ("saveacte2bought", Kind.Count, () => saveacte2bought, v => saveacte2bought = v),
        ("saveacte3bought", Kind.Count, () => saveacte3bought, v => saveacte3bought = v),
        ("saveacte4bought", Kind.Count, () => saveacte4bought, v => saveacte4bought = v),
        ("saveremovepub", Kind.Flag, () => saveremovepub, v => saveremovepub = v),
        ("saveskinactif", Kind.Range(0, 5), () => saveskinactif, v => saveskinactif = v),
        ("saveskin2", Kind.Flag, () => saveskin2, v => saveskin2 = v),
        ("saveskin3", Kind.Flag, () => saveskin3, v => saveskin3 = v),
        ("saveskin4", Kind.Flag, () => saveskin4, v => saveskin4 = v),
        ("saveskin5", Kind.Flag, () => saveskin5, v => saveskin5 = v),
        ("saveskin6", Kind.Flag, () => saveskin6, v => saveskin6 = v),
        ("saveratio", Kind.Count, () => saveratio, v => saveratio = v),
    ];

    /// <summary>The 26 settings-store keys, the save counter last.</summary>
    public static IEnumerable<string> StoreKeys => keyed.Select(k => k.Key).Append("savesavenumber");

    /// <summary>Defaults of the keyed fields (a fresh record): read off a fresh copy, since the class may
    /// first be used where no game runs (the warm-up's thread).</summary>
    static readonly FrozenDictionary<string, string> defaults = StoreKeys.ToFrozenDictionary(k => k, k => (string)typeof(Shared).GetField(k)!.GetValue(new Shared())!);

    static Dictionary<string, string> FieldsNow()
    {
        var d = keyed.ToDictionary(k => k.Key, k => k.Get());
        d["savesavenumber"] = savesavenumber;
        return d;
    }

    /// <summary>True when the local player is signed in to the game service.</summary>
    public static bool Authenticated => GameServices.Service?.IsAuthenticated ?? false;

    /// <summary>Stored values that were missing or out of their field's domain at the last load (a damaged or
    /// hand-edited file); each came from the previous copy when that one was good, else from the default.</summary>
    public static List<string> RejectedOnLoad => S.RejectedOnLoad;

    /// <summary>Fills the keyed fields from the settings store (defaults for missing keys), then hides the loading overlay.</summary>
    public static void loadstore()
    {
        var store = Engine.Require().Settings;
        CheckStore(store);
        foreach (var (key, _, _, set) in keyed) set(store.GetString(key, defaults[key]));
        savesavenumber = store.GetString("savesavenumber", defaults["savesavenumber"]);
        MarkLoaded();
        HideLoadingOverlay();
    }

    // the record as this session's load left it: the base when a newer record turns up on disk later
    static ref Dictionary<string, string>? startedFrom => ref S.startedFrom;

    static void MarkLoaded()
    {
        RecordLoaded = true;
        startedFrom = FieldsNow();
        // run ends written with the record that the service may not have yet: every later save keeps
        // them (signed in or not) until the service confirms them
        ServiceJournal.Join(Engine.Require().Settings.GetString(ServiceJournal.StoreKey));
    }

    /// <summary>
    /// Puts every stored value in its field's domain (readers parse without checking, so a bad value
    /// would break them later): a bad one comes from the backup, else the default. A damaged file is told.
    /// </summary>
    public static void CheckStore(SettingsStore store)
    {
        RejectedOnLoad.Clear();
        RejectedOnLoad.AddRange(store.Repair(StoreKeys, IsValid));
        StorageNotices.NoteLoad(store);
    }

    /// <summary>True when <paramref name="value"/> is in the domain of the keyed field <paramref name="key"/>.</summary>
    public static bool IsValid(string key, string value)
    {
        var kind = key == "savesavenumber" ? Kind.Count : Array.Find(keyed, k => k.Key == key).Kind;
        return kind.Type switch
        {
            'f' => value is "0" or "1",
            // digits only: the parser alone would also take trailing NULs
            'i' => value.Length is > 0 and <= 10 && value.AsSpan().IndexOfAnyExceptInRange('0', '9') < 0
                   && int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n >= kind.Min && n <= kind.Max,
            'd' => IsFraction(value),
            _ => false,
        };
    }

    static readonly System.Buffers.SearchValues<char> fractionChars = System.Buffers.SearchValues.Create("0123456789.eE+-");

    /// <summary>A finite decimal number of at least 0 as the game writes one (digits, a point, an exponent): no spaces, no NULs.</summary>
    public static bool IsFraction(string value) =>
        value.Length is > 0 and <= 32 && value.AsSpan().IndexOfAnyExcept(fractionChars) < 0
        && float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f) && f >= 0;

    /// <summary>The domain of the keyed field <paramref name="key"/> in words, for messages about a refused value.</summary>
    public static string DescribeDomain(string key)
    {
        var kind = key == "savesavenumber" ? Kind.Count : Array.Find(keyed, k => k.Key == key).Kind;
        return kind.Type switch
        {
            'f' => "\"0\" or \"1\"",
            'i' when kind.Max == int.MaxValue => "a whole number from " + kind.Min,
            'i' => $"a whole number from {kind.Min} to {kind.Max}",
            _ => "a decimal number from 0",
        };
    }

    /// <summary>
    /// Writes the keyed fields and the save counter (field + 1) to the settings store, then hides the loading overlay.
    /// With <paramref name="landed"/> (an import), the cloud hears of the record only once it is on disk, a failed
    /// write is the caller's to tell, and <paramref name="landed"/> gets the outcome.
    /// </summary>
    public static void savestore(Action<bool>? landed = null)
    {
        var store = Engine.Require().Settings;
        JoinUnread(store);
        foreach (var (key, _, get, _) in keyed) store.SetString(key, get());
        var counter = Add(savesavenumber, 1);
        store.SetString("savesavenumber", counter);
        recordSaves++;
        store.SetString(CloudPendingKey, "1");
        ServiceJournal.BeforeSave(store);
        // in a window the disk's part runs beside the frame; the service hears of the run once it is on disk
        if (landed == null)
        {
            store.SaveSoon(saved =>
            {
                StorageNotices.NoteSave(store, saved);
                ServiceJournal.AfterSave(saved);
            });
            PushAfterSave(counter);
        }
        else
        {
            var cloudText = CloudText(counter);
            store.SaveSoon(saved =>
            {
                if (saved) StorageNotices.NoteSave(store, saved);
                ServiceJournal.AfterSave(saved);
                if (saved) PushAfterSave(counter, cloudText);
                landed(saved);
            });
        }
        HideLoadingOverlay();
    }

    /// <summary>A newer record the load could not read is read again, and what it holds joins this session's.</summary>
    public static void JoinUnread(SettingsStore store)
    {
        if (store.RetryUnread() is { } found) MergeFound(store, found);
    }

    // How a record found on disk after the load joins the session's record. Sums gain what each side
    // added to the record both started from; progress keeps the further of the two; the player's
    // current choices are the session's own.
    // fixed tables, frozen: a game booting beside another never refills them under its reads
    static readonly FrozenSet<string> MergeSums = new[] { "saveMort", "saveDistancetotal", "saveScoretotal", "savegoldtotal", "savegold", "saverunTime", "saveVictoire", "saveratio" }.ToFrozenSet();
    static readonly FrozenSet<string> MergeChoices = new[] { "savebruitage", "savemusique", "saveskinactif" }.ToFrozenSet();

    /// <summary>
    /// Joins <paramref name="disk"/> (a record the load could not read, newer than the one this session
    /// started from) into the fields, so no counter goes backwards and neither side's runs are lost. The
    /// record the session started from is the common base: when the session's came by the cloud copy with
    /// the same runs, the sums gain nothing twice. Entries of the service journal and keys the session lacks
    /// are kept too.
    /// </summary>
    static void MergeFound(SettingsStore store, IReadOnlyDictionary<string, string> disk)
    {
        string Get(IReadOnlyDictionary<string, string> d, string key) =>
            d.TryGetValue(key, out var v) && IsValid(key, v) ? v : defaults[key];
        IReadOnlyDictionary<string, string> from = (IReadOnlyDictionary<string, string>?)startedFrom ?? defaults;
        foreach (var (key, kind, get, set) in keyed)
        {
            if (MergeChoices.Contains(key)) continue;
            string ours = get(), theirs = Get(disk, key), was = Get(from, key);
            if (!MergeSums.Contains(key))
            {
                if (kind.Type == 'd' ? Float(theirs) > Float(ours) : Int(theirs) > Int(ours)) set(theirs);
                continue;
            }
            if (kind.Type == 'd') set(Fmt(MathF.Max(0, Float(ours) + Float(theirs) - Float(was))));
            else set(Fmt((int)Math.Clamp((long)Int(ours) + Int(theirs) - Int(was), 0, int.MaxValue)));
        }
        savesavenumber = Fmt(Math.Max(Int(savesavenumber), Int(Get(disk, "savesavenumber"))));
        ServiceJournal.Join(disk.GetValueOrDefault(ServiceJournal.StoreKey, ""));
        foreach (var (key, value) in disk)
            if (!store.HasKey(key)) store.SetString(key, value);
    }

    /// <summary>Disables the canvas of the loading overlay, when the scene has one showing.</summary>
    public static void HideLoadingOverlay() => LoadingOverlay.Hide();

    // Record arithmetic: parse, compute, format. Invariant culture so a record written on one
    // system language reads back on another.
    public static int Int(string s) => int.Parse(s, NumberStyles.Integer, CultureInfo.InvariantCulture);
    public static float Float(string s) => float.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture);
    public static string Fmt(int v) => v.ToString(CultureInfo.InvariantCulture);
    public static string Fmt(float v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>Adds to an integer field of the record. Lifetime sums stop at the largest integer rather than wrap.</summary>
    public static string Add(string field, int amount) => Fmt(Sum(Int(field), amount));

    /// <summary>a + b, held at the ends of the integer range instead of wrapping round.</summary>
    public static int Sum(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);
}
