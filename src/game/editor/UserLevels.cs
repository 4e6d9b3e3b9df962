using System.Text;
using Kessi.Game.Levels;
using Kessi.Platform;

namespace Kessi.Game.Editor;

/// <summary>
/// The player's own levels: level files in the data folder's <c>levels/</c>, named <c>custom-N.lvl</c>.
/// They are read with the game's checker (as a level of act I), listed on the Custom page and played
/// there without the progress, the shards or the leaderboards knowing.
/// </summary>
public static class UserLevels
{
    public const string Prefix = "custom-";
    /// <summary>A level file is a few kilobytes; a bigger one is refused rather than read.</summary>
    public const int MaxBytes = 256 * 1024;
    /// <summary>The name the checker reads a user level under: the checker takes level numbers only.</summary>
    public const string CheckedAs = "101.lvl";

    public static string? Folder => GameApp.Options.DataDir is { Length: > 0 } d ? Path.Combine(d, "levels") : null;

    /// <summary>Whether a file name is a user level's: "custom-" and digits, ".lvl" (nothing that leaves the folder).</summary>
    public static bool IsUserName(string name) =>
        name.StartsWith(Prefix, StringComparison.Ordinal) && name.EndsWith(LevelFile.Extension, StringComparison.Ordinal)
        && name.Length > Prefix.Length + LevelFile.Extension.Length && name.Length < 40
        && name[Prefix.Length..^LevelFile.Extension.Length].All(char.IsAsciiDigit);

    /// <summary>The user levels' paths, in their number's order.</summary>
    public static List<string> List()
    {
        var list = new List<string>();
        if (Folder is not string f || !Directory.Exists(f)) return list;
        try
        {
            foreach (var p in Directory.EnumerateFiles(f, Prefix + "*" + LevelFile.Extension))
                if (IsUserName(Path.GetFileName(p))) list.Add(p);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return list; }
        list.Sort((a, b) => Number(a).CompareTo(Number(b)));
        return list;
    }

    static long Number(string path)
    {
        var n = Path.GetFileName(path)[Prefix.Length..^LevelFile.Extension.Length];
        return long.TryParse(n, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var v) ? v : long.MaxValue;
    }

    /// <summary>A path for a new user level: the next free number.</summary>
    public static string? NewPath()
    {
        if (Folder is not string f) return null;
        long next = 1;
        foreach (var p in List()) next = Math.Max(next, Number(p) + 1);
        return Path.Combine(f, Prefix + next.ToString(System.Globalization.CultureInfo.InvariantCulture) + LevelFile.Extension);
    }

    /// <summary>Reads a user level with the checker: the level, or null with its problems (never an exception).</summary>
    public static LevelData? Read(string path, List<LevelProblem> problems)
    {
        byte[] bytes;
        try
        {
            var info = new FileInfo(path);
            if (info.Length > MaxBytes) { problems.Add(new(Path.GetFileName(path), 1, $"the file is {info.Length} bytes; a level file is at most {MaxBytes}")); return null; }
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problems.Add(new(Path.GetFileName(path), 1, "cannot read the file: " + e.Message));
            return null;
        }
        return Check(Path.GetFileName(path), bytes, problems);
    }

    /// <summary>The checker over a user level's bytes, its problems named by the file's own name.</summary>
    public static LevelData? Check(string name, byte[] bytes, List<LevelProblem> problems)
    {
        var doc = LevelDocument.FromBytes(CheckedAs, bytes);
        var found = new List<LevelProblem>();
        var data = doc.Check(found);
        foreach (var p in found) problems.Add(p with { File = name });
        return found.Count == 0 ? data : null;
    }

    /// <summary>
    /// Takes a level file from elsewhere into the user levels under a new name, if the checker finds it
    /// sound: its path, or null with the problems (nothing is written then).
    /// </summary>
    public static string? Import(string source, List<LevelProblem> problems)
    {
        if (Read(source, problems) == null) return null;
        var target = NewPath();
        if (target == null) { problems.Add(new(Path.GetFileName(source), 1, "no data folder to keep the level in")); return null; }
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            if (!AtomicFile.TryWrite(target, File.ReadAllBytes(source), out var error)) { problems.Add(new(Path.GetFileName(source), 1, "not kept: " + error)); return null; }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problems.Add(new(Path.GetFileName(source), 1, "not kept: " + e.Message));
            return null;
        }
        return target;
    }

    /// <summary>Writes a user level's bytes, as they are, to a file chosen outside; null, or why not.</summary>
    public static string? Export(string path, string target)
    {
        try
        {
            return AtomicFile.TryWrite(target, File.ReadAllBytes(path), out var error) ? null : error;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return e.Message; }
    }

    /// <summary>The template a new user level starts from.</summary>
    public static byte[] Template => Encoding.UTF8.GetBytes(LevelEditor.Template);
}
