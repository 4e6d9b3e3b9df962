/*
 * Runs saving, importing, loading and exporting against a file layer made to throw at one chosen
 * step, and checks what is left on disk and what the player is told. The tests share one shape: a
 * loop over n installs a hook in the static FileLayer.BeforeStep, performs the action, clears the
 * hook, then compares files, records and messages. A pass in which the hook never fired means n
 * lies past the last step, and ends the loop. Mismatches gather in a list that is asserted at the
 * end, so one run reports several broken steps. Because the hook, the game service and the game
 * values are static, they have to be cleared between simulated launches.
 */
using System.Text;
using Kessi.Game.Tests.Menus;
using Kessi.Platform;
using Microsoft.Data.Sqlite;
using Xunit.Abstractions;
using static Kessi.Game.GPG_CloudSaveSystem;

namespace Kessi.Game.Tests.Suites;

/// <summary>
/// The disk refuses (full, read-only, an I/O error) at one step of a saving moment, each step in
/// turn: the last good files stay byte-identical, the game carries on, the player is told once,
/// and the next saving moment saves everything.
/// </summary>
[Trait("Category", "Suite")]
public sealed class IoFaultSuite(ITestOutputHelper output) : IDisposable
{
    readonly TempDirs temp = new();
    /// <summary>
    /// xUnit builds a new instance per test case and disposes it afterwards. The hook is static and
    /// would outlive the instance, so it is cleared here even when a test stopped halfway.
    /// </summary>
    public void Dispose()
    {
        FileLayer.BeforeStep = null;
        temp.Dispose();
    }

    /// <summary>
    /// These strings are matched by Fault. "I/O error" has no arm of its own and falls to the
    /// discards, so a misspelt kind would silently be tested as an I/O error. The "db" arms come
    /// first because database steps must fail with SqliteException, while the other steps fail with
    /// file exceptions.
    /// </summary>
    public static TheoryData<string> Kinds => new() { "no space", "read-only", "I/O error" };

    /// <summary>What the layer below throws for <paramref name="kind"/> at a step of a file, or of the database.</summary>
    static Exception Fault(string kind, string step) => (kind, step) switch
    {
        ("no space", "db") => new SqliteException("database or disk is full", 13),
        ("read-only", "db") => new SqliteException("attempt to write a readonly database", 8),
        (_, "db") => new SqliteException("disk I/O error", 10),
        ("no space", _) => new IOException("No space left on device", 28),
        ("read-only", _) => new UnauthorizedAccessException("Read-only file system"),
        _ => new IOException("Input/output error", 5),
    };

    /// <summary>Fails the <paramref name="n"/>-th step from now; counts the steps seen.</summary>
    sealed class OneFault(string kind, int n)
    {
        /// <summary>
        /// Goes on counting after the fault, so in a pass where nothing failed it is the full
        /// number of steps of the action.
        /// </summary>
        public int Seen;
        /// <summary>
        /// Null until the chosen step is reached; the loops use that null as their end condition.
        /// The text starts with the step name, which the import test relies on to recognise a
        /// refused read.
        /// </summary>
        public string? Failed;
        public void Hook(string step, string path)
        {
            // n counts from zero: with n = 2 the first two calls pass and the third throws. Seen
            // has then moved beyond n, so later steps, retries included, go through.
            if (Seen++ != n) return;
            // Recorded before the throw, so the test knows the fault happened even when the code
            // under test swallows the exception.
            Failed = $"{step} {Path.GetFileName(path)}";
            throw Fault(kind, step);
        }
    }

    static readonly string[] Files = [SettingsStore.FileName, SettingsStore.FileName + SettingsStore.BackupSuffix, Save.FileName];

