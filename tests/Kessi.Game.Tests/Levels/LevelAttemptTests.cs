/*
 * Plays short levels without a window and checks how attempts, deaths, wins and practices are
 * counted, stored and shown. Level writes a course into a temporary folder, starts a game that
 * reads its levels there and loads the scene. The tests then step frames, press keys or use Die
 * and Win, and read the run's static state, the records and the panels. In a real attempt a death
 * leads to the results; in practice it leads back to the last checkpoint, or to the beginning if
 * there is none.
 */
using System.Numerics;
using Kessi.Game.Scenes;
using Kessi.Platform;
using Kessi.Game.Tests.Menus;

namespace Kessi.Game.Tests;

/// <summary>A level's attempts: counted in its record, restarted at once with R, and shown as they go.</summary>
public sealed class LevelAttemptTests : IDisposable
{
    readonly DirectoryInfo levels = Directory.CreateTempSubdirectory("kessi-attempt-levels-");

    /// <summary>
    /// Practice and the catalogue are shared state that outlives a test, so both are put back. The
    /// catalogue is loaded again before the folder goes, so that later tests do not play on with
    /// this one's levels.
    /// </summary>
    public void Dispose()
    {
        LevelAttempt.Practice = false;
        Levels.LevelCatalog.Load();
        levels.Delete(true);
    }

    // a rock in the hero's lane halfway: riding on without input dies there, a hero moved below it wins
    const string Course = "control drag\nend 40\nrock 20 0 1\n";

    /// <summary>
    /// The file is named after the scene, so its text is what that scene plays, and it must be
    /// written before the game starts. Passing a dataDir lets two games share one player's files.
    /// The caller disposes the harness, which deletes the data folder.
    /// </summary>
    GameHarness Level(string scene = "105", string text = Course, string? dataDir = null, bool practice = false)
    {
        File.WriteAllText(Path.Combine(levels.FullName, scene + ".lvl"), text);
        var h = new GameHarness(new GameOptions { LevelsDir = levels.FullName, NoAds = true, Practice = practice }, dataDir: dataDir);
        h.Engine.LoadSceneNow(scene);
        h.Step(2);
        return h;
    }

    /// <summary>
    /// Looked up anew at each use, because a restart or scene change may replace the level's
    /// objects.
    /// </summary>
    static LevelObjects Current => LevelScene.Current ?? throw new InvalidOperationException("no level scene");
    static Transform HeroT => Current.Hero.Transform;

    /// <summary>
    /// The press is seen in the one frame stepped here. The release is only queued, so the key
    /// counts as down until the caller's next step.
    /// </summary>
    static void Key(GameHarness h, string name)
    {
        Input.Key(name);
        h.Step();
        Input.Enqueue(new InputEvent(InputEventKind.KeyUp, Key: name));
    }

    static void WaitForResults(GameHarness h)
    {
        // Both conditions are needed: the panel must be the one in view and the attempt must have
        // a result.
        Assert.True(h.RunUntil(() => MenuChangementNiveau.camactuelle == Panel.Results && LevelRun.Result != "running", 3000), $"no results, hero at {HeroT.Position}");
        // the panel grows in
        h.Step(30);
    }

    /// <summary>Plays on without input into the rock, then back to the run from the results.</summary>
    static void Die(GameHarness h)
    {
        // Waiting for the death first tells a hero that never met the rock from results that never
        // opened. On return the next attempt is already running, so calls can follow one another.
        Assert.True(h.RunUntil(() => Player.dead, 3000));
        WaitForResults(h);
        Assert.Equal("died", LevelRun.Result);
        MenuKit.Press(h, nameof(MenuMort.rejoueraventure));
        h.Step(2);
    }

    static void Win(GameHarness h, bool practice = false)
    {
        // Only the height changes, so the hero rides on from where it is and passes under the rock
        // at height 0. It has to be called before the hero reaches the rock.
        HeroT.Position = new Vector3(HeroT.Position.X, -3.5f, HeroT.Position.Z);
        if (practice)
        {
            // the end of a practice starts it again from the beginning, never a win
            Assert.True(h.RunUntil(() => HeroT.Position.X < 5, 3000), $"hero at {HeroT.Position}");
            return;
        }
        WaitForResults(h);
        Assert.Equal("won", LevelRun.Result);
    }

