using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.Json;
using Kessi.Desktop.Tests.Suites;
using Kessi.Platform;
using Xunit.Abstractions;

namespace Kessi.Desktop.Tests;

/// <summary>
/// The real executable stopped by SIGTERM or SIGINT, as a service manager or Ctrl+C does: the game
/// ends as its own quit does, with its report written and its record and preferences on disk.
/// </summary>
[Collection(VirtualScreen.Collection)]
public sealed partial class StopSignalTests(ITestOutputHelper output) : IDisposable
{
    readonly DirectoryInfo temp = Directory.CreateTempSubdirectory("kessi-signal-");
    public void Dispose() { try { temp.Delete(true); } catch (IOException) { } }

    [LibraryImport("libc", SetLastError = true)]
    private static partial int kill(int pid, int signal);

    const int SIGINT = 2, SIGTERM = 15;

    /// <summary>Starts a survival session with no time limit, signals it once its first run end is saved, and returns its exit code and report.</summary>
    (int Exit, JsonElement Report, string Data) StopWhenSaved(int signal, bool window, params string[] args)
    {
        var data = Path.Combine(temp.FullName, "data");
        var report = Path.Combine(temp.FullName, "r.json");
        var psi = Exe.Start(args.Concat(["--survival", "--report", report, "--data-dir", data]));
        // under a wrapper the game is a child of it: a shell tells its id, then becomes the game
        var pidFile = Path.Combine(temp.FullName, "pid");
        var (program, prefix) = VirtualScreen.Wrap("sh");
        if (window && prefix.Length > 0)
        {
            var game = string.Join(" ", psi.ArgumentList.Select(a => "'" + a + "'"));
            psi.FileName = program;
            psi.ArgumentList.Clear();
            foreach (var a in prefix.Concat(["-c", $"echo $$ > '{pidFile}'; exec dotnet {game}"])) psi.ArgumentList.Add(a);
        }
        using var p = Process.Start(psi)!;
        p.StandardInput.Close();
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        // the hero dies on its own and the record of that run is written: the game is in its frames
        var record = Path.Combine(data, SettingsStore.FileName);
        var waited = Stopwatch.StartNew();
        while (!File.Exists(record) && !p.HasExited && waited.Elapsed < TimeSpan.FromMinutes(1)) Thread.Sleep(20);
        if (!File.Exists(record))
        {
            if (!p.HasExited) p.Kill(true);
            Assert.Fail("no run end was saved: " + stderr.Result);
        }
        int pid = File.Exists(pidFile) ? int.Parse(File.ReadAllText(pidFile).Trim()) : p.Id;
        Assert.Equal(0, kill(pid, signal));
        if (!p.WaitForExit(TimeSpan.FromMinutes(1))) { p.Kill(true); Assert.Fail("the game did not end after the signal"); }
        output.WriteLine($"exit {p.ExitCode}\n{stdout.Result}\n{stderr.Result}");
        Assert.True(File.Exists(report), "no report: " + stderr.Result);
        using var doc = JsonDocument.Parse(File.ReadAllBytes(report));
        return (p.ExitCode, doc.RootElement.Clone(), data);
    }

    [Theory]
    [InlineData(SIGTERM, "SIGTERM")]
    [InlineData(SIGINT, "SIGINT")]
    public void A_stop_signal_ends_the_game_as_a_quit_does_and_writes_the_report(int signal, string name)
    {
        var (exit, report, data) = StopWhenSaved(signal, false, "--headless");
        Assert.Equal(0, exit);
        Assert.Equal(name, report.GetProperty("stopped_by").GetString());
        // the record on disk is the one the report saw at the end
        var deaths = report.GetProperty("record").GetProperty("saveMort").GetString();
        Assert.Equal(deaths, SettingsStore.Open(data).GetString("saveMort"));
        Assert.NotEqual("0", deaths);
    }

    [WindowFact]
    public void In_a_window_a_stop_signal_still_flushes_the_record_and_keeps_the_window_in_the_preferences()
    {
        var (exit, report, data) = StopWhenSaved(SIGTERM, true, "--fixed-step");
        Assert.Equal(0, exit);
        Assert.Equal("SIGTERM", report.GetProperty("stopped_by").GetString());
        // a window writes the record beside the frame: the quit's flush puts the last one on disk
        var deaths = report.GetProperty("record").GetProperty("saveMort").GetString();
        Assert.Equal(deaths, SettingsStore.Open(data).GetString("saveMort"));
        // and the window's size is kept, as a quit keeps it
        using var prefs = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(data, "preferences.json")));
        Assert.True(prefs.RootElement.GetProperty("window_width").GetInt32() > 0);
    }
}
