/*
 * Drives real saves and loads in a temporary folder and checks which values survive when the main
 * settings file is damaged, unreadable or cannot be written. The record lives in static game
 * fields and on disk in two copies, a main file and a backup. Most of the damage tests begin with
 * TwoSaves, then alter the main file, open the store again under a new Engine and compare the
 * static fields or the file bytes with the two known records. The last two tests play runs through
 * the menus to see what the results screen says. Because the fields and the FileLayer hook are
 * static, the order of opening, resetting, loading and saving matters.
 */
using System.Text;
using System.Text.Json;
using Kessi.Game.Tests.Menus;
using Kessi.Platform;
using Xunit.Abstractions;
using static Kessi.Game.GPG_CloudSaveSystem;

namespace Kessi.Game.Tests;

/// <summary>A damaged settings file next to a good backup: the progress record loses nothing.</summary>
public sealed class DamagedRecordTests(ITestOutputHelper output) : IDisposable
{
    // on a memory-backed folder where there is one, so the thousands of flushes of the sweep cost nothing
    readonly string dir = Directory.CreateDirectory(Path.Combine(Directory.Exists("/dev/shm") ? "/dev/shm" : Path.GetTempPath(),
        "kessi-record-" + Guid.NewGuid().ToString("N"))).FullName;
    string Main => Path.Combine(dir, SettingsStore.FileName);
    string Backup => Main + SettingsStore.BackupSuffix;

    /// <summary>
    /// A folder that cannot be removed must not turn a passed test into a failed one, so
    /// IOException is swallowed.
    /// </summary>
    public void Dispose() { try { Directory.Delete(dir, true); } catch (IOException) { } }

    static readonly string[] Keys = StoreKeys.ToArray();
    static string Field(string key) => RecordFields.Named(key).Get();
    /// <summary>
    /// Snapshot of the static fields as strings. Later loads and saves do not change it, so it can
    /// serve as the expected value after the fields have moved on.
    /// </summary>
    static Dictionary<string, string> Record() => Keys.ToDictionary(k => k, Field);

    // two records that differ in every field, so each loaded value shows where it came from
    static readonly Dictionary<string, string> OlderRecord = new()
    {
        ["savebruitage"] = "0", ["savemusique"] = "1", ["saveMort"] = "41", ["saveDistancetotal"] = "90210",
        ["saveScoretotal"] = "1234567", ["savegoldtotal"] = "3300", ["savegold"] = "120", ["saveacte1"] = "108",
        ["saveacte2"] = "201", ["saveacte3"] = "301", ["saveacte4"] = "401", ["saverunTime"] = "3601.25",
        ["saveVictoire"] = "7", ["saveacte1bought"] = "1", ["saveacte2bought"] = "0", ["saveacte3bought"] = "0",
        ["saveacte4bought"] = "0", ["saveremovepub"] = "0", ["saveskinactif"] = "2", ["saveskin2"] = "1",
        ["saveskin3"] = "0", ["saveskin4"] = "0", ["saveskin5"] = "0", ["saveskin6"] = "0", ["saveratio"] = "12",
    };
    /// <summary>
    /// Mostly higher than the older record, but saveskin2 goes from 1 to 0. That reverse step lets
    /// the joining test see whether a 1 from the backup survives next to a 0 in the newer file.
    /// </summary>
    static readonly Dictionary<string, string> GoodRecord = new()
    {
        ["savebruitage"] = "1", ["savemusique"] = "0", ["saveMort"] = "42", ["saveDistancetotal"] = "91533",
        ["saveScoretotal"] = "1301877", ["savegoldtotal"] = "3313", ["savegold"] = "133", ["saveacte1"] = "109",
        ["saveacte2"] = "202", ["saveacte3"] = "302", ["saveacte4"] = "402", ["saverunTime"] = "3688.5",
        ["saveVictoire"] = "8", ["saveacte1bought"] = "2", ["saveacte2bought"] = "1", ["saveacte3bought"] = "1",
        ["saveacte4bought"] = "1", ["saveremovepub"] = "1", ["saveskinactif"] = "3", ["saveskin2"] = "0",
        ["saveskin3"] = "1", ["saveskin4"] = "1", ["saveskin5"] = "1", ["saveskin6"] = "1", ["saveratio"] = "13",
    };

