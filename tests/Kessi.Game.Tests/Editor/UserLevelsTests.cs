/*
 * Follows user-made levels from the file on disk to the record of playing them. UserLevels names,
 * lists, reads, imports and exports the files; the Custom page plays or exports them by row;
 * LevelRecords keeps the results under the level's own name. The tests run in a GameHarness, made
 * first because the folder and data paths are read after it. Those that play a level load a scene
 * and step a few frames before they look at the page or the active scene.
 */
using System.Text;
using Kessi.Game.Editor;
using Kessi.Game.Levels;
using Kessi.Platform;

namespace Kessi.Game.Tests.Editor;

public sealed class UserLevelsTests
{
    /// <summary>
    /// The middle part must be digits to the end: an empty one, a letter after the number, a path
    /// or a further extension is refused.
    /// </summary>
    [Theory]
    [InlineData("custom-1.lvl", true)]
    [InlineData("custom-12.lvl", true)]
    [InlineData("custom-.lvl", false)]
    [InlineData("custom-1.lvl.tmp", false)]
    [InlineData("custom-../101.lvl", false)]
    [InlineData("custom-1a.lvl", false)]
    [InlineData("105.lvl", false)]
    public void Only_custom_and_a_number_names_a_user_level(string name, bool user) => Assert.Equal(user, UserLevels.IsUserName(name));

    [Fact]
    public void A_user_level_is_checked_under_its_own_name_and_new_ones_take_the_next_number()
    {
        using var game = new GameHarness(load: false);
        var dir = Directory.CreateDirectory(UserLevels.Folder!).FullName;
        File.WriteAllText(Path.Combine(dir, "custom-2.lvl"), "control drag\nend 60\nrock 20 0 1\n");
        File.WriteAllText(Path.Combine(dir, "custom-10.lvl"), "control drag\nend 60\nrock 20 0 99\n");
        File.WriteAllText(Path.Combine(dir, "notes.lvl"), "control drag\nend 60\n");
        // Sorted by number, since as text custom-10 would come before custom-2; notes.lvl is left
        // out because it is no user name.
        Assert.Equal(["custom-2.lvl", "custom-10.lvl"], UserLevels.List().Select(Path.GetFileName));
        // One above the highest number, not the first gap, and the damaged custom-10 still counts.
        Assert.EndsWith("custom-11.lvl", UserLevels.NewPath());
        var problems = new List<LevelProblem>();
        Assert.NotNull(UserLevels.Read(Path.Combine(dir, "custom-2.lvl"), problems));
        Assert.Null(UserLevels.Read(Path.Combine(dir, "custom-10.lvl"), problems));
        // Both reads add to the same list, so a single entry also shows that the good file
        // reported nothing.
        Assert.Equal("custom-10.lvl:3: rock: size 99 is out of range (0.2 to 6)", Assert.Single(problems).ToString());
        // the editor checks it the same way
        var ed = new LevelEditor(LevelDocument.FromBytes("custom-10.lvl", File.ReadAllBytes(Path.Combine(dir, "custom-10.lvl"))));
        Assert.Equal("custom-10.lvl", Assert.Single(ed.Problems).File);
    }

    [Fact]
    public void Import_keeps_a_sound_file_under_a_new_name_and_refuses_a_damaged_or_huge_one_writing_nothing()
    {
        // Starts with no user levels, which is why the first import is expected to be custom-1.
        using var game = new GameHarness(load: false);
        var outside = Directory.CreateTempSubdirectory("kessi-import-").FullName;
        try
        {
            var good = Path.Combine(outside, "mine.lvl");
            File.WriteAllText(good, "# mine\ncontrol drag\nend 60\n");
            var problems = new List<LevelProblem>();
            var kept = UserLevels.Import(good, problems);
            Assert.Empty(problems);
            Assert.Equal("custom-1.lvl", Path.GetFileName(kept));
            Assert.Equal(File.ReadAllBytes(good), File.ReadAllBytes(kept!));

            var bad = Path.Combine(outside, "bad.lvl");
            // Damaged in three ways: 1e39 is beyond the largest float (about 3.4e38), then come a
            // zero byte and 0xFF, which UTF-8 never uses.
            File.WriteAllBytes(bad, [.. Encoding.UTF8.GetBytes("control drag\nend 60\nrock 1e39 0 1\n"), 0, 0xFF]);
            Assert.Null(UserLevels.Import(bad, problems));
            Assert.NotEmpty(problems);
            var huge = Path.Combine(outside, "huge.lvl");
            // The filler alone is MaxBytes long, so the 20 characters before it put the file over
            // the limit.
            File.WriteAllText(huge, "control drag\nend 60\n" + new string('#', UserLevels.MaxBytes));
            // Import adds to the list it is given, so the bad file's problems must go before the
            // Single below.
            problems.Clear();
            Assert.Null(UserLevels.Import(huge, problems));
            Assert.Contains("at most", Assert.Single(problems).Message);
            Assert.Single(UserLevels.List());

            var exported = Path.Combine(outside, "out.lvl");
            Assert.Null(UserLevels.Export(kept!, exported));
            Assert.Equal(File.ReadAllBytes(good), File.ReadAllBytes(exported));
        }
        finally { Directory.Delete(outside, true); }
    }

