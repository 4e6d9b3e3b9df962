/*
 * Tests the settings store against real files: saving through a temp file and a rename with the
 * previous file as backup, spotting damage, falling back to the backup or to defaults, and disk
 * faults; also where the data folder lies. A store test works in a temp folder of its own, which
 * Dispose removes. Most call SaveTwice to get a known file and backup, change the files behind the
 * store's back, then open a new store and look at its values, its Outcome or LoadNote, and the
 * files. FileLayer.BeforeStep and MainThread.WaitForWorkers are static, so tests that set them
 * must put them back.
 */
using System.Text;

namespace Kessi.Platform.Tests;

public sealed class SettingsStoreTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each case, so no two cases share a folder. It is only named
    /// here; SettingsStore.Open creates it.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "kessi-settings-" + Guid.NewGuid().ToString("N"));
    string Main => Path.Combine(dir, SettingsStore.FileName);
    string Backup => Main + ".bak";
    string Temp => Main + ".tmp";

    public void Dispose()
    {
        // Directory.Delete throws when the folder is missing, hence the check.
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
    }

    /// <summary>
    /// Leaves best = 2 and lang = fr in the file, and best = 1 alone in the backup, because the
    /// second save turns the first file into the backup.
    /// </summary>
    SettingsStore SaveTwice()
    {
        var s = SettingsStore.Open(dir);
        s.SetString("best", "1");
        Assert.True(s.Save());
        s.SetString("best", "2");
        s.SetString("lang", "fr");
        Assert.True(s.Save());
        return s;
    }

    [Fact]
    public void A_save_beside_the_frame_lands_in_order_and_answers_on_the_main_thread()
    {
        // Made first, since the answers to SaveSoon are handed out by a frame of this engine.
        var engine = new Engine();
        // The flag is static; the finally below sets it back to true for the tests that follow.
        MainThread.WaitForWorkers = false;  // a window
        try
        {
            var s = SettingsStore.Open(dir);
            var answers = new List<bool>();
            s.SetString("best", "1");
            s.SaveSoon(answers.Add);
            s.SetString("best", "2");
            s.SaveSoon(answers.Add);
            Assert.Empty(answers);  // never inside the call
            // Flush finishes the queued writes and the frame after it delivers their answers, so
            // the checks below need both, in this order.
            s.Flush();
            engine.Frame(0.008f);
            Assert.Equal([true, true], answers);
            Assert.Equal("2", SettingsStore.Open(dir).GetString("best"));
            Assert.Equal("1", ReadBackup("best"));  // the first became the backup

            // a disk that refuses: the answer says so, and the good file stays
            Directory.CreateDirectory(Temp);
            // A folder now sits at the temp file's path, so the next write cannot create that
            // file.
            s.SetString("best", "3");
            s.SaveSoon(answers.Add);
            s.Flush();
            engine.Frame(0.008f);
            Assert.False(answers[^1]);
            Assert.Equal("2", SettingsStore.Open(dir).GetString("best"));
        }
        finally { MainThread.WaitForWorkers = true; }
    }

    /// <summary>
    /// The store reads only its own file name, so the backup is copied under that name into a
    /// folder apart, where the main file cannot answer in its place.
    /// </summary>
    string ReadBackup(string key)
    {
        var copy = Path.Combine(dir, "copy");
        Directory.CreateDirectory(copy);
        File.Copy(Backup, Path.Combine(copy, SettingsStore.FileName), true);
        return SettingsStore.Open(copy).GetString(key);
    }

    [Fact]
    public void Values_round_trip_through_the_file_and_the_previous_copy_is_kept()
    {
        var s = SaveTwice();
        // Quotes, a newline and letters beyond ASCII have to survive the escaping both ways.
        s.SetString("quote", "l’élan \"x\" \n ✓");
        s.DeleteKey("lang");
        Assert.True(s.Save());

        var again = SettingsStore.Open(dir);
        Assert.Equal("ok", again.LoadNote);
        Assert.Equal(new Dictionary<string, string> { ["best"] = "2", ["quote"] = "l’élan \"x\" \n ✓" }, again.All);
        // A missing key reads as the empty string unless the caller gives a default.
        Assert.Equal("", again.GetString("lang"));
        Assert.Equal("none", again.GetString("lang", "none"));
        Assert.False(File.Exists(Temp));
        // The backup is the file as it was before this save, so the deleted "fr" is still in it.
        Assert.Contains("\"fr\"", File.ReadAllText(Backup));
    }

    /// <summary>
    /// The cases run from no bytes at all to valid JSON of the wrong shape. Only an object whose
    /// values are strings is good, so an array, a number, a null or a nested object counts as
    /// damage.
    /// </summary>
    public static TheoryData<string, byte[]> Damage => new()
    {
        { "cut in half", [] }, // filled in from the real file
        { "empty", [] },
        { "zeros", new byte[64] },
        { "garbage", [0xFF, 0xFE, 0x00, 0x7B, 0xC3, 0x28, 0x22] },
        { "array", Encoding.UTF8.GetBytes("[\"best\", \"9\"]") },
        { "string", Encoding.UTF8.GetBytes("\"best\"") },
        { "number value", Encoding.UTF8.GetBytes("{\"best\": 9}") },
        { "null value", Encoding.UTF8.GetBytes("{\"best\": null}") },
        { "object value", Encoding.UTF8.GetBytes("{\"best\": {\"v\": \"9\"}}") },
    };

    void Spoil(string file, string how, byte[] bytes)
    {
        if (how == "cut in half")
        {
            var whole = File.ReadAllBytes(file);
            // Half of the real file lacks its closing brace, so it cannot parse.
            bytes = whole[..(whole.Length / 2)];
        }
        File.WriteAllBytes(file, bytes);
    }

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_file_reads_as_the_previous_copy_when_that_one_is_good(string how, byte[] bytes)
    {
        SaveTwice();
        Spoil(Main, how, bytes);

        var s = SettingsStore.Open(dir);
        // The backup's values are taken as a whole set: lang was not in the first save, so it is
        // absent here.
        Assert.Equal(new Dictionary<string, string> { ["best"] = "1" }, s.All);
        // an empty file is refused unopened, as a pipe or a device would be, and the note says why
        Assert.Matches(@"^damaged file( \(settings\.json was not opened: it is empty.*\))?, previous copy used$", s.LoadNote);

        // the next save writes a good file and keeps the good copy as the backup
        s.SetString("best", "3");
        Assert.True(s.Save());
        Assert.Equal("3", SettingsStore.Open(dir).GetString("best"));
        // With the main file gone only the backup can answer. It still says 1, so the save did not
        // put the damaged file in its place.
        File.Delete(Main);
        Assert.Equal("1", SettingsStore.Open(dir).GetString("best"));
    }

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_file_without_a_good_copy_reads_as_missing_keys(string how, byte[] bytes)
    {
        SaveTwice();
        Spoil(Main, how, bytes);
        // With both files spoiled nothing is left to read, and the caller's own default decides.
        Spoil(Backup, how, bytes);

        var s = SettingsStore.Open(dir);
        Assert.Empty(s.All);
        Assert.Equal("7", s.GetString("best", "7"));
        Assert.Matches(@"^damaged file( \(settings\.json(\.bak)? was not opened: it is empty.*\))?, defaults used$", s.LoadNote);
    }

    [Theory]
    [InlineData("{\"best\": \"99\", \"lang\": \"de\"}")] // written in full, never renamed
    [InlineData("{\"best\": \"9")]                      // torn while being written
    public void A_crash_between_writing_the_temp_file_and_the_rename_loses_nothing(string tempContent)
    {
        // The main file is whole and a temp file lies beside it. Open must go by the main file
        // even when the temp file holds complete, newer values.
        SaveTwice();
        File.WriteAllText(Temp, tempContent);

        var s = SettingsStore.Open(dir);
        Assert.Equal(new Dictionary<string, string> { ["best"] = "2", ["lang"] = "fr" }, s.All);
        Assert.Equal("ok", s.LoadNote);

        s.SetString("best", "4");
        Assert.True(s.Save());
        // The next save writes over the leftover, and its rename takes the temp name away.
        Assert.False(File.Exists(Temp));
        Assert.Equal("4", SettingsStore.Open(dir).GetString("best"));
    }

    [Fact]
    public void A_missing_folder_or_file_reads_empty_and_an_in_memory_store_never_touches_disk()
    {
        var s = SettingsStore.Open(dir);
        Assert.Empty(s.All);
        Assert.Equal("no file", s.LoadNote);
        // Open itself creates the missing folder.
        Assert.True(Directory.Exists(dir));

        var mem = SettingsStore.InMemory();
        mem.SetString("a", "b");
        // Saving in memory reports success although there is no path to write to.
        Assert.True(mem.Save());
        Assert.Null(mem.PathOnDisk);
        Assert.Equal("b", mem.GetString("a"));
    }
}

