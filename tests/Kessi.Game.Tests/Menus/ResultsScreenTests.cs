/*
 * Follows what comes after an attempt ends, in survival and in an adventure level. The survival
 * tests play a run, crash through MenuKit and read the panel held by SurvivalSwitch. The adventure
 * test builds a small level as scene "115" and sets the outcome and the panel number by hand
 * instead of dying. Both count the panel's growth frame by frame, so the step counts are part of
 * what is checked and can't be rounded up.
 */
using System.Numerics;
using Kessi.Game.Scenes;
using Kessi.Platform;
using static Kessi.Game.Scenes.SceneKit;

namespace Kessi.Game.Tests.Menus;

public class ResultsScreenTests
{
    /// <summary>
    /// Reads one axis only, which is enough to follow the growth.
    /// </summary>
    static float ScaleOf(MenuMort m) => m.Transform.LocalScale.Z;

    [Fact]
    public void A_death_shows_the_figures_over_the_still_run_growing_to_0_84()
    {
        using var h = MenuKit.SignedIn();
        MenuKit.Press(h, "unjouersurvie");
        h.Seconds(3);
        MenuKit.DieAndWaitForResults(h);
        var sw = MenuKit.Switch(h);
        var panel = sw.panel!;
        Assert.Equal(0f, ScaleOf(panel));
        // The panel grows by 0.06 a frame from zero: 13 frames give 0.78 and the 14th gives 0.84.
        // The 30 frames after that show that it stops there.
        h.Step(13);
        Assert.Equal(0.78f, ScaleOf(panel), 4);
        h.Step(1);
        Assert.Equal(0.84f, ScaleOf(panel), 4);
        h.Step(30);
        Assert.Equal(0.84f, ScaleOf(panel), 4);
        Assert.Equal(0.84f, panel.GetComponent<UiElement>()!.Scale, 4);

        // the run stays behind, stopped, and the figures are the bookkeeping's
        Assert.True(h.Run.Root.ActiveSelf);
        Assert.Equal("results", SurvivalSwitch.Screen());
        // The camera carries the run forward, so an unchanged X after a second proves that the run
        // stands still behind the panel.
        var camX = h.RunCamera.Transform.Position.X;
        h.Seconds(1);
        Assert.Equal(camX, h.RunCamera.Transform.Position.X);
        var texts = panel.GetComponent<MenuMortTexte>()!;
        // The expected texts come from the bookkeeping's own fields, so the test holds however far
        // this run got. The gold line gives the total, then this attempt's share in brackets.
        Assert.Equal(SaveGPGMort.niceTime, texts.textscore!.Value);
        Assert.Equal(SaveGPGMort.distance, texts.textdistance!.Value);
        Assert.Equal($"{SaveGPGMort.gold} (+{SaveGPGMort.goldgame})", texts.textgold!.Value);
        Assert.Equal(("Score", "Distance", "Play again", "Menu"), (texts.labelscore!.Value, texts.labeldist!.Value, texts.rejouer!.Value, texts.menu!.Value));
        Assert.False(LoadingOverlay.Showing);
    }

    [Fact]
    public void Play_again_starts_a_new_attempt_and_Menu_leaves_the_run()
    {
        using var h = MenuKit.SignedIn();
        MenuKit.Press(h, "unjouersurvie");
        h.Seconds(2);
        MenuKit.DieAndWaitForResults(h);
        h.Step(20);
        var firstScore = SaveGPGMort.scorefin;
        // Both flags are set to the values a new attempt must not keep, so the restart has to turn
        // isPaused off and moderalenti on.
        MenuEnJeu.isPaused = true;
        BonusTemps.moderalenti = false;

        MenuKit.Press(h, "rejouer");
        var sw = MenuKit.Switch(h);
        Assert.False(sw.ResultsShowing);
        Assert.Equal((false, true, Panel.Run), (MenuEnJeu.isPaused, BonusTemps.moderalenti, MenuChangement.camactuelle));
        Assert.False(Player.dead);
        // Near zero means that the course began again; the small range leaves room for the frames
        // the press itself takes.
        Assert.InRange(h.RunCamera.Transform.Position.X, 0f, 0.3f);
        Assert.True(Score.timer < 30);
        Assert.Equal("run", SurvivalSwitch.Screen());
        h.Seconds(1);
        // the course moves again
        Assert.InRange(h.RunCamera.Transform.Position.X, 3.5f, 4.6f);

        MenuKit.DieAndWaitForResults(h);
        h.Step(20);
        // the desktop's keys play again too; and a second death shows the panel again from nothing
        MenuKit.Key("r");
        h.Step(2);
        Assert.False(sw.ResultsShowing);
        MenuKit.DieAndWaitForResults(h);
        h.Step(20);

        MenuKit.Press(h, "retour");
        Assert.Equal(Panel.Menu, MenuChangement.camactuelle);
        Assert.False(h.Run.Root.ActiveSelf);
        Assert.False(sw.ResultsShowing);
        Assert.Equal("menu", SurvivalSwitch.Screen());
        // The test dies three times, twice before a replay and once before leaving, and the stored
        // text and the counter in memory must agree on that.
        Assert.Equal("3", h.Store.GetString("saveMort"));
        Assert.Equal(3, SurvivalSwitch.Deaths);
        Assert.True(firstScore > 0);

        // a new survival run from the menu starts clean, without the old results
        MenuKit.Press(h, "unjouersurvie");
        Assert.True(h.Run.Root.ActiveSelf);
        Assert.False(sw.ResultsShowing);
        Assert.False(Player.dead);
    }

