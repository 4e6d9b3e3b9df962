/*
 * Checks the level format from both ends: LevelFile.Parse on short texts, and the LevelCatalog
 * that reads whole sets of level files. The parser tests hand in a file name and a text and look
 * at the LevelData or at the problems of the LevelFileException, with nothing shared between them.
 * The catalogue is static, so its tests share what it last loaded: each that reads it loads the
 * built-in levels first, and each that points it at a temporary folder loads them again in its
 * finally block.
 */
using System.Numerics;
using Kessi.Game.Levels;

namespace Kessi.Game.Tests;

public class LevelFileTests
{
    const string Head = "control drag\nend 100\n";

    [Theory]
    [InlineData("control drag\nend 100\nrok 10 0 1\n", 3, "unknown word 'rok'")]
    [InlineData("control drag\nrock 10 0 1\n", 1, "missing field 'end'")]
    [InlineData("end 100\n", 1, "missing field 'control'")]
    [InlineData("control swim\nend 100\n", 1, "unknown control 'swim'")]
    [InlineData("control drag\nend 100\nrock 10 7 1\n", 3, "y 7 is out of range")]
    [InlineData("control drag\nend 100\nrock 10 0 abc\n", 3, "size 'abc' is not a number")]
    [InlineData("control drag\nend 100\nrock 10 0\n", 3, "missing size")]
    [InlineData("control drag\nend 100\nspeed 20\n", 3, "speed 20 is out of range")]
    [InlineData("control drag\nend 100\nend 120\n", 3, "second 'end' (the first is on line 2)")]
    [InlineData("control drag\nend 100\nrock 10 0 1\n\nfragment 10.1 0.05\n", 5, "same spot as the rock of line 3")]
    [InlineData("control drag\nend 100\npickup star 10 0\n", 3, "unknown pick-up 'star'")]
    [InlineData("control drag\nend 100\nrock 10 0 1 shape 99\n", 3, "shape 99 is out of range")]
    [InlineData("control drag\nend 100\nrock 10 0 1 colour red\n", 3, "unknown word 'colour'")]
    [InlineData("control drag\nend 100\ntext nosuchtext 5 0\n", 3, "unknown tutorial text 'nosuchtext'")]
    [InlineData("control drag\nend 100\ntitle lv26\n", 3, "unknown title key 'lv26'")]
    [InlineData("control drag\nend 100\ntext etsi 8 0 view\n", 3, "a text on the view stands within 6.7 of its centre, not at x 8")]
    [InlineData("control drag\nend 100\ntext etsi 0 0 view for -1\n", 3, "for -1 is out of range")]
    [InlineData("control drag\nend 100\nrock 150 0 1\n", 3, "past the end line")]
    [InlineData("control drag\nend 100\nline 10 0 20 0 size 1\n", 3, "missing 'count'")]
    [InlineData("control drag\nend 100\nrock 10 0 1 phase 0.5\n", 3, "'phase' goes with 'sway'")]
    [InlineData("control drag\nend 100\nrock 10 0 1 sway 9 4\n", 3, "sway amplitude 9 is out of range")]
    [InlineData("control drag\nend 100\nrock 10 0 1 sway 1\n", 3, "sway wants an amplitude and a period")]
    [InlineData("control drag\nend 100\nrock 10 0 1 hits 20\n", 3, "'hits' needs 'control shield'")]
    [InlineData("control shield\nend 100\nrock 10 0 1 hits 30\n", 3, "20 or 40 off the shield, not 30")]
    [InlineData("control meteor\n", 1, "missing field 'meteors'")]
    [InlineData("control drag\nend 100\nmeteors 1 2\n", 3, "a shower needs 'control meteor'")]
    [InlineData("control drag\nend 100\ngoal time 5\n", 3, "unknown goal 'time'")]
    [InlineData("control drag\nend 100\ngoal score 0\n", 3, "least score 0 is out of range")]
    [InlineData("control drag\nend 100\ngoal fragments 2.5\n", 3, "whole")]
    [InlineData("control drag\nend 100\ngoal fragments 3\ntrail 10 0 20 0 count 2\n", 3, "3 fragments asked, 2 in the level")]
    [InlineData("control drag\nend 100\ngoal score 100\ngoal score 200\n", 4, "second 'goal'")]
    [InlineData("control shield\nend 100\ngoal score 100\n", 3, "a shield or meteor level has no goal")]
    [InlineData("control drag\nend 100\nstart -9\n", 3, "hero start x -9 is out of range")]
    [InlineData("control drag\nend 100\nstart 2\n", 3, "hero start x 2 is out of range")]
    [InlineData("control drag\nend 100\ncountdown 40\n", 3, "countdown: needs 'control meteor'")]
    [InlineData("control meteor\nmeteors 1 1\ncountdown 5\n", 3, "countdown 5 is out of range")]
    [InlineData("control shield\nend 100\ngrowth 0.8\n", 3, "growth: needs 'control meteor'")]
    [InlineData("control drag\nend 100\npointer 20 15\n", 3, "pointer: needs 'control shield'")]
    [InlineData("control shield\nend 100\npointer 20\n", 3, "missing pointer for")]
    [InlineData("control drag\nend 100\nwave 5\n", 3, "wave: needs 'control meteor'")]
    [InlineData("control meteor\nwave 35\n", 2, "wave: it ends at 35 s, not before the countdown (30 s) runs out")]
    [InlineData("control meteor\naimed 20.5 count 20 every 0.5\n", 2, "aimed: it ends at 30 s")]
    [InlineData("control meteor\nmeteors 1 1\ncurtain 5 gap 6\n", 3, "gap 6 is out of range")]
    [InlineData("control meteor\nmeteors 1 1\nwave 5 count 2\n", 3, "count 2 is out of range")]
    [InlineData("control meteor\nmeteors 1 1\nring 10 8 0 0 0 0\n", 3, "the ring must end after it starts")]
    [InlineData("control meteor\nmeteors 1 1\nring 10 20 0 4 0 0\n", 3, "y 4 is out of range")]
    [InlineData("control meteor\ncountdown 20\nring 10 20 0 0 0 0\n", 3, "ring: it ends at 20 s")]
    [InlineData("control meteor\nmeteors 1 1\ndrop disbuffbig 5 0 0\n", 3, "a pick-up inside the dimension is buffpetit or bufftemps, not 'disbuffbig'")]
    [InlineData("control meteor\ndrop buffpetit 26 0 0\n", 2, "drop: it ends at 32 s")]
    public void A_bad_line_is_reported_with_its_file_line_and_problem(string text, int line, string problem)
    {
        var e = Assert.Throws<LevelFileException>(() => LevelFile.Parse("105.lvl", text));
        // Single also proves that one mistake does not set off further problems, such as a rock
        // without a size being reported twice.
        var p = Assert.Single(e.Problems);
        Assert.Equal("105.lvl", p.File);
        Assert.Equal(line, p.Line);
        Assert.Contains(problem, p.Message);
        Assert.StartsWith($"105.lvl:{line}: ", p.ToString());
    }

