/*
 * Checks the course, the hero, the goals and the saved progress by playing tiny level texts
 * headless, frame by frame. In the first class, Level writes a text to a temporary directory,
 * makes a harness that reads that directory, loads the scene by name and runs two steps; tests
 * then drive Input or let the bot play, and read the outcome. Much of what they read, such as
 * LevelRun.Result, Pickups and BonusNiveau, is class-level state, so the harness must exist before
 * a test sets it. The second class needs no level: it boots bare objects through BonusScene and
 * measures how far they move or turn per frame.
 */
using System.Numerics;
using Kessi.Game.Scenes;
using Kessi.Game.Tests.Bonus;
using Kessi.Platform;

namespace Kessi.Game.Tests;

/// <summary>Level scenes built from small level files, played headless through the pointer.</summary>
public sealed class LevelSceneTests : IDisposable
{
    /// <summary>
    /// The test runner makes a new instance for each case, so no two cases share a directory or see
    /// each other's level files.
    /// </summary>
    readonly DirectoryInfo levels = Directory.CreateTempSubdirectory("kessi-fixture-levels-");

    public void Dispose()
    {
        // The level catalogue is class-level and outlives the test. It is loaded again before the
        // directory goes, so that later tests do not keep this test's levels.
        Levels.LevelCatalog.Load();
        levels.Delete(true);
    }

    /// <summary>
    /// The order matters: the file is on disk before the harness gets the directory, and the
    /// harness exists before the scene is asked for by name. The two steps let the scene settle
    /// before a test reads its objects.
    /// </summary>
    GameHarness Level(string scene, string text, bool bot = false)
    {
        File.WriteAllText(Path.Combine(levels.FullName, scene + ".lvl"), text);
        var h = new GameHarness(new GameOptions { LevelsDir = levels.FullName, Bot = bot });
        h.Engine.LoadSceneNow(scene);
        h.Step(2);
        return h;
    }

    static LevelObjects Current => LevelScene.Current ?? throw new InvalidOperationException("no level scene");

    /// <summary>
    /// Read afresh at each use, so a value kept in a local is a snapshot to compare with the hero's
    /// later place.
    /// </summary>
    static Vector2 Hero => new(Current.Hero.Transform.Position.X, Current.Hero.Transform.Position.Y);

    /// <summary>
    /// Input takes window points. The result depends on where the camera is now, so a world point
    /// must be converted again after the view has moved.
    /// </summary>
    static Vector2 Screen(Vector2 world) => Current.Camera.WorldToScreen(world);

    /// <summary>
    /// Passing true takes in texts on inactive objects too, so a test can find a text whether or
    /// not it is showing.
    /// </summary>
    static List<Text> Texts(GameObject root)
    {
        var list = new List<Text>();
        root.GetComponentsInChildren(list, true);
        return list;
    }

    [Theory]
    [InlineData("101", 4f)]
    [InlineData("139", 6f)]
    public void The_view_and_the_hero_advance_at_the_level_speed(string scene, float speed)
    {
        using var h = Level(scene, $"control drag\nspeed {speed}\nend 200\n");
        // Taken after the two start-up steps, so the distances below cover just the second that
        // follows. At speed 4 the 3% margin accepts 3.88 to 4.12 units.
        float camStart = Current.Camera.Transform.Position.X, heroStart = Hero.X;
        Assert.Equal(speed, CameraAvancementNiveau.velocity.X);
        h.Seconds(1);
        Assert.InRange(Current.Camera.Transform.Position.X - camStart, speed * 0.97f, speed * 1.03f);
        Assert.InRange(Hero.X - heroStart, speed * 0.97f, speed * 1.03f);

        // a frozen world holds the view, the hero and the backdrop
        BonusNiveau.mondestopvelocity = true;
        // At speed 4 half a second would carry the view 2 units, so exact equality shows that the
        // flag stops the motion altogether and does not merely slow it.
        var cam = Current.Camera.Transform.Position.X;
        var hero = Hero.X;
        var fond = Fond.rb2Dfond!.Position.X;
        h.Seconds(0.5f);
        Assert.Equal(cam, Current.Camera.Transform.Position.X);
        Assert.Equal(hero, Hero.X);
        Assert.Equal(fond, Fond.rb2Dfond!.Position.X);
    }

