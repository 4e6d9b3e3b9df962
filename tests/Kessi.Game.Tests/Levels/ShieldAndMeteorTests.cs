/*
 * Plays shield and meteor levels headless and checks strikes, fireballs, countdowns, waves, drops
 * and the end of an attempt. Level writes a level text, makes the harness, hooks the end-of-run
 * counter and opens the scene. Tests then place things by hand, such as a rock on the shield or
 * the hero under a meteor, and step the game so that physics and the end sequence can act. An
 * attempt ends in two stages, first the strike and later RunEnded, so tests wait for the second
 * before they count it. Saved progress is class-level and is set only after Level has returned.
 */
using System.Numerics;
using Kessi.Game.Scenes;
using Kessi.Platform;

namespace Kessi.Game.Tests;

/// <summary>Shield levels (the plasma shield, fireballs and swipes) and meteor levels, built from small level files and played headless.</summary>
public sealed class ShieldAndMeteorTests : IDisposable
{
    readonly DirectoryInfo levels = Directory.CreateTempSubdirectory("kessi-fixture-shield-");
    /// <summary>
    /// Counts RunEnded for one test. Each case has its own instance, so it starts at 0, and a value
    /// of 2 would mean that one attempt was ended twice.
    /// </summary>
    int ends;

    void CountEnd() => ends++;

    public void Dispose()
    {
        // The event is class-level, so a handler left on it would keep this instance alive and be
        // called by later tests.
        SaveGPGMort.RunEnded -= CountEnd;
        // Loaded again before the directory is deleted, so that the class-level catalogue does not
        // go on listing this test's levels.
        Levels.LevelCatalog.Load();
        levels.Delete(true);
    }

    GameHarness Level(string scene, string text)
    {
        File.WriteAllText(Path.Combine(levels.FullName, scene + ".lvl"), text);
        var h = new GameHarness(new GameOptions { LevelsDir = levels.FullName });
        // the harness puts every class-level field back, events too
        SaveGPGMort.RunEnded += CountEnd;
        h.Engine.LoadSceneNow(scene);
        h.Step(2);
        return h;
    }

    static LevelObjects Current => LevelScene.Current ?? throw new InvalidOperationException("no level scene");
    static Vector2 Hero => new(Current.Hero.Transform.Position.X, Current.Hero.Transform.Position.Y);
    static Vector2 Screen(Vector2 world) => Current.Camera.WorldToScreen(world);

    /// <summary>A shield level whose rocks stand far ahead until a test moves them onto the shield or a fireball's way.</summary>
    const string ShieldFile = "control shield\nend 400\n" +
        "rock 200 0 1 hits 20\nrock 210 0 1 hits 20\nrock 220 0 1 hits 20\nrock 230 0 1 hits 20\nrock 240 0 1 hits 20\n" +
        "rock 250 0 1 hits 40\nrock 260 0 1 hits 40\nrock 270 0 1 hits 40\nrock 280 3 1\n";

    /// <summary>
    /// Rocks come in the order of their parent's children, broken ones included, so an index keeps
    /// meaning the same rock after a strike. The tag follows the file: "hits 20" gives Asteroid20
    /// (five in ShieldFile), "hits 40" gives Asteroid40 (three), and a rock without hits is a plain
    /// Asteroid.
    /// </summary>
    static List<GameObject> Rocks(string tag)
    {
        var list = new List<GameObject>();
        foreach (var t in Current.Run.Transform.Find("Field")!.Find("Rocks")!.Children) if (t.GameObject.Tag == tag) list.Add(t.GameObject);
        return list;
    }

    /// <summary>
    /// Puts the rock one unit above the shield's centre, close enough to touch. The place is read
    /// at the moment of the call because the shield travels with the course, and the rock keeps its
    /// own depth.
    /// </summary>
    static void OntoShield(GameObject rock)
    {
        var s = Current.Shield!.Transform.Position;
        rock.Transform.Position = new Vector3(s.X, s.Y + 1, rock.Transform.Position.Z);
    }

