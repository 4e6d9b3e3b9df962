namespace Kessi.Platform;

/// <summary>How a read of a stored file, or of one from outside, went.</summary>
public enum FileRead
{
    /// <summary>The bytes were read whole.</summary>
    Read,
    /// <summary>Nothing is there.</summary>
    Missing,
    /// <summary>Something is there that is not a file to read: a folder, a pipe, a device, a link to nothing,
    /// an empty file (a pipe or a device shows as one), or a file larger than its kind can be. It was not opened.</summary>
    Refused,
    /// <summary>The disk would not give the bytes (no right, an I/O error): often gone a moment later.</summary>
    Fault,
}

/// <summary>
/// The one way the game reads a file: only a regular file, only up to a bound, and never by opening
/// something that could block (a pipe waits for a writer at its opening) or never end (a device).
/// What the path names, through any links, is looked at before it is opened; only a non-empty file of
/// at most the bound is opened. Pipes, devices and sockets all show a size of 0, so an empty file is
/// refused with them: for every file the game reads, empty is damaged anyway.
/// </summary>
public static class BoundedFile
{
    /// <summary>
    /// The bound for the game's own stored files. The record and the preferences are a kilobyte or two;
    /// four megabytes leave room for any store the game could write (thousands of keys), while reading a
    /// wrong file (a disk image, a log) at start-up costs no more than a moment and a little memory.
    /// </summary>
    public const int StoredFileLimit = 4 * 1024 * 1024;

    /// <summary>
    /// Reads <paramref name="path"/> whole when it is a regular file of 1 to <paramref name="maxBytes"/> bytes.
    /// <paramref name="problem"/> says why not, for every outcome but <see cref="FileRead.Read"/> and
    /// <see cref="FileRead.Missing"/>. Never throws for what is on disk.
    /// </summary>
    public static FileRead Read(string path, int maxBytes, out byte[]? bytes, out string? problem) => Read(path, maxBytes, out bytes, out problem, out _);

    static FileRead Read(string path, int maxBytes, out byte[]? bytes, out string? problem, out bool tooLarge)
    {
        bytes = null;
        var outcome = Open(path, maxBytes, out var fs, out problem, out tooLarge);
        if (outcome != FileRead.Read) return outcome;
        try
        {
            using (fs)
            {
                if (fs!.Length > maxBytes) { problem = "the file changed while it was read"; return FileRead.Fault; }
                var b = new byte[fs.Length];
                if (fs.ReadAtLeast(b, b.Length, throwOnEndOfStream: false) < b.Length)
                {
                    // it shrank between the look and the read: someone is writing it, so try again later
                    problem = "the file changed while it was read";
                    return FileRead.Fault;
                }
                bytes = b;
                return FileRead.Read;
            }
        }
        catch (Exception e) when (AtomicFile.IsDiskError(e))
        {
            problem = "cannot read the file: " + e.Message;
            return FileRead.Fault;
        }
    }

    /// <summary>
    /// Opens <paramref name="path"/> for reading when it is a regular file of 1 to <paramref name="maxBytes"/>
    /// bytes, for a caller that reads it in parts; the outcomes are those of <see cref="Read(string, int, out byte[], out string)"/>.
    /// </summary>
    public static FileRead Open(string path, long maxBytes, out FileStream? stream, out string? problem) => Open(path, maxBytes, out stream, out problem, out _);

    static FileRead Open(string path, long maxBytes, out FileStream? stream, out string? problem, out bool tooLarge)
    {
        tooLarge = false;
        stream = null;
        problem = null;
        try
        {
            var entry = new FileInfo(path);
            bool link = entry.LinkTarget != null;
            if (!link && !entry.Exists)
            {
                if (!Directory.Exists(path)) return FileRead.Missing;
                problem = "it is a folder";
                return FileRead.Refused;
            }
            FileLayer.Step("read", path);
            var target = link ? entry.ResolveLinkTarget(true) as FileInfo : entry;
            if (target == null || !target.Exists)
            {
                problem = Directory.Exists(path) ? "it is a link to a folder" : "it is a link to nothing";
                return FileRead.Refused;
            }
            long length = target.Length;
            if (length == 0)
            {
                problem = "it is empty, or not a regular file (a pipe or a device)";
                return FileRead.Refused;
            }
            if (length > maxBytes)
            {
                tooLarge = true;
                problem = $"the file has {length} bytes, more than {maxBytes}";
                return FileRead.Refused;
            }
            // only now opened: what the path names was a regular file a moment ago (a pipe swapped in
            // between by someone else could still hold the open; nothing of the game's makes one)
            stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
            return FileRead.Read;
        }
        catch (Exception e) when (AtomicFile.IsDiskError(e))
        {
            problem = "cannot read the file: " + e.Message;
            return FileRead.Fault;
        }
    }

    /// <summary>
    /// The file's bytes, or null with the reason: it cannot be read, it is not a regular file, or it has
    /// more than <paramref name="maxBytes"/> (then nothing of it is read, however large it is).
    /// </summary>
    public static byte[]? TryRead(string path, int maxBytes, out string? problem) => TryRead(path, maxBytes, out problem, out _);

    /// <summary>As above; <paramref name="tooLarge"/> tells a file over the bound from one that cannot be read.</summary>
    public static byte[]? TryRead(string path, int maxBytes, out string? problem, out bool tooLarge)
    {
        var outcome = Read(path, maxBytes, out var bytes, out problem, out tooLarge);
        if (outcome == FileRead.Missing) problem = "cannot read the file: there is no such file";
        else if (outcome == FileRead.Refused && !tooLarge) problem = "cannot read the file: " + problem;
        return bytes;
    }
}
