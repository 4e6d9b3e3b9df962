using Kessi.Game.Scenes;
using Kessi.Game.Tests.Menus;
using Kessi.Platform;

namespace Kessi.Game.Tests;

/// <summary>What wins a level is said at its start, and a goal stays beside its counter for the whole attempt.</summary>
public sealed class LevelGoalTests
{
    // the bot keeps the hero alive through the first seconds, as a player would
    static GameHarness Level(string scene, string lang)
    {
        var h = new GameHarness(new GameOptions { Lang = lang, Bot = true });
        h.Engine.LoadSceneNow(scene);
        h.Step(2);
        return h;
    }

    static string ScoreLabel => LevelScene.Current!.Run.GetComponentInChildren<Score>(true)!.lescore!.Value;

    [Theory]
    [InlineData("en", "12,345 / 32,000")]
    [InlineData("fr", "12\u00A0345 / 32\u00A0000")]
    [InlineData("de", "12.345 / 32.000")]
    [InlineData("es", "12.345 / 32.000")]
    [InlineData("it", "12.345 / 32.000")]
    public void A_score_level_shows_its_goal_beside_the_score_in_the_language_s_number_style(string lang, string shown)
    {
        using var h = Level("213", lang);
        Time.TimeScale = 0;
        Score.timer = 123 * 60 + 45.5f; // shows 123 then 45
        h.Step();
        Assert.Equal(shown, ScoreLabel);
        Assert.Equal("12345", Score.niceTime);
        // still there later in the attempt, with the score it has then
        Time.TimeScale = 1;
        h.Seconds(20);
        Assert.EndsWith(shown[^9..], ScoreLabel);
        Assert.True(ScoreLabel.Length > 9);
    }

    [Fact]
    public void The_score_with_its_goal_is_written_without_garbage()
    {
        using var h = Level("213", "fr");
        h.Seconds(2);
        var before = ScoreLabel;
        // the score changes every frame; the first grow pick-up comes after 7 s
        long Window()
        {
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 2 * 125; i++)
            {
                GameApp.BeforeFrame();
                h.Engine.Frame(GameHarness.Dt);
            }
            return GC.GetAllocatedBytesForCurrentThread() - bytes;
        }
        // a label made anew makes garbage in every window; a one-off of the process (the runtime
        // fitting a lock with its record the first time another thread meets this one on it) lands in
        // one window at most
        long first = Window(), second = Window();
        Assert.NotEqual(before, ScoreLabel);
        Assert.EndsWith(" / 32\u00A0000", ScoreLabel);
        Assert.True(first == 0 || second == 0, $"{first} B, then {second} B, in two seconds of play each");
    }

    [Fact]
    public void A_level_without_a_score_goal_shows_the_plain_score()
    {
        using var h = Level("105", "en");
        Time.TimeScale = 0;
        Score.timer = 123 * 60 + 45.5f;
        h.Step();
        Assert.Equal("12345", ScoreLabel);
    }

    static Text GoalLine => LevelScene.Current!.Run.GetComponentInChildren<LevelGoalLine>(true)!.line!;

    [Theory]
    [InlineData("101", "en", "Goal: reach the end line")]
    [InlineData("109", "en", "Goal: gather 6 fragments before the end line")]
    [InlineData("121", "de", "Ziel: vor der Ziellinie 1 Fragment sammeln")]
    [InlineData("213", "fr", "Objectif : 32\u00A0000 points à la ligne d'arrivée")]
    [InlineData("231", "it", "Obiettivo: 85.000 punti al traguardo")]
    [InlineData("301", "es", "Objetivo: mantener el escudo hasta la línea de meta")]
    [InlineData("308", "en", "Goal: dodge the meteors until the countdown ends")]
    public void Each_attempt_starts_by_saying_what_wins_the_level_and_the_course_goes_on(string scene, string lang, string said)
    {
        using var h = Level(scene, lang);
        foreach (var attempt in new[] { 1, 2 })
        {
            Assert.Equal(said, GoalLine.Value);
            Assert.True(GoalLine.GameObject.ActiveInHierarchy);
            float cam = LevelScene.Current!.Camera.Transform.Position.X;
            h.Seconds(LevelGoalLine.Seconds - 0.2f);
            Assert.Equal(said, GoalLine.Value);
            if (scene != "308") Assert.True(LevelScene.Current.Camera.Transform.Position.X > cam + 10, "the course stopped");
            h.Seconds(0.4f);
            Assert.Equal("", GoalLine.Value);
            var run = LevelScene.Current.Run;
            run.SetActive(false);
            run.SetActive(true);
        }
    }

    [Fact]
    public void A_fragment_level_shows_its_goal_beside_the_count()
    {
        using var h = Level("109", "en");
        var texts = new List<Text>();
        LevelScene.Current!.Hud.GameObject.GetComponentsInChildren(texts, true);
        var goal = texts.Single(t => t.GameObject.Name == "goal");
        Assert.Equal("/ 6", goal.Value);
        Assert.True(goal.GameObject.ActiveInHierarchy);
    }
}
