using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Xunit.Abstractions;

namespace Kessi.Desktop.Tests.Suites;

/// <summary>
/// Random presses, drags, touches and keys on every scene, headless through the real executable:
/// no error, no crash, and live objects and heap that stop growing.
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

    /// <summary>
    /// The scene's input seed: the same in every process (a string's own hash is not), so a failure
    /// names a seed that plays the same input again; <c>KESSI_SEED</c> picks other inputs.
    /// </summary>
    static int SeedOf(string scene)
    {
        uint h = 2166136261;
        foreach (char c in scene) h = (h ^ c) * 16777619;
        if (int.TryParse(Environment.GetEnvironmentVariable("KESSI_SEED"), out var extra)) h ^= (uint)extra * 2654435761;
        return (int)(h & 0xFFFF);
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
            int seed = SeedOf(scene);
            var script = Path.Combine(temp.FullName, scene + ".txt");
            File.WriteAllText(script, Script(seed, seconds));
            // the same input for half, three quarters and all of the time. A scene may build a panel
            // the first time the input opens it, a step that stays; a leak goes on growing, so the
            // count must not rise over both of the last two quarters
            var (half, halfProblem) = Play(scene, seed, script, seconds / 2);
            var (quarter, quarterProblem) = Play(scene, seed, script, seconds * 3 / 4);
            var (whole, problem) = Play(scene, seed, script, seconds);
            lock (failures)
            {
                if (halfProblem.Length > 0) failures.Add($"{scene} (half): {halfProblem}");
                if (quarterProblem.Length > 0) failures.Add($"{scene} (three quarters): {quarterProblem}");
                if (problem.Length > 0) failures.Add($"{scene}: {problem}");
                if (half == null || quarter == null || whole == null) return;
                foreach (var (doc, when) in new[] { (half, "half"), (quarter, "three quarters"), (whole, "end") })
                {
                    var r = doc.RootElement;
                    if (r.GetProperty("outcome").GetString() == "crashed") failures.Add($"{scene} ({when}): crashed");
                    foreach (var e in r.GetProperty("errors").EnumerateArray()) failures.Add($"{scene} ({when}): {e.GetString()}");
                }
                var (a, q, b) = (half.RootElement, quarter.RootElement, whole.RootElement);
                // the runs stop on whatever scene the input led to; compare only when it is the same one
                string? endScene = b.GetProperty("scene").GetString();
                bool same = a.GetProperty("scene").GetString() == endScene && q.GetProperty("scene").GetString() == endScene;
                long liveA = a.GetProperty("live_objects").GetInt64(), liveQ = q.GetProperty("live_objects").GetInt64(), liveB = b.GetProperty("live_objects").GetInt64();
                long heapA = a.GetProperty("heap_bytes").GetInt64(), heapB = b.GetProperty("heap_bytes").GetInt64();
                lines.Add($"{scene}: ends on {endScene} after {b.GetProperty("seconds").GetDouble():F0} s, " +
                          $"live {liveA} -> {liveQ} -> {liveB}, heap {heapA >> 10} -> {heapB >> 10} KiB");
                bool growing = liveQ > liveA + liveA / 20 + 25 && liveB > liveQ + liveQ / 20 + 25;
                if (same && (growing || liveB > 2 * liveA + 100))
                    failures.Add($"{scene} (seed {seed}): live objects grew from {liveA} to {liveQ} to {liveB}");
                if (same && heapB > heapA + (16 << 20)) failures.Add($"{scene} (seed {seed}): the heap grew from {heapA >> 10} to {heapB >> 10} KiB");
            }
        });
        foreach (var l in lines.Order()) output.WriteLine(l);
        output.WriteLine($"monkey: {scenes.Count} scenes × {seconds} s of game time, {failures.Count} failures");
        Assert.True(failures.Count == 0, string.Join("\n", failures.Take(20)));
    }
}