    /// <summary>
    /// The reach is wider than it is high: 1.9 to the side still takes hold of the hero, while 1.6
    /// upwards is already too far. Each pair of cases brackets one limit.
    /// </summary>
    [Theory]
    [InlineData(1.9f, 0f, true)]
    [InlineData(2.5f, 0f, false)]
    [InlineData(0f, 1.4f, true)]
    [InlineData(0f, 1.6f, false)]
    public void A_finger_moves_the_hero_only_within_the_box_round_it(float dx, float dy, bool moves)
    {
        using var h = Level("105", "control drag\nend 200\n");
        // With the world frozen, the view stays put and a window point keeps meaning the same
        // world point. Otherwise the advance would shift both hero and finger between the press
        // and the check.
        BonusNiveau.mondestopvelocity = true;
        var start = Hero;
        var finger = start + new Vector2(dx, dy);
        Input.Press(Screen(finger));
        h.Step(2);
        if (moves) Assert.True(Vector2.Distance(Hero, finger) < 0.02f, $"the hero is at {Hero}, the finger at {finger}");
        else Assert.Equal(start, Hero);

        // a held finger that keeps within reach carries the hero along
        if (!moves) return;
        // Ten moves of 0.15 take the finger down 1.5 units in all. Each move is small against the
        // reach, which is measured from where the hero has got to, so the hold is not lost.
        for (int i = 0; i < 10; i++)
        {
            finger += new Vector2(0, -0.15f);
            Input.Move(Screen(finger));
            h.Step();
        }
        Assert.True(Vector2.Distance(Hero, finger) < 0.02f);
        Input.Release();
        h.Step();
    }

    [Fact]
    public void After_a_win_no_finger_moves_the_hero()
    {
        using var h = Level("105", "control drag\nend 40\n");
        // At most 3000 frames, or 24 s at 125 frames a second; the line at 40 is about 10 s away
        // at the usual speed of 4.
        Assert.True(h.RunUntil(() => DragNiveau.glissevictoire, 3000));
        var at = Hero;
        // One unit each way lies within the reach that works during play, so it is the win that
        // makes this press do nothing. Only the height is compared, as the hero may still move
        // forward.
        Input.Press(Screen(at + new Vector2(1, 1)));
        h.Step(3);
        Assert.Equal(at.Y, Hero.Y);
    }

    [Theory]
    [InlineData(4, "died")]
    [InlineData(5, "won")]
    public void A_fragment_goal_of_five_needs_five_fragments_at_the_end_line(int gathered, string result)
    {
        // five fragments on the hero's line; the ones not to be gathered are taken away first
        using var h = Level("112", "control drag\nend 40\ngoal fragments 5\ntrail 10 0 18 0 count 5\n");
        // The list is filled while the five are still active and keeps its references, so the same
        // objects can be checked again after the attempt.
        var fragments = new List<GameObject>();
        GameObject.FindGameObjectsWithTag("pickup", fragments);
        Assert.Equal(5, fragments.Count);
        // Sorted by x, the furthest ones are switched off. With 4 to gather, the hero meets the
        // first four and the fifth is missing, so the goal of 5 fails by one.
        foreach (var f in fragments.OrderBy(f => f.Transform.Position.X).Skip(gathered)) f.SetActive(false);

        // The count has to be caught on the way, between the last fragment at x 18 and the line at
        // 40, because the end of the attempt sets it back to 0.
        Assert.True(h.RunUntil(() => Pickups.compteurpickup == gathered, 1500));
        Assert.Equal(gathered.ToString(), Texts(Current.Hud.GameObject).First(t => t.GameObject.Name == "compteurpickup").Value);
        Assert.Equal(gathered, Pickups.bonus.Count);
        Assert.All(Pickups.bonus, b => Assert.False(b.ActiveSelf));

        Assert.True(h.RunUntil(() => LevelRun.Result != "running", 3000));
        Assert.Equal(result, LevelRun.Result);
        // This copy of the count survives the end of the attempt, while the live counter is
        // already back to 0.
        Assert.Equal(gathered, LevelGoals.FragmentsAtEnd);
        // either way the gathered fragments are back and the count starts again
        Assert.Equal(0, Pickups.compteurpickup);
        Assert.Empty(Pickups.bonus);
        // Only the gathered ones are looked at: those the test itself switched off are not in the
        // list the game brings back.
        Assert.All(fragments.OrderBy(f => f.Transform.Position.X).Take(gathered), f => Assert.True(f.ActiveSelf));
        Assert.Equal(4, MenuChangementNiveau.camactuelle);
    }

