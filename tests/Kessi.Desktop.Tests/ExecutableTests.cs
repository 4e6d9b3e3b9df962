/*
 * Starts kessi.dll in a process of its own and judges it by its exit code, its two output streams
 * and the files it leaves: JSON reports, exports, settings and screenshots. Run and RunWith build
 * the command line, wait for the end and hand back the outcome; windowed runs go through
 * VirtualScreen.Wrap, headless ones straight through dotnet. Runs that use DataDir within one test
 * share its progress and cache, so their order matters: a later run often reads what an earlier
 * one wrote.
 */
using System.Diagnostics;
using System.Text.Json;
using Raylib_cs;
using Xunit.Abstractions;

namespace Kessi.Desktop.Tests;

/// <summary>Runs the built executable the way a player or a script does.</summary>
[Collection(VirtualScreen.Collection)]
public sealed class ExecutableTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test and each theory case, so no test starts with
    /// settings or a cache left by another.
    /// </summary>
    readonly DirectoryInfo temp = Directory.CreateTempSubdirectory("kessi-exe-");

    public void Dispose() => temp.Delete(true);

    /// <summary>kessi.dll sits next to the test assembly (the project reference copies it with its runtime config).</summary>
    static string KessiDll
    {
        get
        {
            // Checked before the start, so a missing build shows as a plain message with the path
            // and not as an error from dotnet.
            var dll = Path.Combine(AppContext.BaseDirectory, "kessi.dll");
            Assert.True(File.Exists(dll), "kessi.dll not found next to the tests: " + dll);
            return dll;
        }
    }

    /// <param name="window">in a window, on the screen <see cref="VirtualScreen"/> finds</param>
    (int Exit, string Out, string Err) Run(bool window, params string[] args) => RunWith(null, window, args);

    (int Exit, string Out, string Err) RunWith(Dictionary<string, string>? env, bool window, params string[] args)
    {
        // Wrap may name another program to start, whose own arguments have to come first; the
        // order is therefore prefix, kessi.dll, then the game's arguments.
        var (program, prefix) = window ? VirtualScreen.Wrap("dotnet") : ("dotnet", []);
        var psi = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            WorkingDirectory = temp.FullName,
        };
        foreach (var a in prefix) psi.ArgumentList.Add(a);
        psi.ArgumentList.Add(KessiDll);
        // These come on top of the environment inherited from the test process; a variable of the
        // same name is replaced for this child only.
        if (env != null) foreach (var (k, v) in env) psi.Environment[k] = v;
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // The child sees the end of its input at once, so a read from it cannot wait until the
        // time limit.
        p.StandardInput.Close();
        // Both reads start before the wait. A child that fills the buffer of a pipe nobody empties
        // blocks on its next write and would never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            // true ends the whole process tree, so a game started beneath a wrapper does not
            // outlive the test.
            p.Kill(true);
            Assert.Fail("kessi did not finish in 2 minutes");
        }
        // Result waits for the end of each stream, so the text is complete. It is logged before
        // the caller's assertions, which makes a failure readable from the test output.
        output.WriteLine($"exit {p.ExitCode}\n{stdout.Result}\n{stderr.Result}");
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    string DataDir => Path.Combine(temp.FullName, "data");

    [Fact]
    public void Headless_menu_for_ten_seconds_reports_1250_frames_and_the_screen()
    {
        var report = Path.Combine(temp.FullName, "r.json");
        var (exit, _, _) = Run(false, "--headless", "--scene", "menu", "--seconds", "10", "--report", report, "--data-dir", DataDir);
        Assert.Equal(0, exit);

        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        var r = doc.RootElement;
        Assert.Equal("menu", r.GetProperty("scene").GetString());
        // The headless clock steps 1/125 s whatever the machine's speed: 10 × 125 = 1250 frames
        // exactly.
        Assert.Equal(1250, r.GetProperty("frames").GetInt32());
        Assert.Equal(10.0, r.GetProperty("seconds").GetDouble(), 3);
        Assert.Equal(JsonValueKind.String, r.GetProperty("outcome").ValueKind);
        Assert.Equal(JsonValueKind.Object, r.GetProperty("record").ValueKind);
        // Wall-clock figures differ from machine to machine, so only their sign is checked, and
        // below it that the 99th percentile is not under the median.
        foreach (var f in new[] { "wall_ms", "frame_ms_p50", "frame_ms_p99", "fps" })
            Assert.True(r.GetProperty(f).GetDouble() >= 0, f);
        Assert.True(r.GetProperty("frame_ms_p99").GetDouble() >= r.GetProperty("frame_ms_p50").GetDouble());
        // a still menu allocates nothing once it runs
        Assert.Equal(0, r.GetProperty("alloc_bytes_per_frame").GetDouble());

        var ui = r.GetProperty("ui").EnumerateArray().ToList();
        // Single fails when the title is absent and also when it is listed twice.
        var title = ui.Single(e => e.GetProperty("text").GetString() == "Kessi");
        Assert.Equal("text", title.GetProperty("kind").GetString());
        double x = title.GetProperty("x").GetDouble(), y = title.GetProperty("y").GetDouble();
        double w = title.GetProperty("w").GetDouble(), h = title.GetProperty("h").GetDouble();
        // The whole box has to lie within the 1280 × 720 screen, not just its corner.
        Assert.True(x >= 0 && y >= 0 && w > 0 && h > 0 && x + w <= 1280 && y + h <= 720, $"title at {x},{y} {w}x{h}");
    }

    [Fact]
    public void A_level_started_in_practice_reports_its_checkpoints_and_records_nothing_but_the_practice()
    {
        var report = Path.Combine(temp.FullName, "practice.json");
        var (exit, _, _) = Run(false, "--headless", "--scene", "105", "--practice", "--seconds", "30", "--report", report, "--data-dir", DataDir);
        Assert.Equal(0, exit);
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        var r = doc.RootElement;
        Assert.True(r.GetProperty("practice").GetBoolean());
        Assert.True(r.GetProperty("checkpoints").GetInt32() > 0);
        // The report's attempt is at least 1 while the recorded attempts below stay 0: practice
        // tries are counted for the run but kept out of the records.
        Assert.True(r.GetProperty("attempt").GetInt32() >= 1);
        Assert.Equal("running", r.GetProperty("level_result").GetString());
        var records = r.GetProperty("level_records");
        // In the order attempts, deaths, wins, practice: a single practice is the only thing
        // recorded. Comparing one tuple shows all four numbers when one is wrong.
        Assert.Equal((0, 0, 0, 1), (records.GetProperty("attempts").GetInt32(), records.GetProperty("deaths").GetInt32(),
            records.GetProperty("wins").GetInt32(), records.GetProperty("practice").GetInt32()));
        // no run end was bookkept: the record was never saved
        Assert.False(File.Exists(Path.Combine(DataDir, "settings.json")));
    }

    [Fact]
    public void A_headless_game_keeps_sizes_and_lengths_without_pixels_or_samples_but_the_pictures_it_reads()
    {
        // a level played to its win and results panel
        var report = Path.Combine(temp.FullName, "art.json");
        var (exit, _, _) = Run(false, "--headless", "--scene", "101", "--bot", "--seconds", "60", "--report", report, "--data-dir", DataDir);
        Assert.Equal(0, exit);
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        var r = doc.RootElement;
        // The win has to come within the 60 seconds given; a bot that got slower or died would
        // fail here, before the art figures are looked at.
        Assert.Equal("won", r.GetProperty("level_result").GetString());
        Assert.Empty(r.GetProperty("errors").EnumerateArray());
        var art = r.GetProperty("art");
        // "sizes" stands against the "made" and "cache" that a windowed start reports: only the
        // dimensions and lengths were kept.
        Assert.Equal(("sizes", "sizes"), (art.GetProperty("sprites").GetString(), art.GetProperty("sounds").GetString()));
        // the stars' flicker texture alone, which the stars sample as they play
        Assert.Equal(Kessi.Game.Art.SceneryCatalog.Make("star_flicker").Rgba.Length, art.GetProperty("pixel_bytes").GetInt64());
        // With no samples in memory and no cache folder on disk, a headless run leaves nothing for
        // a later windowed start to read back.
        Assert.Equal(0, art.GetProperty("sample_bytes").GetInt64());
        Assert.False(Directory.Exists(Path.Combine(DataDir, "cache")));
    }

    [Fact]
    public void An_input_script_is_replayed_at_its_times_through_the_engine()
    {
        var script = Path.Combine(temp.FullName, "in.txt");
        // The line beginning with # is a comment and adds nothing to the count of events below.
        File.WriteAllText(script, "# pointer, then a key\n0.10 press 100 100\n0.20 move 200 150\n0.30 release\n0.50 key space\n"
            + "1.00 touch 3 50 60\n1.10 lift 3\n5.00 press 1 1\n");
        var report = Path.Combine(temp.FullName, "r.json");
        var (exit, _, _) = Run(false, "--headless", "--seconds", "2", "--input", script, "--report", report, "--data-dir", DataDir);
        Assert.Equal(0, exit);
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        // 3 pointer events, the key and its release, touch and lift; the press at 5 s is past the end
        Assert.Equal(7, doc.RootElement.GetProperty("input_events").GetInt64());
    }

    [Fact]
    public void A_scripted_event_at_the_start_of_the_last_frame_is_played_and_one_a_hair_later_is_not()
    {
        // 2 s are 250 frames of 1/125 s: the last starts at 1.992
        var script = Path.Combine(temp.FullName, "edge.txt");
        // The 250th frame starts after 249 steps, at 249 / 125 = 1.992 s. An event is played by
        // the first frame that starts at or after its time, so 0 and 1.992 are played, while
        // 1.9921 would need a 251st frame.
        File.WriteAllText(script, "0 press 5 5\n1.992 move 6 6\n1.9921 move 7 7\n");
        var report = Path.Combine(temp.FullName, "edge.json");
        var (exit, _, _) = Run(false, "--headless", "--seconds", "2", "--input", script, "--report", report, "--data-dir", DataDir);
        Assert.Equal(0, exit);
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        Assert.Equal(250, doc.RootElement.GetProperty("frames").GetInt64());
        Assert.Equal(2, doc.RootElement.GetProperty("input_events").GetInt64());
    }

    [Fact]
    public void Progress_exports_and_imports_from_the_command_line_and_a_changed_file_is_refused()
    {
        var file = Path.Combine(temp.FullName, "progress.json");
        var (exit, outp, _) = Run(false, "--data-dir", DataDir, "--export-progress", file);
        Assert.Equal(0, exit);
        Assert.Contains("exported", outp);
        var text = File.ReadAllText(file);
        // The data folder is new, so the export holds a fresh record with a balance of 0. The
        // exact spelling matters as well: the Replace below would silently change nothing if this
        // text were not there.
        Assert.Contains("\"savegold\": \"0\"", text);

        // a hand-edited balance breaks the checksum: refused, and the settings file is not even created
        var edited = Path.Combine(temp.FullName, "edited.json");
        File.WriteAllText(edited, text.Replace("\"savegold\": \"0\"", "\"savegold\": \"99999\""));
        var (refused, _, err) = Run(false, "--data-dir", DataDir, "--import-progress", edited);
        // Exit code 2 means the input was refused; the next test shows 1 for a good file that
        // could not be stored.
        Assert.Equal(2, refused);
        Assert.Contains("import refused, nothing was changed: the checksum does not match", err);
        Assert.False(File.Exists(Path.Combine(DataDir, "settings.json")));

        // The untouched export goes through where the edited copy failed, so the refusal came from
        // the changed balance and not from the folder or the format.
        Assert.Equal(0, Run(false, "--data-dir", DataDir, "--import-progress", file).Exit);
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(DataDir, "settings.json")));
        // No settings file existed before this import, as asserted above, so the number 1 comes
        // from the one save that the import itself made.
        Assert.Equal("1", doc.RootElement.GetProperty("savesavenumber").GetString());
    }

    [Fact]
    public void An_import_with_bad_text_is_refused_in_one_line_and_one_the_disk_will_not_keep_exits_1()
    {
        var file = Path.Combine(temp.FullName, "progress.json");
        Assert.Equal(0, Run(false, "--data-dir", DataDir, "--export-progress", file).Exit);
        // A first, good import creates settings.json, so that there are bytes to compare after the
        // two failures.
        Assert.Equal(0, Run(false, "--data-dir", DataDir, "--import-progress", file).Exit);
        var settings = Path.Combine(DataDir, "settings.json");
        var before = File.ReadAllBytes(settings);

        // bytes that are no UTF-8 inside a value
        var text = File.ReadAllText(file);
        Assert.Contains("\"saveMort\": \"0\"", text);
        // Cuts the text around the pair, so parts[0] and parts[1] can be joined again with a
        // damaged value between them. The Contains above guarantees that there is a second part.
        var parts = text.Split("\"saveMort\": \"0\"");
        var bad = Path.Combine(temp.FullName, "bad.json");
        // 0xC3 opens a two-byte UTF-8 sequence and has to be followed by a byte from 0x80 to 0xBF;
        // 0x28 is outside that range, so a strict decoder has to reject the pair.
        File.WriteAllBytes(bad, [.. System.Text.Encoding.UTF8.GetBytes(parts[0] + "\"saveMort\": \""), 0xC3, 0x28,
            .. System.Text.Encoding.UTF8.GetBytes("\"" + parts[1])]);
        var (refused, outp, err) = Run(false, "--data-dir", DataDir, "--import-progress", bad);
        // The empty string is standard output: a refusal speaks on standard error only, and in one
        // line, as the next assertion checks.
        Assert.Equal((2, ""), (refused, outp));
        Assert.Equal("kessi: import refused, nothing was changed: the file is not valid UTF-8 text", err.TrimEnd());

        // a full disk under the record's temporary file
        File.CreateSymbolicLink(settings + ".tmp", "/dev/full");
        // /dev/full is a Linux device on which writes fail for want of space. The link has the
        // name the save writes to first, so the failure comes before settings.json is replaced.
        var (failed, outf, errf) = Run(false, "--data-dir", DataDir, "--import-progress", file);
        Assert.Equal((1, ""), (failed, outf));
        Assert.Contains("the progress could not be imported, nothing was changed", errf);
        // The old record has to be whole, byte for byte: neither the refusal nor the failed write
        // may have touched it.
        Assert.Equal(before, File.ReadAllBytes(settings));
    }

    [Fact]
    public void Two_data_folders_sharing_a_service_store_share_the_progress()
    {
        string services = Path.Combine(temp.FullName, "service"), b = Path.Combine(temp.FullName, "b");
        // folder A: a survival run left to itself ends on a rock, and the run's save reaches the cloud copy
        var report = Path.Combine(temp.FullName, "a.json");
        // No bot and no input: the hero does nothing, so the run ends in one death well within the
        // 30 seconds and saveMort becomes 1.
        Assert.Equal(0, Run(false, "--headless", "--survival", "--seconds", "30", "--data-dir", DataDir, "--service-dir", services, "--report", report).Exit);
        using var a = JsonDocument.Parse(File.ReadAllText(report));
        var stored = a.RootElement.GetProperty("record");
        Assert.Equal("1", stored.GetProperty("saveMort").GetString());

        // a fresh folder B signs in to the same service and has A's record
        var file = Path.Combine(temp.FullName, "b.json");
        // Folder b is new and has no progress of its own, so what it exports can only have come
        // from the shared service folder.
        Assert.Equal(0, Run(false, "--data-dir", b, "--service-dir", services, "--export-progress", file).Exit);
        using var exported = JsonDocument.Parse(File.ReadAllText(file));
        var record = exported.RootElement.GetProperty("record");
        // The values are compared with those in A's report, not with fixed numbers, because the
        // gold, score and distance depend on how the run went.
        foreach (var key in new[] { "saveMort", "savegold", "saveScoretotal", "saveDistancetotal", "savesavenumber" })
            Assert.Equal(stored.GetProperty(key).GetString(), record.GetProperty(key).GetString());
        // With --service-dir given, the service's database must not also appear in the data
        // folder, where B could not see it.
        Assert.False(File.Exists(Path.Combine(DataDir, "gameservice.db")));
    }

    /// <summary>A player's record as an older build or a hand edit leaves it: no checksum, read field by field.</summary>
    void WriteProgress(string dataDir)
    {
        // Has to run before the game's first start in this folder, since the game reads the file
        // when it loads its progress.
        Directory.CreateDirectory(dataDir);
        // The numbers are written as strings, as the game stores them. The tests below count on
        // from these values: 42 deaths become 43, and save number 12 becomes 13.
        File.WriteAllText(Path.Combine(dataDir, "settings.json"), """
            { "saveMort": "42", "savegold": "4504", "savegoldtotal": "4504", "saveDistancetotal": "90000",
              "saveScoretotal": "700000", "saveacte1": "110", "saveacte2": "205", "savesavenumber": "12" }
            """);
    }

    /// <summary>
    /// The record holds its numbers as JSON strings, so GetInt64 would throw on them. A missing key
    /// or a text that is no number throws here and fails the test.
    /// </summary>
    static long Number(JsonElement record, string key) => long.Parse(record.GetProperty(key).GetString()!);

    [Fact]
    public void A_level_started_from_the_command_line_keeps_the_progress_and_adds_its_run()
    {
        WriteProgress(DataDir);
        var report = Path.Combine(temp.FullName, "level.json");
        // Nobody plays, so the level ends in a death within the 25 seconds: the run adds to the
        // totals without winning anything.
        var (exit, _, _) = Run(false, "--headless", "--scene", "105", "--seconds", "25", "--data-dir", DataDir, "--report", report);
        Assert.Equal(0, exit);
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        Assert.Equal("died", doc.RootElement.GetProperty("level_result").GetString());
        // How many shards the run picks up is not fixed, so the number is read from the report and
        // added to the 4504 already there.
        int shards = doc.RootElement.GetProperty("shards").GetInt32();

        // the next start, online, loads through the cloud copy: the run is there as well as the history
        var file = Path.Combine(temp.FullName, "after.json");
        Assert.Equal(0, Run(false, "--data-dir", DataDir, "--export-progress", file).Exit);
        using var exported = JsonDocument.Parse(File.ReadAllText(file));
        var record = exported.RootElement.GetProperty("record");
        // One death on top of 42 and one save on top of 12. A start that ignored the old record
        // would give 1 for both.
        Assert.Equal(43, Number(record, "saveMort"));
        Assert.Equal(13, Number(record, "savesavenumber"));
        Assert.Equal(4504 + shards, Number(record, "savegoldtotal"));
        // Only the direction is checked, as the length and score of the run are not fixed; a total
        // that was replaced and not added to would fall far below.
        Assert.True(Number(record, "saveDistancetotal") > 90000);
        Assert.True(Number(record, "saveScoretotal") > 700000);
        // A lost level moves neither act forward, so both values stay as WriteProgress left them.
        Assert.Equal(110, Number(record, "saveacte1"));
        Assert.Equal(205, Number(record, "saveacte2"));
    }

    [Fact]
    public void The_level_select_started_from_the_command_line_shows_the_players_acts()
    {
        WriteProgress(DataDir);
        var report = Path.Combine(temp.FullName, "select.json");
        Assert.Equal(0, Run(false, "--headless", "--scene", "menu-niveau", "--seconds", "1", "--data-dir", DataDir, "--report", report).Exit);
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        var texts = doc.RootElement.GetProperty("ui").EnumerateArray().Select(e => e.GetProperty("text").GetString() ?? "").ToList();
        // The act values turn into counts of the levels before them: 110 − 101 = 9 for the first
        // act and 205 − 201 = 4 for the second. Only the end of the text is compared, so the label
        // in front may change.
        Assert.Contains(texts, t => t.EndsWith("9/42", StringComparison.Ordinal));
        Assert.Contains(texts, t => t.EndsWith("4/42", StringComparison.Ordinal));
    }

    [Fact]
    public void An_unknown_scene_exits_2_and_lists_the_scenes()
    {
        var (exit, _, err) = Run(false, "--headless", "--scene", "nowhere", "--seconds", "1", "--data-dir", DataDir);
        Assert.Equal(2, exit);
        // The message has to repeat the name that was asked for and also list real scenes, of
        // which menu is one.
        Assert.Contains("nowhere", err);
        Assert.Contains("menu", err);
    }

    [Fact]
    public void A_broken_level_named_by_scene_says_its_file_is_broken_and_how_to_see_why()
    {
        var levels = Path.Combine(temp.FullName, "levels");
        Directory.CreateDirectory(levels);
        // Neither line is valid: "sideways" is no control, and the rock has a word where its
        // numbers belong. --levels points the game at this folder, so the shipped 105 is not used.
        File.WriteAllText(Path.Combine(levels, "105.lvl"), "control sideways\nrock here\n");
        var (exit, _, err) = Run(false, "--headless", "--levels", levels, "--scene", "105", "--seconds", "1", "--data-dir", DataDir);
        Assert.Equal(2, exit);
        Assert.Contains("level 105", err);
        Assert.Contains("broken", err);
        // The hint repeats the folder that was passed, so the command can be run as printed;
        // without --levels it would check other files.
        Assert.Contains($"kessi --check-levels --levels {levels}", err);
        // The file exists and is only broken, so the answer for an unknown scene would send the
        // user looking in the wrong place.
        Assert.DoesNotContain("no scene named", err);
    }

    [WindowTheory]
    [InlineData("en")]
    [InlineData("fr")]
    [InlineData("de")]
    public void The_window_shows_the_starfield_and_the_text_in_every_language(string lang)
    {
        // Neither shots nor the folder of the language exists yet, so the game has to make the
        // path for its screenshot itself.
        var shot = Path.Combine(temp.FullName, "shots", lang, "s.png");
        var report = Path.Combine(temp.FullName, "w.json");
        // a fixed step draws the same frames however loaded the machine: the fill is the frames' own
        var (exit, _, _) = Run(true, "--scene", "menu", "--seconds", "2", "--lang", lang, "--fixed-step",
            "--screenshot", shot, "--report", report, "--data-dir", DataDir);
        Assert.Equal(0, exit);
        AssertStarsAndTitle(shot);

        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        var font = doc.RootElement.GetProperty("font");
        // A fall back to the built-in font would still draw a title that passes the picture check,
        // so the report has to say which font was used.
        Assert.False(font.GetProperty("builtin").GetBoolean(), "DejaVu Sans did not load");
        Assert.Empty(font.GetProperty("missing").EnumerateArray());
        Assert.True(doc.RootElement.GetProperty("frames").GetInt32() > 20);
        // the sky is one opaque screen under the interface (stacked sky layers made it nearly four),
        // less what opaque buttons cover; pictures fill only what shows of them
        Assert.InRange(doc.RootElement.GetProperty("fill_screens").GetDouble(), 1.0, 1.5);
    }

    [WindowFact]
    public void A_second_window_start_reads_its_art_back_and_the_report_says_what_the_start_was_made_of()
    {
        // Both starts use the same DataDir, so the second finds the cache the first one wrote.
        // Clone detaches the element from its JsonDocument, which nobody holds on to after the
        // return.
        JsonElement Start(string name)
        {
            var report = Path.Combine(temp.FullName, name + ".json");
            var shot = Path.Combine(temp.FullName, name + ".png");
            var (exit, _, err) = Run(true, "--seconds", "1", "--screenshot", shot, "--report", report, "--data-dir", DataDir);
            Assert.True(exit == 0, err);
            AssertStarsAndTitle(shot);
            return JsonDocument.Parse(File.ReadAllText(report)).RootElement.Clone();
        }
        var first = Start("first");
        Assert.Equal("made", first.GetProperty("art").GetProperty("sprites").GetString());
        // a window draws and plays: every picture has its pixels (about 10 MB) whatever a headless game keeps
        Assert.True(first.GetProperty("art").GetProperty("pixel_bytes").GetInt64() > 8 << 20);
        var second = Start("second");
        Assert.Equal("cache", second.GetProperty("art").GetProperty("sprites").GetString());
        // sounds are synthesised and kept only by a start that can play them (a virtual screen has no sound device)
        var sounds = first.GetProperty("art").GetProperty("sounds").GetString();
        // If the first start made its sounds, the second has to read them back; if it did not,
        // there is nothing to read and the second reports sizes too. The next line ties the cache
        // file to the same condition.
        Assert.Equal(sounds == "made" ? "cache" : "sizes", second.GetProperty("art").GetProperty("sounds").GetString());
        Assert.Equal(sounds == "made", File.Exists(Path.Combine(DataDir, "cache", "sounds.bin")));

        // the start counts from the process's own start, so the runtime's is in it, and ends with the first frame shown
        var steps = second.GetProperty("startup_phases").EnumerateArray().Where(p => p.GetProperty("thread").GetString() == "main").ToList();
        Assert.Equal("runtime", steps[0].GetProperty("step").GetString());
        Assert.Equal("first frame", steps[^1].GetProperty("step").GetString());
        double end = steps[^1].GetProperty("start_ms").GetDouble() + steps[^1].GetProperty("ms").GetDouble();
        // The last step's start plus its length has to agree with the reported total to half a
        // millisecond, so the phases and the total are measured from the same zero.
        Assert.InRange(second.GetProperty("startup_ms").GetDouble(), end - 0.5, end + 0.5);
        Assert.True(steps[0].GetProperty("ms").GetDouble() > 0);
        Assert.True(second.GetProperty("peak_rss_mb").GetDouble() > 0);
    }

    [WindowFact]
    public void A_font_file_that_does_not_load_falls_back_to_the_built_in_font()
    {
        var garbage = Path.Combine(temp.FullName, "garbage.ttf");
        // Fixed bytes, so the test runs the same each time. Multiplication and shift come before
        // the cast, which keeps the low 8 bits: 0, 221, 187, 153 and so on, which is no font
        // header.
        File.WriteAllBytes(garbage, Enumerable.Range(0, 4096).Select(i => (byte)(i * 7919 >> 3)).ToArray());
        var shot = Path.Combine(temp.FullName, "fallback.png");
        var report = Path.Combine(temp.FullName, "f.json");
        // KESSI_FONT is set for this child alone, so other tests still load the usual font.
        var (exit, _, err) = RunWith(new() { ["KESSI_FONT"] = garbage }, true, "--seconds", "1", "--lang", "fr",
            "--screenshot", shot, "--report", report, "--data-dir", DataDir);
        // A font that does not load is a warning and not a failure: the game goes on, and the
        // title has to be on the screen all the same.
        Assert.Equal(0, exit);
        Assert.Contains("built-in pixel font", err);
        AssertStarsAndTitle(shot);
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        Assert.True(doc.RootElement.GetProperty("font").GetProperty("builtin").GetBoolean());
    }

    /// <summary>
    /// Judges a screenshot by coarse counts and not by a stored picture, so that different
    /// languages, fonts and star positions can all pass while a blank or textless frame fails.
    /// </summary>
    static void AssertStarsAndTitle(string shot)
    {
        var bytes = File.ReadAllBytes(shot);
        // The first four bytes of the PNG signature, checked before decoding, so a file of another
        // format fails here with its bytes shown.
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, bytes[..4]);
        // The pixels lie in native memory that the garbage collector does not free, hence the
        // finally, which runs even when an assertion throws.
        var image = Raylib.LoadImage(shot);
        try
        {
            Assert.Equal((1280, 720), (image.Width, image.Height));
            // stars and letters: many distinct colours, bright pixels on a dark sky, and the text band lit
            var colours = new HashSet<int>();
            int bright = 0, brightInTextBand = 0;
            // Each third pixel both ways is enough: 240 rows of 427 columns, or 102,480 samples.
            // The limits below count samples, so a change of the step has to change them too.
            for (int y = 0; y < 720; y += 3)
                for (int x = 0; x < 1280; x += 3)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    // Packs the three 8-bit channels into one int, so two samples share an entry
                    // only if their colours are equal.
                    colours.Add(c.R << 16 | c.G << 8 | c.B);
                    // The sum runs to 765, so this asks for more than 150 a channel on average.
                    if (c.R + c.G + c.B > 450)
                    {
                        bright++;
                        // The band is centred on x = 640 and holds 106 × 33 = 3,498 of the
                        // samples. More than 50 of them have to be bright, which stray stars alone
                        // should not reach.
                        if (y > 230 && y < 330 && x > 480 && x < 800) brightInTextBand++;
                    }
                }
            Assert.True(colours.Count > 30, $"only {colours.Count} colours");
            Assert.True(bright > 100, $"only {bright} bright samples");
            Assert.True(brightInTextBand > 50, $"the title is missing ({brightInTextBand} bright samples)");
        }
        finally { Raylib.UnloadImage(image); }
    }

    [Fact]
    public async Task The_survival_bot_takes_every_pick_up_and_survives_four_laps_on_nine_seeds_of_ten()
    {
        // ten ten-minute runs side by side; headless each takes a couple of seconds
        var runs = Enumerable.Range(1, 10).Select(seed => Task.Run(() =>
        {
            // The report and the data folder carry the seed in their names, because the ten
            // processes run at once and would otherwise write over each other's files.
            var report = Path.Combine(temp.FullName, $"bot{seed}.json");
            var (exit, _, _) = Run(false, "--headless", "--survival", "--bot", "--seed", seed.ToString(), "--seconds", "600",
                "--report", report, "--data-dir", Path.Combine(temp.FullName, $"data{seed}"));
            Assert.Equal(0, exit);
            return JsonDocument.Parse(File.ReadAllText(report));
        })).ToArray();
        // WhenAll keeps the order of the tasks, so reports[0] is seed 1. A run whose exit code was
        // not 0 throws here, on the test's own thread.
        var reports = (await Task.WhenAll(runs)).Select(d => d.RootElement).ToList();

        // The pick-ups, the dimension visit and the shape of the fields are checked on seed 1
        // alone; the other seeds count only for survival and errors.
        var first = reports[0];
        foreach (var tag in new[] { "disbuffbig", "buffpetit", "bonusglisse", "bufftemps", "buffniveau", "pickup" })
            Assert.True(first.GetProperty("bonuses").GetProperty(tag).GetInt32() >= 1, tag + " never taken");
        Assert.True(first.GetProperty("dimension_visits").GetInt32() >= 1);
        Assert.Equal(2, first.GetProperty("hero_scale").GetArrayLength());
        foreach (var flag in new[] { "in_dimension", "slow_active" })
            Assert.True(first.GetProperty(flag).ValueKind is JsonValueKind.True or JsonValueKind.False, flag);

        // A seed counts only with no death at all and at least four laps. A run that died and went
        // on to finish four laps does not.
        int survived = reports.Count(r => r.GetProperty("deaths").GetInt32() == 0 && r.GetProperty("laps").GetInt32() >= 4);
        // Logged before the assertion, so that a failure shows which seeds fell short and by how
        // much.
        output.WriteLine(string.Join("\n", reports.Select((r, i) => $"seed {i + 1}: laps {r.GetProperty("laps")} deaths {r.GetProperty("deaths")} visits {r.GetProperty("dimension_visits")}")));
        Assert.True(survived >= 9, $"{survived} of 10 seeds survived four laps");
        // This covers all ten, including the one seed that is allowed to die: it may lose, but not
        // with errors.
        Assert.All(reports, r => Assert.Equal(0, r.GetProperty("errors").GetArrayLength()));
    }
}
