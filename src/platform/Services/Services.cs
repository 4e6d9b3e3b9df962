namespace Kessi.Platform;

/// <summary>A thread that does work for the game and posts its completions to the main thread.</summary>
public interface IWorker
{
    /// <summary>Returns once everything handed to the worker so far is done and its completions posted.</summary>
    void WaitIdle();
}

/// <summary>
/// Work handed to a game's main thread; its engine runs it at the start of the next frame's update.
/// Each game has its own queue (<see cref="Engine.MainQueue"/>): on a game's thread these calls go
/// to that game's, and on a worker thread to the game whose work it is running.
/// </summary>
public static class MainThread
{
    // a worker thread's game while it runs a job handed over by that game's thread
    [KeptAcrossRuns("the ambient game of a worker thread, set around each job")]
    [ThreadStatic] static Engine? worksFor;

    /// <summary>The game this thread works for: its own, or the one that handed it the job it runs.</summary>
    internal static Engine? Game => Engine.Current ?? worksFor;

    /// <summary>The queue of the game this thread works for.</summary>
    public static MainQueue Queue => (Game ?? throw new InvalidOperationException("no game to post to on this thread (make an Engine first)")).MainQueue;

    public static void Post(Action action) => Queue.Post(action);

    /// <summary>Posts when there is a game to post to; false when there is none (a worker whose game has gone).</summary>
    internal static bool TryPost(Action action)
    {
        var g = Game;
        if (g == null) return false;
        g.MainQueue.Post(action);
        return true;
    }

    /// <summary>Runs <paramref name="work"/> on this (worker) thread on behalf of <paramref name="game"/>: what it posts goes there.</summary>
    internal static void RunFor(Engine? game, Action work)
    {
        var before = worksFor;
        worksFor = game;
        try { work(); }
        finally { worksFor = before; }
    }

    /// <inheritdoc cref="MainQueue.WaitForWorkers"/>
    public static bool WaitForWorkers { get => Queue.WaitForWorkers; set => Queue.WaitForWorkers = value; }

    public static void AddWorker(IWorker w) => Game?.MainQueue.AddWorker(w);
    public static void RemoveWorker(IWorker w) => Game?.MainQueue.RemoveWorker(w);

    /// <inheritdoc cref="MainQueue.RunUntil"/>
    public static void RunUntil(Func<bool> done, TimeSpan limit) => Queue.RunUntil(done, limit);
}

/// <summary>One game's main-thread work: what its workers posted, and the workers themselves.</summary>
public sealed class MainQueue
{
    readonly Engine game;

    internal MainQueue(Engine game) => this.game = game;

    // The main thread's side takes no lock: a worker posting at the moment a frame drains would
    // otherwise make that frame wait, and the first such meeting makes the runtime attach a lock
    // record to the object, garbage on whichever thread met it.
    readonly System.Collections.Concurrent.ConcurrentQueue<Action> queue = new();
    readonly object gate = new();

    public void Post(Action action) => queue.Enqueue(action);

    /// <summary>
    /// Whether a frame's drain waits for the worker threads that post here whenever its queue runs
    /// dry, and drains what they posted: a chain of calls and completions then ends within one
    /// frame, the same on every run. On for headless runs and tests; a window turns it off and
    /// never waits.
    /// </summary>
    public bool WaitForWorkers { get; set; } = true;

    /// <summary>
    /// Worker threads that post here (a service's), held weakly: a dropped service goes away. The
    /// array is replaced, never changed, so a drain reads it without the lock.
    /// </summary>
    volatile WeakReference<IWorker>[] workers = [];

    public void AddWorker(IWorker w)
    {
        lock (gate)
        {
            if (Has(w)) return;
            workers = [.. workers, new WeakReference<IWorker>(w)];
        }
    }

    /// <summary>Adds a worker that was handed work for this game, unless it is known already (no lock, no garbage then).</summary>
    internal void Track(IWorker w)
    {
        if (!Has(w)) AddWorker(w);
    }

