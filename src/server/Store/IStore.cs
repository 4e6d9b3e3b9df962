using Kessi.Platform;

namespace Kessi.Server.Store;

public sealed record Account(string Id, string SecretSalt, string SecretHash, string Name);

public sealed record AchievementRow(string Id, long Steps, bool Unlocked, string? UnlockedUtc);

public sealed record BoardEntry(long Rank, string AccountId, string Name, long Score, string ScoreUtc);

public sealed record SaveMeta(string Name, long Revision, long Counter, string Description, long PlayedMs, string ModifiedUtc);

public enum BatchResult { Applied, Duplicate, Reused }

/// <summary>A commit's answer: written (the new copy's metadata) or refused with the current copy.</summary>
public sealed record CommitResult(bool Written, SaveMeta Meta, string? CurrentText);

/// <summary>
/// Everything the server keeps, behind one contract that SQLite and PostgreSQL both fulfil with the
/// same schema. Nothing is held in the process: several servers may share one PostgreSQL.
/// </summary>
public interface IStore : IAsyncDisposable
{
    /// <summary>"sqlite" or "postgresql".</summary>
    string Kind { get; }
    /// <summary>Creates the schema or brings an older one up to date; refuses a newer one.</summary>
    Task MigrateAsync(CancellationToken ct);
    Task<bool> PingAsync(CancellationToken ct);

    Task CreateAccountAsync(Account a, CancellationToken ct);
    Task<Account?> FindAccountAsync(string id, CancellationToken ct);
    Task SetNameAsync(string id, string name, CancellationToken ct);

    /// <summary>All the calls in one transaction, once per (account, id); an id seen before changes nothing.</summary>
    Task<BatchResult> ApplyBatchAsync(string accountId, string batchId, IReadOnlyList<ServiceCall> calls, CancellationToken ct);
    Task<IReadOnlyList<AchievementRow>> AchievementsAsync(string accountId, CancellationToken ct);

    Task<IReadOnlyList<BoardEntry>> TopAsync(string boardId, bool lowerIsBetter, int count, CancellationToken ct);
    /// <summary>Entries around the account's own (its rank in the middle); empty when it has none on the board.</summary>
    Task<IReadOnlyList<BoardEntry>> AroundAsync(string boardId, bool lowerIsBetter, string accountId, int count, CancellationToken ct);

    /// <summary>Opens a save, creating it empty; null when the account already holds the most saves it may.</summary>
    Task<SaveMeta?> OpenSaveAsync(string accountId, string name, CancellationToken ct);
    Task<(SaveMeta Meta, string Text)?> ReadSaveAsync(string accountId, string name, CancellationToken ct);
    /// <summary>
    /// Writes a save under the counter rule, in one transaction: a commit built on the current revision
    /// is written; one built on an older revision is written only when its save counter is higher than
    /// the stored copy's (the later save wins; on equal counters the stored copy stays, as the game's
    /// load keeps the cloud copy on a tie). Null when there is no such save.
    /// </summary>
    Task<CommitResult?> CommitSaveAsync(string accountId, string name, long baseRevision, string text, string? description, long? playedMs, CancellationToken ct);
    /// <summary>Every save of the account with the UTF-8 size of its text.</summary>
    Task<IReadOnlyList<(SaveMeta Meta, long Bytes)>> SavesAsync(string accountId, CancellationToken ct);

    /// <summary>Keeps the hash of a web secret (a one-time link or a browser's session) until it expires.</summary>
    Task AddWebSecretAsync(string hash, string kind, string accountId, DateTime expiresUtc, CancellationToken ct);
    /// <summary>The account of a live web secret of that kind; a link is used up by this.</summary>
    Task<string?> UseWebSecretAsync(string hash, string kind, bool consume, CancellationToken ct);
}
