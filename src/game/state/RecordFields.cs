using System.Globalization;
using static Kessi.Game.GPG_CloudSaveSystem;

namespace Kessi.Game;

/// <summary>
/// The 28 fields of the progress record in the order of the cloud text, each with the values it
/// may hold. Copies that come from outside this process (the cloud text, an imported file) are
/// checked against these domains, since every reader parses the fields without checking.
/// </summary>
public static class RecordFields
{
    public sealed record Field(string Name, Func<string> Get, Action<string> Set, Func<string, bool> InDomain, string Domain);

    static Field Flag(string name, Func<string> get, Action<string> set) =>
        new(name, get, set, v => v is "0" or "1", "\"0\" or \"1\"");

    static Field Count(string name, Func<string> get, Action<string> set) => Range(name, get, set, 0, int.MaxValue);

    static Field Range(string name, Func<string> get, Action<string> set, int min, int max) =>
        new(name, get, set, v => Digits(v) && int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n >= min && n <= max,
            max == int.MaxValue ? "a whole number from " + min : $"a whole number from {min} to {max}");

    static Field Decimal(string name, Func<string> get, Action<string> set) =>
        new(name, get, set, v => v.Length is > 0 and <= 32
            && float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f) && f >= 0,
            "a decimal number from 0");

    // plain digits only: no sign, spaces or leading zeros beyond "0" itself, so a value reads back as written
    static bool Digits(string v) => v.Length is > 0 and <= 10 && v.All(char.IsAsciiDigit) && (v.Length == 1 || v[0] != '0');

    /// <summary>Cloud order: element k of the cloud text is <c>All[k]</c>.</summary>
    public static readonly Field[] All =
    [
        Flag("savemusique", () => savemusique, v => savemusique = v),
        Flag("savebruitage", () => savebruitage, v => savebruitage = v),
        Count("saveMort", () => saveMort, v => saveMort = v),
        Count("saveDistancetotal", () => saveDistancetotal, v => saveDistancetotal = v),
        Count("saveScoretotal", () => saveScoretotal, v => saveScoretotal = v),
        Count("savegoldtotal", () => savegoldtotal, v => savegoldtotal = v),
        Count("savegold", () => savegold, v => savegold = v),
        Range("saveacte1", () => saveacte1, v => saveacte1 = v, 101, 143),
        Range("saveacte2", () => saveacte2, v => saveacte2 = v, 201, 243),
        Range("saveacte3", () => saveacte3, v => saveacte3 = v, 301, 329),
        Range("saveacte4", () => saveacte4, v => saveacte4 = v, 401, 444),
        Decimal("saverunTime", () => saverunTime, v => saverunTime = v),
        Count("saveVictoire", () => saveVictoire, v => saveVictoire = v),
        Range("saveacte1bought", () => saveacte1bought, v => saveacte1bought = v, 0, 2),
        Range("saveacte2bought", () => saveacte2bought, v => saveacte2bought = v, 0, 2),
        Range("saveacte3bought", () => saveacte3bought, v => saveacte3bought = v, 0, 1),
        Range("saveacte4bought", () => saveacte4bought, v => saveacte4bought = v, 0, 1),
        Decimal("saveachievementscore", () => saveachievementscore, v => saveachievementscore = v),
        Decimal("saveachievementtemps", () => saveachievementtemps, v => saveachievementtemps = v),
        Flag("saveremovepub", () => saveremovepub, v => saveremovepub = v),
        Range("saveskinactif", () => saveskinactif, v => saveskinactif = v, 0, 5),
        Flag("saveskin2", () => saveskin2, v => saveskin2 = v),
        Flag("saveskin3", () => saveskin3, v => saveskin3 = v),
        Count("saveratio", () => saveratio, v => saveratio = v),
        Flag("saveskin4", () => saveskin4, v => saveskin4 = v),
        Flag("saveskin5", () => saveskin5, v => saveskin5 = v),
        Flag("saveskin6", () => saveskin6, v => saveskin6 = v),
        Count("savesavenumber", () => savesavenumber, v => savesavenumber = v),
    ];

    public const int CounterIndex = 27;
    public const int ScoreCarryIndex = 17;
    public const int TimeCarryIndex = 18;

    public static Field Named(string name) => Array.Find(All, f => f.Name == name)
        ?? throw new ArgumentException("no record field " + name, nameof(name));
}
