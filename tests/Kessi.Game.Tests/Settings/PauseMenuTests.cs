/*
 * Follows the pause menu through its three states, running, paused and counting down, and through
 * both ways of quitting. AssertState ties each state to the static flags, the time scale, the
 * audio pause, the two panels and the counter text. Keys and presses go through PauseKit and step
 * the engine, so they use up a few frames themselves. The quit tests check that a survival run
 * puts back what was taken and returns to the menu, and that a level returns to the level select.
 */
using System.Numerics;
using Kessi.Game.Scenes;
using Kessi.Platform;
using static Kessi.Game.Tests.PauseKit;

namespace Kessi.Game.Tests;

public class PauseMenuTests
{
    enum State { Running, Paused, CountingDown }

    /// <summary>
    /// CountingDown still counts as paused: isPaused stays true, time stays at 0 and audio is held,
    /// while reprise is true and the counter replaces the panel. The count defaults to "", so the
    /// counter must be empty while running or paused.
    /// </summary>
    static void AssertState(GameHarness h, State s, string count = "")
    {
        var menu = Menu(h);
        Assert.Equal(s != State.Running, MenuEnJeu.isPaused);
        Assert.Equal(s == State.CountingDown, MenuEnJeu.reprise);
        Assert.Equal(s == State.Running ? 1f : 0f, Time.TimeScale);
        Assert.Equal(s != State.Running, Audio.Paused);
        Assert.Equal(s == State.Paused, menu.bmenu!.ActiveSelf);
        Assert.Equal(s == State.CountingDown, menu.compte!.ActiveSelf);
        Assert.Equal(count, menu.compteur!.Value);
    }

    [Theory]
    [InlineData("escape")]
    [InlineData("p")]
    public void Running_paused_counting_down_and_running_again_with_the_back_key_inside_the_countdown(string key)
    {
        using var h = GameHarness.Survival();
        h.Seconds(0.5f);
        AssertState(h, State.Running);

        Key(h, key);
        AssertState(h, State.Paused);
        Assert.Equal(Traduction.continuer, Menu(h).continu!.Value);
        Assert.Equal(Traduction.quitter, Menu(h).quitter!.Value);
        Assert.NotEqual("", Traduction.continuer);

        // hero, view and score stand still, and presses anywhere are ignored
        var hero = h.Run.Hero.Transform.Position;
        var cam = h.RunCamera.Transform.Position;
        float score = Score.timer, distance = Score.timer2;
        // Taken before the tap below, so the later comparison covers both that tap and the click
        // on continue.
        int teleports = PlayerTp.Teleports;
        h.Tap(new Vector2(200, 150));
        h.Seconds(2);
        Assert.Equal(hero, h.Run.Hero.Transform.Position);
        Assert.Equal(cam, h.RunCamera.Transform.Position);
        Assert.Equal((score, distance), (Score.timer, Score.timer2));
        AssertState(h, State.Paused);

        Press(h, nameof(MenuEnJeu.clickcontinuer));
        AssertState(h, State.CountingDown, "3...");
        // back again during the countdown: still paused, but no panel, and the countdown goes on
        Key(h, "escape");
        AssertState(h, State.CountingDown, "3...");
        h.Seconds(1);
        AssertState(h, State.CountingDown, "2..");
        h.Seconds(1);
        AssertState(h, State.CountingDown, "1.");
        h.Seconds(1);
        // One more frame, so that the end of the countdown does not hang on the rounding of three
        // summed seconds.
        h.Step();
        AssertState(h, State.Running);
        // neither the click on continue nor the tap while paused moved the hero
        Assert.Equal(teleports, PlayerTp.Teleports);
        h.Seconds(1);
        // Measured from the camera position at the pause: one second after resuming, the view must
        // have moved on by more than 3.5 units.
        Assert.True(h.RunCamera.Transform.Position.X > cam.X + 3.5f);
        Assert.True(Score.timer > score);
    }

    [Fact]
    public void The_countdown_takes_three_real_seconds_while_game_time_stands_still()
    {
        using var h = GameHarness.Survival();
        h.Seconds(0.5f);
        Key(h, "escape");
        Press(h, nameof(MenuEnJeu.clickcontinuer));
        // Both clocks are read right after the click. The game clock must not move at all, while
        // the real one measures the countdown.
        float game = Time.TimeSinceStart, real = Time.Realtime;
        // Just short of three seconds, so the last count still shows. The run must then resume
        // within 20 frames, with the real time between 3 seconds and 3 seconds plus one frame,
        // allowing 0.0001 for rounding.
        h.Seconds(2.96f);
        Assert.True(MenuEnJeu.isPaused);
        Assert.Equal("1.", Menu(h).compteur!.Value);
        Assert.Equal(game, Time.TimeSinceStart);
        Assert.True(h.RunUntil(() => !MenuEnJeu.isPaused, 20));
        Assert.InRange(Time.Realtime - real, 3f - 1e-4f, 3f + GameHarness.Dt);
        Assert.Equal(game, Time.TimeSinceStart);
    }