    /// <summary>
    /// Strength starts at 100 and each hit is taken off: 20, 20, 40 and 40 leave -20, while the
    /// label stops at 0%. The fourth value is compared with the green channel of the label's
    /// colour. Exactly 0 is already a loss, as the last row shows.
    /// </summary>
    public static TheoryData<int[], int, string, int, bool> Strikes => new()
    {
        // hits, strength, label, label red (0-255), dies
        { [20], 80, "80%", 120, false },
        { [40], 60, "60%", 120, false },
        { [20, 20, 40], 20, "20%", 0, false },
        { [20, 20, 40, 40], -20, "0%", 0, true },
        { [20, 20, 20, 20, 20], 0, "0%", 0, true },
    };

    [Theory]
    [MemberData(nameof(Strikes))]
    public void Strikes_take_20_or_40_and_the_colour_follows_the_strength(int[] hits, int strength, string label, int green, bool dies)
    {
        using var h = Level("302", ShieldFile);
        var shield = Current.Shield!;
        Assert.Equal("100%", shield.text!.Value);
        int twenty = 0, forty = 0;
        foreach (var hit in hits)
        {
            // A struck rock is switched off, so each hit takes the next rock of its kind; hence
            // one running index per tag.
            OntoShield(hit == 20 ? Rocks("Asteroid20")[twenty++] : Rocks("Asteroid40")[forty++]);
            // more than one physics step
            h.Step(3);
        }
        Assert.Equal(strength, shield.nombre);
        Assert.Equal(label, shield.text.Value);
        // below 0 the colours stay as the last band left them
        Assert.Equal(green, (int)MathF.Round(shield.text.Color.G * 255));
        // Struck rocks are kept in this list, switched off, which is how the next attempt can
        // bring them back.
        Assert.Equal(hits.Length, PlasmaShield.bonus.Count);
        Assert.All(PlasmaShield.bonus, r => Assert.False(r.ActiveSelf));
        Assert.Equal(dies, shield.Dead);
        if (!dies) return;
        // The shield is dead at once, but the result changes only after the death has played out,
        // so up to 400 frames (3.2 s) are allowed.
        Assert.True(h.RunUntil(() => LevelRun.Result != "running", 400));
        Assert.Equal("died", LevelRun.Result);
        Assert.Equal(1, ends);
    }

    [Fact]
    public void Two_strikes_in_one_step_at_exactly_zero_end_the_attempt_once_and_a_rock_of_another_tag_does_nothing()
    {
        using var h = Level("302", ShieldFile);
        var shield = Current.Shield!;
        var plain = Rocks("Asteroid")[0];
        OntoShield(plain);
        h.Step(2);
        Assert.Equal(100, shield.nombre);
        Assert.True(plain.ActiveSelf);
        // Three strikes in the same step must each count: 100 less 3 times 20 is 40. The last two
        // then bring it to exactly 0 together, where both of them could claim the end.
        foreach (var r in Rocks("Asteroid20").Take(3)) OntoShield(r);
        h.Step(2);
        Assert.Equal(40, shield.nombre);
        OntoShield(Rocks("Asteroid20")[3]);
        OntoShield(Rocks("Asteroid20")[4]);
        h.Step(2);
        Assert.Equal(0, shield.nombre);
        Assert.True(h.RunUntil(() => ends > 0, 400));
        // The extra 3 s give a second end, if one were on its way, time to arrive before the count
        // is checked.
        h.Seconds(3);
        Assert.Equal(1, ends);
        Assert.True(SaveGPGMort.mort);
    }

    /// <summary>
    /// A death adds to the saved count here because the level is the one the act has reached. The
    /// replay is started by switching the run off and on, which restores the shield's strength and
    /// the rocks.
    /// </summary>
    [Fact]
    public void A_lost_shield_on_the_acts_frontier_counts_a_death_there_and_a_replay_brings_the_rocks_back()
    {
        using var h = Level("302", ShieldFile);
        // Set after Level, because making the harness puts class-level fields back and would wipe
        // these values.
        GPG_CloudSaveSystem.saveacte3 = "302";
        GPG_CloudSaveSystem.saveratio = "4";
        // Three hits of 40 take 120 from 100, which is enough to lose the shield in one go.
        foreach (var r in Rocks("Asteroid40")) OntoShield(r);
        h.Step(2);
        Assert.True(h.RunUntil(() => ends > 0, 400));
        Assert.Equal("5", GPG_CloudSaveSystem.saveratio);
        // a lost shield opens nothing
        Assert.Equal("302", GPG_CloudSaveSystem.saveacte3);
        // the next attempt: full strength, every rock back in its place
        Current.Run.SetActive(false);
        Current.Run.SetActive(true);
        Assert.Equal(100, Current.Shield!.nombre);
        Assert.Empty(PlasmaShield.bonus);
        Assert.All(Rocks("Asteroid40"), r => Assert.True(r.ActiveSelf));
    }

