using System.Globalization;
using Kessi.Platform;
using Microsoft.Data.Sqlite;

namespace Kessi.Game;

/// <summary>
/// The game service kept on this machine: one SQLite file (WAL journal) in the data folder holding
/// the player's profile, achievements, leaderboard bests and saved games. Every call is queued to
/// one worker thread that owns the database, so no frame ever waits on the disk or on a lock held
/// by someone else; completions arrive later, on the main thread, in the order of the calls. A
/// database that cannot be opened leaves the service unavailable for the session: every call then
/// completes with failure and the game goes on with its own record.
/// </summary>
public sealed class LocalGameService : IGameService, IWorker, IDisposable, IServiceReport
{
    public const string FileName = "gameservice.db";
    public const string DefaultPlayerName = "Player";
    const int SchemaVersion = 3;

    readonly string folder;
    readonly bool offline;
    // owned by the worker thread
    SqliteConnection? db;
    bool broken;
    volatile bool signedIn;
    volatile string status;

    // calls run in the order they were made, on one thread that owns the database
    readonly SerialWorker worker = new("game service");

    /// <param name="dataFolder">The game's data folder; the database is <see cref="FileName"/> in it.</param>
    /// <param name="offline">Sign-in always fails (the host's <c>--offline</c>).</param>
    public LocalGameService(string dataFolder, bool offline = false)
    {
        folder = dataFolder;
        this.offline = offline;
        status = offline ? "offline" : "not opened";
        MainThread.AddWorker(this);
    }

    public string DatabasePath => Path.Combine(folder, FileName);

    /// <summary>"ok", "offline", or why the database is unavailable.</summary>
    public string Status { get => status; private set => status = value; }

    public bool IsAuthenticated => signedIn;

