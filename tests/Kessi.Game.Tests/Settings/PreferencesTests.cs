using System.Text;
using Kessi.Game.Tests.Menus;
using Kessi.Platform;

namespace Kessi.Game.Tests.Settings;

public class PreferencesTests
{
    // loading makes the preferences the game's: each case is a game of its own
    public PreferencesTests() => _ = new Engine();

    static string Folder()
    {
        var d = Path.Combine(Path.GetTempPath(), "kessi-prefs-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(d);
        return d;
    }

    const string Good = """{ "language": "de", "music_volume": 40, "best_score": 1234, "best_distance": 56 }""";

    public static TheoryData<string, string> Damaged => new()
    {
        { "garbage", "\u0001\u00ff not json at all" },
        { "truncated", Good[..30] },
        { "empty", "" },
        { "wrong types", """{ "language": 5, "music_volume": "loud" }""" },
        { "not an object", "[1, 2, 3]" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_file_gives_the_previous_copy_or_the_defaults_and_never_a_crash(string what, string content)
    {
        _ = what;
        var dir = Folder();
        var path = Path.Combine(dir, Preferences.FileName);
        File.WriteAllText(path, content, Encoding.Latin1);
        var p = Preferences.Load(dir);
        Assert.Equal(("", 100, 0), (p.Language, p.MusicVolume, p.BestScore));
        // an empty file is not even opened (a pipe or a device shows as one): it is set aside at the save
        var note = content.Length == 0 ? "damaged file (it is empty, or not a regular file (a pipe or a device)), defaults used" : "damaged file, defaults used";
        Assert.Equal(note, p.LoadNote);
        if (content.Length > 0) Assert.Equal(File.ReadAllBytes(path), File.ReadAllBytes(path + ".damaged"));

        // with a good previous copy beside it, that copy is used, and a save keeps the damaged file out of the backup
        File.WriteAllText(path + ".bak", Good);
        p = Preferences.Load(dir);
        Assert.Equal(("de", 40, 1234), (p.Language, p.MusicVolume, p.BestScore));
        Assert.True(p.Save());
        Assert.Equal(1234, Preferences.Load(dir).BestScore);
        Assert.Contains("1234", File.ReadAllText(path + ".bak"));

        // the whole game starts on the damaged file too
        File.WriteAllText(path, content, Encoding.Latin1);
        File.Delete(path + ".bak");
        var game = new GameHarness(dataDir: dir);
        game.Step(3);
        // the damaged file is told about, and nothing threw
        Assert.Equal(["preferences file " + path + ": " + note], game.Engine.Errors);
        Assert.Equal(0, Preferences.Current.BestScore);
    }

    public static TheoryData<string> Unreplaceable => new() { "a folder", "a folder with a file in it" };

    [Theory]
    [MemberData(nameof(Unreplaceable))]
    public void A_previous_copy_that_cannot_be_replaced_never_stops_a_save(string how)
    {
        var dir = Folder();
        var path = Path.Combine(dir, Preferences.FileName);
        var p = Preferences.Load(dir);
        p.BestScore = 10;
        Assert.True(p.Save());
        Directory.CreateDirectory(path + ".bak");
        if (how.EndsWith("in it")) File.WriteAllText(Path.Combine(path + ".bak", "x"), "x");
        var engine = new Engine();
        p.BestScore = 20;
        Assert.True(p.Save());
        p.BestScore = 30;
        Assert.True(p.Save());
        Assert.Equal(30, Preferences.Load(dir).BestScore);
        // the player's folder stays as it was, and the refusal is told once
        Assert.True(Directory.Exists(path + ".bak"));
        Assert.Single(engine.Errors, e => e.Contains(".bak"));
    }

    [Fact]
    public void A_damaged_value_comes_from_the_previous_copy_and_the_last_change_is_kept()
    {
        var dir = Folder();
        var path = Path.Combine(dir, Preferences.FileName);
        var p = Preferences.Load(dir);
        (p.Language, p.BestScore) = ("de", 100);
        Assert.True(p.Save());
        p.BestScore = 250;   // the last change
        Assert.True(p.Save());
        // one letter of the language flipped: still a text, still JSON
        var text = File.ReadAllText(path);
        File.WriteAllText(path, text.Replace("\"de\"", "\"dd\""));
        var q = Preferences.Load(dir);
        Assert.Equal(("de", 250), (q.Language, q.BestScore));
        Assert.Equal("damaged values (language), previous copy used", q.LoadNote);
        // the layout damaged (the file no longer parses): each value that still reads alone and passes its check is kept
        File.WriteAllText(path, "[" + text[1..]);
        q = Preferences.Load(dir);
        Assert.Equal(("de", 250, "damaged file, every value read from it"), (q.Language, q.BestScore, q.LoadNote));
        File.WriteAllText(path, "[" + text[1..].Replace("\"de\"", "\"dd\""));
        q = Preferences.Load(dir);
        Assert.Equal(("de", 250, "damaged file, damaged values (language), previous copy used"), (q.Language, q.BestScore, q.LoadNote));
        // a file of an earlier version, with no checksum at all, is read as it is
        File.WriteAllText(path, Good);
        Assert.Equal(("ok", "de", 1234), (Preferences.Load(dir).LoadNote, Preferences.Load(dir).Language, Preferences.Load(dir).BestScore));
    }

    [Fact]
    public void Odd_values_are_brought_back_into_range_and_a_save_round_trips()
    {
        var dir = Folder();
        File.WriteAllText(Path.Combine(dir, Preferences.FileName),
            """{ "language": "xx", "music_volume": 250, "effects_volume": -3, "best_score": -9, "pickups_seen": ["bufftemps", "", "bufftemps"], "window_width": -5 }""");
        var p = Preferences.Load(dir);
        Assert.Equal(("", 100, 0, 0, 0), (p.Language, p.MusicVolume, p.EffectsVolume, p.BestScore, p.WindowWidth));
        Assert.Equal(["bufftemps"], p.PickupsSeen);

        (p.Language, p.EffectsVolume, p.ReduceShake, p.WindowX, p.FullScreen) = ("it", 30, true, 12, true);
        Assert.True(p.Save());
        var q = Preferences.Load(dir);
        Assert.Equal(("it", 30, true, (int?)12, true), (q.Language, q.EffectsVolume, q.ReduceShake, q.WindowX, q.FullScreen));
        Assert.False(File.Exists(Path.Combine(dir, Preferences.FileName + AtomicFile.TempSuffix)));
    }

    [Fact]
    public void The_best_survival_run_is_kept_across_launches_and_shown()
    {
        var dir = Folder();
        // the harness empties its folder when disposed: the first launch is left alone
        {
            var h = new GameHarness(dataDir: dir);
            h.Step(2);
            Assert.Equal("", MenuKit.Find<BestRunLine>(h).text!.Value);
            MenuKit.Press(h, nameof(MenuPrincipal.unjouersurvie));
            h.Step(3);
            (Score.timer, Score.timer2) = (6000, 600); // shows 10000, and a distance of 1000
            MenuKit.DieAndWaitForResults(h);
            h.Step(2);
            var texts = MenuKit.Find<MenuMortTexte>(h);
            Assert.Equal(UiTexts.NewBest.Now, texts.bestscore!.Value);
            Assert.Equal(UiTexts.NewBest.Now, texts.bestdist!.Value);
            // the figures the results show are the ones kept
            Assert.Equal((10000, int.Parse(SaveGPGMort.distance)), (Preferences.Current.BestScore, Preferences.Current.BestDistance));
            Assert.Equal(SaveGPGMort.niceTime, texts.textscore!.Value);
        }
        // the next launch reads it back: the menu shows it, and a weaker run is shown beside it
        using (var h = new GameHarness(dataDir: dir))
        {
            h.Step(2);
            Assert.StartsWith("Best 10000", MenuKit.Find<BestRunLine>(h).text!.Value);
            int distance = Preferences.Current.BestDistance;
            MenuKit.Press(h, nameof(MenuPrincipal.unjouersurvie));
            h.Step(3);
            MenuKit.DieAndWaitForResults(h);
            h.Step(2);
            var texts = MenuKit.Find<MenuMortTexte>(h);
            Assert.Equal("Best 10000", texts.bestscore!.Value);
            Assert.Equal("Best " + distance, texts.bestdist!.Value);
            Assert.Equal(10000, Preferences.Load(dir).BestScore);
        }
    }

    [Fact]
    public void In_a_window_the_best_run_lands_after_the_record_off_the_frame_and_a_later_save_stays_last()
    {
        var dir = Folder();
        MainThread.WaitForWorkers = false;  // a window
        try
        {
            var record = SettingsStore.Open(dir);
            var p = Preferences.Load(dir);
            // the writer is busy with an earlier file: the run end must not wait for it
            using var busy = new ManualResetEventSlim();
            record.WriteBeside(busy.Wait);
            record.SetString("saveMort", "1");
            record.SaveSoon(_ => { });
            Assert.Equal((true, true), p.RecordRun(500, 50, record));
            p.RecordRun(900, 90, record);
            Assert.Equal(900, p.BestScore);
            // nothing on disk yet: a kill now loses the best run just as it loses the record of that run
            Assert.False(File.Exists(Path.Combine(dir, Preferences.FileName)));
            Assert.False(File.Exists(Path.Combine(dir, SettingsStore.FileName)));
            busy.Set();
            record.Flush();
            Assert.Equal((900, 90), (Preferences.Load(dir).BestScore, Preferences.Load(dir).BestDistance));
            Assert.Equal("1", SettingsStore.Open(dir).GetString("saveMort"));

            // a save at once (a setting changed) comes after a best run still queued, never under it
            using var busy2 = new ManualResetEventSlim();
            record.WriteBeside(busy2.Wait);
            p.RecordRun(1200, 120, record);
            p.Language = "fr";
            // the writer is let go only once this thread waits (in the save, if it waits for the queued
            // write as it must; else in the flush below, after a save that did not wait and so lands under it)
            var saver = Thread.CurrentThread;
            var release = new Thread(() =>
            {
                SpinWait.SpinUntil(() => (saver.ThreadState & System.Threading.ThreadState.WaitSleepJoin) != 0);
                busy2.Set();
            });
            release.Start();
            Assert.True(p.Save());
            record.Flush();
            release.Join();
            var back = Preferences.Load(dir);
            Assert.Equal(("fr", 1200), (back.Language, back.BestScore));
        }
        finally { MainThread.WaitForWorkers = true; }
    }

    [Fact]
    public void The_score_label_stops_at_the_moment_of_death()
    {
        using var h = MenuKit.SignedIn();
        MenuKit.Press(h, nameof(MenuPrincipal.unjouersurvie));
        h.Seconds(1f);
        MenuKit.DieAndWaitForResults(h);
        h.Step(2);
        var label = h.Run.Root.GetComponentInChildren<Score>(true)!.lescore!;
        Assert.Equal(SaveGPGMort.niceTime, label.Value);
    }
}

[Collection("statics")]
public sealed class PreferencesNewValueTests
{
    // a file as the build before the ghosts' setting wrote it, checks and all
    const string BeforeGhosts = """
{
  "language": "",
  "music_volume": 100,
  "effects_volume": 100,
  "reduce_shake": false,
  "show_hit_boxes": false,
  "best_score": 3250,
  "best_distance": 528,
  "pickups_seen": [
    "bonusglisse",
    "pickup"
  ],
  "window_width": 0,
  "window_height": 0,
  "window_x": null,
  "window_y": null,
  "full_screen": false,
  "#sum": "c807ccf96c3d11e9d15ac46a0705183e6911177a439eb59cf9a13672e911fc3950fa"
}
""";

    [Fact]
    public void A_file_from_before_a_new_value_reads_whole_with_the_new_value_at_its_default()
    {
        var dir = Directory.CreateTempSubdirectory("kessi-prefs-").FullName;
        try
        {
            _ = new Kessi.Platform.Engine();
            File.WriteAllText(Path.Combine(dir, Preferences.FileName), BeforeGhosts);
            var p = Preferences.Load(dir);
            Assert.Equal("ok", p.LoadNote);
            Assert.Equal(3250, p.BestScore);
            Assert.True(p.ShowGhosts);
            Assert.False(File.Exists(Path.Combine(dir, Preferences.FileName + Preferences.DamagedSuffix)));

            // written again it carries the new value and its check, and reads back as written
            p.ShowGhosts = false;
            p.Save();
            var again = Preferences.Load(dir);
            Assert.Equal("ok", again.LoadNote);
            Assert.False(again.ShowGhosts);
            Assert.Equal(3250, again.BestScore);
        }
        finally { Directory.Delete(dir, true); }
    }
}