    bool Has(IWorker w)
    {
        foreach (var r in workers)
            if (r.TryGetTarget(out var x) && ReferenceEquals(x, w)) return true;
        return false;
    }

    public void RemoveWorker(IWorker w)
    {
        lock (gate) workers = workers.Where(r => r.TryGetTarget(out var x) && !ReferenceEquals(x, w)).ToArray();
    }

    /// <summary>
    /// Lets every worker finish before another engine starts on this thread, so nothing this game
    /// asked for is still being done when the next one begins.
    /// </summary>
    internal void Quiesce() => SettleWorkers();

    /// <summary>Waits for every live worker; true when they posted something meanwhile.</summary>
    bool SettleWorkers()
    {
        var now = workers;
        if (now.Length == 0) return false;
        bool gone = false;
        for (int i = now.Length - 1; i >= 0; i--)
        {
            if (now[i].TryGetTarget(out var w)) w.WaitIdle();
            else gone = true;
        }
        if (gone)
            lock (gate) workers = workers.Where(r => r.TryGetTarget(out _)).ToArray();
        return !queue.IsEmpty;
    }

    internal void Drain()
    {
        while (RunOne() || (WaitForWorkers && SettleWorkers())) { }
    }

    /// <summary>
    /// Runs what the workers post until <paramref name="done"/> holds or <paramref name="limit"/> has
    /// passed, without a frame: the end of the process lets the last calls' answers in this way.
    /// </summary>
    public void RunUntil(Func<bool> done, TimeSpan limit)
    {
        long end = System.Diagnostics.Stopwatch.GetTimestamp() + (long)(limit.TotalSeconds * System.Diagnostics.Stopwatch.Frequency);
        while (!done() && System.Diagnostics.Stopwatch.GetTimestamp() < end)
            if (!RunOne()) Thread.Sleep(1);
    }

    /// <summary>Runs the oldest posted task; false when there was none.</summary>
    bool RunOne()
    {
        if (!queue.TryDequeue(out var a)) return false;
        try { a(); } catch (Exception e) { game.ReportError("main-thread task", e); }
        return true;
    }
}

/// <summary>How a saved-game call went. <see cref="Damaged"/>: the content read does not match the checksum kept with it.</summary>
public enum SavedGameStatus { Success, NotAuthorized, NotFound, Failed, Damaged }

/// <summary>Where an open may take a saved game from.</summary>
public enum SavedGameSource { ReadCacheOrNetwork, ReadNetworkOnly }

/// <summary>
/// Which version survives when two copies of a saved game were committed from the same base (two
/// devices, or two data folders sharing one service): the service resolves it at the next open.
/// </summary>
public enum ConflictStrategy
{
    /// <summary>The version with the longest played time; on a tie the most recently modified.</summary>
    UseLongestPlaytime,
    UseMostRecentlySaved,
    /// <summary>The version that was there first.</summary>
    UseOriginal,
}

/// <summary>An opened saved game of the game service; <see cref="Revision"/> is the version a commit builds on.</summary>
public sealed record SavedGame(string Name, string Description, DateTime LastModifiedUtc, TimeSpan PlayedTime, long Revision = 0);

/// <summary>The metadata a commit changes; a null member keeps what the service has.</summary>
public sealed record SavedGameUpdate(string? Description = null, TimeSpan? PlayedTime = null)
{
    public static readonly SavedGameUpdate None = new();
}

public enum ServiceCallKind { Increment, Progress, Score }

/// <summary>One achievement or leaderboard call, as data: steps to add, progress to report, or a score.</summary>
public readonly record struct ServiceCall(ServiceCallKind Kind, string Id, long Amount);