    /// <summary>Opened now, lazily, or never again after a failure.</summary>
    bool EnsureOpen()
    {
        if (db != null) return true;
        if (offline || broken) return false;
        SqliteConnection? c = null;
        try
        {
            Directory.CreateDirectory(folder);
            var cs = new SqliteConnectionStringBuilder
            {
                DataSource = DatabasePath,
                Mode = SqliteOpenMode.ReadWriteCreate,
                // one connection for the session, really closed on Dispose
                Pooling = false,
                // a database locked by someone else must not stall the game for long
                DefaultTimeout = 1,
            }.ToString();
            c = new SqliteConnection(cs);
            c.Open();
            // a commit appends to the log instead of rewriting pages and syncing each time; a kill
            // loses no committed transaction, and the game's own record can replay a lost run end
            Scalar(c, "PRAGMA journal_mode = WAL;");
            Exec(c, null, "PRAGMA synchronous = NORMAL;");
            var check = Scalar(c, "PRAGMA quick_check;") as string;
            if (check != "ok") throw new InvalidDataException("integrity check: " + check);
            long version = (long)(Scalar(c, "PRAGMA user_version;") ?? 0L);
            // a newer game's file: leave it alone rather than write over what we do not know
            if (version > SchemaVersion) throw new InvalidDataException($"schema version {version}");
            using (var tx = c.BeginTransaction())
            {
                Exec(c, tx, """
                    CREATE TABLE IF NOT EXISTS profile (
                        id INTEGER PRIMARY KEY CHECK (id = 1),
                        player_name TEXT NOT NULL,
                        created_utc TEXT NOT NULL);
                    CREATE TABLE IF NOT EXISTS achievements (
                        id TEXT PRIMARY KEY,
                        steps INTEGER NOT NULL,
                        total_steps INTEGER NOT NULL,
                        unlocked INTEGER NOT NULL,
                        unlocked_utc TEXT);
                    CREATE TABLE IF NOT EXISTS unlocks (
                        id TEXT PRIMARY KEY,
                        unlocked_utc TEXT NOT NULL);
                    CREATE TABLE IF NOT EXISTS leaderboards (
                        id TEXT PRIMARY KEY,
                        best_score INTEGER NOT NULL,
                        score_utc TEXT NOT NULL);
                    CREATE TABLE IF NOT EXISTS saved_games (
                        name TEXT PRIMARY KEY,
                        data BLOB NOT NULL,
                        description TEXT NOT NULL,
                        played_ms INTEGER NOT NULL,
                        modified_utc TEXT NOT NULL,
                        revision INTEGER NOT NULL DEFAULT 0,
                        data_sum TEXT);
                    CREATE TABLE IF NOT EXISTS applied_batches (
                        id TEXT PRIMARY KEY,
                        applied_utc TEXT NOT NULL);
                    CREATE TABLE IF NOT EXISTS saved_game_conflicts (
                        id INTEGER PRIMARY KEY AUTOINCREMENT,
                        name TEXT NOT NULL,
                        data BLOB NOT NULL,
                        description TEXT NOT NULL,
                        played_ms INTEGER NOT NULL,
                        modified_utc TEXT NOT NULL,
                        data_sum TEXT);
                    CREATE TABLE IF NOT EXISTS saved_games_damaged (
                        id INTEGER PRIMARY KEY AUTOINCREMENT,
                        name TEXT NOT NULL,
                        data BLOB,
                        data_sum TEXT,
                        modified_utc TEXT,
                        kept_utc TEXT NOT NULL);
                    """);
                // a first-version file has saved games without revisions
                if (version == 1) Exec(c, tx, "ALTER TABLE saved_games ADD COLUMN revision INTEGER NOT NULL DEFAULT 0;");
                // files before the third version keep saved games without checksums: each gets the sum of what
                // it holds now, so from here on a row without one is as damaged as a row whose sum differs
                foreach (var table in (ReadOnlySpan<string>)["saved_games", "saved_game_conflicts"])
                    if (!HasColumn(c, tx, table, "data_sum"))
                    {
                        Exec(c, tx, $"ALTER TABLE {table} ADD COLUMN data_sum TEXT;");
                        SumEveryRow(c, tx, table);
                    }
                Exec(c, tx, "INSERT OR IGNORE INTO profile (id, player_name, created_utc) VALUES (1, $name, $now);",
                    ("$name", DefaultPlayerName), ("$now", Now()));
                if (version < SchemaVersion) Exec(c, tx, $"PRAGMA user_version = {SchemaVersion};");
                tx.Commit();
            }
            db = c;
            Status = "ok";
            return true;
        }
        catch (Exception e)
        {
            // whatever went wrong (garbage file, locked, read-only folder, missing native library),
            // the game plays on without the service
            c?.Dispose();
            broken = true;
            signedIn = false;
            Status = "unavailable: " + e.Message;
            return false;
        }
    }

    static bool HasColumn(SqliteConnection c, SqliteTransaction tx, string table, string column) =>
        Scalar(c, tx, $"SELECT count(*) FROM pragma_table_info('{table}') WHERE name = $column;", ("$column", column)) is long n && n > 0;

    static void SumEveryRow(SqliteConnection c, SqliteTransaction tx, string table)
    {
        var rows = new List<(long Row, byte[] Data)>();
        using (var cmd = Command(c, tx, $"SELECT rowid, data FROM {table};"))
        using (var r = cmd.ExecuteReader())
            while (r.Read()) rows.Add((r.GetInt64(0), r.GetValue(1) as byte[] ?? []));
        foreach (var (row, data) in rows)
            Exec(c, tx, $"UPDATE {table} SET data_sum = $sum WHERE rowid = $row;", ("$sum", DataSum(data)), ("$row", row));
    }

    /// <summary>
    /// The checksum kept beside a saved game's content: the first 16 hex digits of its SHA-256. The
    /// database's own checks see a torn page, not a flipped bit inside a row that is still well formed.
    /// </summary>
    public static string DataSum(ReadOnlySpan<byte> data) => Convert.ToHexStringLower(Sha256.Hash(data), 0, 8);

    // ---- sign-in ------------------------------------------------------------------------------

