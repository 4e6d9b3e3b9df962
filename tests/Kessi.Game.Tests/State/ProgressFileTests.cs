/*
 * Tests carrying a player's progress between machines as a JSON file: export, import, refusal of
 * bad files, and how an import fares against the cloud copy, unsent run ends and a disk that
 * refuses writes. Carried is the sample record, put into the static fields by SetRecord and read
 * back by Record, both in the order of RecordFields.All. Those fields belong to the game made
 * last, so creating a harness changes which record the helpers touch. Edited and Spliced turn a
 * good export into a bad one, while Menu, Command and KilledAfterTheRecord set up the longer
 * scenarios.
 */
using System.Text;
using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;
using Kessi.Platform;
using static Kessi.Game.GPG_CloudSaveSystem;

namespace Kessi.Game.Tests;

public sealed class ProgressFileTests : IDisposable
{
    readonly TempDirs temp = new();
    public void Dispose() => temp.Dispose();

    /// <summary>In-domain values that differ from the defaults in every field, cloud order; the counter last.</summary>
    static readonly string[] Carried =
    [
        "0", "0", "31", "52000", "880000", "2400", "1750", "143", "230", "312", "415", "98765.25", "44",
        "2", "1", "1", "1", "0.375", "0.625", "1", "4", "1", "0", "17", "1", "1", "0", "2",
    ];

    /// <summary>
    /// Values are matched to fields by position alone, so they must be in the order of
    /// RecordFields.All and no more numerous. Only memory changes; nothing is stored until a save
    /// or an export.
    /// </summary>
    static void SetRecord(string[] values)
    {
        for (int k = 0; k < values.Length; k++) RecordFields.All[k].Set(values[k]);
    }

    static string[] Record() => RecordFields.All.Select(f => f.Get()).ToArray();

    string NewDir() => temp.New();

    [Fact]
    public void An_export_imports_back_with_every_field_and_is_a_saving_moment()
    {
        using var h = new GameHarness(load: false);
        loadstore();
        SetRecord(Carried);
        var file = Path.Combine(h.DataDir, "carry.json");
        Assert.True(ProgressFile.TryExport(file, out _));

        // another machine: a record of its own with a higher counter
        using var other = new GameHarness(load: false);
        other.Store.SetString("savesavenumber", "6");
        other.Store.SetString("savegold", "3");
        loadstore();
        Assert.True(ProgressFile.TryImport(file, out var problem), problem?.Detail);
        // The last value, at index 27, is the save counter, which an import sets by its own rule
        // and so is checked apart.
        Assert.Equal(Carried.Take(27), Record().Take(27));
        // the counter goes past every copy this process knows, so the import is the newest
        Assert.Equal("6", savesavenumber);
        // The file's counter is 2 and this folder's is 6. The higher one stays in memory, and the
        // save writes one more, so 7 is on disk.
        var stored = SettingsStore.Open(other.DataDir);
        Assert.Equal(("7", "1750", "143"), (stored.GetString("savesavenumber"), stored.GetString("savegold"), stored.GetString("saveacte1")));
    }

    /// <summary>A valid export of <see cref="Carried"/>, changed by <paramref name="edit"/>, as bytes.</summary>
    static byte[] Edited(Action<JsonObject> edit, bool reseal = false)
    {
        // Overwrites the current game's record with Carried as a side effect, so a test that needs
        // another record must load it afterwards.
        SetRecord(Carried);
        var json = JsonNode.Parse(ProgressFile.Export())!.AsObject();
        edit(json);
        if (reseal)
        {
            // The version and the levels are taken after the edit, so a changed version is sealed
            // as such. Each field is cast to a string, which throws on a JSON number, so the case
            // with a number for a field has to go unsealed.
            var record = json["record"]!.AsObject();
            var levels = json["levels"]?.AsObject().Select(kv => (kv.Key, (string)kv.Value!)).OrderBy(kv => kv.Key, StringComparer.Ordinal).ToList();
            json["checksum"] = ProgressFile.Checksum((int)json["version"]!, RecordFields.All.Select(f => (f.Name, (string)record[f.Name]!)), levels);
        }
        return Encoding.UTF8.GetBytes(json.ToJsonString());
    }

