using System.Globalization;
using Kessi.Platform;

namespace Kessi.Game;

/// <summary>What one level's record holds: counts, bests and the farthest point reached.</summary>
public readonly record struct LevelRecord(
    int Attempts, int Deaths, int Wins, int Practice, string FirstWin,
    int BestFragments, int BestScore, float BestTime, int Percent, float Played, bool Clean)
{
    /// <summary>Whether the level was ever won.</summary>
    public bool Won => Wins > 0;
}

/// <summary>
/// The player's record of each level (attempts, deaths, wins, first-win date, bests, farthest percent,
/// time played, practice attempts), kept as <c>levels.json</c> beside the progress with the settings
/// file's protection: atomic write, previous copy, checksum, repair value by value. A practice run
/// never reaches it.
/// </summary>
public static class LevelRecords
{
    public const string FileName = "levels.json";

    /// <summary>The fields of a level, each stored under "scene.field".</summary>
    public static readonly string[] Fields =
        ["attempts", "deaths", "wins", "practice", "firstwin", "fragments", "score", "besttime", "percent", "played", "clean"];

    sealed class Shared
    {
        public SettingsStore? Store;
        public bool Noted;
    }
    static readonly int slot = Engine.TakeSlot();
    static Shared S => (Shared)(Engine.Slots[slot] ??= new Shared());

    /// <summary>The game's records file, opened (and repaired) at its first use, beside the settings file.</summary>
    public static SettingsStore Store
    {
        get
        {
            var s = S;
            if (s.Store != null) return s.Store;
            var folder = Engine.Current?.Settings.Folder;
            s.Store = folder == null ? SettingsStore.InMemory() : SettingsStore.Open(folder, FileName);
            RepairAll(s.Store);
            if (!s.Noted)
            {
                s.Noted = true;
                StorageNotices.NoteLoad(s.Store, "level records file");
            }
            return s.Store;
        }
    }

    /// <summary>Every stored key checked against its field's domain; what fails comes from the previous copy, else the default.</summary>
    static void RepairAll(SettingsStore store)
    {
        var keys = new List<string>(store.All.Keys);
        foreach (var level in Levels.LevelCatalog.Levels)
            foreach (var f in Fields) keys.Add(Key(level.Scene, f));
        store.Repair(keys.Distinct(StringComparer.Ordinal), IsValid);
    }

    /// <summary>Whether a record's name is a user level's (its file's name without the extension).</summary>
    public static bool IsUserLevel(string name) => Editor.UserLevels.IsUserName(name + Levels.LevelFile.Extension);

    public static string Key(string scene, string field) => scene + "." + field;

    /// <summary>The domain of a stored value: counts and percent as digits, a date, a finite time, a flag. Unknown keys are refused.</summary>
    public static bool IsValid(string key, string value)
    {
        int dot = key.LastIndexOf('.');
        if (dot <= 0 || !(Levels.LevelCatalog.IsLevelNumber(key[..dot]) || IsUserLevel(key[..dot]))) return false;
        switch (key[(dot + 1)..])
        {
            case "attempts" or "deaths" or "wins" or "practice" or "fragments" or "score":
                return IsCount(value, int.MaxValue);
            case "percent":
                return IsCount(value, 100);
            case "firstwin":
                return value.Length == 10 && DateTime.TryParseExact(value, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out _);
            case "besttime" or "played":
                return value.Length is > 0 and < 16 && value.All(c => c is (>= '0' and <= '9') or '.')
                    && float.TryParse(value, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var t) && float.IsFinite(t);
            case "clean":
                return value is "0" or "1";
            default:
                return false;
        }
    }

    static bool IsCount(string v, int max) =>
        v.Length is > 0 and <= 10 && v.All(char.IsAsciiDigit)
        && long.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n <= max;

    static int Int(string scene, string field)
    {
        var v = Store.GetString(Key(scene, field), "0");
        return int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : 0;
    }

    static float Float(string scene, string field)
    {
        var v = Store.GetString(Key(scene, field), "0");
        return float.TryParse(v, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var f) ? f : 0;
    }

    static void SetInt(string scene, string field, int n) => Store.SetString(Key(scene, field), n.ToString(CultureInfo.InvariantCulture));
    static void SetFloat(string scene, string field, float f) => Store.SetString(Key(scene, field), MathF.Round(f, 2).ToString("0.##", CultureInfo.InvariantCulture));

