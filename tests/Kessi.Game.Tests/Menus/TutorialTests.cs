/*
 * Loads a small scene around the tutoriel component and checks its texts, the timing of its arrow
 * and its change between mouse and touch wording. Scene builds and loads it, Of reads a text by
 * its field's name, and Showing gives the tutorial and the rewarded video's caption the same
 * shape, so one theory covers both. The wording follows the input events sent to the game, so
 * those tests send an event, step a frame and read the text again.
 */
using Kessi.Platform;
using static Kessi.Game.Scenes.SceneKit;

namespace Kessi.Game.Tests.Menus;

/// <summary>The tutorial texts a level places, the pointer, and the words for the hand in use.</summary>
public class TutorialTests
{
    /// <summary>A stand-in scene holding a tutorial with the texts <paramref name="placed"/>, and an arrow shown as <paramref name="pointer"/> says.</summary>
    static (GameHarness H, tutoriel T) Scene(string[] placed, string? lang = null, (float, float)? pointer = null)
    {
        const string name = "101";
        var h = MenuKit.SignedIn(lang);
        tutoriel? t = null;
        // The builder runs when LoadSceneNow loads the name, and it sets t on the way. That is why
        // t starts as null and may be returned as not null after the load.
        h.Engine.Scenes.Replace(name, () =>
        {
            Obj("Main Camera", null, 0, 0, -25).AddComponent<Camera>();
            var canvas = CanvasObj("Canvas");
            var host = Obj("tutoriel", canvas.Transform);
            // The host stays inactive until its pointer, texts and arrow are in place, so the
            // component does not start half set up.
            host.SetActive(false);
            t = host.AddComponent<tutoriel>();
            t.pointer = pointer;
            // Every placed text gets a twin under the same name with "2" added, the pair that the
            // tests read back.
            foreach (var field in placed)
                t.Attach(field, Label(field, canvas.Transform, Center, V(0, 0), V(100, 40), "scene"), Label(field + "2", canvas.Transform, Center, V(0, 0), V(100, 40), "scene"));
            t.arrow = Obj("arrow", canvas.Transform);
            t.arrow.SetActive(false);
            host.SetActive(true);
        });
        h.Engine.LoadSceneNow(name);
        return (h, t!);
    }

    /// <summary>
    /// Finds a public field by name. A wrong name or a text that was not placed throws, which is
    /// why the test for an absent text reads its field without this helper.
    /// </summary>
    static string Of(tutoriel t, string field) => ((Text)typeof(tutoriel).GetField(field)!.GetValue(t)!).Value;

    [Fact]
    public void The_texts_a_level_places_are_filled_with_their_twins_whatever_the_scene()
    {
        var (h, t) = Scene(["tbonuspetit", "trounoir"]);
        using var _ = h;
        Assert.Equal((Traduction.tbonuspetit, Traduction.tbonuspetit), (Of(t, "tbonuspetit"), Of(t, "tbonuspetit2")));
        Assert.Equal((Traduction.trounoir, Traduction.trounoir), (Of(t, "trounoir"), Of(t, "trounoir2")));
        Assert.NotEqual("", Traduction.tbonuspetit);
        // A text the level does not place stays null and must not trouble the component.
        Assert.Null(typeof(tutoriel).GetField("etsi")!.GetValue(t));
    }