    /// <summary>
    /// The rules come from the words of the file and not from the level's number: 105 is read here
    /// as a meteor, a shield and a drag level in turn.
    /// </summary>
    [Fact]
    public void The_rules_of_a_level_are_its_file_s_and_a_file_that_names_none_has_the_plain_ones()
    {
        var plain = LevelFile.Parse("306.lvl", "control meteor\nmeteors 1 2\n");
        // What a file gets when it names no rule: no goal, start at x 0, speed 4, 30 s of
        // countdown, no growth and no pointer.
        Assert.Equal((LevelGoal.None, 0f, 4f, 30f, 0f, ((float, float)?)null),
            (plain.Goal, plain.HeroStartX, plain.Speed, plain.Countdown, plain.GrowthCap, plain.Pointer));
        var meteor = LevelFile.Parse("105.lvl", "control meteor\nmeteors 1 2\nspeed 3.6\nstart -7.5\ncountdown 40\ngrowth 0.8\n");
        // A meteor level has no end line, so its length is its countdown: 40 s, whatever the
        // speed.
        Assert.Equal((-7.5f, 3.6f, 40f, 0.8f, 40f), (meteor.HeroStartX, meteor.Speed, meteor.Countdown, meteor.GrowthCap, meteor.LengthSeconds));
        Assert.Equal((20f, 15f), LevelFile.Parse("105.lvl", "control shield\nend 100\npointer 20 15\n").Pointer);
        Assert.Equal(LevelGoal.Score(15000), LevelFile.Parse("105.lvl", Head + "goal score 15000\n").Goal);
        // The trail is needed: a goal that asks for more fragments than the level holds is itself
        // a problem.
        Assert.Equal(LevelGoal.Fragments(2), LevelFile.Parse("105.lvl", Head + "goal fragments 2\ntrail 10 0 20 0 count 2\n").Goal);
    }