    [Fact]
    public void A_level_made_in_the_editor_is_played_from_the_Custom_page_and_only_its_own_record_is_kept()
    {
        using var game = new GameHarness();
        var path = UserLevels.NewPath()!;
        EditorView.OpenFromGame(path);
        game.Step(2);
        Assert.Equal(EditorScene.Name, game.Engine.Scenes.ActiveName);
        var ed = EditorView.Current!;
        ed.Place("rock", new(20, 0));
        Assert.True(EditorView.Save());
        // A file that does not exist counts as empty text, here and after the play, so creating it
        // with content would show as a change too.
        var recordBefore = File.Exists(Path.Combine(game.DataDir, "settings.json")) ? File.ReadAllText(Path.Combine(game.DataDir, "settings.json")) : "";

        game.Engine.Scenes.Load(CustomLevelsScene.Name);
        game.Step(2);
        var page = game.Engine.Scenes.ActiveName == CustomLevelsScene.Name ? GameObject.FindObjectOfType<CustomLevelsPage>() : null;
        Assert.NotNull(page);
        page!.Play(0);
        game.Step(2);
        Assert.Equal(EditorPlay.Scene, game.Engine.Scenes.ActiveName);
        Assert.NotNull(Kessi.Game.Scenes.LevelScene.Current);
        game.Seconds(3);
        Input.Key("escape");
        game.Step(3);
        Assert.Equal(CustomLevelsScene.Name, game.Engine.Scenes.ActiveName);
        Assert.False(LevelAttempt.Practice);
        var levels = Path.Combine(game.DataDir, "levels.json");
        // levels.json may not have been written yet, which is fine; if it has, the editor's play
        // scene must not appear in it.
        Assert.True(!File.Exists(levels) || !File.ReadAllText(levels).Contains("editor", StringComparison.Ordinal));
        // Leaving with escape still counts as one attempt.
        Assert.Equal(1, LevelRecords.Of("custom-1").Attempts);
        var recordAfter = File.Exists(Path.Combine(game.DataDir, "settings.json")) ? File.ReadAllText(Path.Combine(game.DataDir, "settings.json")) : "";
        Assert.Equal(recordBefore, recordAfter);
    }
}

public sealed class UserLevelRecordsTests
{
    static CustomLevelsPage Page(GameHarness game)
    {
        game.Engine.Scenes.Load(CustomLevelsScene.Name);
        game.Step(2);
        return GameObject.FindObjectOfType<CustomLevelsPage>()!;
    }

    [Fact]
    public void A_user_level_won_from_the_Custom_page_keeps_its_win_under_its_own_name() => Play("control drag\nend 40\n", won: true);