    [Fact]
    public void Quitting_a_survival_run_restores_the_field_and_shows_the_menu_without_results()
    {
        using var h = GameHarness.Survival();
        h.Step(5);
        var pickup = Nearest(h, "pickup");
        BonusNiveau.mondestopvelocity = true;
        // Moves the view so the fragment lies 2 units left of the camera and can be tapped. The
        // step must come before ScreenOf converts its position.
        h.RunCamera.Transform.Position = new Vector3(pickup.Transform.Position.X + 2, 0, -25);
        h.Step(1);
        h.Tap(h.ScreenOf(new Vector2(pickup.Transform.Position.X, pickup.Transform.Position.Y)));
        h.Step(2);
        Assert.False(pickup.ActiveSelf);
        // a bonus the hero took, a rock the shield took, and a slow motion under way
        var charge = Nearest(h, "bufftemps");
        h.RunCamera.Transform.Position = new Vector3(charge.Transform.Position.X + 2, 0, -25);
        h.Step(1);
        h.Tap(h.ScreenOf(new Vector2(charge.Transform.Position.X, charge.Transform.Position.Y)));
        h.Step(2);
        Assert.Contains(charge, Player.bonus);
        Assert.Equal(1, Player.ralentissement);
        var rock = Nearest(h, "Asteroid");
        // Plays the shield's part by hand: the rock is hidden and entered in PlasmaShield.bonus,
        // where quitting must find it, show it again and empty the list.
        rock.SetActive(false);
        PlasmaShield.bonus.Add(rock);
        Input.Key("space");
        h.Step(2);
        Assert.True(SonCamera.volume);
        // This flag is false while the slow motion runs, and quitting must set it back to true
        // although the slow motion never ran out.
        Assert.False(BonusTemps.delaisderalenti);

        Key(h, "escape");
        // Read while paused, when both clocks stand still, so they are exactly the values that
        // quitting must hand to SaveGPGMort.
        float clock = Score.timer, clock2 = Score.timer2;
        Press(h, nameof(MenuEnJeu.clickquitter));
        h.Step(2);

        Assert.Equal(Panel.Menu, MenuChangement.camactuelle);
        Assert.False(h.Run.Root.ActiveSelf);
        // The three objects were hidden in different ways, by a tap on a fragment, by a tap on a
        // bonus and by the shield's list, and quitting must bring back all of them.
        Assert.All(new[] { pickup, charge, rock }, g => Assert.True(g.ActiveSelf));
        Assert.Empty(Pickups.bonus);
        Assert.Empty(PlasmaShield.bonus);
        Assert.Empty(Player.bonus);
        Assert.False(MenuEnJeu.isPaused);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(Audio.Paused);
        Assert.False(SonCamera.volume);
        Assert.False(BonusNiveau.mondestopvelocity);
        Assert.False(Player.dead);
        Assert.Equal(0, Player.ralentissement);
        Assert.True(BonusTemps.moderalenti && BonusTemps.delaisderalenti);
        Assert.Equal((clock, clock2), (SaveGPGMort.score, SaveGPGMort.score2));
        Assert.False(Menu(h).bmenu!.ActiveSelf);
        // no bookkeeping: no shards, no death counted, nothing written
        Assert.Equal(0, SaveGPGMort.goldgame);
        Assert.Equal("0", GPG_CloudSaveSystem.savegold);
        Assert.Equal(0, SurvivalSwitch.Deaths);
        Assert.Empty(h.Store.All);

        // the next survival run starts paused-free at the beginning
        MenuChangement.camactuelle = Panel.Run;
        h.Step(3);
        Assert.True(h.Run.Root.ActiveSelf);
        Assert.False(MenuEnJeu.isPaused);
        // The test had moved the camera beyond X 30, so a value this near 0 after three frames
        // shows that the new run began from the start.
        Assert.InRange(h.RunCamera.Transform.Position.X, 0f, 0.2f);
    }

    [Fact]
    public void Quitting_a_level_goes_to_the_level_select_and_names_the_level()
    {
        using var h = new GameHarness(load: false);
        h.Engine.Scenes.Replace("menu-niveau", () => MenuScene.BuildLoadingOverlay());
        // Only what the pause menu needs in a level: the overlay, a camera with an audio source
        // and the menu itself, built with inLevel so that it has the clickquitteraventure button.
        h.Engine.Scenes.Replace("105", () =>
        {
            MenuScene.BuildLoadingOverlay();
            var cam = SceneKit.Obj("Main Camera", null, 0, 0, -25);
            cam.AddComponent<Camera>();
            cam.AddComponent<AudioSource>();
            PauseMenu.Build(SceneKit.CanvasObj("RunCanvas").Transform, cam, inLevel: true);
        });
        h.Engine.LoadSceneNow("105");
        h.Step(3);
        Key(h, "escape");
        Assert.Equal(0f, Time.TimeScale);
        // Searched from the canvas, because the Press overload that takes a handler name looks
        // under the survival run's root, and this scene is built without one.
        var quit = ButtonOf(GameObject.Find("RunCanvas")!, nameof(MenuEnJeu.clickquitteraventure));
        Press(h, quit);
        Assert.Equal("menu-niveau", h.Engine.Scenes.ActiveName);
        Assert.Equal("105", MenuAventure.scenedavant);
        Assert.False(MenuEnJeu.isPaused);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(Audio.Paused);
    }

    static GameObject Nearest(GameHarness h, string tag)
    {
        var list = new List<Collider2D>();
        h.Run.Root.GetComponentsInChildren(list, includeInactive: false);
        // Skips everything up to X 30, near the start of the run, and takes the leftmost of the
        // rest. First throws if no active object has the tag.
        return list.Select(c => c.GameObject).Where(g => g.Tag == tag && g.Transform.Position.X > 30)
            .OrderBy(g => g.Transform.Position.X).First();
    }
}