    /// <summary>
    /// Goes through the same RecordFields lookup that Field reads with. savesavenumber is in
    /// neither dictionary, so TwoSaves assigns it by hand.
    /// </summary>
    static void Set(Dictionary<string, string> r)
    {
        foreach (var (k, v) in r) RecordFields.Named(k).Set(v);
    }

    /// <summary>Two saves through the game: the backup holds the older record, the file the good one.</summary>
    (byte[] Good, byte[] Older, Dictionary<string, string> GoodAll, Dictionary<string, string> OlderAll) TwoSaves()
    {
        // The engine has to exist before savestore runs, as the save goes through the current one;
        // the Assert.Same below confirms that it stayed current throughout.
        var engine = new Engine(SettingsStore.Open(dir));
        GameStatics.ResetAll();
        savesavenumber = "4";
        Set(OlderRecord);
        // The first save creates the main file with the older record. The second savestore below
        // moves that content to the backup and writes the good record as the main file, so the
        // order of the two sets decides which copy is which.
        savestore();
        var olderAll = Record();
        Set(GoodRecord);
        savesavenumber = "5";
        savestore();
        var goodAll = Record();
        // the counter is the field + 1
        olderAll["savesavenumber"] = "5";
        // The snapshot was taken with the field at 5, but the file holds 6, and a later load
        // yields the file's number.
        goodAll["savesavenumber"] = "6";
        Assert.Same(engine, Engine.Current);
        return (File.ReadAllBytes(Main), File.ReadAllBytes(Backup), goodAll, olderAll);
    }

    /// <summary>
    /// Drops the line that holds the checksum, which relies on the file having one entry per line.
    /// If that entry was the last one, the line before it ends in a comma that would make the JSON
    /// invalid, so a comma right before the closing brace is removed too.
    /// </summary>
    static string WithoutSum(byte[] good) =>
        string.Join("\n", Encoding.UTF8.GetString(good).Split('\n').Where(l => !l.Contains(SettingsStore.SumKey)))
            .Replace(",\n}", "\n}");

    /// <summary>
    /// Damage that leaves valid JSON, so only checks on keys and values can notice it. For example
    /// 2147483648 is one more than an int can hold, and 201 in saveacte1 lies in the range that
    /// saveacte2 uses. A "*" replaces the whole text instead of a part of it.
    /// </summary>
    public static TheoryData<string, string, string, string[]> StillParses => new()
    {
        // how, replace, with, the fields that must come from the backup
        { "letters in a number", "\"saveMort\": \"42\"", "\"saveMort\": \"1s3\"", ["saveMort"] },
        { "a key with a flipped letter", "\"saveMort\"", "\"saveMoru\"", ["saveMort"] },
        { "not a number", "\"saverunTime\": \"3688.5\"", "\"saverunTime\": \"NaN\"", ["saverunTime"] },
        { "infinite", "\"saverunTime\": \"3688.5\"", "\"saverunTime\": \"Infinity\"", ["saverunTime"] },
        { "past the largest integer", "\"savegold\": \"133\"", "\"savegold\": \"2147483648\"", ["savegold"] },
        { "negative shards", "\"savegold\": \"133\"", "\"savegold\": \"-5\"", ["savegold"] },
        { "a frontier outside its act", "\"saveacte1\": \"109\"", "\"saveacte1\": \"201\"", ["saveacte1"] },
        { "a skin that does not exist", "\"saveskinactif\": \"3\"", "\"saveskinactif\": \"9\"", ["saveskinactif"] },
        { "a flag that is not 0 or 1", "\"saveremovepub\": \"1\"", "\"saveremovepub\": \"2\"", ["saveremovepub"] },
        { "an empty object", "*", "{}", Keys },
    };