    public void Authenticate(Action<bool> done) => Queue(() =>
    {
        bool ok = EnsureOpen() && db != null;
        if (ok) signedIn = true;
        MainThread.Post(() => done(ok));
    });

    // ---- achievements -------------------------------------------------------------------------

    public void IncrementAchievement(string id, int steps, Action<bool>? done = null) => Queue(() => Deliver(done, Increment(id, steps, null)));

    bool Increment(string id, long steps, SqliteTransaction? tx)
    {
        var info = Achievements.Find(id);
        return info is { Incremental: true } && steps >= 0 && Write(tx, c =>
        {
            // all on the old row: steps capped at the total, unlocked once reached, first unlock time kept
            Exec(c, tx, """
                INSERT INTO achievements (id, steps, total_steps, unlocked, unlocked_utc)
                VALUES ($id, min($steps, $total), $total, $steps >= $total, CASE WHEN $steps >= $total THEN $now END)
                ON CONFLICT (id) DO UPDATE SET
                    steps = min(steps + $steps, $total),
                    total_steps = $total,
                    unlocked = unlocked OR steps + $steps >= $total,
                    unlocked_utc = coalesce(unlocked_utc, CASE WHEN steps + $steps >= $total THEN $now END);
                """, ("$id", id), ("$steps", steps), ("$total", (long)info.TotalSteps), ("$now", Now()));
        });
    }

    /// <summary>100 unlocks; for an incremental achievement a lower figure raises its steps to that share.</summary>
    public void ReportProgress(string id, double progress, Action<bool>? done = null) => Queue(() => Deliver(done, Progress(id, progress, null)));

    bool Progress(string id, double progress, SqliteTransaction? tx)
    {
        var info = Achievements.Find(id);
        return info != null && !double.IsNaN(progress) && Write(tx, c =>
        {
            if (!info.Incremental)
            {
                if (progress >= 100)
                    Exec(c, tx, "INSERT OR IGNORE INTO unlocks (id, unlocked_utc) VALUES ($id, $now);", ("$id", id), ("$now", Now()));
                return;
            }
            long target = progress >= 100 ? info.TotalSteps
                : (long)Math.Floor(info.TotalSteps * Math.Max(0, progress) / 100.0);
            Exec(c, tx, """
                INSERT INTO achievements (id, steps, total_steps, unlocked, unlocked_utc)
                VALUES ($id, $target, $total, $target >= $total, CASE WHEN $target >= $total THEN $now END)
                ON CONFLICT (id) DO UPDATE SET
                    steps = min(max(steps, $target), $total),
                    total_steps = $total,
                    unlocked = unlocked OR max(steps, $target) >= $total,
                    unlocked_utc = coalesce(unlocked_utc, CASE WHEN max(steps, $target) >= $total THEN $now END);
                """, ("$id", id), ("$target", target), ("$total", (long)info.TotalSteps), ("$now", Now()));
        });
    }

    // ---- leaderboards -------------------------------------------------------------------------

    const string KeepHigher = """
        INSERT INTO leaderboards (id, best_score, score_utc) VALUES ($id, $score, $now)
        ON CONFLICT (id) DO UPDATE SET best_score = excluded.best_score, score_utc = excluded.score_utc
        WHERE excluded.best_score > leaderboards.best_score;
        """;

    const string KeepLower = """
        INSERT INTO leaderboards (id, best_score, score_utc) VALUES ($id, $score, $now)
        ON CONFLICT (id) DO UPDATE SET best_score = excluded.best_score, score_utc = excluded.score_utc
        WHERE excluded.best_score < leaderboards.best_score;
        """;

    /// <summary>Keeps the best score of each board, by the board's order; a worse score is accepted and changes nothing.</summary>
    public void ReportScore(string leaderboardId, long score, Action<bool>? done = null) => Queue(() => Deliver(done, Score(leaderboardId, score, null)));

