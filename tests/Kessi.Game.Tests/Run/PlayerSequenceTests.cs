/*
 * Plays wins, deaths and pickups in one-scene levels built by hand. Level loads a scene holding a
 * camera, the hero and one tagged object parked far away, and Touch later drops that object on the
 * hero so that the game reacts to its tag. Tests set static game state between the two calls, then
 * step time and read the outcome back from statics such as saveacte1 and Player.bonus. The skin
 * test builds its own scene and sets its static before the load.
 */
using System.Numerics;
using Kessi.Platform;
using static Kessi.Game.GPG_CloudSaveSystem;

namespace Kessi.Game.Tests;

public class PlayerSequenceTests
{
    /// <summary>A bare level: a camera, the hero, a thing to touch far away.</summary>
    static (GameHarness H, Player Hero, GameObject Thing) Level(string name, string thingTag, LevelGoal goal = default)
    {
        var h = new GameHarness(load: false);
        GameObject? thing = null;
        // The builder fills thing through the closure, so it can be returned only once
        // LoadSceneNow has run.
        h.Engine.Scenes.Replace(name, () =>
        {
            // the goal is the level file's; the stand-in's builder says it
            if (goal.Kind != GoalKind.None) RunContext.Enter(RunContext.ForScene(name) with { Goal = goal });
            new GameObject("Camera").AddComponent<Camera>();
            var hero = new GameObject("Player") { Tag = "Player" };
            hero.AddComponent<Body2D>();
            hero.AddComponent<CircleCollider2D>().Radius = 0.5f;
            hero.AddComponent<Player>();
            hero.AddComponent<Pickups>();
            thing = new GameObject(thingTag) { Tag = thingTag };
            thing.Transform.Position = new Vector3(50, 50, -11);
            thing.AddComponent<CircleCollider2D>().Radius = 0.4f;
        });
        h.Engine.LoadSceneNow(name);
        var player = GameObject.FindObjectOfType<Player>()!;
        return (h, player, thing!);
    }

    /// <summary>
    /// Reads the hero's position at the call, so it works wherever he has drifted, then steps three
    /// frames for the overlap to be found and handled.
    /// </summary>
    static void Touch(GameHarness h, Player hero, GameObject thing)
    {
        thing.Transform.Position = hero.Transform.Position;
        h.Step(3);
    }

    /// <summary>
    /// The frontier moves when the saved level equals the scene played: 112 won at 112 gives 113,
    /// while 112 won at 113, or 105 at 112, changes nothing and pays nothing.
    /// </summary>
    [Theory]
    [InlineData("112", "112", "113", true)]   // first completion: frontier moves, reward
    [InlineData("112", "113", "113", false)]  // done before: nothing
    [InlineData("105", "112", "112", false)]  // an older level: nothing
    public void Winning_a_level_moves_the_act_frontier_once_and_rewards_the_first_completion(string scene, string before, string after, bool rewarded)
    {
        var (h, hero, line) = Level(scene, "EndLine");
        using var _ = h;
        saveacte1 = before;
        Pickups.compteurpickup = 9; // meets any fragment goal
        var reward = new GameObject("70") { Tag = "larecompense" };
        var c = reward.AddComponent<Canvas>();
        // Starts disabled, so an enabled canvas at the end proves that the win switched it on. Its
        // object's name, 70, is also the gold expected below.
        c.Enabled = false;
        Touch(h, hero, line);
        Assert.Equal(after, saveacte1);
        Assert.False(PlayerTp.tp);
        h.Seconds(1.2f);
        Assert.Equal(rewarded, c.Enabled);
        h.Seconds(0.5f);
        Assert.Equal(Panel.Results, MenuChangementNiveau.camactuelle);
        Assert.False(SaveGPGMort.mort);
        Assert.Equal(rewarded ? 70 : 0, SaveGPGMort.goldgame);
    }

    /// <summary>
    /// Four fragments of five kill, exactly five pass, and a goal of 0 becomes LevelGoal.None,
    /// which nothing can miss.
    /// </summary>
    [Theory]
    [InlineData(5, 4, true)]
    [InlineData(5, 5, false)]
    [InlineData(0, 0, false)]
    public void An_end_line_whose_goal_is_missed_kills(int goal, int fragments, bool dies)
    {
        var (h, hero, line) = Level("112", "EndLine", goal > 0 ? LevelGoal.Fragments(goal) : LevelGoal.None);
        using var _ = h;
        Pickups.compteurpickup = fragments;
        Touch(h, hero, line);
        // A killed hero is already far above the field after the touch, but the death is recorded
        // later, hence the wait before the next checks.
        Assert.Equal(dies, hero.Transform.Position.Y > 700);
        h.Seconds(1.6f);
        Assert.Equal(dies, SaveGPGMort.mort);
        Assert.Equal(dies ? "1" : "0", saveMort);
    }

