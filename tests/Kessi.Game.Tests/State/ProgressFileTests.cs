/*
 * Checks that a player's record can travel between machines as a file: a good file comes back
 * value by value, a bad one is refused whole, and an import beats a cloud copy with a higher
 * counter. The record lives in static fields of GPG_CloudSaveSystem, so a new GameHarness stands
 * for a new process, and it has to be made before the record is filled. SetRecord and Record reach
 * those fields by position in RecordFields.All, while Edited and CarriedFile turn Carried into
 * input files. The shared "statics" collection keeps these tests from running in parallel with
 * others that use the same fields.
 */
using System.Text;
using System.Text.Json.Nodes;
using Kessi.Platform;
using static Kessi.Game.GPG_CloudSaveSystem;

namespace Kessi.Game.Tests;

[Collection("statics")]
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

    static void SetRecord(string[] values)
    {
        // Values are matched to fields by position, so a shorter array leaves the last fields as
        // they were, and a longer one would index past the end of RecordFields.All.
        for (int k = 0; k < values.Length; k++) RecordFields.All[k].Set(values[k]);
    }

    static string[] Record() => RecordFields.All.Select(f => f.Get()).ToArray();

    /// <summary>
    /// This reserves a path without creating the folder; whatever appears there is removed when
    /// xUnit disposes the test's instance.
    /// </summary>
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
        // Counter 6 against the file's 2 makes this machine look newer, and gold 3 is a value the
        // import has to replace visibly.
        other.Store.SetString("savesavenumber", "6");
        other.Store.SetString("savegold", "3");
        loadstore();
        Assert.True(ProgressFile.TryImport(file, out var problem), problem?.Detail);
        // The last value, the counter, is left out because the import does not take over the
        // file's 2.
        Assert.Equal(Carried.Take(27), Record().Take(27));
        // the counter goes past every copy this process knows, so the import is the newest
        Assert.Equal("6", savesavenumber);
        // Reopening from disk shows that the import saved without a call to savestore here: the
        // loaded counter 6 is written as 7, next to the file's gold and act 1 progress.
        var stored = SettingsStore.Open(other.DataDir);
        Assert.Equal(("7", "1750", "143"), (stored.GetString("savesavenumber"), stored.GetString("savegold"), stored.GetString("saveacte1")));
    }

    /// <summary>A valid export of <see cref="Carried"/>, changed by <paramref name="edit"/>, as bytes.</summary>
    static byte[] Edited(Action<JsonObject> edit, bool reseal = false)
    {
        SetRecord(Carried);
        var json = JsonNode.Parse(ProgressFile.Export())!.AsObject();
        edit(json);
        if (reseal)
        {
            var record = json["record"]!.AsObject();
            // The new checksum covers the version and the fields in RecordFields.All order, so a
            // resealed edit passes that check and is refused for its own fault. A number in place
            // of a text would make the string cast throw, so that edit cannot be resealed.
            json["checksum"] = ProgressFile.Checksum((int)json["version"]!, RecordFields.All.Select(f => (f.Name, (string)record[f.Name]!)));
        }
        return Encoding.UTF8.GetBytes(json.ToJsonString());
    }

    public static TheoryData<string, string, Refusal> Refused => new()
    {
        { "a bad checksum", "checksum", Refusal.Checksum },
        { "a wrong version", "version 2", Refusal.Version },
        { "a field out of its domain", "saveacte1", Refusal.Field },
        { "a skin out of range", "saveskinactif", Refusal.Field },
        { "a number as a field", "not a text", Refusal.Damaged },
        { "a missing field", "missing", Refusal.Damaged },
        { "an unknown field", "unknown field", Refusal.Damaged },
        { "a field given twice", "twice", Refusal.Damaged },
        { "truncated", "truncated", Refusal.Damaged },
        { "another format", "not a progress file", Refusal.Foreign },
        { "too large", "bytes", Refusal.TooLarge },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_damaged_or_foreign_file_is_refused_whole_and_changes_nothing(string how, string reason, Refusal kind)
    {
        using var h = new GameHarness(load: false);
        // Edited overwrites the static record, so the bytes are built before the record under test
        // is loaded. The number, missing and unknown edits keep the old checksum yet expect
        // Damaged, so shape must be judged before the checksum. The doubled field is added as text
        // because a JsonObject holds a name once, and Replace matches only compact JSON. The last
        // arm is one byte over the limit.
        byte[] bytes = how switch
        {
            "a bad checksum" => Edited(j => j["record"]!["savegold"] = "99999"),
            "a wrong version" => Edited(j => j["version"] = 2, reseal: true),
            "a field out of its domain" => Edited(j => j["record"]!["saveacte1"] = "144", reseal: true),
            "a skin out of range" => Edited(j => j["record"]!["saveskinactif"] = "6", reseal: true),
            "a number as a field" => Edited(j => j["record"]!["savegold"] = 1750),
            "a missing field" => Edited(j => j["record"]!.AsObject().Remove("saveratio")),
            "an unknown field" => Edited(j => j["record"]!["savecheat"] = "1"),
            "a field given twice" => Encoding.UTF8.GetBytes(Encoding.UTF8.GetString(Edited(_ => { }))
                .Replace("\"savegold\":\"1750\"", "\"savegold\":\"1750\",\"savegold\":\"999999\"")),
            "truncated" => Edited(_ => { })[..200],
            "another format" => Edited(j => j["format"] = "someone-else", reseal: true),
            _ => new byte[ProgressFile.MaxBytes + 1],
        };
        var file = Path.Combine(h.DataDir, "in.json");
        File.WriteAllBytes(file, bytes);

        // the record as it stands, stored once
        loadstore();
        // Gold 12 differs from the default 0 and from the file's 1750, so a partly applied import
        // would show. Saving also guarantees a store file to compare byte by byte.
        savegold = "12";
        savestore();
        var before = Record();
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
        // The folder itself is never created; TempDirs deletes the path plus ".json" when it finds
        // no folder of that name.
        var file = Path.Combine(NewDir() + ".json");
        Assert.True(ProgressFile.TryExport(file, out _));
        return file;
    }

    static string[] Without(IEnumerable<string> values, params int[] skip) => values.Where((_, k) => !skip.Contains(k)).ToArray();

    static GameHarness Menu(string dataDir, string serviceDir, bool offline = false)
    {
        var h = new GameHarness(new GameOptions { ServiceDir = serviceDir, Offline = offline },
            new LocalGameService(serviceDir, offline), dataDir);
        // Callers read the record straight after this, so these frames must be enough for the
        // start-up load and the cloud comparison to finish.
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
        // A loaded counter of 8 is saved as 9, and the frames stepped afterwards let the copy
        // reach the service.
        savegold = "650";
        savesavenumber = "8";
        savestore();
        device.Step(4);

        using var importing = Menu(a, services, offline);
        // The file's counter is 2, so by counters alone the import would lose to the cloud's 9.
        Assert.True(ProgressFile.TryImport(file, out var problem), problem?.Detail);
        importing.Step(4);

        // the next start of the same folder, and a fresh folder on the same service, both get the import;
        // (the achievement carries only travel with the cloud, so an import made offline cannot keep them)
        string[] Expected() => offline ? Without(Carried.Take(27), 17, 18) : Carried.Take(27).ToArray();
        // Positions 17 and 18 are the two achievement carries, 0.375 and 0.625 in Carried. Being a
        // local function, this rereads the static record at each call and so serves both harnesses
        // below.
        string[] Got() => offline ? Without(Record().Take(27), 17, 18) : Record().Take(27).ToArray();
        using var again = Menu(a, services);
        Assert.Equal(Expected(), Got());
        Assert.False(SettingsStore.Open(a).HasKey(ImportPendingKey));
        using var fresh = Menu(NewDir(), services);
        Assert.Equal(Expected(), Got());
        // The fresh folder had no save of its own, so a counter above 9 shows that the import
        // reached the service as the newest copy.
        Assert.True(Int(savesavenumber) > 9);
    }
}