    bool Score(string leaderboardId, long score, SqliteTransaction? tx)
    {
        var board = Achievements.FindLeaderboard(leaderboardId);
        return board != null && Write(tx, c =>
            Exec(c, tx, board.Order == ScoreOrder.HigherIsBetter ? KeepHigher : KeepLower,
                ("$id", leaderboardId), ("$score", score), ("$now", Now())));
    }

    // ---- batches ------------------------------------------------------------------------------

    /// <summary>
    /// Applies the calls in one transaction, once per id: a batch whose id was applied before
    /// changes nothing and succeeds, so replaying a run end can never credit it twice. One call
    /// the service refuses (an unknown id, say) is skipped like a single call would fail; a
    /// database error rolls the whole batch back.
    /// </summary>
    public void ApplyBatch(string batchId, IReadOnlyList<ServiceCall> calls, Action<bool>? done = null) => Queue(() =>
    {
        bool ok = signedIn && db != null && Write(c =>
        {
            using var tx = c.BeginTransaction();
            int fresh = Exec(c, tx, "INSERT OR IGNORE INTO applied_batches (id, applied_utc) VALUES ($id, $now);", ("$id", batchId), ("$now", Now()));
            if (fresh == 1)
            {
                foreach (var call in calls)
                    _ = call.Kind switch
                    {
                        ServiceCallKind.Increment => Increment(call.Id, call.Amount, tx),
                        ServiceCallKind.Progress => Progress(call.Id, call.Amount, tx),
                        _ => Score(call.Id, call.Amount, tx),
                    };
                // only the latest run ends can come back; older ids need not be kept
                Exec(c, tx, "DELETE FROM applied_batches WHERE rowid <= (SELECT max(rowid) FROM applied_batches) - 500;");
            }
            tx.Commit();
        });
        Deliver(done, ok);
    });

    // ---- built-in screens ---------------------------------------------------------------------

    public void ShowAchievementsUI()
    {
        if (!signedIn) return;
        Queue(() => { var snap = SnapshotNow(); MainThread.Post(() => ServiceScreens.ShowAchievements(snap)); });
    }

    public void ShowLeaderboardsUI()
    {
        if (!signedIn) return;
        Queue(() => { var snap = SnapshotNow(); MainThread.Post(() => ServiceScreens.ShowLeaderboards(snap)); });
    }

    // ---- saved games --------------------------------------------------------------------------

    /// <summary>
    /// Opens the saved game of that name, creating an empty one when there is none. Versions
    /// committed from a stale revision wait beside it; the open settles them with the strategy,
    /// in the same transaction. There is no cache here: both sources read the database.
    /// </summary>
    public void OpenSavedGame(string name, SavedGameSource source, ConflictStrategy strategy, Action<SavedGameStatus, SavedGame?> done) => Queue(() =>
    {
        SavedGame? game = null;
        var status = SavedGameCall(c =>
        {
            if (string.IsNullOrEmpty(name)) return SavedGameStatus.Failed;
            using var tx = c.BeginTransaction();
            Exec(c, tx, """
                INSERT OR IGNORE INTO saved_games (name, data, description, played_ms, modified_utc, revision, data_sum)
                VALUES ($name, zeroblob(0), '', 0, $now, 0, $sum);
                """, ("$name", name), ("$now", Now()), ("$sum", DataSum([])));
            ResolveConflicts(c, tx, name, strategy);
            game = LoadMeta(c, tx, name);
            tx.Commit();
            return game == null ? SavedGameStatus.Failed : SavedGameStatus.Success;
        });
        MainThread.Post(() => done(status, status == SavedGameStatus.Success ? game : null));
    });