/// <summary>Damaged files against a good previous copy, and saves the disk partly refuses.</summary>
public sealed class SettingsStoreDamageTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("kessi-damage-").FullName;
    string Main => Path.Combine(dir, SettingsStore.FileName);
    string Backup => Main + SettingsStore.BackupSuffix;
    static readonly Dictionary<string, string> Older = new() { ["best"] = "1", ["lang"] = "fr" };
    /// <summary>
    /// Both keys differ from Older, so a mixture of the two files matches neither set.
    /// </summary>
    static readonly Dictionary<string, string> Newer = new() { ["best"] = "25", ["lang"] = "de" };

    // the read faults are hooked into the game running on the test's thread: each case has its own
    public SettingsStoreDamageTests() => _ = new Engine();

    public void Dispose() => Directory.Delete(dir, true);

    /// <summary>Two saves: the file holds <see cref="Newer"/>, the backup <see cref="Older"/>.</summary>
    void SaveTwice()
    {
        var s = SettingsStore.Open(dir);
        foreach (var (k, v) in Older) s.SetString(k, v);
        Assert.True(s.Save());
        foreach (var (k, v) in Newer) s.SetString(k, v);
        Assert.True(s.Save());
    }

    /// <summary>
    /// Only "best" has a rule. The length test is needed because All is true for an empty string.
    /// </summary>
    static bool Digits(string key, string v) => key != "best" || (v.Length > 0 && v.All(char.IsAsciiDigit));

    /// <summary>
    /// Each case swaps one piece of the saved text for another and leaves valid JSON with string
    /// values, so only the checksum can tell. The pieces depend on how the store lays out its JSON,
    /// such as the space after a colon.
    /// </summary>
    public static TheoryData<string, string, string> StillParses => new()
    {
        { "a digit changed", "\"25\"", "\"35\"" },
        { "a key renamed", "\"lang\"", "\"lanf\"" },
        { "a value emptied", "\"de\"", "\"\"" },
        { "a key dropped", "\"best\": \"25\",", "" },
        { "the checksum changed", "\"#sum\": \"", "\"#sum\": \"0" },
    };

    [Theory]
    [MemberData(nameof(StillParses))]
    public void Damage_that_still_parses_is_caught_by_the_checksum_and_never_replaces_the_backup(string how, string from, string to)
    {
        SaveTwice();
        var text = File.ReadAllText(Main);
        // If the layout changed, Replace would do nothing and the file would stay whole; this
        // stops the test with a clear reason.
        Assert.Contains(from, text);
        File.WriteAllText(Main, text.Replace(from, to));
        var damaged = File.ReadAllBytes(Main);
        var goodBackup = File.ReadAllBytes(Backup);

        var s = SettingsStore.Open(dir);
        // Sorted by key, as a dictionary promises no order. `how` names the case when it fails.
        Assert.True(Older.OrderBy(k => k.Key).SequenceEqual(s.All.OrderBy(k => k.Key)), how);
        Assert.Equal(SettingsLoad.DamagedUsedBackup, s.Outcome);

        s.SetString("best", "26");
        Assert.True(s.Save());
        // A damaged file must not become the backup: the save sets it aside under a numbered name,
        // byte for byte, and the good copy stays.
        Assert.Equal(goodBackup, File.ReadAllBytes(Backup));
        Assert.Equal(damaged, File.ReadAllBytes(Main + SettingsStore.DamagedSuffix + "1"));
        Assert.Equal(Main + SettingsStore.DamagedSuffix + "1", s.DamagedCopy);
        var again = SettingsStore.Open(dir);
        Assert.Equal((SettingsLoad.Ok, "26"), (again.Outcome, again.GetString("best")));
    }

    /// <summary>
    /// SHA-256 adds one byte and an 8-byte length, then fills up to 64-byte blocks. 55 + 9 = 64
    /// just fits one block and 56 needs a second; 119 + 9 = 128 fits two and 120 needs a third.
    /// </summary>
    [Theory]
    [InlineData(0)] [InlineData(1)] [InlineData(55)] [InlineData(56)] [InlineData(63)] [InlineData(64)] [InlineData(65)] [InlineData(119)] [InlineData(120)] [InlineData(1000)]
    public void The_sum_s_hash_is_sha256_at_every_padding_boundary(int length)
    {
        // The cast keeps the low eight bits, so the bytes vary: i = 2 gives 269, which becomes 13.
        var data = Enumerable.Range(0, length).Select(i => (byte)(i * 131 + 7)).ToArray();
        Assert.Equal(System.Security.Cryptography.SHA256.HashData(data), Sha256.Hash(data));
    }

    [Fact]
    public void The_checksum_is_the_sha256_that_files_already_on_disk_carry()
    {
        // the sum as the system's SHA-256 gives it: the pairs in key order, as a JSON array
        var pairs = new SortedDictionary<string, string>(StringComparer.Ordinal) { ["best"] = "25", ["lang"] = "de", ["é"] = new string('x', 300) };
        // The sum is taken over this array of key, value, key, value and not over the file's text,
        // so spacing in the file does not enter into it. Ordinal order puts "é" after "lang".
        var buffer = new System.Buffers.ArrayBufferWriter<byte>();
        using (var w = new System.Text.Json.Utf8JsonWriter(buffer))
        {
            w.WriteStartArray();
            foreach (var kv in pairs) { w.WriteStringValue(kv.Key); w.WriteStringValue(kv.Value); }
            w.WriteEndArray();
        }
        // Only the first 16 hex digits are kept, 8 of the hash's 32 bytes, in lower case.
        var sum = Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(buffer.WrittenSpan))[..16];
        var json = "{" + string.Join(", ", pairs.Select(kv => $"{System.Text.Json.JsonSerializer.Serialize(kv.Key)}: {System.Text.Json.JsonSerializer.Serialize(kv.Value)}"))
            + $", \"{SettingsStore.SumKey}\": \"{sum}\"}}";
        Directory.CreateDirectory(dir);
        File.WriteAllText(Main, json);

        var s = SettingsStore.Open(dir);
        // A sum that did not match would make the outcome a damaged one, so Ok shows that the
        // store works out the same value.
        Assert.Equal((SettingsLoad.Ok, "25", 300), (s.Outcome, s.GetString("best"), s.GetString("é")?.Length));
    }

    [Fact]
    public void A_flip_in_the_checksum_s_name_never_makes_a_checked_file_read_as_unchecked()
    {
        SaveTwice();
        var good = File.ReadAllBytes(Main);
        var backup = File.ReadAllBytes(Backup);
        // A character index serves as a byte index here because the saved text is plain ASCII. The
        // + 1 steps over the opening quote.
        int at = Encoding.UTF8.GetString(good).IndexOf("\"#sum\"", StringComparison.Ordinal) + 1;
        // Failures are gathered, not thrown, so one run lists every bit that goes wrong. Four
        // bytes of eight bits with two checks each make the 64 in the message.
        var failures = new List<string>();
        for (int i = 0; i < SettingsStore.SumKey.Length; i++)
            for (int bit = 0; bit < 8; bit++)
            {
                // A fresh copy each time, so one flip does not add to the last.
                var flipped = (byte[])good.Clone();
                flipped[at + i] ^= (byte)(1 << bit);
                // the name alone: the values are whole, so they read as they are or as the previous copy
                File.WriteAllBytes(Main, flipped);
                var s = SettingsStore.Open(dir);
                // The whole set is compared, so the misspelt checksum name must not turn up as a
                // setting either.
                bool newer = Newer.OrderBy(k => k.Key).SequenceEqual(s.All.OrderBy(k => k.Key));
                bool older = Older.OrderBy(k => k.Key).SequenceEqual(s.All.OrderBy(k => k.Key)) && s.Outcome == SettingsLoad.DamagedUsedBackup;
                if (!newer && !older) failures.Add($"name, byte {i} bit {bit}: {s.Outcome} {string.Join(",", s.All)}");
                // and a value changed too: the file is damaged, the previous copy is used
                int digit = Encoding.UTF8.GetString(good).IndexOf("\"25\"", StringComparison.Ordinal) + 1;
                // Turns 25 into 35 while the name is still flipped. Reading this file as one
                // without a checksum would let the wrong value through.
                flipped[digit] = (byte)'3';
                File.WriteAllBytes(Main, flipped);
                s = SettingsStore.Open(dir);
                if (s.Outcome != SettingsLoad.DamagedUsedBackup || !Older.OrderBy(k => k.Key).SequenceEqual(s.All.OrderBy(k => k.Key)))
                    failures.Add($"name and a value, byte {i} bit {bit}: {s.Outcome} {string.Join(",", s.All)}");
                // Opening alone must leave the backup as it is.
                Assert.Equal(backup, File.ReadAllBytes(Backup));
            }
        Assert.True(failures.Count == 0, $"{failures.Count} of 64:\n" + string.Join("\n", failures));
    }

    public static TheoryData<string, byte[]> BadText => new()
    {
        { "an invalid UTF-8 byte", [.. "{\"best\": \"2"u8, 0xFF, .. "\"}"u8] },
        { "a lone surrogate escape", "{\"best\": \"\\ud800\"}"u8.ToArray() },
        { "a cut multibyte letter", [.. "{\"best\": \""u8, 0xC3, .. "\"}"u8] },
        { "Latin-1 bytes", [.. "{\"lang\": \"fran"u8, 0xE7, .. "ais\"}"u8] },
    };

    [Theory]
    [MemberData(nameof(BadText))]
    public void A_file_that_is_not_valid_text_reads_as_the_backup_without_throwing(string how, byte[] bytes)
    {
        SaveTwice();
        File.WriteAllBytes(Main, bytes);
        var s = SettingsStore.Open(dir);
        Assert.True(Older.OrderBy(k => k.Key).SequenceEqual(s.All.OrderBy(k => k.Key)), how);
        Assert.Equal(SettingsLoad.DamagedUsedBackup, s.Outcome);
    }

    public static TheoryData<string> Encodings => new() { "utf-8 bom", "utf-16le bom", "utf-16be bom", "utf-16le" };

    [Theory]
    [MemberData(nameof(Encodings))]
    public void A_whole_file_in_another_unicode_encoding_reads_as_it_is(string encoding)
    {
        SaveTwice();
        var text = File.ReadAllText(Main);
        // GetBytes writes no byte order mark, so the marks are put in front by hand. The last case
        // has none, and the encoding must be told from the bytes themselves.
        byte[] bytes = encoding switch
        {
            "utf-8 bom" => [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes(text)],
            "utf-16le bom" => [0xFF, 0xFE, .. Encoding.Unicode.GetBytes(text)],
            "utf-16be bom" => [0xFE, 0xFF, .. Encoding.BigEndianUnicode.GetBytes(text)],
            _ => Encoding.Unicode.GetBytes(text),
        };
        File.WriteAllBytes(Main, bytes);
        var s = SettingsStore.Open(dir);
        Assert.Equal(SettingsLoad.Ok, s.Outcome);
        Assert.True(Newer.OrderBy(k => k.Key).SequenceEqual(s.All.OrderBy(k => k.Key)));
    }

    [Theory]
    [InlineData("{\"best\": \"x9\", \"lang\": \"it\"}", "1", "it")]   // out of its domain: the backup's
    [InlineData("{\"lang\": \"it\"}", "1", "it")]                     // missing: the backup's
    [InlineData("{}", "1", "fr")]
    public void Values_a_check_rejects_come_from_the_backup(string content, string best, string lang)
    {
        SaveTwice();
        File.WriteAllText(Main, content); // no checksum: written by hand or by an older build
        var goodBackup = File.ReadAllBytes(Backup);
        var s = SettingsStore.Open(dir);
        // A file without a checksum is not damaged for that reason alone; it takes Repair to find
        // the bad values.
        Assert.Equal(SettingsLoad.Ok, s.Outcome);

        // Repair takes the keys to check and a rule, and returns the keys it had to replace. A
        // good value stays, so "it" is kept in the first two cases, while {} takes both values
        // from the backup.
        Assert.NotEmpty(s.Repair(["best", "lang"], Digits));
        Assert.Equal((SettingsLoad.DamagedUsedBackup, best, lang), (s.Outcome, s.GetString("best"), s.GetString("lang")));
        Assert.True(s.Save());
        // After a repair the file on disk holds rejected values, so the save must not make it the
        // backup.
        Assert.Equal(goodBackup, File.ReadAllBytes(Backup));
    }

    [Fact]
    public void A_rejected_value_without_a_good_backup_value_falls_to_the_default()
    {
        SaveTwice();
        File.WriteAllText(Backup, "{\"best\": \"oops\"}");
        File.WriteAllText(Main, "{\"best\": \"x9\", \"lang\": \"it\", \"extra\": \"kept\"}");
        var s = SettingsStore.Open(dir);
        // "best" fails the rule in both files and is dropped. "never" is in neither file and is
        // not reported, and "extra", which was not asked about, is kept.
        Assert.Equal(["best"], s.Repair(["best", "lang", "never"], Digits));
        Assert.Equal(SettingsLoad.DamagedUsedDefaults, s.Outcome);
        Assert.Equal(("none", "it", "kept"), (s.GetString("best", "none"), s.GetString("lang"), s.GetString("extra")));
    }

    [Theory]
    [InlineData("a folder")]
    [InlineData("read-only")]
    public void A_backup_that_cannot_be_replaced_never_stops_the_save(string how)
    {
        SaveTwice();
        // A folder cannot be replaced by a file. A read-only file can on Unix, where a rename
        // needs rights to the folder and not to the file, so that case ends with a new backup.
        if (how == "a folder") { File.Delete(Backup); Directory.CreateDirectory(Backup); }
        else if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(Backup, UnixFileMode.UserRead);

        var s = SettingsStore.Open(dir);
        s.SetString("best", "30");
        Assert.True(s.Save());
        Assert.Null(s.LastSaveError);
        Assert.Equal("30", SettingsStore.Open(dir).GetString("best"));
        if (how == "a folder") Assert.NotNull(s.LastBackupError);
        else Assert.Equal("25", JsonOf(Backup)["best"]);
    }

    /// <summary>
    /// Reads the raw file without the store, so no fallback can hide what is really on disk.
    /// </summary>
    static Dictionary<string, string> JsonOf(string path) =>
        System.Text.Json.JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(path))!;

    /// <summary>
    /// Makes a hard link, a second name for the same file data, and returns 0 on success.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    static extern int link(string oldpath, string newpath);

    [Fact]
    public void Neither_the_file_nor_the_backup_is_ever_rewritten_in_place()
    {
        // a second name for the same disk file sees any write made into it: a save must only rename
        SaveTwice();
        Assert.Equal(0, link(Main, Main + ".probe"));
        Assert.Equal(0, link(Backup, Backup + ".probe"));
        var (main, backup) = (File.ReadAllBytes(Main), File.ReadAllBytes(Backup));

        var s = SettingsStore.Open(dir);
        s.SetString("best", "40");
        Assert.True(s.Save());
        // A rename moves the name and leaves the linked data alone. Had the save written into
        // either file, the change would show under its .probe name.
        Assert.Equal(main, File.ReadAllBytes(Main + ".probe"));
        Assert.Equal(backup, File.ReadAllBytes(Backup + ".probe"));
        Assert.Equal(("40", "25"), (JsonOf(Main)["best"], JsonOf(Backup)["best"]));
    }

    [Fact]
    public void Only_the_newest_damaged_files_are_kept()
    {
        SaveTwice();
        // Each round tears the file, and the save sets it aside and writes a good one for the next
        // round. Five rounds with three kept leave numbers 3 to 5: numbers go on rising and are
        // not used again.
        for (int i = 1; i <= SettingsStore.DamagedKept + 2; i++)
        {
            File.WriteAllText(Main, "{ torn " + i);
            var s = SettingsStore.Open(dir);
            Assert.True(s.Save());
        }
        var kept = Directory.GetFiles(dir, "*" + SettingsStore.DamagedSuffix + "*").Select(f => Path.GetFileName(f)!).Order().ToArray();
        Assert.Equal(["settings.json.damaged-3", "settings.json.damaged-4", "settings.json.damaged-5"], kept);
        Assert.Equal("{ torn 5", File.ReadAllText(Main + SettingsStore.DamagedSuffix + "5"));
    }

    [Fact]
    public void A_save_the_disk_refuses_says_why_keeps_the_old_file_and_the_next_one_tries_again()
    {
        SaveTwice();
        var goodBackup = File.ReadAllBytes(Backup);
        File.WriteAllText(Main, "{ torn");
        var s = SettingsStore.Open(dir);
        // A folder at the temp file's path makes the save fail before anything can be renamed over
        // the main file.
        Directory.CreateDirectory(Main + AtomicFile.TempSuffix);
        s.SetString("best", "50");
        Assert.False(s.Save());
        Assert.False(string.IsNullOrEmpty(s.LastSaveError));
        Assert.Equal("1", SettingsStore.Open(dir).GetString("best"));

        Directory.Delete(Main + AtomicFile.TempSuffix);
        // The store still holds best = 50 after the refusal, so saving again is enough; the value
        // is not set a second time.
        Assert.True(s.Save());
        Assert.Null(s.LastSaveError);
        Assert.Equal("50", SettingsStore.Open(dir).GetString("best"));
        // the damaged file is kept once, and the backup is still the good copy
        Assert.Single(Directory.GetFiles(dir, "*" + SettingsStore.DamagedSuffix + "*"));
        Assert.Equal(goodBackup, File.ReadAllBytes(Backup));
    }

    /// <summary>While <paramref name="failing"/> holds, every read of the named file fails as a disk I/O error does.</summary>
    static IDisposable ReadFault(string file, Func<bool> failing)
    {
        // The hook runs before each file step with the step's name and path, and throwing from it
        // makes that step fail. `failing` is asked on every matching read, so a test can change
        // the answer midway.
        FileLayer.BeforeStep = (step, path) =>
        {
            if (step == "read" && Path.GetFileName(path) == file && failing()) throw new IOException("Input/output error", 5);
        };
        // Clears the static hook, so a using block ends the fault even when an assert throws.
        return new Undo(() => FileLayer.BeforeStep = null);
    }

    sealed class Undo(Action undo) : IDisposable
    {
        public void Dispose() => undo();
    }

    [Fact]
    public void A_read_fault_that_passes_at_once_costs_nothing()
    {
        SaveTwice();
        // faults-- > 0 is true once, for 1, and false from then on, so only the first read fails
        // and Open has to try again by itself.
        int faults = 1;
        using (ReadFault(SettingsStore.FileName, () => faults-- > 0))
        {
            var s = SettingsStore.Open(dir);
            Assert.Equal(SettingsLoad.Ok, s.Outcome);
            Assert.Equal(Newer["best"], s.GetString("best"));
        }
    }

    [Theory]
    [InlineData(SettingsStore.FileName)]                               // the file, beside a good backup
    [InlineData(SettingsStore.FileName + SettingsStore.BackupSuffix)]  // the backup, the file itself gone
    public void A_record_that_could_not_be_read_is_read_again_before_a_save_and_never_written_over(string unread)
    {
        SaveTwice();
        // Moving the file over the backup leaves the newer values in the backup and no main file.
        // In both cases the unread file is then the one with best = 25.
        if (unread != SettingsStore.FileName) File.Move(Main, Backup, true);
        var newest = File.ReadAllBytes(Path.Combine(dir, unread));
        bool failing = true;
        using (ReadFault(unread, () => failing))
        {
            var s = SettingsStore.Open(dir);
            Assert.NotEqual(SettingsLoad.Ok, s.Outcome);
            Assert.Contains("could not be read", s.LoadNote);
            // With the main file unread the store shows the backup's 1; with only an unread backup
            // it has no value at all.
            Assert.NotEqual(Newer["best"], s.GetString("best"));
            Assert.True(s.HasUnreadRecord);
            Assert.Null(s.RetryUnread());  // still refused

            // the disk gives it back: the caller gets its values, and it becomes the previous copy
            failing = false;
            var found = s.RetryUnread();
            Assert.Equal(Newer["best"], found!["best"]);
            s.SetString("best", "3");
            Assert.True(s.Save());
            Assert.Equal("3", SettingsStore.Open(dir).GetString("best"));
            // The record that was read late is kept as the previous copy, byte for byte, and not
            // set aside as damaged.
            Assert.Equal(newest, File.ReadAllBytes(Backup));
            Assert.Empty(Directory.GetFiles(dir, "*" + SettingsStore.DamagedSuffix + "*"));
        }
    }

    [Fact]
    public void A_record_that_never_reads_is_kept_aside_before_the_save_or_the_save_waits()
    {
        SaveTwice();
        var newest = File.ReadAllBytes(Main);
        var backup = File.ReadAllBytes(Backup);
        bool moveFails = true;
        using (ReadFault(SettingsStore.FileName, () => true))
        {
            var s = SettingsStore.Open(dir);
            // The read fault is kept and called from the new hook, so both faults hold together.
            // The using block still clears them both.
            var layer = FileLayer.BeforeStep!;
            FileLayer.BeforeStep = (step, path) =>
            {
                if (step == "move" && Path.GetFileName(path) == SettingsStore.FileName && moveFails) throw new IOException("Input/output error", 5);
                layer(step, path);
            };
            s.SetString("best", "3");
            // it can neither be read nor put aside: nothing is written over it, and the save says so
            Assert.False(s.Save());
            Assert.Contains("could not be read", s.LastSaveError);
            // File.ReadAllBytes does not go through the hook, so the test can read what the store
            // cannot.
            Assert.Equal(newest, File.ReadAllBytes(Main));

            moveFails = false;
            // Once the move works, the unread file is set aside whole before the new one is
            // written, and the backup is left alone.
            Assert.True(s.Save());
            Assert.Equal(newest, File.ReadAllBytes(s.DamagedCopy!));
            Assert.Equal(backup, File.ReadAllBytes(Backup));
        }
        // Outside the using block, since a new store can read the file only once the fault is
        // gone.
        Assert.Equal("3", SettingsStore.Open(dir).GetString("best"));
    }
}

