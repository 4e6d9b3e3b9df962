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

    /// <summary>A field the settings store keeps: its domain is the store's own.</summary>
    static Field Keyed(string name, Func<string> get, Action<string> set) =>
        new(name, get, set, v => IsValid(name, v), DescribeDomain(name));

    /// <summary>An achievement carry, which only the cloud copy holds: a finite fraction of at least 0.</summary>
    static Field Carry(string name, Func<string> get, Action<string> set) =>
        new(name, get, set, IsFraction, "a decimal number from 0");

    /// <summary>Cloud order: element k of the cloud text is <c>All[k]</c>.</summary>
    public static readonly Field[] All =
    [
        Keyed("savemusique", () => savemusique, v => savemusique = v),
        Keyed("savebruitage", () => savebruitage, v => savebruitage = v),
        Keyed("saveMort", () => saveMort, v => saveMort = v),
        Keyed("saveDistancetotal", () => saveDistancetotal, v => saveDistancetotal = v),
        Keyed("saveScoretotal", () => saveScoretotal, v => saveScoretotal = v),
        Keyed("savegoldtotal", () => savegoldtotal, v => savegoldtotal = v),
        Keyed("savegold", () => savegold, v => savegold = v),
        Keyed("saveacte1", () => saveacte1, v => saveacte1 = v),
        Keyed("saveacte2", () => saveacte2, v => saveacte2 = v),
        Keyed("saveacte3", () => saveacte3, v => saveacte3 = v),
        Keyed("saveacte4", () => saveacte4, v => saveacte4 = v),
        Keyed("saverunTime", () => saverunTime, v => saverunTime = v),
        Keyed("saveVictoire", () => saveVictoire, v => saveVictoire = v),
        Keyed("saveacte1bought", () => saveacte1bought, v => saveacte1bought = v),
        Keyed("saveacte2bought", () => saveacte2bought, v => saveacte2bought = v),
        Keyed("saveacte3bought", () => saveacte3bought, v => saveacte3bought = v),
        Keyed("saveacte4bought", () => saveacte4bought, v => saveacte4bought = v),
        Carry("saveachievementscore", () => saveachievementscore, v => saveachievementscore = v),
        Carry("saveachievementtemps", () => saveachievementtemps, v => saveachievementtemps = v),
        Keyed("saveremovepub", () => saveremovepub, v => saveremovepub = v),
        Keyed("saveskinactif", () => saveskinactif, v => saveskinactif = v),
        Keyed("saveskin2", () => saveskin2, v => saveskin2 = v),
        Keyed("saveskin3", () => saveskin3, v => saveskin3 = v),
        Keyed("saveratio", () => saveratio, v => saveratio = v),
        Keyed("saveskin4", () => saveskin4, v => saveskin4 = v),
        Keyed("saveskin5", () => saveskin5, v => saveskin5 = v),
        Keyed("saveskin6", () => saveskin6, v => saveskin6 = v),
        Keyed("savesavenumber", () => savesavenumber, v => savesavenumber = v),
    ];

    public const int CounterIndex = 27;
    public const int ScoreCarryIndex = 17;
    public const int TimeCarryIndex = 18;

    public static Field Named(string name) => Array.Find(All, f => f.Name == name)
        ?? throw new ArgumentException("no record field " + name, nameof(name));
}
