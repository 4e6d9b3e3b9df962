/*
 * Starts pairs of real headless game processes side by side, then judges them by exit code,
 * stderr, JSON report and the settings.json they saved. One test gives both processes the same
 * data folder, and expects one refusal and a save that counts each death of the other game. The
 * second gives each its own folder and a common service folder, and expects both to finish and
 * save. Both tests close stdin and begin to drain stdout and stderr before they wait, because a
 * child that fills an unread pipe would block and never exit.
 */
using System.Diagnostics;
using System.Text.Json;
using Xunit.Abstractions;

namespace Kessi.Desktop.Tests.Suites;

/// <summary>
/// Two games started at the same moment on one data folder (a double click, a script and a player):
/// one of them is refused with its reason before it reads anything, and every run of the other is on
/// the record afterwards.
/// </summary>
[Trait("Category", "Suite")]
public sealed class TwoGamesSuite(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// xunit builds a new instance for each test, so the two tests never share this folder.
    /// </summary>
    readonly DirectoryInfo temp = Directory.CreateTempSubdirectory("kessi-two-");
    public void Dispose() { try { temp.Delete(true); } catch (IOException) { } }

    // a player's history, so a record written from scratch over it shows
    static readonly Dictionary<string, long> History = new() { ["saveMort"] = 42, ["saveDistancetotal"] = 90000, ["saveScoretotal"] = 700000 };

    [Fact]
    public void Of_two_games_started_at_once_on_one_folder_one_is_refused_and_the_other_saves_every_run()
    {
        // Each pair is one more try at the start-up race, so the long run only repeats the same
        // checks.
        int pairs = Exe.Long ? 100 : 3;
        var script = Path.Combine(temp.FullName, "enter.txt");
        // Enter ten times a second: a new run after each death
        File.WriteAllLines(script, Enumerable.Range(1, 3000).Select(i => $"{i / 10.0:F1} key enter"));
        var failures = new List<string>();
        int lostRuns = 0;
        for (int pair = 0; pair < pairs; pair++)
        {
            // A fresh folder for each pair, so neither a lock nor a record left by an earlier pair
            // can count.
            var data = Path.Combine(temp.FullName, "data" + pair);
            Directory.CreateDirectory(data);
            // The numbers are stored as strings, the form Record reads back: 42 becomes "42". The
            // appended key is not in History, so it is not compared afterwards.
            File.WriteAllText(Path.Combine(data, "settings.json"),
                JsonSerializer.Serialize(History.ToDictionary(kv => kv.Key, kv => kv.Value.ToString()).Append(new("savesavenumber", "12")).ToDictionary()));
            // ToArray starts both processes here, one right after the other. A lazy Select would
            // start new ones each time it was enumerated below. Pair 3 gets the seeds 6 and 7, so
            // no two games of the test share one.
            var games = Enumerable.Range(0, 2).Select(g => Process.Start(Exe.Start(["--headless", "--survival", "--seconds", "300",
                "--input", script, "--data-dir", data, "--seed", (pair * 2 + g).ToString(), "--report", Path.Combine(temp.FullName, $"r{pair}-{g}.json")]))!).ToArray();
            var errs = games.Select(p =>
            {
                p.StandardInput.Close();
                _ = p.StandardOutput.ReadToEndAsync();
                return p.StandardError.ReadToEndAsync();
            }).ToArray();
            var ends = games.Select((p, g) =>
            {
                // Kill returns before the process is gone, so the second wait is needed before
                // ExitCode can be read.
                if (!p.WaitForExit(TimeSpan.FromMinutes(2))) p.Kill();
                p.WaitForExit();
                return (Exit: p.ExitCode, Err: errs[g].Result);
            }).ToArray();
            foreach (var p in games) p.Dispose();

            var refused = ends.Where(e => e.Exit == 2 && e.Err.Contains("kessi: the game is already running with this data folder")).ToList();
            // FindIndex gives -1 when neither game exited with 0, and that is reported just like a
            // wrong count of refusals.
            int played = Array.FindIndex(ends, e => e.Exit == 0);
            if (refused.Count != 1 || played < 0)
                failures.Add($"pair {pair}: exits {ends[0].Exit} and {ends[1].Exit}, {refused.Count} refused: {ends[0].Err} | {ends[1].Err}");

            var record = Record(data);
            // A game that left no report adds nothing to the sum.
            int deaths = Enumerable.Range(0, 2).Select(g => Path.Combine(temp.FullName, $"r{pair}-{g}.json")).Where(File.Exists)
                .Sum(f => JsonDocument.Parse(File.ReadAllText(f)).RootElement.GetProperty("deaths").GetInt32());
            // The history is taken off first: with 42 seeded and 57 saved, 15 runs are on the
            // record, and the reports must add up to 15 deaths.
            long onRecord = record["saveMort"] - History["saveMort"];
            if (deaths == 0) failures.Add($"pair {pair}: no run ended, so nothing was checked");
            if (onRecord != deaths)
            {
                // Only missing runs count as lost. A record with more runs than were played adds 0
                // here but is still a failure.
                lostRuns += (int)Math.Max(0, deaths - onRecord);
                failures.Add($"pair {pair}: {deaths} runs played, {onRecord} on the record");
            }
            foreach (var k in new[] { "saveDistancetotal", "saveScoretotal" })
                if (record[k] <= History[k]) failures.Add($"pair {pair}: {k} is {record[k]}, not past the history's {History[k]}");
        }
        output.WriteLine($"two games on one folder: {pairs} cases, {lostRuns} runs lost, {failures.Count} failures");
        Assert.True(failures.Count == 0, string.Join("\n", failures.Take(20)));
    }

    [Fact]
    public async Task Two_games_on_two_folders_sharing_one_service_store_both_play_and_save()
    {
        var script = Path.Combine(temp.FullName, "enter.txt");
        File.WriteAllLines(script, Enumerable.Range(1, 3000).Select(i => $"{i / 10.0:F1} key enter"));
        var service = Path.Combine(temp.FullName, "service");
        // The seed is the device's number, so the two games play differently although they read
        // the same script.
        var games = Enumerable.Range(0, 2).Select(g => Process.Start(Exe.Start(["--headless", "--survival", "--seconds", "300",
            "--input", script, "--data-dir", Path.Combine(temp.FullName, $"device{g}"), "--service-dir", service, "--seed", g.ToString(),
            "--report", Path.Combine(temp.FullName, $"device{g}.json")]))!).ToArray();
        var errs = games.Select(p =>
        {
            p.StandardInput.Close();
            _ = p.StandardOutput.ReadToEndAsync();
            return p.StandardError.ReadToEndAsync();
        }).ToArray();
        for (int g = 0; g < 2; g++)
        {
            Assert.True(games[g].WaitForExit(TimeSpan.FromMinutes(2)));
            // The process has exited, so its stderr ends and the await returns; the text becomes
            // the failure message.
            Assert.True(games[g].ExitCode == 0, await errs[g]);
            using var report = JsonDocument.Parse(File.ReadAllText(Path.Combine(temp.FullName, $"device{g}.json")));
            int deaths = report.RootElement.GetProperty("deaths").GetInt32();
            Assert.True(deaths > 0);
            using var doc = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(temp.FullName, $"device{g}", "settings.json")));
            // a device that signs in after the other's first push starts from the cloud's copy, runs of the other included
            Assert.InRange(int.Parse(doc.RootElement.GetProperty("saveMort").GetString()!), deaths, int.MaxValue);
            games[g].Dispose();
        }
    }

    /// <summary>
    /// Reads back only the keys History seeds. A missing key or a value that is no number throws,
    /// which fails the test.
    /// </summary>
    static Dictionary<string, long> Record(string data)
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(data, "settings.json")));
        return History.Keys.ToDictionary(k => k, k => long.Parse(doc.RootElement.GetProperty(k).GetString()!));
    }
}
