using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Kessi.Platform;

namespace Kessi.Game;

/// <summary>A service that can describe itself for the run report.</summary>
public interface IServiceReport
{
    ServiceSnapshot Snapshot();
}

/// <summary>
/// The game service on a server (kessi-server), spoken to over HTTP on one worker thread, so that
/// no frame waits on the network; completions arrive on the main thread in the order of the calls.
/// The first sign-in creates an account whose token is kept in the data folder
/// (<see cref="AccountFileName"/>); a server that does not answer later leaves the player signed
/// in on that account, the run ends waiting in the record's journal, and they are sent again, in
/// order, once the server answers (the batch ids make a second sending change nothing).
/// </summary>
public sealed class RemoteGameService : IGameService, IWorker, IDisposable, IServiceReport
{
    public const string AccountFileName = "serviceaccount.json";
    /// <summary>Entries of each board the game reads after sign-in and after each run end.</summary>
    public const int EntriesRead = 10;

    readonly Uri server;
    readonly string folder;
    readonly HttpClient http;
    readonly SerialWorker worker = new("game server");
    readonly string? refusal;
    volatile bool signedIn;
    volatile bool reachable;
    volatile string status;
    // owned by the worker thread
    string? token;
    string playerName = LocalGameService.DefaultPlayerName;
    readonly Dictionary<string, LeaderboardEntry[]> lastRead = new(StringComparer.Ordinal);
    readonly Dictionary<string, long> ownBest = new(StringComparer.Ordinal);
    Timer? probe;
    bool disposed;
    // the game that signed in: a server found again is told to its main thread
    volatile Engine? game;

    /// <summary>How often a server that stopped answering is asked again.</summary>
    public TimeSpan ProbeEvery { get; init; } = TimeSpan.FromSeconds(5);

    public RemoteGameService(string serverUrl, string dataFolder, TimeSpan? timeout = null)
    {
        folder = dataFolder;
        status = "not signed in";
        refusal = CheckUrl(serverUrl, out var uri);
        server = uri ?? new Uri("http://127.0.0.1/");
        http = new HttpClient(new SocketsHttpHandler
        {
            ConnectTimeout = TimeSpan.FromSeconds(3),
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
            AllowAutoRedirect = false,
        })
        { BaseAddress = server, Timeout = timeout ?? TimeSpan.FromSeconds(8) };
        if (refusal != null) status = "refused: " + refusal;
        MainThread.AddWorker(this);
    }

