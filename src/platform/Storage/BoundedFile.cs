namespace Kessi.Platform;

/// <summary>Reads a file that comes from outside the game whole, but only when it is no larger than its kind can be.</summary>
public static class BoundedFile
{
    /// <summary>
    /// The file's bytes, or null with the reason: it cannot be read, or it has more than
    /// <paramref name="maxBytes"/> (then nothing of it is read, however large it is).
    /// </summary>
    public static byte[]? TryRead(string path, int maxBytes, out string? problem) => TryRead(path, maxBytes, out problem, out _);

    /// <summary>As above; <paramref name="tooLarge"/> tells a file over the bound from one that cannot be read.</summary>
    public static byte[]? TryRead(string path, int maxBytes, out string? problem, out bool tooLarge)
    {
        tooLarge = false;
        try
        {
            FileLayer.Step("read", path);
            using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            if (fs.Length > maxBytes)
            {
                tooLarge = true;
                problem = $"the file has {fs.Length} bytes, more than {maxBytes}";
                return null;
            }
            var bytes = new byte[fs.Length];
            fs.ReadExactly(bytes);
            problem = null;
            return bytes;
        }
        catch (Exception e) when (AtomicFile.IsDiskError(e) || e is EndOfStreamException)
        {
            problem = "cannot read the file: " + e.Message;
            return null;
        }
    }
}