    [Theory]
    [MemberData(nameof(StillParses))]
    public void A_damaged_file_that_still_parses_takes_the_lost_fields_from_the_backup_and_never_replaces_it(
        string how, string replace, string with, string[] lost)
    {
        var (good, older, goodAll, olderAll) = TwoSaves();
        // written without a checksum, as a hand or an older build would
        var text = WithoutSum(good);
        // Text.Replace does nothing when the pattern is absent, and the case would then test an
        // undamaged file. This stops it if the file format changes.
        Assert.True(replace == "*" || text.Contains(replace), how);
        File.WriteAllText(Main, replace == "*" ? with : text.Replace(replace, with));

        var engine = new Engine(SettingsStore.Open(dir));
        // The fields still hold the good record from TwoSaves. Without the reset, a field that the
        // load skipped could pass as loaded.
        GameStatics.ResetAll();
        loadstore();
        // The repair works field by field: with "1s3" in saveMort, that field must come back as 41
        // from the backup while savegold stays at 133 from the damaged file.
        foreach (var k in Keys)
            Assert.True(Field(k) == (lost.Contains(k) ? olderAll[k] : goodAll[k]), $"{how}: {k} = {Field(k)}");
        // Both sides are sorted because only the set of rejected keys matters, not the order in
        // which they were found.
        Assert.Equal(lost.Order(), RejectedOnLoad.Order());
        Assert.Equal([Notice.DamagedBackupUsed], StorageNotices.Pending);
        Assert.Contains(engine.Errors, e => e.Contains("damaged"));

        // An ordinary save would move the main file into the backup. After a repair that would
        // overwrite the only intact copy, so the backup must keep its exact bytes, the damaged
        // file is set aside under a numbered name, and the new main file opens as Ok.
        savestore();
        Assert.Equal(older, File.ReadAllBytes(Backup));
        Assert.True(File.Exists(Main + SettingsStore.DamagedSuffix + "1"));
        Assert.Equal(SettingsLoad.Ok, SettingsStore.Open(dir).Outcome);
    }

    [Theory]
    [InlineData("previous copy")]  // the session starts from the backup
    [InlineData("cloud copy")]     // the session starts from the cloud, which already holds the unread record
    public void A_newer_record_the_load_could_not_read_joins_the_session_at_its_first_save(string startedFrom)
    {
        var (good, _, goodAll, _) = TwoSaves();
        var cloud = CloudText(goodAll["savesavenumber"]);
        bool failing = true;
        // Simulates a disk error on reading the main file only; the name check lets reads of the
        // backup through. The lambda captures the variable failing, so clearing it later ends the
        // fault without removing the hook.
        FileLayer.BeforeStep = (step, path) =>
        {
            if (failing && step == "read" && Path.GetFileName(path) == SettingsStore.FileName) throw new IOException("Input/output error", 5);
        };
        // The hook is static and would leak into later tests if an assertion threw, hence the
        // finally.
        try
        {
            _ = new Engine(SettingsStore.Open(dir));
            GameStatics.ResetAll();
            if (startedFrom == "cloud copy") ProcessCloudData(ToBytes(cloud)); else loadstore();
            // Proves where the session started: 42 from the cloud copy, 41 from the backup.
            Assert.Equal(startedFrom == "cloud copy" ? goodAll["saveMort"] : OlderRecord["saveMort"], saveMort);
            string sound = savebruitage;
            // a run of this session, then its saving moment, when the disk gives the file back
            saveMort = Add(saveMort, 1);
            savegold = Add(savegold, 5);
            saveDistancetotal = Add(saveDistancetotal, 100);
            saveacte1 = "110";
            // Must come before savestore, since the save is the moment when the unread file can be
            // read and joined.
            failing = false;
            savestore();
        }
        finally { FileLayer.BeforeStep = null; }

        var store = SettingsStore.Open(dir);
        Assert.Equal(SettingsLoad.Ok, store.Outcome);
        Assert.Equal(good, File.ReadAllBytes(Backup));  // the record that could not be read is the previous copy now
        // What the session gained is added to the unread record, not to the older start. From the
        // backup, saveMort went 41 to 42, a gain of 1, and 42 in the file plus 1 gives 43;
        // savegold is 133 + 5 and the distance 91533 + 100. saveacte1 takes the further value,
        // 110. The counter follows the file's 6, not the backup's 5, and becomes 7.
        var want = new Dictionary<string, string>(goodAll)
        {
            ["saveMort"] = "43", ["savegold"] = "138", ["saveDistancetotal"] = "91633", ["saveacte1"] = "110",
            ["saveskin2"] = startedFrom == "cloud copy" ? "0" : "1", ["savesavenumber"] = "7",
        };
        // The three keys left out are not checked here, because no single expected value is stated
        // for them.
        foreach (var k in Keys.Except(["savebruitage", "savemusique", "saveskinactif"]))
            Assert.True(store.GetString(k) == want[k], $"{startedFrom}: {k} = {store.GetString(k)}, want {want[k]}");
    }