    [Fact]
    public void A_first_win_pays_its_reward_once_and_moves_the_frontier()
    {
        using var h = Level("101", "control drag\nend 40\nreward 150\n");
        // Starting from nothing makes the saved gold equal to what this one attempt pays, so the
        // two can be compared directly. It is held as text, hence the ToString below.
        GPG_CloudSaveSystem.savegold = "0";
        Assert.True(h.RunUntil(() => LevelRun.Result == "won", 3000));
        Assert.Equal("102", GPG_CloudSaveSystem.saveacte1);
        // Holds the reward of 150 plus the shards for the distance. The replay has to come to this
        // amount less 150.
        int first = SaveGPGMort.goldgame;
        Assert.Equal(first.ToString(), GPG_CloudSaveSystem.savegold);

        // again, from the results: the same level, no reward
        h.Step(5);
        // The run is switched off once the results have taken over, and the single panel found
        // below is what starts the replay.
        Assert.False(Current.Run.ActiveSelf);
        var panels = new List<MenuMort>();
        h.Engine.FindObjectsOfType(panels);
        Assert.Single(panels).rejoueraventure();
        h.Step(3);
        // This must be seen before waiting for the win: a result left at "won" from the first
        // attempt would satisfy the next line at once.
        Assert.Equal("running", LevelRun.Result);
        Assert.True(h.RunUntil(() => LevelRun.Result == "won", 3000));
        // the same course pays the same distance shards, and no reward
        Assert.Equal(first - 150, SaveGPGMort.goldgame);
        Assert.Equal("102", GPG_CloudSaveSystem.saveacte1);
    }

    [Fact]
    public void A_level_fills_the_tutorial_texts_its_file_places_and_their_shadows()
    {
        // which level teaches what is the file's to say, not its number's
        using var h = Level("140", "control drag\nend 100\ntext faitesglisserkessi 6 3\ntext tcollecter 12 3\n");
        // The texts are known by the name of their parent. Two places in the file give four texts,
        // because each place holds the words and their shadow.
        var texts = Texts(Current.Run).Where(t => t.GameObject.Transform.Parent?.GameObject.Name is "faitesglisserkessi" or "tcollecter").ToList();
        Assert.Equal(4, texts.Count);
        // no finger has touched yet: the words are the mouse's
        var said = MouseWords.ByField["faitesglisserkessi"].Now;
        // Without this, a missing translation would pass, since an empty text equals an empty
        // text.
        Assert.NotEmpty(said);
        Assert.All(texts.Where(t => t.Transform.Parent!.GameObject.Name == "faitesglisserkessi"), t => Assert.Equal(said, t.Value));
        Assert.All(texts.Where(t => t.Transform.Parent!.GameObject.Name == "tcollecter"), t => Assert.Equal(Traduction.tcollecter, t.Value));
        Assert.NotEmpty(Traduction.tcollecter);
    }

    [Fact]
    public void A_teleport_level_gives_the_hero_the_tap_and_the_bot_wins_it_by_taps()
    {
        // doors far apart, and a solid slanted row that only a jump crosses
        using var h = Level("202", "control teleport\nend 100\nwall 20 door 3 2.6\nwall 40 door -3 2.6\nline 50 -5 62 5 size 1 solid\nwall 75 door 0.5 2.6\nwall 88 door -2 2.6\n", bot: true);
        // The control comes from the file's first line: the hero carries the teleport component
        // and not the other tap component, and the run context agrees.
        Assert.NotNull(Current.Hero.GetComponent<PlayerTp>());
        Assert.Null(Current.Hero.GetComponent<PlayerCliqueRalenti>());
        Assert.Equal(ControlScheme.Teleport, RunContext.Current.Control);
        Assert.True(h.RunUntil(() => LevelRun.Result != "running", 4000));
        Assert.Equal("won", LevelRun.Result);
        // The four doors stand at heights 3, -3, 0.5 and -2, so the hero has to change height for
        // each, and fewer than four jumps would mean a wall was passed some other way.
        Assert.True(PlayerTp.Teleports >= 4, $"{PlayerTp.Teleports} teleports");
    }