    /// <summary>Keeps one of the current version and its rivals, as a new revision, and drops the others.</summary>
    static void ResolveConflicts(SqliteConnection c, SqliteTransaction tx, string name, ConflictStrategy strategy)
    {
        // candidates: the current version (id 0) and every rival; ISO times sort as text
        string order = strategy switch
        {
            ConflictStrategy.UseLongestPlaytime => "played_ms DESC, modified_utc DESC, id DESC",
            ConflictStrategy.UseMostRecentlySaved => "modified_utc DESC, id DESC",
            _ => "id ASC",
        };
        using var pick = Command(c, tx, $"""
            SELECT id FROM (
                SELECT 0 AS id, played_ms, modified_utc FROM saved_games WHERE name = $name
                UNION ALL
                SELECT id, played_ms, modified_utc FROM saved_game_conflicts WHERE name = $name)
            ORDER BY {order} LIMIT 1;
            """, ("$name", name));
        if (Scalar(c, tx, "SELECT count(*) FROM saved_game_conflicts WHERE name = $name;", ("$name", name)) is not long n || n == 0) return;
        long winner = (long)pick.ExecuteScalar()!;
        if (winner != 0)
            Exec(c, tx, """
                UPDATE saved_games SET
                    data = k.data, description = k.description, played_ms = k.played_ms, modified_utc = k.modified_utc, data_sum = k.data_sum
                FROM (SELECT data, description, played_ms, modified_utc, data_sum FROM saved_game_conflicts WHERE id = $id) AS k
                WHERE saved_games.name = $name;
                """, ("$name", name), ("$id", winner));
        // a new revision either way: whoever held the old one must not overwrite the settled copy
        Exec(c, tx, "UPDATE saved_games SET revision = revision + 1 WHERE name = $name;", ("$name", name));
        Exec(c, tx, "DELETE FROM saved_game_conflicts WHERE name = $name;", ("$name", name));
    }

    /// <summary>
    /// Reads the content. One whose checksum does not match (a bit flipped inside the row, which the
    /// database's own checks do not see) is <see cref="SavedGameStatus.Damaged"/>: it is not handed out,
    /// and the problem is reported.
    /// </summary>
    public void ReadSavedGame(SavedGame game, Action<SavedGameStatus, byte[]?> done) => Queue(() =>
    {
        byte[]? data = null;
        var status = SavedGameCall(c =>
        {
            using var cmd = Command(c, null, "SELECT data, data_sum FROM saved_games WHERE name = $name;", ("$name", game.Name));
            using var r = cmd.ExecuteReader();
            if (!r.Read()) return SavedGameStatus.NotFound;
            // an empty blob may read back as null: an empty save is still a save
            var raw = r.GetValue(0);
            data = raw is DBNull ? [] : raw as byte[];
            var sum = r.IsDBNull(1) ? null : r.GetValue(1) as string;
            return data != null && sum == DataSum(data) ? SavedGameStatus.Success : SavedGameStatus.Damaged;
        });
        if (status == SavedGameStatus.Damaged)
        {
            var problem = $"game service: the saved game \"{game.Name}\" in {DatabasePath} does not match its checksum; it is not used";
            MainThread.Post(() => Engine.Current?.ReportProblem(problem));
        }
        MainThread.Post(() => done(status, status == SavedGameStatus.Success ? data : null));
    });

