using Kessi.Platform;

namespace Kessi.Game.Replays;

/// <summary>
/// The kept replays in the data folder's <c>replays/</c>: for each level and for survival, the last
/// attempt and the best, two files each (so at most two a level). Written on the record's writer
/// beside the frame, through <see cref="AtomicFile"/>; a damaged best is replaced by the next attempt.
/// </summary>
public static class ReplayStore
{
    public const string FolderName = "replays";
    public const string SurvivalKey = "survival";
    public const string Extension = ".kessireplay";

    public static string PathOf(string dataDir, string key, bool best) =>
        Path.Combine(dataDir, FolderName, key + (best ? ".best" : ".last") + Extension);

    /// <summary>Whether <paramref name="key"/> names a level or survival (it becomes a file name).</summary>
    public static bool IsKey(string key) =>
        key == SurvivalKey || key.Length is > 0 and <= 16 && key.All(c => char.IsAsciiDigit(c) || c == '-');

    public static void Keep(string dataDir, string key, Replay replay)
    {
        if (!IsKey(key)) return;
        var bytes = replay.ToBytes();
        var engine = Engine.Require();
        var queue = engine.MainQueue;
        engine.Settings.WriteBeside(() =>
        {
            try
            {
                Directory.CreateDirectory(Path.Combine(dataDir, FolderName));
                AtomicFile.Write(PathOf(dataDir, key, best: false), bytes);
                var best = PathOf(dataDir, key, best: true);
                if (TryLoad(best, out _, out _) is not { } old || replay.Beats(old))
                    AtomicFile.Write(best, bytes);
            }
            catch (Exception e) when (AtomicFile.IsDiskError(e))
            {
                // a replay that could not be kept costs nothing else: the record is already saved
                queue.Post(() => engine.ReportProblem("a replay could not be kept: " + e.Message));
            }
        });
    }

    /// <summary>Reads a kept or given replay file; null with the reason when it is missing, refused or damaged.</summary>
    public static Replay? TryLoad(string path, out byte[]? bytes, out string? problem)
    {
        bytes = null;
        var read = BoundedFile.Read(path, Replay.MaxFileBytes, out var raw, out problem);
        if (read != FileRead.Read || raw == null) { problem ??= "cannot be read"; return null; }
        try
        {
            var r = Replay.Read(raw);
            bytes = raw;
            return r;
        }
        catch (ReplayFormatException e) { problem = e.Message; return null; }
    }
}
