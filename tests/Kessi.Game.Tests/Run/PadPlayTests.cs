using Kessi.Game.Replays;
using Kessi.Game.Scenes;
using Kessi.Game.Tests.Menus;
using Kessi.Platform;

namespace Kessi.Game.Tests.Run;

[Collection("statics")]
public class PadPlayTests
{
    // pad lines only: A on Survival, three teleports with the stick and A, the slow on the right
    // trigger, Start to pause, B back to the menu
    const string MustShow = """
        1.00 pad a down
        1.05 pad a up
        3.00 stick left 0.6 -0.8
        3.30 stick left 0 0
        3.40 pad a down
        3.45 pad a up
        4.20 stick left 0.3 1
        4.50 stick left 0 0
        4.60 pad a down
        4.65 pad a up
        5.40 stick left 0.8 -0.4
        5.70 stick left 0 0
        5.80 pad a down
        5.85 pad a up
        6.50 pad rt down
        6.60 pad rt up
        7.50 pad start down
        7.55 pad start up
        8.50 pad b down
        8.55 pad b up
        """;

    static void Play(GameHarness h, InputScript script, float from, float to)
    {
        for (float t = from; t < to; t += GameHarness.Dt) { script.Feed(t); h.Step(); }
    }

    [Fact]
    public void Pad_lines_alone_go_from_the_menu_to_a_run_teleport_slow_pause_and_back()
    {
        using var h = new GameHarness(new GameOptions { Lang = "en" });
        var script = InputScript.Parse(MustShow);
        Play(h, script, 0, 2.5f);
        Assert.Equal(Panel.Run, MenuChangement.camactuelle);
        Assert.True(Input.Reticle.Active);

        var hero = h.Run.Hero.Transform;
        var spots = new List<System.Numerics.Vector3>();
        float t = 2.5f;
        foreach (var press in new[] { 3.40f, 4.60f, 5.80f })
        {
            Play(h, script, t, press + 0.3f);
            t = press + 0.3f;
            spots.Add(hero.Position);
        }
        Assert.Equal(3, PlayerTp.Teleports);
        // each teleport went where the stick had taken the reticle: up, then down, then up again
        Assert.True(spots[0].Y > 1f && spots[1].Y < spots[0].Y - 2f && spots[2].Y > spots[1].Y + 1f, string.Join(" ", spots));

        Player.ralentissement = 1;
        Play(h, script, t, 7f);
        Assert.Equal(0, Player.ralentissement);
        Assert.False(BonusTemps.delaisderalenti);

        Play(h, script, 7f, 8f);
        Assert.True(MenuEnJeu.isPaused);
        Assert.Equal(0f, Time.TimeScale);
        // the pause panel is the pad's menu again: no reticle, the focus on Continue
        Assert.False(Input.Reticle.Active);
        Assert.Equal("clickcontinuer", h.Engine.Ui.Focus.Focused?.HandlerName);

        Play(h, script, 8f, 9.5f);
        Assert.Equal(Panel.Menu, MenuChangement.camactuelle);
        Assert.False(MenuEnJeu.isPaused);
        Assert.Equal("unjouersurvie", h.Engine.Ui.Focus.Focused?.HandlerName);
    }

    [Fact]
    public void Start_resumes_a_paused_run_and_a_pad_pulled_out_pauses_it()
    {
        using var h = GameHarness.Survival();
        var script = InputScript.Parse("""
            2.0 pad start down
            2.1 pad start up
            2.5 pad start down
            2.6 pad start up
            7.0 pad disconnect
            """);
        Play(h, script, 0, 2.3f);
        Assert.True(MenuEnJeu.isPaused);
        Play(h, script, 2.3f, 6.5f);
        // Start again: the countdown, then the run goes on
        Assert.False(MenuEnJeu.isPaused);
        Assert.True(Input.Reticle.Active);
        Play(h, script, 6.5f, 7.2f);
        Assert.True(MenuEnJeu.isPaused);
        Assert.False(Input.PadConnected);
        Assert.False(Input.Reticle.Active);
    }

    [Theory]
    [InlineData("101", 100)]
    [InlineData("112", Preferences.PadSpeedMin)]
    public void A_drag_level_the_bot_wins_is_won_with_the_stick_and_A_at_the_reticles_speed(string level, int setting)
    {
        // the reticle's top speed is above the finger's the bot may use at every setting, so its plans stay within reach
        Assert.True(PadAim.TopUnitsPerSecond > LevelBot.PointerSpeed);
        Assert.Equal(LevelBot.PointerSpeed, PadAim.TopSpeed(Preferences.PadSpeedMin));
        using var h = new GameHarness(new GameOptions { Bot = true, BotPad = true, Lang = "en" }, load: false);
        Preferences.Current.PadSpeed = setting;
        h.Engine.LoadSceneNow(level);
        int frames = 0;
        Assert.True(h.RunUntil(() => frames++ > 10 && LevelRun.Result != "running", 125 * 120));
        Assert.Equal("won", LevelRun.Result);
        // the whole level was played: its end is 45 s away at its speed
        Assert.True(frames > 125 * 40, $"{frames} frames");
        // it was the pad that dragged: its reticle held the pointer
        Assert.True(Input.PadConnected);
    }