    /// <summary>
    /// Replaces the content, and the metadata the update names, in one transaction. A commit from a
    /// revision that is no longer the current one (someone else committed meanwhile) is kept as a
    /// rival version instead of overwriting theirs; the next open settles it.
    /// </summary>
    public void CommitSavedGame(SavedGame game, SavedGameUpdate update, byte[] data, Action<SavedGameStatus, SavedGame?> done) => Queue(() =>
    {
        SavedGame? updated = null;
        var status = SavedGameCall(c =>
        {
            using var tx = c.BeginTransaction();
            var current = LoadMeta(c, tx, game.Name);
            if (current == null) return SavedGameStatus.NotFound;
            string description = update.Description ?? current.Description;
            long played = (long)(update.PlayedTime ?? current.PlayedTime).TotalMilliseconds;
            if (current.Revision == game.Revision)
            {
                KeepDamagedAside(c, tx, game.Name);
                Exec(c, tx, """
                    UPDATE saved_games SET data = $data, description = $description, played_ms = $played,
                        modified_utc = $now, revision = revision + 1, data_sum = $sum
                    WHERE name = $name;
                    """, ("$name", game.Name), ("$data", data), ("$description", description),
                    ("$played", played), ("$now", Now()), ("$sum", DataSum(data)));
                updated = LoadMeta(c, tx, game.Name);
            }
            else
            {
                // the rival keeps the metadata it was opened with, changed as the update says
                description = update.Description ?? game.Description;
                played = (long)(update.PlayedTime ?? game.PlayedTime).TotalMilliseconds;
                Exec(c, tx, """
                    INSERT INTO saved_game_conflicts (name, data, description, played_ms, modified_utc, data_sum)
                    VALUES ($name, $data, $description, $played, $now, $sum);
                    """, ("$name", game.Name), ("$data", data), ("$description", description),
                    ("$played", played), ("$now", Now()), ("$sum", DataSum(data)));
                updated = game with { Description = description, PlayedTime = TimeSpan.FromMilliseconds(played) };
            }
            tx.Commit();
            return SavedGameStatus.Success;
        });
        MainThread.Post(() => done(status, status == SavedGameStatus.Success ? updated : null));
    });

    /// <summary>How many damaged contents a database keeps aside; older ones are dropped.</summary>
    const int DamagedKept = 3;

    /// <summary>A content that fails its checksum is copied aside before a commit replaces it, never just written over.</summary>
    static void KeepDamagedAside(SqliteConnection c, SqliteTransaction tx, string name)
    {
        using (var cmd = Command(c, tx, "SELECT data, data_sum FROM saved_games WHERE name = $name;", ("$name", name)))
        using (var r = cmd.ExecuteReader())
        {
            if (!r.Read()) return;
            var raw = r.GetValue(0);
            var data = raw is DBNull ? [] : raw as byte[];
            if (data != null && !r.IsDBNull(1) && r.GetValue(1) as string == DataSum(data)) return;
        }
        Exec(c, tx, """
            INSERT INTO saved_games_damaged (name, data, data_sum, modified_utc, kept_utc)
            SELECT name, data, data_sum, modified_utc, $now FROM saved_games WHERE name = $name;
            """, ("$name", name), ("$now", Now()));
        Exec(c, tx, $"DELETE FROM saved_games_damaged WHERE id <= (SELECT max(id) FROM saved_games_damaged) - {DamagedKept};");
    }

    static SavedGame? LoadMeta(SqliteConnection c, SqliteTransaction? tx, string name)
    {
        using var cmd = Command(c, tx, "SELECT description, played_ms, modified_utc, revision FROM saved_games WHERE name = $name;", ("$name", name));
        using var r = cmd.ExecuteReader();
        if (!r.Read()) return null;
        return new SavedGame(name, r.GetString(0), ParseTime(r.GetString(2)), TimeSpan.FromMilliseconds(r.GetInt64(1)), r.GetInt64(3));
    }

    // ---- report -------------------------------------------------------------------------------

    /// <summary>Everything the service holds, for reports; opens the database if needed but does not sign in.</summary>
    public ServiceSnapshot Snapshot() => OnWorker(SnapshotNow);

