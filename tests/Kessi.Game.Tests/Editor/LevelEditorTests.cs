/*
 * Drives LevelEditor the way the mouse, keyboard and property panel would, and compares the exact
 * statement text it leaves. Most tests build a small level through With, act on the line at index
 * 2 and then look at the document, the selection or the problems. Edits go through one undo
 * history, so the tests also check which actions add a step and which do not. SetProperty and
 * StepProperty return null when they accept a value; SetProperty returns a message when it refuses
 * one.
 */
using System.Numerics;
using Kessi.Game.Editor;

namespace Kessi.Game.Tests.Editor;

public sealed class LevelEditorTests
{
    /// <summary>
    /// Two lines that make a valid level, so the first line given to With has index 2.
    /// </summary>
    const string Base = "control drag\nend 120\n";

    static LevelEditor With(params string[] lines) => new(LevelDocument.FromText("105.lvl", Base + string.Concat(lines.Select(l => l + "\n"))));

    [Fact]
    public void Placing_clicking_box_selecting_dragging_and_nudging_each_undo_as_one_step()
    {
        var ed = new LevelEditor(LevelDocument.FromText("105.lvl", LevelEditor.Template));
        int rock = ed.Place("rock", new(20.2f, 1.3f));
        // The half-unit grid turns 20.2 into 20 and 1.3 into 1.5; the last 1 is the size a new
        // rock gets.
        Assert.Equal("rock 20 1.5 1", ed.Document.Lines[rock].Text);
        int frag = ed.Place("fragment", new(30, -2));
        ed.Click(new(20.3f, 1.4f));
        Assert.Equal([rock], ed.Selection);
        ed.Click(new(30, -2), add: true);
        Assert.Equal([rock, frag], ed.Selection);
        // A click on empty course, without add, clears the selection.
        ed.Click(new(50, 0));
        Assert.Empty(ed.Selection);
        ed.SelectBox(new(25, -3), new(35, 3));
        Assert.Equal([frag], ed.Selection);

        // a drag snaps the whole move to the grid and is one step however many moves it takes
        ed.PointerDown(new(30, -2));
        ed.PointerMove(new(31.1f, -2));
        ed.PointerMove(new(32.2f, -1.2f));
        ed.PointerUp(new(32.2f, -1.2f));
        // The pointer went 2.2 right and 0.8 up in all, which snaps to 2 and 1: from (30, -2) to
        // (32, -1).
        Assert.Equal("fragment 32 -1", ed.Document.Lines[frag].Text);
        ed.Nudge(-1, 0);
        Assert.Equal("fragment 31.5 -1", ed.Document.Lines[frag].Text);
        ed.Snap = false;
        // With Snap off a nudge is 0.1 instead of 0.5.
        ed.Nudge(0, 1);
        Assert.Equal("fragment 31.5 -0.9", ed.Document.Lines[frag].Text);

        // a press on empty course draws a box
        ed.PointerDown(new(15, -5));
        ed.PointerUp(new(25, 5));
        Assert.Equal([rock], ed.Selection);

        // Five steps to take back: two placings, the drag and two nudges. Clicks and box
        // selections add none. texts runs from the newest state to the template, so Redo walks it
        // backwards.
        var texts = new List<string> { ed.Document.Text };
        for (int i = 0; i < 5; i++) { Assert.True(ed.Undo()); texts.Add(ed.Document.Text); }
        Assert.Equal(LevelEditor.Template, ed.Document.Text);
        Assert.False(ed.Undo());
        for (int i = 4; i >= 0; i--) { Assert.True(ed.Redo()); Assert.Equal(texts[i], ed.Document.Text); }
        Assert.Empty(ed.Problems);
    }