    [Fact]
    public void The_bot_leaps_out_of_a_shut_lane_across_the_rocks_a_drag_could_not_cross()
    {
        // a door at x 8 puts the hero in a lane between two unbroken rows; a rock shuts the lane at 45
        using var h = Level("202", "control teleport\nend 70\nwall 8 door 0 1.6\nline 10 1 60 1 size 1 solid\nline 10 -1 60 -1 size 1 solid\nrock 45 0 1\n", bot: true);
        Assert.True(h.RunUntil(() => LevelRun.Result != "running", 4000));
        Assert.Equal("won", LevelRun.Result);
        // The rows run at heights 1 and -1, so a hero further than 1.5 from the middle has left
        // the lane and did not slip past the rock inside it.
        Assert.True(MathF.Abs(Hero.Y) > 1.5f, $"the hero ended at {Hero}");
    }

    [Fact]
    public void On_a_score_level_the_bot_takes_the_grow_pick_ups_the_goal_needs()
    {
        // 15 s of running shows about 3 000: the goal of 15 000 wants one of the two pick-ups off the middle line
        using var h = Level("213", "control teleport\nend 60\ngoal score 15000\npickup disbuffbig 30 3\npickup disbuffbig 44 -3\n", bot: true);
        int shown = 0;
        // The condition is evaluated as play goes on, so it also serves to sample the score. The
        // highest value is kept because the pick-up's effect need not last to the end, and a text
        // that is no number is skipped.
        Assert.True(h.RunUntil(() =>
        {
            if (int.TryParse(Score.niceTime, out int n)) shown = Math.Max(shown, n);
            return LevelRun.Result != "running";
        }, 4000));
        Assert.Equal("won", LevelRun.Result);
        Assert.True(shown >= 15000, $"shown {shown}");
    }

    [Fact]
    public void A_spinner_bar_is_deadly()
    {
        // a slow bar lying along the hero's line: riding on without input meets it
        using var h = Level("105", "control drag\nend 100\nspinner 12 0 length 4\n");
        Assert.True(h.RunUntil(() => Player.dead, 1500));
        // The hero starts level with the view and rides with it, so the view's x tells where the
        // bar was met: no later than the bar's own x of 12.
        Assert.InRange(Current.Camera.Transform.Position.X, 8f, 12f);
        // and the view shakes from the death on, frame after frame
        var offsets = new List<Vector2>();
        for (int i = 0; i < 10; i++) { h.Step(); offsets.Add(Current.Camera.ViewOffset); }
        Assert.All(offsets, o => Assert.NotEqual(Vector2.Zero, o));
        // Ten offsets that differ from zero could still be one constant shift; more than five
        // different ones show a real shake.
        Assert.True(offsets.Distinct().Count() > 5);
    }

    [Fact]
    public void A_black_hole_pulls_the_hero_and_wakes_the_rocks_it_pulls_as_the_view_comes_near()
    {
        // The hole is up and to the left of the rock, and above the hero's line. A pulled rock
        // therefore loses x and gains y, and a pulled hero rises from 0.
        using var h = Level("105", "control drag\nend 100\nblackhole 30 3 pulls hero,rocks\nrock 40 -3 1\n");
        var rock = Current.Run.Transform.FindDeep("Rocks")!.Children[0];
        var start = rock.Position;
        h.Seconds(2); // the view at x 8: the rock is 32 ahead, asleep, and the hole too far for the hero
        Assert.Equal(start, rock.Position);
        Assert.Equal(0f, Hero.Y, 0.001f);
        h.Seconds(5); // the view at x 28: the rock is within reach
        Assert.True(rock.Position.X < start.X && rock.Position.Y > start.Y, $"the rock is at {rock.Position}");
        Assert.True(Hero.Y > 0.05f, $"the hero is at {Hero}");
    }

    [Fact]
    public void A_swinging_wall_moves_as_one_and_the_bot_times_its_door()
    {
        using var h = Level("105", "control drag\nend 90\nwall 20 door 0 2.6 sway 1.5 5\nwall 42 door 1 2.6 sway 2 6 phase 0.5\nwall 64 door -1 2.6 sway 1.2 4\n", bot: true);
        // The sway changes only the height, so the x written in the file still picks out the first
        // wall's rocks by exact comparison.
        var rocks = Current.Run.Transform.FindDeep("Rocks")!.Children.Where(r => r.Position.X == 20).ToList();
        // Each rock is measured against its own start, so an equal change for all of them shows
        // that the wall, door included, moves as one piece.
        var start = rocks.Select(r => r.Position.Y).ToList();
        h.Seconds(1.25f); // a quarter of the first wall's period: at the top of its swing
        Assert.All(rocks.Select((r, i) => r.Position.Y - start[i]), dy => Assert.Equal(1.5f, dy, 0.05f));
        Assert.True(h.RunUntil(() => LevelRun.Result != "running", 4000));
        Assert.Equal("won", LevelRun.Result);
    }

