/*
 * Keeps accounts, achievements, scores, cloud saves, applied batch ids and web secrets in SQL
 * tables, with no copy in memory. MigrateAsync has to succeed before the other methods are used,
 * since it creates their tables. Each public operation opens its own connection; ordinary writes
 * also take a turn from WriteTurnAsync, and the migration, a batch and a save commit each run in a
 * transaction from BeginWriteAsync. SQL runs through Command, ExecAsync and ScalarAsync, which
 * pass values as parameters. Times are stored as fixed-width UTC text, so ranking, expiry and
 * pruning can compare them as plain strings.
 */
using System.Data;
using System.Data.Common;
using System.Globalization;
using Kessi.Game;
using Kessi.Platform;

namespace Kessi.Server.Store;

/// <summary>
/// The store in SQL that SQLite and PostgreSQL both read the same way: one schema, parameters for
/// every value, the few differences (how a transaction takes its locks) left to the two subclasses.
/// </summary>
public abstract class SqlStore : IStore
{
    /// <summary>
    /// Written into a new store and compared at each migration. Raising it calls for matching steps
    /// in MigrateAsync, because CREATE TABLE IF NOT EXISTS leaves the columns of an existing table
    /// as they are.
    /// </summary>
    public const int SchemaVersion = 1;

    public abstract string Kind { get; }
    /// <summary>
    /// Gives a connection that is already open; the calling method disposes it.
    /// </summary>
    protected abstract Task<DbConnection> OpenAsync(CancellationToken ct);
    /// <summary>A transaction that will write: SQLite takes the write lock at once, PostgreSQL locks rows as it goes.</summary>
    protected abstract Task<DbTransaction> BeginWriteAsync(DbConnection c, CancellationToken ct);
    /// <summary>What a SELECT appends to lock the rows it reads until the transaction ends ("" where the transaction already holds the lock).</summary>
    protected abstract string ForUpdate { get; }
    /// <summary>Run first in the migration's transaction so that servers starting together migrate one at a time.</summary>
    protected abstract string MigrationLock { get; }

    /// <summary>
    /// Held around every write. SQLite has one writer at a time: the server's writers queue here, in
    /// the process, instead of meeting the file's lock and retrying after sleeps; PostgreSQL needs none.
    /// </summary>
    protected virtual ValueTask<IDisposable?> WriteTurnAsync(CancellationToken ct) => ValueTask.FromResult<IDisposable?>(null);

    /// <summary>
    /// Runs in full at each migration, so each statement must tolerate objects that exist. The
    /// primary keys are also the targets of the ON CONFLICT clauses below: changing a key breaks
    /// the upsert that names it.
    /// </summary>
    const string Schema = """
        CREATE TABLE IF NOT EXISTS schema_version (version BIGINT NOT NULL);
        CREATE TABLE IF NOT EXISTS accounts (
            id TEXT PRIMARY KEY,
            secret_salt TEXT NOT NULL,
            secret_hash TEXT NOT NULL,
            name TEXT NOT NULL,
            created_utc TEXT NOT NULL);
        CREATE TABLE IF NOT EXISTS achievements (
            account_id TEXT NOT NULL REFERENCES accounts (id),
            id TEXT NOT NULL,
            steps BIGINT NOT NULL,
            unlocked INTEGER NOT NULL,
            unlocked_utc TEXT,
            PRIMARY KEY (account_id, id));
        CREATE TABLE IF NOT EXISTS scores (
            board_id TEXT NOT NULL,
            account_id TEXT NOT NULL REFERENCES accounts (id),
            score BIGINT NOT NULL,
            score_utc TEXT NOT NULL,
            PRIMARY KEY (board_id, account_id));
        CREATE INDEX IF NOT EXISTS scores_by_rank ON scores (board_id, score, score_utc);
        CREATE TABLE IF NOT EXISTS saves (
            account_id TEXT NOT NULL REFERENCES accounts (id),
            name TEXT NOT NULL,
            content TEXT NOT NULL,
            counter BIGINT NOT NULL,
            revision BIGINT NOT NULL,
            description TEXT NOT NULL,
            played_ms BIGINT NOT NULL,
            modified_utc TEXT NOT NULL,
            PRIMARY KEY (account_id, name));
        CREATE TABLE IF NOT EXISTS applied_batches (
            account_id TEXT NOT NULL REFERENCES accounts (id),
            id TEXT NOT NULL,
            digest TEXT NOT NULL,
            applied_utc TEXT NOT NULL,
            PRIMARY KEY (account_id, id));
        CREATE INDEX IF NOT EXISTS applied_batches_by_time ON applied_batches (account_id, applied_utc);
        CREATE TABLE IF NOT EXISTS web_secrets (
            hash TEXT PRIMARY KEY,
            kind TEXT NOT NULL,
            account_id TEXT NOT NULL REFERENCES accounts (id),
            expires_utc TEXT NOT NULL);
        """;