    /// <summary>
    /// Why a server address is not used, or null: it is an absolute http or https address, and plain
    /// HTTP only to this machine, since every request carries the player's token.
    /// </summary>
    public static string? CheckUrl(string url, out Uri? uri)
    {
        uri = null;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var u) || (u.Scheme != Uri.UriSchemeHttp && u.Scheme != Uri.UriSchemeHttps))
            return "not an http or https address";
        if (u.Scheme == Uri.UriSchemeHttp && !u.IsLoopback) return "plain HTTP only to this machine; use https";
        if (u.UserInfo.Length > 0 || u.Query.Length > 0 || u.Fragment.Length > 0) return "an address without user, query or fragment";
        var b = new UriBuilder(u);
        if (!b.Path.EndsWith('/')) b.Path += "/";
        uri = b.Uri;
        return null;
    }

    public string Server => server.ToString();
    public string Status => status;
    public bool IsAuthenticated => signedIn;
    /// <summary>The server answered the last call.</summary>
    public bool Reachable => reachable;

    // ---- sign-in -------------------------------------------------------------------------------------

    public void Authenticate(Action<bool> done)
    {
        game = Engine.Current;
        worker.Run(() => SignInDone(done));
    }

    void SignInDone(Action<bool> done)
    {
        bool ok = SignInNow();
        MainThread.Post(() => done(ok));
    }

    bool SignInNow()
    {
        if (refusal != null || disposed) return false;
        token ??= ReadToken();
        if (token == null)
        {
            var created = Send(HttpMethod.Post, "v1/accounts", new JsonObject(), authorised: false);
            if (created.Code != HttpStatusCode.Created || created.Body?["token"]?.GetValue<string>() is not { } t)
            {
                status = created.Code == 0 ? "unreachable: " + created.Error : $"refused: {(int)created.Code} {created.Error}";
                return false;
            }
            token = t;
            if (!WriteToken(t)) { token = null; return false; }
        }
        var me = Send(HttpMethod.Get, "v1/me");
        if (me.Code == HttpStatusCode.OK)
        {
            playerName = me.Body?["name"]?.GetValue<string>() ?? playerName;
            signedIn = true;
            status = "ok";
            RefreshBoards();
            return true;
        }
        if (me.Code == 0)
        {
            // known here though the server is away: play on, the journal keeps the run ends for later
            signedIn = true;
            status = "offline: " + me.Error;
            return true;
        }
        status = $"refused: {(int)me.Code} {me.Error}";
        signedIn = false;
        return false;
    }

    string? ReadToken() => GameServiceChoice.Token(folder, server.ToString());

    bool WriteToken(string t)
    {
        try
        {
            GameServiceChoice.SetToken(folder, server.ToString(), t);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            status = "cannot keep the account: " + e.Message;
            return false;
        }
    }

    // ---- achievements and leaderboards ------------------------------------------------------------------

    public void IncrementAchievement(string id, int steps, Action<bool>? done = null) =>
        ApplyBatch(NewId(), [new ServiceCall(ServiceCallKind.Increment, id, steps)], done);

    public void ReportProgress(string id, double progress, Action<bool>? done = null)
    {
        if (double.IsNaN(progress)) { Deliver(done, false); return; }
        ApplyBatch(NewId(), [new ServiceCall(ServiceCallKind.Progress, id, (long)Math.Clamp(Math.Floor(progress), 0, 100))], done);
    }

    public void ReportScore(string leaderboardId, long score, Action<bool>? done = null) =>
        ApplyBatch(NewId(), [new ServiceCall(ServiceCallKind.Score, leaderboardId, score)], done);

    static string NewId() => Guid.NewGuid().ToString("N");

    /// <summary>
    /// Sends the calls as one batch. A batch the server already has (sent before an answer was lost)
    /// counts as done; one the server cannot take now fails, and the journal sends it again later.
    /// </summary>
    public void ApplyBatch(string batchId, IReadOnlyList<ServiceCall> calls, Action<bool>? done = null) => worker.Run(() =>
    {
        bool ok = false;
        if (signedIn)
        {
            var list = new JsonArray();
            foreach (var c in calls)
                list.Add(new JsonObject { ["kind"] = KindName(c.Kind), ["id"] = c.Id, ["amount"] = c.Amount });
            var r = Send(HttpMethod.Post, "v1/batches", new JsonObject { ["id"] = batchId, ["calls"] = list });
            ok = r.Code == HttpStatusCode.OK || (r.Code == HttpStatusCode.Conflict && r.Error == "already applied");
            if (ok && calls.Any(c => c.Kind == ServiceCallKind.Score)) RefreshBoards();
        }
        Deliver(done, ok);
    });

    static string KindName(ServiceCallKind k) => k switch
    {
        ServiceCallKind.Increment => "increment",
        ServiceCallKind.Progress => "progress",
        _ => "score",
    };

    /// <summary>Reads the top of every board: what the report and the leaderboard screen show.</summary>
    void RefreshBoards()
    {
        foreach (var board in Achievements.Leaderboards)
        {
            var r = Send(HttpMethod.Get, $"v1/leaderboards/{board.Id}/top?n={EntriesRead}");
            if (r.Code != HttpStatusCode.OK || r.Body?["entries"] is not JsonArray entries) continue;
            var list = new List<LeaderboardEntry>();
            ownBest.Remove(board.Id);
            foreach (var e in entries)
            {
                if (e == null) continue;
                var entry = new LeaderboardEntry(e["name"]?.GetValue<string>() ?? "", e["score"]?.GetValue<long>() ?? 0);
                list.Add(entry);
                if (e["me"]?.GetValue<bool>() == true) ownBest[board.Id] = entry.Score;
            }
            if (!ownBest.ContainsKey(board.Id))
            {
                var around = Send(HttpMethod.Get, $"v1/leaderboards/{board.Id}/around?n=1");
                if (around.Body?["entries"] is JsonArray a && a.Count > 0 && a[0]?["me"]?.GetValue<bool>() == true)
                    ownBest[board.Id] = a[0]!["score"]!.GetValue<long>();
            }
            lastRead[board.Id] = list.ToArray();
        }
    }

    public void ShowAchievementsUI()
    {
        if (!signedIn) return;
        worker.Run(() => { var snap = SnapshotNow(); MainThread.Post(() => ServiceScreens.ShowAchievements(snap)); });
    }

    public void ShowLeaderboardsUI()
    {
        if (!signedIn) return;
        worker.Run(() => { RefreshBoards(); var snap = SnapshotNow(); MainThread.Post(() => ServiceScreens.ShowLeaderboards(snap)); });
    }

    // ---- saved games ----------------------------------------------------------------------------------

    public void OpenSavedGame(string name, SavedGameSource source, ConflictStrategy strategy, Action<SavedGameStatus, SavedGame?> done) => worker.Run(() =>
    {
        SavedGame? game = null;
        var st = SavedStatus(Send(HttpMethod.Post, $"v1/saves/{Uri.EscapeDataString(name)}/open", new JsonObject()), r => game = Meta(r.Body));
        MainThread.Post(() => done(st, game));
    });

    public void ReadSavedGame(SavedGame game, Action<SavedGameStatus, byte[]?> done) => worker.Run(() =>
    {
        byte[]? data = null;
        var st = SavedStatus(Send(HttpMethod.Get, $"v1/saves/{Uri.EscapeDataString(game.Name)}"),
            r => data = Encoding.UTF8.GetBytes(r.Body?["text"]?.GetValue<string>() ?? ""));
        MainThread.Post(() => done(st, data));
    });

    /// <summary>
    /// Writes the content. The server decides by the save counter and the revision: a commit from an
    /// older revision whose counter is not higher than the stored copy's is refused
    /// (<see cref="SavedGameStatus.Failed"/>, with the stored copy's metadata), and the stored copy stays.
    /// </summary>
    public void CommitSavedGame(SavedGame game, SavedGameUpdate update, byte[] data, Action<SavedGameStatus, SavedGame?> done) => worker.Run(() =>
    {
        SavedGame? result = null;
        SavedGameStatus st;
        string text;
        try { text = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(data); }
        catch (ArgumentException) { MainThread.Post(() => done(SavedGameStatus.Failed, null)); return; }
        var body = new JsonObject { ["baseRevision"] = game.Revision, ["text"] = text };
        if (update.Description != null) body["description"] = update.Description;
        if (update.PlayedTime is { } played) body["playedMs"] = (long)played.TotalMilliseconds;
        var r = Send(HttpMethod.Put, $"v1/saves/{Uri.EscapeDataString(game.Name)}", body);
        if (r.Code == HttpStatusCode.Conflict)
        {
            st = SavedGameStatus.Failed;
            result = Meta(r.Body?["meta"]);
        }
        else st = SavedStatus(r, x => result = Meta(x.Body));
        MainThread.Post(() => done(st, result));
    });

    static SavedGameStatus SavedStatus(Reply r, Action<Reply> success)
    {
        switch (r.Code)
        {
            case HttpStatusCode.OK:
                try { success(r); return SavedGameStatus.Success; }
                catch (Exception e) when (e is InvalidOperationException or FormatException or JsonException) { return SavedGameStatus.Failed; }
            case HttpStatusCode.Unauthorized: return SavedGameStatus.NotAuthorized;
            case HttpStatusCode.NotFound: return SavedGameStatus.NotFound;
            default: return SavedGameStatus.Failed;
        }
    }

    static SavedGame Meta(JsonNode? m)
    {
        if (m == null) throw new FormatException("no metadata");
        return new SavedGame(m["name"]!.GetValue<string>(), m["description"]!.GetValue<string>(),
            DateTime.Parse(m["modifiedUtc"]!.GetValue<string>(), System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.AdjustToUniversal | System.Globalization.DateTimeStyles.AssumeUniversal),
            TimeSpan.FromMilliseconds(m["playedMs"]!.GetValue<long>()), m["revision"]!.GetValue<long>());
    }

    // ---- report ----------------------------------------------------------------------------------------

    /// <summary>What the server holds for this player now, and the board entries the game last read.</summary>
    public ServiceSnapshot Snapshot()
    {
        if (worker.IsCurrent) return SnapshotNow();
        ServiceSnapshot? snap = null;
        using var ready = new ManualResetEventSlim();
        worker.Run(() => { try { snap = SnapshotNow(); } finally { ready.Set(); } });
        ready.Wait();
        return snap ?? ServiceSnapshot.Unavailable(status);
    }

    ServiceSnapshot SnapshotNow()
    {
        if (!signedIn) return ServiceSnapshot.Unavailable(status);
        var achievements = new List<AchievementState>();
        var r = Send(HttpMethod.Get, "v1/achievements");
        if (r.Code == HttpStatusCode.OK && r.Body is JsonArray list)
            foreach (var a in list)
            {
                if (a == null) continue;
                var when = a["unlockedUtc"]?.GetValue<string>();
                achievements.Add(new AchievementState(a["id"]!.GetValue<string>(), a["incremental"]!.GetValue<bool>(),
                    (int)a["steps"]!.GetValue<long>(), (int)a["totalSteps"]!.GetValue<long>(), a["unlocked"]!.GetValue<bool>(),
                    when == null ? null : DateTime.Parse(when, System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.AdjustToUniversal)));
            }
        var boards = Achievements.Leaderboards.Select(b => new LeaderboardState(b.Id, b.Order == ScoreOrder.LowerIsBetter,
            ownBest.TryGetValue(b.Id, out var best) ? best : null, null, lastRead.TryGetValue(b.Id, out var e) ? e : [])).ToArray();
        var saves = new List<SavedGameState>();
        var s = Send(HttpMethod.Get, "v1/saves");
        if (s.Code == HttpStatusCode.OK && s.Body is JsonArray items)
            foreach (var m in items)
                if (m != null)
                {
                    var g = Meta(m["meta"]);
                    saves.Add(new SavedGameState(g.Name, m["bytes"]?.GetValue<long>() ?? 0, g.Description, g.PlayedTime.TotalSeconds, g.LastModifiedUtc));
                }
        return new ServiceSnapshot(true, signedIn, playerName, status, achievements.ToArray(), boards, saves.ToArray()) { Server = server.ToString() };
    }

    // ---- plumbing -----------------------------------------------------------------------------------

    readonly record struct Reply(HttpStatusCode Code, JsonNode? Body, string? Error);

    /// <summary>One request, on the worker; code 0 when the server could not be reached.</summary>
    Reply Send(HttpMethod method, string path, JsonNode? body = null, bool authorised = true)
    {
        try
        {
            using var request = new HttpRequestMessage(method, path);
            if (authorised && token != null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
            if (body != null) request.Content = new StringContent(body.ToJsonString(), Encoding.UTF8, "application/json");
            using var response = http.Send(request);
            using var stream = response.Content.ReadAsStream();
            JsonNode? parsed = null;
            try { parsed = JsonNode.Parse(stream); } catch (JsonException) { }
            Reached();
            string? error = parsed is JsonObject o && o["error"] is JsonValue v && v.TryGetValue<string>(out var msg) ? msg : null;
            return new Reply(response.StatusCode, parsed, error);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException or OperationCanceledException)
        {
            Unreached(e.Message);
            return new Reply(0, null, e.Message);
        }
    }

    void Reached()
    {
        if (reachable) return;
        reachable = true;
        if (signedIn && status.StartsWith("offline", StringComparison.Ordinal)) status = "ok";
    }

    void Unreached(string why)
    {
        reachable = false;
        if (signedIn) status = "offline: " + why;
        lock (worker)
        {
            if (disposed || probe != null) return;
            // asked again off the worker, so that nothing waits on a server that is away
            probe = new Timer(_ => Probe(), null, ProbeEvery, ProbeEvery);
        }
    }

    void Probe()
    {
        try
        {
            using var r = http.Send(new HttpRequestMessage(HttpMethod.Get, "health"));
            if (!r.IsSuccessStatusCode) return;
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException or OperationCanceledException) { return; }
        lock (worker)
        {
            probe?.Dispose();
            probe = null;
            if (disposed) return;
        }
        // back: on the game's thread, what waited in the journal goes now, in order, after the calls already queued
        game?.MainQueue.Post(() => worker.Run(() =>
        {
            if (!signedIn) return;
            reachable = true;
            if (status.StartsWith("offline", StringComparison.Ordinal)) status = "ok";
            RefreshBoards();
            MainThread.Post(ServiceJournal.Resend);
        }));
    }

    static void Deliver(Action<bool>? done, bool ok)
    {
        if (done != null) MainThread.Post(() => done(ok));
    }

    public void WaitIdle() => worker.WaitIdle();

    /// <summary>Finishes the calls already made, then lets the server go.</summary>
    public void Dispose()
    {
        lock (worker)
        {
            disposed = true;
            probe?.Dispose();
            probe = null;
        }
        worker.Dispose();
        MainThread.RemoveWorker(this);
        http.Dispose();
        signedIn = false;
        status = "closed";
    }
}
