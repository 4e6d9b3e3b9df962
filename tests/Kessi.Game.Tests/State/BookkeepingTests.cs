/*
 * Checks the sums made when a run ends: clocks into score, distance and shards, lifetime counters,
 * achievement steps with their carried fractions, and leaderboard posts. A test boots a game on a
 * RecordingService, sets the static record fields and clocks by hand, calls
 * SaveGPGMort.AtDeadMomentNiveau (or the play timer) directly, and compares the fields, the store
 * and the recorded reports. The inputs must be set before that call, since it reads them, updates
 * the record and saves it in one go.
 */
using Kessi.Platform;
using static Kessi.Game.GPG_CloudSaveSystem;

namespace Kessi.Game.Tests;

/// <summary>A service that only records what the game reports.</summary>
public sealed class RecordingService : IGameService
{
    /// <summary>
    /// Reports of zero steps are kept too, so a test can tell "reported with nothing" from "not
    /// reported".
    /// </summary>
    public readonly List<(string Id, int Steps)> Increments = new();
    public readonly List<string> Unlocks = new();
    public readonly List<(string Id, long Score)> Scores = new();
    /// <summary>
    /// Signed in from the start, so reports need no sign-in first.
    /// </summary>
    public bool IsAuthenticated => true;
    public void Authenticate(Action<bool> done) => MainThread.Post(() => done(true));
    public void IncrementAchievement(string id, int steps, Action<bool>? done = null) => Increments.Add((id, steps));
    public void ReportProgress(string id, double progress, Action<bool>? done = null) => Unlocks.Add(id);
    public void ReportScore(string leaderboardId, long score, Action<bool>? done = null) => Scores.Add((leaderboardId, score));
    public void ShowAchievementsUI() { }
    public void ShowLeaderboardsUI() { }
    /// <summary>
    /// Opening, reading and committing a saved game all answer with a failure, so no cloud copy can
    /// replace the fields a test has set. The answers are posted, not given inside the call.
    /// </summary>
    public void OpenSavedGame(string name, SavedGameSource source, ConflictStrategy strategy, Action<SavedGameStatus, SavedGame?> done) => MainThread.Post(() => done(SavedGameStatus.Failed, null));
    public void ReadSavedGame(SavedGame game, Action<SavedGameStatus, byte[]?> done) => MainThread.Post(() => done(SavedGameStatus.Failed, null));
    public void CommitSavedGame(SavedGame game, SavedGameUpdate update, byte[] data, Action<SavedGameStatus, SavedGame?> done) => MainThread.Post(() => done(SavedGameStatus.Failed, null));
    /// <summary>
    /// Gives 0 both for an id reported with 0 steps and for one never reported; where that matters
    /// the tests look for (id, 0) in Increments.
    /// </summary>
    public int StepsOf(string id) => Increments.Where(i => i.Id == id).Sum(i => i.Steps);
}

public class BookkeepingTests
{
    /// <summary>
    /// With load: false the test sets up the state itself and calls the code under test directly.
    /// The caller owns the harness and disposes it.
    /// </summary>
    static RecordingService Boot(out GameHarness h)
    {
        var s = new RecordingService();
        h = new GameHarness(service: s, load: false);
        return s;
    }

    /// <summary>
    /// The shown figures are minutes followed by two digits of seconds, fractions dropped: 125.3 is
    /// 2 min 05, shown as 205, and 59.9 is 059. Shards are one for each 100 of distance: 101 gives
    /// 1, where the score of 205 would have given 2.
    /// </summary>
    [Theory]
    // score clock, distance clock → shown score, distance, shards earned
    [InlineData(125.3f, 61.9f, "205", "101", 1)]
    [InlineData(0f, 0f, "000", "000", 0)]
    [InlineData(10f, 59.9f, "010", "059", 0)]
    [InlineData(6000f, 6000f, "10000", "10000", 100)]
    public void The_clocks_become_the_shown_figures_and_shards(float score, float dist, string shown, string distance, int shards)
    {
        Boot(out var h);
        using var _ = h;
        savegold = "40";
        SaveGPGMort.score = score;
        SaveGPGMort.score2 = dist;
        SaveGPGMort.mort = true;
        SaveGPGMort.AtDeadMomentNiveau();
        Assert.Equal((shown, distance, shards, 40 + shards), (SaveGPGMort.niceTime, SaveGPGMort.distance, SaveGPGMort.goldgame, SaveGPGMort.gold));
        // The purse grows from 40, the lifetime shards from 0, so the two fields differ by the 40.
        // A death counts in saveMort and leaves saveVictoire alone.
        Assert.Equal((Fmt(40 + shards), Fmt(shards), "1", "0"), (savegold, savegoldtotal, saveMort, saveVictoire));
        // saved, counter written as field + 1, results panel asked for
        Assert.Equal(savegold, h.Store.GetString("savegold"));
        Assert.Equal("1", h.Store.GetString("savesavenumber"));
        Assert.Equal(Panel.Results, MenuChangementNiveau.camactuelle);
    }

