using System.Globalization;
using System.Reflection;
using Kessi.Platform;

namespace Kessi.Game.Levels;

/// <summary>Whether a level can be started.</summary>
public enum LevelStatus
{
    /// <summary>No file for this level yet.</summary>
    Missing,
    /// <summary>Its file has problems; the level is not started.</summary>
    Broken,
    /// <summary>Its scene is built from its file.</summary>
    Ready,
}

/// <summary>
/// One act of the adventure: its level numbers (inclusive), the first level of each of its pages,
/// and whether the last level of a page leads back to the level select instead of on.
/// </summary>
public sealed record LevelAct(int Number, int First, int Last, int[] PageStarts, bool PageEndsReturn)
{
    /// <summary>Its level buttons.</summary>
    public int Count => Last - First + 1;

    /// <summary>Whether the level is the last of one of the act's pages.</summary>
    public bool IsPageEnd(int level) =>
        level == Last || Array.IndexOf(PageStarts, level + 1) > 0;
}

/// <summary>
/// The adventure's levels as the game knows them: which level files there are, their build order
/// ("101-1", then every level in number order), act, page and the next level. The files are built
/// into the game; <see cref="Load"/> with a folder reads them from there instead (authors, tests).
/// </summary>
public static class LevelCatalog
{
    /// <summary>The intro scene played before the first level.</summary>
    public const string Intro = "101-1";

    /// <summary>The first level of the adventure, entered through the intro.</summary>
    public const string FirstLevel = "101";

    /// <summary>
    /// The game's one act table: the four acts' level ranges, their pages' first levels, and whether
    /// a page's last level returns to the list (act IV's pages run on, its second page being bought).
    /// </summary>
    public static readonly IReadOnlyList<LevelAct> Acts =
    [
        new(1, 101, 142, [101, 115, 129], PageEndsReturn: true),
        new(2, 201, 242, [201, 215, 229], PageEndsReturn: true),
        new(3, 301, 328, [301, 315], PageEndsReturn: true),
        new(4, 401, 443, [401, 422], PageEndsReturn: false),
    ];

    /// <summary>The act (1 to 4).</summary>
    public static LevelAct Act(int act) => Acts[act - 1];

    /// <summary>One source's files as read: the playable levels, the broken ones and every problem.</summary>
    sealed class Files
    {
        public readonly SortedDictionary<int, LevelData> ready = new();
        public readonly SortedDictionary<int, List<LevelProblem>> broken = new();
        public readonly List<LevelProblem> problems = new();
    }

    // a source's files, once read, are never changed: games on other threads read them without the lock
    [KeptAcrossRuns("the level files, read once per source (the built-in ones under \"\")")]
    static readonly Dictionary<string, Files> bySource = new(StringComparer.Ordinal);
    static readonly object gate = new();

    sealed class Source
    {
        /// <summary>Files are being read (under the lock).</summary>
        public bool reading;
    }
    [KeptAcrossRuns("whether the process is reading a source's files")]
    static readonly Source source = new();

    /// <summary>The source a game reads: each game its own, so two games on two folders do not see each other's levels.</summary>
    sealed class Choice
    {
        public volatile string? wanted;
        public volatile bool wanting;
        public volatile Files? files;
    }
    static readonly int slot = Engine.TakeSlot();
    [KeptAcrossRuns("the source that work outside any game reads (the command line's checks, the parse beside a boot)")]
    static readonly Choice outsideGames = new();
    static Choice Chosen => Engine.Current == null ? outsideGames : (Choice)(Engine.Slots[slot] ??= new Choice());

    /// <summary>
    /// Names the source the next query reads (a boot's folder, or null for the built-in files)
    /// without reading it now: the boot does not wait for the files.
    /// </summary>
    public static void Want(string? folder)
    {
        // no lock: the parse begun beside the boot holds it, and a query settles the rest
        var c = Chosen;
        c.wanted = folder;
        c.wanting = true;
    }

    /// <summary>Reads every level file (the built-in ones when <paramref name="folder"/> is null); cached per source.</summary>
    public static void Load(string? folder = null)
    {
        var c = Chosen;
        c.files = FilesOf(folder);
        c.wanted = folder;
        c.wanting = false;
    }

    static Files FilesOf(string? folder)
    {
        lock (gate)
        {
            if (bySource.TryGetValue(folder ?? "", out var known)) return known;
            // the lock lets its own thread in again: a question asked while the files are read would
            // read them again, and again, until the stack overflows and takes the process with it
            if (source.reading) throw new InvalidOperationException("the level catalogue was asked for while it reads its files");
            source.reading = true;
            try { return bySource[folder ?? ""] = Read(folder); }
            finally { source.reading = false; }
        }
    }

    static Files Read(string? folder)
    {
        var files = new Files();
        foreach (var (name, text) in folder == null ? BuiltIn() : FromFolder(folder, files.problems))
        {
            var found = new List<LevelProblem>();
            var data = LevelFile.TryParse(name, text, found);
            files.problems.AddRange(found);
            if (data == null) continue;
            if (found.Count > 0) files.broken[data.Number] = found;
            else files.ready[data.Number] = data;
        }
        return files;
    }

    static IEnumerable<(string Name, string Text)> BuiltIn()
    {
        var asm = typeof(LevelCatalog).Assembly;
        foreach (var res in asm.GetManifestResourceNames().Where(n => n.StartsWith("levels/", StringComparison.Ordinal)).Order(StringComparer.Ordinal))
        {
            using var s = asm.GetManifestResourceStream(res)!;
            using var r = new StreamReader(s);
            yield return (res["levels/".Length..], r.ReadToEnd());
        }
    }