    [Fact]
    public void A_bad_level_file_is_not_a_scene()
    {
        // The rock has a single number where the other levels here give x, y and size. The file is
        // written before Level makes the harness, so the catalogue meets it while loading, and the
        // good level beside it must still open.
        File.WriteAllText(Path.Combine(levels.FullName, "102.lvl"), "control drag\nend 100\nrock 5\n");
        using var h = Level("101", "control drag\nend 100\n");
        Assert.True(h.Engine.Scenes.Exists("101"));
        Assert.False(h.Engine.Scenes.Exists("102"));
        Assert.Equal(Levels.LevelStatus.Broken, Levels.LevelCatalog.Status("102"));
    }
}

/// <summary>The black hole's pull and the spinners, on bare objects.</summary>
public class LevelObjectTests
{
    /// <summary>
    /// The pull has a range: at 21 units there is none, at 19 it is 1.8 units a second, and at 5 it
    /// has grown to 6.
    /// </summary>
    [Theory]
    [InlineData(19f, 1.8f)]
    [InlineData(21f, 0f)]
    [InlineData(5f, 6f)]
    public void A_magnet_pulls_faster_as_it_gets_closer(float distance, float unitsPerSecond)
    {
        GameObject? pulled = null;
        var e = BonusScene.Boot(() =>
        {
            var hole = new GameObject("hole");
            pulled = new GameObject("rock");
            pulled.Transform.Position = new Vector3(distance, 0, 0);
            pulled.AddComponent<Magnet>().lemagnet = hole;
        });
        // One frame goes by before measuring, so that start-up is over. The next frame's travel
        // times 125 gives units a second: 0.048 in a frame is 6.
        e.Frames(1);
        float before = pulled!.Transform.Position.X;
        e.Frames(1);
        Assert.Equal(unitsPerSecond, (before - pulled.Transform.Position.X) * 125, 0.05f);
    }

    [Fact]
    public void A_magnet_never_overshoots_its_attractor()
    {
        GameObject? pulled = null;
        var e = BonusScene.Boot(() =>
        {
            var hole = new GameObject("hole");
            pulled = new GameObject("rock");
            // A single frame at 6 units a second covers 0.048, nearly five times this distance.
            // Without a stop at the hole the rock would jump past it and swing back and forth over
            // the five frames.
            pulled.Transform.Position = new Vector3(0.01f, 0, 0);
            pulled.AddComponent<Magnet>().lemagnet = hole;
        });
        e.Frames(5);
        Assert.Equal(0f, pulled!.Transform.Position.X, 0.0001f);
    }

    [Fact]
    public void Spinners_turn_per_physics_step_and_hold_still_while_a_slow_runs()
    {
        Body2D? fast = null, slow = null;
        var e = BonusScene.Boot(() =>
        {
            var a = new GameObject("fast");
            fast = a.AddComponent<Body2D>();
            a.AddComponent<RotationObjetniveau>();
            var b = new GameObject("slow");
            slow = b.AddComponent<Body2D>();
            b.AddComponent<rotationobjet>();
        });
        e.Seconds(0.2f); // ten physics steps
        // Thirty degrees in ten steps is 3 a step for RotationObjetniveau; the 5 below is half a
        // degree a step for rotationobjet.
        Assert.Equal(30f, fast!.Rotation, 0.5f);
        Assert.Equal(5f, slow!.Rotation, 0.1f);
        Assert.Equal(0f, fast.GameObject.GetComponent<Body2D>()!.GravityScale);

        // False is the state while a slow runs, and true means it is over, so the spinner stands
        // still here and turns again once the flag is set back.
        BonusTemps.delaisderalenti = false;
        float held = fast.Rotation;
        e.Seconds(0.2f);
        Assert.Equal(held, fast.Rotation);
        BonusTemps.delaisderalenti = true;
        e.Seconds(0.2f);
        // The margin is just over one step of 3 degrees, because a 0.2 s stretch can hold one
        // physics step more or less depending on where it begins.
        Assert.Equal(held + 30f, fast.Rotation, 3.5f);
    }
}