    [Fact]
    public void The_file_is_checked_at_boot_so_a_record_from_the_cloud_still_keeps_the_backup()
    {
        var (good, older, _, olderAll) = TwoSaves();
        File.WriteAllText(Main, WithoutSum(good).Replace("\"saveMort\": \"42\"", "\"saveMort\": \"1s3\""));
        using var h = new GameHarness(dataDir: dir, load: false);
        // no loadstore: the cloud copy may fill the record instead
        Assert.Equal(olderAll["saveMort"], h.Store.GetString("saveMort"));
        Assert.Equal([Notice.DamagedBackupUsed], StorageNotices.Pending);
        // Saves straight through the store, without loadstore or savestore, so the backup has to
        // be protected by what was found when the store was opened.
        Assert.True(h.Store.Save());
        Assert.Equal(older, File.ReadAllBytes(Backup));
    }

    [Fact]
    public void Every_truncation_and_single_bit_flip_of_a_real_file_loads_good_or_backup_values_and_keeps_the_backup()
    {
        var (good, older, goodAll, olderAll) = TwoSaves();
        int cases = 0, harmless = 0, fromBackup = 0;
        var failures = new List<string>();

        // Runs one damaged file through open, load and save. Problems are collected rather than
        // asserted, so one bad case does not hide the others.
        void Try(string name, byte[] bytes)
        {
            cases++;
            // A previous case may leave a set-aside damaged file or a rewritten backup, so the
            // folder is emptied first.
            foreach (var f in Directory.GetFiles(dir)) File.Delete(f);
            File.WriteAllBytes(Main, bytes);
            File.WriteAllBytes(Backup, older);
            try
            {
                var store = SettingsStore.Open(dir);
                _ = new Engine(store);
                loadstore();
                var loaded = Record();
                // A value is acceptable if it matches either record; anything else means that
                // damage got into the game.
                var bad = Keys.Where(k => loaded[k] != goodAll[k] && loaded[k] != olderAll[k]).ToList();
                if (bad.Count > 0) { failures.Add($"{name}: {string.Join(", ", bad.Select(k => $"{k}={loaded[k]}"))}"); return; }
                if (Keys.All(k => loaded[k] == goodAll[k])) harmless++; else fromBackup++;

                savestore();
                // The backup may change legitimately when the damage was harmless, as the main
                // file then moves there. In that case all its fields must equal the good record; a
                // missing key gives null and counts as a failure, and text that no longer parses
                // is caught below.
                var kept = File.ReadAllBytes(Backup);
                // the backup is the older record untouched, or a record as good as the file was
                if (!kept.SequenceEqual(older) && !Keys.All(k => ValuesOf(kept).GetValueOrDefault(k) == goodAll[k]))
                    failures.Add($"{name}: the backup was replaced by a worse record");
            }
            catch (Exception e) { failures.Add($"{name}: {e.GetType().Name}: {e.Message}"); }
        }

        for (int n = 0; n < good.Length; n++) Try($"cut at {n}", good[..n]);
        for (int i = 0; i < good.Length; i++)
            for (int bit = 0; bit < 8; bit++)
            {
                // A fresh copy per case keeps the damage to exactly one bit.
                var b = (byte[])good.Clone();
                b[i] ^= (byte)(1 << bit);
                Try($"bit {bit} of byte {i}", b);
            }

        output.WriteLine($"{good.Length} bytes: {cases} cases, {harmless} read as the good record, {fromBackup} repaired from the backup, {failures.Count} failures");
        Assert.True(failures.Count == 0, $"{failures.Count} of {cases} cases lost data:\n" + string.Join("\n", failures.Take(20)));
        // One cut per length from 0 to Length - 1 plus eight flips per byte makes nine cases per
        // byte, so a file of 1000 bytes would give 9000. This guards against a sweep that silently
        // skips cases.
        Assert.Equal(good.Length * 9, cases);
    }

