/*
 * Checks that a level's text survives the editor: what was not edited must come back byte for
 * byte, and what was edited must keep its layout. LevelDocument turns bytes or text into lines and
 * back, and LevelEditor changes those lines and refreshes the problems, level and figures. Line
 * indexes passed to the editor start at 0, while the line numbers in problems start at 1.
 */
using System.Text;
using Kessi.Game.Editor;
using Kessi.Game.Levels;

namespace Kessi.Game.Tests.Editor;

public sealed class LevelDocumentTests
{
    /// <summary>
    /// Climbs from the test binaries to the folder that holds Kessi.slnx, so the tests read the
    /// levels in the source tree; if no parent has it, dir ends null and the assert fails.
    /// </summary>
    internal static string LevelFolder()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Kessi.slnx"))) dir = dir.Parent;
        Assert.NotNull(dir);
        return Path.Combine(dir!.FullName, "src", "game", "levels");
    }

    [Fact]
    public void Every_shipped_level_saved_without_an_edit_is_byte_identical()
    {
        var files = Directory.GetFiles(LevelFolder(), "*.lvl");
        // Without this, an empty or wrong folder would pass the loop below unchecked.
        Assert.True(files.Length > 100);
        foreach (var f in files)
        {
            var bytes = File.ReadAllBytes(f);
            var doc = LevelDocument.FromBytes(Path.GetFileName(f), bytes);
            Assert.True(bytes.AsSpan().SequenceEqual(doc.ToBytes()), Path.GetFileName(f));
        }
    }

    [Theory]
    [InlineData("control drag\r\nend 120\r\n")]
    [InlineData("control drag\nend 120")]
    [InlineData("\uFEFFcontrol drag\n\n\n# only a comment\n\tend\t120   # tabs\n")]
    [InlineData("")]
    public void Breaks_a_mark_and_a_missing_last_break_come_back_as_they_were(string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        // Makes sure the mark really reaches the bytes (it encodes as EF BB BF), or that case
        // would prove nothing.
        if (text.StartsWith('\uFEFF')) Assert.Equal(0xEF, bytes[0]);
        Assert.Equal(bytes, LevelDocument.FromBytes("105.lvl", bytes).ToBytes());
    }

    [Fact]
    public void An_edited_statement_keeps_its_columns_and_comment_and_no_other_line_changes()
    {
        const string text = "# a level\ncontrol  drag\nend      120\nrock     30   0    1.4     # the first\nrock 36 2.5 1\n";
        var ed = new LevelEditor(LevelDocument.FromText("105.lvl", text));
        ed.SelectLine(3);
        ed.Nudge(1, 0);
        // One nudge is half a unit with Snap on. "30.5" is two characters longer than "30", so two
        // of the three spaces after it go and the next column stays put.
        Assert.Equal("# a level\ncontrol  drag\nend      120\nrock     30.5 0    1.4     # the first\nrock 36 2.5 1\n", ed.Document.Text);
        Assert.Null(ed.SetProperty(3, "spin", "slow"));
        Assert.Equal("rock     30.5 0    1.4 spin slow     # the first", ed.Document.Lines[3].Text);
        Assert.Null(ed.SetProperty(3, "spin", ""));
        Assert.Equal("rock     30.5 0    1.4     # the first", ed.Document.Lines[3].Text);
    }

    [Fact]
    public void A_new_statement_goes_after_the_last_line_in_the_files_own_breaks()
    {
        var ed = new LevelEditor(LevelDocument.FromText("105.lvl", "control drag\r\nend 120\r\n"));
        ed.Place("rock", new(10.2f, -1.1f));
        Assert.Equal("control drag\r\nend 120\r\nrock 10 -1 1\r\n", ed.Document.Text);
        ed = new LevelEditor(LevelDocument.FromText("105.lvl", "control drag\nend 120"));
        // With Snap off the point is written as given, not rounded to the half-unit grid. The file
        // has no last break, so one is added before the new line and none after it.
        ed.Snap = false;
        ed.Place("fragment", new(10.25f, -1.1f));
        Assert.Equal("control drag\nend 120\nfragment 10.25 -1.1", ed.Document.Text);
        Assert.Empty(ed.Problems);
    }

    [Theory]
    [InlineData("control drag\nend 120\nrock 30 0 nan\n", 3, "is not a number")]
    [InlineData("control drag\nend 120\nrock 30 0 9\n", 3, "out of range")]
    [InlineData("end 120\n", 1, "missing field 'control'")]
    [InlineData("\0\0\u0001\ufffd\n", 1, "unknown word")]
    public void A_damaged_file_gives_the_checkers_messages_and_stays_editable(string text, int line, string message)
    {
        var ed = new LevelEditor(LevelDocument.FromText("105.lvl", text));
        Assert.Contains(ed.Problems, p => p.Line == line && p.Message.Contains(message, StringComparison.Ordinal));
        Assert.Null(ed.Level);
        Assert.Null(ed.Figures);
        // Nothing is asserted on the results: the calls only have to get through damaged lines
        // without throwing.
        for (int i = 0; i < ed.Document.Lines.Count; i++) { ed.PositionOf(i); ed.BoundsOf(i); ed.Properties(i); }
        ed.SelectBox(new(-100, -10), new(1000, 10));
        ed.Nudge(1, 1);
        ed.Delete();
        // Undo returns false once no step is left, so this unwinds whatever the nudge and delete
        // managed to change.
        while (ed.Undo()) { }
        Assert.Equal(text, ed.Document.Text);
    }

    [Fact]
    public void Bytes_that_are_not_utf8_are_reported_on_their_line()
    {
        // 0xC3 opens a two-byte UTF-8 sequence, but 0x28 cannot continue one, so the third line is
        // not valid text.
        byte[] bytes = [.. Encoding.ASCII.GetBytes("control drag\nend 120\nrock 1 1 1 "), 0xC3, 0x28, (byte)'\n'];
        var doc = LevelDocument.FromBytes("105.lvl", bytes);
        var problems = new List<LevelProblem>();
        doc.Check(problems);
        Assert.Contains(problems, p => p.Line == 3);
    }
}