    [Fact]
    public void Every_problem_of_a_file_is_reported_not_only_the_first()
    {
        // Three bad lines in a row: a rock without its size, an unknown word and a speed out of
        // range. The parser has to go on after each, and list them in file order.
        var e = Assert.Throws<LevelFileException>(() => LevelFile.Parse("105.lvl", "control drag\nend 100\nrock 1 0\nbogus\nspeed 0\n"));
        Assert.Equal([3, 4, 5], e.Problems.Select(p => p.Line));
    }

    /// <summary>
    /// SceneOf gives null for a name that is no level's. 143 has the right form but lies past 142,
    /// the last level of act one; 0105 would be a second name for 105; 101-1 is the intro, which
    /// has no level file.
    /// </summary>
    [Theory]
    [InlineData("105.lvl", true)]
    [InlineData("143.lvl", false)]
    [InlineData("0105.lvl", false)]
    [InlineData("101-1.lvl", false)]
    [InlineData("105.txt", false)]
    public void Only_a_level_number_names_a_level_file(string name, bool level) =>
        Assert.Equal(level, LevelFile.SceneOf(name) != null);

    [Fact]
    public void Shapes_expand_into_rocks_and_fragments()
    {
        var d = LevelFile.Parse("105.lvl", Head +
            "wall 20 door 1 2 size 1\n" +
            "line 30 -2 34 2 count 5 size 0.8\n" +
            "trail 40 0 44 0 count 3\n" +
            "spinner 60 0 length 4 arms 2 speed fast\n" +
            "blackhole 80 2 pulls rocks,hero\n" +
            "rock 50 0 1 spin slow frag\n" +
            "wall 70 door 0 3 sway 1.5 4 phase 0.25\n" +
            "text faitesglisserkessi 5 3 width 8\n" +
            "text etsi -2 3.2 view from 1.5 for 4\n");
        var wall = d.Rocks.Where(r => r.Position.X == 20).Select(r => r.Position.Y).ToList();
        // ten rocks of 1 from -4.5 to 4.5, less those within the door (0 to 2, plus a rock's half)
        Assert.Equal([-4.5f, -3.5f, -2.5f, -1.5f, -0.5f, 2.5f, 3.5f, 4.5f], wall);
        Assert.Equal(5, d.Rocks.Count(r => r.Position.X >= 30 && r.Position.X <= 34));
        // Both ends of a line hold a rock: five from (30, -2) to (34, 2) stand 1 apart each way,
        // which puts the third at (32, 0).
        Assert.Equal(new Vector2(32, 0), d.Rocks.Single(r => r.Line == 4 && r.Position.X == 32).Position);
        Assert.Equal(3, d.FragmentCount);
        // The closing 6 is the line of the file the spinner stands on.
        Assert.Equal(new LevelSpinner(new Vector2(60, 0), 4, 2, SpinSpeed.Fast, 0, 6), Assert.Single(d.Spinners));
        var hole = Assert.Single(d.BlackHoles);
        // A hole pulls just what its 'pulls' list names, so fragments are left alone here.
        Assert.True(hole.PullsHero && hole.PullsRocks && !hole.PullsFragments);
        var rock = d.Rocks.Single(r => r.Line == 8);
        Assert.True(rock.Fragment);
        Assert.Equal(SpinSpeed.Slow, rock.Spin);
        // The second text names no width and gets 7. The numbers 10 and 11 are their lines in the
        // file.
        Assert.Equal([new LevelText("faitesglisserkessi", new Vector2(5, 3), 8, 10), new LevelText("etsi", new Vector2(-2, 3.2f), 7, 11, OnView: true, From: 1.5f, For: 4)], d.Texts);
        // a swinging wall swings as one
        Assert.All(d.Rocks.Where(r => r.Position.X == 70), r => Assert.Equal(new LevelSway(1.5f, 4, 0.25f), r.Sway));
        // A rock without 'sway' still has a Sway value, one that does not move.
        Assert.All(d.Rocks.Where(r => r.Position.X != 70), r => Assert.False(r.Sway.Moves));
    }

    [Fact]
    public void The_example_of_the_level_guide_is_a_sound_level()
    {
        // The tests run from their build folder, so the search climbs from there until a parent
        // holds docs/levels.md; past the root dir becomes null and the next check fails.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "docs", "levels.md"))) dir = dir.Parent;
        Assert.NotNull(dir);
        var doc = File.ReadAllText(Path.Combine(dir!.FullName, "docs", "levels.md"));
        int at = doc.IndexOf("## A small example", StringComparison.Ordinal);
        // Skips the three backticks that open the block. A language word after them would stay in
        // the example and be read as a level line, so the guide's fence has to be bare.
        int from = doc.IndexOf("```", at, StringComparison.Ordinal) + 3;
        var example = doc[from..doc.IndexOf("```", from, StringComparison.Ordinal)];
        var d = LevelFile.Parse("105.lvl", example);
        // Tied to the guide's text: whoever changes the example's end line changes this number
        // with it.
        Assert.Equal(120f, d.EndX);
        Assert.Contains(d.Rocks, r => r.Sway.Moves);
    }