    /// <summary>Batch ids kept per account: only the latest run ends can come back.</summary>
    const int BatchesKept = 1000;

    /// <summary>
    /// Running this again on a current store changes nothing. If a step throws, the transaction is
    /// disposed without a commit and the whole migration is undone.
    /// </summary>
    public async Task MigrateAsync(CancellationToken ct)
    {
        await using var c = await OpenAsync(ct);
        await using var tx = await BeginWriteAsync(c, ct);
        // Comes before the schema because IF NOT EXISTS alone does not stop two PostgreSQL
        // sessions from colliding while they create the same table. An empty string means no extra
        // statement is needed.
        if (MigrationLock.Length > 0) await ExecAsync(c, tx, MigrationLock, ct);
        await ExecAsync(c, tx, Schema, ct);
        // max over an empty table gives one row holding NULL, which ScalarAsync returns as null:
        // that is how a new store is recognised and counted as version 0.
        var v = await ScalarAsync(c, tx, "SELECT max(version) FROM schema_version;", ct);
        long version = v == null ? 0 : Convert.ToInt64(v, CultureInfo.InvariantCulture);
        // a newer server's store: leave it alone rather than write what we do not know
        if (version > SchemaVersion) throw new InvalidOperationException($"the store has schema version {version}; this server knows up to {SchemaVersion}");
        if (version == 0) await ExecAsync(c, tx, "INSERT INTO schema_version (version) VALUES (@v);", ct, ("@v", (long)SchemaVersion));
        // later versions: ALTER steps here, each from the version before it
        await tx.CommitAsync(ct);
    }

    /// <summary>
    /// True once the migration has written its version row. A database that cannot be reached
    /// throws instead of giving false.
    /// </summary>
    public async Task<bool> PingAsync(CancellationToken ct)
    {
        await using var c = await OpenAsync(ct);
        return Convert.ToInt64(await ScalarAsync(c, null, "SELECT count(*) FROM schema_version;", ct), CultureInfo.InvariantCulture) > 0;
    }

    // ---- accounts -------------------------------------------------------------------------------

    public async Task CreateAccountAsync(Account a, CancellationToken ct)
    {
        // Declared before the connection and therefore released after it, as using variables are
        // disposed in reverse order: the next writer starts only when this one's connection is
        // closed. An id already in the table breaks the primary key and throws.
        using var turn = await WriteTurnAsync(ct);
        await using var c = await OpenAsync(ct);
        await ExecAsync(c, null, "INSERT INTO accounts (id, secret_salt, secret_hash, name, created_utc) VALUES (@id, @salt, @hash, @name, @now);", ct,
            ("@id", a.Id), ("@salt", a.SecretSalt), ("@hash", a.SecretHash), ("@name", a.Name), ("@now", Now()));
    }

    /// <summary>
    /// Null when the id is unknown.
    /// </summary>
    public async Task<Account?> FindAccountAsync(string id, CancellationToken ct)
    {
        await using var c = await OpenAsync(ct);
        await using var cmd = Command(c, null, "SELECT secret_salt, secret_hash, name FROM accounts WHERE id = @id;", ("@id", id));
        await using var r = await cmd.ExecuteReaderAsync(ct);
        return await r.ReadAsync(ct) ? new Account(id, r.GetString(0), r.GetString(1), r.GetString(2)) : null;
    }

