using System.Text;

namespace Kessi.Platform.Tests;

public sealed class SettingsStoreTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "kessi-settings-" + Guid.NewGuid().ToString("N"));
    string Main => Path.Combine(dir, SettingsStore.FileName);
    string Backup => Main + ".bak";
    string Temp => Main + ".tmp";

    public void Dispose()
    {
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
    }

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
    public void Values_round_trip_through_the_file_and_the_previous_copy_is_kept()
    {
        var s = SaveTwice();
        s.SetString("quote", "l’élan \"x\" \n ✓");
        s.DeleteKey("lang");
        Assert.True(s.Save());

        var again = SettingsStore.Open(dir);
        Assert.Equal("ok", again.LoadNote);
        Assert.Equal(new Dictionary<string, string> { ["best"] = "2", ["quote"] = "l’élan \"x\" \n ✓" }, again.All);
        Assert.Equal("", again.GetString("lang"));
        Assert.Equal("none", again.GetString("lang", "none"));
        Assert.False(File.Exists(Temp));
        Assert.Contains("\"fr\"", File.ReadAllText(Backup));
    }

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
        Assert.Equal(new Dictionary<string, string> { ["best"] = "1" }, s.All);
        Assert.Equal("damaged file, previous copy used", s.LoadNote);

        // the next save writes a good file and keeps the good copy as the backup
        s.SetString("best", "3");
        Assert.True(s.Save());
        Assert.Equal("3", SettingsStore.Open(dir).GetString("best"));
        File.Delete(Main);
        Assert.Equal("1", SettingsStore.Open(dir).GetString("best"));
    }

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_file_without_a_good_copy_reads_as_missing_keys(string how, byte[] bytes)
    {
        SaveTwice();
        Spoil(Main, how, bytes);
        Spoil(Backup, how, bytes);

        var s = SettingsStore.Open(dir);
        Assert.Empty(s.All);
        Assert.Equal("7", s.GetString("best", "7"));
        Assert.Equal("damaged file, defaults used", s.LoadNote);
    }

    [Theory]
    [InlineData("{\"best\": \"99\", \"lang\": \"de\"}")] // written in full, never renamed
    [InlineData("{\"best\": \"9")]                      // torn while being written
    public void A_crash_between_writing_the_temp_file_and_the_rename_loses_nothing(string tempContent)
    {
        SaveTwice();
        File.WriteAllText(Temp, tempContent);

        var s = SettingsStore.Open(dir);
        Assert.Equal(new Dictionary<string, string> { ["best"] = "2", ["lang"] = "fr" }, s.All);
        Assert.Equal("ok", s.LoadNote);

        s.SetString("best", "4");
        Assert.True(s.Save());
        Assert.False(File.Exists(Temp));
        Assert.Equal("4", SettingsStore.Open(dir).GetString("best"));
    }

    [Fact]
    public void A_missing_folder_or_file_reads_empty_and_an_in_memory_store_never_touches_disk()
    {
        var s = SettingsStore.Open(dir);
        Assert.Empty(s.All);
        Assert.Equal("no file", s.LoadNote);
        Assert.True(Directory.Exists(dir));

        var mem = SettingsStore.InMemory();
        mem.SetString("a", "b");
        Assert.True(mem.Save());
        Assert.Null(mem.PathOnDisk);
        Assert.Equal("b", mem.GetString("a"));
    }
}
