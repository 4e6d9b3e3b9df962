/*
 * Checks game pad input: script lines for buttons and sticks, per-frame button state, the pad's
 * part in back and menu steps, and the reticle that lets a pad act as the pointer. Events are
 * queued with Input.Enqueue or come from a script through Feed, and take effect in the following
 * frame. A Watcher's Update writes what that frame saw as one line; other tests read Input
 * directly after the frame. Stick events carry the stick in their Id, 0 for left and 1 for right.
 */
using System.Numerics;

namespace Kessi.Platform.Tests;

public class PadTests
{
    /// <summary>What Update saw of the pad and the pointer, one line per frame.</summary>
    sealed class Watcher : Behaviour
    {
        public readonly List<string> Seen = new();
        protected override void Update()
        {
            var s = "";
            // Buttons come in enum order, each as pressed, held, released. A press frame therefore
            // reads "A↓ A", and a release frame only "A↑".
            foreach (var b in Enum.GetValues<PadButton>())
                s += (Input.PadPressed(b) ? $"{b}↓ " : "") + (Input.PadHeld(b) ? $"{b} " : "") + (Input.PadReleased(b) ? $"{b}↑ " : "");
            if (Input.PointerWentDown) s += "down ";
            if (Input.PointerWentUp) s += "up ";
            if (Input.BackPressed) s += "back ";
            if (Input.PadWentAway) s += "gone ";
            Seen.Add(s.TrimEnd());
        }
    }

    static Watcher BootWatcher(out Engine e)
    {
        Watcher? w = null;
        e = Boot.Scene(() => w = new GameObject("w").AddComponent<Watcher>());
        return w!;
    }

    static void Feed(string lines, Engine e, int frames)
    {
        var script = InputScript.Parse(lines);
        // Frame i starts at i * Dt, and its events are fed just before it runs. An event at 0.05
        // lands on frame 7, since 0.05 * 125 = 6.25.
        for (int i = 0; i < frames; i++) { script.Feed(i * Boot.Dt); e.Frames(1); }
    }

    [Fact]
    public void Script_lines_name_every_button_and_both_sticks()
    {
        // PadName gives the word the parser takes for a button, so every enum value is sent
        // through both directions.
        var names = string.Join("\n", Enum.GetValues<PadButton>().Select(b => $"0 pad {InputScript.PadName(b)} down"));
        var script = InputScript.Parse(names + "\n0 stick left -1 0.5\n0 stick RIGHT 0 1\n0 pad disconnect\n0 pad connect");
        // One line for each of 14 buttons, then two stick lines, a disconnect and a connect.
        Assert.Equal(14 + 4, script.Count);
        Assert.Equal(Enumerable.Range(0, 14), script.Events.Take(14).Select(x => x.Event.Id));
        // The side becomes the Id and the two numbers the position. RIGHT in capitals is read as
        // well.
        Assert.Equal(new InputEvent(InputEventKind.Stick, new Vector2(-1, 0.5f), 0), script.Events[14].Event);
        Assert.Equal(1, script.Events[15].Event.Id);
    }

    /// <summary>
    /// The time is field 1, so the y of a stick line is field 5. A stick value beyond 1 is refused,
    /// not clamped.
    /// </summary>
    [Theory]
    [InlineData("1 pad z down", "unknown pad button")]
    [InlineData("1 pad a", "down or up")]
    [InlineData("1 pad a sideways", "down or up")]
    [InlineData("1 stick middle 0 0", "left or right")]
    [InlineData("1 stick left 1.5 0", "-1 to 1")]
    [InlineData("1 stick left 0", "field 5")]
    public void Bad_pad_lines_are_refused_with_their_line(string line, string why)
    {
        var ex = Assert.Throws<FormatException>(() => InputScript.Parse("# x\n" + line));
        Assert.Contains("input line 2", ex.Message);
        Assert.Contains(why, ex.Message);
    }

    [Fact]
    public void A_quick_press_is_seen_for_a_frame_B_is_the_back_key_and_consuming_escape_takes_it()
    {
        var w = BootWatcher(out var e);
        Input.Enqueue(new InputEvent(InputEventKind.PadDown, Id: (int)PadButton.A));
        Input.Enqueue(new InputEvent(InputEventKind.PadUp, Id: (int)PadButton.A));
        Input.Enqueue(new InputEvent(InputEventKind.PadDown, Id: (int)PadButton.B));
        e.Frames(3);
        // A's release waits a frame because its press came in the same batch, while B, another
        // button, goes down in that second frame. B stays held in the third, but back is seen only
        // once.
        Assert.Equal(["A↓ A", "A↑ B↓ B back", "B"], w.Seen);
        Assert.True(Input.PadConnected);
        Assert.Equal(InputDevice.Pad, Input.LastDevice);

        // BackPressed marks a new press, so B has to be let go and pushed again before there is
        // one to consume.
        Input.Enqueue(new InputEvent(InputEventKind.PadUp, Id: (int)PadButton.B));
        e.Frames(1);
        Input.Enqueue(new InputEvent(InputEventKind.PadDown, Id: (int)PadButton.B));
        e.Frames(1);
        Assert.True(Input.BackPressed);
        Assert.True(Input.ConsumeKey("escape"));
        Assert.False(Input.BackPressed);
    }

