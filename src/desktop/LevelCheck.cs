/*
 * Loads the level files into the static catalog, writes the problems found to the error writer and
 * one line for each loaded level plus a closing summary to standard output, then turns the problem
 * count into the exit code.
 */
using Kessi.Game.Levels;

namespace Kessi.Desktop;

/// <summary>kessi --check-levels: reads every level file and reports what is wrong with each.</summary>
public static class LevelCheck
{
    public const int ProblemsExitCode = 2;

    public static int Run(string? folder, TextWriter stdout, TextWriter err)
    {
        // Must come first: the problems and levels below are read from the state this leaves in
        // the catalog.
        LevelCatalog.Load(folder);
        var problems = LevelCatalog.Problems;
        foreach (var p in problems) err.WriteLine(p.ToString());
        foreach (var level in LevelCatalog.Levels)
            stdout.WriteLine($"{level.Scene}  {level.Control.ToString().ToLowerInvariant(),-8} speed {level.Speed,-4:0.##} " +
                $"{level.LengthSeconds,5:0.0} s  {level.Rocks.Count,4} rocks  {level.FragmentCount,3} fragments" + GoalOf(level));
        var source = folder ?? "built-in levels";
        // A file can have several problems, so files are counted once by name: three problems, two
        // of them in one file, print as 3 problems in 2 files.
        int files = problems.Select(p => p.File).Distinct().Count();
        stdout.WriteLine(problems.Count == 0
            ? $"{LevelCatalog.Levels.Count} levels, no problems ({source})"
            : $"{LevelCatalog.Levels.Count} levels sound; {problems.Count} problems in {files} files ({source})");
        return problems.Count == 0 ? 0 : ProblemsExitCode;
    }

    static string GoalOf(LevelData level) => level.Goal.Kind switch
    {
        Kessi.Game.GoalKind.Score => $"  goal score {level.Goal.Minimum}",
        Kessi.Game.GoalKind.Fragments => $"  goal {level.Goal.Minimum} fragments",
        _ => "",
    };
}
