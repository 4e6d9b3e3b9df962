/*
 * Plays a signed-in session through a server being killed and restarted on the same store and
 * port. Frames drives the engine, which lets the service sign in and later resend the journal,
 * while the test thread makes the run ends itself. Engine, statics and the current service are
 * shared state, so they are reset around the test.
 */
using Kessi.Game;
using Kessi.Platform;

namespace Kessi.Server.Tests;

/// <summary>A server that goes away mid-session: run ends wait in the journal and go, in order and once, when it answers.</summary>
[Collection("engine")]
public sealed class ReconnectTests : IDisposable
{
    readonly Engine engine = new();
    readonly string dir = Directory.CreateTempSubdirectory("kessi-reconnect-").FullName;
    public ReconnectTests() => GameStatics.ResetAll();

    /// <summary>
    /// Returns quietly on timeout, so callers assert the condition afterwards.
    /// </summary>
    void Frames(Func<bool> until, int ms = 20_000)
    {
        var end = DateTime.UtcNow.AddMilliseconds(ms);
        while (!until() && DateTime.UtcNow < end) { engine.Frame(0.008f); Thread.Sleep(5); }
    }

    [Fact]
    public void Run_ends_made_while_the_server_is_away_are_sent_once_when_it_answers()
    {
        using var server = ServerProcess.Start(Backend.Sqlite);
        // The port is kept because the service holds this URL and must find the restarted server
        // there.
        string url = server.Url, port = new Uri(url).Port.ToString();
        using var service = new RemoteGameService(url, dir) { ProbeEvery = TimeSpan.FromMilliseconds(100) };
        GameServices.Service = service;
        bool signedIn = false;
        service.Authenticate(ok => signedIn = ok);
        Frames(() => signedIn);
        Assert.True(signedIn, service.Status);

        server.Kill();
        // Each pass is one run end, an increment followed by a save, so two passes leave 2
        // unconfirmed and finally 2 steps.
        foreach (var _ in new[] { 1, 2 })
        {
            PlayGamesScript.IncrementAchievement(GPGSIds.achievement_reaped, 1);
            ServiceJournal.BeforeSave(engine.Settings);
            ServiceJournal.AfterSave(true);
            engine.Frame(0.008f);
        }
        Assert.Equal(2, ServiceJournal.Unconfirmed);
        Assert.False(service.Reachable);
        Assert.StartsWith("offline", service.Status);

        using var back = server.Again("--port", port);
        // nobody saves or signs in again: the service notices the server and the journal goes
        Frames(() => ServiceJournal.Unconfirmed == 0);
        Assert.Equal(0, ServiceJournal.Unconfirmed);
        Assert.Equal("ok", service.Status);
        var reaped = service.Snapshot().Achievements.Single(a => a.Id == GPGSIds.achievement_reaped);
        Assert.Equal(2, reaped.Steps);
    }

    public void Dispose()
    {
        GameServices.Service = null;
        GameStatics.ResetAll();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
