using System.Text;
using Kessi.Game;
using Kessi.Platform;

namespace Kessi.Server.Tests;

/// <summary>Tests that run an engine: its main-thread queue is the process's, so they take turns.</summary>
[CollectionDefinition("engine", DisableParallelization = true)]
public sealed class EngineCollection;

/// <summary>
/// The game's service contract, through the game's own client (<see cref="RemoteGameService"/>),
/// against a real server on each store: what the local service promises, the server keeps.
/// </summary>
[Collection("engine")]
public sealed class ContractTests : IDisposable
{
    readonly Engine engine = new();
    readonly List<IDisposable> owned = new();
    readonly string dir = Directory.CreateTempSubdirectory("kessi-contract-").FullName;

    ServerProcess Server(Backend b)
    {
        var s = ServerProcess.Start(b);
        owned.Add(s);
        return s;
    }

    RemoteGameService Client(ServerProcess s, string? folder = null)
    {
        var c = new RemoteGameService(s.Url, folder ?? dir);
        owned.Insert(0, c);
        return c;
    }

    RemoteGameService SignedIn(ServerProcess s, string? folder = null)
    {
        var c = Client(s, folder);
        Assert.True(Await<bool>(c.Authenticate), c.Status);
        return c;
    }

    /// <summary>The completion comes on a later frame, never inside the call.</summary>
    T Await<T>(Action<Action<T>> call)
    {
        bool delivered = false;
        T result = default!;
        call(r => { delivered = true; result = r; });
        Assert.False(delivered, "completion delivered inside the call");
        engine.Frame(0.008f);
        Assert.True(delivered, "completion not delivered by the next frame");
        return result;
    }

    bool Batch(RemoteGameService c, string id, params ServiceCall[] calls) => Await<bool>(d => c.ApplyBatch(id, calls, d));

    (SavedGameStatus Status, SavedGame? Game) Open(RemoteGameService c, string name) =>
        Await<(SavedGameStatus, SavedGame?)>(d => c.OpenSavedGame(name, SavedGameSource.ReadCacheOrNetwork, ConflictStrategy.UseLongestPlaytime, (st, g) => d((st, g))));

    (SavedGameStatus Status, byte[]? Data) Read(RemoteGameService c, SavedGame g) =>
        Await<(SavedGameStatus, byte[]?)>(d => c.ReadSavedGame(g, (st, b) => d((st, b))));

    (SavedGameStatus Status, SavedGame? Game) Commit(RemoteGameService c, SavedGame g, string text, double? seconds = null) =>
        Await<(SavedGameStatus, SavedGame?)>(d => c.CommitSavedGame(g, new SavedGameUpdate(null, seconds is double t ? TimeSpan.FromSeconds(t) : null), Encoding.UTF8.GetBytes(text), (st, r) => d((st, r))));

    static AchievementState State(ServiceSnapshot s, string id) => s.Achievements.Single(a => a.Id == id);

    /// <summary>A record text of 28 fields whose save counter (element 27) is <paramref name="counter"/>.</summary>
    static string Record(int counter, string mark = "x") => string.Join('#', Enumerable.Range(0, 28).Select(i => i == 27 ? counter.ToString() : i == 1 ? mark : "0"));