    ServiceSnapshot SnapshotNow()
    {
        if (!EnsureOpen()) return ServiceSnapshot.Unavailable(Status);
        try
        {
            var c = db!;
            string player = Scalar(c, "SELECT player_name FROM profile WHERE id = 1;") as string ?? DefaultPlayerName;

            var steps = new Dictionary<string, (long Steps, bool Unlocked, string? When)>(StringComparer.Ordinal);
            using (var cmd = Command(c, null, "SELECT id, steps, unlocked, unlocked_utc FROM achievements;"))
            using (var r = cmd.ExecuteReader())
                while (r.Read()) steps[r.GetString(0)] = (r.GetInt64(1), r.GetInt64(2) != 0, r.IsDBNull(3) ? null : r.GetString(3));

            var unlocks = new Dictionary<string, string>(StringComparer.Ordinal);
            using (var cmd = Command(c, null, "SELECT id, unlocked_utc FROM unlocks;"))
            using (var r = cmd.ExecuteReader())
                while (r.Read()) unlocks[r.GetString(0)] = r.GetString(1);

            var achievements = new AchievementState[Achievements.All.Length];
            for (int i = 0; i < achievements.Length; i++)
            {
                var a = Achievements.All[i];
                if (a.Incremental)
                {
                    steps.TryGetValue(a.Id, out var s);
                    int n = (int)Math.Min(s.Steps, a.TotalSteps);
                    bool done = s.Unlocked || n >= a.TotalSteps;
                    achievements[i] = new AchievementState(a.Id, true, n, a.TotalSteps, done, s.When == null ? null : ParseTime(s.When));
                }
                else
                {
                    bool done = unlocks.TryGetValue(a.Id, out var when);
                    achievements[i] = new AchievementState(a.Id, false, 0, 0, done, done ? ParseTime(when!) : null);
                }
            }

            var bests = new Dictionary<string, (long Score, string When)>(StringComparer.Ordinal);
            using (var cmd = Command(c, null, "SELECT id, best_score, score_utc FROM leaderboards;"))
            using (var r = cmd.ExecuteReader())
                while (r.Read()) bests[r.GetString(0)] = (r.GetInt64(1), r.GetString(2));
            // the one player this service knows is its only entry
            var boards = Achievements.Leaderboards.Select(b => bests.TryGetValue(b.Id, out var s)
                ? new LeaderboardState(b.Id, b.Order == ScoreOrder.LowerIsBetter, s.Score, ParseTime(s.When), [new LeaderboardEntry(player, s.Score)])
                : new LeaderboardState(b.Id, b.Order == ScoreOrder.LowerIsBetter, null, null)).ToArray();

            var saves = new List<SavedGameState>();
            using (var cmd = Command(c, null, "SELECT name, length(data), description, played_ms, modified_utc FROM saved_games ORDER BY name;"))
            using (var r = cmd.ExecuteReader())
                while (r.Read())
                    saves.Add(new SavedGameState(r.GetString(0), r.GetInt64(1), r.GetString(2), r.GetInt64(3) / 1000.0, ParseTime(r.GetString(4))));

            return new ServiceSnapshot(true, signedIn, player, Status, achievements, boards, saves.ToArray());
        }
        catch (Exception e) when (e is SqliteException or InvalidOperationException or FormatException)
        {
            return ServiceSnapshot.Unavailable("unreadable: " + e.Message);
        }
    }

    /// <summary>Waits until every call made so far has been done and its completion posted.</summary>
    public void WaitIdle() => worker.WaitIdle();

    /// <summary>Finishes the calls already made, then closes the database.</summary>
    public void Dispose()
    {
        worker.Dispose();
        MainThread.RemoveWorker(this);
        db?.Dispose();
        db = null;
        broken = true;
        signedIn = false;
        Status = "closed";
    }

    void Queue(Action job) => worker.Run(job);

    /// <summary>Runs on the worker and waits for the answer (reports and tests; never a frame).</summary>
    T OnWorker<T>(Func<T> work)
    {
        if (worker.IsCurrent) return work();
        T result = default!;
        using var done = new ManualResetEventSlim();
        bool ran = false;
        Queue(() => { try { result = work(); ran = true; } finally { done.Set(); } });
        done.Wait();
        return ran ? result : throw new InvalidOperationException("the game service failed");
    }

    // ---- plumbing -----------------------------------------------------------------------------

    /// <summary>
    /// A call on its own is a change of its own (<see cref="Write(Action{SqliteConnection})"/>); inside a batch's
    /// transaction a refusal of the database ends the whole batch, so that it is rolled back rather than marked
    /// applied without the call.
    /// </summary>
    bool Write(SqliteTransaction? tx, Action<SqliteConnection> work)
    {
        if (tx == null) return Write(work);
        FileLayer.Step("db", DatabasePath);
        work(tx.Connection!);
        return true;
    }