    /// <summary>
    /// The arrow is due from second 20 to second 35 of game time. It is hidden at 19.9, and the
    /// five paused seconds do not count. It shows at 20.1, still shows at 34.9 and is gone at 35.1.
    /// </summary>
    [Fact]
    public void The_pointer_shows_after_20_seconds_for_15_and_a_pause_delays_it()
    {
        var (h, t) = Scene(["etsi"], pointer: (20f, 15f));
        using var _ = h;
        Assert.Equal(Traduction.etsi, Of(t, "etsi"));
        h.Seconds(19.9f);
        Assert.False(t.arrow!.ActiveSelf);
        // With the time scale at 0 frames go on but game time stands still, so a timer running on
        // real time would show the arrow here.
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

    /// <summary>Where a text that names the hand is shown: a level's tutorial, or the rewarded video's first caption.</summary>
    static (GameHarness H, Func<(string, string)> Shown) Showing(string where, string field, string lang)
    {
        // Returns a function and not the words, because the test reads them again after each
        // input.
        if (where == "tutorial")
        {
            var (h, t) = Scene([field], lang);
            return (h, () => (Of(t, field), Of(t, field + "2")));
        }
        var hv = MenuKit.SignedIn(lang);
        Assert.True(AdvertCard.Show(AdvertKind.Rewarded, _ => { }));
        hv.Step();
        // The caption field is private, so it is reached by reflection with NonPublic. There is
        // one caption and no twin, so it fills both halves of the pair.
        var caption = (Text)typeof(AdvertCard).GetField("caption", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.GetValue(AdvertCard.Instance)!;
        return (hv, () => (caption.Value, caption.Value));
    }

    /// <summary>
    /// The last two columns are the mouse words and the touch words, in that order.
    /// </summary>
    [Theory]
    [InlineData("tutorial", "faitesglisserkessi", "en", "Hold the mouse button near Kessi and move the mouse to help him!", "Slide your finger on the screen to help Kessi!")]
    [InlineData("tutorial", "touchezlecran", "fr", "Cliquez n'importe où pour y téléporter Kessi !", "Touchez l'écran pour téléporter Kessi !")]
    [InlineData("tutorial", "touchezbouledefeu", "de", "Klicke neben Kessi und ziehe mit gedrückter Maustaste...", "Berühre Kessi und wische mit dem Finger über den Bildschirm...")]
    [InlineData("tutorial", "tbonusralentirbtn", "es", "¡Haz clic en el botón (o pulsa Espacio) para activar el potenciador!", "¡Toca el botón para activar el potenciador!")]
    [InlineData("tutorial", "tbonusralentirbtn", "it", "Clicca il pulsante (o premi Spazio) per attivare il potenziamento!", "Tocca il pulsante per attivare il potenziamento!")]
    [InlineData("video", "tuto1", "en", "Click anywhere to teleport Kessi there.", "Touch the screen to teleport Kessi.")]
    [InlineData("video", "tuto1", "fr", "Cliquez n'importe où pour y téléporter Kessi.", "Touchez l'écran pour téléporter Kessi.")]
    [InlineData("video", "tuto1", "de", "Klicke irgendwohin, um Kessi dorthin zu teleportieren.", "Tippe auf den Bildschirm, um Kessi zu teleportieren.")]
    [InlineData("video", "tuto1", "es", "Haz clic en cualquier sitio para teletransportar allí a Kessi.", "Toca la pantalla para teletransportar a Kessi.")]
    [InlineData("video", "tuto1", "it", "Clicca in un punto qualsiasi per teletrasportarvi Kessi.", "Tocca lo schermo per teletrasportare Kessi.")]
    public void Texts_that_name_the_hand_say_mouse_until_a_finger_touches_and_mouse_again_after_a_click(string where, string field, string lang, string mouse, string touch)
    {
        var (h, shown) = Showing(where, field, lang);
        using var _ = h;
        Assert.Equal((mouse, mouse), shown());
        // The touch and the lift share the id 3. The words are read after the lift, so they must
        // follow the last device used and not whether a finger is still down.
        Input.Enqueue(new InputEvent(InputEventKind.Touch, new System.Numerics.Vector2(5, 5), 3));
        h.Step();
        Input.Enqueue(new InputEvent(InputEventKind.Lift, Id: 3));
        h.Step();
        Assert.Equal((touch, touch), shown());
        // A tap by the harness counts as the mouse, which brings the mouse words back.
        h.Tap(new System.Numerics.Vector2(5, 5));
        Assert.Equal((mouse, mouse), shown());
    }

    [Fact]
    public void Each_text_that_names_the_hand_has_mouse_words_of_its_own_in_every_language()
    {
        foreach (var (field, w) in MouseWords.ByField)
        {
            // The field has to name a row of Traduction, or there would be no touch words to
            // compare with.
            Assert.Contains(field, Traduction.RowNames);
            // Five different texts rule out one language's words copied into another.
            Assert.Equal(5, new[] { w.En, w.Fr, w.De, w.Es, w.It }.Distinct().Count());
            foreach (var lang in new[] { "en", "fr", "de", "es", "it" })
            {
                // Fill switches the shared texts to the language, and both Row and Now are read
                // after it.
                Traduction.Fill(lang);
                Assert.NotEqual(Traduction.Row(field), w.Now);
            }
        }
    }
}
