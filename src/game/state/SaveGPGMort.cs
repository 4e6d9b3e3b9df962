/*
 * Turns the clocks of a finished run into shown figures, shards, lifetime totals, achievement
 * reports and a save. A caller fills score, score2 and mort, and recompense may have marked a
 * reward beforehand; AtDeadMomentNiveau then does the work in one pass. It updates the text fields
 * of the progress record first, because the later achievement and leaderboard checks read those
 * fields back with this run included. Saving, choosing the results panel and raising RunEnded come
 * last. The working values live in a per-game Shared object that the static properties reach by
 * reference.
 */
using System.Globalization;
using Kessi.Platform;
using static Kessi.Game.GPG_CloudSaveSystem;

namespace Kessi.Game;

/// <summary>End-of-run bookkeeping: shown figures, shards, lifetime statistics, achievements, then a save.</summary>
public sealed partial class SaveGPGMort
{
    /// <summary>A first-completion reward is due: shows its pop-up and marks it for the next bookkeeping.</summary>
    public static void recompense()
    {
        var go = GameObject.FindWithTag("larecompense");
        var c = go?.GetComponent<Canvas>();
        if (c != null) c.Enabled = true;
        // Set even when no tagged object or canvas was found; the bookkeeping then finds no amount
        // to parse and pays 0.
        larecompense = true;
    }

    /// <summary>Called with the run's clocks copied into <see cref="score"/> and <see cref="score2"/> and <see cref="mort"/> set.</summary>
    public static void AtDeadMomentNiveau()
    {
        Bookkeepings++;
        niceTime = Score.Shown(score);
        // Parsed back from the shown text rather than taken from the clock, so the lifetime score
        // grows by the figure the player sees.
        scorefin = Int(niceTime);
        distance = Score.Shown(score2);
        dist = Int(distance);

        // Whole hundreds only: a distance of 250 gives 2 and one of 99 gives 0.
        int basis = dist / 100;
        int reward = 0;
        if (larecompense)
        {
            // the reward's amount is the name of its object; a misnamed one pays nothing
            var name = GameObject.FindWithTag("larecompense")?.Name;
            // NumberStyles.None accepts digits alone, so a missing object, a sign, a space or a
            // number too large for an int all end as 0.
            if (!int.TryParse(name, NumberStyles.None, CultureInfo.InvariantCulture, out reward)) reward = 0;
        }
        goldgame = Sum(reward, basis);
        // Must read savegold before this run's shards are added to it below, or goldgame would
        // count twice in the balance.
        gold = Sum(Int(savegold), goldgame);
        // Cleared once the amount is in goldgame, so the next run does not pay the same reward
        // again.
        larecompense = false;

        if (mort) saveMort = Add(saveMort, 1); else saveVictoire = Add(saveVictoire, 1);
        savegold = Add(savegold, goldgame);
        savegoldtotal = Add(savegoldtotal, goldgame);
        saveDistancetotal = Add(saveDistancetotal, dist);
        saveScoretotal = Add(saveScoretotal, scorefin);

        float carry = Float(saveachievementscore);
        float divisor = carry > 1000 ? 3000 : 10000;
        float total = Float(niceTime) / divisor + carry;
        saveachievementscore = Fmt(total);
        // Only whole steps are reported and the fraction waits for a later run: a carry of 0.4 and
        // a shown 8000 give 8000 / 10000 + 0.4 = 1.2, so one step goes out and about 0.2 is kept.
        // A total of exactly 1 reports nothing and stays in the carry. The remainder is never
        // negative, as the record's domain for this field demands.
        if (total > 1)
        {
            int steps = (int)MathF.Floor(total);
            PlayGamesScript.IncrementAchievement(GPGSIds.achievement_true_follower, steps);
            PlayGamesScript.IncrementAchievement(GPGSIds.achievement_true_challenger, steps);
            PlayGamesScript.IncrementAchievement(GPGSIds.achievement_true_leader, steps);
            saveachievementscore = Fmt(total - steps);
        }

        PlayGamesScript.IncrementAchievement(GPGSIds.achievement_grim_reaper, 1);
        PlayGamesScript.IncrementAchievement(GPGSIds.achievement_the_grim_reaper_strikes_back, 1);
        PlayGamesScript.IncrementAchievement(GPGSIds.achievement_reaped, 1);

        PlayGamesScript.IncrementAchievement(GPGSIds.achievement_on_the_golden_road, goldgame);
        PlayGamesScript.IncrementAchievement(GPGSIds.achievement_uncle_scrooges_killer, goldgame);
        PlayGamesScript.IncrementAchievement(GPGSIds.achievement_were_gonna_be_rich, goldgame);

        // Divides the shared field in place, so the shard basis and the lifetime distance have to
        // be taken from dist before this point.
        dist /= 100;
        if (Int(saveDistancetotal) > 10000) dist /= 1000;
        PlayGamesScript.IncrementAchievement(GPGSIds.achievement_time_traveler, dist);
        PlayGamesScript.IncrementAchievement(GPGSIds.achievement_marathon_winner, dist);
        PlayGamesScript.IncrementAchievement(GPGSIds.achievement_spacewalk_master, dist);

        // Reads the act frontiers as they stand now, so a win must have moved its frontier before
        // this call to count. Frontiers of 134, 201 and 301 give 33 / 98 * 100, about 33.7: the
        // leaderboard gets 33 and the first threshold is passed.
        float p = AdventureProgress();
        PlayGamesScript.AddScoreToLeaderboard(GPGSIds.leaderboard_game_progress, (long)(int)p);
        if (p >= 33) PlayGamesScript.UnlockAchievement(GPGSIds.achievement_follower);
        if (p >= 66) PlayGamesScript.UnlockAchievement(GPGSIds.achievement_challenger);
        if (p >= 100)
        {
            PlayGamesScript.UnlockAchievement(GPGSIds.achievement_leader);
            PlayGamesScript.AddScoreToLeaderboard(GPGSIds.leaderboard_deaths_to_complete_the_adventure, Int(saveratio));
        }

        int v = Int(saveVictoire);
        if (v >= 20) PlayGamesScript.UnlockAchievement(GPGSIds.achievement_traveler);
        if (v >= 100) PlayGamesScript.UnlockAchievement(GPGSIds.achievement_marathon_runner);
        if (v >= 250) PlayGamesScript.UnlockAchievement(GPGSIds.achievement_spacewalker);

        // Follows the last change to the record above, so the totals and the carry are all in
        // place when it runs.
        savestore();
        MenuChangementNiveau.camactuelle = Panel.Results;
        // Raised last, so listeners find the figures final and the results panel already chosen;
        // with no listener it does nothing.
        S.RunEnded?.Invoke();
    }