    [Theory]
    // a lifetime sum at or near the top stops there; the field stays plain digits
    [InlineData("2147483647")]
    [InlineData("2147483600")]
    public void Lifetime_counters_stop_at_the_largest_integer_instead_of_wrapping(string full)
    {
        Boot(out var h);
        using var _ = h;
        saveMort = saveScoretotal = saveDistancetotal = savegold = savegoldtotal = full;
        SaveGPGMort.score = 6000f;   // 10000 points
        SaveGPGMort.score2 = 6000f;  // 10000 distance, 100 shards
        SaveGPGMort.mort = true;
        SaveGPGMort.AtDeadMomentNiveau();
        // From 2147483600 there is room for 47 more: one death still fits and gives 2147483601,
        // while 100 shards or 10000 points do not and stop at the top. The 1L makes the expected
        // sum a long, so it cannot wrap itself.
        int before = int.Parse(full);
        Assert.Equal(
            (Fmt((int)Math.Min(before + 1L, int.MaxValue)), "2147483647", "2147483647", "2147483647", "2147483647", int.MaxValue),
            (saveMort, saveScoretotal, saveDistancetotal, savegold, savegoldtotal, SaveGPGMort.gold));
        Assert.Equal("2147483647", h.Store.GetString("saveScoretotal"));
        // Add is also checked alone, at both ends of the range.
        Assert.Equal(Fmt(int.MaxValue), Add(Fmt(int.MaxValue), 1));
        Assert.Equal(Fmt(int.MinValue), Add(Fmt(int.MinValue), -1));
    }

    [Fact]
    public void Every_run_end_reports_the_run_counters_even_with_nothing_earned()
    {
        var s = Boot(out var h);
        using var _ = h;
        // Not a death, so the run counts as a victory; the three achievements below still get
        // their step.
        SaveGPGMort.mort = false;
        SaveGPGMort.AtDeadMomentNiveau();
        foreach (var id in new[] { GPGSIds.achievement_grim_reaper, GPGSIds.achievement_the_grim_reaper_strikes_back, GPGSIds.achievement_reaped })
            Assert.Equal(1, s.StepsOf(id));
        // Looked up as pairs because StepsOf would also give 0 if no report had been sent.
        foreach (var id in new[] { GPGSIds.achievement_on_the_golden_road, GPGSIds.achievement_uncle_scrooges_killer, GPGSIds.achievement_were_gonna_be_rich,
                                   GPGSIds.achievement_time_traveler })
            Assert.Contains((id, 0), s.Increments);
        Assert.Equal("1", saveVictoire);
        Assert.Contains((GPGSIds.leaderboard_game_progress, 0L), s.Scores);
    }

    /// <summary>
    /// 1000 points are worth 0.1 of a step, so 0.95 becomes 1.05: one step is paid and 0.05 stays
    /// for the next run.
    /// </summary>
    [Fact]
    public void The_score_carry_pays_whole_steps_and_keeps_the_fraction()
    {
        var s = Boot(out var h);
        using var _ = h;
        saveachievementscore = "0.95";
        SaveGPGMort.score = 600f; // shows 1000
        SaveGPGMort.AtDeadMomentNiveau();
        Assert.Equal(1, s.StepsOf(GPGSIds.achievement_true_leader));
        Assert.Equal(0.05f, Float(saveachievementscore), 3);
    }