    /// <summary>
    /// Plays custom-1 from the page, to a win or through two deaths, then checks the record in
    /// memory, on the page and on disk, and that story progress and other records stay as they
    /// were.
    /// </summary>
    internal static void Play(string text, bool won)
    {
        using var game = new GameHarness();
        var dir = Directory.CreateDirectory(UserLevels.Folder!).FullName;
        File.WriteAllText(Path.Combine(dir, "custom-1.lvl"), text);
        var progressBefore = GPG_CloudSaveSystem.saveacte1;
        var page = Page(game);
        var problems = new List<LevelProblem>();
        // Read up front so that a mistake in the test's level text fails with the checker's
        // messages and not as a level that never starts.
        Assert.True(UserLevels.Read(Path.Combine(dir, "custom-1.lvl"), problems) != null, string.Join("; ", problems));
        page.Play(0);
        game.Step(2);
        Assert.Equal(EditorPlay.Scene, game.Engine.Scenes.ActiveName);
        // Waits past the win until the next attempt has begun, because at least two attempts are
        // expected below.
        if (won) Assert.True(game.RunUntil(() => LevelRecords.Of("custom-1").Wins > 0 && LevelAttempt.Number > 1, 6000));
        else
            for (int i = 0; i < 2; i++)
            {
                // A second of play takes the hero part of the way, so the percentage ends above 0.
                game.Seconds(1);
                Assert.True(PracticeRun.Died());
                game.Step(2);
            }
        var r = LevelRecords.Of("custom-1");
        Assert.True(r.Attempts >= 2, r.ToString());
        Assert.Equal(won, r.Wins > 0);
        Assert.Equal(won ? 0 : 2, r.Deaths);
        if (won) Assert.Equal(100, r.Percent);
        else Assert.InRange(r.Percent, 1, 99);
        Assert.Equal(progressBefore, GPG_CloudSaveSystem.saveacte1);
        Assert.Equal(0, LevelRecords.Of(EditorPlay.Scene).Attempts);
        Assert.Equal(0, LevelRecords.Of("101").Attempts);
        Input.Key("escape");
        game.Step(3);
        Assert.Null(LevelAttempt.RecordsAs);
        // Escape loaded the page's scene again, so the earlier page object no longer serves.
        page = GameObject.FindObjectOfType<CustomLevelsPage>()!;
        // the page shows it, and the file keeps it under the level's name
        Assert.Contains(CardTexts.Attempts(r.Attempts), page.Rows[0].Value);
        // Writes the records out now, so the file can be read while the game is still running.
        LevelRecords.Flush();
        Assert.Contains("\"custom-1.attempts\"", File.ReadAllText(Path.Combine(game.DataDir, LevelRecords.FileName)));
        Assert.True(LevelRecords.IsValid("custom-1.wins", "1"));
        Assert.False(LevelRecords.IsValid("custom-x.wins", "1"));
    }

    [Fact]
    public void Export_on_the_Custom_page_writes_the_level_file_as_it_is()
    {
        using var game = new GameHarness();
        var dir = Directory.CreateDirectory(UserLevels.Folder!).FullName;
        // Windows breaks, a comment and no last break: details that would change if the export
        // rebuilt the text instead of copying it.
        var bytes = Encoding.UTF8.GetBytes("# mine\r\ncontrol drag\r\nend 60\r\nrock 20 0 1");
        File.WriteAllBytes(Path.Combine(dir, "custom-3.lvl"), bytes);
        var target = Path.Combine(game.DataDir, "out.lvl");
        // Answers the file dialog with the target path and counts how often it was asked.
        // Os.FileDialog is static, so the finally clears it for the tests that follow.
        var dialog = new Kessi.Game.Tests.Menus.ScriptedDialog(new FileChoice(target));
        Os.FileDialog = dialog;
        try
        {
            var page = Page(game);
            page.Export(0);
            game.Step(2);
            Assert.Equal(1, dialog.Asked);
            Assert.Equal(bytes, File.ReadAllBytes(target));
        }
        finally { Os.FileDialog = null; }
    }
}

public sealed class UserLevelDeathsTests
{
    // a death on the way (the hero's hit, as the run takes it) counts, and the run starts again from the start
    [Fact]
    public void A_user_level_lost_from_the_Custom_page_keeps_its_deaths_under_its_own_name() => UserLevelRecordsTests.Play("control drag\nspeed 12\nend 60\n", won: false);
}

public sealed class EditorViewTests
{
    [Fact]
    public void The_editor_drawing_a_level_with_a_selection_and_its_handles_makes_no_garbage_a_frame()
    {
        using var game = new GameHarness();
        var path = UserLevels.NewPath()!;
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // The two rocks on the same spot are deliberate: they give the editor a problem to draw
        // along with the selection and handles.
        File.WriteAllText(path, "control drag\nend 120\nline 0 -4 6 -1 count 6\nwall 4 door 1 3 sway 1 5\nspinner 2 2 length 3\nrock 3 3 1\nrock 3 3 1\n");
        EditorView.OpenFromGame(path);
        game.Step(2);
        var ed = EditorView.Current!;
        ed.SelectBox(new(-9, -6), new(9, 6));
        Assert.NotEmpty(ed.Handles());
        Assert.NotEmpty(ed.Problems);
        // Lets first-time work finish before counting. The counter covers the current thread only,
        // so it measures what Step does on this one.
        game.Step(10);
        long before = GC.GetAllocatedBytesForCurrentThread();
        game.Step(125);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
