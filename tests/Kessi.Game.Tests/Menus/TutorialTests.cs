using Kessi.Platform;
using static Kessi.Game.Scenes.SceneKit;

namespace Kessi.Game.Tests.Menus;

/// <summary>The tutorial texts by scene, the arrow of 301, and the words for the hand in use.</summary>
[Collection("statics")]
public class TutorialTests
{
    /// <summary>A stand-in scene <paramref name="name"/> holding a tutorial with every text and an arrow.</summary>
    static (GameHarness H, tutoriel T) Scene(string name, string? lang = null)
    {
        var h = MenuKit.SignedIn(lang);
        tutoriel? t = null;
        h.Engine.Scenes.Replace(name, () =>
        {
            Obj("Main Camera", null, 0, 0, -25).AddComponent<Camera>();
            var canvas = CanvasObj("Canvas");
            var host = Obj("tutoriel", canvas.Transform);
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
        Time.TimeScale = 0;
        h.Seconds(5);
        Assert.False(t.arrow.ActiveSelf);
        Time.TimeScale = 1;
        h.Seconds(0.2f);
        Assert.True(t.arrow.ActiveSelf);
        h.Seconds(14.8f);
        Assert.True(t.arrow.ActiveSelf);
        h.Seconds(0.2f);
        Assert.False(t.arrow.ActiveSelf);
    }

    [Theory]
    [InlineData("101", "faitesglisserkessi", "en", "Hold the mouse button near Kessi and move the mouse to help him!", "Slide your finger on the screen to help Kessi!")]
    [InlineData("201", "touchezlecran", "fr", "Cliquez n'importe où pour y téléporter Kessi !", "Touchez l'écran pour téléporter Kessi !")]
    [InlineData("301", "touchezbouledefeu", "de", "Klicke neben Kessi und ziehe mit gedrückter Maustaste...", "Berühre Kessi und wische mit dem Finger über den Bildschirm...")]
    [InlineData("205", "tbonusralentirbtn", "es", "¡Haz clic en el botón (o pulsa Espacio) para activar el potenciador!", "¡Toca el botón para activar el potenciador!")]
    [InlineData("107", "tbonusralentirbtn", "it", "Clicca il pulsante (o premi Spazio) per attivare il potenziamento!", "Tocca il pulsante per attivare il potenziamento!")]
    public void Texts_that_name_the_hand_say_mouse_until_a_finger_touches_and_mouse_again_after_a_click(string scene, string field, string lang, string mouse, string touch)
    {
        var (h, t) = Scene(scene, lang);
        using var _ = h;
        Assert.Equal((mouse, mouse), (Of(t, field), Of(t, field + "2")));
        Input.Enqueue(new InputEvent(InputEventKind.Touch, new System.Numerics.Vector2(5, 5), 3));
        h.Step();
        Input.Enqueue(new InputEvent(InputEventKind.Lift, Id: 3));
        h.Step();
        Assert.Equal((touch, touch), (Of(t, field), Of(t, field + "2")));
        h.Tap(new System.Numerics.Vector2(5, 5));
        Assert.Equal((mouse, mouse), (Of(t, field), Of(t, field + "2")));
    }

    [Fact]
    public void Each_text_that_names_the_hand_has_mouse_words_of_its_own_in_every_language()
    {
        foreach (var (field, w) in MouseWords.ByField)
        {
            Assert.True(tutoriel.Fields.Contains(field), field);
            Assert.Equal(5, new[] { w.En, w.Fr, w.De, w.Es, w.It }.Distinct().Count());
            foreach (var lang in new[] { "en", "fr", "de", "es", "it" })
            {
                Traduction.Fill(lang);
                Assert.NotEqual((string)typeof(Traduction).GetField(field)!.GetValue(null)!, w.Now);
            }
        }
    }
}