    /// <summary>
    /// The second column is text the problem's detail must contain, the third the kind of refusal.
    /// The kinds also fix an order: a missing, unknown or non-text field is reported as Damaged
    /// although its checksum is stale too, so the shape is judged before the checksum.
    /// </summary>
    public static TheoryData<string, string, Refusal> Refused => new()
    {
        { "a bad checksum", "checksum", Refusal.Checksum },
        { "a wrong version", "version 3", Refusal.Version },
        { "a field out of its domain", "saveacte1", Refusal.Field },
        { "a skin out of range", "saveskinactif", Refusal.Field },
        { "a number as a field", "not a text", Refusal.Damaged },
        { "a missing field", "missing", Refusal.Damaged },
        { "an unknown field", "unknown field", Refusal.Damaged },
        { "a field given twice", "twice", Refusal.Damaged },
        { "truncated", "truncated", Refusal.Damaged },
        { "another format", "not a progress file", Refusal.Foreign },
        { "too large", "bytes", Refusal.TooLarge },
        { "invalid UTF-8 in a value", "UTF-8", Refusal.Damaged },
        { "an encoded surrogate in a value", "UTF-8", Refusal.Damaged },
        { "a lone surrogate in a value", "saveMort", Refusal.Damaged },
        { "a lone surrogate in a name", "not a valid text", Refusal.Damaged },
        { "a NUL after a number", "savegold", Refusal.Field },
        { "a NUL after a decimal", "saverunTime", Refusal.Field },
        { "a space after a decimal", "saverunTime", Refusal.Field },
        { "a NUL after a carry", "saveachievementscore", Refusal.Field },
    };

    /// <summary>An export of <see cref="Carried"/> with the text <paramref name="from"/> (a JSON value or name) replaced by <paramref name="to"/>, bytes as given.</summary>
    static byte[] Spliced(string from, byte[] to)
    {
        SetRecord(Carried);
        var text = Encoding.UTF8.GetString(ProgressFile.Export());
        // The searched text includes its quotes, so "31" cannot match inside a longer number. The
        // first occurrence is the one replaced.
        int at = text.IndexOf(from, StringComparison.Ordinal);
        Assert.True(at >= 0, from);
        // The two ends are encoded apart and joined as bytes, because passing an invalid sequence
        // through a string would turn it into a valid replacement character.
        var head = Encoding.UTF8.GetBytes(text[..at]);
        var tail = Encoding.UTF8.GetBytes(text[(at + from.Length)..]);
        return [.. head, .. to, .. tail];
    }

    static byte[] Ascii(string s) => Encoding.ASCII.GetBytes(s);

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_damaged_or_foreign_file_is_refused_whole_and_changes_nothing(string how, string reason, Refusal kind)
    {
        using var h = new GameHarness(load: false);
        // Cases about a value or the version are sealed again, so that the checksum does not
        // refuse them first. The trailing NUL and space matter because .NET's number parsing can
        // accept both, so a plain parse would let them in. A field given twice is made by text
        // replacement, since a JsonObject cannot hold a name twice. The too large case takes the
        // last arm, one byte over the limit.
        byte[] bytes = how switch
        {
            "a bad checksum" => Edited(j => j["record"]!["savegold"] = "99999"),
            "a wrong version" => Edited(j => j["version"] = 3, reseal: true),
            "a field out of its domain" => Edited(j => j["record"]!["saveacte1"] = "144", reseal: true),
            "a skin out of range" => Edited(j => j["record"]!["saveskinactif"] = "6", reseal: true),
            "a number as a field" => Edited(j => j["record"]!["savegold"] = 1750),
            "a missing field" => Edited(j => j["record"]!.AsObject().Remove("saveratio")),
            "an unknown field" => Edited(j => j["record"]!["savecheat"] = "1"),
            "a field given twice" => Encoding.UTF8.GetBytes(Encoding.UTF8.GetString(Edited(_ => { }))
                .Replace("\"savegold\":\"1750\"", "\"savegold\":\"1750\",\"savegold\":\"999999\"")),
            "truncated" => Edited(_ => { })[..200],
            "another format" => Edited(j => j["format"] = "someone-else", reseal: true),
            "invalid UTF-8 in a value" => Spliced("\"1750\"", [(byte)'"', (byte)'1', 0xC3, 0x28, (byte)'"']),
            "an encoded surrogate in a value" => Spliced("\"31\"", [(byte)'"', 0xED, 0xA0, 0x80, (byte)'"']),
            "a lone surrogate in a value" => Spliced("\"31\"", Ascii("\"\\ud800\"")),
            "a lone surrogate in a name" => Spliced("\"saveratio\"", Ascii("\"save\\udc00ratio\"")),
            "a NUL after a number" => Edited(j => j["record"]!["savegold"] = "5\u0000", reseal: true),
            "a NUL after a decimal" => Edited(j => j["record"]!["saverunTime"] = "98765.25\u0000", reseal: true),
            "a space after a decimal" => Edited(j => j["record"]!["saverunTime"] = "98765.25 ", reseal: true),
            "a NUL after a carry" => Edited(j => j["record"]!["saveachievementscore"] = "0.375\u0000", reseal: true),
            _ => new byte[ProgressFile.MaxBytes + 1],
        };
        var file = Path.Combine(h.DataDir, "in.json");
        File.WriteAllBytes(file, bytes);

        // the record as it stands, stored once
        loadstore();
        // A value found neither in Carried nor in the defaults, so a partial import and a reset
        // would both show in the comparison.
        savegold = "12";
        savestore();
        var before = Record();
        // Comparing the raw bytes also catches a save that would write the same values under a
        // higher counter.
        var storeBefore = File.ReadAllBytes(h.Store.PathOnDisk!);

        Assert.False(ProgressFile.TryImport(file, out var problem));
        Assert.Contains(reason, problem!.Detail);
        Assert.Equal(kind, problem.Kind);
        Assert.Equal(before, Record());
        Assert.Equal(storeBefore, File.ReadAllBytes(h.Store.PathOnDisk!));
    }

