/*
 * Base class for tests of LocalGameService that gives each test its own folder and engine and
 * turns callback calls into plain return values. A call goes through Await, which runs one engine
 * frame to have the completion delivered; Open, Read and Commit pack their two callback arguments
 * into a tuple for it. Services made here are remembered so that Dispose can close them before the
 * folder goes.
 */
using Kessi.Platform;

namespace Kessi.Game.Tests.Services;

/// <summary>A fresh engine (whose frames deliver the service's completions) and a temporary data folder.</summary>
public abstract class ServiceHarness : IDisposable
{
    protected readonly string Dir = Directory.CreateTempSubdirectory("kessi-service-").FullName;
    protected readonly Engine Engine = new();
    readonly List<LocalGameService> services = new();

    protected LocalGameService Service(bool offline = false, string? dir = null)
    {
        var s = new LocalGameService(dir ?? Dir, offline);
        services.Add(s);
        return s;
    }

    protected LocalGameService SignedIn()
    {
        var s = Service();
        Assert.True(Await<bool>(s.Authenticate));
        return s;
    }

    /// <summary>Makes a call and returns what its completion got, which must come on the next frame and not inside the call.</summary>
    protected T Await<T>(Action<Action<T>> call)
    {
        // A separate flag is needed because a real result may equal the default, such as false or
        // null.
        bool delivered = false;
        T result = default!;
        call(r => { delivered = true; result = r; });
        Assert.False(delivered, "completion delivered inside the call");
        Engine.Frame(0.008f);
        Assert.True(delivered, "completion not delivered by the next frame");
        return result;
    }

    protected (SavedGameStatus Status, SavedGame? Game) Open(LocalGameService s, string name, ConflictStrategy strategy = ConflictStrategy.UseLongestPlaytime) =>
        Await<(SavedGameStatus, SavedGame?)>(d => s.OpenSavedGame(name, SavedGameSource.ReadCacheOrNetwork, strategy, (st, g) => d((st, g))));

    protected (SavedGameStatus Status, byte[]? Data) Read(LocalGameService s, SavedGame g) =>
        Await<(SavedGameStatus, byte[]?)>(d => s.ReadSavedGame(g, (st, b) => d((st, b))));

    /// <summary>
    /// A null description or null seconds is passed on as null, which tells the service to keep its
    /// stored value.
    /// </summary>
    protected (SavedGameStatus Status, SavedGame? Game) Commit(LocalGameService s, SavedGame g, byte[] data, string? description = null, double? seconds = null) =>
        Await<(SavedGameStatus, SavedGame?)>(d => s.CommitSavedGame(g, new SavedGameUpdate(description, seconds is double t ? TimeSpan.FromSeconds(t) : null), data, (st, r) => d((st, r))));

    /// <summary>
    /// Single throws when the id is missing or appears twice, so a wrong id fails the test at once.
    /// </summary>
    protected static AchievementState State(ServiceSnapshot snap, string id) => snap.Achievements.Single(a => a.Id == id);

    public virtual void Dispose()
    {
        // The services go first because an open database file can stop the folder from being
        // deleted.
        foreach (var s in services) s.Dispose();
        Directory.Delete(Dir, recursive: true);
    }
}