    /// <summary>
    /// An unknown id matches no row and passes silently. Leaderboards join the name when they are
    /// read, so a change shows there at once.
    /// </summary>
    public async Task SetNameAsync(string id, string name, CancellationToken ct)
    {
        using var turn = await WriteTurnAsync(ct);
        await using var c = await OpenAsync(ct);
        await ExecAsync(c, null, "UPDATE accounts SET name = @name WHERE id = @id;", ct, ("@id", id), ("@name", name));
    }

    // ---- achievements and scores ------------------------------------------------------------------

    public async Task<BatchResult> ApplyBatchAsync(string accountId, string batchId, IReadOnlyList<ServiceCall> calls, CancellationToken ct)
    {
        using var turn = await WriteTurnAsync(ct);
        // The digest covers kind, amount and id in list order, so the same calls in another order
        // count as different calls.
        string digest = Rules.Digest(calls);
        // One time for the whole batch: its unlocks, its scores and its own row all carry the same
        // stamp.
        string now = Now();
        await using var c = await OpenAsync(ct);
        await using var tx = await BeginWriteAsync(c, ct);
        // the id first: a second sender of the same batch waits here for the first, then finds it
        int fresh = await ExecAsync(c, tx, """
            INSERT INTO applied_batches (account_id, id, digest, applied_utc) VALUES (@a, @id, @digest, @now)
            ON CONFLICT (account_id, id) DO NOTHING;
            """, ct, ("@a", accountId), ("@id", batchId), ("@digest", digest), ("@now", now));
        // No row inserted means this account has used the id before. The stored digest then
        // separates a plain resend (Duplicate) from an id sent with other calls (Reused); neither
        // applies anything.
        if (fresh == 0)
        {
            var seen = await ScalarAsync(c, tx, "SELECT digest FROM applied_batches WHERE account_id = @a AND id = @id;", ct, ("@a", accountId), ("@id", batchId)) as string;
            await tx.RollbackAsync(ct);
            return seen == digest ? BatchResult.Duplicate : BatchResult.Reused;
        }
        // The calls must have passed Rules.CheckCall: the lookups below rely on known ids, and the
        // default branch treats any remaining kind as a score. An exception here undoes the batch
        // id together with the earlier calls, so the same batch can be sent again.
        foreach (var call in calls)
        {
            switch (call.Kind)
            {
                case ServiceCallKind.Increment:
                {
                    long total = Achievements.Find(call.Id)!.TotalSteps;
                    // steps capped at the total, unlocked once reached, the first unlock's time kept
                    await ExecAsync(c, tx, """
                        INSERT INTO achievements (account_id, id, steps, unlocked, unlocked_utc)
                        VALUES (@a, @id, CASE WHEN @steps > @total THEN @total ELSE @steps END,
                                CASE WHEN @steps >= @total THEN 1 ELSE 0 END, CASE WHEN @steps >= @total THEN @now END)
                        ON CONFLICT (account_id, id) DO UPDATE SET
                            steps = CASE WHEN achievements.steps + @steps > @total THEN @total ELSE achievements.steps + @steps END,
                            unlocked = CASE WHEN achievements.unlocked = 1 OR achievements.steps + @steps >= @total THEN 1 ELSE 0 END,
                            unlocked_utc = COALESCE(achievements.unlocked_utc, CASE WHEN achievements.steps + @steps >= @total THEN @now END);
                        """, ct, ("@a", accountId), ("@id", call.Id), ("@steps", call.Amount), ("@total", total), ("@now", now));
                    break;
                }
                case ServiceCallKind.Progress:
                {
                    var info = Achievements.Find(call.Id)!;
                    // an unlock-only achievement has no steps: 100 unlocks it; an incremental one rises to the share
                    long total = info.Incremental ? info.TotalSteps : 1;
                    // The division rounds down: 25 percent of 50 steps is 1250 / 100 = 12, and 99
                    // percent of an unlock-only achievement is 0. Only 100 is sure to reach the
                    // total.
                    long target = call.Amount >= 100 ? total : total * call.Amount / 100;
                    // Nothing reached yet, so no row is created; 1 percent of 50 steps ends here.
                    // The break leaves the switch, and the loop goes on with the next call.
                    if (target == 0) break;
                    // Progress only raises the stored steps: a target of 12 after 30 keeps 30, and
                    // an unlocked achievement stays unlocked.
                    await ExecAsync(c, tx, """
                        INSERT INTO achievements (account_id, id, steps, unlocked, unlocked_utc)
                        VALUES (@a, @id, @target, CASE WHEN @target >= @total THEN 1 ELSE 0 END, CASE WHEN @target >= @total THEN @now END)
                        ON CONFLICT (account_id, id) DO UPDATE SET
                            steps = CASE WHEN achievements.steps > @target THEN achievements.steps ELSE @target END,
                            unlocked = CASE WHEN achievements.unlocked = 1 OR @target >= @total THEN 1 ELSE 0 END,
                            unlocked_utc = COALESCE(achievements.unlocked_utc, CASE WHEN @target >= @total THEN @now END);
                        """, ct, ("@a", accountId), ("@id", call.Id), ("@target", target), ("@total", total), ("@now", now));
                    break;
                }
                default:
                {
                    var board = Achievements.FindLeaderboard(call.Id)!;
                    // An operator cannot be a parameter, so it is put into the SQL text, but only
                    // ever as one of these two constants. The comparison is strict: an equal score
                    // keeps its earlier time, which decides the rank among ties.
                    string better = board.Order == ScoreOrder.HigherIsBetter ? ">" : "<";
                    // the best only: a worse score is taken and changes nothing
                    await ExecAsync(c, tx, $"""
                        INSERT INTO scores (board_id, account_id, score, score_utc) VALUES (@b, @a, @score, @now)
                        ON CONFLICT (board_id, account_id) DO UPDATE SET score = excluded.score, score_utc = excluded.score_utc
                        WHERE excluded.score {better} scores.score;
                        """, ct, ("@b", call.Id), ("@a", accountId), ("@score", call.Amount), ("@now", now));
                    break;
                }
            }
        }
        await ExecAsync(c, tx, """
            DELETE FROM applied_batches WHERE account_id = @a AND applied_utc < (
                SELECT applied_utc FROM applied_batches WHERE account_id = @a ORDER BY applied_utc DESC LIMIT 1 OFFSET @kept);
            """, ct, ("@a", accountId), ("@kept", (long)BatchesKept));
        // The batch id and its effects become visible together, so a recorded id means its calls
        // were applied.
        await tx.CommitAsync(ct);
        return BatchResult.Applied;
    }

