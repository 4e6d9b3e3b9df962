using System.Collections.Concurrent;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Kessi.Game.Levels;

namespace Kessi.Desktop;

/// <summary>
/// kessi --level-figures: measures every level's layout and plays it headless with the bot over
/// several seeds and once without input (each play its own game on its own thread, as many at
/// once as there are cores), then prints the table of docs/levels.md.
/// </summary>
public static class LevelFiguresCommand
{
    public sealed record Play(string Scene, int Seed, bool Bot, string Result, float? ClosestCall, float? MoveGap, int Fragments, int MeteorStrikes = 0, int Moves = 0);

    /// <summary>The least room a won play may leave between the hero and a rock, in units (shown to two places: 0.10).</summary>
    public const float MinClosestCall = 0.095f;

    public static int Run(string? folder, int seeds, string? only, TextWriter stdout, TextWriter err)
    {
        LevelCatalog.Load(folder);
        foreach (var p in LevelCatalog.Problems) err.WriteLine(p.ToString());
        var levels = LevelCatalog.Levels.Where(l => only == null || l.Scene == only).ToList();
        if (levels.Count == 0) { err.WriteLine("kessi: no level to measure"); return 2; }

        var jobs = new List<(string Scene, int Seed, bool Bot)>();
        foreach (var l in levels)
        {
            for (int s = 1; s <= seeds; s++) jobs.Add((l.Scene, s, true));
            jobs.Add((l.Scene, 0, false));
        }
        var plays = new ConcurrentBag<Play>();
        var temp = Directory.CreateTempSubdirectory("kessi-figures-");
        try
        {
            Parallel.ForEach(jobs, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount }, job =>
                plays.Add(PlayOnce(job.Scene, job.Seed, job.Bot, folder, temp.FullName)));
        }
        finally { temp.Delete(true); }

        stdout.Write(Table(levels, plays.ToList(), seeds));
        bool allFair = levels.All(l =>
            plays.Count(p => p.Scene == l.Scene && p.Bot && p.Result == "won") * 10 >= seeds * 9
            && (l.Number == 101 || plays.Any(p => p.Scene == l.Scene && !p.Bot && p.Result != "won"))
            && plays.All(p => p.Scene != l.Scene || !p.Bot || p.Result != "won" || p.ClosestCall == null || p.ClosestCall >= MinClosestCall));
        return allFair ? 0 : 3;
    }

    /// <summary>One headless play of a level, a game of its own in this process.</summary>
    public static Play PlayOnce(string scene, int seed, bool bot, string? folder, string tempDir)
    {
        var id = $"{scene}-{seed}-{(bot ? "bot" : "idle")}";
        var report = Path.Combine(tempDir, id + ".json");
        var args = new List<string> { "--headless", "--scene", scene, "--seconds", "240", "--seed", seed.ToString(CultureInfo.InvariantCulture),
            "--report", report, "--data-dir", Path.Combine(tempDir, id), "--stop-at-end" };
        if (bot) args.Add("--bot");
        if (folder != null) { args.Add("--levels"); args.Add(Path.GetFullPath(folder)); }
        InProcessPlay.Run(args);
        if (!File.Exists(report)) return new Play(scene, seed, bot, "crashed", null, null, 0);
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        var r = doc.RootElement;
        string result = r.TryGetProperty("level_result", out var lr) ? lr.GetString() ?? "?" : "?";
        float? closest = r.TryGetProperty("bot_closest_call", out var cc) && cc.ValueKind == JsonValueKind.Number ? cc.GetSingle() : null;
        float? gap = r.TryGetProperty("bot_shortest_move_gap", out var mg) && mg.ValueKind == JsonValueKind.Number ? mg.GetSingle() : null;
        int frags = r.TryGetProperty("fragments", out var f) && f.ValueKind == JsonValueKind.Number ? f.GetInt32() : 0;
        int strikes = r.TryGetProperty("meteor_strikes", out var ms) && ms.ValueKind == JsonValueKind.Number ? ms.GetInt32() : 0;
        int moves = r.TryGetProperty("bot_moves", out var bp) && bp.ValueKind == JsonValueKind.Number ? bp.GetInt32() : 0;
        return new Play(scene, seed, bot, result, closest, gap, frags, strikes, moves);
    }

    public static string Table(IReadOnlyList<LevelData> levels, IReadOnlyList<Play> plays, int seeds)
    {
        var sb = new StringBuilder();
        sb.AppendLine("| level | control | speed | length s | rocks /10 u mean | peak | narrowest gap (hero heights) | fragments (goal) | spinners | black holes | bot wins | closest call | moves apart s | no input | difficulty |");
        sb.AppendLine("|---|---|---|---|---|---|---|---|---|---|---|---|---|---|---|");
        foreach (var l in levels)
        {
            var m = LevelFigures.Measure(l);
            var mine = plays.Where(p => p.Scene == l.Scene).ToList();
            int wins = mine.Count(p => p.Bot && p.Result == "won");
            var calls = mine.Where(p => p.Bot && p.ClosestCall != null).Select(p => p.ClosestCall!.Value).ToList();
            var gaps = mine.Where(p => p.Bot && p.Result == "won" && p.MoveGap != null).Select(p => p.MoveGap!.Value).ToList();
            string idle = mine.FirstOrDefault(p => !p.Bot)?.Result ?? "-";
            // what the bot's won plays answered a second: its moves of a hero height or more in a teleport
            // level (not the small taps that hold a place), the meteors that landed in a meteor level (the
            // shower as it was played, whatever its kind)
            var won = mine.Where(p => p.Bot && p.Result == "won").ToList();
            float? rate = won.Count == 0 || l.LengthSeconds <= 0 ? null
                : (float)won.Average(p => l.Control == LevelControl.Meteor ? p.MeteorStrikes : p.Moves) / l.LengthSeconds;
            float difficulty = m.Difficulty(l.Control, l.Speed, calls.Count > 0 ? calls.Min() : null, rate);
            string goal = l.Goal.Kind == Kessi.Game.GoalKind.Fragments ? $"{m.Fragments} ({l.Goal.Minimum})" : m.Fragments.ToString(CultureInfo.InvariantCulture);
            sb.AppendLine($"| {l.Scene} | {l.Control.ToString().ToLowerInvariant()} | {LevelFigures.F(l.Speed, "0.#")} | {LevelFigures.F(m.Seconds)} | " +
                $"{LevelFigures.F(m.RocksPer10Mean)} | {m.RocksPer10Peak} | {LevelFigures.F(m.NarrowestGapInHeroHeights)} (x {LevelFigures.F(m.NarrowestGapAt, "0")}) | " +
                $"{goal} | {m.Spinners} | {m.BlackHoles} | {wins}/{seeds} | {(calls.Count > 0 ? LevelFigures.F(calls.Min(), "0.00") : "-")} | {(gaps.Count > 0 ? LevelFigures.F(gaps.Min(), "0.00") : "-")} | {idle} | {(float.IsNaN(difficulty) ? "-" : LevelFigures.F(difficulty, "0"))} |");
        }
        return sb.ToString();
    }
}