    /// <summary>
    /// Only the sideways distance counts: 2.9 on either side works even 4 units up or down. The
    /// limit itself is outside, since exactly 3 makes nothing.
    /// </summary>
    [Theory]
    [InlineData(2.9f, 4f, 1)]
    [InlineData(-2.9f, -4f, 1)]
    [InlineData(3.1f, 0f, 0)]
    [InlineData(3f, 0f, 0)]
    public void A_press_in_the_band_round_the_hero_at_any_height_makes_a_fireball(float dx, float y, int made)
    {
        using var h = Level("302", ShieldFile);
        // The count is class-level, so the test looks at the difference and not at the total.
        int before = FireBall.Made;
        h.Tap(Screen(new Vector2(Hero.X + dx, y)));
        Assert.Equal(made, FireBall.Made - before);
    }

    [Theory]
    [InlineData(0.2f, 1)]
    [InlineData(0.35f, 2)]
    public void Fireballs_come_at_most_one_every_0_3_s(float apart, int made)
    {
        using var h = Level("302", ShieldFile);
        int before = FireBall.Made;
        h.Tap(Screen(Hero));
        // Two frames are taken off for the steps the first tap itself uses, so that the presses
        // are the stated time apart: for 0.2 s the wait is 0.184 s.
        h.Seconds(apart - 2 * GameHarness.Dt);
        h.Tap(Screen(Hero));
        Assert.Equal(made, FireBall.Made - before);
    }

    /// <summary>Presses on the hero, swipes by <paramref name="swipe"/> world units on screen, releases; the thrown fireball.</summary>
    static SwipeScript Throw(GameHarness h, Vector2 swipe)
    {
        // Notes the fireballs already thrown and still flying, so that the new one can be told
        // from them. Those that have vanished are left out, so one that is used again still counts
        // as new.
        var before = new List<SwipeScript>();
        Current.Fireballs!.GameObject.GetComponentsInChildren(before);
        before.RemoveAll(f => !f.stop || !f.GameObject.ActiveSelf);
        var from = Screen(Hero);
        // Window y grows downwards and world y upwards, hence the minus: a swipe of (-1, 0.5) goes
        // left and up on screen. PixelsPerUnit turns world units into pixels.
        var to = from + new Vector2(swipe.X, -swipe.Y) * Current.Camera.PixelsPerUnit;
        Input.Press(from);
        h.Step(2);
        // The finger travels in five moves with a frame after each, so the game sees a swipe and
        // not a single jump.
        for (int k = 1; k <= 5; k++) { Input.Move(Vector2.Lerp(from, to, k / 5f)); h.Step(); }
        Input.Release();
        // the throw's force acts at the next physics step
        h.Step(3);
        var list = new List<SwipeScript>();
        Current.Fireballs!.GameObject.GetComponentsInChildren(list);
        // Single also checks the throw: it fails when no fireball left the hand or when more than
        // one did.
        return list.Single(f => f.stop && f.GameObject.ActiveSelf && !before.Contains(f));
    }

    [Fact]
    public void The_swipe_gives_the_throw_its_direction_and_a_longer_swipe_a_stronger_one()
    {
        using var h = Level("302", ShieldFile);
        // A thrown fireball also carries the motion of the view, so this is subtracted to leave
        // the throw alone.
        var view = CameraAvancementNiveau.velocity;
        var shortOne = Throw(h, new Vector2(1, 0));
        // Half a second is longer than the 0.3 s needed between fireballs, and the three throws
        // together stay within the 2 s a fireball lives, so each is still flying when its speed is
        // read.
        h.Seconds(0.5f);
        var longOne = Throw(h, new Vector2(2, 0));
        h.Seconds(0.5f);
        var left = Throw(h, new Vector2(-1, 0.5f));
        var vShort = shortOne.body!.Velocity - view;
        var vLong = longOne.body!.Velocity - view;
        var vLeft = left.body!.Velocity - view;
        Assert.True(vShort.X > 5 && MathF.Abs(vShort.Y) < 0.5f, $"short {vShort}");
        // Twice the swipe gives about twice the speed, so the throw grows in proportion and is not
        // merely stronger.
        Assert.InRange(vLong.X / vShort.X, 1.9f, 2.1f);
        Assert.True(vLeft.X < -5 && vLeft.Y > 2, $"right to left {vLeft}");
        h.Seconds(0.5f);
        // a release without moving adds no throw: it keeps the view's motion only
        var still = Throw(h, Vector2.Zero);
        Assert.Equal(view, still.body!.Velocity);
    }