    /// <summary>
    /// Holds only achievements that have a stored row; one never touched is absent, and an account
    /// without any gets an empty list.
    /// </summary>
    public async Task<IReadOnlyList<AchievementRow>> AchievementsAsync(string accountId, CancellationToken ct)
    {
        await using var c = await OpenAsync(ct);
        await using var cmd = Command(c, null, "SELECT id, steps, unlocked, unlocked_utc FROM achievements WHERE account_id = @a ORDER BY id;", ("@a", accountId));
        await using var r = await cmd.ExecuteReaderAsync(ct);
        var rows = new List<AchievementRow>();
        while (await r.ReadAsync(ct))
            rows.Add(new AchievementRow(r.GetString(0), Long(r, 1), Long(r, 2) != 0, r.IsDBNull(3) ? null : r.GetString(3)));
        return rows;
    }

    public async Task<IReadOnlyList<BoardEntry>> TopAsync(string boardId, bool lowerIsBetter, int count, CancellationToken ct)
    {
        await using var c = await OpenAsync(ct);
        return await EntriesAsync(c, boardId, lowerIsBetter, 0, count, ct);
    }

    public async Task<IReadOnlyList<BoardEntry>> AroundAsync(string boardId, bool lowerIsBetter, string accountId, int count, CancellationToken ct)
    {
        await using var c = await OpenAsync(ct);
        // The conditions below must rank exactly as the ORDER BY in EntriesAsync does, or the
        // window could miss the account's own entry. The account id as the last tie-break leaves
        // no two entries equal.
        string better = lowerIsBetter ? "<" : ">";
        // the rank: entries with a better score, or the same score reached earlier
        var ahead = await ScalarAsync(c, null, $"""
            SELECT count(*) FROM scores s, scores me
            WHERE me.board_id = @b AND me.account_id = @a AND s.board_id = @b
              AND (s.score {better} me.score OR (s.score = me.score AND (s.score_utc < me.score_utc OR (s.score_utc = me.score_utc AND s.account_id < me.account_id))));
            """, ct, ("@b", boardId), ("@a", accountId));
        // A count of 0 ahead means either first place or no entry at all, so a second query has to
        // tell them apart.
        bool listed = await ScalarAsync(c, null, "SELECT count(*) FROM scores WHERE board_id = @b AND account_id = @a;", ct, ("@b", boardId), ("@a", accountId)) is { } n
                      && Convert.ToInt64(n, CultureInfo.InvariantCulture) > 0;
        if (!listed) return [];
        long rank = Convert.ToInt64(ahead, CultureInfo.InvariantCulture);
        // The number of entries ahead is also the account's zero-based position. With 7 ahead and
        // a count of 5, from is 7 - 2 = 5 and ranks 6 to 10 are returned, the account's own being
        // 8. Near the top the window is cut at 0 instead: with 1 ahead, ranks 1 to 5.
        long from = Math.Max(0, rank - count / 2);
        return await EntriesAsync(c, boardId, lowerIsBetter, from, count, ct);
    }