    /// <summary>A progress file of <see cref="Carried"/> with its counter at 2, written into a temporary folder.</summary>
    string CarriedFile()
    {
        using var h = new GameHarness(load: false);
        SetRecord(Carried);
        var file = Path.Combine(NewDir() + ".json");
        Assert.True(ProgressFile.TryExport(file, out _));
        return file;
    }

    /// <summary>
    /// Drops values by position; 17 and 18 are the achievement carries, 0.375 and 0.625 in Carried.
    /// </summary>
    static string[] Without(IEnumerable<string> values, params int[] skip) => values.Where((_, k) => !skip.Contains(k)).ToArray();

    static GameHarness Menu(string dataDir, string serviceDir, bool offline = false)
    {
        var h = new GameHarness(new GameOptions { ServiceDir = serviceDir, Offline = offline },
            new LocalGameService(serviceDir, offline), dataDir);
        // Enough frames for the start to settle the folder's record against the cloud copy, as
        // callers look at the record right after.
        h.Step(12);
        return h;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_import_wins_the_next_comparison_with_a_cloud_copy_far_ahead(bool offline)
    {
        string file = CarriedFile(), a = NewDir(), services = NewDir();
        // another device got the cloud to counter 9
        using var device = Menu(NewDir(), services);
        savegold = "650";
        // Saving stores one more than the counter in memory, so 8 becomes the 9 that the cloud
        // receives in the frames below. The imported file stands at 2 and would lose on its own
        // counter.
        savesavenumber = "8";
        savestore();
        device.Step(4);

        using var importing = Menu(a, services, offline);
        Assert.True(ProgressFile.TryImport(file, out var problem), problem?.Detail);
        importing.Step(4);

        // the next start of the same folder, and a fresh folder on the same service, both get the import;
        // (the achievement carries only travel with the cloud, so an import made offline cannot keep them)
        string[] Expected() => offline ? Without(Carried.Take(27), 17, 18) : Carried.Take(27).ToArray();
        // Read at the moment of the call, so it gives the record of the game made last: the same
        // folder's first, then the fresh one's.
        string[] Got() => offline ? Without(Record().Take(27), 17, 18) : Record().Take(27).ToArray();
        using var again = Menu(a, services);
        Assert.Equal(Expected(), Got());
        // A signed-in start has settled the import by now, so the folder must no longer mark it as
        // pending.
        Assert.False(SettingsStore.Open(a).HasKey(ImportPendingKey));
        using var fresh = Menu(NewDir(), services);
        Assert.Equal(Expected(), Got());
        // Past the cloud's 9, which is what lets a folder that never saw the file take the import
        // as the newest copy.
        Assert.True(Int(savesavenumber) > 9);
    }

    /// <summary><c>kessi --import-progress FILE</c> on a booted game: the exit code and what it printed.</summary>
    static (int Exit, string Out, string Err) Command(GameHarness h, string file)
    {
        var (stdout, err) = (new StringWriter(), new StringWriter());
        int exit = ProgressCommand.Import(h.Engine, file, stdout, err);
        return (exit, stdout.ToString(), err.ToString());
    }

    /// <summary>A first start on <paramref name="dir"/>: a run ends, its record is written, and the process dies before the service applies it.</summary>
    static GameHarness KilledAfterTheRecord(string dir)
    {
        var first = new LocalGameService(dir);
        var h = new GameHarness(service: new Services.DyingService(first), dataDir: dir);
        h.Step(3);
        SaveGPGMort.mort = true;
        SaveGPGMort.AtDeadMomentNiveau();
        h.Step(2);
        // Makes sure the scene is the intended one: the run end is in the journal on disk and
        // still waits for the service.
        Assert.NotEqual("", SettingsStore.Open(dir).GetString(ServiceJournal.StoreKey));
        // Lets go of the service's data so the next service can open the same folder. The harness
        // itself is returned undisposed, because a killed process does not shut down in order.
        first.Dispose();
        return h;
    }

    static int ReaperSteps(LocalGameService s) => s.Snapshot().Achievements.Single(a => a.Id == GPGSIds.achievement_grim_reaper).Steps;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_import_keeps_a_run_end_the_service_has_not_heard_of_and_it_is_credited_once(bool offline)
    {
        string file = CarriedFile(), dir = NewDir();
        var killed = KilledAfterTheRecord(dir);
        // Takes over the killed game's folder, journal included. Offline, the service cannot hear
        // of the run end during the import, so the entry has to outlast it.
        var importing = new GameHarness(new GameOptions { Offline = offline }, new LocalGameService(dir, offline), dir, load: false);
        Assert.Equal(0, Command(importing, file).Exit);
        (GameServices.Service as IDisposable)?.Dispose();

        // the next start, signed in, has the run end credited; the one after it adds nothing
        for (int start = 0; start < 2; start++)
        {
            var service = new LocalGameService(dir);
            var h = new GameHarness(service: service, dataDir: dir);
            h.Step(3);
            // The same 1 is expected from both starts: 0 would mean the import lost the run end,
            // and 2 on the second start that the journal was applied twice.
            Assert.Equal(1, ReaperSteps(service));
            service.Dispose();
        }
        // Crediting the run end must not bring the old record back: the gold is still the imported
        // 1750.
        Assert.Equal("1750", SettingsStore.Open(dir).GetString("savegold"));
        // Keeps the killed game from being collected, and anything it owns from being finalized,
        // while the later starts use its folder.
        GC.KeepAlive(killed);
    }

    [Theory]
    [InlineData("read-only")]
    [InlineData("no space")]
    public void An_import_the_disk_will_not_keep_says_so_exits_1_and_changes_nothing(string kind)
    {
        string file = CarriedFile(), dir = NewDir();
        // two run ends signed in: the file, its previous copy and the cloud copy all hold a record
        var played = new GameHarness(service: new LocalGameService(dir), dataDir: dir);
        played.Step(3);
        // Two run ends are needed because the previous copy comes into being only when a save
        // replaces an existing file.
        for (int run = 0; run < 2; run++)
        {
            SaveGPGMort.mort = true;
            SaveGPGMort.AtDeadMomentNiveau();
            played.Step(3);
        }
        (GameServices.Service as IDisposable)?.Dispose();
        string[] files = [SettingsStore.FileName, SettingsStore.FileName + SettingsStore.BackupSuffix];
        var before = files.Select(f => File.ReadAllBytes(Path.Combine(dir, f))).ToArray();

        // every write of the folder is refused, its files still read
        var importing = new GameHarness(service: new LocalGameService(dir), dataDir: dir, load: false);
        // Installed once the importing game exists, so its own start is not refused and the
        // failure falls on the import.
        FileLayer.BeforeStep = (step, path) =>
        {
            if (step == "read") return;
            // the service's database refuses as SQLite does, the files as the file system does
            if (step == "db") throw kind == "no space" ? new SqliteException("database or disk is full", 13) : new SqliteException("attempt to write a readonly database", 8);
            throw kind == "no space" ? new IOException("No space left on device", 28) : new UnauthorizedAccessException("Read-only file system");
        };
        (int Exit, string Out, string Err) got;
        // The hook is static, so it is cleared even when the command throws; left in place, it
        // would refuse the writes of the start below and of later tests.
        try { got = Command(importing, file); }
        finally { FileLayer.BeforeStep = null; }
        (GameServices.Service as IDisposable)?.Dispose();

        Assert.Equal(1, got.Exit);
        Assert.Equal("", got.Out);
        Assert.Contains("nothing was changed", got.Err);
        Assert.Contains(kind == "no space" ? "No space left" : "Read-only", got.Err);
        // Both files must match byte for byte: a save that moved the main file to the previous
        // copy before failing would show here.
        for (int k = 0; k < files.Length; k++) Assert.Equal(before[k], File.ReadAllBytes(Path.Combine(dir, files[k])));
        // nor did the cloud copy take it: the next start has the two runs, not the import
        var next = new GameHarness(service: new LocalGameService(dir), dataDir: dir);
        next.Step(3);
        // The import would have given 31 and 1750 instead.
        Assert.Equal(("2", "0"), (saveMort, savegold));
    }
}
