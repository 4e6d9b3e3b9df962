using Kessi.Platform;

namespace Kessi.Desktop;

/// <summary>Files the executable writes when a run stops (the report, the screenshot).</summary>
public static class OutputFile
{
    /// <summary>Why <paramref name="path"/> could not take the file, found before the run rather than after it; null when it can.</summary>
    public static string? CannotWrite(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            if (Directory.Exists(full)) return "it is a folder";
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            bool existed = File.Exists(full);
            using (new FileStream(full, FileMode.OpenOrCreate, FileAccess.Write, FileShare.ReadWrite)) { }
            if (!existed) File.Delete(full);
            return null;
        }
        catch (Exception e) when (AtomicFile.IsDiskError(e))
        {
            return e.Message;
        }
    }
}
