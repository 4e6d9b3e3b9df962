using System.Numerics;
using Kessi.Platform;
using static Kessi.Game.Scenes.SceneKit;

namespace Kessi.Game.Tests.State;

public class RunContextTests
{
    [Theory]
    //          scene     mode               level act page next   progress startX  speed
    [InlineData("menu", RunMode.Survival, 0, 0, 0, null, false, 0f, 4f)]
    [InlineData("menu-niveau", RunMode.None, 0, 0, 0, null, false, 0f, 4f)]
    [InlineData("101-1", RunMode.None, 0, 0, 0, null, false, 0f, 4f)]
    [InlineData("0101", RunMode.None, 0, 0, 0, null, false, 0f, 4f)]   // not a whole number as written
    [InlineData("101", RunMode.Level, 101, 1, 1, "102", true, 0f, 4f)]
    [InlineData("114", RunMode.Level, 114, 1, 1, null, true, 0f, 4f)]  // a page end: back to the list
    [InlineData("115", RunMode.Level, 115, 1, 2, "116", true, 0f, 4f)]
    [InlineData("142", RunMode.Level, 142, 1, 3, null, true, 0f, 4f)]
    [InlineData("229", RunMode.Level, 229, 2, 3, "230", true, 0f, 4f)]
    // the start and the advance are the level file's: a name alone gives the plain ones
    [InlineData("301", RunMode.Level, 301, 3, 1, "302", true, 0f, 4f)]
    [InlineData("305", RunMode.Level, 305, 3, 1, "306", true, 0f, 4f)]
    [InlineData("314", RunMode.Level, 314, 3, 1, null, true, 0f, 4f)]
    [InlineData("315", RunMode.Level, 315, 3, 2, "316", true, 0f, 4f)]
    [InlineData("328", RunMode.Level, 328, 3, 2, null, true, 0f, 4f)]
    [InlineData("421", RunMode.Level, 421, 4, 1, "422", true, 0f, 4f)]  // act 4's pages are not page ends
    [InlineData("442", RunMode.Level, 442, 4, 2, "443", true, 0f, 4f)]
    [InlineData("443", RunMode.Level, 443, 4, 2, null, true, 0f, 4f)]   // the last level counts too: a finished act IV is 43 won
    public void A_scene_name_gives_mode_act_page_next_level_and_start(string scene, RunMode mode, int level, int act, int page,
        string? next, bool progress, float startX, float speed)
    {
        var c = RunContext.ForScene(scene);
        Assert.Equal((mode, level, act, page, next, progress), (c.Mode, c.Level, c.Act, c.Page, c.NextLevel, c.RecordsProgress));
        Assert.Equal((startX, new Vector2(speed, 0)), (c.HeroStartX, c.StartVelocity));
        Assert.Equal(ControlScheme.Teleport, c.Control);
    }

    [Fact]
    public void The_levels_run_in_build_order_across_the_acts()
    {
        var levels = RunContext.LevelScenes().ToList();
        // The terms are the level counts of acts 1 to 4, 155 in all. Act 4 has 43 because 443 is a
        // level too, although it records no progress.
        Assert.Equal(42 + 42 + 28 + 43, levels.Count);
        Assert.Equal(("101", "443"), (levels[0], levels[^1]));
        // a level's next one, where it has one, is the level after it in the build
        for (int i = 0; i + 1 < levels.Count; i++)
            if (RunContext.ForScene(levels[i]).NextLevel is string next) Assert.Equal(levels[i + 1], next);
    }

    [Theory]
    [InlineData("213", "31999", 0, false)]
    [InlineData("213", "32000", 0, true)]
    [InlineData("209", "88000", 0, true)]
    [InlineData("121", "0", 0, false)]
    [InlineData("121", "0", 1, true)]
    [InlineData("142", "0", 3, false)]
    [InlineData("142", "0", 4, true)]
    [InlineData("101", "0", 0, true)]
    [InlineData("301", "0", 0, true)]
    [InlineData("1459", "1459", 0, true)]  // not a level
    [InlineData("213", null, 0, false)]     // no score shown yet
    public void Level_goals_compare_the_shown_score_or_the_fragments_at_their_thresholds(string scene, string? shown, int fragments, bool met)
        => Assert.Equal(met, LevelGoals.For(scene).Met(shown, fragments));

