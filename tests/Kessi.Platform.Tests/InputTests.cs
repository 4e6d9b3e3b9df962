/*
 * Checks how pointer, touch and key events turn into per-frame input state, and how a text script
 * becomes such events. Events enter through Input.Press and Input.Release or through
 * InputScript.Feed, and the next Engine.Frame makes them visible to a Watcher, whose Update writes
 * the state down as one line of text. Feed therefore has to come before the Frame that should show
 * the event. Input is static, so a test boots its engine before it queues or feeds anything.
 */
using System.Numerics;

namespace Kessi.Platform.Tests;

public class InputTests
{
    /// <summary>What Update saw of the pointer, one line per frame.</summary>
    sealed class Watcher : Behaviour
    {
        /// <summary>
        /// Update adds exactly one line per frame, empty when nothing happened, so an index into
        /// the list is also a frame number counted from boot.
        /// </summary>
        public readonly List<string> Seen = new();
        protected override void Update()
        {
            // The frame of a press reads both went-down and held, hence "down held". The pieces
            // keep this fixed order, since the tests compare whole lines.
            var s = (Input.PointerWentDown ? "down " : "") + (Input.PointerHeld ? "held " : "") + (Input.PointerWentUp ? "up " : "")
                    + (Input.BackPressed ? "back " : "") + (Input.KeyHeld("space") ? "space " : "");
            // The pointer shows up here as finger 0, so a plain press also gives "t0:Began".
            for (int i = 0; i < Input.TouchCount; i++) s += $"t{Input.GetTouch(i).FingerId}:{Input.GetTouch(i).Phase} ";
            Seen.Add(s.TrimEnd());
        }
    }

    static Watcher BootWatcher(out Engine e)
    {
        // The scene's build callback fills w, and Boot.Scene loads the scene before it returns, so
        // w is set by then.
        Watcher? w = null;
        e = Boot.Scene(() => w = new GameObject("w").AddComponent<Watcher>());
        return w!;
    }

    /// <summary>
    /// Two taps are queued before any frame runs. A press and its release may not share a frame, so
    /// they spread over four frames and the fifth is quiet.
    /// </summary>
    [Fact]
    public void A_press_and_release_inside_one_frame_is_still_a_press_for_a_whole_frame()
    {
        var w = BootWatcher(out var e);
        Input.Press(new Vector2(100, 200));
        Input.Release();
        Input.Press(new Vector2(300, 400));
        Input.Release();
        e.Frames(5);
        Assert.Equal(["down held t0:Began", "up t0:Ended", "down held t0:Began", "up t0:Ended", ""], w.Seen);
        Assert.Equal(new Vector2(300, 400), Input.PointerPosition);
    }

    [Fact]
    public void A_chord_holds_its_modifiers_round_the_key_for_one_frame()
    {
        var e = Boot.Scene(() => { });
        // One key event names three keys. Each is held under its own lower-case name, and the
        // joined text is not a key itself.
        var script = InputScript.Parse("0 key Ctrl+Shift+Z\n");
        script.Feed(0);
        e.Frame(0.01f);
        Assert.True(Input.KeyHeld("ctrl") && Input.KeyHeld("shift") && Input.KeyPressed("z"));
        Assert.False(Input.KeyHeld("ctrl+shift+z"));
        // No keyup line follows: a key event lets go by itself after its one frame.
        e.Frame(0.01f);
        Assert.False(Input.KeyHeld("ctrl") || Input.KeyHeld("shift") || Input.KeyHeld("z"));
    }

    [Fact]
    public void A_script_feeds_every_kind_of_event_at_its_time()
    {
        // times fall between frames of 0.01 s so each event has one obvious frame
        var script = InputScript.Parse("""
            # a comment, then a blank line

            0.005 press 10 20
            0.055 move 30 40
            0.105 release
            0.205 touch 1 50 60
            0.255 touch 1 55 65
            0.305 lift 1
            0.405 key ESCAPE
            0.505 key space
            0.505 keyup space
            """);
        // Nine events: the comment and the blank line count for nothing.
        Assert.Equal(9, script.Count);
        var w = BootWatcher(out var e);
        var frames = new List<(float Start, string Seen, Vector2 Pointer)>();
        for (int i = 0; i < 60; i++)
        {
            // Read before the frame runs, so Feed gets the start time of the very frame that
            // should show the event.
            float start = Time.TimeSinceStart;
            script.Feed(start);
            e.Frame(0.01f);
            frames.Add((start, w.Seen[^1], Input.PointerPosition));
        }
        (string Seen, Vector2 Pointer) At(float t, int later = 0)
        {
            // The first frame starting at or after t, then `later` frames on. For t = 0.055 that
            // is the frame starting at about 0.06.
            int i = frames.FindIndex(f => f.Start >= t) + later;
            return (frames[i].Seen, frames[i].Pointer);
        }
        Assert.Equal(("", Vector2.Zero), (frames[0].Seen, frames[0].Pointer)); // 0.005 is after the first frame's start
        Assert.Equal(("down held t0:Began", new Vector2(10, 20)), At(0.005f));
        Assert.Equal(("held t0:Moved", new Vector2(30, 40)), At(0.055f));
        Assert.Equal(("up t0:Ended", new Vector2(30, 40)), At(0.105f));
        Assert.Equal(("down held t1:Began", new Vector2(50, 60)), At(0.205f));
        // With no event of its own in a frame, a finger still down reads Stationary instead of
        // Began.
        Assert.Equal(("held t1:Stationary", new Vector2(50, 60)), At(0.205f, 1));
        Assert.Equal(("held t1:Moved", new Vector2(55, 65)), At(0.255f));
        Assert.Equal("up t1:Ended", At(0.305f).Seen);
        Assert.Equal("", At(0.305f, 1).Seen);
        Assert.Equal("back", At(0.405f).Seen);
        Assert.Equal("", At(0.405f, 1).Seen);
        // The key and its keyup carry the same time, yet the key is still held for one whole
        // frame.
        Assert.Equal("space", At(0.505f).Seen);
        Assert.Equal("", At(0.505f, 1).Seen);
    }