    /// <summary>
    /// Reads one window of a board, for both the top list and the entries around an account. An
    /// offset past the last entry gives an empty list.
    /// </summary>
    async Task<IReadOnlyList<BoardEntry>> EntriesAsync(DbConnection c, string boardId, bool lowerIsBetter, long offset, int count, CancellationToken ct)
    {
        string order = lowerIsBetter ? "ASC" : "DESC";
        await using var cmd = Command(c, null, $"""
            SELECT s.account_id, a.name, s.score, s.score_utc FROM scores s JOIN accounts a ON a.id = s.account_id
            WHERE s.board_id = @b ORDER BY s.score {order}, s.score_utc, s.account_id LIMIT @n OFFSET @o;
            """, ("@b", boardId), ("@n", (long)count), ("@o", offset));
        await using var r = await cmd.ExecuteReaderAsync(ct);
        var rows = new List<BoardEntry>();
        // Ranks follow from the position: with an offset of 5 the first row read gets rank 6. Ties
        // therefore get different ranks.
        long rank = offset;
        while (await r.ReadAsync(ct))
            rows.Add(new BoardEntry(++rank, r.GetString(0), r.GetString(1), Long(r, 2), r.GetString(3)));
        return rows;
    }

    // ---- saves -------------------------------------------------------------------------------------

    const string MetaColumns = "name, revision, counter, description, played_ms, modified_utc";

    /// <summary>
    /// Reads by position, so it must keep the order of MetaColumns. Queries that append content
    /// find it at index 6; a new metadata column would move it.
    /// </summary>
    static SaveMeta ReadMeta(DbDataReader r) => new(r.GetString(0), Long(r, 1), Long(r, 2), r.GetString(3), Long(r, 4), r.GetString(5));

    public async Task<SaveMeta?> OpenSaveAsync(string accountId, string name, CancellationToken ct)
    {
        await using var c = await OpenAsync(ct);
        var meta = await MetaAsync(c, null, accountId, name, "", ct);
        // Existing saves are returned before the limit is looked at, so an account with all its
        // saves in use can still open them.
        if (meta != null) return meta;
        long held = Convert.ToInt64(await ScalarAsync(c, null, "SELECT count(*) FROM saves WHERE account_id = @a;", ct, ("@a", accountId)), CultureInfo.InvariantCulture);
        if (held >= Rules.MaxSavesPerAccount) return null;
        using var turn = await WriteTurnAsync(ct);
        // A new save starts at revision 0 and counter 0, so a first commit based on revision 0
        // matches. If another request has created the same save meanwhile, DO NOTHING keeps that
        // row and the read below returns it.
        await ExecAsync(c, null, """
            INSERT INTO saves (account_id, name, content, counter, revision, description, played_ms, modified_utc)
            VALUES (@a, @name, '', 0, 0, '', 0, @now) ON CONFLICT (account_id, name) DO NOTHING;
            """, ct, ("@a", accountId), ("@name", name), ("@now", Now()));
        return await MetaAsync(c, null, accountId, name, "", ct);
    }