    /// <summary>Runs a change while signed in; false when not signed in or the database refuses it.</summary>
    bool Write(Action<SqliteConnection> work)
    {
        if (!signedIn || db == null) return false;
        try
        {
            FileLayer.Step("db", DatabasePath);
            work(db);
            return true;
        }
        catch (SqliteException e)
        {
            Failed(e);
            return false;
        }
    }

    SavedGameStatus SavedGameCall(Func<SqliteConnection, SavedGameStatus> work)
    {
        if (!signedIn || db == null) return SavedGameStatus.NotAuthorized;
        try
        {
            FileLayer.Step("db", DatabasePath);
            return work(db);
        }
        catch (SqliteException e)
        {
            Failed(e);
            return SavedGameStatus.Failed;
        }
    }

    /// <summary>A call failed: the call reports failure; a file found damaged mid-session ends the service.</summary>
    void Failed(SqliteException e)
    {
        const int Corrupt = 11, NotADatabase = 26;
        if (e.SqliteErrorCode is not (Corrupt or NotADatabase)) return;
        MainThread.RemoveWorker(this);
        db?.Dispose();
        db = null;
        broken = true;
        signedIn = false;
        Status = "unavailable: " + e.Message;
    }

    static void Deliver(Action<bool>? done, bool ok)
    {
        if (done != null) MainThread.Post(() => done(ok));
    }

    static SqliteCommand Command(SqliteConnection c, SqliteTransaction? tx, string sql, params (string Name, object Value)[] args)
    {
        var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.Transaction = tx;
        foreach (var (name, value) in args) cmd.Parameters.AddWithValue(name, value);
        return cmd;
    }

    static int Exec(SqliteConnection c, SqliteTransaction? tx, string sql, params (string Name, object Value)[] args)
    {
        using var cmd = Command(c, tx, sql, args);
        return cmd.ExecuteNonQuery();
    }

    static object? Scalar(SqliteConnection c, string sql, params (string Name, object Value)[] args) => Scalar(c, null, sql, args);

    static object? Scalar(SqliteConnection c, SqliteTransaction? tx, string sql, params (string Name, object Value)[] args)
    {
        using var cmd = Command(c, tx, sql, args);
        var v = cmd.ExecuteScalar();
        return v is DBNull ? null : v;
    }

    static string Now() => DateTime.UtcNow.ToString("O", CultureInfo.InvariantCulture);

    static DateTime ParseTime(string s) => DateTime.Parse(s, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind);
}

/// <summary>The whole state of the local game service, plain data for reports (serialises to JSON as is).</summary>
public sealed record ServiceSnapshot(
    bool Available,
    bool SignedIn,
    string PlayerName,
    string Status,
    AchievementState[] Achievements,
    LeaderboardState[] Leaderboards,
    SavedGameState[] SavedGames)
{
    /// <summary>The server spoken to; null for the service kept on this machine.</summary>
    public string? Server { get; init; }

    public static ServiceSnapshot Unavailable(string status) => new(false, false, "", status, [], [], []);
}

/// <summary>An achievement's state; unlock-only ones have 0 steps of 0.</summary>
public sealed record AchievementState(string Id, bool Incremental, int Steps, int TotalSteps, bool Unlocked, DateTime? UnlockedUtc);

/// <summary>
/// A leaderboard's best score of this player (null before any), whether lower scores rank higher, and
/// the entries the game last read of it, best first.
/// </summary>
public sealed record LeaderboardState(string Id, bool LowerIsBetter, long? Best, DateTime? ScoreUtc, LeaderboardEntry[]? Entries = null)
{
    public LeaderboardEntry[] Entries { get; init; } = Entries ?? [];
}

public sealed record LeaderboardEntry(string Name, long Score);

public sealed record SavedGameState(string Name, long Bytes, string Description, double PlayedSeconds, DateTime ModifiedUtc);
