namespace Kessi.Desktop;

/// <summary>
/// A machine-wide pool of places for child plays of the executable (level figures, level proofs).
/// Several of those fan out over every core at once; without a shared bound, a few of them side by
/// side start hundreds of games and the kernel kills some, which reads as a level lost.
/// A place is an exclusive lock on one file of a folder in the temp directory, so it is freed
/// when its holder exits, however it exits.
/// </summary>
public static class ProcessSlots
{
    public static int Count => int.TryParse(Environment.GetEnvironmentVariable("KESSI_PLAY_SLOTS"), out var n) && n > 0
        ? n : Math.Max(2, Environment.ProcessorCount);

    /// <summary>Waits for a free place and takes it.</summary>
    public static IDisposable Acquire(int? places = null, string? folder = null)
    {
        for (int round = 0; ; round++)
        {
            if (TryAcquire(places, folder) is { } place) return place;
            Thread.Sleep(Math.Min(200, 10 + round * 5));
        }
    }

    /// <summary>Takes a free place, or gives null when every place is held.</summary>
    public static IDisposable? TryAcquire(int? places = null, string? folder = null)
    {
        var dir = folder ?? Path.Combine(Path.GetTempPath(), "kessi-play-slots");
        Directory.CreateDirectory(dir);
        int count = places ?? Count;
        for (int i = 0; i < count; i++)
        {
            try
            {
                return new FileStream(Path.Combine(dir, $"slot-{i}"), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { return new MemoryStream(); } // a folder we may not use: no bound
        }
        return null;
    }
}
