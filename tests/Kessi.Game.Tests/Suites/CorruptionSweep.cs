/*
 * Damages saved files and cloud text one cut or one flipped bit at a time and checks what the
 * game's readers make of each variant. A test makes a sound original, keeps its bytes and takes
 * its variants from Damaged; a case that breaks a rule or throws adds a named entry to a list, and
 * Report asserts at the end that the list is empty. Game state is static, so where a store feeds
 * it the order is store, Engine, GameStatics.ResetAll, then the load. The database test runs
 * through WithService, whose engine Open, Commit and Read step to get their callbacks.
 */
using System.Text;
using Kessi.Platform;
using Xunit.Abstractions;
using static Kessi.Game.GPG_CloudSaveSystem;

namespace Kessi.Game.Tests.Suites;

/// <summary>
/// Every cut and a thousand random bit flips of each file the game reads back: each gives the good
/// copy, the previous copy or the defaults, and never throws.
/// </summary>
[Trait("Category", "Suite")]
public sealed class CorruptionSweep(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each test has its own folder, and
    /// the GUID keeps parallel runs apart. On Linux /dev/shm is held in memory, which suits the
    /// thousands of small writes made here.
    /// </summary>
    readonly string dir = Directory.CreateDirectory(Path.Combine(Directory.Exists("/dev/shm") ? "/dev/shm" : Path.GetTempPath(),
        "kessi-sweep-" + Guid.NewGuid().ToString("N"))).FullName;
    /// <summary>
    /// Runs after each test. The service goes first, because a file it still holds open could block
    /// the removal of the folder on some systems.
    /// </summary>
    public void Dispose()
    {
        (GameServices.Service as IDisposable)?.Dispose();
        // The property is static and outlives the test, so it must not go on pointing at a
        // disposed service.
        GameServices.Service = null;
        // A folder that can't be removed for an I/O reason is left behind and does not fail a test
        // that has passed.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    static readonly int Flips = SuiteSize.Pick(300, 1000);

    /// <summary>Every cut (or every <paramref name="stride"/>-th) and <see cref="Flips"/> random single-bit flips of <paramref name="good"/>.</summary>
    static IEnumerable<(string Name, byte[] Bytes)> Damaged(byte[] good, int seed, int stride = 1)
    {
        // Starts with the empty file and stops one byte short of the whole: with stride 1, a file
        // of 200 bytes gives the lengths 0 to 199.
        for (int n = 0; n < good.Length; n += stride) yield return ($"cut at {n}", good[..n]);
        // The seed is used afresh at each enumeration, so the same bytes and seed give the same
        // flips and a failure can be repeated from its name.
        var r = new Random(seed);
        for (int i = 0; i < Flips; i++)
        {
            // Each flip starts from a new copy, so the damage never adds up and the caller's array
            // stays intact. The array must hold at least one byte, or the index below is out of
            // range.
            var b = (byte[])good.Clone();
            int at = r.Next(b.Length), bit = r.Next(8);
            // A flip can leave a valid digit: bit 1 of '1' (0x31) gives '3' (0x33), while bit 5
            // gives the control byte 0x11. This is why formats without a checksum may read back
            // another number.
            b[at] ^= (byte)(1 << bit);
            yield return ($"bit {bit} of byte {at}", b);
        }
    }

    /// <summary>
    /// Called once, after the loop of a test. The number read as the good copy is information and
    /// is not asserted; the failure list alone decides the result.
    /// </summary>
    void Report(string what, int cases, int good, List<string> failures)
    {
        // Written before the assertion, so that the counts also appear when the test fails.
        output.WriteLine($"{what}: {cases} cases, {good} read as the good copy, {failures.Count} failures");
        Assert.True(failures.Count == 0, $"{what}: {failures.Count} of {cases}:\n" + string.Join("\n", failures.Take(10)));
    }

    /// <summary>
    /// Takes the values from the live static fields, not from the disk, into a new dictionary. A
    /// later load or reset therefore leaves an earlier snapshot as it was.
    /// </summary>
    static Dictionary<string, string> Record() => StoreKeys.ToDictionary(k => k, k => RecordFields.Named(k).Get());

    [Fact]
    public void A_damaged_previous_copy_alone_gives_its_good_values_or_the_defaults()
    {
        var main = Path.Combine(dir, SettingsStore.FileName);
        // The engine object is not kept: making it is enough for the static game code that follows
        // to work on this store.
        _ = new Engine(SettingsStore.Open(dir));
        GameStatics.ResetAll();
        var defaults = Record();
        saveMort = "17"; savegold = "250"; saveacte1 = "112"; saverunTime = "99.5"; savesavenumber = "8";
        savestore();
        var good = Record();
        good["savesavenumber"] = "9"; // a save stores the counter + 1
        // These are the bytes of the main file. The loop writes them under the backup's name, so
        // the undamaged form is a complete settings file.
        var backup = File.ReadAllBytes(main);
        int cases = 0, whole = 0;
        var failures = new List<string>();
        foreach (var (name, bytes) in Damaged(backup, SuiteSize.Seed))
        {
            cases++;
            // The save at the end of the last case has written a new main file. If it stayed, this
            // case would read that one and never reach the damaged backup.
            foreach (var f in Directory.GetFiles(dir)) File.Delete(f);
            // the file itself is gone: only its previous copy is left
            File.WriteAllBytes(main + SettingsStore.BackupSuffix, bytes);
            try
            {
                // The outcome is fixed by this open, and the store is kept to ask for it after the
                // load.
                var store = SettingsStore.Open(dir);
                _ = new Engine(store);
                GameStatics.ResetAll();
                loadstore();
                var got = Record();
                // Holds even for the cut at 0: an empty backup is still a file, so the player must
                // not be taken for a new one.
                if (store.Outcome == SettingsLoad.NoFile) failures.Add($"{name}: read as a new player, nothing told");
                // a copy that fails its checksum is not trusted whole: what still reads and is in its
                // field's domain is kept (a flip inside a number reads as that number), the rest is default
                var bad = got.Where(kv => !GPG_CloudSaveSystem.IsValid(kv.Key, kv.Value)).ToList();
                if (bad.Count > 0) failures.Add($"{name}: {string.Join(", ", bad)}");
                if (got.All(kv => kv.Value == good[kv.Key])) whole++;
                // the next save writes a good file whatever the backup was
                savestore();
                // Opens the folder again instead of asking the store in use, so that the check
                // covers the bytes on the disk.
                if (SettingsStore.Open(dir).Outcome != SettingsLoad.Ok) failures.Add($"{name}: the next save did not read back");
            }
            catch (Exception e) { failures.Add($"{name}: {e.GetType().Name}: {e.Message}"); }
        }
        Report("settings backup", cases, whole, failures);
    }

    /// <summary>Every value of the preferences as text, by name.</summary>
    static Dictionary<string, string> Values(Preferences p) => new()
    {
        ["language"] = p.Language, ["music_volume"] = p.MusicVolume.ToString(), ["effects_volume"] = p.EffectsVolume.ToString(),
        ["reduce_shake"] = p.ReduceShake.ToString(), ["show_hit_boxes"] = p.ShowHitBoxes.ToString(),
        ["best_score"] = p.BestScore.ToString(), ["best_distance"] = p.BestDistance.ToString(),
        ["pickups_seen"] = string.Join(",", p.PickupsSeen), ["window_width"] = p.WindowWidth.ToString(),
        ["window_height"] = p.WindowHeight.ToString(), ["window_x"] = p.WindowX?.ToString() ?? "null",
        ["window_y"] = p.WindowY?.ToString() ?? "null", ["full_screen"] = p.FullScreen.ToString(),
        ["show_ghosts"] = p.ShowGhosts.ToString(),
    };

    [Fact]
    public void A_damaged_preferences_file_reads_the_same_values_or_is_told_and_repaired_from_the_newest_good_copy()
    {
        // A folder of its own, because each case deletes everything in it. It must hold files
        // alone, since File.Delete does not remove a folder.
        var prefs = Path.Combine(dir, "prefs");
        var main = Path.Combine(prefs, Preferences.FileName);
        // two saves: the previous copy holds the older choices, the file the newer ones (every field differs)
        var p = Preferences.Load(prefs);
        (p.Language, p.MusicVolume, p.EffectsVolume, p.ReduceShake, p.BestScore, p.BestDistance) = ("fr", 40, 70, false, 1234, 56);
        (p.PickupsSeen, p.WindowWidth, p.WindowHeight, p.WindowX, p.WindowY, p.FullScreen) = (["bufftemps"], 800, 600, 10, null, false);
        Assert.True(p.Save());
        // ShowHitBoxes and ShowGhosts are not set before this first save, so the older copy holds
        // the values they were loaded with.
        var older = Values(p);
        (p.Language, p.MusicVolume, p.EffectsVolume, p.ReduceShake, p.ShowHitBoxes, p.BestScore, p.BestDistance) = ("de", 35, 90, true, true, 15004, 612);
        (p.PickupsSeen, p.WindowWidth, p.WindowHeight, p.WindowX, p.WindowY, p.FullScreen) = (["bufftemps", "buffpetit"], 1280, 720, 33, 44, true);
        p.ShowGhosts = false;
        Assert.True(p.Save());
        var newer = Values(p);
        var good = File.ReadAllBytes(main);
        // The second save has moved the first one's content here, so this array matches `older`
        // and `good` matches `newer`.
        var backup = File.ReadAllBytes(main + ".bak");
        int cases = 0, whole = 0, told = 0, silent = 0, lastChangeKept = 0;
        var failures = new List<string>();
        foreach (var (name, bytes) in Damaged(good, SuiteSize.Seed + 4))
        {
            cases++;
            foreach (var f in Directory.GetFileSystemEntries(prefs)) File.Delete(f);
            File.WriteAllBytes(main, bytes);
            File.WriteAllBytes(main + ".bak", backup);
            try
            {
                var got = Preferences.Load(prefs);
                var values = Values(got);
                bool same = values.All(kv => kv.Value == newer[kv.Key]);
                // When the damage changed no value the case ends here, with no look at LoadNote or
                // at the next save.
                if (same) { whole++; continue; }
                var problems = new List<string>();
                // a value is never made up: each is the newer one, or the older one when the damage was seen
                if (got.LoadNote == "ok") { silent++; problems.Add("read as whole with " + string.Join(", ", values.Where(kv => kv.Value != newer[kv.Key]))); }
                else
                {
                    told++;
                    // Adds up single values, not files: each told case can give up to older.Count,
                    // and the line printed at the end shows both numbers.
                    lastChangeKept += values.Count(kv => kv.Value == newer[kv.Key]);
                    // one flipped bit costs at most the one value it fell in: never the last change beside it
                    if (name.StartsWith("bit", StringComparison.Ordinal) && values.Count(kv => kv.Value != newer[kv.Key]) > 1)
                        problems.Add("one flip cost " + string.Join(", ", values.Where(kv => kv.Value != newer[kv.Key]).Select(kv => kv.Key)));
                }
                // For music_volume, for example, 35 (newer) and 40 (older) pass, while 3 or the
                // default would be reported, unless the default is one of those two.
                foreach (var (k, v) in values)
                    if (v != newer[k] && v != older[k]) problems.Add($"{k} = '{v}', neither the newer '{newer[k]}' nor the older '{older[k]}'");
                // the next save writes a file that reads back whole
                Assert.True(got.Save());
                // The save above is asserted inside the try, so a false result becomes a failure
                // of this case and the sweep goes on.
                if (Preferences.Load(prefs).LoadNote != "ok") problems.Add("the next save did not read back");
                if (problems.Count > 0) failures.Add($"{name}: " + string.Join("; ", problems));
            }
            catch (Exception e) { failures.Add($"{name}: {e.GetType().Name}: {e.Message}"); }
        }
        output.WriteLine($"preferences: {told} damaged files told, {silent} read as whole with a value changed, {lastChangeKept} newer values kept in the damaged ones ({older.Count} each)");
        Report(Preferences.FileName, cases, whole, failures);
    }

    [Fact]
    public void A_damaged_level_records_file_gives_each_value_from_it_or_from_the_previous_copy()
    {
        var data = Path.Combine(dir, "levels");
        var day = new DateTime(2026, 12, 24, 0, 0, 0, DateTimeKind.Utc);
        _ = new Engine(SettingsStore.Open(data));
        GameStatics.ResetAll();
        // the previous copy: one attempt at 101; the file: two at 101 and one at 205
        LevelRecords.Started("101", practice: false);
        LevelRecords.Ended("101", won: false, 40, 1, 120, 8.5f, usedSlow: true, day);
        // ToDictionary copies the entries, so the attempts played below do not change this
        // snapshot.
        var older = LevelRecords.Store.All.ToDictionary(kv => kv.Key, kv => kv.Value);
        LevelRecords.Started("101", practice: false);
        LevelRecords.Ended("101", won: true, 100, 3, 300, 21.25f, usedSlow: false, day);
        LevelRecords.Started("205", practice: false);
        LevelRecords.Ended("205", won: false, 12, 0, 40, 3f, usedSlow: false, day);
        var good = LevelRecords.Store.All.ToDictionary(kv => kv.Key, kv => kv.Value);
        var main = Path.Combine(data, LevelRecords.FileName);
        var bytes = File.ReadAllBytes(main);
        var backup = File.ReadAllBytes(main + SettingsStore.BackupSuffix);
        int cases = 0, whole = 0;
        var failures = new List<string>();
        foreach (var (name, damaged) in Damaged(bytes, SuiteSize.Seed + 5))
        {
            cases++;
            // Limits the clearing to names that begin with "levels", and so also removes what the
            // last case's save left under such a name.
            foreach (var f in Directory.GetFiles(data, "levels*")) File.Delete(f);
            File.WriteAllBytes(main, damaged);
            File.WriteAllBytes(main + SettingsStore.BackupSuffix, backup);
            try
            {
                // The engine and the reset come before LevelRecords.Store is used, so that the
                // records are read again from the files just written and not kept from the last
                // case.
                _ = new Engine(SettingsStore.Open(data));
                GameStatics.ResetAll();
                var got = LevelRecords.Store.All.ToDictionary(kv => kv.Key, kv => kv.Value);
                // The counts must match as well, since the comparison walks the values that were
                // read: a record that lost one key would otherwise pass as the same.
                bool same = got.Count == good.Count && got.All(kv => good.TryGetValue(kv.Key, out var v) && v == kv.Value);
                if (same) whole++;
                else
                {
                    // a value read changed is one from the previous copy, or the default; never one out of its domain
                    foreach (var (k, v) in got)
                        if (!LevelRecords.IsValid(k, v)) failures.Add($"{name}: {k} = '{v}' out of its domain");
                        else if (!(good.TryGetValue(k, out var g) && g == v) && !(older.TryGetValue(k, out var o) && o == v))
                            failures.Add($"{name}: {k} = '{v}', neither the file's nor the previous copy's");
                    // This also covers a key that is missing. The loop above sees just the keys
                    // that were read, so a loss shows as a different count and has to be told
                    // through Outcome.
                    if (LevelRecords.Store.Outcome == SettingsLoad.Ok) failures.Add($"{name}: read with a value changed, nothing told");
                }
                LevelRecords.Save();
                if (SettingsStore.Open(data, LevelRecords.FileName).Outcome != SettingsLoad.Ok) failures.Add($"{name}: the next save did not read back");
            }
            catch (Exception e) { failures.Add($"{name}: {e.GetType().Name}: {e.Message}"); }
        }
        Report(LevelRecords.FileName, cases, whole, failures);
    }

    [Fact]
    public void A_damaged_progress_file_is_refused_and_changes_nothing_or_is_imported_whole()
    {
        var data = Path.Combine(dir, "data");
        var store = SettingsStore.Open(data);
        _ = new Engine(store);
        GameStatics.ResetAll();
        loadstore();
        saveMort = "5"; savegold = "40";
        savestore();
        // an exported record that differs from the stored one in every field it can
        var good = FuzzSuite.ProgressFileOf(FuzzSuite.GoodRecord);
        var file = Path.Combine(dir, "progress.json");
        int cases = 0, whole = 0;
        var failures = new List<string>();
        foreach (var (name, bytes) in Damaged(good, SuiteSize.Seed + 4))
        {
            cases++;
            File.WriteAllBytes(file, bytes);
            // Taken anew in each case, because an import that succeeds is followed by a save that
            // rewrites the settings file.
            var before = File.ReadAllBytes(store.PathOnDisk!);
            // Kept in the order of RecordFields.All, which lets the restore below put each value
            // back by its index.
            var record = RecordFields.All.Select(f => f.Get()).ToArray();
            try
            {
                if (ProgressFile.TryImport(file, out var problem))
                {
                    // the file has no room for a change that keeps its checksum: only a sound copy of the record imports
                    whole++;
                    // Compares the fields in front of CounterIndex. The counter is left out, as
                    // its value depends on the saves made and not on the imported record alone.
                    var got = RecordFields.All.Select(f => f.Get()).Take(RecordFields.CounterIndex);
                    if (!got.SequenceEqual(FuzzSuite.GoodRecord.Take(RecordFields.CounterIndex))) failures.Add($"{name}: imported as another record");
                    // back to the stored record for the next case
                    for (int k = 0; k < record.Length; k++) RecordFields.All[k].Set(record[k]);
                    // Saving after the fields are set back brings memory and disk together again
                    // before the next case takes its two snapshots.
                    savestore();
                    continue;
                }
                // From here on the import was refused: it must give a reason and leave both the
                // bytes on disk and the fields in memory as they were.
                if (problem == null) failures.Add($"{name}: refused without a reason");
                if (!File.ReadAllBytes(store.PathOnDisk!).SequenceEqual(before)) failures.Add($"{name}: refused, and the settings file changed");
                if (!RecordFields.All.Select(f => f.Get()).SequenceEqual(record)) failures.Add($"{name}: refused, and the record changed");
            }
            catch (Exception e) { failures.Add($"{name}: {e.GetType().Name}: {e.Message}"); }
        }
        Report("progress file", cases, whole, failures);
    }

    [Fact]
    public void A_damaged_local_file_is_refused_or_read_as_a_whole_record()
    {
        var path = Path.Combine(dir, Save.FileName);
        var good = Save.Encode(new Save.PlayerClass { name = "lo", health = 5, gros = 3 });
        int cases = 0, whole = 0;
        var failures = new List<string>();
        foreach (var (name, bytes) in Damaged(good, SuiteSize.Seed + 1))
        {
            cases++;
            File.WriteAllBytes(path, bytes);
            try
            {
                var rec = Save.Read(path, out var problem);
                if (rec == null && problem == null) failures.Add($"{name}: refused without a reason");
                // the format has no checksum, so a flip inside a number reads as another number; a cut never reads
                if (rec != null && name.StartsWith("cut", StringComparison.Ordinal)) failures.Add($"{name}: a cut file read as a record");
                // A flip that reads as another record is neither counted here nor a failure: bit 1
                // of health 5 gives 7, which is accepted.
                if (rec is { name: "lo", health: 5, gros: 3 }) whole++;
            }
            catch (Exception e) { failures.Add($"{name}: {e.GetType().Name}: {e.Message}"); }
        }
        Report(Save.FileName, cases, whole, failures);
    }

    [Fact]
    public void A_damaged_cloud_text_gives_each_field_from_the_cloud_the_store_or_the_default()
    {
        // the store holds an older record; the cloud a newer one that differs in every field it can
        var cloud = (string[])["0", "0", "12", "3400", "99000", "800", "650", "120", "215", "305", "402", "1234.5", "7",
            "1", "1", "1", "0", "0.25", "0.5", "1", "2", "1", "1", "3", "1", "0", "0", "9", "extra1", "extra2"];
        // The text has 30 parts for 28 fields, so the two extra parts at the end also go through
        // the reader.
        var good = Encoding.UTF8.GetBytes(string.Join('#', cloud));
        int cases = 0, whole = 0;
        var failures = new List<string>();
        foreach (var (name, bytes) in Damaged(good, SuiteSize.Seed + 2))
        {
            cases++;
            // A new store in memory for each case, so nothing that one cloud text led to can reach
            // the next.
            var store = SettingsStore.InMemory();
            store.SetString("saveMort", "4");
            store.SetString("savegold", "30");
            // This 5 is the floor for the check of the counter below.
            store.SetString("savesavenumber", "5");
            _ = new Engine(store);
            GameStatics.ResetAll();
            connexion = true;
            try
            {
                ProcessCloudData(bytes);
                for (int k = 0; k < RecordFields.All.Length; k++)
                {
                    var f = RecordFields.All[k];
                    var v = f.Get();
                    // the cloud text carries no checksum: a flip inside a number reads as another number,
                    // so what holds is the domain of every field and a counter that never goes back
                    if (!f.InDomain(v)) failures.Add($"{name}: {f.Name} = '{v}' out of its domain");
                }
                // The cloud's counter is "9" (0x39), and a flip of bit 3 turns it into "1". The
                // stored 5 must then win. Text that isn't a number makes int.Parse throw, which
                // the catch records.
                if (int.Parse(savesavenumber) < 5) failures.Add($"{name}: the counter went back to {savesavenumber}");
                if (RecordFields.All.Select((f, k) => f.Get() == cloud[k]).All(x => x)) whole++;
            }
            catch (Exception e) { failures.Add($"{name}: {e.GetType().Name}: {e.Message}"); }
        }
        Report("cloud text", cases, whole, failures);
    }

    [Fact]
    public void A_damaged_service_database_reads_the_saved_game_or_is_set_aside_as_unavailable()
    {
        var seedDir = Path.Combine(dir, "seed");
        const string text = "1#1#2#3#4#5#6#101#201#301#401#0#0#0#0#0#0#0#0#0#0#0#0#0#0#0#0#3";
        Assert.Equal(SavedGameStatus.Success, WithService(seedDir, s => Commit(s, text)));
        // WithService has disposed the service by now, so the file is read after the database was
        // closed.
        var good = File.ReadAllBytes(Path.Combine(seedDir, LocalGameService.FileName));
        // a cut inside a page is a torn page; one at every page start and a few inside them cover each kind
        int cases = 0, whole = 0, unavailable = 0, damaged = 0, changed = 0;
        var failures = new List<string>();
        // and flips inside the saved game's own bytes, which the database's checks do not see
        int textAt = good.AsSpan().IndexOf(Encoding.UTF8.GetBytes(text));
        // IndexOf gives -1 when the text does not lie in the file as one run of bytes. The flips
        // below would then hit the wrong place, so the test stops here.
        Assert.True(textAt > 0);
        var r = new Random(SuiteSize.Seed + 5);
        // Flips one random bit in each byte of the text, or all eight in a long run. Characters
        // and bytes can be counted alike because the text is ASCII. The query is lazy, so its
        // random bits are drawn as the loop reaches them.
        var inRow = Enumerable.Range(textAt, text.Length)
            .SelectMany(at => SuiteSize.Long ? Enumerable.Range(0, 8) : [r.Next(8)], (at, bit) => (at, bit))
            .Select(f =>
            {
                var b = (byte[])good.Clone();
                b[f.at] ^= (byte)(1 << f.bit);
                return ($"bit {f.bit} of text byte {f.at - textAt}", b);
            });
        // The stride thins out the cuts alone: at 509 they leave 0, 509, 1018 bytes and so on,
        // while the flips keep their full number.
        foreach (var (name, bytes) in Damaged(good, SuiteSize.Seed + 3, stride: SuiteSize.Pick(509, 61)).Concat(inRow))
        {
            cases++;
            var caseDir = Path.Combine(dir, "case");
            // The whole folder goes, so that nothing the service wrote beside the database meets
            // the bytes of the next case.
            if (Directory.Exists(caseDir)) Directory.Delete(caseDir, true);
            Directory.CreateDirectory(caseDir);
            File.WriteAllBytes(Path.Combine(caseDir, LocalGameService.FileName), bytes);
            try
            {
                string? read = null;
                var status = WithService(caseDir, s => Read(s, out read));
                // The order of the branches matters. A success with the right text is whole, one
                // with other text is a failure, and one with no text falls through to the last
                // branch, where it is counted with the unavailable ones.
                if (status == SavedGameStatus.Success && read == text) whole++;
                // a flip inside the row that the database's own checks pass is caught by the row's checksum
                else if (status == SavedGameStatus.Success && read is { Length: > 0 }) { changed++; failures.Add($"{name}: read back as '{read}'"); }
                else if (status == SavedGameStatus.Damaged) damaged++;
                else unavailable++;
            }
            catch (Exception e) { failures.Add($"{name}: {e.GetType().Name}: {e.Message}"); }
        }
        output.WriteLine($"service database: {good.Length} bytes, {unavailable} unavailable or empty, {damaged} refused by the row's checksum, {changed} read back changed");
        Report("service database", cases, whole, failures);
    }

    /// <summary>
    /// Opens the service on the folder, signs in and runs the work on it. NotAuthorized means that
    /// the sign-in was refused or that its callback had not come after one frame.
    /// </summary>
    static SavedGameStatus WithService(string folder, Func<LocalGameService, SavedGameStatus> work)
    {
        var engine = new Engine();
        // Disposed when the method returns, after the work is done, so the work must not hand the
        // service on.
        using var s = new LocalGameService(folder);
        bool signed = false;
        s.Authenticate(ok => signed = ok);
        engine.Frame(0.01f);
        return signed ? work(s) : SavedGameStatus.NotAuthorized;
    }

    /// <summary>
    /// Gives null when the callback brings no game or has not come after one frame; its status is
    /// dropped. Must run inside WithService's work, as it steps the engine made there.
    /// </summary>
    static SavedGame? Open(LocalGameService s)
    {
        SavedGame? game = null;
        s.OpenSavedGame(CloudSaveName, SavedGameSource.ReadCacheOrNetwork, ConflictStrategy.UseLongestPlaytime, (_, g) => game = g);
        Engine.Require().Frame(0.01f);
        return game;
    }

    static SavedGameStatus Commit(LocalGameService s, string text)
    {
        var game = Open(s);
        if (game == null) return SavedGameStatus.Failed;
        // Stays Failed unless the callback replaces it, so a commit that isn't answered within the
        // frame is never taken for a success.
        var status = SavedGameStatus.Failed;
        s.CommitSavedGame(game, SavedGameUpdate.None, Encoding.UTF8.GetBytes(text), (st, _) => status = st);
        Engine.Require().Frame(0.01f);
        return status;
    }

    /// <summary>
    /// Takes two frames, one to open the game and one to read it. The text stays null when no data
    /// came, which the caller tells apart from an empty text.
    /// </summary>
    static SavedGameStatus Read(LocalGameService s, out string? text)
    {
        text = null;
        var game = Open(s);
        if (game == null) return SavedGameStatus.Failed;
        var status = SavedGameStatus.Failed;
        byte[]? data = null;
        s.ReadSavedGame(game, (st, d) => { status = st; data = d; });
        Engine.Require().Frame(0.01f);
        // Bytes that aren't valid UTF-8 turn into U+FFFD and do not throw: '1' with bit 7 flipped
        // is 0xB1, which then differs from the expected text.
        text = data == null ? null : Encoding.UTF8.GetString(data);
        return status;
    }
}
