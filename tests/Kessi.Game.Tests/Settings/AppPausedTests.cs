/*
 * Checks what the engine's focus, pause and quit notifications do to MenuEnJeu.isPaused. The
 * theory loads a tiny replaced scene for each row, sets the panel and the flag by hand, sends one
 * event through Send and compares the flag afterwards. The two other tests cover the text the
 * component gives its label and a real survival run that is left and returned to. The flag, the
 * panel number and the time scale are static state, so a test sets its starting values only once
 * its harness is built and its scene loaded.
 */
using Kessi.Game.Scenes;
using Kessi.Platform;
using static Kessi.Game.Tests.PauseKit;

namespace Kessi.Game.Tests;

public class AppPausedTests
{
    public enum Event { FocusLost, FocusGained, Minimised, Restored, Quit }

    /// <summary>
    /// The two notifications have opposite senses: NotifyFocus takes whether the window has focus,
    /// NotifyPause whether it is paused. FocusLost therefore sends false while Minimised sends
    /// true. Quit falls to the default branch.
    /// </summary>
    static void Send(Engine e, Event ev)
    {
        switch (ev)
        {
            case Event.FocusLost: e.NotifyFocus(false); break;
            case Event.FocusGained: e.NotifyFocus(true); break;
            case Event.Minimised: e.NotifyPause(true); break;
            case Event.Restored: e.NotifyPause(false); break;
            default: e.NotifyQuit(); break;
        }
    }

    /// <summary>
    /// The panel number decides only in the "menu" scene, where 3 pauses and 0, 2 and 5 leave the
    /// flag alone. "105" pauses even with panel 0, and "menu-niveau" clears the flag even with
    /// panel 3.
    /// </summary>
    [Theory]
    // a menu panel: whatever the flag was stays
    [InlineData("menu", 0, false, Event.FocusLost, false)]
    [InlineData("menu", 0, true, Event.FocusLost, true)]
    [InlineData("menu", 2, true, Event.Minimised, true)]
    [InlineData("menu", 5, false, Event.Quit, false)]
    // a survival run in the main scene, or any level: paused
    [InlineData("menu", 3, false, Event.FocusLost, true)]
    [InlineData("menu", 3, false, Event.Minimised, true)]
    [InlineData("menu", 3, false, Event.Quit, true)]
    [InlineData("105", 0, false, Event.FocusLost, true)]
    [InlineData("105", 0, false, Event.Quit, true)]
    // no run there: the flag is cleared
    [InlineData("menu-niveau", 0, true, Event.FocusLost, false)]
    [InlineData("menu-niveau", 3, true, Event.Minimised, false)]
    [InlineData("histoire", 0, true, Event.Quit, false)]
    // coming back changes nothing
    [InlineData("menu", 3, false, Event.FocusGained, false)]
    [InlineData("105", 0, false, Event.Restored, false)]
    [InlineData("menu-niveau", 0, true, Event.FocusGained, true)]
    public void The_run_pause_rule_by_scene_and_panel(string scene, int panel, bool before, Event ev, bool after)
    {
        using var h = new GameHarness(load: false);
        // each stand-in scene holds only the component and the loading overlay it labels
        h.Engine.Scenes.Replace(scene, () =>
        {
            var overlay = MenuScene.BuildLoadingOverlay();
            AppPaused.AddTo(null, overlay.GameObject.GetComponentInChildren<Text>(includeInactive: true));
        });
        h.Engine.LoadSceneNow(scene);
        h.Step();
        // Both values are written after the load and its first frame, directly before the event,
        // so the event meets exactly what the row states.
        MenuChangement.camactuelle = panel;
        MenuEnJeu.isPaused = before;
        Send(h.Engine, ev);
        Assert.Equal(after, MenuEnJeu.isPaused);
        // The flag changes in memory only: even the Quit rows must leave the store without entries
        // and without a file on disk.
        Assert.Empty(h.Store.All);
        Assert.False(File.Exists(h.Store.PathOnDisk));
    }

    [Fact]
    public void The_component_labels_the_loading_overlay()
    {
        using var h = new GameHarness(load: false);
        // Filled in by the scene builder, which runs during LoadSceneNow, so it is null until
        // then.
        Text? label = null;
        h.Engine.Scenes.Replace("histoire", () =>
        {
            SceneKit.Obj("Traduction").AddComponent<TraductionHost>();
            label = SceneKit.Label("t", SceneKit.CanvasObj("c").Transform, SceneKit.Center, default, SceneKit.V(100, 40), "");
            AppPaused.AddTo(null, label);
        });
        h.Engine.LoadSceneNow("histoire");
        Assert.Equal(Traduction.chargement, label!.Value);
        // Keeps the equality above from passing emptily: the label starts as "", so an empty
        // translation would match a label nobody had touched.
        Assert.NotEqual("", label.Value);
    }

    [Theory]
    [InlineData(Event.FocusLost)]
    [InlineData(Event.Minimised)]
    public void Leaving_a_survival_run_pauses_it_and_coming_back_leaves_it_paused(Event away)
    {
        using var h = GameHarness.Survival();
        h.Seconds(0.5f);
        Send(h.Engine, away);
        h.Step();
        Assert.True(Menu(h).bmenu!.ActiveSelf);
        var x = h.RunCamera.Transform.Position.X;
        // Sends the return event that pairs with the departure, so focus is regained after a focus
        // loss and the window restored after a minimise.
        Send(h.Engine, away == Event.FocusLost ? Event.FocusGained : Event.Restored);
        h.Seconds(1);
        Assert.True(MenuEnJeu.isPaused);
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(x, h.RunCamera.Transform.Position.X);
        Assert.True(Menu(h).bmenu!.ActiveSelf);
        // closing the window from here writes nothing either
        Send(h.Engine, Event.Quit);
        h.Step();
        Assert.Empty(h.Store.All);
        Assert.False(File.Exists(h.Store.PathOnDisk));
    }
}
