/*
 * Checks which tutorial texts a scene fills in, and when the timed ones appear and go. Scene
 * builds a small scene under the tested name with each text preset to "scene", so an untouched
 * text can be told from a filled or cleared one. The tests then step the harness clock and read
 * the texts back through Of. They share static game state, so the collection keeps them from
 * running in parallel with its other classes.
 */
using Kessi.Platform;
using static Kessi.Game.Scenes.SceneKit;

namespace Kessi.Game.Tests.Menus;

/// <summary>The tutorial texts by scene, and the two that are timed: the arrow of 301 and the asteroid hint of 303.</summary>
[Collection("statics")]
public class TutorialTests
{
    /// <summary>A stand-in scene <paramref name="name"/> holding a tutorial with every text and an arrow.</summary>
    static (GameHarness H, tutoriel T) Scene(string name)
    {
        var h = MenuKit.SignedIn();
        tutoriel? t = null;
        h.Engine.Scenes.Replace(name, () =>
        {
            Obj("Main Camera", null, 0, 0, -25).AddComponent<Camera>();
            var canvas = CanvasObj("Canvas");
            var host = Obj("tutoriel", canvas.Transform);
            // The host stays inactive while its texts and arrow are attached, so the component
            // does not start up with them unset.
            host.SetActive(false);
            t = host.AddComponent<tutoriel>();
            foreach (var field in tutoriel.Fields)
                t.Attach(field, Label(field, canvas.Transform, Center, V(0, 0), V(100, 40), "scene"), Label(field + "2", canvas.Transform, Center, V(0, 0), V(100, 40), "scene"));
            t.arrow = Obj("arrow", canvas.Transform);
            t.arrow.SetActive(false);
            host.SetActive(true);
        });
        h.Engine.LoadSceneNow(name);
        return (h, t!);
    }

    static string Of(tutoriel t, string field) => ((Text)typeof(tutoriel).GetField(field)!.GetValue(t)!).Value;

    [Theory]
    [InlineData("106")]
    [InlineData("203")]
    public void The_shrink_scenes_fill_only_the_shrink_text_and_its_twin(string scene)
    {
        var (h, t) = Scene(scene);
        using var _ = h;
        Assert.Equal((Traduction.tbonuspetit, Traduction.tbonuspetit), (Of(t, "tbonuspetit"), Of(t, "tbonuspetit2")));
        // Without this, an empty translation would let two cleared texts pass the comparison
        // above.
        Assert.NotEqual("", Traduction.tbonuspetit);
        foreach (var field in tutoriel.Fields.Where(f => f != "tbonuspetit"))
            Assert.Equal("scene", Of(t, field));
    }

    [Fact]
    public void The_arrow_of_301_shows_after_20_seconds_for_15_and_a_pause_delays_it()
    {
        var (h, t) = Scene("301");
        using var _ = h;
        Assert.Equal(Traduction.etsi, Of(t, "etsi"));
        h.Seconds(19.9f);
        Assert.False(t.arrow!.ActiveSelf);
        // Time stepped at scale 0 must not count: 19.9 + 0.2 gives 20.1 s of game time, although
        // 25.1 s are stepped.
        Time.TimeScale = 0;
        h.Seconds(5);
        Assert.False(t.arrow.ActiveSelf);
        Time.TimeScale = 1;
        h.Seconds(0.2f);
        Assert.True(t.arrow.ActiveSelf);
        // 20.1 + 14.8 = 34.9 s is still inside the window that ends at 35 s; the next 0.2 s
        // crosses it.
        h.Seconds(14.8f);
        Assert.True(t.arrow.ActiveSelf);
        h.Seconds(0.2f);
        Assert.False(t.arrow.ActiveSelf);
    }

    [Fact]
    public void The_asteroid_hint_of_303_goes_after_4_seconds_and_comes_back_when_shown_again()
    {
        var (h, t) = Scene("303");
        using var _ = h;
        foreach (var round in new[] { 1, 2 })
        {
            Assert.Equal((Traduction.touchezaste, Traduction.touchezaste), (Of(t, "touchezaste"), Of(t, "touchezaste2")));
            h.Seconds(3.9f);
            Assert.NotEqual("", Of(t, "touchezaste"));
            h.Seconds(0.2f);
            Assert.Equal(("", ""), (Of(t, "touchezaste"), Of(t, "touchezaste2")));
            // Switching the object off and on restarts the hint, so the second round must find the
            // text filled again and the 4 s counted from zero.
            t.GameObject.SetActive(false);
            t.GameObject.SetActive(true);
        }
    }
}