    static Dictionary<string, string> ValuesOf(byte[] file) => JsonSerializer.Deserialize<Dictionary<string, string>>(file)!;

    public static TheoryData<string, string> SaveFailures => new()
    {
        { "en", "a folder named like the temp file" },
        { "fr", "the data folder replaced by a file" },
        { "de", "a folder named like the temp file" },
        { "es", "the data folder replaced by a file" },
        { "it", "a folder named like the temp file" },
    };

    [Theory]
    [MemberData(nameof(SaveFailures))]
    public void A_save_the_disk_refuses_is_told_once_on_the_results_screen_and_in_the_errors(string lang, string cause)
    {
        var data = Path.Combine(dir, "data");
        using var h = MenuKit.SignedIn(lang);
        using var again = new GameHarness(new GameOptions { Lang = lang }, dataDir: data);
        again.Step(2);
        // The fault is set only after the game has started on a working folder. A directory
        // occupying the temp file's path keeps that file from being created; in the other case the
        // whole data path becomes a plain file, so nothing can be written below it.
        if (cause.StartsWith("a folder")) Directory.CreateDirectory(Path.Combine(data, SettingsStore.FileName + AtomicFile.TempSuffix));
        else { Directory.Delete(data, true); File.WriteAllText(data, "not a folder"); }

        MenuKit.Press(again, "unjouersurvie");
        again.Seconds(1);
        MenuKit.DieAndWaitForResults(again);
        // The same object is checked again on the second results screen, where it must be
        // inactive.
        var line = MenuKit.Find<StorageNoticeLine>(again).text!;
        Assert.True(line.IsActiveAndEnabled);
        Assert.Equal(NoticeTexts.Get(Notice.SaveFailed, lang), line.Value);
        Assert.Contains(again.Engine.Errors, e => e.StartsWith("progress could not be saved"));

        // once per launch: the next results screen is quiet, and a save that works again loses nothing
        if (File.Exists(data)) { File.Delete(data); Directory.CreateDirectory(data); }
        else Directory.Delete(Path.Combine(data, SettingsStore.FileName + AtomicFile.TempSuffix));
        again.Step(20); // the panel grows before its buttons can be hit
        MenuKit.Press(again, "rejouer");
        again.Seconds(1);
        MenuKit.DieAndWaitForResults(again);
        Assert.False(line.IsActiveAndEnabled, line.Value + " / " + string.Join(" / ", again.Engine.Errors));
        // Two runs ended in death, and the first could not be written. Reading 2 shows that the
        // first stayed in memory and reached the disk with the second save.
        Assert.Equal("2", SettingsStore.Open(data).GetString("saveMort"));
    }

    [Fact]
    public void The_note_of_a_damaged_file_shows_on_the_first_results_screen()
    {
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, SettingsStore.FileName + SettingsStore.BackupSuffix), "{\"saveMort\": \"5\"}");
        // Byte 0xFF cannot occur in valid UTF-8, so the file is written as raw bytes; writing it
        // as a string would encode the character properly and leave nothing damaged.
        File.WriteAllBytes(Path.Combine(data, SettingsStore.FileName), [.. "{\"saveMort\": \"6"u8, 0xFF, .. "\"}"u8]);
        using var h = new GameHarness(new GameOptions { Lang = "de" }, dataDir: data);
        h.Step(2);
        Assert.Equal("5", saveMort);
        MenuKit.Press(h, "unjouersurvie");
        h.Seconds(1);
        MenuKit.DieAndWaitForResults(h);
        Assert.Equal(NoticeTexts.Get(Notice.DamagedBackupUsed, "de"), MenuKit.Find<StorageNoticeLine>(h).text!.Value);
        // This 6 is the 5 from the backup plus the death just played, not the 6 in the damaged
        // file, which the earlier check on saveMort has ruled out.
        Assert.Equal("6", SettingsStore.Open(data).GetString("saveMort"));
    }
}
