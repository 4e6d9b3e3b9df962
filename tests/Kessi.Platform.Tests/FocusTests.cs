/*
 * Drives the keyboard, pad and pointer focus of the UI through a small made-up screen and checks
 * which button holds the focus, whether its ring shows and which buttons were clicked. Each test
 * builds its own Screen1, then runs a frame before it reads the focus. Key and Pad queue input on
 * the static Input class and run two frames so that it takes effect. Buttons are told apart by
 * handler name, which the focus order, the Focused property and the click list share.
 */
using System.Numerics;

namespace Kessi.Platform.Tests;

public class FocusTests
{
    // a 1280 x 720 window: the canvas is 1920 x 1080 units, 1.5 units a pixel
    sealed class Screen1
    {
        public readonly Engine E;
        public readonly Dictionary<string, Button> B = new();
        public readonly List<string> Clicks = new();
        public GameObject? Popup;

        public Screen1(bool withPopup = false)
        {
            E = Boot.Scene(() =>
            {
                var c = new GameObject("canvas").AddComponent<Canvas>();
                // two big buttons on a row, three small ones under them, one alone at the bottom;
                // built out of reading order on purpose
                Add(c.Transform, "bottom", 960, 1000);
                Add(c.Transform, "right", 1260, 400, isDefault: true);
                Add(c.Transform, "left", 660, 400);
                // The three small buttons differ by up to 20 units in height, yet count as one
                // row: s2 at 610 is the highest, but the expected order is s1, s2, s3, from left
                // to right.
                Add(c.Transform, "s3", 1360, 620);
                Add(c.Transform, "s1", 560, 630);
                Add(c.Transform, "s2", 940, 610);
                // This button and the next two are each left out of the focus order for a
                // different reason: inactive, not interactable, not focusable. The first two are
                // switched on again by the test of late arrivals.
                var hidden = Add(c.Transform, "hidden", 100, 100);
                hidden.GameObject.SetActive(false);
                Add(c.Transform, "greyed", 200, 100).Interactable = false;
                Add(c.Transform, "cover", 960, 540).Focusable = false;
                if (withPopup)
                {
                    // Starts inactive, so a test can first put the focus on the screen below and
                    // then show the pop-up over it.
                    Popup = new GameObject("popup", c.Transform);
                    var el = Popup.AddComponent<UiElement>();
                    el.Stretch = true;
                    Popup.AddComponent<Modal>();
                    Add(Popup.Transform, "yes", 760, 540);
                    Add(Popup.Transform, "no", 1160, 540, isDefault: true);
                    Popup.SetActive(false);
                }
            });
        }

        /// <summary>
        /// Takes the centre of a 200 x 80 button in canvas units. With anchor and pivot at zero the
        /// position is a corner, hence the half sizes taken off: "left" at (660, 400) is placed at
        /// (560, 360).
        /// </summary>
        Button Add(Transform parent, string name, float x, float y, bool isDefault = false)
        {
            var go = new GameObject(name, parent);
            var el = go.AddComponent<UiElement>();
            el.Anchor = el.Pivot = Vector2.Zero;
            el.Position = new Vector2(x - 100, y - 40);
            el.Size = new Vector2(200, 80);
            var b = go.AddComponent<Button>();
            b.Bind(() => Clicks.Add(name), name);
            b.IsDefault = isDefault;
            B[name] = b;
            return b;
        }

        /// <summary>
        /// Null when no button has the focus.
        /// </summary>
        public string? Focused => E.Ui.Focus.Focused?.HandlerName;

        /// <summary>
        /// Queues the whole press before any frame runs. The shift events go around the key's own,
        /// so shift is down when the key arrives and up again for the next call.
        /// </summary>
        public void Key(string name, bool shift = false)
        {
            if (shift) Input.Enqueue(new InputEvent(InputEventKind.Key, Key: "shift"));
            Input.Key(name);
            Input.Enqueue(new InputEvent(InputEventKind.KeyUp, Key: name));
            if (shift) Input.Enqueue(new InputEvent(InputEventKind.KeyUp, Key: "shift"));
            E.Frames(2);
        }
    }

