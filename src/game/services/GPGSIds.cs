/*
 * Holds the string ids of achievements ("ach." prefix) and leaderboards ("lb." prefix) as
 * compile-time constants, and gathers each group into an array for code that needs the whole set.
 * LocalGameService keys its stored rows by id string, so progress saved under an old value is not
 * found under a changed one.
 */
namespace Kessi.Game;

/// <summary>The game service's achievement and leaderboard identifiers.</summary>
public static class GPGSIds
{
    public const string achievement_true_follower = "ach.true_follower";
    public const string achievement_true_challenger = "ach.true_challenger";
    public const string achievement_true_leader = "ach.true_leader";
    public const string achievement_grim_reaper = "ach.grim_reaper";
    /// <summary>
    /// The value has no "the_" after the prefix, so an id can't be derived from its constant's
    /// name.
    /// </summary>
    public const string achievement_the_grim_reaper_strikes_back = "ach.grim_reaper_strikes_back";
    public const string achievement_reaped = "ach.reaped";
    public const string achievement_on_the_golden_road = "ach.on_the_golden_road";
    /// <summary>
    /// Name and value differ entirely here; what gets stored and compared is "ach.hoard_breaker".
    /// </summary>
    public const string achievement_uncle_scrooges_killer = "ach.hoard_breaker";
    public const string achievement_were_gonna_be_rich = "ach.were_gonna_be_rich";
    public const string achievement_time_traveler = "ach.time_traveler";
    public const string achievement_marathon_winner = "ach.marathon_winner";
    public const string achievement_spacewalk_master = "ach.spacewalk_master";
    public const string achievement_a_complicated_beginning = "ach.a_complicated_beginning";
    public const string achievement_time_is_fleeting = "ach.time_is_fleeting";
    public const string achievement_times_up = "ach.times_up";
    public const string achievement_follower = "ach.follower";
    public const string achievement_challenger = "ach.challenger";
    public const string achievement_leader = "ach.leader";
    public const string achievement_traveler = "ach.traveler";
    public const string achievement_marathon_runner = "ach.marathon_runner";
    public const string achievement_spacewalker = "ach.spacewalker";
    /// <summary>
    /// The id says nothing about ranking: LocalGameService.Score picks keep-higher or keep-lower
    /// from the board's Order.
    /// </summary>
    public const string leaderboard_game_progress = "lb.game_progress";
    public const string leaderboard_deaths_to_complete_the_adventure = "lb.deaths_to_complete_the_adventure";

    /// <summary>
    /// Filled by hand with the 21 achievement constants in declaration order; a new constant must
    /// be added here too. readonly fixes the reference only, so callers must not write to the
    /// elements.
    /// </summary>
    public static readonly string[] Achievements =
    [
        achievement_true_follower, achievement_true_challenger, achievement_true_leader,
        achievement_grim_reaper, achievement_the_grim_reaper_strikes_back, achievement_reaped,
        achievement_on_the_golden_road, achievement_uncle_scrooges_killer, achievement_were_gonna_be_rich,
        achievement_time_traveler, achievement_marathon_winner, achievement_spacewalk_master,
        achievement_a_complicated_beginning, achievement_time_is_fleeting, achievement_times_up,
        achievement_follower, achievement_challenger, achievement_leader,
        achievement_traveler, achievement_marathon_runner, achievement_spacewalker,
    ];

    /// <summary>
    /// Also kept in step by hand with the lb. constants.
    /// </summary>
    public static readonly string[] Leaderboards = [leaderboard_game_progress, leaderboard_deaths_to_complete_the_adventure];
}
