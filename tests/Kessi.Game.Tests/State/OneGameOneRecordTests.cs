using Kessi.Platform;
using static Kessi.Game.GPG_CloudSaveSystem;

namespace Kessi.Game.Tests.State;

/// <summary>
/// The record, a run's bookkeeping, the sign-in, the preferences and the service journal belong to
/// the game that changed them: another game, made after it or running beside it, starts from its own.
/// </summary>
public class OneGameOneRecordTests
{
    /// <summary>Something one game keeps: how game k marks it, whether it holds game k's mark, whether it is as a new game has it.</summary>
    sealed record Kept(string Name, Action<int> Mark, Func<int, bool> Holds, Func<bool> Fresh);

    static string Level(int k) => (110 + k).ToString(System.Globalization.CultureInfo.InvariantCulture);

    static readonly Kept[] Table =
    [
        new("the record", k => saveacte1 = Level(k), k => saveacte1 == Level(k), () => saveacte1 == "101"),
        new("the cloud copy's surplus", k => surplusave.Add("x" + k), k => surplusave.SequenceEqual(["x" + k]), () => surplusave.Count == 0),
        new("the record's load", k => RecordLoaded = true, _ => RecordLoaded, () => !RecordLoaded),
        new("the shards of a run", k => SaveGPGMort.gold = k, k => SaveGPGMort.gold == k, () => SaveGPGMort.gold == 0),
        new("the bookkeepings", k => SaveGPGMort.Bookkeepings = k, k => SaveGPGMort.Bookkeepings == k, () => SaveGPGMort.Bookkeepings == 0),
        new("the sign-in", _ => PlayGamesScript.lesuccess = true, _ => PlayGamesScript.lesuccess, () => !PlayGamesScript.lesuccess),
        new("the best run's news", _ => BestRun.NewScore = true, _ => BestRun.NewScore, () => !BestRun.NewScore),
        new("the preferences", k => Preferences.Current.BestScore = k, k => Preferences.Current.BestScore == k, () => Preferences.Current.BestScore == 0),
        new("the service journal", k => ServiceJournal.Join($"entry{k}|0 100 x"), _ => ServiceJournal.Unconfirmed == 1, () => ServiceJournal.Unconfirmed == 0),
    ];

    [Fact]
    public void A_new_game_starts_from_a_fresh_record_without_a_reset()
    {
        _ = new Engine();
        foreach (var kept in Table) kept.Mark(1);
        _ = new Engine();
        foreach (var kept in Table) Assert.True(kept.Fresh(), kept.Name + " came over from the last game");
    }

    [Fact]
    public void Two_games_on_two_threads_each_keep_their_own()
    {
        using var turns = new Barrier(2);
        var failures = new System.Collections.Concurrent.ConcurrentQueue<string>();
        void Game(int k)
        {
            try
            {
                _ = new Engine();
                foreach (var kept in Table) if (!kept.Fresh()) failures.Enqueue($"game {k}: {kept.Name} was not fresh");
                turns.SignalAndWait();
                foreach (var kept in Table) kept.Mark(k);
                turns.SignalAndWait();
                foreach (var kept in Table) if (!kept.Holds(k)) failures.Enqueue($"game {k}: {kept.Name} holds the other game's");
            }
            catch (Exception e)
            {
                failures.Enqueue($"game {k}: {e.GetType().Name}: {e.Message}");
                turns.RemoveParticipant();
            }
        }
        var threads = new[] { new Thread(() => Game(1)), new Thread(() => Game(2)) };
        foreach (var t in threads) t.Start();
        foreach (var t in threads) t.Join();
        Assert.Empty(failures);
    }

    [Fact]
    public void A_game_booting_beside_another_leaves_the_record_and_service_tables_whole()
    {
        // a boot starts its game afresh: the tables every game reads (the record's defaults, the
        // achievements by id) are the process's, and another game reads them at that very moment
        var problems = new System.Collections.Concurrent.ConcurrentQueue<string>();
        using var stop = new ManualResetEventSlim();
        var reader = new Thread(() =>
        {
            _ = new Engine();
            while (!stop.IsSet && problems.IsEmpty)
            {
                try
                {
                    if (Achievements.Find(GPGSIds.achievement_reaped) == null) problems.Enqueue("an achievement went missing");
                    loadstore();
                }
                catch (Exception e) { problems.Enqueue(e.GetType().Name + ": " + e.Message); }
            }
        });
        reader.Start();
        _ = new Engine();
        for (int i = 0; i < 3000 && problems.IsEmpty; i++) GameStatics.ResetAll();
        stop.Set();
        reader.Join();
        Assert.Empty(problems);
    }
}
