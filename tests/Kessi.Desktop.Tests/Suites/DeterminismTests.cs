using System.Text.Json;

namespace Kessi.Desktop.Tests.Suites;

/// <summary>The same seed and the same input give the same run, to the bit: survival and three levels, each played twice.</summary>
public sealed class DeterminismTests : IDisposable
{
    readonly DirectoryInfo temp = Directory.CreateTempSubdirectory("kessi-same-");
    /// <summary>
    /// A file still in use at clean-up must not turn a passed test into a failed one.
    /// </summary>
    public void Dispose() { try { temp.Delete(true); } catch (IOException) { } }

    /// <summary>One play, in this process: each game keeps its own state, so plays run side by side as separate processes would.</summary>
    string Hash(string id, params string[] args)
    {
        var report = Path.Combine(temp.FullName, id + ".json");
        var err = new StringWriter();
        int exit = App.Run([.. args, "--headless", "--report", report, "--data-dir", Path.Combine(temp.FullName, "data-" + id)], TextWriter.Null, err);
        Assert.True(exit == 0, $"{id}: exit {exit}: {err}");
        using var doc = JsonDocument.Parse(File.ReadAllBytes(report));
        return doc.RootElement.GetProperty("state_hash").GetString()!;
    }

    static T OnOwnThread<T>(Func<T> play)
    {
        T result = default!;
        Exception? failed = null;
        var t = new Thread(() => { try { result = play(); } catch (Exception e) { failed = e; } });
        t.Start();
        t.Join();
        if (failed != null) throw new AggregateException(failed);
        return result;
    }

    [Fact]
    public void Survival_and_three_levels_played_twice_end_in_the_same_state()
    {
        var script = Path.Combine(temp.FullName, "taps.txt");
        // taps and a pause through the script, on top of the bot's own presses
        File.WriteAllText(script, "2.0 press 900 300\n2.1 release\n6.0 key p\n6.5 key p\n9.0 press 700 500\n9.05 release\n");
        var plays = new (string Id, string[] Args)[]
        {
            ("survival", ["--survival", "--bot", "--seconds", "20", "--seed", "3", "--input", script]),
            ("101", ["--scene", "101", "--bot", "--seconds", "30", "--stop-at-end", "--seed", "3"]),
            ("205", ["--scene", "205", "--bot", "--seconds", "30", "--stop-at-end", "--seed", "3"]),
            ("301", ["--scene", "301", "--bot", "--seconds", "30", "--stop-at-end", "--seed", "3", "--input", script]),
        };
        var jobs = plays.SelectMany(p => new[] { (Key: p.Id + "-1", p.Args), (Key: p.Id + "-2", p.Args) }).ToList();
        jobs.Add(("survival-seed4", ["--survival", "--bot", "--seconds", "20", "--seed", "4", "--input", script]));
        // each play on a thread of its own, four at a time
        var hashes = jobs.AsParallel().WithDegreeOfParallelism(4).ToDictionary(j => j.Key, j => OnOwnThread(() => Hash(j.Key, j.Args)));
        foreach (var (id, _) in plays)
            Assert.True(hashes[id + "-1"] == hashes[id + "-2"], $"{id} played twice ended differently");
        // and the hash does see a difference: another seed ends elsewhere
        Assert.NotEqual(hashes["survival-1"], hashes["survival-seed4"]);
    }
}
