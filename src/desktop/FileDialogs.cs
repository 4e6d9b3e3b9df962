using System.ComponentModel;
using System.Diagnostics;
using Kessi.Platform;

namespace Kessi.Desktop;

/// <summary>
/// The desktop's file dialog through the tool the desktop ships for it (zenity on GNOME and most
/// others, kdialog on KDE), run as a separate process so the game keeps drawing meanwhile. Its
/// arguments go as an argument list, never through a shell.
/// </summary>
public sealed class ToolFileDialog : IFileDialog
{
    readonly string tool;
    readonly bool kde;

    ToolFileDialog(string tool, bool kde) => (this.tool, this.kde) = (tool, kde);

    /// <summary>The dialog of this desktop, or null when it offers none (Windows and macOS use the fixed file).</summary>
    public static IFileDialog? Find()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return null;
        bool kdeSession = (Environment.GetEnvironmentVariable("XDG_CURRENT_DESKTOP") ?? "").Contains("KDE", StringComparison.OrdinalIgnoreCase);
        var order = kdeSession ? new[] { "kdialog", "zenity" } : ["zenity", "kdialog"];
        foreach (var name in order)
            if (OnPath(name) is string path) return new ToolFileDialog(path, name == "kdialog");
        return null;
    }

    static string? OnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    public void AskSave(string title, string suggestedName, Action<FileChoice> done)
    {
        var start = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), suggestedName);
        Run(kde ? ["--title", title, "--getsavefilename", start, "*.json"]
                : ["--file-selection", "--save", "--confirm-overwrite", "--title", title, "--filename", start, "--file-filter=*.json"], done);
    }

    public void AskOpen(string title, Action<FileChoice> done)
    {
        var start = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile) + Path.DirectorySeparatorChar;
        Run(kde ? ["--title", title, "--getopenfilename", start, "*.json"]
                : ["--file-selection", "--title", title, "--filename", start, "--file-filter=*.json"], done);
    }

    void Run(string[] args, Action<FileChoice> done)
    {
        // the answer goes to the game that asked, from the dialog's thread
        var main = MainThread.Queue;
        Task.Run(() =>
        {
            FileChoice choice;
            try
            {
                var psi = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
                foreach (var a in args) psi.ArgumentList.Add(a);
                using var p = Process.Start(psi) ?? throw new InvalidOperationException("no process");
                p.StandardError.ReadToEndAsync();
                var output = p.StandardOutput.ReadToEnd();
                p.WaitForExit();
                var path = output.TrimEnd('\r', '\n');
                // 1 is the tools' "cancelled"; anything else means the dialog itself failed
                choice = p.ExitCode == 0 && path.Length > 0 ? new FileChoice(path)
                    : p.ExitCode == 1 ? FileChoice.Cancelled : FileChoice.NoDialog;
            }
            catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException)
            {
                choice = FileChoice.NoDialog;
            }
            main.Post(() => done(choice));
        });
    }
}
