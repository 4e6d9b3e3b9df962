/*
 * Takes replays out of the data folder and judges replay files by playing them, giving back
 * process exit codes. Export checks the name, loads the stored replay and writes its bytes to a
 * file; Play reads a file, parses it, runs it through ReplayPlayer and compares state hashes.
 * Messages go to the two writers passed in. Bad input yields the usage code, a failed write 1, and
 * a replay that ends differently its own code.
 */
using Kessi.Game.Replays;
using Kessi.Platform;

namespace Kessi.Desktop;

/// <summary>The replay commands of the command line: export a kept one, play a file and check it.</summary>
public static class ReplayCommand
{
    /// <summary>A replay that plays but ends elsewhere than its file says.</summary>
    public const int NotReproducedExitCode = 3;

    public static int Export(string dataDir, string which, string file, TextWriter stdout, TextWriter err)
    {
        var parts = which.Split(':');
        // Exactly two parts, matched case-sensitively: "best:a:b" splits into three and is
        // refused. The key is checked here, before PathOf builds a path from it.
        if (parts.Length != 2 || parts[0] is not ("best" or "last") || !ReplayStore.IsKey(parts[1]))
        {
            err.WriteLine($"kessi: --export-replay: '{which}' is not a kept replay (best:LEVEL, last:LEVEL, best:survival or last:survival)");
            return CommandLine.UsageExitCode;
        }
        // For "last:survival" the key is "survival" and the flag false; "best" makes it true.
        var path = ReplayStore.PathOf(dataDir, parts[1], parts[0] == "best");
        if (ReplayStore.TryLoad(path, out var bytes, out var problem) == null || bytes == null)
        {
            err.WriteLine($"kessi: --export-replay: no replay {which} is kept in this data folder ({problem})");
            return CommandLine.UsageExitCode;
        }
        try { AtomicFile.Write(file, bytes); }
        catch (Exception e) when (AtomicFile.IsDiskError(e))
        {
            err.WriteLine($"kessi: cannot write the replay to '{file}': {e.Message}");
            return 1;
        }
        stdout.WriteLine($"wrote replay {which} to {Path.GetFullPath(file)}");
        return 0;
    }

    public static int Play(string file, string? reportPath, TextWriter stdout, TextWriter err)
    {
        // a file from anyone: read through the bounded reader, checked whole before anything runs
        var read = BoundedFile.Read(file, Replay.MaxFileBytes, out var raw, out var problem);
        if (read != FileRead.Read || raw == null)
        {
            err.WriteLine($"kessi: --play-replay: cannot read '{file}': {problem ?? read.ToString()}");
            return CommandLine.UsageExitCode;
        }
        Replay replay;
        ReplayCheck check;
        try
        {
            replay = Replay.Read(raw);
            // The finally shuts the game down whether the check returns or throws, and before the
            // outer catch reports a refusal. If Replay.Read throws, no check has started and
            // Shutdown is skipped.
            try { check = ReplayPlayer.Check(replay); }
            finally { Kessi.Game.GameApp.Shutdown(); }
        }
        catch (ReplayFormatException e)
        {
            err.WriteLine($"kessi: --play-replay: the replay is refused: {e.Message}");
            return CommandLine.UsageExitCode;
        }
        var line = check.Reproduces
            ? $"replay of {replay.Scene} reproduces: state_hash {check.Got} after {check.Frames} frames"
            : $"replay of {replay.Scene} does not reproduce: its file says state_hash {check.Expected}, playing it gives {check.Got}";
        (check.Reproduces ? stdout : err).WriteLine(check.Reproduces ? line : "kessi: " + line);
        if (reportPath != null)
        {
            // Scene, outcome, score, distance, seed and control are the file's own claims; frames,
            // seconds and state_hash come from the check. A mismatch is reported too, with
            // reproduces false.
            var report = new Dictionary<string, object?>
            {
                ["scene"] = replay.Scene, ["outcome"] = replay.Outcome, ["frames"] = check.Frames,
                ["seconds"] = Math.Round(check.Frames * (double)HeadlessHost.Step, 3),
                ["replay_state_hash"] = check.Expected, ["state_hash"] = check.Got, ["reproduces"] = check.Reproduces,
                ["score"] = replay.Score, ["distance"] = replay.Distance, ["seed"] = replay.Seed, ["control"] = replay.Control,
            };
            // A failed report write returns 1 even when the replay did not reproduce, so that
            // result then shows only in the message above.
            try { RunReport.Write(reportPath, report); }
            catch (Exception e) when (AtomicFile.IsDiskError(e))
            {
                err.WriteLine($"kessi: cannot write the report to '{reportPath}': {e.Message}");
                return 1;
            }
        }
        return check.Reproduces ? 0 : NotReproducedExitCode;
    }
}