    /// <summary>
    /// Files that do not exist are left out, so comparisons against a snapshot cover only what was
    /// there before the fault.
    /// </summary>
    static Dictionary<string, byte[]> Snapshot(string dir) =>
        Files.Where(f => File.Exists(Path.Combine(dir, f))).ToDictionary(f => f, f => File.ReadAllBytes(Path.Combine(dir, f)));

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_fault_at_any_step_of_a_run_end_keeps_the_good_files_and_the_next_run_end_saves_all(string kind)
    {
        // With a stride of 2 only steps 0, 2, 4 and so on are failed; with 1 each step is. The
        // loop still ends either way, since n eventually passes the last step.
        int stride = SuiteSize.Pick(2, 1), cases = 0, steps = 0;
        var failures = new List<string>();
        for (int n = 0; ; n += stride)
        {
            var data = temp.New();
            using var h = new GameHarness(dataDir: data);
            h.Step(4);
            MenuKit.Press(h, "unjouersurvie");
            h.Seconds(1);
            // a first run end, so that the file and its previous copy are there before the fault
            MenuKit.DieAndWaitForResults(h);
            h.Step(20);
            MenuKit.Press(h, "rejouer");
            h.Seconds(1);
            var before = Snapshot(data);
            // Taken before the faulted run end. Two more run ends follow, so a value of 1 here
            // means the file must hold 3 at the end of the pass.
            int deaths = int.Parse(saveMort);
            var fault = new OneFault(kind, n);
            // Installed only after the harness is built and the snapshot taken: building an engine
            // resets the file layer, and step 0 should belong to the second run end, not to the
            // setup.
            FileLayer.BeforeStep = fault.Hook;
            try
            {
                MenuKit.DieAndWaitForResults(h);
                // the service hears of the run end, and the cloud copy is pushed, in the frames after
                h.Step(10);
            }
            finally { FileLayer.BeforeStep = null; }
            // A fault can cut the action short and lower the count, so the largest count over the
            // passes is kept for the report.
            steps = Math.Max(steps, fault.Seen);
            if (fault.Failed == null) break; // every step of the run end has had its turn
            cases++;
            string where = $"{kind}, step {n} ({fault.Failed})";

            // each file is its last good bytes, or a whole new record
            foreach (var (name, bytes) in before)
            {
                var now = File.ReadAllBytes(Path.Combine(data, name));
                if (now.SequenceEqual(bytes)) continue;
                // The local save file is not expected to be written at a run end, so any change to
                // it is a failure, even a readable one.
                if (name == Save.FileName) { failures.Add($"{where}: {name} changed at a run end"); continue; }
                // The changed bytes are opened in a folder of their own under the main file name.
                // With no previous copy beside them, the outcome depends on these bytes alone, and
                // a half-written record cannot be covered by a good neighbour.
                var alone = temp.New();
                Directory.CreateDirectory(alone);
                File.WriteAllBytes(Path.Combine(alone, SettingsStore.FileName), now);
                if (SettingsStore.Open(alone).Outcome != SettingsLoad.Ok) failures.Add($"{where}: {name} is neither the old nor a whole new record");
            }
            // The notice must be the exact opposite of the save's success. A fault may strike a
            // step the save can do without, in which case saved is true and the notice must stay
            // hidden.
            bool saved = h.Store.LastSaveError == null;
            var line = MenuKit.Find<StorageNoticeLine>(h).text!;
            bool told = line.IsActiveAndEnabled && line.Value == NoticeTexts.Get(Notice.SaveFailed, "en");
            if (!saved && !told) failures.Add($"{where}: the save failed and the player was not told");
            if (saved && told) failures.Add($"{where}: told of a failure after a good save");
            // The game may catch an exception and only log it, so the engine's error list is
            // searched as well.
            if (h.Engine.Errors.FirstOrDefault(e => e.Contains("Exception")) is string crash) failures.Add($"{where}: {crash}");

            // the next saving moment tries again, and nothing of either run is lost
            h.Step(20);
            MenuKit.Press(h, "rejouer");
            h.Seconds(1);
            MenuKit.DieAndWaitForResults(h);
            var after = SettingsStore.Open(data);
            if (after.Outcome != SettingsLoad.Ok || after.GetString("saveMort") != (deaths + 2).ToString())
                failures.Add($"{where}: after the next run end the file holds {after.GetString("saveMort")} deaths ({after.Outcome}), want {deaths + 2}");
            // This is the same notice object as above, read again after an unfaulted save; a
            // message still showing would tell the player of a failure that has been made good.
            if (line.IsActiveAndEnabled && line.Value == NoticeTexts.Get(Notice.SaveFailed, "en"))
                failures.Add($"{where}: told again at the next run end");
        }
        output.WriteLine($"I/O faults ({kind}) at run ends: {cases} cases ({steps} steps in a run end), {failures.Count} failures; service: {GameServices.Service?.GetType().Name}");
        // Guards against an empty pass: if the hook were no longer called, the loop would stop at
        // n = 0 with no failures and the test would look green.
        Assert.True(cases > 3, "the run end took too few file steps to test");
        Assert.True(failures.Count == 0, string.Join("\n", failures.Take(10)));
    }