public sealed class DataFolderTests
{
    /// <summary>
    /// An absolute XDG_DATA_HOME wins even without a home. Otherwise .local/share under an absolute
    /// HOME is used. An expected null means that neither is usable and Resolve must throw.
    /// </summary>
    [Theory]
    [InlineData("/home/ana", null, "/home/ana/.local/share/kessi")]
    [InlineData("/home/ana", "/data/xdg", "/data/xdg/kessi")]
    [InlineData("/home/ana", "relative/xdg", "/home/ana/.local/share/kessi")]   // a relative XDG folder is ignored
    [InlineData("/home/ana", "", "/home/ana/.local/share/kessi")]
    [InlineData(null, "/data/xdg", "/data/xdg/kessi")]
    [InlineData(null, null, null)]
    [InlineData("", null, null)]
    [InlineData("ana", "relative/xdg", null)]
    public void The_data_folder_is_never_relative_to_where_the_game_started(string? home, string? xdg, string? expected)
    {
        // These paths hold for Linux only; elsewhere the case passes without checking anything.
        if (!OperatingSystem.IsLinux()) return;
        // Stands in for the environment, so the test does not depend on the variables of the
        // machine it runs on.
        string? Env(string name) => name switch { "HOME" => home, "XDG_DATA_HOME" => xdg, _ => null };
        if (expected == null) Assert.Throws<DataFolderException>(() => DataFolder.Resolve(null, Env));
        else Assert.Equal(expected, DataFolder.Resolve(null, Env));
        // --data-dir wins whatever the environment holds
        Assert.Equal(Path.GetFullPath("given"), DataFolder.Resolve("given", Env));
    }
}
