/*
 * Checks that a hint speaks of the device in the player's hand. The word tables for pad and mouse
 * are first compared as plain data. Then a real level runs while pad, touch and key events are put
 * in the input queue, and the tutorial's hint and its pad glyph are read a few frames later. The
 * last test asks MouseWords.Pick directly.
 */
using System.Numerics;
using Kessi.Game.Scenes;
using Kessi.Platform;

namespace Kessi.Game.Tests.I18n;

[Collection("statics")]
public class DeviceWordsTests
{
    [Fact]
    public void Every_pad_text_has_five_languages_of_its_own_and_names_its_button()
    {
        foreach (var (field, pad) in PadWords.ByField)
        {
            // A pad text must differ from the mouse texts of all five languages, not just of its
            // own, so one copied into the wrong column fails too.
            var texts = new[] { pad.En, pad.Fr, pad.De, pad.Es, pad.It };
            Assert.All(texts, t => Assert.False(string.IsNullOrWhiteSpace(t), field));
            Assert.Equal(5, texts.Distinct().Count());
            Assert.True(MouseWords.ByField.ContainsKey(field), field);
            var mouse = MouseWords.ByField[field];
            Assert.DoesNotContain(texts, t => t == mouse.En || t == mouse.Fr || t == mouse.De || t == mouse.Es || t == mouse.It);
            // the glyph drawn beside it is the button the words name
            string button = PadWords.Glyph(field) == "pad_rt" ? "RT" : "A";
            Assert.All(texts, t => Assert.Contains(button, t));
        }
    }

    [Fact]
    public void A_levels_hint_follows_the_hand_in_use_and_shows_the_pads_glyph_for_the_pad()
    {
        using var h = new GameHarness(new GameOptions { Lang = "fr" }, load: false);
        h.Engine.LoadSceneNow("101");
        h.Step(1);
        var tuto = GameObject.FindObjectOfType<tutoriel>(includeInactive: true) ?? throw new Exception("no tutorial in " + h.Engine.Scenes.ActiveName);
        var hint = tuto.faitesglisserkessi!;
        var glyph = hint.Transform.Find("padglyph")!.GameObject;
        h.Step(3);
        string Seen() => hint.Value;
        Assert.Equal(MouseWords.ByField["faitesglisserkessi"].Fr, Seen());
        Assert.False(glyph.ActiveSelf);

        // Y is neither of the buttons a pad text may name: the press alone makes the hint change
        // hands.
        Input.Enqueue(new InputEvent(InputEventKind.PadDown, Id: (int)PadButton.Y));
        h.Step(2);
        Assert.Equal(PadWords.ByField["faitesglisserkessi"].Fr, Seen());
        Assert.Equal(Seen(), tuto.faitesglisserkessi2!.Value);
        Assert.True(glyph.ActiveSelf);

        // Touch and lift are queued together, so the finger is gone when the hint is read, and the
        // table's own row must still show.
        Input.Enqueue(new InputEvent(InputEventKind.Touch, new Vector2(10, 10), 1));
        Input.Enqueue(new InputEvent(InputEventKind.Lift, Id: 1));
        h.Step(3);
        Assert.Equal(Traduction.Row("faitesglisserkessi"), Seen());
        Assert.False(glyph.ActiveSelf);

        // the keyboard does not drag: its player is told the mouse's words
        Input.Key("tab");
        h.Step(2);
        Assert.Equal(MouseWords.ByField["faitesglisserkessi"].Fr, Seen());
    }

    [Theory]
    [InlineData(InputDevice.Mouse, "Click the button (or press Space)")]
    [InlineData(InputDevice.Keyboard, "Press Space")]
    [InlineData(InputDevice.Pad, "Press RT (or X)")]
    public void The_slow_buttons_hint_names_each_hand(InputDevice device, string start)
    {
        // Only the language code is set and no table is filled: Pick needs no more.
        _ = new Engine();
        Traduction.langage = "en";
        Assert.StartsWith(start, MouseWords.Pick("tbonusralentirbtn", device));
    }
}
