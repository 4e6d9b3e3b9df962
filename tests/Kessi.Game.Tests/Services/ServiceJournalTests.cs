using Kessi.Platform;
using Microsoft.Data.Sqlite;

namespace Kessi.Game.Tests.Services;

/// <summary>A service that has the calls of a run end and never applies them, as if the process died first.</summary>
public sealed class DyingService(IGameService inner) : IGameService
{
    public int Batches;
    public bool IsAuthenticated => inner.IsAuthenticated;
    public void Authenticate(Action<bool> done) => inner.Authenticate(done);
    public void IncrementAchievement(string id, int steps, Action<bool>? done = null) => inner.IncrementAchievement(id, steps, done);
    public void ReportProgress(string id, double progress, Action<bool>? done = null) => inner.ReportProgress(id, progress, done);
    public void ReportScore(string leaderboardId, long score, Action<bool>? done = null) => inner.ReportScore(leaderboardId, score, done);
    public void ShowAchievementsUI() { }
    public void ShowLeaderboardsUI() { }
    public void OpenSavedGame(string name, SavedGameSource source, ConflictStrategy strategy, Action<SavedGameStatus, SavedGame?> done) => inner.OpenSavedGame(name, source, strategy, done);
    public void ReadSavedGame(SavedGame game, Action<SavedGameStatus, byte[]?> done) => inner.ReadSavedGame(game, done);
    public void CommitSavedGame(SavedGame game, SavedGameUpdate update, byte[] data, Action<SavedGameStatus, SavedGame?> done) => inner.CommitSavedGame(game, update, data, done);
    public void ApplyBatch(string batchId, IReadOnlyList<ServiceCall> calls, Action<bool>? done = null) => Batches++;
}

public sealed class ServiceJournalTests : ServiceHarness
{
    const string Reaper = GPGSIds.achievement_grim_reaper;

    static int Steps(LocalGameService s, string id) => s.Snapshot().Achievements.Single(a => a.Id == id).Steps;

    /// <summary>The menu on a data folder, signed in through <paramref name="wrap"/> of a fresh local service.</summary>
    static (GameHarness H, LocalGameService Service) Boot(string dataDir, Func<LocalGameService, IGameService>? wrap = null)
    {
        var local = new LocalGameService(dataDir);
        var h = new GameHarness(service: wrap?.Invoke(local) ?? local, dataDir: dataDir);
        h.Step(3);
        Assert.True(PlayGamesScript.lesuccess);
        return (h, local);
    }

    static void Die(GameHarness h)
    {
        SaveGPGMort.mort = true;
        SaveGPGMort.AtDeadMomentNiveau();
        h.Step(2);
    }

    [Fact]
    public void A_run_end_saved_but_never_applied_is_credited_at_the_next_start_and_only_once()
    {
        var dir = Path.Combine(Dir, "player");
        // the record is written, then the process dies before the service applies the run end
        var (h1, first) = Boot(dir, s => new DyingService(s));
        Die(h1);
        Assert.Equal("1", h1.Engine.Settings.GetString("saveMort"));
        Assert.Equal(0, Steps(first, Reaper));
        first.Dispose();

        // the next start finds the run in the saved record and gives it to the service
        var (h2, second) = Boot(dir);
        Assert.Equal(1, Steps(second, Reaper));
        second.Dispose();

        // and the start after that, with the same record, credits nothing again
        var (h3, third) = Boot(dir);
        Assert.Equal(1, Steps(third, Reaper));
        Die(h3);
        Assert.Equal((2, "2"), (Steps(third, Reaper), h3.Engine.Settings.GetString("saveMort")));
        third.Dispose();
        foreach (var h in new[] { h1, h2, h3 }) h.Dispose();
    }

    [Fact]
    public void A_run_end_whose_record_could_not_be_written_is_not_credited_until_a_write_succeeds()
    {
        var dir = Path.Combine(Dir, "player");
        var (h, service) = Boot(dir);
        using var _ = h;
        // the record's temporary file cannot be made: the save fails
        var blocker = Path.Combine(dir, SettingsStore.FileName + AtomicFile.TempSuffix);
        Directory.CreateDirectory(blocker);
        Die(h);
        Assert.Equal(0, Steps(service, Reaper));
        Directory.Delete(blocker);
        Die(h);
        // both runs went to disk with the second write, and to the service after it
        Assert.Equal((2, "2"), (Steps(service, Reaper), h.Engine.Settings.GetString("saveMort")));
        service.Dispose();
    }