    /// <summary>A level whose builder says more than its name: components must follow the builder.</summary>
    static (GameHarness H, Player Hero, GameObject Line) BuiltLevel(RunContext context)
    {
        var h = new GameHarness(load: false);
        GameObject? line = null;
        // The builder does not run here but inside LoadSceneNow, which is when line gets its
        // value. Enter comes first in it, so components added afterwards find this context already
        // current.
        h.Engine.Scenes.Replace(context.Scene, () =>
        {
            RunContext.Enter(context);
            var cam = Obj("Main Camera", null, 0, 0, -25);
            cam.AddComponent<Camera>();
            cam.AddComponent<CameraAvancement>();
            var hero = new GameObject("Player") { Tag = "Player" };
            hero.AddComponent<Body2D>();
            hero.AddComponent<CircleCollider2D>().Radius = 0.5f;
            hero.AddComponent<Player>();
            line = new GameObject("EndLine") { Tag = "EndLine" };
            // Far from the hero, so the end line cannot be touched until a test moves it.
            line.Transform.Position = new Vector3(50, 50, -11);
            line.AddComponent<CircleCollider2D>().Radius = 0.4f;
        });
        h.Engine.LoadSceneNow(context.Scene);
        // The harness is still running when it is handed over, so the caller has to dispose of it.
        return (h, GameObject.FindObjectOfType<Player>()!, line!);
    }

    [Fact]
    public void Components_read_what_the_scene_builder_set_not_the_scene_name()
    {
        // "101" has no goal and starts at x 0 and speed 4 by name; its builder says otherwise
        var context = RunContext.ForScene("101") with
        {
            Goal = LevelGoal.Fragments(1),
            HeroStartX = -3f,
            StartVelocity = new Vector2(5, 0),
        };
        var (h, hero, line) = BuiltLevel(context);
        using var _ = h;
        Assert.Same(context, RunContext.Current);
        Assert.Equal(-3f, hero.Transform.Position.X, 3);
        Assert.Equal(new Vector2(5, 0), CameraAvancement.velocity);
        // Putting the two circles on the same centre makes the hero touch the end line within the
        // next frames.
        line.Transform.Position = hero.Transform.Position;
        h.Step(3);
        // By name, 101 is won with no fragments at all, so dying here can only come from the goal
        // of one fragment set by the builder.
        Assert.True(Player.dead);  // the builder's goal was missed
    }

    [Fact]
    public void A_scene_built_without_a_context_of_its_own_never_reads_the_last_scene_s()
    {
        var (h, _, _) = BuiltLevel(RunContext.ForScene("101") with { HeroStartX = -3f });
        using var __ = h;
        h.Engine.Scenes.Replace("305", () => Obj("Main Camera").AddComponent<Camera>());
        h.Engine.LoadSceneNow("305");
        Assert.Equal(("305", 0f), (RunContext.Current.Scene, RunContext.Current.HeroStartX));
    }

    /// <summary>
    /// Where a next level exists it is loaded and scenedavant stays "0". At a page end or the last
    /// level the level select opens instead, and scenedavant carries the level just left.
    /// </summary>
    [Theory]
    [InlineData("115", "116", "0")]
    [InlineData("421", "422", "0")]
    [InlineData("114", "menu-niveau", "114")]
    [InlineData("443", "menu-niveau", "443")]  // the last level has no next one
    public void Next_after_a_win_opens_the_next_level_or_the_level_select(string scene, string loaded, string scenedavant)
    {
        using var h = new GameHarness(load: false);
        MenuMort? panel = null;
        h.Engine.Scenes.Replace(scene, () => panel = Obj("results").AddComponent<MenuMort>());
        // Bare scenes with just a camera stand in for the possible targets, so the test observes
        // which one is opened without running its real content.
        foreach (var other in new[] { "116", "422", "menu-niveau" })
            h.Engine.Scenes.Replace(other, () => Obj("Main Camera").AddComponent<Camera>());
        h.Engine.LoadSceneNow(scene);
        panel!.suivant();
        // The scene asked for by suivant becomes active during a frame, so one step is needed
        // before reading the active name.
        h.Step();
        Assert.Equal((loaded, scenedavant), (h.Engine.Scenes.ActiveName, MenuAventure.scenedavant));
    }
}