    [Fact]
    public void A_pending_reward_is_paid_once_from_the_name_of_its_object()
    {
        Boot(out var h);
        using var _ = h;
        // The amount is read from the object's name, 150, and the object is found by its tag, so
        // it must be in the loaded scene before recompense is called.
        h.Engine.Scenes.Register("rewarded", () => new GameObject("150") { Tag = "larecompense" }.AddComponent<Canvas>());
        h.Engine.LoadSceneNow("rewarded");
        SaveGPGMort.score2 = 180f; // distance 300: 3 shards
        // the console is the executable's output (reports, level checks): a reward writes nothing there
        var console = Console.Out;
        var written = new StringWriter();
        // Console.Out belongs to the whole process, so the finally puts it back even if the reward
        // throws.
        Console.SetOut(written);
        try { SaveGPGMort.recompense(); }
        finally { Console.SetOut(console); }
        Assert.DoesNotContain("RECOMP", written.ToString());
        SaveGPGMort.AtDeadMomentNiveau();
        // 150 from the reward and 3 from the distance. The run end clears the pending flag, so the
        // second one, with the same clock, earns only the 3.
        Assert.Equal(153, SaveGPGMort.goldgame);
        Assert.False(SaveGPGMort.larecompense);
        SaveGPGMort.AtDeadMomentNiveau();
        Assert.Equal(3, SaveGPGMort.goldgame);
    }

    /// <summary>
    /// The last row has each act at its first level, which is 0 percent. The middle one moves the
    /// first act alone, from 101 to 134, and its 33 percent is already enough for the follower
    /// tier.
    /// </summary>
    [Theory]
    [InlineData("143", "243", "315", 100, true)]
    [InlineData("134", "201", "301", 33, false)]
    [InlineData("101", "201", "301", 0, false)]
    public void Adventure_progress_is_posted_and_unlocks_the_tiers(string a1, string a2, string a3, long percent, bool leader)
    {
        var s = Boot(out var h);
        using var _ = h;
        (saveacte1, saveacte2, saveacte3, saveratio) = (a1, a2, a3, "12");
        SaveGPGMort.AtDeadMomentNiveau();
        Assert.Contains((GPGSIds.leaderboard_game_progress, percent), s.Scores);
        Assert.Equal(percent >= 33, s.Unlocks.Contains(GPGSIds.achievement_follower));
        Assert.Equal(leader, s.Unlocks.Contains(GPGSIds.achievement_leader));
        // The deaths board gets the value of saveratio, and only when the adventure is complete.
        Assert.Equal(leader, s.Scores.Contains((GPGSIds.leaderboard_deaths_to_complete_the_adventure, 12L)));
    }

    /// <summary>
    /// A clock of 3000 is 50 min 00, so 5000 of distance, and takes the total from 9000 to 14000.
    /// The report is still sent, with 0 steps.
    /// </summary>
    [Fact]
    public void Past_ten_thousand_total_distance_a_run_of_5000_adds_no_distance_step()
    {
        var s = Boot(out var h);
        using var _ = h;
        saveDistancetotal = "9000";
        SaveGPGMort.score2 = 3000f; // distance 5000
        SaveGPGMort.AtDeadMomentNiveau();
        Assert.Contains((GPGSIds.achievement_time_traveler, 0), s.Increments);
    }

    /// <summary>
    /// Ten seconds make a step: 25 gives 2.5, so 2 steps and 0.5 carried; 5 gives no step and the
    /// same 0.5.
    /// </summary>
    [Theory]
    [InlineData(25f, "0", 2, 0.5f)]
    [InlineData(5f, "0", 0, 0.5f)]
    public void Play_time_folds_into_the_record_and_the_time_achievements(float seconds, string carry, int steps, float left)
    {
        var s = Boot(out var h);
        using var _ = h;
        saveachievementtemps = carry;
        saverunTime = "10";
        Kessi.Game.timer.tempsjeu = seconds;
        Kessi.Game.timer.timertotal();
        Assert.Equal(10 + seconds, Float(saverunTime), 3);
        // The carry is already down to its fraction, so the whole steps have to be held until
        // savestore sends them.
        Assert.Equal(left, Float(saveachievementtemps), 3);
        // the service hears of them with the record's next write, not before
        Assert.Empty(s.Increments);
        savestore();
        Assert.Equal(steps, s.StepsOf(GPGSIds.achievement_a_complicated_beginning));
        Assert.Equal(steps, s.StepsOf(GPGSIds.achievement_times_up));
    }
}
