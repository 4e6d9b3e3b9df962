/*
 * Runs the game as child processes on data folders under temp, kills them while they play, and
 * compares what is left with what was there before. Two of the tests run chains: each chain keeps
 * one data folder through many kills, inspects the files with FileProblems, then has the game
 * export its progress and checks that no count fell below the highest seen so far. The third test
 * works on the lock, with a new folder for each case. Failures are gathered as text and asserted
 * at the end, so one bad kill does not hide the later ones.
 */
using System.Diagnostics;
using System.Text.Json;
using Kessi.Platform;
using Microsoft.Data.Sqlite;
using Xunit.Abstractions;

namespace Kessi.Desktop.Tests.Suites;

/// <summary>
/// The real executable killed (SIGKILL) at random moments while it saves run after run: after each
/// kill every file parses, the record the next start loads has lost no counted progress, and the
/// service database passes its integrity check.
/// </summary>
[Trait("Category", "Suite")]
public sealed class KillSuite(ITestOutputHelper output) : IDisposable
{
    readonly DirectoryInfo temp = Directory.CreateTempSubdirectory("kessi-kill-");
    public void Dispose() { try { temp.Delete(true); } catch (IOException) { } }

    // lifetime sums and counters: none may ever go down
    static readonly string[] Counters = ["saveMort", "saveDistancetotal", "saveScoretotal", "savegoldtotal", "saveVictoire", "savesavenumber"];

    /// <summary>
    /// An empty script means no --input at all, which is how the export and the short lock checks
    /// start the game without scripted keys.
    /// </summary>
    static ProcessStartInfo Start(string script, string data, params string[] args)
    {
        var psi = Exe.Start(args);
        psi.ArgumentList.Add("--data-dir");
        psi.ArgumentList.Add(data);
        if (script.Length > 0) { psi.ArgumentList.Add("--input"); psi.ArgumentList.Add(script); }
        return psi;
    }

    /// <summary>Runs a survival session pressing Enter ten times a second (so a run follows each death) and kills it after <paramref name="ms"/>.</summary>
    static bool PlayAndKill(string script, string data, int ms)
    {
        // The 600 seconds lie far beyond any kill delay used here, so a normal end is not expected
        // first. Both outputs are read and dropped so that a full pipe cannot stall the game.
        using var p = Process.Start(Start(script, data, "--headless", "--survival", "--seconds", "600"))!;
        p.StandardInput.Close();
        _ = p.StandardOutput.ReadToEndAsync();
        _ = p.StandardError.ReadToEndAsync();
        // False means the game ended by itself before ms had passed. The caller counts that but
        // does not treat it as a failure.
        bool killed = !p.WaitForExit(ms);
        // The second wait matters: the files may be inspected only once the process is really
        // gone.
        if (killed) { p.Kill(); p.WaitForExit(); }
        return killed;
    }