    [Theory]
    [InlineData("", 0)]
    [InlineData("run1|0 2 ach.grim_reaper", 2)]
    [InlineData("run1|0 2 ach.grim_reaper\nrun2|0 1 ach.grim_reaper|2 5 lb.game_progress", 3)]
    [InlineData("run1|0 x ach.grim_reaper", 0)]          // an amount that is no number
    [InlineData("run1|7 1 ach.grim_reaper", 0)]          // no such kind of call
    [InlineData("|0 1 ach.grim_reaper", 0)]              // no id
    [InlineData("run1|0 1 ach.grim_reaper\ntorn|", 1)]   // a cut last line
    [InlineData("\u0000\uFFFD{]", 0)]
    public void A_damaged_journal_gives_only_its_whole_entries(string stored, int steps)
    {
        var s = new RecordingService();
        using var h = new GameHarness(service: s, load: false);
        h.Engine.Settings.SetString(ServiceJournal.StoreKey, stored);
        ServiceJournal.Replay(h.Engine.Settings);
        h.Step();
        Assert.Equal(steps, s.StepsOf(Reaper));
    }

    [Fact]
    public void A_batch_is_applied_once_per_id_in_one_transaction()
    {
        var s = SignedIn();
        ServiceCall[] calls = [new(ServiceCallKind.Increment, Reaper, 2), new(ServiceCallKind.Progress, GPGSIds.achievement_follower, 100),
                               new(ServiceCallKind.Score, GPGSIds.leaderboard_game_progress, 30)];
        Assert.True(Await<bool>(d => s.ApplyBatch("run-1", calls, d)));
        Assert.True(Await<bool>(d => s.ApplyBatch("run-1", calls, d)));
        var snap = s.Snapshot();
        Assert.Equal(2, snap.Achievements.Single(a => a.Id == Reaper).Steps);
        Assert.True(snap.Achievements.Single(a => a.Id == GPGSIds.achievement_follower).Unlocked);
        Assert.Equal(30, snap.Leaderboards.Single(b => b.Id == GPGSIds.leaderboard_game_progress).Best);

        // a database held by someone else: the call returns at once, the batch fails whole and
        // is applied whole once the database is free again
        using (var other = new SqliteConnection($"Data Source={Path.Combine(Dir, LocalGameService.FileName)};Pooling=False"))
        {
            other.Open();
            using (var mode = other.CreateCommand()) { mode.CommandText = "PRAGMA journal_mode;"; Assert.Equal("wal", mode.ExecuteScalar()); }
            using var tx = other.BeginTransaction(deferred: false);
            bool? held = null;
            MainThread.WaitForWorkers = false;  // as in the window
            s.ApplyBatch("run-2", calls, ok => held = ok);
            Engine.Frame(0.008f);
            Assert.Null(held);  // the frame went on without the answer
            MainThread.WaitForWorkers = true;
            s.WaitIdle();
            Engine.Frame(0.008f);
            Assert.False(held);
            tx.Rollback();
        }
        Assert.Equal(2, Steps(s, Reaper));
        Assert.True(Await<bool>(d => s.ApplyBatch("run-2", calls, d)));
        Assert.Equal(4, Steps(s, Reaper));
    }

    [Fact]
    public void A_database_error_inside_a_batch_rolls_the_whole_batch_back_and_it_applies_later()
    {
        var s = SignedIn();
        ServiceCall[] calls = [new(ServiceCallKind.Increment, Reaper, 2), new(ServiceCallKind.Score, GPGSIds.leaderboard_game_progress, 30)];
        // the disk fills up at the batch's second change
        int seen = 0;
        FileLayer.BeforeStep = (step, _) => { if (step == "db" && seen++ == 2) throw new SqliteException("database or disk is full", 13); };
        try { Assert.False(Await<bool>(d => s.ApplyBatch("run-1", calls, d))); }
        finally { FileLayer.BeforeStep = null; }
        Assert.Equal(0, Steps(s, Reaper));
        Assert.True(Await<bool>(d => s.ApplyBatch("run-1", calls, d)));
        var snap = s.Snapshot();
        Assert.Equal((2, 30L), (Steps(s, Reaper), snap.Leaderboards.Single(b => b.Id == GPGSIds.leaderboard_game_progress).Best!.Value));
    }
}
