/*
 * Runs the level editor headless inside the test process, feeds it a timed input script and judges
 * it by the level file it leaves. Edit writes the script, runs the editor through Kessi and
 * returns the file's text, while the play-test case has its own Report helper, which reads the
 * final scene from the JSON report. Script times are seconds from the start, so a run has to last
 * longer than its last line.
 */
using Kessi.Desktop;

namespace Kessi.Desktop.Tests;

[Collection("statics")]
public sealed class EditorCommandTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("kessi-editor-cmd-").FullName;

    public void Dispose()
    {
        // A file still in use makes the delete throw; swallowing that keeps a left-over folder
        // from failing a test that passed.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Joins standard output and then standard error, so that a failed assertion can print all that
    /// the run said.
    /// </summary>
    int Kessi(out string output, params string[] args)
    {
        var o = new StringWriter();
        var e = new StringWriter();
        int code = App.Run(args, o, e);
        output = o + e.ToString();
        return code;
    }

    /// <summary>
    /// Climbs from the test binaries to the folder holding Kessi.slnx, so the level comes from the
    /// source tree; with no such ancestor d ends as null and the last line throws.
    /// </summary>
    static string Shipped(string name)
    {
        var d = new DirectoryInfo(AppContext.BaseDirectory);
        while (d != null && !File.Exists(Path.Combine(d.FullName, "Kessi.slnx"))) d = d.Parent;
        return Path.Combine(d!.FullName, "src", "game", "levels", name);
    }

    /// <summary>
    /// Returns null when the run left no file. A non-zero exit code fails the test at once, with
    /// the editor's output as the message.
    /// </summary>
    string? Edit(string file, string script, double seconds)
    {
        var input = Path.Combine(dir, "script.txt");
        File.WriteAllText(input, script);
        Assert.True(Kessi(out var said, "--edit", file, "--headless", "--seconds", seconds.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--input", input, "--data-dir", Path.Combine(dir, "data")) == 0, said);
        return File.Exists(file) ? File.ReadAllText(file) : null;
    }

    [Fact]
    public void A_level_opened_and_saved_without_an_edit_is_byte_identical()
    {
        var file = Path.Combine(dir, "105.lvl");
        File.Copy(Shipped("105.lvl"), file);
        Edit(file, "0.5 key Ctrl+S\n", 1);
        // Bytes, not text, so spacing, comments and line ends all have to survive the round trip.
        Assert.Equal(File.ReadAllBytes(Shipped("105.lvl")), File.ReadAllBytes(file));
    }

    [Fact]
    public void A_scripted_rock_placed_moved_and_the_move_undone_is_saved_at_its_first_place_and_passes_the_check()
    {
        var levels = Directory.CreateDirectory(Path.Combine(dir, "levels")).FullName;
        var file = Path.Combine(levels, "105.lvl");
        // The comment line and the uneven spacing are there to be found again: the saved text must
        // be these four lines with the rock added.
        File.WriteAllText(file, "# a new level\ncontrol  drag\nspeed    4\nend      120\n");
        // 1280 × 720: the course's (0, 0) is the screen's middle, 60 pixels a unit
        const string place = "0.5 key r\n0.6 press 760 360\n0.7 release\n";
        // x 760 is (760 − 640) / 60 = 2 and y 360 is 0, hence "rock 2 0 1". The drag ends at (820
        // − 640) / 60 = 3 and (360 − 330) / 60 = 0.5, since up is positive, hence "rock 3 0.5 1".
        const string move = "1.0 press 760 360\n1.1 move 820 330\n1.2 release\n";
        var text = Edit(file, place + move + "1.5 key Ctrl+Z\n2.0 key Ctrl+S\n", 2.5);
        Assert.Equal("# a new level\ncontrol  drag\nspeed    4\nend      120\nrock 2 0 1\n", text);
        Assert.True(Kessi(out var said, "--check-levels", "--levels", levels) == 0, said);

        // without the undo the drag stands, and Ctrl+Y brings an undone move back
        File.WriteAllText(file, "control drag\nend 120\n");
        Assert.EndsWith("rock 3 0.5 1\n", Edit(file, place + move + "2.0 key Ctrl+S\n", 2.5));
        File.WriteAllText(file, "control drag\nend 120\n");
        Assert.EndsWith("rock 3 0.5 1\n", Edit(file, place + move + "1.5 key Ctrl+Z\n1.7 key Ctrl+Y\n2.0 key Ctrl+S\n", 2.5));
    }

    [Fact]
    public void Tab_picks_a_value_in_the_panel_and_plus_steps_it()
    {
        var file = Path.Combine(dir, "105.lvl");
        File.WriteAllText(file, "control drag\nend 120\n");
        // Two Tabs reach the rock's third number, and two presses of plus take it from 1 to 1.2.
        Assert.EndsWith("rock 2 0 1.2\n", Edit(file, "0.5 key r\n0.6 press 760 360\n0.7 release\n0.8 key tab\n0.9 key tab\n1.0 key plus\n1.1 key plus\n1.5 key Ctrl+S\n", 2));
    }

    [Fact]
    public void A_missing_file_starts_from_a_new_level_and_nothing_is_written_without_a_save()
    {
        var file = Path.Combine(dir, "142.lvl");
        Edit(file, "0.5 key Ctrl+S\n", 1);
        Assert.Contains("control", File.ReadAllText(file));
        var other = Path.Combine(dir, "141.lvl");
        Edit(other, "0.5 key r\n0.6 press 760 360\n0.7 release\n", 1);
        Assert.False(File.Exists(other));
    }

    [Fact]
    public void A_play_test_plays_the_level_as_edited_records_nothing_and_escape_goes_back_to_the_same_edit()
    {
        var file = Path.Combine(dir, "105.lvl");
        File.WriteAllText(file, "control drag\nend 120\n");
        var data = Path.Combine(dir, "data");
        // Returns the scene the run ended in, so the script and the seconds together decide
        // whether that is the play-test or the editor.
        string Report(string script, double seconds)
        {
            var input = Path.Combine(dir, "play.txt");
            var report = Path.Combine(dir, "report.json");
            File.WriteAllText(input, script);
            Assert.True(Kessi(out var said, "--edit", file, "--headless", "--seconds", seconds.ToString(System.Globalization.CultureInfo.InvariantCulture),
                "--input", input, "--data-dir", data, "--report", report) == 0, said);
            return System.Text.Json.JsonDocument.Parse(File.ReadAllText(report)).RootElement.GetProperty("scene").GetString()!;
        }
        const string place = "0.5 key r\n0.6 press 760 360\n0.7 release\n";
        Assert.Equal("editor-play", Report(place + "1.0 key Ctrl+P\n", 3));
        // back in the editor the rock is still there, unsaved, and one undo takes it away
        Assert.Equal("editor", Report(place + "1.0 key Ctrl+P\n3.0 key escape\n3.5 key Ctrl+S\n", 4));
        Assert.EndsWith("rock 2 0 1\n", File.ReadAllText(file));
        File.WriteAllText(file, "control drag\nend 120\n");
        // One undo has to give back the starting text exactly, which it could not if the play-test
        // had added a step of its own to the undo history.
        Report(place + "1.0 key Ctrl+P\n3.0 key escape\n3.5 key Ctrl+Z\n3.7 key Ctrl+S\n", 4);
        Assert.Equal("control drag\nend 120\n", File.ReadAllText(file));
        // nothing of the play-test is kept: no attempt, no practice, no replay
        var levels = Path.Combine(data, "levels.json");
        // && binds tighter than ||: either there is no file, or it mentions neither the level nor
        // the editor.
        Assert.True(!File.Exists(levels) || !File.ReadAllText(levels).Contains("105", StringComparison.Ordinal) && !File.ReadAllText(levels).Contains("editor", StringComparison.Ordinal));
        Assert.False(Directory.Exists(Path.Combine(data, "replays")) && Directory.EnumerateFiles(Path.Combine(data, "replays")).Any());
    }
}