    /// <summary>
    /// The ratio rises only in the case where the scene's name equals the frontier, whereas
    /// saveMort counts the death in all three.
    /// </summary>
    [Theory]
    [InlineData("120", "120", "1")]
    [InlineData("119", "120", "0")]
    [InlineData("menu", "101", "0")]
    public void Deaths_on_the_act_frontier_are_counted(string scene, string frontier, string ratio)
    {
        var (h, hero, rock) = Level(scene, "Asteroid");
        using var _ = h;
        saveacte1 = frontier;
        Touch(h, hero, rock);
        Assert.True(Player.dead);
        h.Seconds(1.6f);
        Assert.Equal(ratio, saveratio);
        Assert.Equal("1", saveMort);
        // a death opens nothing: the frontier stays where it was
        Assert.Equal(frontier, saveacte1);
    }

    /// <summary>
    /// One shrink takes 0.42 to 0.294, a factor of 0.7. The second touch comes about 3 s after the
    /// first, so the check after 7.15 s more falls just past 10 s from the first, and the last one
    /// just past 10 s from the second.
    /// </summary>
    [Fact]
    public void Two_shrinks_three_seconds_apart_each_restore_the_size_at_their_own_end()
    {
        var (h, hero, first) = Level("menu", "buffpetit");
        using var _ = h;
        Touch(h, hero, first);
        Assert.Equal(0.294f, hero.Transform.LocalScale.X, 3);
        h.Seconds(3f);
        first.SetActive(true);
        Touch(h, hero, first);
        h.Seconds(7.15f);
        // the first copy has ended and restored the base size; the second shrinks no more until its own end
        Assert.Equal(0.42f, hero.Transform.LocalScale.X, 3);
        h.Seconds(3.1f);
        Assert.Equal(0.42f, hero.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void Time_charges_add_one_per_pickup_and_death_and_win_bring_pickups_back()
    {
        var (h, hero, charge) = Level("menu", "bufftemps");
        using var _ = h;
        Touch(h, hero, charge);
        Assert.Equal(1, Player.ralentissement);
        Assert.False(charge.ActiveSelf);
        // Enters the death directly, without a hazard, to show that the death itself reactivates
        // the pickup and clears both the list and the charge count.
        hero.DeathEntry();
        h.Step(2);
        Assert.True(charge.ActiveSelf);
        Assert.Empty(Player.bonus);
        Assert.Equal(0, Player.ralentissement);
    }

    [Fact]
    public void Without_a_bonus_dimension_a_portal_is_taken_and_the_course_goes_on()
    {
        var (h, hero, portal) = Level("menu", "buffniveau");
        using var _ = h;
        Touch(h, hero, portal);
        Assert.False(portal.ActiveSelf);
        Assert.Contains(portal, Player.bonus);
        // Leaves time for any portal sequence to finish; the flags then have to read as in normal
        // play, with the teleport available again.
        h.Seconds(4f);
        Assert.False(BonusNiveau.mondestopvelocity);
        Assert.False(Player.paralleleanime);
        Assert.True(PlayerTp.tp);
    }

    /// <summary>
    /// A stored number picks the strip one higher, so 3 gives anim4. The 7 would need an eighth
    /// strip and the empty text holds no number, so both leave the starting sprite, index 0.
    /// </summary>
    [Theory]
    [InlineData("3", 4)]
    [InlineData("0", 1)]
    [InlineData("7", 0)]
    [InlineData("", 0)]
    public void The_stored_skin_picks_the_controller(string skin, int expected)
    {
        var h = new GameHarness(load: false);
        using var _ = h;
        // Set before the load, because the sprite is checked right after it with no frame stepped
        // in between.
        saveskinactif = skin;
        var frames = Enumerable.Range(0, 7).Select(i => new[] { new Sprite($"s{i}", 1, 1, new byte[4], 64) }).ToArray();
        Player? p = null;
        h.Engine.Scenes.Register("s", () =>
        {
            var go = new GameObject("hero");
            var r = go.AddComponent<SpriteRenderer>();
            r.Sprite = frames[0][0];
            go.AddComponent<SpriteAnimator>();
            p = go.AddComponent<Player>();
            (p.anim1, p.anim2, p.anim3, p.anim4, p.anim5, p.anim6) = (frames[1], frames[2], frames[3], frames[4], frames[5], frames[6]);
        });
        h.Engine.LoadSceneNow("s");
        Assert.Same(frames[expected][0], p!.GetComponent<SpriteRenderer>()!.Sprite);
    }
}