    /// <summary>A level scene of the smallest kind: its run objects and the adventure results panel.</summary>
    static (GameHarness H, MenuChangementNiveau Switch, ResultsObjects Results) Level()
    {
        // Both scenes are registered before "115" is loaded, and the locals are filled when its
        // builder runs. "116" holds just a camera and gives the next-level button somewhere to
        // land. The caller has to dispose of the returned harness.
        var h = MenuKit.SignedIn();
        ResultsObjects? results = null;
        MenuChangementNiveau? sw = null;
        h.Engine.Scenes.Replace("115", () =>
        {
            Obj("Main Camera", null, 0, 0, -25).AddComponent<Camera>();
            var jeu = Obj("jeu");
            var canvas = CanvasObj("Canvas", null, 20);
            results = ResultsScreens.BuildAdventure(canvas.Transform);
            sw = Obj("MenuChangementNiveau").AddComponent<MenuChangementNiveau>();
            (sw.jeu, sw.menumort) = (jeu, results.Root);
            // Built as showing, so that the caller's check for a hidden overlay proves that
            // loading the level took it away.
            MenuScene.BuildLoadingOverlay(shown: true);
        });
        h.Engine.Scenes.Replace("116", () => Obj("Main Camera").AddComponent<Camera>());
        h.Engine.LoadSceneNow("115");
        return (h, sw!, results!);
    }

    [Theory]
    [InlineData(true, 14, 0.84f)]
    [InlineData(false, 13, 0.78f)]
    public void The_adventure_panel_grows_to_its_limit_and_wears_the_outcome(bool death, int frames, float limit)
    {
        var (h, sw, results) = Level();
        // The harness comes out of a tuple, so this declaration is what disposes of it when the
        // test ends.
        using var _ = h;
        Assert.False(LoadingOverlay.Showing);
        Assert.False(results.Root.ActiveSelf);
        // The outcome is set before the step that opens the panel, which takes its buttons, title
        // and colours from it.
        SaveGPGMort.mort = death;
        MenuChangementNiveau.camactuelle = Panel.Results;
        h.Step(1);
        Assert.False(sw.jeu!.ActiveSelf);
        // The opening frame adds no growth, so the limit is reached one frame after the given
        // count. For a death, 14 frames in all leave the panel at 0.78 and the 15th brings 0.84;
        // for a victory the 14th brings 0.78.
        h.Step(frames - 1);
        Assert.True(ScaleOf(results.Panel) < limit - 0.01f);
        h.Step(1);
        Assert.Equal(limit, ScaleOf(results.Panel), 4);
        h.Step(10);
        Assert.Equal(limit, ScaleOf(results.Panel), 4);

        var t = results.Panel.GetComponent<MenuMortTexteNiveau>()!;
        // A defeat shows brejouer alone; a victory shows brejouerlogo and bsuivant in its place.
        Assert.Equal((death, !death, !death), (t.brejouer!.ActiveSelf, t.brejouerlogo!.ActiveSelf, t.bsuivant!.ActiveSelf));
        Assert.Equal(death ? MenuMortTexteNiveau.DefeatTitle : MenuMortTexteNiveau.VictoryTitle, t.textover!.Color);
        Assert.Same(death ? t.textoversp : t.textvictory, t.textover.Sprite);
        Assert.Equal(death ? Color.White : new Color(0, 195 / 255f, 166 / 255f, 1), t.fond!.Color);
        Assert.Equal("Next", t.suivant!.Value);

        // Each outcome offers its own way on: replay stays in scene "115" and shows the run again,
        // next loads "116". Both leave the panel number at Run.
        if (death)
        {
            // replay shows the run again in the same scene
            MenuKit.Press(h, "rejoueraventure");
            Assert.Equal(Panel.Run, MenuChangementNiveau.camactuelle);
            Assert.True(sw.jeu.ActiveSelf);
            Assert.False(results.Root.ActiveSelf);
            Assert.Equal("115", h.Engine.Scenes.ActiveName);
        }
        else
        {
            // not the end of a page: the next scene in the build
            MenuKit.Press(h, "suivant");
            Assert.Equal("116", h.Engine.Scenes.ActiveName);
            Assert.Equal(Panel.Run, MenuChangementNiveau.camactuelle);
        }
    }
}
