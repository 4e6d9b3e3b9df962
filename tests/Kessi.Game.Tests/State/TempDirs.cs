namespace Kessi.Game.Tests;

/// <summary>Folders a test makes for data and service stores; all removed at the end, after the service lets go of its file.</summary>
public sealed class TempDirs : IDisposable
{
    readonly List<string> made = new();

    public string New()
    {
        var d = Path.Combine(Path.GetTempPath(), "kessi-test-" + Guid.NewGuid().ToString("N"));
        made.Add(d);
        return d;
    }

    public void Dispose()
    {
        if (Kessi.Platform.Engine.Current != null)
        {
            (GameServices.Service as IDisposable)?.Dispose();
            GameServices.Service = null;
        }
        foreach (var d in made)
        {
            try { if (Directory.Exists(d)) Directory.Delete(d, true); else File.Delete(d + ".json"); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }
}
