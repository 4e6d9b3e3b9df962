namespace Kessi.Platform;

/// <summary>Work handed to the main thread; the engine runs it at the start of the next frame's update.</summary>
public static class MainThread
{
    static readonly Queue<Action> queue = new();
    static readonly object gate = new();

    public static void Post(Action action)
    {
        lock (gate) queue.Enqueue(action);
    }

    internal static void Drain()
    {
        while (true)
        {
            Action a;
            lock (gate)
            {
                if (queue.Count == 0) return;
                a = queue.Dequeue();
            }
            try { a(); } catch (Exception e) { Engine.Current?.ReportError("main-thread task", e); }
        }
    }

    internal static void Reset() { lock (gate) queue.Clear(); }
}

public enum SavedGameStatus { Success, NotAuthorized, NotFound, Failed }

/// <summary>An opened saved game of the game service.</summary>
public sealed record SavedGame(string Name, string Description, DateTime LastModifiedUtc, TimeSpan PlayedTime);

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
    /// <summary>Opens (or creates) a saved game by name, resolving conflicts by the most recently modified copy.</summary>
    void OpenSavedGame(string name, Action<SavedGameStatus, SavedGame?> done);
    void ReadSavedGame(SavedGame game, Action<SavedGameStatus, byte[]?> done);
    void CommitSavedGame(SavedGame game, byte[] data, string description, TimeSpan playedTime, Action<SavedGameStatus, SavedGame?> done);
}

public enum AdResult { Finished, Skipped, Failed }

/// <summary>The advertising service as the game uses it; completions arrive on the main thread.</summary>
public interface IAdService
{
    void Initialize(string gameId, bool testMode);
    bool IsInitialized { get; }
    bool IsReady(string placement);
    void Show(string placement, Action<AdResult> done);
}

/// <summary>Things outside the game the platform can do for it.</summary>
public static class Os
{
    /// <summary>Opens a link in the user's browser; hosts replace it. Returns false when nothing can open it.</summary>
    public static Func<string, bool> OpenUrl { get; set; } = _ => false;

    /// <summary>The system language as a two-letter code.</summary>
    public static string SystemLanguage =>
        System.Globalization.CultureInfo.CurrentUICulture.TwoLetterISOLanguageName;
}