    /// <summary>The record a start of the game loads now, through its own export (a clean exit).</summary>
    static (Dictionary<string, long>? Record, string Problem) LoadedRecord(string data, string file)
    {
        // This start uses the same data folder, so the killed game must have ended by now. On a
        // timeout or a non-zero exit the record is null and Problem tells why.
        using var p = Process.Start(Start("", data, "--export-progress", file))!;
        p.StandardInput.Close();
        var err = p.StandardError.ReadToEndAsync();
        _ = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromMinutes(1))) { p.Kill(); return (null, "the export did not finish"); }
        if (p.ExitCode != 0) return (null, $"the export exited {p.ExitCode}: {err.Result}");
        using var doc = JsonDocument.Parse(File.ReadAllBytes(file));
        var rec = doc.RootElement.GetProperty("record");
        return (Counters.ToDictionary(k => k, k => long.Parse(rec.GetProperty(k).GetString()!)), "");
    }

    /// <summary>Every file of the data folder that the game reads back, checked as it was left by the kill.</summary>
    static IEnumerable<string> FileProblems(string data)
    {
        // Each store has a main file and a backup, and both are checked. A missing one is no
        // problem, since a kill can come before it was first written.
        foreach (var file in new[] { SettingsStore.FileName, Kessi.Game.LevelRecords.FileName })
        foreach (var name in new[] { file, file + SettingsStore.BackupSuffix })
        {
            var path = Path.Combine(data, name);
            if (!File.Exists(path)) continue;
            // opened alone in a folder of its own, so the other copy cannot stand in for it
            var alone = Directory.CreateTempSubdirectory("kessi-kill-check-").FullName;
            try
            {
                // The copy takes the main file's name even when it comes from the backup, so that
                // Open reads it as the main file and its own state decides the outcome.
                File.Copy(path, Path.Combine(alone, file));
                var outcome = SettingsStore.Open(alone, file).Outcome;
                if (outcome != SettingsLoad.Ok) yield return $"{name}: {outcome}";
            }
            finally { Directory.Delete(alone, true); }
        }
        foreach (var name in new[] { Kessi.Game.Preferences.FileName, Kessi.Game.Preferences.FileName + Kessi.Game.Preferences.BackupSuffix })
        {
            var path = Path.Combine(data, name);
            if (!File.Exists(path)) continue;
            // alone as well: whole, with its checks holding
            var alone = Directory.CreateTempSubdirectory("kessi-kill-check-").FullName;
            try
            {
                File.Copy(path, Path.Combine(alone, Kessi.Game.Preferences.FileName));
                var note = Kessi.Game.Preferences.Peek(alone).LoadNote;
                if (note != "ok") yield return $"{name}: {note}";
            }
            finally { Directory.Delete(alone, true); }
        }
        var dat = Path.Combine(data, Kessi.Game.Save.FileName);
        if (File.Exists(dat) && Kessi.Game.Save.Read(dat, out var problem) == null) yield return $"{Kessi.Game.Save.FileName}: {problem}";
        var db = Path.Combine(data, Kessi.Game.LocalGameService.FileName);
        if (File.Exists(db))
        {
            // Without pooling, disposing the connection really closes the database. A pooled one
            // would keep the file open in the test process while the next game starts on it.
            using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = db, Pooling = false }.ToString());
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "PRAGMA integrity_check;";
            // SQLite answers with the single text "ok" when it finds nothing wrong. The pattern
            // also matches null, so a missing or non-text answer is reported as well.
            if (cmd.ExecuteScalar() as string is not "ok" and var check) yield return $"{Kessi.Game.LocalGameService.FileName}: {check}";
        }
    }

    [Fact]
    public void Kills_at_random_moments_of_saving_lose_nothing_and_leave_every_file_whole()
    {
        // The short run makes 2 chains of 3 kills, 6 in all; the long one 8 of 125, which is 1000.
        int chains = Exe.Long ? 8 : 2, killsEach = Exe.Long ? 125 : 3;
        var script = Path.Combine(temp.FullName, "enter.txt");
        // The presses run from 0.1 to 600.0 seconds, covering the whole --seconds 600 of the
        // session.
        File.WriteAllLines(script, Enumerable.Range(1, 6000).Select(i => $"{i / 10.0:F1} key enter"));
        int kills = 0, loads = 0;
        var failures = new List<string>();
        var gate = new object();
        Parallel.For(0, chains, new ParallelOptions { MaxDegreeOfParallelism = chains }, chain =>
        {
            // Each chain has its own seed, so the delays differ between chains and repeat from one
            // test run to the next. The point a kill hits still depends on the machine's speed.
            var r = new Random(20261224 + chain);
            var data = Path.Combine(temp.FullName, "data" + chain);
            var best = Counters.ToDictionary(k => k, _ => 0L);
            int bestScore = 0;
            for (int i = 0; i < killsEach; i++)
            {
                // start-up takes about half a second; the saves come at each death after it
                bool killed = PlayAndKill(script, data, 300 + r.Next(1500));
                // FileProblems is a lazy iterator. ToList makes it check the files now, as the
                // kill left them, before the export below starts another game on the same folder.
                var problems = FileProblems(data).ToList();
                // the best survival run a start would show never goes back either
                int bestRun = Kessi.Game.Preferences.Peek(data).BestScore;
                if (bestRun < bestScore) problems.Add($"the best score went back from {bestScore} to {bestRun}");
                bestScore = Math.Max(bestScore, bestRun);
                var (record, why) = LoadedRecord(data, Path.Combine(temp.FullName, $"export{chain}.json"));
                // The totals and the failure list are shared by the chains, so they change under
                // gate. The slow work of playing and loading stays outside it and runs in
                // parallel.
                lock (gate)
                {
                    if (killed) kills++;
                    loads++;
                    failures.AddRange(problems.Select(p => $"chain {chain} kill {i}: {p}"));
                    // The continue releases the lock and leaves best as it was, so the next load
                    // is compared with the last good one.
                    if (record == null) { failures.Add($"chain {chain} kill {i}: {why}"); continue; }
                    foreach (var k in Counters)
                    {
                        // The highest value is kept, not the latest: after 7 deaths a load of 6 is
                        // a failure, and so is another 6 after the next kill.
                        if (record[k] < best[k]) failures.Add($"chain {chain} kill {i}: {k} went back from {best[k]} to {record[k]}");
                        best[k] = Math.Max(best[k], record[k]);
                    }
                }
            }
            lock (gate) output.WriteLine($"chain {chain}: deaths on record {best["saveMort"]}, best score {bestScore}");
        });
        output.WriteLine($"kill -9: {chains * killsEach} cases, {kills} killed mid-run, {loads} loads checked, {failures.Count} failures");
        Assert.True(failures.Count == 0, string.Join("\n", failures.Take(20)));
    }

    /// <summary>The attempts and the deaths and wins of every level on record, as the game's own export gives them.</summary>
    static (long Attempts, long Ends, string Problem) LevelCounts(string data, string file)
    {
        // On failure both counts are 0 and Problem is filled, so the caller must read it before
        // trusting the numbers.
        using var p = Process.Start(Start("", data, "--export-progress", file))!;
        p.StandardInput.Close();
        var err = p.StandardError.ReadToEndAsync();
        _ = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromMinutes(1))) { p.Kill(); return (0, 0, "the export did not finish"); }
        if (p.ExitCode != 0) return (0, 0, $"the export exited {p.ExitCode}: {err.Result}");
        using var doc = JsonDocument.Parse(File.ReadAllBytes(file));
        var levels = doc.RootElement.GetProperty("levels");
        // Adds up, over all levels, the entries whose name ends in a dot and one of the given
        // fields. The dot keeps out a longer field name that merely ends in the same letters.
        long Count(params string[] fields) => levels.EnumerateObject()
            .Where(m => fields.Any(f => m.Name.EndsWith("." + f, StringComparison.Ordinal))).Sum(m => long.Parse(m.Value.GetString()!));
        return (Count("attempts"), Count("deaths", "wins"), "");
    }

    [Fact]
    public void Kills_while_a_level_is_played_again_and_again_never_lose_its_records()
    {
        int chains = Exe.Long ? 4 : 1, killsEach = Exe.Long ? 50 : 3;
        // the bot plays; R starts again now and then, Enter goes on from the results
        var script = Path.Combine(temp.FullName, "level.txt");
        // A key comes every 0.2 seconds up to 600.0. Each 331st is R, so the first R is at 66.2
        // seconds of the script and the others are Enter.
        File.WriteAllLines(script, Enumerable.Range(1, 3000).Select(i => $"{i / 5.0:F1} key {(i % 331 == 0 ? "r" : "enter")}"));
        var failures = new List<string>();
        var gate = new object();
        Parallel.For(0, chains, new ParallelOptions { MaxDegreeOfParallelism = chains }, chain =>
        {
            var r = new Random(20270103 + chain);
            var data = Path.Combine(temp.FullName, "level" + chain);
            long attempts = 0, ends = 0;
            for (int i = 0; i < killsEach; i++)
            {
                using (var p = Process.Start(Start(script, data, "--headless", "--scene", "103", "--bot", "--seconds", "600"))!)
                {
                    p.StandardInput.Close();
                    _ = p.StandardOutput.ReadToEndAsync();
                    _ = p.StandardError.ReadToEndAsync();
                    // The delay is 1500 to 5499 ms, longer than in the survival test. The using
                    // block ends here, before the files are read.
                    if (!p.WaitForExit(1500 + r.Next(4000))) { p.Kill(); p.WaitForExit(); }
                }
                var problems = FileProblems(data).ToList();
                var (a, e, why) = LevelCounts(data, Path.Combine(temp.FullName, $"level-export{chain}.json"));
                // A failed export also gives counts of 0, so after earlier progress it is listed
                // along with "went back" messages for the same kill.
                if (why.Length > 0) problems.Add(why);
                if (a < attempts) problems.Add($"the attempts went back from {attempts} to {a}");
                if (e < ends) problems.Add($"the deaths and wins went back from {ends} to {e}");
                // An attempt has to be on record before its death or win. A kill in mid-level may
                // leave more attempts than ends, but 4 ends of 3 attempts would mean a lost
                // attempt.
                if (e > a) problems.Add($"{e} ends of {a} attempts");
                (attempts, ends) = (Math.Max(attempts, a), Math.Max(ends, e));
                lock (gate) failures.AddRange(problems.Select(x => $"chain {chain} kill {i}: {x}"));
            }
            lock (gate) output.WriteLine($"level chain {chain}: {attempts} attempts and {ends} ends on record");
        });
        Assert.True(failures.Count == 0, string.Join("\n", failures.Take(20)));
    }

    [Fact]
    public void A_killed_games_lock_on_the_data_folder_is_taken_by_the_next_start()
    {
        int cases = Exe.Long ? 100 : 3;
        var script = Path.Combine(temp.FullName, "enter.txt");
        File.WriteAllLines(script, Enumerable.Range(1, 6000).Select(i => $"{i / 10.0:F1} key enter"));
        var r = new Random(20270103);
        var failures = new List<string>();
        for (int i = 0; i < cases; i++)
        {
            var data = Path.Combine(temp.FullName, "lock" + i);
            // The very long session keeps the holder alive, and with it the lock, until it is
            // killed below.
            using var holder = Process.Start(Start(script, data, "--headless", "--survival", "--seconds", "100000"))!;
            holder.StandardInput.Close();
            _ = holder.StandardOutput.ReadToEndAsync();
            _ = holder.StandardError.ReadToEndAsync();
            // its first save comes after it took the lock
            var settings = Path.Combine(data, SettingsStore.FileName);
            // Waits at most about 30 seconds, and stops early if the holder exits. Neither is
            // reported here; a second game that is then let in shows up as a failure below.
            for (int w = 0; w < 3000 && !File.Exists(settings) && !holder.HasExited; w++) Thread.Sleep(10);
            // Up to 299 ms more, so that the second start and the kill meet the holder at varying
            // points of its play.
            Thread.Sleep(r.Next(300));
            var (refused, refusal) = Play(data);
            if (refused != 2 || !refusal.Contains("the game is already running with this data folder"))
                failures.Add($"case {i}: a second game beside the holder exited {refused}: {refusal}");
            // The order is the test: the second game is refused while the holder lives, and the
            // next start comes after the holder has fully exited, with nothing in the folder
            // tidied by hand.
            holder.Kill();
            holder.WaitForExit();
            var (next, why) = Play(data);
            if (next != 0) failures.Add($"case {i}: the start after the kill exited {next}: {why}");
            failures.AddRange(FileProblems(data).Select(p => $"case {i}: {p}"));
        }
        output.WriteLine($"lock after kill -9: {cases} cases, {failures.Count} failures");
        Assert.True(failures.Count == 0, string.Join("\n", failures.Take(20)));

        static (int Exit, string Err) Play(string data)
        {
            // One second of play without a script is enough to show whether the folder was
            // accepted. An Exit of -1 marks a timeout and fits neither the expected 2 nor the
            // expected 0.
            using var p = Process.Start(Start("", data, "--headless", "--seconds", "1"))!;
            p.StandardInput.Close();
            var err = p.StandardError.ReadToEndAsync();
            _ = p.StandardOutput.ReadToEndAsync();
            if (!p.WaitForExit(TimeSpan.FromMinutes(1))) { p.Kill(); return (-1, "did not finish"); }
            return (p.ExitCode, err.Result);
        }
    }
}
