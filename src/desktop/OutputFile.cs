using System.Runtime.InteropServices;
using Kessi.Platform;
using Microsoft.Win32.SafeHandles;

namespace Kessi.Desktop;

/// <summary>
/// Files the executable writes when a run stops (the report, the screenshot) or after its work (the
/// sounds): tried for real before it starts, with a test write, rather than found unwritable after it.
/// What the test makes is removed again, and a file already there keeps its content.
/// </summary>
public static partial class OutputFile
{
    /// <summary>Why <paramref name="path"/> could not take the file; null when it can.</summary>
    public static string? CannotWrite(string path)
    {
        var made = new List<string>();
        try
        {
            var full = Path.GetFullPath(path);
            if (Directory.Exists(full)) return "it is a folder";
            MakeFolders(Path.GetDirectoryName(full), made);
            return File.Exists(full) ? TryExisting(full) : TryNew(full);
        }
        catch (Exception e) when (AtomicFile.IsDiskError(e)) { return e.Message; }
        finally { RemoveFolders(made); }
    }

    /// <summary>Why files could not be written into the folder <paramref name="dir"/>; null when they can.</summary>
    public static string? CannotWriteInto(string dir)
    {
        var made = new List<string>();
        try
        {
            var full = Path.GetFullPath(dir);
            if (File.Exists(full)) return "it is a file, not a folder";
            MakeFolders(full, made);
            return TryNew(Path.Combine(full, $".kessi-write-test-{Environment.ProcessId}"));
        }
        catch (Exception e) when (AtomicFile.IsDiskError(e)) { return e.Message; }
        finally { RemoveFolders(made); }
    }

    /// <summary>A new file takes a byte, written straight to the system (a full disk refuses it there), and goes again.</summary>
    static string? TryNew(string full)
    {
        try
        {
            using var s = new FileStream(full, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 0);
            s.WriteByte(0);
            return null;
        }
        finally { File.Delete(full); }
    }

    /// <summary>
    /// A file already there first takes a write of no bytes, which a full device still refuses and a
    /// pipe's reader never sees; a file that seeks then takes a byte at its end, cut off again at once,
    /// so its content stays as it was.
    /// </summary>
    static string? TryExisting(string full)
    {
        using var s = new FileStream(full, FileMode.Open, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0);
        if (!OperatingSystem.IsWindows() && write(s.SafeFileHandle, 0, 0) < 0)
            return Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError());
        if (!s.CanSeek) return null;
        long length = s.Length;
        s.Seek(length, SeekOrigin.Begin);
        s.WriteByte(0);
        // a device that seeks (/dev/null) cannot be cut, and had nothing to keep
        try { s.SetLength(length); }
        catch (IOException) { }
        return null;
    }

    /// <summary>Makes the missing folders of <paramref name="dir"/>, outermost first, noting each one made.</summary>
    static void MakeFolders(string? dir, List<string> made)
    {
        var missing = new Stack<string>();
        for (var d = dir; !string.IsNullOrEmpty(d) && !Directory.Exists(d); d = Path.GetDirectoryName(d)) missing.Push(d);
        while (missing.Count > 0)
        {
            var d = missing.Pop();
            Directory.CreateDirectory(d);
            made.Add(d);
        }
    }

    static void RemoveFolders(List<string> made)
    {
        for (int i = made.Count - 1; i >= 0; i--)
        {
            try { Directory.Delete(made[i]); }
            catch (Exception e) when (AtomicFile.IsDiskError(e)) { return; }
        }
    }

    [LibraryImport("libc", SetLastError = true)]
    private static partial nint write(SafeFileHandle fd, nint buffer, nint count);
}