    [Fact]
    public void Copy_pastes_beside_and_delete_takes_the_selection_out()
    {
        var ed = With("rock 30 0 1 spin slow # big", "spinner 40 2 length 4");
        ed.SelectBox(new(25, -5), new(45, 5));
        ed.Duplicate();
        // Copies land one unit right and one down, lose the comment and become the selection, so
        // the Delete that follows takes them and not the first pair.
        Assert.Equal(["rock 31 -1 1 spin slow", "spinner 41 1 length 4"], ed.Selection.Select(i => ed.Document.Lines[i].Text));
        ed.Delete();
        Assert.Equal(Base + "rock 30 0 1 spin slow # big\nspinner 40 2 length 4\n", ed.Document.Text);
        ed.SelectLine(2);
        ed.Delete();
        Assert.Equal(Base + "spinner 40 2 length 4\n", ed.Document.Text);
        // The first Undo brings back the deleted rock, the second the two copies.
        ed.Undo();
        ed.Undo();
        Assert.Equal(Base + "rock 30 0 1 spin slow # big\nspinner 40 2 length 4\nrock 31 -1 1 spin slow\nspinner 41 1 length 4\n", ed.Document.Text);
    }

    /// <summary>
    /// Each case gives the line, the handle, where the pointer lets go and the text expected. A
    /// door's height is twice the distance from its centre: released at 4.5 with the centre at 1.5
    /// gives 6, and released on the centre it stops at the least height, 0.5. A spinner's length is
    /// likewise twice the distance from its middle, so 2.1 up gives 4 at angle 90, and 20 to the
    /// right stops at 9.
    /// </summary>
    [Theory]
    [InlineData("line 10 -2 20 2 count 5", HandleKind.LineEnd, 25.2f, 3.9f, "line 10 -2 25 4 count 5")]
    [InlineData("line 10 -2 20 2 count 5", HandleKind.LineStart, 8f, -5.4f, "line 8 -5.5 20 2 count 5")]
    [InlineData("wall 50 door 1.5 3", HandleKind.DoorCentre, 50f, -1.2f, "wall 50 door -1 3")]
    [InlineData("wall 50 door 1.5 3", HandleKind.DoorHeight, 50f, 4.5f, "wall 50 door 1.5 6")]
    [InlineData("wall 50 door 1.5 3", HandleKind.DoorHeight, 50f, 1.5f, "wall 50 door 1.5 0.5")]
    [InlineData("spinner 40 0 length 3", HandleKind.SpinnerArm, 40f, 2.1f, "spinner 40 0 length 4 angle 90")]
    [InlineData("spinner 40 0", HandleKind.SpinnerArm, 60f, 0f, "spinner 40 0 length 9 angle 0")]
    [InlineData("rock 30 0 1 sway 1.5 5", HandleKind.SwayAmplitude, 30.6f, 2.4f, "rock 30 0 1 sway 2.5 5")]
    [InlineData("rock 30 0 1 sway 1.5 5", HandleKind.SwayAmplitude, 30.6f, 9f, "rock 30 0 1 sway 4 5")]
    public void Handles_change_their_value_within_its_range(string line, HandleKind kind, float x, float y, string expected)
    {
        var ed = With(line);
        ed.SelectLine(2);
        var h = ed.Handles().Single(h => h.Kind == kind);
        // Pressed exactly on the handle, so the press takes the handle and does not start a box or
        // a drag of the whole object.
        ed.PointerDown(h.Position);
        ed.PointerUp(new(x, y));
        Assert.Equal(expected, ed.Document.Lines[2].Text);
        Assert.Empty(ed.Problems);
        ed.Undo();
        Assert.Equal(line, ed.Document.Lines[2].Text);
    }