    [Fact]
    public void Teleport_is_a_control_and_comments_and_blank_lines_are_ignored()
    {
        var d = LevelFile.Parse("201.lvl", "# act two\n\ncontrol teleport   # taps\nspeed 5\nend 200\ntitle lv7\nreward 250\n");
        Assert.Equal(LevelControl.Teleport, d.Control);
        Assert.Equal(5f, d.Speed);
        Assert.Equal("lv7", d.Title);
        Assert.Equal(250, d.Reward);
        // Without a countdown the length is the way over the speed: 200 / 5 = 40 s.
        Assert.Equal(40f, d.LengthSeconds);
    }
}

// one of its cases marks the catalogue as reading for the whole process
[Collection(Alone.Name)]
public class LevelCatalogTests
{
    [Fact]
    public void The_built_in_levels_are_sound_and_registered_after_the_intro_in_level_order()
    {
        LevelCatalog.Load();
        Assert.Empty(LevelCatalog.Problems);
        var order = LevelCatalog.BuildOrder;
        Assert.Equal("101-1", order[0]);
        Assert.Equal("101", order[1]);
        // The intro's name, 101-1, is no whole number and int.Parse would throw on it, hence the
        // Skip.
        var numbers = order.Skip(1).Select(int.Parse).ToList();
        Assert.Equal(numbers.Order(), numbers);
        Assert.Equal("101", LevelCatalog.NextOf("101-1"));
        Assert.Equal("102", LevelCatalog.NextOf("101"));
        Assert.True(LevelCatalog.Exists("101"));
        // The intro has a place in the build order, yet it is not a level of the catalogue.
        Assert.False(LevelCatalog.Exists("101-1"));
        Assert.Equal(LevelStatus.Ready, LevelCatalog.Status("443"));
        Assert.Equal(LevelStatus.Missing, LevelCatalog.Status("143"));
    }

    [Fact]
    public void Every_title_key_names_exactly_one_level_of_the_game()
    {
        LevelCatalog.Load();
        // Grouping by title first lets a key used twice reach the check below, which then names
        // the levels that share it; a plain ToDictionary by title would throw before that.
        var titled = LevelCatalog.Levels.Where(l => l.Title != null)
            .GroupBy(l => l.Title!).ToDictionary(g => g.Key, g => g.Select(l => l.Scene).ToList());
        Assert.All(titled, kv => Assert.True(kv.Value.Count == 1, $"{kv.Key} titles {string.Join(", ", kv.Value)}"));
        Assert.Equal(["224"], titled["lv8"]);   // its second line states 224's goal
        Assert.Equal(["443"], titled["lv25"]);
        // Both sides are sorted as text, which puts lv10 before lv2, but alike, so this compares
        // them as sets: no key from lv1 to lv25 is missing and none is added.
        Assert.Equal(Enumerable.Range(1, 25).Select(i => "lv" + i).Order(), titled.Keys.Order());
    }

    /// <summary>
    /// The cases sit on the page edges. In act one 114 closes the first page and 115 opens the
    /// second; in act four the first page runs on to 421. A number that is no level, such as 143 or
    /// 329, gives 0 for both act and page.
    /// </summary>
    [Theory]
    [InlineData(101, 1, 1)]
    [InlineData(114, 1, 1)]
    [InlineData(115, 1, 2)]
    [InlineData(129, 1, 3)]
    [InlineData(142, 1, 3)]
    [InlineData(215, 2, 2)]
    [InlineData(328, 3, 2)]
    [InlineData(421, 4, 1)]
    [InlineData(422, 4, 2)]
    [InlineData(443, 4, 2)]
    [InlineData(143, 0, 0)]
    [InlineData(329, 0, 0)]
    public void Act_and_page_of_a_level(int level, int act, int page)
    {
        Assert.Equal(act, LevelCatalog.ActOf(level));
        Assert.Equal(page, LevelCatalog.PageOf(level));
    }