    static IEnumerable<(string Name, string Text)> FromFolder(string folder, List<LevelProblem> problems)
    {
        foreach (var path in Directory.GetFiles(folder, "*" + LevelFile.Extension).Order(StringComparer.Ordinal))
        {
            string text;
            try { text = File.ReadAllText(path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                problems.Add(new(Path.GetFileName(path), 1, "cannot read the file: " + e.Message));
                continue;
            }
            yield return (Path.GetFileName(path), text);
        }
    }

    /// <summary>The files of the source this game reads, read now if they were not yet.</summary>
    static Files Loaded()
    {
        var c = Chosen;
        var f = c.files;
        if (!c.wanting && f != null) return f;
        Load(c.wanting ? c.wanted : null);
        return c.files!;
    }

    /// <summary>Every problem of every file, in file order.</summary>
    public static IReadOnlyList<LevelProblem> Problems => Loaded().problems;

    /// <summary>The levels that can be played, in level order.</summary>
    public static IReadOnlyCollection<LevelData> Levels => Loaded().ready.Values;

    /// <summary>"101-1", then the playable levels in number order: the order the scenes are registered in.</summary>
    public static IReadOnlyList<string> BuildOrder
    {
        get
        {
            var ready = Loaded().ready;
            var order = new List<string>(ready.Count + 1) { Intro };
            order.AddRange(ready.Keys.Select(k => k.ToString(CultureInfo.InvariantCulture)));
            return order;
        }
    }

    /// <summary>Whether the level scene <paramref name="scene"/> has a file, and whether that file is sound.</summary>
    public static LevelStatus Status(string scene)
    {
        var files = Loaded();
        if (!IsLevelNumber(scene)) return LevelStatus.Missing;
        int n = int.Parse(scene, CultureInfo.InvariantCulture);
        return files.ready.ContainsKey(n) ? LevelStatus.Ready : files.broken.ContainsKey(n) ? LevelStatus.Broken : LevelStatus.Missing;
    }

    /// <summary>True when the level's scene exists and can be started.</summary>
    public static bool Exists(string scene) => Status(scene) == LevelStatus.Ready;

    /// <summary>The level's data, or null when it cannot be played.</summary>
    public static LevelData? Get(string scene)
    {
        var ready = Loaded().ready;
        return IsLevelNumber(scene) && ready.TryGetValue(int.Parse(scene, CultureInfo.InvariantCulture), out var d) ? d : null;
    }

    /// <summary>The problems of one level's file (empty when it is sound or missing).</summary>
    public static IReadOnlyList<LevelProblem> ProblemsOf(string scene)
    {
        var broken = Loaded().broken;
        return IsLevelNumber(scene) && broken.TryGetValue(int.Parse(scene, CultureInfo.InvariantCulture), out var p) ? p : [];
    }

    /// <summary>The level after <paramref name="scene"/> in build order ("101-1" is followed by "101"), or null at the end.</summary>
    public static string? NextOf(string scene)
    {
        var order = BuildOrder;
        int i = -1;
        for (int k = 0; k < order.Count; k++) if (order[k] == scene) i = k;
        return i >= 0 && i + 1 < order.Count ? order[i + 1] : null;
    }

    /// <summary>A whole level number of one of the four acts, written plainly ("101", not "0101").</summary>
    public static bool IsLevelNumber(string scene) =>
        int.TryParse(scene, NumberStyles.None, CultureInfo.InvariantCulture, out var n)
        && scene == n.ToString(CultureInfo.InvariantCulture) && ActOf(n) > 0;

    /// <summary>The act of a level number (1 to 4), or 0 for none.</summary>
    public static int ActOf(int level)
    {
        foreach (var a in Acts)
            if (level >= a.First && level <= a.Last) return a.Number;
        return 0;
    }

    /// <summary>The page (1, 2 or 3) of the act's level list that holds the level, or 0 for none.</summary>
    public static int PageOf(int level)
    {
        int act = ActOf(level);
        if (act == 0) return 0;
        var starts = Acts[act - 1].PageStarts;
        int page = 0;
        for (int p = 0; p < starts.Length; p++) if (level >= starts[p]) page = p + 1;
        return page;
    }

    /// <summary>The first and last level numbers of an act (1 to 4).</summary>
    public static (int First, int Last) RangeOf(int act) => (Acts[act - 1].First, Acts[act - 1].Last);

    /// <summary>
    /// The level a win of <paramref name="level"/> leads on to by number: the next of its act, or the
    /// first of the next act; null after a page end that returns to the list and after the last level.
    /// </summary>
    public static int? NumberAfter(int level)
    {
        int act = ActOf(level);
        if (act == 0) return null;
        var a = Acts[act - 1];
        if (a.PageEndsReturn && a.IsPageEnd(level)) return null;
        if (level < a.Last) return level + 1;
        return act < Acts.Count ? Acts[act].First : null;
    }

    /// <summary>
    /// The act whose panel the level select opens on a return from <paramref name="scene"/>, or 0 for
    /// the chooser: the intro and the first 42 numbers of each act (so not act IV's 43rd level).
    /// </summary>
    public static int ReturnActOf(string scene)
    {
        if (scene == Intro) return 1;
        // only a whole number names a level
        if (!int.TryParse(scene, NumberStyles.None, CultureInfo.InvariantCulture, out int n)) return 0;
        foreach (var a in Acts)
            if (n >= a.First && n < a.First + ReturnSpan) return a.Number;
        return 0;
    }

    // the level select's return reads 42 numbers an act, as its act labels count them
    const int ReturnSpan = 42;

    /// <summary>The scene that starts a level: the intro before the first level, else the level itself.</summary>
    public static string StartSceneOf(string level) => level == FirstLevel ? Intro : level;
}
