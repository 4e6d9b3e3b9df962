using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Xunit.Abstractions;

namespace Kessi.Desktop.Tests.Suites;

/// <summary>
/// Random presses, drags, touches and keys on every scene, headless through the real executable:
/// no error, no crash, and as many live objects and as much heap at the end as half-way.
/// </summary>
[Trait("Category", "Suite")]
public sealed class MonkeySuite(ITestOutputHelper output) : IDisposable
{
    readonly DirectoryInfo temp = Directory.CreateTempSubdirectory("kessi-monkey-");
    public void Dispose() { try { temp.Delete(true); } catch (IOException) { } }


    static readonly string[] Keys = ["escape", "space", "enter", "p", "r", "b", "tab", "left", "right", "up", "down", "f11", "x"];

    /// <summary>About eight events a second of game time, anywhere on a 1280×720 screen.</summary>
    static string Script(int seed, double seconds)
    {
        var r = new Random(seed);
        var sb = new StringBuilder();
        bool down = false;
        for (double t = 0.1; t < seconds; t += 0.02 + r.NextDouble() * 0.22)
        {
            string at = $"{r.Next(1280)} {r.Next(720)}";
            string time = t.ToString("F3", CultureInfo.InvariantCulture);
            switch (r.Next(10))
            {
                case < 3: sb.Append($"{time} {(down ? "move" : "press")} {at}\n"); down = true; break;
                case < 5: if (down) sb.Append($"{time} release\n"); down = false; break;
                case 5: sb.Append($"{time} touch {1 + r.Next(3)} {at}\n"); break;
                case 6: sb.Append($"{time} lift {1 + r.Next(3)}\n"); break;
                default: sb.Append($"{time} key {Keys[r.Next(Keys.Length)]}\n"); break;
            }
        }
        return sb.ToString();
    }

    static List<string> Scenes()
    {
        using var p = Process.Start(Exe.Start(["--headless", "--scene", "no-such-scene"]))!;
        p.StandardInput.Close();
        var err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        int from = err.IndexOf("(scenes: ", StringComparison.Ordinal) + 9;
        return err[from..err.IndexOf(')', from)].Split(", ").ToList();
    }

    (JsonDocument? Report, string Problem) Play(string scene, int seed, string script, double seconds)
    {
        var report = Path.Combine(temp.FullName, $"{scene}-{seconds}.json");
        using var p = Process.Start(Exe.Start(["--headless", "--scene", scene, "--seed", seed.ToString(CultureInfo.InvariantCulture),
            "--seconds", seconds.ToString(CultureInfo.InvariantCulture), "--input", script, "--report", report,
            "--data-dir", Path.Combine(temp.FullName, $"data-{scene}-{seconds}")]))!;
        p.StandardInput.Close();
        var err = p.StandardError.ReadToEndAsync();
        _ = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromMinutes(10))) { p.Kill(); return (null, "did not finish"); }
        if (!File.Exists(report)) return (null, $"exit {p.ExitCode}, no report: {err.Result}");
        return (JsonDocument.Parse(File.ReadAllBytes(report)), p.ExitCode == 0 ? "" : $"exit {p.ExitCode}: {err.Result}");
    }

    [Fact]
    public void Random_input_on_every_scene_brings_no_error_no_crash_and_no_growth()
    {
        double seconds = Exe.Long ? 600 : 60;
        var all = Scenes();
        Assert.Contains("menu", all);
        var scenes = Exe.Long ? all : all.Where(s => s is "menu" or "menu-niveau" or "histoire" or "101-1" or "101" or "201" or "301" or "401").ToList();
        var failures = new List<string>();
        var lines = new List<string>();
        Parallel.ForEach(scenes, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(2, Environment.ProcessorCount / 2) }, scene =>
        {
            int seed = scene.GetHashCode() & 0xFFFF;
            var script = Path.Combine(temp.FullName, scene + ".txt");
            File.WriteAllText(script, Script(seed, seconds));
            // the same input for half the time and for all of it: the second half must not grow
            var (half, halfProblem) = Play(scene, seed, script, seconds / 2);
            var (whole, problem) = Play(scene, seed, script, seconds);
            lock (failures)
            {
                if (halfProblem.Length > 0) failures.Add($"{scene} (half): {halfProblem}");
                if (problem.Length > 0) failures.Add($"{scene}: {problem}");
                if (half == null || whole == null) return;
                foreach (var (doc, when) in new[] { (half, "half"), (whole, "end") })
                {
                    var r = doc.RootElement;
                    if (r.GetProperty("outcome").GetString() == "crashed") failures.Add($"{scene} ({when}): crashed");
                    foreach (var e in r.GetProperty("errors").EnumerateArray()) failures.Add($"{scene} ({when}): {e.GetString()}");
                }
                var (a, b) = (half.RootElement, whole.RootElement);
                // both runs stop on whatever scene the input led to; compare only when it is the same one
                bool same = a.GetProperty("scene").GetString() == b.GetProperty("scene").GetString();
                long liveA = a.GetProperty("live_objects").GetInt64(), liveB = b.GetProperty("live_objects").GetInt64();
                long heapA = a.GetProperty("heap_bytes").GetInt64(), heapB = b.GetProperty("heap_bytes").GetInt64();
                lines.Add($"{scene}: ends on {b.GetProperty("scene").GetString()} after {b.GetProperty("seconds").GetDouble():F0} s, " +
                          $"live {liveA} -> {liveB}, heap {heapA >> 10} -> {heapB >> 10} KiB");
                if (same && liveB > liveA + liveA / 5 + 50) failures.Add($"{scene}: live objects grew from {liveA} to {liveB}");
                if (same && heapB > heapA + (16 << 20)) failures.Add($"{scene}: the heap grew from {heapA >> 10} to {heapB >> 10} KiB");
            }
        });
        foreach (var l in lines.Order()) output.WriteLine(l);
        output.WriteLine($"monkey: {scenes.Count} scenes × {seconds} s of game time, {failures.Count} failures");
        Assert.True(failures.Count == 0, string.Join("\n", failures.Take(20)));
    }
}