    [Fact]
    public void A_fireball_breaks_an_Asteroid40_and_both_go_while_the_shield_keeps_its_strength()
    {
        using var h = Level("302", ShieldFile);
        var rock = Rocks("Asteroid40")[0];
        // Three units ahead leaves the fireball room to reach the rock before the shield does, so
        // a full strength at the end shows which of the two broke it.
        rock.Transform.Position = new Vector3(Hero.X + 3f, Hero.Y, rock.Transform.Position.Z);
        var ball = Throw(h, new Vector2(1.5f, 0));
        Assert.True(h.RunUntil(() => !rock.ActiveSelf, 100));
        Assert.False(ball.GameObject.ActiveSelf);
        // A rock broken by a fireball goes into the same list as one that struck the shield, so it
        // too can come back with the next attempt.
        Assert.Contains(rock, PlasmaShield.bonus);
        Assert.Equal(100, Current.Shield!.nombre);
    }

    [Fact]
    public void A_fireball_vanishes_on_a_boundary_and_2_s_after_the_throw()
    {
        using var h = Level("302", ShieldFile);
        var up = Throw(h, new Vector2(0, 2));
        // about 25 units a second up: the top boundary is 6 units away
        h.Seconds(0.5f);
        Assert.False(up.GameObject.ActiveSelf);
        h.Seconds(0.5f);
        // Without a throw the fireball just keeps pace with the view and does not reach a
        // boundary, so only its age can end it.
        var still = Throw(h, Vector2.Zero);
        // Throw has already run three steps since the release, so the checks fall at about 1.92 s
        // and 2.07 s, on either side of the 2 s.
        h.Seconds(1.9f);
        Assert.True(still.GameObject.ActiveSelf);
        h.Seconds(0.15f);
        Assert.False(still.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_meteor_level_is_won_when_its_countdown_runs_out_and_records_its_first_win()
    {
        using var h = Level("306", "control meteor\ncountdown 40\nmeteors 1 1\n");
        // The level must be the one the act has reached for its win to move the saved progress on,
        // here from 306 to 307.
        GPG_CloudSaveSystem.saveacte3 = "306";
        var survive = Current.Survival!;
        Assert.Equal("40", survive.countdown!.Value);
        // no meteors: the hero only has to wait
        Current.Shower!.rateFrom = Current.Shower.rateTo = 0;
        // With the two steps of Level this is just under 39.52 s, so the countdown of 40 must
        // still be running. The wait below then allows up to 4 s more.
        h.Seconds(39.5f);
        Assert.Equal("running", LevelRun.Result);
        Assert.True(h.RunUntil(() => LevelRun.Result != "running", 500));
        Assert.Equal("won", LevelRun.Result);
        Assert.Equal("0", survive.countdown.Value);
        Assert.Equal("307", GPG_CloudSaveSystem.saveacte3);
        Assert.Equal(1, ends);
    }

    [Fact]
    public void A_meteor_on_the_hero_ends_the_attempt_at_once_and_the_shower_goes()
    {
        using var h = Level("303", "control meteor\nmeteors 6 6\n");
        GPG_CloudSaveSystem.saveacte3 = "303";
        Assert.True(h.RunUntil(() => Current.Shower!.Live.Count > 0, 200));
        // put the hero under the first meteor
        var m = Current.Shower!.Live[0];
        // Aims at where the meteor will be in 0.1 s, about a dozen frames on, so that it is still
        // falling when it meets the hero.
        Current.Hero.Transform.Position = new Vector3(m.Position + m.Velocity * 0.1f, Current.Hero.Transform.Position.Z);
        Assert.True(h.RunUntil(() => Player.dead, 60));
        // The shower goes with the strike itself, while RunEnded comes later; that is why the end
        // is waited for separately below.
        Assert.False(Current.Shower.GameObject.ActiveSelf);
        Assert.True(h.RunUntil(() => ends > 0, 400));
        Assert.Equal("died", LevelRun.Result);
        Assert.Equal(1, ends);
        // a death on the frontier opens nothing
        Assert.Equal("303", GPG_CloudSaveSystem.saveacte3);
    }

    [Fact]
    public void Two_meteors_on_the_hero_in_one_frame_end_the_attempt_once()
    {
        using var h = Level("303", "control meteor\nmeteors 1 1\n");
        // The hit is reported twice with no step in between, which is what two meteors landing in
        // the same frame amount to. Only the first may start the end of the attempt.
        Current.Survival!.OnMeteorHit();
        Current.Survival.OnMeteorHit();
        h.Seconds(3);
        Assert.Equal("died", LevelRun.Result);
        Assert.Equal(1, ends);
    }

    /// <summary>
    /// Each strike adds 0.005 to a width of 0.42, so 77 of them give 0.805 and 117 give 1.005.
    /// Growth stops once the cap is reached, and the last step may end just above it. Without a
    /// growth line in the file the hero keeps its size.
    /// </summary>
    [Theory]
    [InlineData("growth 0.8\n", 77, 0.805f)]
    [InlineData("growth 1.0\n", 117, 1.005f)]
    [InlineData("", 0, 0.42f)]
    public void Meteor_strikes_grow_the_hero_up_to_the_files_cap(string growth, int growing, float last)
    {
        using var h = Level("303", "control meteor\n" + growth + "meteors 1 1\n");
        var hero = Current.Hero.Transform;
        var fx = AnimMetorExplosion.Instance!;
        int grew = 0;
        // 200 strikes are well beyond the 117 the larger cap needs, so the strikes after the cap
        // are tested too.
        for (int k = 0; k < 200; k++)
        {
            float before = hero.LocalScale.X;
            fx.Strike(new Vector3(0, -54, 5));
            // Counts only the strikes that really changed the size, which shows where growth
            // stopped and not just where it ended.
            if (hero.LocalScale.X > before) grew++;
        }
        Assert.Equal(growing, grew);
        Assert.Equal(last, hero.LocalScale.X, 0.002f);
    }

    /// <summary>
    /// Each header line works alone: a start without a speed keeps the usual advance of 4, and an
    /// empty header leaves the hero at the middle.
    /// </summary>
    [Theory]
    [InlineData("start -7.5\n", -7.5f, 4f)]
    [InlineData("start -7.5\nspeed 3.6\n", -7.5f, 3.6f)]
    [InlineData("", 0f, 4f)]
    public void The_file_sets_where_the_hero_starts_and_the_advance(string header, float x, float speed)
    {
        // the level's number says nothing: 305 was once slower and further left by its name alone
        using var h = Level("305", "control drag\nend 200\n" + header);
        Assert.Equal(speed, CameraAvancementNiveau.velocity.X);
        Assert.Equal(x, Hero.X, 0.1f);
    }

    /// <summary>
    /// A view 10 units high is 13.33 wide at 4:3, which reaches only 6.67 to the left and would
    /// lose a hero at -7.5. It is widened to 17, or 8.5 each way. At 1280 by 720 the width is 17.78
    /// already, so nothing changes.
    /// </summary>
    [Theory]
    [InlineData("start -7.5\n", 1000, 750, 17.0f)]   // 4:3 would cut the hero off at the left edge
    [InlineData("start -7.5\n", 720, 1280, 17.0f)]
    [InlineData("start -7.5\n", 1280, 720, 17.78f)]  // wide enough already
    [InlineData("", 1000, 750, 13.33f)]  // a hero at the middle keeps the 4:3 view
    public void A_narrow_window_still_shows_a_hero_that_starts_far_left(string start, int w, int h, float visibleWidth)
    {
        using var g = Level("305", "control drag\nend 200\n" + start);
        // The full name is needed because this class has a method called Screen, which would be
        // found first.
        Kessi.Platform.Screen.Width = w;
        Kessi.Platform.Screen.Height = h;
        g.Step(2);
        var cam = Current.Camera;
        Assert.Equal(visibleWidth, 2 * cam.HalfWidth, 2);
        // The view's offset is added because it shifts what is seen without moving the camera
        // itself.
        float left = cam.Transform.Position.X + cam.ViewOffset.X - cam.HalfWidth;
        Assert.True(Hero.X - 0.5f >= left, $"hero at {Hero.X}, view from {left}");
    }

    [Fact]
    public void A_shield_level_without_a_pointer_never_shows_it()
    {
        using var h = Level("301", "control shield\nend 400\ntext bouclier 4 3\n");
        var arrow = Current.Run.GetComponentInChildren<tutoriel>()!.arrow!;
        // Long enough to pass 20 s, the moment the pointer appears in the test below, so the arrow
        // is absent and not merely late.
        h.Seconds(25f);
        Assert.False(arrow.ActiveSelf);
    }

    /// <summary>
    /// The two numbers are a start and a length, not a start and an end: "20 15" shows the arrow
    /// from 20 s to 35 s. The checks fall 0.2 s before and after each of those moments.
    /// </summary>
    [Fact]
    public void A_shield_level_points_at_the_hero_from_the_files_moment_for_its_length()
    {
        using var h = Level("302", "control shield\nend 400\npointer 20 15\n");
        var arrow = Current.Run.GetComponentInChildren<tutoriel>()!.arrow!;
        h.Seconds(19.8f);
        Assert.False(arrow.ActiveSelf);
        h.Seconds(0.4f);
        Assert.True(arrow.ActiveSelf);
        h.Seconds(14.6f);
        Assert.True(arrow.ActiveSelf);
        h.Seconds(0.4f);
        Assert.False(arrow.ActiveSelf);
    }

    static MeteorShower Shower => Current.Shower!;
    static Vector2 ViewCentre => new(Current.Camera.Transform.Position.X, Current.Camera.Transform.Position.Y);
    /// <summary>
    /// Measured from the middle of the view and sorted from left to right, so neighbours in the
    /// array are neighbours on screen whatever order the meteors were made in.
    /// </summary>
    static float[] LiveXs() => Shower.Live.Select(m => m.Position.X - ViewCentre.X).OrderBy(x => x).ToArray();
    static void PutHero(Vector2 p) => Current.Hero.Transform.Position = new Vector3(p, Current.Hero.Transform.Position.Z);

    [Fact]
    public void A_wave_drops_its_meteors_at_once_straight_down_evenly_spread_across_the_view()
    {
        using var h = Level("303", "control meteor\nwave 1 count 6\n");
        // The hero is kept low, away from where the meteors appear, so that the wave can be
        // measured before anything hits.
        PutHero(ViewCentre + new Vector2(0, -5));
        Assert.True(h.RunUntil(() => Shower.Live.Count > 0, 200));
        Assert.Equal(6, Shower.Live.Count);
        Assert.All(Shower.Live, m => Assert.Equal(0, m.Velocity.X));
        var xs = LiveXs();
        // Six meteors share the visible width, one to each sixth. In a view 17.78 wide that is
        // 2.96 between neighbours, with the first somewhere in the leftmost sixth.
        float step = 2 * Current.Camera.HalfWidth / 6;
        for (int i = 1; i < xs.Length; i++) Assert.Equal(step, xs[i] - xs[i - 1], 0.01f);
        Assert.InRange(xs[0], -Current.Camera.HalfWidth, -Current.Camera.HalfWidth + step);
    }

    [Theory]
    [InlineData("gap 2 width 2.4", 2f, 2.4f)]
    [InlineData("gap -4 width 1.6", -4f, 1.6f)]
    public void A_curtain_is_a_wall_of_meteors_across_the_view_with_one_gap_where_the_file_says(string options, float gap, float width)
    {
        using var h = Level("303", "control meteor\ncurtain 1 " + options + "\n");
        PutHero(ViewCentre + new Vector2(0, -5));
        Assert.True(h.RunUntil(() => Shower.Live.Count > 0, 200));
        var xs = LiveXs();
        // The width of the hero's body at its starting scale of 0.42; anything wider than this
        // between two meteors is a way through.
        float r = Shower.radius, heroWidth = 2 * Art.SpriteCatalog.HeroBodyRadii.X * 0.42f;
        // from edge to edge, and apart from the gap no room for the hero between two meteors
        Assert.True(xs[0] < -Current.Camera.HalfWidth + r && xs[^1] > Current.Camera.HalfWidth - r, string.Join(" ", xs));
        // Two centres less two radii is the free space between neighbours. Only one such space may
        // let the hero pass, and it must be at least as wide as the file asks and lie where the
        // file puts it.
        var holes = Enumerable.Range(1, xs.Length - 1).Where(i => xs[i] - xs[i - 1] - 2 * r > heroWidth).ToArray();
        var k = Assert.Single(holes);
        Assert.True(xs[k] - xs[k - 1] - 2 * r >= width);
        Assert.Equal(gap, (xs[k] + xs[k - 1]) / 2, 0.4f);
    }

    [Fact]
    public void Aimed_meteors_leave_one_after_another_each_at_where_the_hero_is_as_it_leaves()
    {
        using var h = Level("303", "control meteor\naimed 1 count 2 every 0.5\n");
        var first = ViewCentre + new Vector2(-3, -1);
        PutHero(first);
        Assert.True(h.RunUntil(() => Shower.Live.Count > 0, 200));
        var m = Shower.Live[0];
        // The cross product of two unit vectors is the sine of the angle between them: 0 when the
        // meteor flies along the line to the hero. The margin of 0.02 is a little over one degree.
        static float Off(Vector2 at, Vector2 from, Vector2 v) { var d = Vector2.Normalize(at - from); var u = Vector2.Normalize(v); return d.X * u.Y - d.Y * u.X; }
        Assert.Equal(0, Off(first, m.Position, m.Velocity), 0.02f);
        var second = ViewCentre + new Vector2(4, 1);
        PutHero(second);
        // The second leaves 0.5 s after the first, so at 0.3 s there is still one. The hero has
        // moved by then, which shows that the aim is taken at each departure and not once for
        // both.
        h.Seconds(0.3f);
        Assert.Single(Shower.Live);
        Assert.True(h.RunUntil(() => Shower.Live.Count == 2, 60));
        var n = Shower.Live[1];
        Assert.Equal(0, Off(second, n.Position, n.Velocity), 0.02f);
        // a hero that stays where it was aimed at is hit
        Assert.True(h.RunUntil(() => Player.dead, 250));
    }

    [Fact]
    public void No_meteor_falls_through_a_moving_ring_and_a_hero_that_keeps_inside_it_lives_through_a_thick_rain()
    {
        // The ring lasts from 1 s to 9 s and its centre goes from (-3, -1) to (3, -1), so it
        // covers 6 units in 8 s.
        using var h = Level("303", "control meteor\nmeteors 3 3\nring 1 9 -3 -1 3 -1 radius 2 rate 10\n");
        h.Seconds(1.1f);
        Assert.NotNull(Shower.Ring);
        var from = Shower.Ring!.Value.Centre;
        int before = MeteorShower.Strikes;
        for (int f = 0; f < 7.5f * 125; f++)
        {
            var (c, r) = Shower.Ring!.Value;
            // The hero is put back at the centre before each step, as the ring moves on and would
            // otherwise leave it out in the rain.
            PutHero(c);
            h.Step();
            Assert.False(Player.dead);
            foreach (var m in Shower.Live) Assert.True(Vector2.Distance(m.Position, c) > r, $"a meteor at {m.Position} inside the ring at {c}");
        }
        // the ring moved the file's way, the rain fell round it, and it goes at its end
        Assert.Equal(from.X + 6 * 7.6f / 8, Shower.Ring!.Value.Centre.X, 0.2f);
        // Proves that it really rained: without meteors the checks inside the loop would pass with
        // nothing to test.
        Assert.True(MeteorShower.Strikes - before > 60);
        Assert.True(Shower.ringSprite!.GameObject.ActiveSelf);
        // About 8.6 s have gone by, so this carries the time past the ring's end at 9 s.
        h.Seconds(0.6f);
        Assert.Null(Shower.Ring);
        Assert.False(Shower.ringSprite.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_shrink_in_the_dimension_undoes_the_growth_and_a_time_slow_halves_the_meteors_speed_for_a_while()
    {
        using var h = Level("303", "control meteor\ngrowth 1.0\nmeteors 2 2 speed 4\ndrop buffpetit 1 -4 2 for 3\ndrop bufftemps 5 4 2 for 2\n");
        var hero = Current.Hero.Transform;
        var fx = AnimMetorExplosion.Instance!;
        PutHero(ViewCentre + new Vector2(-4, -3));
        // Forty strikes of 0.005 bring the width from 0.42 to 0.62, so the shrink has some growth
        // to undo.
        for (int k = 0; k < 40; k++) fx.Strike(new Vector3(0, -54, 5));
        Assert.Equal(0.62f, hero.LocalScale.X, 0.01f);
        h.Seconds(1.1f);
        // The array can have empty slots, hence the null check before the name.
        var shrink = Shower.drops.First(d => d?.Name == "buffpetit")!;
        Assert.True(shrink.ActiveSelf);
        PutHero(new Vector2(shrink.Transform.Position.X, shrink.Transform.Position.Y));
        h.Step(2);
        Assert.False(shrink.ActiveSelf);
        // The hero goes right back to its starting width and height, not just one step down.
        Assert.Equal((0.42f, 0.36f), (hero.LocalScale.X, hero.LocalScale.Y));

        // Brings the time to just over 5 s, when the second drop has appeared and its 2 s are not
        // yet up.
        h.Seconds(4f);
        var slow = Shower.drops.First(d => d?.Name == "bufftemps")!;
        Assert.True(slow.ActiveSelf);
        Assert.All(Shower.Live, m => Assert.Equal(4, m.Velocity.Length(), 0.01f));
        PutHero(new Vector2(slow.Transform.Position.X, slow.Transform.Position.Y));
        h.Step(2);
        Assert.False(slow.ActiveSelf);
        Assert.True(Shower.Slowing);
        // Meteors already in the air are slowed as well, from 4 to 2, and the check after the slow
        // shows that the halving does not stay.
        Assert.All(Shower.Live, m => Assert.Equal(2, m.Velocity.Length(), 0.01f));
        // out of the meteors' way until the slow ends: then every meteor falls at its speed again
        PutHero(ViewCentre + new Vector2(0, 30));
        h.Seconds(MeteorShower.SlowSeconds + 0.1f);
        Assert.False(Shower.Slowing);
        Assert.NotEmpty(Shower.Live);
        Assert.All(Shower.Live, m => Assert.Equal(4, m.Velocity.Length(), 0.01f));
    }

    /// <summary>
    /// Present from 1 s for 3 s: the checks come before it appears, at about 1.2 s, and at about
    /// 4.1 s when it has gone.
    /// </summary>
    [Fact]
    public void A_pick_up_in_the_dimension_not_taken_goes_at_its_time()
    {
        using var h = Level("303", "control meteor\ndrop buffpetit 1 -4 2 for 3\n");
        var shrink = Shower.drops.Single(d => d != null)!;
        Assert.False(shrink.ActiveSelf);
        h.Seconds(1.2f);
        Assert.True(shrink.ActiveSelf);
        h.Seconds(2.9f);
        Assert.False(shrink.ActiveSelf);
    }

    [Theory]
    [InlineData(20f, 0f)]
    [InlineData(-9f, -5.2f)]
    [InlineData(0f, 6f)]
    public void A_hero_dragged_to_the_windows_edge_stays_whole_in_the_view(float dx, float dy)
    {
        using var h = Level("303", "control meteor\nmeteors 0.2 0.2\n");
        h.Step(2);
        PutHero(ViewCentre + new Vector2(dx, dy));
        h.Step();
        // Half the hero's size at its present scale. The centre must stay this far inside each
        // edge for the whole body to be seen, so a grown hero is held further in.
        var r = Art.SpriteCatalog.HeroBodyRadii * new Vector2(Current.Hero.Transform.LocalScale.X, Current.Hero.Transform.LocalScale.Y);
        var off = Hero - ViewCentre;
        Assert.InRange(MathF.Abs(off.X), 0, Current.Camera.HalfWidth - r.X + 0.001f);
        Assert.InRange(MathF.Abs(off.Y), 0, Current.Camera.OrthographicSize - r.Y + 0.001f);
        // pushed straight back in, not moved along the edge
        if (dy == 0) Assert.Equal(0, off.Y, 0.01f);
    }
}
