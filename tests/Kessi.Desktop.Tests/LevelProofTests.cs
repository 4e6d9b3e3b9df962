using System.Diagnostics;
using System.Text.Json;
using Xunit.Abstractions;

namespace Kessi.Desktop.Tests;

/// <summary>The level files through the executable: the check, and every level played by the bot and by nobody.</summary>
public sealed class LevelProofTests(ITestOutputHelper output) : IDisposable
{
    readonly DirectoryInfo temp = Directory.CreateTempSubdirectory("kessi-levels-");

    public void Dispose() => temp.Delete(true);

    static string KessiDll => Path.Combine(AppContext.BaseDirectory, "kessi.dll");

    /// <summary>The level files of the source tree (the ones built into the game).</summary>
    static string LevelsFolder
    {
        get
        {
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir != null && !Directory.Exists(Path.Combine(dir.FullName, "src", "game", "levels"))) dir = dir.Parent;
            Assert.NotNull(dir);
            return Path.Combine(dir!.FullName, "src", "game", "levels");
        }
    }

    static string[] LevelScenes => Directory.GetFiles(LevelsFolder, "*.lvl").Select(Path.GetFileNameWithoutExtension).Order().ToArray()!;

    static (int Exit, string Out, string Err) Run(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(KessiDll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var slot = ProcessSlots.Acquire();
        using var p = Process.Start(psi)!;
        var o = p.StandardOutput.ReadToEndAsync();
        var e = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromMinutes(3))) { p.Kill(true); Assert.Fail("kessi did not finish in 3 minutes"); }
        return (p.ExitCode, o.Result, e.Result);
    }

    [Fact]
    public void Check_levels_lists_every_level_and_a_garbled_copy_fails_naming_file_and_line()
    {
        var (exit, stdout, stderr) = Run("--check-levels");
        output.WriteLine(stdout + stderr);
        Assert.Equal(0, exit);
        foreach (var scene in LevelScenes) Assert.Contains(scene + "  ", stdout);
        Assert.Contains($"{LevelScenes.Length} levels, no problems", stdout);

        var copy = Directory.CreateDirectory(Path.Combine(temp.FullName, "levels"));
        foreach (var f in Directory.GetFiles(LevelsFolder, "*.lvl")) File.Copy(f, Path.Combine(copy.FullName, Path.GetFileName(f)));
        var victim = Path.Combine(copy.FullName, "102.lvl");
        var lines = File.ReadAllLines(victim).ToList();
        int at = lines.FindIndex(l => l.StartsWith("wall", StringComparison.Ordinal));
        lines[at] = "wal" + lines[at][4..] + " ~~";
        File.WriteAllLines(victim, lines);

        (exit, stdout, stderr) = Run("--check-levels", "--levels", copy.FullName);
        output.WriteLine(stdout + stderr);
        Assert.Equal(2, exit);
        Assert.Contains($"102.lvl:{at + 1}: wal: unknown word 'wal'", stderr);
        Assert.DoesNotContain("102  ", stdout);
    }

    sealed record Outcome(string Scene, bool Bot, int Seed, string Result, int Fragments, float? ClosestCall = null, string Hash = "");

    /// <summary>One headless play: a game of its own in this process, or (<paramref name="childProcess"/>) the executable's own run.</summary>
    Outcome Play(string scene, bool bot, int seed = 1, string? levels = null, bool childProcess = false)
    {
        var id = scene + (bot ? "-bot" : "-idle") + "-" + seed + (childProcess ? "-child" : "");
        var report = Path.Combine(temp.FullName, id + ".json");
        var args = new List<string> { "--headless", "--scene", scene, "--seconds", "240", "--stop-at-end", "--seed", seed.ToString(),
            "--report", report, "--data-dir", Path.Combine(temp.FullName, id) };
        if (bot) args.Add("--bot");
        if (levels != null) args.AddRange(["--levels", levels]);
        var (exit, err) = childProcess ? Drop(Run(args.ToArray())) : InProcessPlay.Run(args);
        Assert.True(exit == 0, $"{id}: exit {exit}: {err}");
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        var r = doc.RootElement;
        Assert.Empty(r.GetProperty("errors").EnumerateArray());
        float? closest = r.TryGetProperty("bot_closest_call", out var cc) && cc.ValueKind == JsonValueKind.Number ? cc.GetSingle() : null;
        return new Outcome(scene, bot, seed, r.GetProperty("level_result").GetString()!, r.GetProperty("fragments").GetInt32(), closest,
            r.GetProperty("state_hash").GetString()!);
    }

    static (int, string) Drop((int Exit, string Out, string Err) run) => (run.Exit, run.Err);

    [Fact]
    public void A_play_in_this_process_ends_as_the_executables_own_run_does()
    {
        // levels of each act, one with black holes played without input
        var plays = new[] { ("101", true, 1), ("205", true, 2), ("301", true, 1), ("117", false, 1), ("242", true, 3) }
            .Where(p => LevelScenes.Contains(p.Item1)).ToList();
        Assert.True(plays.Count >= 4);
        var pairs = plays.AsParallel().Select(p => (Inside: Play(p.Item1, p.Item2, p.Item3), Child: Play(p.Item1, p.Item2, p.Item3, childProcess: true))).ToList();
        foreach (var (inside, child) in pairs)
        {
            output.WriteLine($"{inside.Scene} {inside.Result} {inside.Hash} / {child.Result} {child.Hash}");
            Assert.Equal(child, inside);
        }
    }

    /// <summary>Seeds per level: 1 in CI; KESSI_LEVEL_SEEDS=10 is the long proof (at least 9 wins in 10).</summary>
    static int Seeds => int.TryParse(Environment.GetEnvironmentVariable("KESSI_LEVEL_SEEDS"), out var n) && n > 1 ? n : 1;

    [Fact]
    public void The_bot_wins_every_level_and_no_level_after_the_first_is_won_without_input()
    {
        var jobs = LevelScenes.SelectMany(s => Enumerable.Range(1, Seeds).Select(seed => (s, true, seed)).Append((s, false, 1))).ToList();
        var outcomes = new System.Collections.Concurrent.ConcurrentBag<Outcome>();
        Parallel.ForEach(jobs, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(2, Environment.ProcessorCount) },
            j => outcomes.Add(Play(j.Item1, j.Item2, j.Item3)));
        foreach (var o in outcomes.OrderBy(o => o.Scene).ThenBy(o => o.Seed))
            output.WriteLine($"{o.Scene} {(o.Bot ? "bot " : "idle")} seed {o.Seed} {o.Result} fragments {o.Fragments} closest {o.ClosestCall}");
        foreach (var scene in LevelScenes)
        {
            int wins = outcomes.Count(o => o.Bot && o.Scene == scene && o.Result == "won");
            // one seed must win; over many, nine in ten
            Assert.True(Seeds == 1 ? wins == 1 : wins * 10 >= Seeds * 9, $"the bot won {scene} {wins} times in {Seeds}");
        }
        Assert.All(outcomes.Where(o => !o.Bot && o.Scene != "101"), o => Assert.True(o.Result != "won", $"{o.Scene} is won without input"));
        // a win that brushes a rock is luck, not room a person could count on (the long proof's rule,
        // over its ten seeds, as --level-figures holds it)
        if (Seeds > 1)
            Assert.All(outcomes.Where(o => o.Bot && o.Result == "won" && o.ClosestCall != null),
                o => Assert.True(o.ClosestCall >= MinClosestCall, $"{o.Scene} seed {o.Seed}: the bot passed {o.ClosestCall:0.00} from a rock"));
    }

    /// <summary>The least room a won play may leave between the hero and a rock (units).</summary>
    const float MinClosestCall = 0.095f;

    [Fact]
    public void The_teleport_bot_jumps_walls_without_a_door_and_takes_the_grow_a_score_goal_needs()
    {
        // 213 wants 15 000: the 30 s of the run show about 6 000, so the grow off the middle line is needed
        var dir = Directory.CreateDirectory(Path.Combine(temp.FullName, "fixture"));
        File.WriteAllLines(Path.Combine(dir.FullName, "213.lvl"),
        [
            "control teleport", "end 120", "goal score 15000", "rock 14 0 1.3", "wall 40", "pickup disbuffbig 60 4", "wall 80", "rock 100 0 1.3",
        ]);
        Assert.Equal("won", Play("213", bot: true, levels: dir.FullName).Result);
        Assert.Equal("died", Play("213", bot: false, levels: dir.FullName).Result);
    }

    [Fact]
    public void A_teleport_over_the_end_line_wins_the_level()
    {
        // a wall without a door stands on the end line: only a tap from before the wall to beyond it
        // crosses, and the hero never touches the line on the way
        var dir = Directory.CreateDirectory(Path.Combine(temp.FullName, "jump"));
        File.WriteAllText(Path.Combine(dir.FullName, "202.lvl"), "control teleport\nend 60\nwall 30 door 2 2.6\nwall 60\n");
        var outcomes = new[] { 1, 2, 3 }.AsParallel().Select(seed => Play("202", bot: true, seed, dir.FullName)).ToList();
        Assert.All(outcomes, o => Assert.Equal("won", o.Result));
    }

    [Fact]
    public void The_bot_dodges_rocks_a_black_hole_draws_across_its_way()
    {
        // the two rocks ahead of the hole fall back into it across the middle just as the hero comes
        var dir = Directory.CreateDirectory(Path.Combine(temp.FullName, "drawn"));
        File.WriteAllText(Path.Combine(dir.FullName, "117.lvl"),
            "control drag\nend 90\nblackhole 50 5 pulls rocks\nline 32 -3.6 44 -0.6 count 5\nrock 60 3.0 1.2\nrock 62 -2.6 1.2\n");
        var outcomes = new[] { 1, 2, 3 }.AsParallel().Select(seed => Play("117", bot: true, seed, dir.FullName)).ToList();
        Assert.All(outcomes, o => Assert.Equal("won", o.Result));
    }
}
