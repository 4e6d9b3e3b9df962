using System.Diagnostics;
using Kessi.Platform;

namespace Kessi.Game.Tests.State;

/// <summary>
/// A pipe, an endless device or a folder where a stored file (or the file to import) should be: each is
/// refused at once, without blocking and without reading it, and is set aside like a damaged file.
/// </summary>
public sealed class NonRegularFileTests : IDisposable
{
    readonly TempDirs temp = new();
    public void Dispose() => temp.Dispose();

    static void MakeFifo(string path)
    {
        using var p = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    /// <summary>Puts the thing of <paramref name="kind"/> at <paramref name="path"/>.</summary>
    static void Make(string kind, string path)
    {
        switch (kind)
        {
            case "fifo": MakeFifo(path); break;
            case "link to /dev/zero": File.CreateSymbolicLink(path, "/dev/zero"); break;
            case "link to /dev/urandom": File.CreateSymbolicLink(path, "/dev/urandom"); break;
            case "folder": Directory.CreateDirectory(path); break;
            default: throw new ArgumentException(kind);
        }
    }

    public static TheoryData<string, string> Cases()
    {
        var d = new TheoryData<string, string>();
        foreach (var file in new[] { SettingsStore.FileName, Preferences.FileName, Save.FileName, "import" })
            foreach (var kind in new[] { "fifo", "link to /dev/zero", "link to /dev/urandom", "folder" })
                d.Add(file, kind);
        return d;
    }

    /// <summary>Runs <paramref name="work"/> and fails when it has not come back long after any read could take.</summary>
    static void Soon(string what, Action work)
    {
        // a game of its own on the worker's thread: loading the preferences makes them that game's
        var t = Task.Run(() => { _ = new Engine(); work(); });
        if (!t.Wait(TimeSpan.FromSeconds(20))) Assert.Fail($"{what}: still waiting on the file");
        t.GetAwaiter().GetResult();
    }

    /// <summary>The entry a save set aside, of the same kind as what was there (a link, a pipe or a folder).</summary>
    static bool SetAside(string dir, string prefix, string kind) =>
        Directory.EnumerateFileSystemEntries(dir, prefix + "*").Any(p =>
        {
            var info = new FileInfo(p);
            return kind switch
            {
                "folder" => Directory.Exists(p),
                "fifo" => info.Exists && info.LinkTarget == null && info.Length == 0,
                _ => info.LinkTarget != null,
            };
        });

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_file_that_is_not_a_regular_file_is_refused_at_once_and_set_aside(string file, string kind)
    {
        if (OperatingSystem.IsWindows()) return;
        var dir = temp.New();
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, file);
        Make(kind, path);
        switch (file)
        {
            case SettingsStore.FileName:
                Soon(file, () =>
                {
                    var store = SettingsStore.Open(dir);
                    Assert.Equal(SettingsLoad.DamagedUsedDefaults, store.Outcome);
                    store.SetString("saveMort", "3");
                    Assert.True(store.Save(), store.LastSaveError);
                    Assert.True(SetAside(dir, SettingsStore.FileName + SettingsStore.DamagedSuffix, kind), "not set aside");
                    var again = SettingsStore.Open(dir);
                    Assert.Equal((SettingsLoad.Ok, "3"), (again.Outcome, again.GetString("saveMort")));
                });
                break;
            case Preferences.FileName:
                Soon(file, () =>
                {
                    var p = Preferences.Load(dir);
                    Assert.Equal((0, 100), (p.BestScore, p.MusicVolume));
                    Assert.StartsWith("damaged file", p.LoadNote);
                    p.BestScore = 77;
                    Assert.True(p.Save());
                    Assert.True(SetAside(dir, Preferences.FileName + ".damaged", kind), "not set aside");
                    var again = Preferences.Load(dir);
                    Assert.Equal(("ok", 77), (again.LoadNote, again.BestScore));
                });
                break;
            case Save.FileName:
                Soon(file, () =>
                {
                    Assert.Null(Save.Read(path, out var problem));
                    Assert.NotNull(problem);
                });
                break;
            default:
                Soon(file, () =>
                {
                    _ = new Engine(SettingsStore.Open(Path.Combine(dir, "data")));
                    GameStatics.ResetAll();
                    Assert.False(ProgressFile.TryImport(path, out var problem));
                    Assert.NotNull(problem);
                    Assert.Equal("0", GPG_CloudSaveSystem.saveMort);
                });
                break;
        }
    }
}