    [Fact]
    public void Two_deaths_and_a_win_give_three_attempts_two_deaths_one_win_and_a_best_of_100_percent_on_disk()
    {
        using var h = Level();
        Die(h);
        Assert.Equal(2, LevelAttempt.Number);
        Die(h);
        Win(h);
        var r = LevelRecords.Of("105");
        // Three attempts are the two deaths plus the win. The percent is the best reached, so the
        // win lifts it to 100 from the deaths' forty-odd.
        Assert.Equal((3, 2, 1, 100, 0), (r.Attempts, r.Deaths, r.Wins, r.Percent, r.Practice));
        // The day of the first win is kept in UTC, so the expected day is taken in UTC too.
        Assert.Equal(DateTime.UtcNow.ToString("yyyy-MM-dd"), r.FirstWin);
        Assert.True(r.BestTime is > 9 and < 11, $"best time {r.BestTime}");
        // The time played adds up the lost attempts as well, while the best time is that of the
        // winning one alone.
        Assert.True(r.Played > r.BestTime * 2, $"played {r.Played}");
        Assert.True(r.Clean, "won without a slow");
        // what a new start of the game reads back
        var again = SettingsStore.Open(h.DataDir, LevelRecords.FileName);
        Assert.Equal(SettingsLoad.Ok, again.Outcome);
        Assert.Equal(("3", "2", "1", "100"), (again.GetString("105.attempts"), again.GetString("105.deaths"), again.GetString("105.wins"), again.GetString("105.percent")));

        // the level select shows the win on the level's button, and its card the counts
        MenuKit.Press(h, nameof(MenuMort.retouraventure));
        h.Step(3);
        var tile = Buttons(h).Single(b => b.GameObject.Name == "105");
        var star = tile.GameObject.Transform.Find("etoile")!.GameObject;
        Assert.True(star.ActiveInHierarchy, "a won level shows its star");
        Assert.False(tile.GameObject.Transform.Find("etat")!.GameObject.ActiveSelf, "a won level shows no percent");
        // A tap on the tile opens its card and does not start the level: the scene stays the level
        // select.
        h.Tap(tile.GetComponent<UiElement>()!.ScreenRect.Center);
        var card = MenuKit.Find<LevelCard>(h);
        Assert.Equal("105", card.Level);
        Assert.Equal("menu-niveau", h.Engine.Scenes.ActiveName);
        Assert.StartsWith("Level 5", card.titre!.Value);
        Assert.Equal("Attempts: 3  ·  Deaths: 2", card.essais!.Value);
        Assert.StartsWith("Won  ·  Best: ", card.record!.Value);
        // The course has no goal line of its own, so the card gives the plain objective.
        Assert.Equal("Reach the end", card.objectif!.Value);
        // the keyboard stays on the card, and Escape closes it
        Assert.Equal(nameof(LevelCard.jouer), h.Engine.Ui.Focus.Focused?.HandlerName);
        Key(h, "escape");
        h.Step();
        Assert.Null(card.Level);
        Assert.False(card.root!.ActiveSelf);
        Assert.Equal("menu-niveau", h.Engine.Scenes.ActiveName);
    }

    static List<Button> Buttons(GameHarness h)
    {
        // Hidden buttons are left out, so looking one up by name finds only what a player could
        // tap.
        var all = new List<Button>();
        h.Engine.FindObjectsOfType(all, includeInactive: false);
        return all;
    }

    [Fact]
    public void A_death_shows_the_percent_reached_and_new_best_only_when_it_beats_the_record()
    {
        using var h = Level();
        Assert.True(h.RunUntil(() => Player.dead, 3000));
        // The percent is read in the run's own display one frame after the death, before the
        // results take over.
        h.Step();
        var percent = Find("percent");
        Assert.True(percent.GameObject.ActiveInHierarchy);
        // the rock's near edge is a little before halfway
        Assert.Matches(@"^4\d %$", percent.Value);
        Assert.True(Find("newbest").GameObject.ActiveInHierarchy);
        WaitForResults(h);
        MenuKit.Press(h, nameof(MenuMort.rejoueraventure));
        h.Step(2);
        // The second attempt dies at the same rock, so it equals the record without beating it.
        Assert.True(h.RunUntil(() => Player.dead, 3000));
        h.Step();
        Assert.True(Find("percent").GameObject.ActiveInHierarchy);
        Assert.False(Find("newbest").GameObject.ActiveInHierarchy, "the same percent again is no new best");
    }

