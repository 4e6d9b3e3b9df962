namespace Kessi.Platform;

/// <summary>
/// Replaces a file so that a kill or a power cut at any moment leaves either the old file or the new
/// one, never a torn or empty one: the bytes go to <c>FILE.tmp</c> beside it, are flushed to disk,
/// the temp file is renamed over the old one, and the folder entry is flushed too.
/// </summary>
public static class AtomicFile
{
    public const string TempSuffix = ".tmp";

    /// <summary>Writes <paramref name="bytes"/> as <paramref name="path"/>. Throws <see cref="IOException"/> or
    /// <see cref="UnauthorizedAccessException"/> when the disk refuses; the old file is then untouched.</summary>
    public static void Write(string path, ReadOnlySpan<byte> bytes) => Replace(path, new SpanFill(bytes));

    /// <summary>
    /// As <see cref="Write(string, ReadOnlySpan{byte})"/>, with the contents written by <paramref name="write"/>
    /// straight into the new file (which it may seek in), for a file too big to hold whole in memory first.
    /// </summary>
    public static void Write(string path, Action<Stream> write) => Replace(path, new StreamFill(write));

    interface IFill { void Fill(FileStream fs); }

    readonly ref struct SpanFill : IFill
    {
        readonly ReadOnlySpan<byte> bytes;
        public SpanFill(ReadOnlySpan<byte> bytes) => this.bytes = bytes;
        public void Fill(FileStream fs) => fs.Write(bytes);
    }

    readonly struct StreamFill(Action<Stream> write) : IFill
    {
        public void Fill(FileStream fs) => write(fs);
    }

    static void Replace<T>(string path, T fill) where T : IFill, allows ref struct
    {
        var temp = path + TempSuffix;
        bool created = false;
        try
        {
            FileLayer.Step("create", temp);
            using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                created = true;
                FileLayer.Step("write", temp);
                fill.Fill(fs);
                FileLayer.Step("flush", temp);
                fs.Flush(true);
            }
            FileLayer.Step("move", path);
            File.Move(temp, path, true);
            created = false;
        }
        catch when (created)
        {
            // only a temp file this call made is removed: a folder or someone else's file of that name stays
            try { File.Delete(temp); } catch (Exception e) when (IsDiskError(e)) { }
            throw;
        }
        SyncFolder(Path.GetDirectoryName(Path.GetFullPath(path)));
    }

    /// <summary>As <see cref="Write"/>, but reports a refusal as false with the reason instead of throwing.</summary>
    public static bool TryWrite(string path, ReadOnlySpan<byte> bytes, out string? error)
    {
        try
        {
            Write(path, bytes);
            error = null;
            return true;
        }
        catch (Exception e) when (IsDiskError(e))
        {
            error = e.Message;
            return false;
        }
    }

    /// <summary>The exceptions a file system throws for a refused write: full disk, no right, a folder in the way, a bad name.</summary>
    public static bool IsDiskError(Exception e) =>
        e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException or System.Security.SecurityException;

    /// <summary>Makes a rename durable: the folder's entry is flushed as well as the file's content.</summary>
    static void SyncFolder(string? dir)
    {
        if (string.IsNullOrEmpty(dir) || OperatingSystem.IsWindows()) return;
        try
        {
            using var handle = File.OpenHandle(dir, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, FileOptions.None);
            RandomAccess.FlushToDisk(handle);
        }
        catch (Exception e) when (IsDiskError(e)) { }
    }
}