    [Fact]
    public void A_level_played_with_the_pad_is_recorded_with_its_pad_input_and_plays_back_the_same()
    {
        using var h = new GameHarness(new GameOptions { Bot = true, BotPad = true }, load: false);
        GameApp.LoadRecordAtStart("101");
        h.Engine.LoadSceneNow("101");
        Assert.True(h.RunUntil(() => LevelScene.Current != null && LevelRun.Result != "running", 40_000));
        GameApp.Recorder!.Settle();
        var kept = GameApp.Recorder.LastKept!;
        Assert.Equal(StateHash.Now(), kept.StateHash);
        var check = ReplayPlayer.Check(Replay.Read(kept.ToBytes()));
        Assert.True(check.Reproduces, $"{check.Expected} != {check.Got}");
    }

    [Fact]
    public void The_settings_set_the_reticles_speed_within_its_range_and_keep_it_for_the_next_start()
    {
        var dir = Path.Combine(Path.GetTempPath(), "kessi-pad-" + Guid.NewGuid().ToString("N"));
        // the first game is not disposed: that would take its data folder away
        {
            var h = new GameHarness(new GameOptions { Lang = "en" }, dataDir: dir);
            h.Step(2);
            MenuKit.Press(h, nameof(SettingsPanel.open));
            h.Step(2);
            MenuKit.Press(h, nameof(SettingsPanel.manetteplus));
            h.Step(2);
            Assert.Equal("125 %", MenuScene.Settings!.padSpeedValue!.Value);
            for (int i = 0; i < 8; i++) { MenuKit.Press(h, nameof(SettingsPanel.manettemoins)); h.Step(2); }
            Assert.Equal(Preferences.PadSpeedMin, Preferences.Current.PadSpeed);
            MenuKit.Press(h, nameof(SettingsPanel.manetteplus));
            h.Step(2);
            MenuKit.Press(h, nameof(SettingsPanel.stickdroit));
            h.Step(2);
        }
        using var again = new GameHarness(new GameOptions { Lang = "en", Survival = true }, dataDir: dir);
        Assert.Equal((75, true), (Preferences.Current.PadSpeed, Preferences.Current.RightStickSteers));
        Input.Enqueue(new InputEvent(InputEventKind.PadConnect));
        again.Seconds(2);
        Assert.True(Input.Reticle.Active);
        // three quarters of 30 units a second would be under the bot's 25: the floor holds
        Assert.Equal(LevelBot.PointerSpeed * again.RunCamera.PixelsPerUnit, Input.Reticle.TopSpeed, 0.01f);
        Assert.Equal(PadAim.TopUnitsPerSecond * 1.5f, PadAim.TopSpeed(150));
        // steering by the right stick is for the drag levels; survival teleports
        Assert.False(Input.Reticle.RightStickSteers);
    }

    [Fact]
    public void On_a_shield_level_A_by_Kessi_makes_a_fireball_and_A_far_from_him_does_not()
    {
        using var h = new GameHarness(new GameOptions { Lang = "en" }, load: false);
        h.Engine.LoadSceneNow("301");
        Input.Enqueue(new InputEvent(InputEventKind.PadConnect));
        h.Seconds(3);
        Assert.True(Input.Reticle.Active);
        var level = LevelScene.Current!;
        var hero = level.Hero.Transform.Position;
        int made = FireBall.Made;

        // far ahead of him: nothing
        Input.Reticle.MoveTo(level.Camera.WorldToScreen(new System.Numerics.Vector2(hero.X + 6, hero.Y)));
        Input.Enqueue(new InputEvent(InputEventKind.PadDown, Id: (int)PadButton.A));
        h.Step(2);
        Input.Enqueue(new InputEvent(InputEventKind.PadUp, Id: (int)PadButton.A));
        h.Step(2);
        Assert.Equal(made, FireBall.Made);

        // by him: held, moved up with the stick, let go
        hero = level.Hero.Transform.Position;
        Input.Reticle.MoveTo(level.Camera.WorldToScreen(new System.Numerics.Vector2(hero.X, hero.Y)));
        Input.Enqueue(new InputEvent(InputEventKind.PadDown, Id: (int)PadButton.A));
        h.Step(2);
        Assert.Equal(made + 1, FireBall.Made);
        Input.Enqueue(new InputEvent(InputEventKind.Stick, new System.Numerics.Vector2(0.3f, -1f), 0));
        h.Seconds(0.2f);
        Input.Enqueue(new InputEvent(InputEventKind.PadUp, Id: (int)PadButton.A));
        Input.Enqueue(new InputEvent(InputEventKind.Stick, System.Numerics.Vector2.Zero, 0));
        h.Step(2);
        Assert.False(Input.PointerHeld);
    }
}