    static Text Find(string name)
    {
        // Hidden texts are searched too, so that a test can assert that one is hidden. Single
        // fails if the name is missing or used twice.
        var texts = new List<Text>();
        Current.Hud.GameObject.GetComponentsInChildren(texts, includeInactive: true);
        return texts.Single(t => t.GameObject.Name == name);
    }

    [Theory]
    [InlineData("r")]
    [InlineData("backspace")]
    public void R_or_backspace_starts_the_attempt_again_within_one_frame(string key)
    {
        using var h = Level();
        float startX = HeroT.Position.X;
        h.Seconds(2);
        // Makes sure the hero has left the start, otherwise finding it there after the restart
        // would say nothing.
        Assert.True(HeroT.Position.X > startX + 5);
        Assert.Equal(1, LevelAttempt.Number);
        Key(h, key);
        // Key steps exactly one frame, so the checks from here on show the state right after the
        // restart.
        Assert.Equal(2, LevelAttempt.Number);
        Assert.Equal(startX, HeroT.Position.X, 0.1f);
        Assert.True(Score.timer < 0.1f, $"score clock {Score.timer}");
        Assert.Equal("running", LevelRun.Result);
        Assert.True(Find("attempt").GameObject.ActiveInHierarchy);
        Assert.Equal("Attempt 2", Find("attempt").Value);
        // An attempt counts when it starts, not when it ends: the one given up and the new one
        // make two.
        Assert.Equal(2, LevelRecords.Of("105").Attempts);
        // no death and no results came of it
        Assert.Equal((0, Panel.Run), (LevelRecords.Of("105").Deaths, MenuChangementNiveau.camactuelle));
    }

    [Fact]
    public void The_pause_panel_restarts_the_attempt_and_the_game_runs_on()
    {
        using var h = Level();
        h.Seconds(2);
        Key(h, "escape");
        h.Step();
        Assert.True(MenuEnJeu.isPaused);
        MenuKit.Press(h, nameof(MenuEnJeu.clickrecommencer));
        Assert.Equal(2, LevelAttempt.Number);
        Assert.False(MenuEnJeu.isPaused);
        // Measured after the restart, so the distance below is ridden by the new attempt, which
        // stands still if the pause was not lifted.
        float x = HeroT.Position.X;
        h.Seconds(1);
        Assert.True(HeroT.Position.X > x + 2, "the run goes on after a restart from the pause");
    }

    [Fact]
    public void In_practice_a_death_after_a_checkpoint_resumes_there_as_it_was_when_taken()
    {
        using var h = Level(practice: true);
        Assert.True(h.RunUntil(() => PracticeRun.Checkpoints > 0, 1000));
        // The run stops on the frame the checkpoint is taken, so this hash and the position below
        // belong to it. The comparison holds because no further checkpoint comes before the rock.
        var taken = PracticeRun.TakenHash;
        float x = HeroT.Position.X;
        Assert.True(x < 18, $"the checkpoint is short of the rock (hero at {x})");
        // the hero rides on into the rock
        Assert.True(h.RunUntil(() => PracticeRun.Resumes == 1, 1000));
        Assert.Equal(taken, PracticeRun.ResumedHash);
        Assert.False(Player.dead);
        Assert.Equal(x, HeroT.Position.X, 0.1f);
        Assert.Equal((Panel.Run, "running"), (MenuChangementNiveau.camactuelle, LevelRun.Result));
        // and goes on from there as it did the first time
        h.Seconds(0.5f);
        Assert.True(HeroT.Position.X > x + 1.5f);
    }

