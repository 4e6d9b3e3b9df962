using System.Runtime.InteropServices;
using Kessi.Platform;
using Microsoft.Win32.SafeHandles;

namespace Kessi.Desktop;

/// <summary>Another game holds the data folder: a second one would write over its saves.</summary>
public sealed class DataFolderBusyException(string message) : Exception(message);

/// <summary>
/// One game at a time on a data folder. The lock is the system's own lock on the file
/// <see cref="FileName"/>, held open for the whole process: the kernel drops it when the process ends,
/// however it ends, so a killed game leaves nothing behind that would refuse the next start. The file
/// itself stays (removing it would let two starts lock two different files).
/// </summary>
public sealed partial class DataFolderLock : IDisposable
{
    public const string FileName = "kessi.lock";

    readonly FileStream? stream;

    DataFolderLock(FileStream? stream) => this.stream = stream;

    /// <summary>False for a folder the game may not write in: nothing can be saved there, by this game or another.</summary>
    public bool Held => stream != null;

    /// <summary>
    /// Makes <paramref name="folder"/> when missing and locks it. Throws <see cref="DataFolderBusyException"/>
    /// when another process holds it, <see cref="DataFolderException"/> when there is no folder to be had there.
    /// </summary>
    public static DataFolderLock Take(string folder)
    {
        DataFolder.Prepare(folder);
        var path = Path.Combine(folder, FileName);
        FileStream? s;
        try { s = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None); }
        catch (IOException e) when (HeldElsewhere(e)) { throw Busy(folder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // a read-only folder still plays (its saves fail and say so); a lock file already there still locks
            try { s = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None); }
            catch (IOException e2) when (HeldElsewhere(e2)) { throw Busy(folder); }
            catch (Exception e2) when (e2 is IOException or UnauthorizedAccessException) { return new DataFolderLock(null); }
        }
        // the runtime's own lock can be switched off by an environment setting: this one cannot
        if (OperatingSystem.IsLinux() && flock(s.SafeFileHandle, LockExclusive | LockNonBlocking) != 0
            && Marshal.GetLastPInvokeError() == LinuxWouldBlock)
        {
            s.Dispose();
            throw Busy(folder);
        }
        return new DataFolderLock(s);
    }

    static DataFolderBusyException Busy(string folder) =>
        new($"the game is already running with this data folder ('{folder}'); close it first, or give another folder with --data-dir DIR");

    /// <summary>The open failed on the lock another process holds (a sharing violation), not on the disk.</summary>
    static bool HeldElsewhere(IOException e)
    {
        if (e is FileNotFoundException or DirectoryNotFoundException or PathTooLongException) return false;
        if (OperatingSystem.IsWindows()) return (e.HResult & 0xFFFF) is 32 or 33;
        // elsewhere the runtime reports a refused lock with the system's error number
        return e.HResult == (OperatingSystem.IsLinux() ? LinuxWouldBlock : BsdWouldBlock);
    }

    const int LockExclusive = 2, LockNonBlocking = 4;
    const int LinuxWouldBlock = 11, BsdWouldBlock = 35;

    [LibraryImport("libc", SetLastError = true)]
    private static partial int flock(SafeFileHandle fd, int operation);

    public void Dispose() => stream?.Dispose();
}