    /// <summary>Per cent of the 98 levels of acts 1 to 3 completed.</summary>
    public static float AdventureProgress() =>
        ((Float(saveacte1) - 101) + (Float(saveacte2) - 201) + (Float(saveacte3) - 301)) / 98f * 100f;

    /// <summary>What a run's bookkeeping keeps for one game.</summary>
    sealed class Shared
    {
        public float score = 0f;
        public float score2 = 0f;
        public bool mort = false;
        public bool larecompense = false;
        public string niceTime = "";
        public string distance = "";
        public int scorefin = 0;
        public int dist = 0;
        public int gold = 0;
        public int goldgame = 0;
        public int Bookkeepings;
        /// <summary>
        /// Kept here rather than in a static event, so subscriptions belong to one game's state.
        /// </summary>
        public Action? RunEnded;
        public string Outcome = "running";
    }
    static readonly int slot = Engine.TakeSlot();
    /// <summary>
    /// Made on first access, so a game that has not touched these values yet starts from the
    /// defaults above.
    /// </summary>
    static Shared S => (Shared)(Engine.Slots[slot] ??= new Shared());

    /// <summary>
    /// Returning a reference lets callers assign through the property without a setter; the write
    /// lands directly in the current game's object.
    /// </summary>
    public static ref float score => ref S.score;
    public static ref float score2 => ref S.score2;
    public static ref bool mort => ref S.mort;
    public static ref bool larecompense => ref S.larecompense;
    public static ref string niceTime => ref S.niceTime;
    public static ref string distance => ref S.distance;
    public static ref int scorefin => ref S.scorefin;
    public static ref int dist => ref S.dist;
    public static ref int gold => ref S.gold;
    public static ref int goldgame => ref S.goldgame;

    /// <summary>Bookkeepings run since the game started (hosts watch the frames that follow one).</summary>
    public static ref int Bookkeepings => ref S.Bookkeepings;

    /// <summary>Raised after the bookkeeping of a run (screens that follow it listen).</summary>
    public static event Action? RunEnded { add => S.RunEnded += value; remove => S.RunEnded -= value; }

    /// <summary>How the last run ended, for reports: "death", "win" or "running".</summary>
    public static ref string Outcome => ref S.Outcome;
}