    /// <summary>
    /// Single throws if the achievement is missing or listed twice. The step count stands for the
    /// run ends credited to the service.
    /// </summary>
    static int ReaperSteps(LocalGameService s) => s.Snapshot().Achievements.Single(a => a.Id == GPGSIds.achievement_grim_reaper).Steps;

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_fault_at_any_step_of_an_import_keeps_the_old_files_and_says_so_or_lands_it_whole(string kind)
    {
        // a player's folder: two run ends signed in, the second written to disk and killed before the service heard of it
        var template = temp.New();
        var played = new GameHarness(service: new LocalGameService(template), dataDir: template);
        played.Step(3);
        SaveGPGMort.mort = true;
        SaveGPGMort.AtDeadMomentNiveau();
        played.Step(3);
        EndLaunch();
        // Leaves the template with two deaths in the record but a service that heard of only one,
        // so each later start has a run end to catch up on.
        var dying = new Services.DyingService(new LocalGameService(template));
        played = new GameHarness(service: dying, dataDir: template);
        played.Step(3);
        SaveGPGMort.mort = true;
        SaveGPGMort.AtDeadMomentNiveau();
        played.Step(3);
        EndLaunch();
        // Checks the setup: the second run end must have reached the disk, or the credit check at
        // the end of each case would prove nothing.
        Assert.Equal("2", SettingsStore.Open(template).GetString("saveMort"));
        var file = Path.Combine(temp.New() + ".json");
        File.WriteAllBytes(file, FuzzSuite.ProgressFileOf(FuzzSuite.GoodRecord));

        int cases = 0, steps = 0, kept = 0, landed = 0;
        var failures = new List<string>();
        for (int n = 0; ; n++)
        {
            var data = temp.New();
            Directory.CreateDirectory(data);
            // An import that lands changes the folder, so each case works on its own copy of the
            // template.
            foreach (var f in Directory.GetFiles(template)) File.Copy(f, Path.Combine(data, Path.GetFileName(f)));
            var before = Snapshot(data);
            var h = new GameHarness(service: new LocalGameService(data), dataDir: data, load: false);
            var fault = new OneFault(kind, n);
            var (stdout, err) = (new StringWriter(), new StringWriter());
            // Stays -1 if Import throws. That value is neither 0, 1 nor 2, so the case takes the
            // "not imported" branch and is reported there as well.
            int exit = -1;
            FileLayer.BeforeStep = fault.Hook;
            try { exit = ProgressCommand.Import(h.Engine, file, stdout, err); }
            catch (Exception e) { failures.Add($"{kind}, step {n} ({fault.Failed}): {e.GetType().Name}: {e.Message}"); }
            finally
            {
                // The hook goes first, so that closing the service in EndLaunch cannot hit the
                // fault. The service must be closed before the folder is compared and opened by
                // the next launch.
                FileLayer.BeforeStep = null;
                EndLaunch();
            }
            steps = Math.Max(steps, fault.Seen);
            if (fault.Failed == null) break; // every step of the import has had its turn
            cases++;
            string where = $"{kind}, step {n} ({fault.Failed}), exit {exit}";
            bool sameFiles = before.All(kv => File.ReadAllBytes(Path.Combine(data, kv.Key)).SequenceEqual(kv.Value));
            if (exit == 0)
            {
                landed++;
                var stored = SettingsStore.Open(data);
                // 1750 is the savegold value of the imported record, while the template's own is
                // 0, so this one key tells which of the two records the file holds.
                if (stored.Outcome != SettingsLoad.Ok || stored.GetString("savegold") != "1750") failures.Add($"{where}: reported imported, the file holds {stored.GetString("savegold")} shards ({stored.Outcome})");
                if (!stdout.ToString().StartsWith("imported", StringComparison.Ordinal)) failures.Add($"{where}: said '{stdout}'");
            }
            else
            {
                kept++;
                if (!sameFiles) failures.Add($"{where}: not imported, and a file changed");
                // Exit code 2 is accepted only when the refused step was a read; other refusals
                // must give 1. A fault recorded as "db ..." with exit code 2 is therefore a
                // failure.
                if (exit == 2 ? !fault.Failed.StartsWith("read", StringComparison.Ordinal) : exit != 1) failures.Add($"{where}: {err}");
                if (!err.ToString().Contains("nothing was changed")) failures.Add($"{where}: said '{err}'");
            }

            // the next start has what the import said, and every run end credited once
            var service = new LocalGameService(data);
            var next = new GameHarness(service: service, dataDir: data);
            next.Step(3);
            var expected = exit == 0 ? "1750" : "0";
            if (savegold != expected) failures.Add($"{where}: the next start has {savegold} shards, want {expected}");
            // One run end was credited before the import and one was pending. A count of 1 would
            // mean the pending one was lost, 3 that one was credited twice.
            if (ReaperSteps(service) != 2) failures.Add($"{where}: the service has {ReaperSteps(service)} of the 2 run ends");
            EndLaunch();
        }
        output.WriteLine($"I/O faults ({kind}) at an import: {cases} cases ({steps} steps in an import), {kept} kept the old files, {landed} landed, {failures.Count} failures");
        Assert.True(cases > 5, "the import took too few file steps to test");
        Assert.True(failures.Count == 0, string.Join("\n", failures.Take(10)));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_fault_at_any_step_of_a_preferences_save_keeps_the_old_file_and_the_next_save_saves_all(string kind)
    {
        var dir = temp.New();
        var path = Path.Combine(dir, Preferences.FileName);
        // Built before any hook is set, because a new engine resets the file layer. Its error list
        // shows whether a refused save was reported.
        var engine = new Engine();
        var p = Preferences.Load(dir);
        // Two saves are needed so that both the file and its previous copy exist; the loop reads
        // both before its first fault.
        p.BestScore = 1;
        Assert.True(p.Save());
        p.BestScore = 2;
        Assert.True(p.Save());
        var failures = new List<string>();
        int cases = 0;
        for (int n = 0; ; n++)
        {
            var before = File.ReadAllBytes(path);
            var backupBefore = File.ReadAllBytes(path + Preferences.BackupSuffix);
            int errors = engine.Errors.Count;
            // Differs from 1, 2 and the score of each earlier pass, so a value read back can only
            // come from this pass.
            p.BestScore = 100 + n;
            var fault = new OneFault(kind, n);
            FileLayer.BeforeStep = fault.Hook;
            bool saved;
            try { saved = p.Save(); }
            catch (Exception e) { failures.Add($"step {n}: {e.GetType().Name}: {e.Message}"); break; }
            finally { FileLayer.BeforeStep = null; }
            if (fault.Failed == null) break;
            cases++;
            string where = $"{kind}, step {n} ({fault.Failed})";
            var now = File.ReadAllBytes(path);
            if (!saved && !now.SequenceEqual(before)) failures.Add($"{where}: the save failed and the old file changed");
            // The "is var" pattern matches whatever Load returns and only gives it a name. A save
            // may report success despite the fault, but then the new score must read back from the
            // main file with the note "ok".
            if (saved && Preferences.Load(dir) is var back && (back.BestScore != 100 + n || back.LoadNote != "ok"))
                failures.Add($"{where}: reported saved, reads back {back.BestScore} ({back.LoadNote})");
            // the previous copy is the one it was, or the file this save replaced: never anything else
            var backup = File.ReadAllBytes(path + Preferences.BackupSuffix);
            // Two contents are allowed. In pass 3, for example, the file being replaced holds 102:
            // the previous copy may be that file or what it was before the pass.
            if (!backup.SequenceEqual(backupBefore) && !backup.SequenceEqual(before)) failures.Add($"{where}: the previous copy is neither the old one nor the replaced file");
            if (File.Exists(path + AtomicFile.TempSuffix) || File.Exists(path + Preferences.BackupSuffix + AtomicFile.TempSuffix)) failures.Add($"{where}: a temp file was left");
            // Checked whether or not the save succeeded: a fault that the save got over must also
            // leave an entry in the error list.
            if (engine.Errors.Count == errors) failures.Add($"{where}: nobody was told");
            // the next save goes through whole
            p = Preferences.Load(dir);
            p.BestScore = 100 + n;
            if (!p.Save() || Preferences.Load(dir) is not { LoadNote: "ok" } again || again.BestScore != 100 + n)
                failures.Add($"{where}: the next save did not read back");
            p = Preferences.Load(dir);
        }
        output.WriteLine($"I/O faults ({kind}) at preferences saves: {cases} cases, {failures.Count} failures");
        Assert.True(cases >= 6, "a save took too few file steps to test");
        Assert.True(failures.Count == 0, string.Join("\n", failures.Take(10)));
    }

    /// <summary>The process quits: the service lets go of its files and the next launch starts from the start values.</summary>
    static void EndLaunch()
    {
        (GameServices.Service as IDisposable)?.Dispose();
        // Cleared after disposal, so that the next launch does not pick up a closed service from
        // the static property.
        GameServices.Service = null;
        GameStatics.ResetAll();
    }

    /// <summary>The cumulative counters of the record: none may ever go backwards.</summary>
    static readonly string[] Counters = ["saveMort", "saveVictoire", "saveDistancetotal", "saveScoretotal", "savegoldtotal", "saverunTime", "savesavenumber"];

    /// <summary>
    /// A key that is absent counts as 0. The invariant culture keeps the decimal point independent
    /// of the machine's language settings.
    /// </summary>
    static double Counter(SettingsStore s, string key) => double.Parse(s.GetString(key, "0"), System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>How long a refused read lasts: one call; the launch until its run ends; the whole launch.</summary>
    public static TheoryData<string, string> ReadFaults => new()
    {
        { "I/O error", "once" }, { "I/O error", "the load" }, { "I/O error", "the launch" },
        { "read-only", "once" }, { "read-only", "the load" }, { "read-only", "the launch" },
    };

    [Theory]
    [MemberData(nameof(ReadFaults))]
    public void A_refused_read_at_any_step_of_a_launch_loses_no_run_and_turns_no_counter_back(string kind, string lasting)
    {
        int cases = 0, steps = 0;
        var failures = new List<string>();
        for (int n = 0; ; n++)
        {
            var data = temp.New();
            // two run ends: the file holds the newer record, its previous copy the older one (the
            // harnesses are not disposed: that would remove the folder, which the temp dirs do at the end)
            var first = new GameHarness(dataDir: data);
            first.Step(4);
            MenuKit.Press(first, "unjouersurvie");
            first.Seconds(1);
            MenuKit.DieAndWaitForResults(first);
            first.Step(20);
            MenuKit.Press(first, "rejouer");
            first.Seconds(1);
            MenuKit.DieAndWaitForResults(first);
            EndLaunch();
            // the service starts anew, so that no cloud copy makes up for what the disk may lose
            foreach (var f in Directory.GetFiles(data, "gameservice.db*")) File.Delete(f);
            // Opened before any read is refused. It is the yardstick for the counters, as the raw
            // bytes below are for the copy kept aside.
            var newer = SettingsStore.Open(data);
            var newest = File.ReadAllBytes(Path.Combine(data, SettingsStore.FileName));

            int seen = 0;
            string? failed = null, failedFile = null;
            // Captured by the hook, so setting it to false further down ends the "the load"
            // refusal without installing another hook.
            bool loading = true;
            Action<string, string> hook = (step, path) =>
            {
                // Only reads are counted and refused here; the writes go through, so any loss
                // comes from what the launch did after failing to read.
                if (step != "read") return;
                var name = Path.GetFileName(path);
                // The first hit fixes the file. With n = 1 and "the load", the first read passes,
                // the second throws, and later reads of that same file name throw until loading
                // turns false. Other files stay readable, and "once" refuses nothing more.
                bool hit = seen++ == n && failed == null;
                if (hit) { failed = $"read {name}"; failedFile = name; }
                bool still = lasting switch { "the load" => loading, "the launch" => true, _ => false };
                if (hit || (still && name == failedFile)) throw Fault(kind, step);
            };
            bool unreadable = false;
            // Set here as well as after the constructor, so that a read made before the engine
            // resets the layer is also counted.
            FileLayer.BeforeStep = hook;
            try
            {
                var h = new GameHarness(dataDir: data);
                // a new engine puts the file layer back as the process started it
                FileLayer.BeforeStep = hook;
                h.Step(4);
                MenuKit.Press(h, "unjouersurvie");
                h.Seconds(1);
                // Flipped just before the run end, so with "the load" the file can be read again
                // when the save happens, giving the game its chance to join the two records.
                loading = false;
                MenuKit.DieAndWaitForResults(h);
                h.Step(10);
                if (h.Engine.Errors.FirstOrDefault(e => e.Contains("Exception")) is string crash) failures.Add($"{kind}, {lasting}, {failed}: {crash}");
            }
            finally
            {
                FileLayer.BeforeStep = null;
                EndLaunch();
            }
            steps = Math.Max(steps, seen);
            if (failed == null) break; // every read of a launch has had its turn
            cases++;
            string where = $"{kind}, {lasting}, step {n} ({failed})";
            // Only the main file refused for the whole launch counts as unreadable. If the
            // previous copy is the one refused, the main record can still be read and the counter
            // checks apply.
            unreadable = lasting == "the launch" && failedFile == SettingsStore.FileName;

            var after = SettingsStore.Open(data);
            if (after.Outcome != SettingsLoad.Ok) failures.Add($"{where}: the file reads as {after.LoadNote}");
            if (unreadable)
            {
                // never readable in that launch: it cannot join, but it is kept aside as it was
                var aside = Directory.GetFiles(data, SettingsStore.FileName + SettingsStore.DamagedSuffix + "*");
                if (!aside.Any(f => File.ReadAllBytes(f).SequenceEqual(newest))) failures.Add($"{where}: the newer record was not kept aside");
                // The counters are skipped, because the new file cannot contain runs from a record
                // this launch never managed to read.
                continue;
            }
            foreach (var c in Counters)
                if (Counter(after, c) < Counter(newer, c)) failures.Add($"{where}: {c} went back from {newer.GetString(c)} to {after.GetString(c)}");
            // Exactly one run was played in the faulted launch. If the newer record held 2 deaths,
            // 3 are wanted; 2 would mean that a run was lost.
            if (Counter(after, "saveMort") != Counter(newer, "saveMort") + 1)
                failures.Add($"{where}: {after.GetString("saveMort")} deaths, want {Counter(newer, "saveMort") + 1}");
        }
        output.WriteLine($"read faults ({kind}, lasting {lasting}): {cases} cases ({steps} reads in a launch), {failures.Count} failures");
        Assert.True(cases >= 2, "the launch took too few reads to test");
        Assert.True(failures.Count == 0, string.Join("\n", failures.Take(10)));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_fault_at_any_step_of_the_local_file_or_an_export_keeps_the_old_file(string kind)
    {
        var dir = temp.New();
        _ = new Engine(SettingsStore.Open(dir));
        GameStatics.ResetAll();
        var exportPath = Path.Combine(dir, "progress.json");
        var local = new GameObject("save").AddComponent(new Save());
        var failures = new List<string>();
        int cases = 0;
        // Each row gives a name, the target path, a write that returns whether it claims success,
        // and a check that the file parses again. The local save returns no result, so its success
        // is read from SaveProblem being null.
        foreach (var (what, path, write, ok) in new (string, string, Func<bool>, Func<bool>)[]
        {
            ("local file", Path.Combine(dir, Save.FileName), () => { local.save(); return local.SaveProblem == null; }, () => Save.Read(Path.Combine(dir, Save.FileName), out _) != null),
            ("export", exportPath, () => ProgressFile.TryExport(exportPath, out _), () => ProgressFile.Parse(File.ReadAllBytes(exportPath), out _) != null),
        })
        {
            // A first write without a fault, so that there is an old file to compare with in pass
            // 0.
            Assert.True(write());
            for (int n = 0; ; n++)
            {
                // Both values change from pass to pass, so that a new write can be told from the
                // old file by its bytes.
                local.savedName = "run" + n;
                saveMort = n.ToString();
                var before = File.ReadAllBytes(path);
                var fault = new OneFault(kind, n);
                FileLayer.BeforeStep = fault.Hook;
                bool wrote;
                try { wrote = write(); }
                catch (Exception e) { failures.Add($"{what} step {n}: {e.GetType().Name}: {e.Message}"); break; }
                finally { FileLayer.BeforeStep = null; }
                if (fault.Failed == null) break;
                cases++;
                if (!wrote && !File.ReadAllBytes(path).SequenceEqual(before)) failures.Add($"{what}, {fault.Failed}: the old file changed");
                if (wrote && !ok()) failures.Add($"{what}, {fault.Failed}: reported written, reads back wrong");
                if (File.Exists(path + AtomicFile.TempSuffix)) failures.Add($"{what}, {fault.Failed}: the temp file was left");
                // The write after the fault must succeed and parse. It also leaves a whole file as
                // the starting point of the next pass.
                if (!write() || !ok()) failures.Add($"{what}, {fault.Failed}: the next write failed");
            }
        }
        output.WriteLine($"I/O faults ({kind}) at the local file and the export: {cases} cases, {failures.Count} failures");
        Assert.True(failures.Count == 0, string.Join("\n", failures.Take(10)));
    }
}