    [Fact]
    public void A_practice_that_died_five_times_and_reached_the_end_leaves_the_record_on_disk_as_it_was()
    {
        // The folder is chosen here because two games need it: the first leaves a record with one
        // attempt and one death, the second practises on top of it.
        var dir = Path.Combine(Path.GetTempPath(), "kessi-test-" + Guid.NewGuid().ToString("N"));
        // a player with a record and a level record already on disk
        // (not disposed: that would take its folder away)
        var first = Level(dataDir: dir);
        Assert.True(first.RunUntil(() => Player.dead, 3000));
        WaitForResults(first);
        var settings = Path.Combine(dir, SettingsStore.FileName);
        var levelsFile = Path.Combine(dir, LevelRecords.FileName);
        // Kept as raw bytes before the second game opens the folder, so that any later write that
        // changes the file shows.
        var before = File.ReadAllBytes(settings);
        var recordBefore = LevelRecords.Of("105");

        using var h = Level(dataDir: dir, practice: true);
        // The counter is static and the first game has already used it, so only its growth from
        // here on matters.
        int bookkeepings = SaveGPGMort.Bookkeepings;
        Assert.True(h.RunUntil(() => PracticeRun.Resumes >= 5, 5000), $"{PracticeRun.Resumes} resumes");
        Win(h, practice: true);
        Assert.Equal(bookkeepings, SaveGPGMort.Bookkeepings);
        Assert.Equal("running", LevelRun.Result);
        // 200 frames are 1.6 seconds of play, time for a late write to show up.
        h.Step(200);
        Assert.Equal(before, File.ReadAllBytes(settings));
        // the level's record is the same, but for the practice counted apart
        Assert.Equal(recordBefore with { Practice = 1 }, LevelRecords.Of("105"));
        var disk = SettingsStore.Open(dir, LevelRecords.FileName);
        Assert.Equal(("1", "1", "1"), (disk.GetString("105.attempts"), disk.GetString("105.deaths"), disk.GetString("105.practice")));
        // Reaching the end in practice must not even create the key for wins.
        Assert.False(disk.HasKey("105.wins"));
    }

    // fragments before and after the checkpoints, a swinging rock, a fast spinner and a black hole
    // pulling a rock and fragments, then a rock in the lane
    const string Busy = "control drag\nend 70\ntrail 3 0 9 0 count 4\ntrail 16 0 30 0 count 6\nrock 12 -3 1 sway 1.5 4\n"
        + "spinner 20 4 length 3 speed fast\nblackhole 30 -5 pulls rocks,fragments\nrock 28 -3.5 0.6\nrock 58 0 1\n";

    [Fact]
    public void A_resumed_practice_has_its_fragments_rocks_spinners_and_black_holes_as_they_were()
    {
        using var h = Level(text: Busy, practice: true);
        int fragments = -1, checkpoints = 0;
        // The condition is asked after each frame, so it notes the fragments held on the very
        // frame a new checkpoint appears. Later checkpoints overwrite it, and what remains at the
        // resume belongs to the last one.
        Assert.True(h.RunUntil(() =>
        {
            if (PracticeRun.Checkpoints != checkpoints) (checkpoints, fragments) = (PracticeRun.Checkpoints, Pickups.compteurpickup);
            return PracticeRun.Resumes == 1;
        }, 3000), $"{PracticeRun.Resumes} resumes, {PracticeRun.Checkpoints} checkpoints");
        // The first trail lies in the hero's lane and has four fragments, so fewer would mean the
        // checkpoint had nothing worth restoring.
        Assert.True(fragments >= 4, $"{fragments} fragments at the last checkpoint");
        Assert.Equal(PracticeRun.TakenHash, PracticeRun.ResumedHash);
        Assert.Equal(fragments, Pickups.compteurpickup);
        var counter = Current.Hud.GameObject.Transform.FindDeep("compteurpickup")!.GameObject.GetComponent<Text>()!;
        Assert.Equal(fragments.ToString(), counter.Value);
        // what was taken after the checkpoint is back on the course
        var items = new List<Collider2D>();
        Current.Run.GetComponentsInChildren(items, includeInactive: true);
        int shown = items.Count(c => c.GameObject.Tag == "pickup" && c.GameObject.ActiveInHierarchy);
        // The two trails hold 4 + 6 = 10 fragments. With 4 held at the checkpoint, 6 must be
        // showing again.
        Assert.Equal(10 - fragments, shown);
    }