    // counts stop at the top rather than wrap round
    static int Plus(int a, int b) => (int)Math.Min(int.MaxValue, (long)a + b);

    /// <summary>The record of <paramref name="scene"/>, zeros for a level never played.</summary>
    public static LevelRecord Of(string scene) => new(
        Int(scene, "attempts"), Int(scene, "deaths"), Int(scene, "wins"), Int(scene, "practice"),
        Store.GetString(Key(scene, "firstwin"), ""), Int(scene, "fragments"), Int(scene, "score"),
        Float(scene, "besttime"), Int(scene, "percent"), Float(scene, "played"), Store.GetString(Key(scene, "clean"), "0") == "1");

    /// <summary>An attempt starts: counted at once, apart for practice.</summary>
    public static void Started(string scene, bool practice)
    {
        if (practice) SetInt(scene, "practice", Plus(Int(scene, "practice"), 1));
        else SetInt(scene, "attempts", Plus(Int(scene, "attempts"), 1));
    }

    /// <summary>
    /// An attempt ended (a death or a win, never a practice run): the counts, the bests and the
    /// farthest point join the record, which is saved. Returns whether the percent is a new best.
    /// </summary>
    public static bool Ended(string scene, bool won, int percent, int fragments, int score, float seconds, bool usedSlow, DateTime today)
    {
        percent = Math.Clamp(won ? 100 : percent, 0, 100);
        bool newBest = percent > Int(scene, "percent");
        if (won)
        {
            SetInt(scene, "wins", Plus(Int(scene, "wins"), 1));
            if (!Store.HasKey(Key(scene, "firstwin"))) Store.SetString(Key(scene, "firstwin"), today.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture));
            float best = Float(scene, "besttime");
            if (best <= 0 || seconds < best) SetFloat(scene, "besttime", seconds);
            if (!usedSlow) Store.SetString(Key(scene, "clean"), "1");
        }
        else SetInt(scene, "deaths", Plus(Int(scene, "deaths"), 1));
        if (newBest) SetInt(scene, "percent", percent);
        if (fragments > Int(scene, "fragments")) SetInt(scene, "fragments", fragments);
        if (score > Int(scene, "score")) SetInt(scene, "score", score);
        Played(scene, seconds);
        Save();
        return newBest;
    }

    /// <summary>Time spent in a level (a restart or a quit adds its time too, and is saved).</summary>
    public static void Played(string scene, float seconds)
    {
        if (seconds > 0 && float.IsFinite(seconds)) SetFloat(scene, "played", Float(scene, "played") + seconds);
    }

    /// <summary>Whether a won level earns its mark: its goal beaten by a quarter, or won without spending a slow.</summary>
    public static bool Marked(string scene, LevelGoal goal)
    {
        var r = Of(scene);
        if (!r.Won) return false;
        if (r.Clean) return true;
        return goal.Kind switch
        {
            GoalKind.Fragments => r.BestFragments * 4 >= goal.Minimum * 5L,
            GoalKind.Score => r.BestScore * 4L >= goal.Minimum * 5L,
            _ => false,
        };
    }

    /// <summary>Writes the file (beside the frame in a window, behind the record's own writes).</summary>
    public static void Save()
    {
        var store = Store;
        store.SaveSoon(ok => { if (!ok) Engine.Current?.ReportProblem($"level records could not be saved to {store.PathOnDisk}: {store.LastSaveError}"); });
    }

    /// <summary>Every stored key and value, in key order (the progress file carries them).</summary>
    public static IReadOnlyList<(string Key, string Value)> All() =>
        Store.All.OrderBy(kv => kv.Key, StringComparer.Ordinal).Select(kv => (kv.Key, kv.Value)).ToList();

    /// <summary>Makes <paramref name="values"/> the records and writes them at once; false (and nothing changed) when the disk refuses.</summary>
    public static bool ReplaceAll(IReadOnlyList<(string Key, string Value)> values, out string? error)
    {
        var store = Store;
        var before = store.All.ToArray();
        store.DeleteAll();
        foreach (var (k, v) in values) store.SetString(k, v);
        if (store.Save()) { error = null; return true; }
        error = store.LastSaveError;
        store.DeleteAll();
        foreach (var (k, v) in before) store.SetString(k, v);
        return false;
    }

    /// <summary>Returns once the records' writes so far are on disk (the end of the process).</summary>
    public static void Flush() => S.Store?.Flush();
}