    /// <summary>
    /// The expected frame is the first i with i / 125 &gt;= at: 0.0081 * 125 = 1.01 gives frame 2,
    /// and 0.9999 * 125 = 124.99 gives 125.
    /// </summary>
    [Theory]
    [InlineData(0.0, 0)]
    [InlineData(0.008, 1)]
    [InlineData(1.0, 125)]
    [InlineData(2.0, 250)]
    [InlineData(0.0081, 2)]   // a hair after a frame's start waits for the next frame
    [InlineData(0.9999, 125)]
    public void A_scripted_event_lands_on_the_frame_that_starts_at_its_time(double at, int frame)
    {
        // the clock as the runner keeps it (the frames' deltas added up) and as exact frame starts
        foreach (bool summed in new[] { true, false })
        {
            // The invariant culture keeps the decimal point whatever the machine's locale.
            var script = InputScript.Parse(at.ToString(System.Globalization.CultureInfo.InvariantCulture) + " press 10 20");
            var w = BootWatcher(out var e);
            double clock = 0;
            // Runs one frame beyond the expected one, so an event that comes a frame late is
            // reported as frame + 1 and not as -1.
            for (int i = 0; i <= frame + 1; i++)
            {
                // Summed float deltas can differ from i / 125.0 in the last digits; the event must
                // land on the same frame with both clocks.
                script.Feed(summed ? clock : i / 125.0);
                e.Frame(Boot.Dt);
                clock += Time.UnscaledDeltaTime;
            }
            // `summed` stands on both sides only so that a failure shows which clock it was.
            Assert.Equal((summed, frame), (summed, w.Seen.FindIndex(s => s.StartsWith("down", StringComparison.Ordinal))));
        }
    }

    /// <summary>
    /// Fields are counted from 1 with the time as the first, so "1 press 1" lacks field 4. Negative
    /// and nan times and infinite positions are refused like words.
    /// </summary>
    [Theory]
    [InlineData("soon press 1 2", "expected a time")]
    [InlineData("-1 release", "expected a time")]
    [InlineData("nan release", "expected a time")]
    [InlineData("1", "expected a time")]
    [InlineData("1 press 1", "field 4")]
    [InlineData("1 press x 2", "field 3")]
    [InlineData("1 move 1 infinity", "field 4")]
    [InlineData("1 touch one 2 3", "field 3")]
    [InlineData("1 lift", "field 3")]
    [InlineData("1 key", "key needs a name")]
    [InlineData("1 keyup", "keyup needs a name")]
    [InlineData("1 jump 1 2", "unknown event 'jump'")]
    public void A_bad_line_is_rejected_with_its_line_number(string bad, string why)
    {
        // The bad line is third because the comment line above it counts too. The message must
        // also quote the line.
        var ex = Assert.Throws<FormatException>(() => InputScript.Parse($"0 press 1 1\n# note\n{bad}\n2 release\n"));
        Assert.Contains("line 3", ex.Message);
        Assert.Contains(why, ex.Message);
        Assert.Contains(bad, ex.Message);
    }

    /// <summary>
    /// Forty events share one time, enough for a sort that does not keep equal items in order to
    /// show itself. The key line is written first but has the latest time, so it must come out
    /// last.
    /// </summary>
    [Fact]
    public void Events_at_the_same_time_keep_the_order_of_their_lines()
    {
        // twenty taps written at one time, after a later line: every release must stay after its press
        var lines = new List<string> { "2 key space" };
        for (int i = 0; i < 20; i++) { lines.Add($"1 press {i} 0"); lines.Add("1 release"); }
        var script = InputScript.Parse(string.Join("\n", lines));
        var order = script.Events.Select(e => e.Event.Kind == InputEventKind.Press ? $"p{e.Event.Position.X}" : e.Event.Kind.ToString()).ToList();
        var expected = Enumerable.Range(0, 20).SelectMany(i => new[] { $"p{i}", "Release" }).Append("Key").ToList();
        Assert.Equal(expected, order);

        // and fed to the game they make twenty taps, not one press held down
        var w = BootWatcher(out var e);
        script.Feed(1.0);
        // Twenty taps need two frames each, 40 in all; the other five show that nothing stays
        // held. The key at time 2 is not fed.
        e.Frames(45);
        Assert.Equal(20, w.Seen.Count(s => s.StartsWith("down")));
        Assert.False(Input.PointerHeld);
    }
}