    /// <summary>
    /// The suffix is SQL text, not a value: callers pass only ForUpdate or an empty string. Null
    /// when there is no such save.
    /// </summary>
    async Task<SaveMeta?> MetaAsync(DbConnection c, DbTransaction? tx, string accountId, string name, string suffix, CancellationToken ct)
    {
        await using var cmd = Command(c, tx, $"SELECT {MetaColumns} FROM saves WHERE account_id = @a AND name = @name{suffix};", ("@a", accountId), ("@name", name));
        await using var r = await cmd.ExecuteReaderAsync(ct);
        return await r.ReadAsync(ct) ? ReadMeta(r) : null;
    }

    public async Task<(SaveMeta Meta, string Text)?> ReadSaveAsync(string accountId, string name, CancellationToken ct)
    {
        await using var c = await OpenAsync(ct);
        await using var cmd = Command(c, null, $"SELECT {MetaColumns}, content FROM saves WHERE account_id = @a AND name = @name;", ("@a", accountId), ("@name", name));
        await using var r = await cmd.ExecuteReaderAsync(ct);
        if (!await r.ReadAsync(ct)) return null;
        return (ReadMeta(r), r.GetString(6));
    }

    public async Task<CommitResult?> CommitSaveAsync(string accountId, string name, long baseRevision, string text, string? description, long? playedMs, CancellationToken ct)
    {
        using var turn = await WriteTurnAsync(ct);
        // Taken from the text itself, not from a separate argument; text without a readable
        // counter counts as 0.
        long counter = Rules.SaveCounter(text);
        await using var c = await OpenAsync(ct);
        await using var tx = await BeginWriteAsync(c, ct);
        // Reading with the lock makes a second commit to the same save wait, so the revision
        // compared below is still the current one when the UPDATE runs.
        var current = await MetaAsync(c, tx, accountId, name, ForUpdate, ct);
        if (current == null) { await tx.RollbackAsync(ct); return null; }
        // With revision 5 and counter 40 stored, a commit based on 5 is written even with counter
        // 39; one based on 4 is written with 41 and refused with 40.
        bool write = current.Revision == baseRevision || counter > current.Counter;
        if (!write)
        {
            // Read before the rollback, while the row is still locked, so the text belongs to the
            // metadata returned with it.
            var held = await ScalarAsync(c, tx, "SELECT content FROM saves WHERE account_id = @a AND name = @name;", ct, ("@a", accountId), ("@name", name)) as string ?? "";
            await tx.RollbackAsync(ct);
            return new CommitResult(false, current, held);
        }
        // A null description or play time keeps the stored one. The revision rises by one from the
        // stored value, not from baseRevision, so the client has to continue from the revision
        // returned here.
        var updated = current with
        {
            Revision = current.Revision + 1,
            Counter = counter,
            Description = description ?? current.Description,
            PlayedMs = playedMs ?? current.PlayedMs,
            ModifiedUtc = Now(),
        };
        await ExecAsync(c, tx, """
            UPDATE saves SET content = @text, counter = @counter, revision = @revision, description = @description,
                played_ms = @played, modified_utc = @now
            WHERE account_id = @a AND name = @name;
            """, ct, ("@a", accountId), ("@name", name), ("@text", text), ("@counter", counter), ("@revision", updated.Revision),
            ("@description", updated.Description), ("@played", updated.PlayedMs), ("@now", updated.ModifiedUtc));
        await tx.CommitAsync(ct);
        return new CommitResult(true, updated, null);
    }

    /// <summary>
    /// Reads the full text of each save just to measure it, so the cost grows with the size of the
    /// saves and not only their number.
    /// </summary>
    public async Task<IReadOnlyList<(SaveMeta Meta, long Bytes)>> SavesAsync(string accountId, CancellationToken ct)
    {
        await using var c = await OpenAsync(ct);
        await using var cmd = Command(c, null, $"SELECT {MetaColumns}, content FROM saves WHERE account_id = @a ORDER BY name;", ("@a", accountId));
        await using var r = await cmd.ExecuteReaderAsync(ct);
        var rows = new List<(SaveMeta, long)>();
        // the stores count a text's length in characters: the size is the UTF-8 the game reads
        while (await r.ReadAsync(ct)) rows.Add((ReadMeta(r), System.Text.Encoding.UTF8.GetByteCount(r.GetString(6))));
        return rows;
    }