/// <summary>
/// The online game service as the game uses it. Every completion is delivered on the main thread
/// (through <see cref="MainThread"/>), never inside the call.
/// </summary>
public interface IGameService
{
    bool IsAuthenticated { get; }
    void Authenticate(Action<bool> done);
    /// <summary>Adds steps to an incremental achievement.</summary>
    void IncrementAchievement(string id, int steps, Action<bool>? done = null);
    /// <summary>Reports progress (100 unlocks).</summary>
    void ReportProgress(string id, double progress, Action<bool>? done = null);
    void ReportScore(string leaderboardId, long score, Action<bool>? done = null);
    void ShowAchievementsUI();
    void ShowLeaderboardsUI();
    /// <summary>Opens (or creates) a saved game by name, first resolving any pending conflict with <paramref name="strategy"/>.</summary>
    void OpenSavedGame(string name, SavedGameSource source, ConflictStrategy strategy, Action<SavedGameStatus, SavedGame?> done);
    /// <summary>The opened game's content; an empty array for a game never written.</summary>
    void ReadSavedGame(SavedGame game, Action<SavedGameStatus, byte[]?> done);
    /// <summary>
    /// Replaces the content (and the metadata <paramref name="update"/> names). A commit built on an
    /// older revision than the service holds is kept as a conflicting version, resolved at the next open.
    /// </summary>
    void CommitSavedGame(SavedGame game, SavedGameUpdate update, byte[] data, Action<SavedGameStatus, SavedGame?> done);

    /// <summary>
    /// Applies the calls together and at most once per <paramref name="batchId"/>: a batch sent
    /// again (a run end replayed after a kill) changes nothing. A service that cannot tell makes
    /// the calls one by one.
    /// </summary>
    void ApplyBatch(string batchId, IReadOnlyList<ServiceCall> calls, Action<bool>? done = null)
    {
        foreach (var c in calls)
            switch (c.Kind)
            {
                case ServiceCallKind.Increment: IncrementAchievement(c.Id, (int)Math.Clamp(c.Amount, int.MinValue, int.MaxValue)); break;
                case ServiceCallKind.Progress: ReportProgress(c.Id, c.Amount); break;
                default: ReportScore(c.Id, c.Amount); break;
            }
        if (done != null) MainThread.Post(() => done(true));
    }
}

public enum AdResult { Finished, Skipped, Failed }

/// <summary>The advertising service as the game uses it; completions arrive on the main thread.</summary>
public interface IAdService
{
    /// <summary>False when this device has no advertising at all: it is then never initialised and nothing is ever ready.</summary>
    bool IsSupported { get; }
    void Initialize(string gameId, bool testMode);
    bool IsInitialized { get; }
    bool IsReady(string placement);
    void Show(string placement, Action<AdResult> done);
}

/// <summary>Things outside the game the platform can do for it.</summary>
public static class Os
{
    /// <summary>Opens a link in the user's browser; hosts replace it. Returns false when nothing can open it.</summary>
    public static Func<string, bool> OpenUrl { get => Engine.Here.openUrl; set => Engine.Here.openUrl = value; }

    /// <summary>The desktop's file dialog; null where there is none (the game then uses a fixed file).</summary>
    public static IFileDialog? FileDialog { get => Engine.Here.fileDialog; set => Engine.Here.fileDialog = value; }

    /// <summary>The system language as a two-letter code.</summary>
    public static string SystemLanguage =>
        System.Globalization.CultureInfo.CurrentUICulture.TwoLetterISOLanguageName;
}

/// <summary>What a file dialog answered: a path, nothing (the player cancelled), or that no dialog could be shown.</summary>
public readonly record struct FileChoice(string? Path, bool Unavailable = false)
{
    public static readonly FileChoice Cancelled = new(null);
    public static readonly FileChoice NoDialog = new(null, true);
}

/// <summary>The system's file dialog. It never blocks a frame: the answer comes later, on the main thread.</summary>
public interface IFileDialog
{
    void AskSave(string title, string suggestedName, Action<FileChoice> done);
    void AskOpen(string title, Action<FileChoice> done);
}