    [Fact]
    public void Tab_walks_the_reachable_buttons_in_reading_order_and_wraps_both_ways()
    {
        var s = new Screen1();
        s.E.Frames(1);
        Assert.Equal(["left", "right", "s1", "s2", "s3", "bottom"], s.E.Ui.Focus.Order.Select(b => b.HandlerName));
        // the screen's main button first, the ring hidden until a key is used
        Assert.Equal("right", s.Focused);
        Assert.False(s.E.Ui.Focus.RingVisible);
        // The first key only brings out the ring and leaves the focus where it was; the moves
        // begin with the second.
        s.Key("tab");
        Assert.True(s.E.Ui.Focus.RingVisible);
        Assert.Equal("right", s.Focused);

        var seen = new List<string?>();
        // Six presses for six buttons: a full circle from "right", over the end at "bottom", and
        // back to it.
        for (int i = 0; i < 6; i++) { s.Key("tab"); seen.Add(s.Focused); }
        Assert.Equal(["s1", "s2", "s3", "bottom", "left", "right"], seen);
        // Backwards from "right" comes "left", the first in order, so the second press has to wrap
        // to "bottom".
        s.Key("tab", shift: true);
        s.Key("tab", shift: true);
        Assert.Equal("bottom", s.Focused);
        Assert.Empty(s.Clicks);
    }

    /// <summary>
    /// Distances decide between candidates: from s2 at x 940, "left" is 280 units aside and "right"
    /// 320, both 210 up, so "left" wins. With no candidate that way, the focus takes a step in
    /// reading order, back for up and on for down or right, and wraps at the ends.
    /// </summary>
    [Theory]
    [InlineData("right", "down", "s3")]    // straight below, the nearest
    [InlineData("left", "down", "s1")]
    [InlineData("s2", "up", "left")]       // up and aside: the nearer one
    [InlineData("s1", "right", "s2")]
    [InlineData("s3", "right", "bottom")]  // nothing to the right: on in reading order
    [InlineData("left", "up", "bottom")]   // nothing above the first: wraps to the last
    [InlineData("bottom", "down", "left")]
    public void The_arrows_go_to_the_nearest_button_their_way(string from, string key, string expected)
    {
        var s = new Screen1();
        s.E.Frames(1);
        // With the ring hidden the arrow would be spent on showing it and the focus would not
        // move.
        s.E.Ui.Focus.RingVisible = true;
        s.E.Ui.Focus.Set(s.B[from]);
        s.Key(key);
        Assert.Equal(expected, s.Focused);
    }

    [Fact]
    public void Enter_and_space_press_the_focused_button_once_and_are_used_up()
    {
        var s = new Screen1();
        bool enterSeenLater = true;
        var probe = new GameObject("late").AddComponent<KeyWatcher>();
        probe.Seen = k => { if (k == "enter") enterSeenLater = true; };
        s.E.Frames(1);
        // Cleared after the first frame, so what the watcher saw before the press does not count.
        enterSeenLater = false;
        // Unlike tab, enter acts at once though the ring is still hidden, so "right" is clicked by
        // this first press.
        s.Key("enter");
        Assert.Equal(["right"], s.Clicks);
        Assert.False(enterSeenLater);
        s.E.Ui.Focus.Set(s.B["s2"]);
        s.Key("space");
        Assert.Equal(["right", "s2"], s.Clicks);
    }

    [Fact]
    public void A_button_that_comes_later_takes_the_focus_unless_it_is_told_not_to()
    {
        var s = new Screen1();
        s.E.Frames(1);
        Assert.Equal("right", s.Focused);
        // an offer shown on a screen already up stays out of the way...
        var quiet = s.B["hidden"];
        // Must be set before the button is activated, since the focus is decided on arrival. The
        // button still joins the order and can be reached by key.
        quiet.TakesFocusOnArrival = false;
        quiet.GameObject.SetActive(true);
        s.E.Frames(1);
        Assert.Equal("right", s.Focused);
        Assert.Contains(quiet, s.E.Ui.Focus.Order);
        // ...while a button that comes the usual way takes it
        s.B["greyed"].Interactable = true;
        s.E.Frames(1);
        Assert.Equal("greyed", s.Focused);
    }