    // ---- web sign-in ----------------------------------------------------------------------------------

    public async Task AddWebSecretAsync(string hash, string kind, string accountId, DateTime expiresUtc, CancellationToken ct)
    {
        // The cleanup below is only housekeeping: UseWebSecretAsync checks the expiry itself, so
        // an expired row that is still stored is not accepted.
        using var turn = await WriteTurnAsync(ct);
        await using var c = await OpenAsync(ct);
        // the expired ones go as new ones come
        await ExecAsync(c, null, "DELETE FROM web_secrets WHERE expires_utc < @now;", ct, ("@now", Now()));
        await ExecAsync(c, null, "INSERT INTO web_secrets (hash, kind, account_id, expires_utc) VALUES (@hash, @kind, @a, @expires);", ct,
            ("@hash", hash), ("@kind", kind), ("@a", accountId), ("@expires", Time(expiresUtc)));
    }

    public async Task<string?> UseWebSecretAsync(string hash, string kind, bool consume, CancellationToken ct)
    {
        // Only the consuming form writes, so a plain session check does not wait for other
        // writers; a null in a using declaration is simply not disposed.
        using var turn = consume ? await WriteTurnAsync(ct) : null;
        await using var c = await OpenAsync(ct);
        // DELETE with RETURNING checks and removes the row in one statement, so of two requests
        // using the same link only one gets the account. An unknown hash, another kind and an
        // expired secret all give null. A secret is still good at the exact moment it expires,
        // which matches the cleanup's strict comparison.
        string sql = consume
            ? "DELETE FROM web_secrets WHERE hash = @hash AND kind = @kind AND expires_utc >= @now RETURNING account_id;"
            : "SELECT account_id FROM web_secrets WHERE hash = @hash AND kind = @kind AND expires_utc >= @now;";
        return await ScalarAsync(c, null, sql, ct, ("@hash", hash), ("@kind", kind), ("@now", Now())) as string;
    }

    public abstract ValueTask DisposeAsync();

    // ---- plumbing ------------------------------------------------------------------------------------

    static long Long(DbDataReader r, int i) => Convert.ToInt64(r.GetValue(i), CultureInfo.InvariantCulture);

    /// <summary>
    /// The caller disposes the command. A null tx runs the statement on its own, committed at once;
    /// otherwise tx must belong to c. An SQL NULL would have to be passed as DBNull.Value.
    /// </summary>
    protected static DbCommand Command(DbConnection c, DbTransaction? tx, string sql, params (string Name, object Value)[] args)
    {
        var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.Transaction = tx;
        foreach (var (name, value) in args)
        {
            var p = cmd.CreateParameter();
            p.ParameterName = name;
            p.Value = value;
            cmd.Parameters.Add(p);
        }
        return cmd;
    }

    /// <summary>
    /// Returns the number of rows affected; ApplyBatchAsync relies on getting 0 when ON CONFLICT
    /// skips its insert.
    /// </summary>
    protected static async Task<int> ExecAsync(DbConnection c, DbTransaction? tx, string sql, CancellationToken ct, params (string Name, object Value)[] args)
    {
        await using var cmd = Command(c, tx, sql, args);
        return await cmd.ExecuteNonQueryAsync(ct);
    }

    /// <summary>
    /// Gives null both for no row and for an SQL NULL, so a caller cannot tell the two apart by the
    /// result.
    /// </summary>
    protected static async Task<object?> ScalarAsync(DbConnection c, DbTransaction? tx, string sql, CancellationToken ct, params (string Name, object Value)[] args)
    {
        await using var cmd = Command(c, tx, sql, args);
        var v = await cmd.ExecuteScalarAsync(ct);
        return v is DBNull ? null : v;
    }

    static string Now() => Time(DateTime.UtcNow);

    /// <summary>
    /// Fixed width with seven decimals, so text order is time order; a shorter or variable format
    /// would break the comparisons made in SQL. The Z is literal and nothing is converted, so the
    /// argument must already be UTC.
    /// </summary>
    static string Time(DateTime utc) => utc.ToString("yyyy-MM-dd'T'HH:mm:ss.fffffff'Z'", CultureInfo.InvariantCulture);
}