    [Fact]
    public void A_pad_that_goes_lets_go_of_what_it_held_and_says_so_once()
    {
        var w = BootWatcher(out var e);
        // Twenty frames reach 0.152 s, so both disconnects are fed, on frames 7 and 13. The second
        // finds no pad and must not report "gone" again.
        Feed("0 pad x down\n0 stick left 1 0\n0.05 pad disconnect\n0.1 pad disconnect", e, 20);
        Assert.Equal(1, w.Seen.Count(s => s.Contains("gone")));
        // No line lets go of X: the disconnect does it, and the release is seen in the same frame
        // as the loss.
        Assert.Contains("X↑ gone", w.Seen);
        Assert.False(Input.PadConnected);
        Assert.Equal(Vector2.Zero, Input.LeftStick);
        Assert.False(Input.PadHeld(PadButton.X));
    }

    [Fact]
    public void The_left_stick_steps_the_menus_once_per_push()
    {
        var e = Boot.Scene(() => { });
        var steps = new List<string>();
        // Positive y is down. 0.9 steps once, easing to 0.5 does not arm a new step, but easing to
        // 0.1 does, so the push at 0.4 steps again. "pad up down" presses the button named up.
        var script = InputScript.Parse("0 stick left 0 0.9\n0.1 stick left 0 0.5\n0.2 stick left 0 0.9\n0.3 stick left 0 0.1\n0.4 stick left 0 0.9\n0.5 pad up down\n0.55 pad up up");
        for (int i = 0; i < 70; i++)
        {
            script.Feed(i * Boot.Dt);
            e.Frames(1);
            if (Input.PadNavPressed(PadButton.Down)) steps.Add("down");
            if (Input.PadNavPressed(PadButton.Up)) steps.Add("up");
        }
        // a push eased to half and back is still the same push; a stick let go and pushed again is a second
        Assert.Equal(["down", "down", "up"], steps);
    }

    [Fact]
    public void The_reticle_speeds_up_stays_in_its_bounds_and_A_is_the_pointer_at_it()
    {
        var w = BootWatcher(out var e);
        var r = Input.Reticle;
        r.Bounds = new Rect(100, 50, 800, 600);
        r.TopSpeed = 400;
        r.Active = true;
        // The reticle starts in the middle of its bounds: 100 + 800 / 2 and 50 + 600 / 2.
        Assert.Equal(new Vector2(500, 350), r.Position);
        Input.Enqueue(new InputEvent(InputEventKind.Stick, new Vector2(1, 0), 0));
        var xs = new List<float>();
        for (int i = 0; i < 60; i++) { e.Frames(1); xs.Add(r.Position.X); }
        float first = xs[1] - xs[0], later = xs[^1] - xs[^2];
        // it starts at a share of the top speed and reaches the top speed after the ramp
        Assert.Equal(r.SpeedAfter(0.02f) * Boot.Dt, first, 0.5f);
        // At top speed a frame covers 400 / 125 = 3.2.
        Assert.Equal(400 * Boot.Dt, later, 0.01f);
        Assert.True(first < later * 0.6f);
        e.Frames(200);
        // The right edge is 100 + 800. The push is long enough to pass it, so the reticle is held
        // there.
        Assert.Equal(900, r.Position.X);

        // The stick turns back in the same frame as A goes down, so the checks below can tell a
        // pointer that follows the reticle from one that stays at the edge.
        Input.Enqueue(new InputEvent(InputEventKind.Stick, new Vector2(-1, 0), 0));
        Input.Enqueue(new InputEvent(InputEventKind.PadDown, Id: (int)PadButton.A));
        e.Frames(1);
        Assert.True(Input.PointerWentDown && Input.PointerHeld);
        e.Frames(10);
        Assert.Equal(r.Position, Input.PointerPosition);
        Assert.True(Input.PointerPosition.X < 900);
        Input.Enqueue(new InputEvent(InputEventKind.PadUp, Id: (int)PadButton.A));
        e.Frames(1);
        Assert.True(Input.PointerWentUp);
        Assert.Contains("A↓ A down", w.Seen);
        // the pointer it moved is still the pad's, for the prompts
        Assert.Equal(InputDevice.Pad, Input.LastDevice);
    }

    [Fact]
    public void With_the_setting_the_right_stick_grabs_at_the_anchor_and_lets_go_with_the_stick()
    {
        var e = Boot.Scene(() => { });
        var r = Input.Reticle;
        r.Bounds = new Rect(0, 0, 1280, 720);
        r.Active = true;
        r.Anchor = new Vector2(200, 300);
        Input.Enqueue(new InputEvent(InputEventKind.Stick, new Vector2(0, -1), 1));
        e.Frames(1);
        // the setting off: the right stick does nothing in play
        Assert.False(Input.PointerHeld);
        // Still the centre of the bounds, so the anchor is not used either.
        Assert.Equal(new Vector2(640, 360), r.Position);
        // No new stick event is needed: the stick is still pushed from before, and the next frame
        // acts on it.
        r.RightStickSteers = true;
        e.Frames(1);
        Assert.True(Input.PointerWentDown);
        // grabbed where the hero is, then carried the way the stick points
        Assert.True(Vector2.Distance(new Vector2(200, 300), Input.PointerPosition) < 3f);
        e.Frames(5);
        // y grows downwards, so a stick at -1 carries the pointer to a smaller y.
        Assert.True(Input.PointerPosition.Y < 300);
        Input.Enqueue(new InputEvent(InputEventKind.Stick, Vector2.Zero, 1));
        e.Frames(1);
        Assert.True(Input.PointerWentUp);
    }

    /// <summary>
    /// An active reticle is not enough to make events: with no pad event queued, all twenty lines
    /// stay empty.
    /// </summary>
    [Fact]
    public void Without_a_pad_the_reticle_makes_no_pointer_events()
    {
        var w = BootWatcher(out var e);
        Input.Reticle.Active = true;
        e.Frames(20);
        Assert.All(w.Seen, s => Assert.Equal("", s));
    }
}
