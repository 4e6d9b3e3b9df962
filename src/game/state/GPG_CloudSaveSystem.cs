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
    public static string savebruitage = "1";
    public static string savemusique = "1";
    public static string saveMort = "0";
    public static string saveDistancetotal = "0";
    public static string saveScoretotal = "0";
    public static string savegoldtotal = "0";
    public static string savegold = "0";
    public static string saveacte1 = "101";
    public static string saveacte2 = "201";
    public static string saveacte3 = "301";
    public static string saveacte4 = "401";
    public static string saveacte1bought = "0";
    public static string saveacte2bought = "0";
    public static string saveacte3bought = "0";
    public static string saveacte4bought = "0";
    public static string saverunTime = "0";
    public static string saveVictoire = "0";
    public static string saveremovepub = "0";
    public static string saveachievementscore = "0";
    public static string saveachievementtemps = "0";
    public static string saveskinactif = "0";
    public static string saveskin2 = "0";
    public static string saveskin3 = "0";
    public static string saveskin4 = "0";
    public static string saveskin5 = "0";
    public static string saveskin6 = "0";
    public static string savesavenumber = "0";
    public static string saveratio = "0";

    enum Kind { Flag, Integer, Decimal }

    /// <summary>The keyed fields in the order a save writes them (the counter comes last).</summary>
    static readonly (string Key, Kind Kind, Func<string> Get, Action<string> Set)[] keyed =
    [
        ("savebruitage", Kind.Flag, () => savebruitage, v => savebruitage = v),
        ("savemusique", Kind.Flag, () => savemusique, v => savemusique = v),
        ("saveMort", Kind.Integer, () => saveMort, v => saveMort = v),
        ("saveDistancetotal", Kind.Integer, () => saveDistancetotal, v => saveDistancetotal = v),
        ("saveScoretotal", Kind.Integer, () => saveScoretotal, v => saveScoretotal = v),
        ("savegoldtotal", Kind.Integer, () => savegoldtotal, v => savegoldtotal = v),
        ("savegold", Kind.Integer, () => savegold, v => savegold = v),
        ("saveacte1", Kind.Integer, () => saveacte1, v => saveacte1 = v),
        ("saveacte2", Kind.Integer, () => saveacte2, v => saveacte2 = v),
        ("saveacte3", Kind.Integer, () => saveacte3, v => saveacte3 = v),
        ("saveacte4", Kind.Integer, () => saveacte4, v => saveacte4 = v),
        ("saverunTime", Kind.Decimal, () => saverunTime, v => saverunTime = v),
        ("saveVictoire", Kind.Integer, () => saveVictoire, v => saveVictoire = v),
        ("saveacte1bought", Kind.Integer, () => saveacte1bought, v => saveacte1bought = v),
        ("saveacte2bought", Kind.Integer, () => saveacte2bought, v => saveacte2bought = v),
        ("saveacte3bought", Kind.Integer, () => saveacte3bought, v => saveacte3bought = v),
        ("saveacte4bought", Kind.Integer, () => saveacte4bought, v => saveacte4bought = v),
        ("saveremovepub", Kind.Flag, () => saveremovepub, v => saveremovepub = v),
        ("saveskinactif", Kind.Integer, () => saveskinactif, v => saveskinactif = v),
        ("saveskin2", Kind.Flag, () => saveskin2, v => saveskin2 = v),
        ("saveskin3", Kind.Flag, () => saveskin3, v => saveskin3 = v),
        ("saveskin4", Kind.Flag, () => saveskin4, v => saveskin4 = v),
        ("saveskin5", Kind.Flag, () => saveskin5, v => saveskin5 = v),
        ("saveskin6", Kind.Flag, () => saveskin6, v => saveskin6 = v),
        ("saveratio", Kind.Integer, () => saveratio, v => saveratio = v),
    ];

    /// <summary>The 26 settings-store keys, the save counter last.</summary>
    public static IEnumerable<string> StoreKeys => keyed.Select(k => k.Key).Append("savesavenumber");

    /// <summary>Defaults of the keyed fields (a fresh record).</summary>
    static readonly Dictionary<string, string> defaults = DefaultsNow();

    static Dictionary<string, string> DefaultsNow()
    {
        var d = keyed.ToDictionary(k => k.Key, k => k.Get());
        d["savesavenumber"] = savesavenumber;
        return d;
    }

    /// <summary>True when the local player is signed in to the game service.</summary>
    public static bool Authenticated => GameServices.Service?.IsAuthenticated ?? false;

    /// <summary>Store values that are not in their field's domain (a damaged or hand-edited file) seen by the last load.</summary>
    public static List<string> RejectedOnLoad { get; } = new();

    /// <summary>Fills the keyed fields from the settings store (defaults for missing keys), then hides the loading overlay.</summary>
    public static void loadstore()
    {
        var store = Engine.Require().Settings;
        RejectedOnLoad.Clear();
        foreach (var (key, kind, _, set) in keyed) set(Read(store, key, kind));
        savesavenumber = Read(store, "savesavenumber", Kind.Integer);
        HideLoadingOverlay();
    }

    static string Read(SettingsStore store, string key, Kind kind)
    {
        var fallback = defaults[key];
        if (!store.HasKey(key)) return fallback;
        var v = store.GetString(key, fallback);
        // readers parse without checking, so a value outside its field's domain would break them later
        if (!InDomain(v, kind)) { RejectedOnLoad.Add(key); return fallback; }
        return v;
    }

    static bool InDomain(string v, Kind kind) => kind switch
    {
        Kind.Flag => v is "0" or "1",
        Kind.Integer => int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out _),
        _ => float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f),
    };

    /// <summary>Writes the keyed fields and the save counter (field + 1) to the settings store, then hides the loading overlay.</summary>
    public static void savestore()
    {
        var store = Engine.Require().Settings;
        foreach (var (key, _, get, _) in keyed) store.SetString(key, get());
        var counter = Fmt(Int(savesavenumber) + 1);
        store.SetString("savesavenumber", counter);
        store.Save();
        PushAfterSave(counter);
        HideLoadingOverlay();
    }

    /// <summary>Disables the canvas of the loading overlay, when the scene has one showing.</summary>
    public static void HideLoadingOverlay() => LoadingOverlay.Hide();

    // Record arithmetic: parse, compute, format. Invariant culture so a record written on one
    // system language reads back on another.
    public static int Int(string s) => int.Parse(s, NumberStyles.Integer, CultureInfo.InvariantCulture);
    public static float Float(string s) => float.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture);
    public static string Fmt(int v) => v.ToString(CultureInfo.InvariantCulture);
    public static string Fmt(float v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>Adds to an integer field of the record.</summary>
    public static string Add(string field, int amount) => Fmt(Int(field) + amount);

    /// <summary>Puts every keyed field back to its default (fresh process).</summary>
    internal static void ResetRecord()
    {
        foreach (var (key, _, _, set) in keyed) set(defaults[key]);
        savesavenumber = defaults["savesavenumber"];
        saveachievementscore = "0";
        saveachievementtemps = "0";
    }
}
