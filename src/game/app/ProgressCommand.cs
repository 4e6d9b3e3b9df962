using Kessi.Platform;

namespace Kessi.Game;

/// <summary>
/// <c>kessi --export-progress FILE</c> and <c>--import-progress FILE</c>: no window, the record
/// loaded as a start of the game loads it (sign-in, then the cloud copy or the store, whichever
/// is newer), then the file written or taken in, and any cloud write waited for.
/// </summary>
public static class ProgressCommand
{
    /// <summary>Frames of waiting for the service before giving up on it (it answers within a frame or two).</summary>
    const int MaxFrames = 2000;

    public static int Export(Engine engine, string path, TextWriter stdout, TextWriter err)
    {
        LoadRecord(engine);
        if (!ProgressFile.TryExport(path, out var error))
        {
            err.WriteLine($"kessi: cannot write the progress to '{path}': {error}");
            return 1;
        }
        stdout.WriteLine($"exported the progress to {Path.GetFullPath(path)}");
        return 0;
    }

    public static int Import(Engine engine, string path, TextWriter stdout, TextWriter err)
    {
        LoadRecord(engine);
        string? failed = null;
        bool over = false;
        if (!ProgressFile.TryImport(path, out var problem, error => { failed = error; over = true; }))
        {
            // a file that is not a good record is bad input, as a bad option is
            err.WriteLine($"kessi: import refused, nothing was changed: {problem}");
            return 2;
        }
        Settle(engine, () => over && GPG_CloudSaveSystem.CloudWrites <= 0 && ServiceJournal.Sending == 0);
        if (!over) engine.Settings.Flush();
        Settle(engine, () => over);
        if (failed != null || !over)
        {
            // the disk would not keep it: a fault of the machine, not of the file
            err.WriteLine($"kessi: the progress could not be imported, nothing was changed: cannot write the settings file: {failed ?? "no answer from the disk"}");
            return 1;
        }
        stdout.WriteLine($"imported the progress from {Path.GetFullPath(path)}");
        return 0;
    }

    /// <summary>The start-up load of the record, as the menu's sign-in does it.</summary>
    public static void LoadRecord(Engine engine)
    {
        var service = GameServices.Service;
        if (service == null) GPG_CloudSaveSystem.loadstore();
        else
            service.Authenticate(ok =>
            {
                GPG_CloudSaveSystem.connexion = ok;
                if (ok)
                {
                    // run ends saved with the record but perhaps never applied (a kill), as the menu's sign-in sends them
                    ServiceJournal.Replay(engine.Settings);
                    GPG_CloudSaveSystem.LoadFromCloud(GPG_CloudSaveSystem.CloudSaveName);
                }
                else GPG_CloudSaveSystem.loadstore();
            });
        Settle(engine, () => GPG_CloudSaveSystem.RecordLoaded && GPG_CloudSaveSystem.CloudWrites <= 0 && ServiceJournal.Sending == 0);
        if (!GPG_CloudSaveSystem.RecordLoaded) GPG_CloudSaveSystem.loadstore();
    }

    static void Settle(Engine engine, Func<bool> done)
    {
        for (int i = 0; i < MaxFrames && !done(); i++)
        {
            engine.Frame(0.008f);
            if (!done()) Thread.Sleep(1);
        }
    }
}