    [Fact]
    public void Properties_show_defaults_and_ranges_and_refuse_what_the_checker_would()
    {
        var ed = With("spinner 40 0 length 3");
        var props = ed.Properties(2);
        // The last value tells whether the line itself holds the property: length is written
        // there, while arms and speed show their defaults.
        Assert.Contains(new Property("length", "3", "1 to 9", true), props);
        Assert.Contains(new Property("arms", "1", "1 to 4", false), props);
        Assert.Contains(new Property("speed", "slow", "slow / fast", false), props);
        Assert.Contains("out of range", ed.SetProperty(2, "length", "12"));
        Assert.Contains("whole", ed.SetProperty(2, "arms", "2.5"));
        Assert.Contains("slow / fast", ed.SetProperty(2, "speed", "medium"));
        Assert.Contains("not a number", ed.SetProperty(2, "x", "NaN"));
        // A # would start a comment and cut the statement short, so it is refused inside a value.
        Assert.NotNull(ed.SetProperty(2, "speed", "fast # x"));
        // Refused values leave no undo step behind.
        Assert.False(ed.CanUndo);
        Assert.Null(ed.SetProperty(2, "arms", "3"));
        Assert.Null(ed.SetProperty(2, "length", "4.5"));
        Assert.Equal("spinner 40 0 length 4.5 arms 3", ed.Document.Lines[2].Text);
        Assert.Empty(ed.Problems);
        var rock = With("rock 30 0 1");
        // frag is a bare word: on writes it, off takes it out, and no value follows it.
        Assert.Null(rock.SetProperty(2, "frag", "on"));
        Assert.Null(rock.SetProperty(2, "sway", "1 5"));
        Assert.Equal("rock 30 0 1 frag sway 1 5", rock.Document.Lines[2].Text);
        Assert.Null(rock.SetProperty(2, "frag", "off"));
        Assert.Equal("rock 30 0 1 sway 1 5", rock.Document.Lines[2].Text);
        Assert.Empty(rock.Problems);
    }

    [Fact]
    public void The_checkers_problems_and_the_figures_follow_the_edits()
    {
        var ed = With("rock 30 0 1");
        Assert.NotNull(ed.Figures);
        Assert.Single(ed.Level!.Rocks);
        int second = ed.Place("rock", new(30, 0));
        Assert.Contains(ed.ProblemsOf(second), p => p.Message.Contains("same spot", StringComparison.Ordinal));
        // There are no figures while the level has a problem; they return once the nudge moves the
        // new rock, which Place left selected, half a unit away.
        Assert.Null(ed.Figures);
        ed.Nudge(1, 0);
        Assert.Empty(ed.Problems);
        Assert.Equal(2, ed.Level!.Rocks.Count);
        Assert.True(ed.Figures!.Value.NarrowestGap < 10);
    }

    [Fact]
    public void A_field_that_stands_once_is_selected_not_written_twice()
    {
        var ed = With();
        Assert.Equal(1, ed.Place("end", default));
        Assert.False(ed.CanUndo);
        int at = ed.Place("speed", default);
        Assert.Equal("speed 4", ed.Document.Lines[at].Text);
    }

    /// <summary>
    /// A number stops at the end of its range (length at 9, size at 0.2) and is still no refusal,
    /// while a choice wraps round, so fast goes to slow. A property not yet written starts from its
    /// default: arms 1 becomes arms 2. For sway only the first number, the amplitude, moves.
    /// </summary>
    [Theory]
    [InlineData("spinner 40 0", "arms", 1, "spinner 40 0 arms 2")]
    [InlineData("spinner 40 0 speed fast", "speed", 1, "spinner 40 0 speed slow")]
    [InlineData("spinner 40 0 length 9", "length", 1, "spinner 40 0 length 9")]
    [InlineData("rock 30 0 1", "spin", 1, "rock 30 0 1 spin slow")]
    [InlineData("rock 30 0 1", "frag", 1, "rock 30 0 1 frag")]
    [InlineData("rock 30 0 1", "size", -1, "rock 30 0 0.9")]
    [InlineData("rock 30 0 0.2", "size", -1, "rock 30 0 0.2")]
    [InlineData("rock 30 0 1", "x", 1, "rock 30.5 0 1")]
    [InlineData("rock 30 0 1 sway 1 5", "sway", 1, "rock 30 0 1 sway 1.1 5")]
    public void A_panel_value_steps_within_its_range(string line, string name, int direction, string expected)
    {
        var ed = With(line);
        Assert.Null(ed.StepProperty(2, name, direction));
        Assert.Equal(expected, ed.Document.Lines[2].Text);
        Assert.Empty(ed.Problems);
    }
}