    [SkippableTheory]
    [InlineData(Backend.Sqlite)]
    [InlineData(Backend.Postgres)]
    public void First_sign_in_creates_an_account_the_data_folder_keeps(Backend b)
    {
        var s = Server(b);
        var first = SignedIn(s);
        string name = first.Snapshot().PlayerName;
        Assert.Matches("^Player [0-9a-f]{4}$", name);
        var file = File.ReadAllText(Path.Combine(dir, RemoteGameService.AccountFileName));
        Assert.Contains("k1.", file);
        if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(dir, RemoteGameService.AccountFileName)));
        first.Dispose();
        // a later start of the same folder is the same player
        Assert.Equal(name, SignedIn(s).Snapshot().PlayerName);
        // another folder is another player
        Assert.NotEqual(name, SignedIn(s, Directory.CreateTempSubdirectory("kessi-contract-b-").FullName).Snapshot().PlayerName);
        // nothing was written in the server's log that would sign anyone in
        Assert.DoesNotContain(s.Output, l => l.Contains("k1.", StringComparison.Ordinal));
    }

    [SkippableTheory]
    [InlineData(Backend.Sqlite)]
    [InlineData(Backend.Postgres)]
    public void Achievements_accumulate_unlock_at_their_total_and_refusals_change_nothing(Backend b)
    {
        var c = SignedIn(Server(b));
        Assert.True(Batch(c, "a1", new(ServiceCallKind.Increment, GPGSIds.achievement_grim_reaper, 4), new(ServiceCallKind.Increment, GPGSIds.achievement_grim_reaper, 0)));
        Assert.True(Await<bool>(d => c.IncrementAchievement(GPGSIds.achievement_grim_reaper, 5, d)));
        var s = c.Snapshot();
        Assert.Equal((9, false), (State(s, GPGSIds.achievement_grim_reaper).Steps, State(s, GPGSIds.achievement_grim_reaper).Unlocked));
        Assert.True(Await<bool>(d => c.IncrementAchievement(GPGSIds.achievement_grim_reaper, 7, d)));
        Assert.True(Await<bool>(d => c.ReportProgress(GPGSIds.achievement_follower, 100, d)));
        // a share of an incremental one raises its steps to that share, never lowers them
        Assert.True(Await<bool>(d => c.ReportProgress(GPGSIds.achievement_true_challenger, 50, d)));
        Assert.True(Await<bool>(d => c.ReportProgress(GPGSIds.achievement_true_challenger, 10, d)));
        // unknown ids, negative steps, an unlock-only achievement given steps: refused, and the whole batch with them
        Assert.False(Await<bool>(d => c.IncrementAchievement("ach.nope", 1, d)));
        Assert.False(Await<bool>(d => c.IncrementAchievement(GPGSIds.achievement_reaped, -1, d)));
        Assert.False(Await<bool>(d => c.IncrementAchievement(GPGSIds.achievement_follower, 1, d)));
        Assert.False(Batch(c, "a2", new(ServiceCallKind.Increment, GPGSIds.achievement_reaped, 1), new(ServiceCallKind.Score, "lb.nope", 1)));
        s = c.Snapshot();
        var reaper = State(s, GPGSIds.achievement_grim_reaper);
        Assert.Equal((10, true), (reaper.Steps, reaper.Unlocked));
        Assert.NotNull(reaper.UnlockedUtc);
        Assert.True(State(s, GPGSIds.achievement_follower).Unlocked);
        Assert.Equal(25, State(s, GPGSIds.achievement_true_challenger).Steps);
        Assert.Equal(0, State(s, GPGSIds.achievement_reaped).Steps);
        Assert.Equal(Achievements.All.Length, s.Achievements.Length);
    }

    [SkippableTheory]
    [InlineData(Backend.Sqlite)]
    [InlineData(Backend.Postgres)]
    public void A_batch_counts_once_however_often_it_is_sent(Backend b)
    {
        var c = SignedIn(Server(b));
        ServiceCall[] run = [new(ServiceCallKind.Increment, GPGSIds.achievement_reaped, 1), new(ServiceCallKind.Score, GPGSIds.leaderboard_game_progress, 12)];
        Assert.True(Batch(c, "run-1", run));
        // the answer was lost, the journal sends it again: taken as done, counted once
        Assert.True(Batch(c, "run-1", run));
        Assert.True(Batch(c, "run-2", run));
        Assert.Equal(2, State(c.Snapshot(), GPGSIds.achievement_reaped).Steps);
        // the same id with other calls is not that batch
        Assert.False(Batch(c, "run-2", new ServiceCall(ServiceCallKind.Increment, GPGSIds.achievement_reaped, 50)));
        Assert.Equal(2, State(c.Snapshot(), GPGSIds.achievement_reaped).Steps);
    }

    [SkippableTheory]
    [InlineData(Backend.Sqlite, GPGSIds.leaderboard_game_progress, new long[] { 10, 40, 20 }, 40)]
    [InlineData(Backend.Sqlite, GPGSIds.leaderboard_deaths_to_complete_the_adventure, new long[] { 30, 12, 50 }, 12)]
    [InlineData(Backend.Postgres, GPGSIds.leaderboard_game_progress, new long[] { 10, 40, 20 }, 40)]
    [InlineData(Backend.Postgres, GPGSIds.leaderboard_deaths_to_complete_the_adventure, new long[] { 30, 12, 50 }, 12)]
    public void Leaderboards_keep_each_players_best_by_the_boards_order(Backend b, string board, long[] scores, long best)
    {
        var s = Server(b);
        var me = SignedIn(s);
        var other = SignedIn(s, Directory.CreateTempSubdirectory("kessi-contract-o-").FullName);
        foreach (var score in scores) Assert.True(Await<bool>(d => me.ReportScore(board, score, d)));
        Assert.True(Await<bool>(d => other.ReportScore(board, 25, d)));
        // impossible scores are refused: negative, or above 100 % of the adventure
        Assert.False(Await<bool>(d => me.ReportScore(board, -1, d)));
        if (board == GPGSIds.leaderboard_game_progress) Assert.False(Await<bool>(d => me.ReportScore(board, 101, d)));
        Assert.True(Await<bool>(d => me.ReportScore(board, scores[0], d)));
        var state = me.Snapshot().Leaderboards.Single(l => l.Id == board);
        Assert.Equal(best, state.Best);
        string myName = me.Snapshot().PlayerName, otherName = other.Snapshot().PlayerName;
        var expected = best > 25 == (board == GPGSIds.leaderboard_game_progress)
            ? new[] { new LeaderboardEntry(myName, best), new LeaderboardEntry(otherName, 25) }
            : new[] { new LeaderboardEntry(otherName, 25), new LeaderboardEntry(myName, best) };
        Assert.Equal(expected, state.Entries);
    }

    [SkippableTheory]
    [InlineData(Backend.Sqlite)]
    [InlineData(Backend.Postgres)]
    public void Saved_games_open_empty_round_trip_and_keep_metadata(Backend b)
    {
        var c = SignedIn(Server(b));
        var (st, g) = Open(c, GPG_CloudSaveSystem.CloudSaveName);
        Assert.Equal(SavedGameStatus.Success, st);
        Assert.Equal((0L, ""), (g!.Revision, Encoding.UTF8.GetString(Read(c, g).Data!)));
        var (cst, written) = Commit(c, g, Record(3, "é#ü"), seconds: 12.5);
        Assert.Equal(SavedGameStatus.Success, cst);
        Assert.Equal((1L, TimeSpan.FromSeconds(12.5)), (written!.Revision, written.PlayedTime));
        var (_, again) = Open(c, GPG_CloudSaveSystem.CloudSaveName);
        Assert.Equal(Record(3, "é#ü"), Encoding.UTF8.GetString(Read(c, again!).Data!));
        // a commit without metadata keeps what the server has
        var (_, next) = Commit(c, again!, Record(4));
        Assert.Equal(TimeSpan.FromSeconds(12.5), next!.PlayedTime);
        var listed = Assert.Single(c.Snapshot().SavedGames);
        Assert.Equal((GPG_CloudSaveSystem.CloudSaveName, (long)Encoding.UTF8.GetByteCount(Record(4)), 12.5), (listed.Name, listed.Bytes, listed.PlayedSeconds));
        // bytes that are not text, and names outside the allowed set, are refused
        Assert.Equal(SavedGameStatus.Failed, Await<(SavedGameStatus, SavedGame?)>(d => c.CommitSavedGame(next, SavedGameUpdate.None, [0xff, 0xfe], (s2, r) => d((s2, r)))).Item1);
        Assert.NotEqual(SavedGameStatus.Success, Open(c, "../other").Status);
        Assert.NotEqual(SavedGameStatus.Success, Open(c, "").Status);
    }

    [SkippableTheory]
    [InlineData(Backend.Sqlite)]
    [InlineData(Backend.Postgres)]
    public void Two_machines_writing_from_one_revision_keep_the_later_save_counter(Backend b)
    {
        var s = Server(b);
        var desk = SignedIn(s);
        // the laptop is the same player: its data folder holds the same account
        var laptopDir = Directory.CreateTempSubdirectory("kessi-contract-l-").FullName;
        File.Copy(Path.Combine(dir, RemoteGameService.AccountFileName), Path.Combine(laptopDir, RemoteGameService.AccountFileName));
        var laptop = SignedIn(s, laptopDir);
        Assert.Equal(desk.Snapshot().PlayerName, laptop.Snapshot().PlayerName);

        var (_, fromDesk) = Open(desk, GPG_CloudSaveSystem.CloudSaveName);
        var (_, fromLaptop) = Open(laptop, GPG_CloudSaveSystem.CloudSaveName);
        Assert.Equal(SavedGameStatus.Success, Commit(desk, fromDesk!, Record(5, "desk")).Status);
        // built on the revision the desk replaced, with an older counter: refused, the stored copy stays
        var (refused, current) = Commit(laptop, fromLaptop!, Record(4, "laptop"));
        Assert.Equal(SavedGameStatus.Failed, refused);
        Assert.Equal(1, current!.Revision);
        // an equal counter follows the game's tie rule: the stored copy wins
        Assert.Equal(SavedGameStatus.Failed, Commit(laptop, fromLaptop!, Record(5, "laptop")).Status);
        var (_, now) = Open(laptop, GPG_CloudSaveSystem.CloudSaveName);
        Assert.Equal(Record(5, "desk"), Encoding.UTF8.GetString(Read(laptop, now!).Data!));
        // a later counter wins even from an old revision: that save holds runs the stored one does not
        Assert.Equal(SavedGameStatus.Success, Commit(laptop, fromLaptop!, Record(6, "laptop")).Status);
        Assert.Equal(Record(6, "laptop"), Encoding.UTF8.GetString(Read(desk, Open(desk, GPG_CloudSaveSystem.CloudSaveName).Game!).Data!));
    }

    [SkippableTheory]
    [InlineData(Backend.Sqlite)]
    [InlineData(Backend.Postgres)]
    public void Concurrent_commits_from_one_revision_write_exactly_one_and_lose_no_counter(Backend b)
    {
        var s = Server(b);
        var c = SignedIn(s);
        var (_, g) = Open(c, GPG_CloudSaveSystem.CloudSaveName);
        // many writers at once, all built on revision 0, straight at the server
        using var http = new HttpClient { BaseAddress = new Uri(s.Url) };
        var token = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, RemoteGameService.AccountFileName))).RootElement.GetProperty("servers").EnumerateObject().First().Value.GetString();
        http.DefaultRequestHeaders.Authorization = new("Bearer", token);
        var codes = Enumerable.Range(1, 16).AsParallel().WithDegreeOfParallelism(16).Select(n =>
            (int)http.PutAsync($"v1/saves/{GPG_CloudSaveSystem.CloudSaveName}",
                new StringContent($$"""{"baseRevision":0,"text":"{{Record(n)}}"}""", Encoding.UTF8, "application/json")).Result.StatusCode).ToList();
        Assert.All(codes, code => Assert.True(code is 200 or 409, code.ToString()));
        var (_, final) = Open(c, GPG_CloudSaveSystem.CloudSaveName);
        // whatever the order, the highest counter is what stays, and each write was a revision of its own
        Assert.Equal(Record(16), Encoding.UTF8.GetString(Read(c, final!).Data!));
        Assert.Equal(codes.Count(x => x == 200), final!.Revision);
    }

    public void Dispose()
    {
        foreach (var d in owned) d.Dispose();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