    [Fact]
    public void A_popup_keeps_the_focus_and_the_pointer_inside_it_and_the_focus_comes_back_after()
    {
        var s = new Screen1(withPopup: true);
        s.E.Frames(1);
        // Moves the focus off the main button first, so the end of the test can tell a return to
        // the main button from a return to the last one focused.
        s.E.Ui.Focus.Set(s.B["s1"]);
        s.Popup!.SetActive(true);
        s.E.Frames(1);
        Assert.Equal(["yes", "no"], s.E.Ui.Focus.Order.Select(b => b.HandlerName));
        Assert.Equal("no", s.Focused);
        s.Key("tab");
        // The first tab shows the ring, the second goes on from "no", the last of the two, and
        // wraps to "yes".
        s.Key("tab");
        Assert.Equal("yes", s.Focused);
        Assert.False(s.E.Ui.Reachable(s.B["left"].GameObject));
        Assert.True(s.E.Ui.Reachable(s.B["yes"].GameObject));
        // a click on a button under the pop-up reaches nothing
        Assert.Null(s.E.Ui.ButtonAt(new Vector2(660, 400) / 1.5f));

        s.Popup.SetActive(false);
        s.E.Frames(1);
        // The focus goes to the screen's main button, not to s1, which held it before the pop-up.
        Assert.Equal("right", s.Focused);
    }

    [Fact]
    public void A_press_of_the_pointer_hides_the_ring()
    {
        var s = new Screen1();
        s.E.Frames(1);
        s.Key("down");
        Assert.True(s.E.Ui.Focus.RingVisible);
        // The corner, at (7.5, 7.5) in canvas units, has no button under it, so the press itself
        // hides the ring, not a click.
        Input.Press(new Vector2(5, 5));
        s.E.Frames(1);
        Input.Release();
        s.E.Frames(1);
        Assert.False(s.E.Ui.Focus.RingVisible);
    }

    /// <summary>
    /// Asks for enter in its own Update, as any other behaviour might; a press the focus has used
    /// up must not show here.
    /// </summary>
    sealed class KeyWatcher : Behaviour
    {
        public Action<string>? Seen;
        protected override void Update()
        {
            if (Input.KeyPressed("enter")) Seen?.Invoke("enter");
        }
    }

    /// <summary>
    /// The button's number travels as the event's Id. Down and up are both queued before the frames
    /// run.
    /// </summary>
    static void Pad(Engine e, PadButton b)
    {
        Input.Enqueue(new InputEvent(InputEventKind.PadDown, Id: (int)b));
        Input.Enqueue(new InputEvent(InputEventKind.PadUp, Id: (int)b));
        e.Frames(2);
    }

    [Fact]
    public void The_pad_moves_the_focus_and_A_presses_except_in_play_where_the_reticle_has_them()
    {
        var s = new Screen1();
        s.E.Frames(1);
        Pad(s.E, PadButton.Down);
        Assert.True(s.E.Ui.Focus.RingVisible);
        // The first press only showed the ring, as with the keys; this one moves from "right" to
        // s3.
        Pad(s.E, PadButton.Down);
        Assert.Equal("s3", s.Focused);
        Input.Enqueue(new InputEvent(InputEventKind.Stick, new Vector2(-1, 0), 0));
        s.E.Frames(1);
        // Brings the stick back to its centre, so the push counts as one move, from s3 to s2.
        Input.Enqueue(new InputEvent(InputEventKind.Stick, Vector2.Zero, 0));
        s.E.Frames(1);
        Assert.Equal("s2", s.Focused);
        Pad(s.E, PadButton.A);
        Assert.Equal(["s2"], s.Clicks);

        // With the reticle active the same buttons must leave the focus alone: Left would
        // otherwise go to s1, and A would add a second click.
        Input.Reticle.Active = true;
        Pad(s.E, PadButton.Left);
        Pad(s.E, PadButton.A);
        Assert.Equal("s2", s.Focused);
        Assert.Equal(["s2"], s.Clicks);
    }
}