    [Fact]
    public void The_drags_ring_shows_while_held_and_flashes_when_the_pointer_leaves_it()
    {
        using var h = Level(text: "control drag\nend 40\n");
        var ring = Current.Run.Transform.Find("DragRing")!.GameObject.GetComponent<DragRing>()!;
        var sprite = ring.ring!;
        h.Step(5);
        Assert.False(sprite.GameObject.ActiveSelf);
        // Worked out at each call, since hero and camera move between the steps and an old screen
        // point would miss the hero.
        Vector2 Screen() => Current.Camera.WorldToScreen(new Vector2(HeroT.Position.X, HeroT.Position.Y));
        Input.Press(Screen());
        h.Step(3);
        Assert.True(sprite.GameObject.ActiveSelf);
        Assert.True(sprite.Color.A < 0.3f, "faint while the hero follows");
        // A small move the hero can follow: the drag goes on and nothing flashes.
        Input.Move(Screen() + new Vector2(40, 10));
        h.Step(3);
        Assert.Equal(0, ring.Flashes);
        // a jump far out of the box drops the hero, and the ring says so
        Input.Move(Screen() + new Vector2(0, 300));
        h.Step(2);
        // Two frames have passed outside the box and still the ring counts one flash, not one for
        // each frame.
        Assert.Equal(1, ring.Flashes);
        Assert.True(sprite.Color.A > 0.5f, $"the flash is bright ({sprite.Color.A})");
        Input.Release();
        h.Seconds(0.6f);
        Assert.False(sprite.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData("301")] // a shield level: the shield's strength
    [InlineData("303")] // a meteor level: the countdown and the shower
    public void A_shield_or_meteor_level_in_practice_resumes_at_its_checkpoint_without_a_bookkeeping(string scene)
    {
        // No levels folder is given, so the game's own levels are played.
        using var h = new GameHarness(new GameOptions { NoAds = true, Practice = true });
        h.Engine.LoadSceneNow(scene);
        h.Step(2);
        int bookkeepings = SaveGPGMort.Bookkeepings;
        // The limit is 125 frames times 120, two minutes of play.
        Assert.True(h.RunUntil(() => PracticeRun.Resumes >= 1 && PracticeRun.Checkpoints > 0, 125 * 120), $"{PracticeRun.Resumes} resumes, {PracticeRun.Checkpoints} checkpoints");
        Assert.Equal(PracticeRun.TakenHash, PracticeRun.ResumedHash);
        h.Seconds(1);
        Assert.Equal(bookkeepings, SaveGPGMort.Bookkeepings);
        Assert.Equal((Panel.Run, "running"), (MenuChangementNiveau.camactuelle, LevelRun.Result));
    }

    [Fact]
    public void The_cards_practice_starts_the_level_in_practice_and_its_play_a_real_attempt()
    {
        using var h = MenuKit.SignedIn();
        // Progress is set to 103, beyond the level 102 that is opened below.
        GPG_CloudSaveSystem.saveacte1 = "103";
        // Practice goes first, so the second pass also shows that a real attempt clears the
        // practice flag left by the first.
        foreach (var (button, practice) in new[] { (nameof(LevelCard.entrainement), true), (nameof(LevelCard.jouer), false) })
        {
            h.Engine.LoadSceneNow("menu-niveau");
            h.Step(2);
            MenuKit.Find<MenuAventure>(h).onclickmonde1();
            h.Step(2);
            h.Tap(Buttons(h).Single(b => b.GameObject.Name == "102").GetComponent<UiElement>()!.ScreenRect.Center);
            MenuKit.Press(h, button);
            h.Step(2);
            Assert.Equal("102", h.Engine.Scenes.ActiveName);
            Assert.Equal(practice, LevelAttempt.Practice);
            Assert.Equal(practice, GameObject.Find("PracticeRun") != null);
            // The pattern takes a missing label and a hidden one alike as not shown.
            Assert.Equal(practice, GameObject.Find("practice") is { ActiveInHierarchy: true });
        }
        var r = LevelRecords.Of("102");
        Assert.Equal((1, 1), (r.Attempts, r.Practice));
    }

    [Fact]
    public void In_practice_C_takes_a_checkpoint_at_once_and_R_starts_from_the_beginning()
    {
        using var h = Level(practice: true);
        h.Seconds(1);
        // None has come by itself after one second, so the one counted next is the key's doing.
        Assert.Equal(0, PracticeRun.Checkpoints);
        Key(h, "c");
        Assert.Equal(1, PracticeRun.Checkpoints);
        h.Seconds(0.5f);
        Key(h, "r");
        Assert.True(HeroT.Position.X < 1, $"hero at {HeroT.Position}");
        // Neither the start nor the restart of a practice counts as an attempt.
        Assert.Equal(0, LevelRecords.Of("105").Attempts);
        // its checkpoint went with it: a death before the next one starts again from the beginning
        h.Seconds(0.5f);
        // Puts the hero right into the rock. Half a second is too short for a checkpoint to come
        // by itself, so this death can only lead back to the start.
        HeroT.Position = new Vector3(20, 0, HeroT.Position.Z);
        Assert.True(h.RunUntil(() => HeroT.Position.X < 1, 20), $"hero at {HeroT.Position}");
        // Going back to the beginning does not count as a resume.
        Assert.Equal(0, PracticeRun.Resumes);
    }
}