    [Fact]
    public void A_question_to_the_catalogue_while_it_reads_its_files_fails_instead_of_reading_again()
    {
        // a reading that asks the catalogue would start a new reading inside itself, and so on until
        // the stack overflows: the process, a test run with it, would go without a word
        const System.Reflection.BindingFlags hidden = System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.NonPublic;
        // Both fields are reached by name through reflection. If either is renamed, reading comes
        // out null and the check below fails, rather than the test passing without having set the
        // flag.
        var source = typeof(LevelCatalog).GetField("source", hidden)?.GetValue(null);
        var reading = source?.GetType().GetField("reading");
        Assert.NotNull(reading);
        var dir = Directory.CreateTempSubdirectory("kessi-levels-");
        try
        {
            // Setting the flag by hand puts the catalogue in the state it has in the middle of a
            // reading, without needing a level file that asks it something.
            reading!.SetValue(source, true);
            var e = Assert.Throws<InvalidOperationException>(() => LevelCatalog.Load(dir.FullName));
            Assert.Contains("while it reads its files", e.Message);
        }
        finally
        {
            // The order matters: while the flag is up Load throws, so it is lowered before the
            // built-in levels are loaded again for the tests that follow.
            reading!.SetValue(source, false);
            LevelCatalog.Load();
            dir.Delete(true);
        }
    }

    [Fact]
    public void A_broken_file_in_a_folder_is_known_as_broken_and_not_playable()
    {
        var dir = Directory.CreateTempSubdirectory("kessi-levels-");
        try
        {
            File.WriteAllText(Path.Combine(dir.FullName, "101.lvl"), "control drag\nend 100\n");
            File.WriteAllText(Path.Combine(dir.FullName, "102.lvl"), "control drag\nend 100\nrock 1 2\n");
            LevelCatalog.Load(dir.FullName);
            Assert.Equal(LevelStatus.Ready, LevelCatalog.Status("101"));
            Assert.Equal(LevelStatus.Broken, LevelCatalog.Status("102"));
            Assert.Null(LevelCatalog.Get("102"));
            Assert.Equal(3, Assert.Single(LevelCatalog.ProblemsOf("102")).Line);
            // The folder takes the place of the built-in levels, and the broken 102 is left out of
            // the order. The intro still leads, and nothing comes after 101.
            Assert.Equal(["101-1", "101"], LevelCatalog.BuildOrder);
            Assert.Null(LevelCatalog.NextOf("101"));
        }
        finally
        {
            // Brings the built-in levels back before the folder goes, so that later tests do not
            // find the two levels of this one.
            LevelCatalog.Load();
            dir.Delete(true);
        }
    }

    [Fact]
    public void A_meteor_levels_patterns_are_read_in_file_order_with_their_defaults_and_need_no_steady_shower()
    {
        // The countdown of 40 is needed: the ring and the drop are checked against it, and the
        // drop ends at 30 + 4 = 34 s, past the plain 30.
        var d = LevelFile.Parse("303.lvl", "control meteor\ncountdown 40\nwave 2\ncurtain 6 gap -2 width 3\ncurtain 9\n" +
            "aimed 12 count 4 every 0.6 speed 7\nring 16 24 -3 -1 3 0.5 radius 2 rate 6\ndrop bufftemps 30 2 -2 for 4\n");
        // patterns alone: no steady shower between them
        Assert.Equal((0f, 0f), (d.Shower!.Value.RateFrom, d.Shower.Value.RateTo));
        Assert.Equal([MeteorKind.Wave, MeteorKind.Curtain, MeteorKind.Curtain, MeteorKind.Aimed, MeteorKind.Ring, MeteorKind.Drop],
            d.MeteorEvents.Select(e => e.Kind));
        var e = d.MeteorEvents;
        Assert.Equal((2f, 6, 0f, 3), (e[0].At, e[0].Count, e[0].Speed, e[0].Line));
        // The gap and width are the file's, while the speed of 4 is a curtain's default.
        Assert.Equal((-2f, 3f, 4f), (e[1].Gap, e[1].Width, e[1].Speed));
        // a curtain without a gap draws its place anew each attempt
        Assert.True(float.IsNaN(e[2].Gap));
        Assert.Equal((12f, 4, 0.6f, 7f), (e[3].At, e[3].Count, e[3].Every, e[3].Speed));
        Assert.Equal((16f, 24f, new Vector2(-3, -1), new Vector2(3, 0.5f), 2f, 6f), (e[4].At, e[4].Until, e[4].From, e[4].To, e[4].Radius, e[4].Rate));
        // Until is the start plus 'for': 30 + 4 = 34. The place of a drop is kept in From.
        Assert.Equal(("bufftemps", 30f, 34f, new Vector2(2, -2)), (e[5].Tag, e[5].At, e[5].Until, e[5].From));
    }
}
