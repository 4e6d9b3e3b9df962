/*
 * Checks the achievement and leaderboard tables against the identifiers in GPGSIds: the same
 * entries in the same order, texts that can be displayed in five languages, and step totals that
 * fit together. No game harness is started; the tests only read the tables, either whole or one
 * entry at a time by identifier.
 */
namespace Kessi.Game.Tests.Services;

public sealed class AchievementsTests
{
    static readonly string[] Languages = { "en", "fr", "de", "es", "it" };

    // Latin-1 plus the few extra glyphs the game's font carries.
    static bool Printable(char c) => c <= '\u00FF' || "œŒ’«»…–—".Contains(c);

    [Fact]
    public void Every_identifier_has_texts_in_every_language()
    {
        // Sequence equality compares order as well as content, so a new identifier must take the
        // same place in both lists.
        Assert.Equal(GPGSIds.Achievements, Achievements.All.Select(a => a.Id));
        Assert.Equal(GPGSIds.Leaderboards, Achievements.Leaderboards.Select(b => b.Id));
        // Achievements and leaderboards are pooled, so a leaderboard that shares its title with an
        // achievement in one language fails too. Descriptions may repeat.
        var texts = Achievements.All.Select(a => (a.Title, a.Description))
            .Concat(Achievements.Leaderboards.Select(b => (b.Title, b.Description))).ToList();
        foreach (var lang in Languages)
        {
            var titles = texts.Select(t => t.Title.In(lang)).ToList();
            Assert.Equal(titles.Count, titles.Distinct().Count());
            foreach (var (title, description) in texts)
                foreach (var s in new[] { title.In(lang), description.In(lang) })
                {
                    // Checked before the glyphs because All is true for an empty string.
                    Assert.False(string.IsNullOrWhiteSpace(s));
                    Assert.True(s.All(Printable), $"{lang}: '{s}' has a glyph the font lacks");
                    // One identifier contains this word; the texts themselves must not, in any
                    // letter case.
                    Assert.DoesNotContain("scrooge", s, StringComparison.OrdinalIgnoreCase);
                }
        }
    }

    [Theory]
    // each family's tiers, in the order the game names them
    [InlineData(GPGSIds.achievement_true_follower, GPGSIds.achievement_true_challenger, GPGSIds.achievement_true_leader)]
    [InlineData(GPGSIds.achievement_grim_reaper, GPGSIds.achievement_the_grim_reaper_strikes_back, GPGSIds.achievement_reaped)]
    [InlineData(GPGSIds.achievement_on_the_golden_road, GPGSIds.achievement_uncle_scrooges_killer, GPGSIds.achievement_were_gonna_be_rich)]
    [InlineData(GPGSIds.achievement_time_traveler, GPGSIds.achievement_marathon_winner, GPGSIds.achievement_spacewalk_master)]
    [InlineData(GPGSIds.achievement_a_complicated_beginning, GPGSIds.achievement_time_is_fleeting, GPGSIds.achievement_times_up)]
    public void Incremental_tiers_grow(string first, string second, string third)
    {
        var totals = new[] { first, second, third }.Select(id => Achievements.Find(id)!).ToArray();
        Assert.All(totals, a => Assert.True(a.Incremental && a.TotalSteps > 0));
        // Both comparisons are strict: two tiers with equal totals would be reached at the same
        // step.
        Assert.True(totals[0].TotalSteps < totals[1].TotalSteps && totals[1].TotalSteps < totals[2].TotalSteps);
    }

    [Fact]
    public void Distance_tiers_fit_the_steps_short_runs_can_give()
    {
        // runs add distance / 100 steps only until the lifetime distance passes 10 000; after that a
        // step needs a run of 100 000, so every tier must sit within the first 100 steps
        foreach (var id in new[] { GPGSIds.achievement_time_traveler, GPGSIds.achievement_marathon_winner, GPGSIds.achievement_spacewalk_master })
            Assert.InRange(Achievements.Find(id)!.TotalSteps, 1, 100);
        // A total only has meaning for incremental entries, so the others must keep 0.
        Assert.All(Achievements.All.Where(a => !a.Incremental), a => Assert.Equal(0, a.TotalSteps));
        Assert.Equal(ScoreOrder.HigherIsBetter, Achievements.FindLeaderboard(GPGSIds.leaderboard_game_progress)!.Order);
        Assert.Equal(ScoreOrder.LowerIsBetter, Achievements.FindLeaderboard(GPGSIds.leaderboard_deaths_to_complete_the_adventure)!.Order);
    }
}
