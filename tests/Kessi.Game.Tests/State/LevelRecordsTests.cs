/*
 * Checks that the per-level play records survive a restart, recover from damage and travel inside
 * an exported progress file. Start puts a new game on a folder, so the next question to
 * LevelRecords is answered from disk. Played builds on it, leaving a folder whose main file and
 * previous copy hold different states of level 101. The tests then edit one of those files or an
 * export, start again and compare. LevelRecords and the record behind loadstore are static, so the
 * order matters: Start first, then loadstore where an export or import follows.
 */
using System.Text.Json.Nodes;
using Kessi.Platform;
using static Kessi.Game.GPG_CloudSaveSystem;

namespace Kessi.Game.Tests;

/// <summary>The level records file: kept as the settings file is, carried by the progress file.</summary>
public sealed class LevelRecordsTests : IDisposable
{
    readonly TempDirs temp = new();
    public void Dispose() => temp.Dispose();

    static readonly DateTime Day = new(2026, 12, 24, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>A game on <paramref name="dir"/> whose level records are read afresh.</summary>
    static void Start(string dir)
    {
        // The engine is discarded here but stays reachable: creating it makes it Engine.Current,
        // whose error list the damage test reads.
        _ = new Engine(SettingsStore.Open(dir));
        GameStatics.ResetAll();
    }

    /// <summary>Two saves of 101 (so a previous copy exists), then the file's bytes.</summary>
    static string Played(string dir)
    {
        Start(dir);
        LevelRecords.Started("101", practice: false);
        LevelRecords.Ended("101", won: false, 40, 2, 120, 8.5f, usedSlow: true, Day);
        LevelRecords.Started("101", practice: false);
        LevelRecords.Ended("101", won: true, 100, 3, 300, 21.25f, usedSlow: false, Day);
        return Path.Combine(dir, LevelRecords.FileName);
    }

    [Fact]
    public void The_records_of_a_level_are_read_back_by_the_next_start()
    {
        var dir = temp.New();
        Played(dir);
        Start(dir);
        var r = LevelRecords.Of("101");
        // Both runs count in the total time, 8.5 + 21.25 = 29.75, but the best time is 21.25: the
        // shorter 8.5 belongs to a lost run. The 3, 300 and 100 come from the second run, which
        // beat 2, 120 and 40.
        Assert.Equal(new LevelRecord(2, 1, 1, 0, "2026-12-24", 3, 300, 21.25f, 100, 29.75f, true), r);
        Assert.Equal(SettingsLoad.Ok, LevelRecords.Store.Outcome);
        Assert.True(LevelRecords.Marked("101", LevelGoal.None));
    }

    /// <summary>
    /// Each row breaks one rule: a negative count, a percentage above 100, a thirteenth month, a
    /// time that is not a number, a flag other than 0 or 1, and a level that is not in the game.
    /// </summary>
    [Theory]
    [InlineData("101.deaths", "-1")]
    [InlineData("101.percent", "101")]
    [InlineData("101.firstwin", "2026-13-01")]
    [InlineData("101.played", "NaN")]
    [InlineData("101.clean", "2")]
    [InlineData("999.attempts", "1")]
    public void A_value_out_of_its_domain_comes_from_the_previous_copy_and_the_damage_is_told(string key, string value)
    {
        var dir = temp.New();
        var path = Played(dir);
        // edited by hand, checksum and all: only the domain check can see it
        var store = SettingsStore.Open(dir, LevelRecords.FileName);
        store.SetString(key, value);
        Assert.True(store.Save());
        Start(dir);
        var r = LevelRecords.Of("101");
        // the edit's save made the good record the previous copy: each damaged value comes back from it
        string expected = key switch
        {
            "101.deaths" => "1",
            "101.percent" => "100",
            "101.played" => "29.75",
            "101.firstwin" => "2026-12-24",
            "101.clean" => "1",
            "999.attempts" => "",
            _ => throw new ArgumentException(key),
        };
        Assert.Equal(expected, LevelRecords.Store.GetString(key, ""));
        Assert.Contains(key, LevelRecords.Store.RepairedKeys);
        // One bad value must not cost the rest of the record: the attempts were not edited and
        // still read 2.
        Assert.Equal(2, r.Attempts);
        Assert.Contains(Engine.Current!.Errors, p => p.Contains("level records file"));
        // the damaged file is kept aside at the next save, never made the previous copy
        LevelRecords.Save();
        Assert.True(File.Exists(path + ".damaged-1"));
        Assert.Equal(SettingsLoad.Ok, SettingsStore.Open(dir, LevelRecords.FileName).Outcome);
    }

    [Fact]
    public void A_file_that_fails_its_checksum_gives_the_previous_copy()
    {
        var dir = temp.New();
        var path = Played(dir);
        // The checksum is left as it was, so the edit no longer matches it. The text must match
        // the file's own spacing; if nothing were replaced, the outcome below would be Ok and the
        // test would fail.
        var text = File.ReadAllText(path).Replace("\"101.wins\": \"1\"", "\"101.wins\": \"7\"");
        File.WriteAllText(path, text);
        Start(dir);
        Assert.Equal(SettingsLoad.DamagedUsedBackup, LevelRecords.Store.Outcome);
        // The previous copy dates from the end of the first run: one attempt, no win. The second
        // attempt and its win were only in the damaged file.
        Assert.Equal((1, 0), (LevelRecords.Of("101").Attempts, LevelRecords.Of("101").Wins));
    }

    [Fact]
    public void An_export_carries_the_level_records_and_an_import_brings_them_to_another_folder()
    {
        var from = temp.New();
        Played(from);
        loadstore();
        var file = Path.Combine(Directory.CreateDirectory(temp.New()).FullName, "carry.json");
        Assert.True(ProgressFile.TryExport(file, out _));
        var json = JsonNode.Parse(File.ReadAllBytes(file))!.AsObject();
        Assert.Equal("2", (string?)json["levels"]!["101.attempts"]);

        var to = temp.New();
        Start(to);
        loadstore();
        // Gives the receiving folder a level the export lacks, so that replacing the records can
        // be told from merging them.
        LevelRecords.Started("205", practice: false);
        Assert.True(ProgressFile.TryImport(file, out var problem), problem?.Detail);
        Assert.Equal(2, LevelRecords.Of("101").Attempts);
        // the import is the whole of the records: what the other folder had is replaced
        Assert.Equal(0, LevelRecords.Of("205").Attempts);
        // Starting again drops what is in memory, so the 2 below shows that the import also wrote
        // the records to disk.
        Start(to);
        Assert.Equal(2, LevelRecords.Of("101").Attempts);
    }

    [Theory]
    [InlineData("101.attempts", "lots")]
    [InlineData("hello", "1")]
    public void An_import_with_a_bad_level_record_is_refused_whole(string key, string value)
    {
        var from = temp.New();
        Played(from);
        loadstore();
        var json = JsonNode.Parse(ProgressFile.Export())!.AsObject();
        json["levels"]![key] = value;
        var levels = json["levels"]!.AsObject().Select(kv => (kv.Key, (string)kv.Value!)).OrderBy(kv => kv.Key, StringComparer.Ordinal).ToList();
        var record = json["record"]!.AsObject();
        // Sealed again after the edit, so the refusal is about the level entry and not the
        // checksum. The levels are sorted by ordinal key first, because the checksum depends on
        // their order and an added key lands at the end of the object.
        json["checksum"] = ProgressFile.Checksum(2, RecordFields.All.Select(f => (f.Name, (string)record[f.Name]!)), levels);
        var file = Path.Combine(Directory.CreateDirectory(temp.New()).FullName, "carry.json");
        File.WriteAllText(file, json.ToJsonString());

        var to = temp.New();
        Start(to);
        loadstore();
        LevelRecords.Started("205", practice: false);
        // Started alone leaves the file unwritten, so this save provides the bytes that must be
        // unchanged after the refusal.
        LevelRecords.Save();
        var before = File.ReadAllBytes(Path.Combine(to, LevelRecords.FileName));
        Assert.False(ProgressFile.TryImport(file, out var problem));
        Assert.Equal(Refusal.Field, problem!.Kind);
        Assert.Equal(before, File.ReadAllBytes(Path.Combine(to, LevelRecords.FileName)));
        Assert.Equal(1, LevelRecords.Of("205").Attempts);
    }

    [Fact]
    public void A_version_1_file_imports_the_record_and_leaves_the_level_records_as_they_were()
    {
        var to = temp.New();
        Start(to);
        loadstore();
        LevelRecords.Started("205", practice: false);
        var json = JsonNode.Parse(ProgressFile.Export())!.AsObject();
        // Version 1 has no levels, and its checksum covers the record fields alone, so the object,
        // the number and the seal must change together.
        json.Remove("levels");
        json["version"] = 1;
        var record = json["record"]!.AsObject();
        json["checksum"] = ProgressFile.Checksum(1, RecordFields.All.Select(f => (f.Name, (string)record[f.Name]!)));
        var file = Path.Combine(Directory.CreateDirectory(temp.New()).FullName, "old.json");
        File.WriteAllText(file, json.ToJsonString());
        Assert.True(ProgressFile.TryImport(file, out var problem), problem?.Detail);
        Assert.Equal(1, LevelRecords.Of("205").Attempts);
    }
}
