/*
 * Checks how the player record passes between the static save fields and the settings store:
 * defaults, the save counter, what a restart drops, which stored values are refused and how
 * numbers are written. Each test that touches the record creates a GameHarness before calling
 * loadstore or savestore, and a second harness on the same DataDir plays the part of a new
 * process. Assertions read either the static fields or a store reopened from that folder.
 */
using Kessi.Platform;
using static Kessi.Game.GPG_CloudSaveSystem;

namespace Kessi.Game.Tests;

public class ProgressRecordTests
{
    [Fact]
    public void A_fresh_store_loads_the_defaults_of_a_new_player()
    {
        using var h = new GameHarness();
        loadstore();
        Assert.Equal(("1", "1", "0", "101", "201", "301", "401", "0", "0"),
            (savebruitage, savemusique, saveMort, saveacte1, saveacte2, saveacte3, saveacte4, savegold, savesavenumber));
        Assert.Equal(26, StoreKeys.Count());
    }

    [Fact]
    public void Every_save_of_a_process_writes_the_loaded_counter_plus_one()
    {
        using var h = new GameHarness();
        h.Store.SetString("savesavenumber", "4");
        loadstore();
        // Saving leaves savesavenumber at the loaded "4", so the three saves each write 4 + 1 = 5,
        // not 5, 6 and 7.
        for (int i = 0; i < 3; i++)
        {
            savestore();
            Assert.Equal("5", SettingsStore.Open(h.DataDir).GetString("savesavenumber"));
        }
        Assert.Equal("4", savesavenumber);

        // the next process starts from the stored value
        using var next = new GameHarness(dataDir: h.DataDir);
        // Loading makes the stored 5 the new base, which is why the next save writes 6.
        loadstore();
        Assert.Equal("5", savesavenumber);
        savestore();
        Assert.Equal("6", SettingsStore.Open(h.DataDir).GetString("savesavenumber"));
    }

    [Fact]
    public void Achievement_carries_do_not_survive_a_restart_and_audio_switches_wait_for_a_save()
    {
        using var h = new GameHarness();
        saveachievementscore = "0.7";
        savemusique = "0";
        // a new process: nothing was saved
        using var next = new GameHarness(dataDir: h.DataDir);
        loadstore();
        Assert.Equal(("0", "0", "1"), (saveachievementscore, saveachievementtemps, savemusique));
    }

    [Theory]
    [InlineData("savegold", "12x", "0")]
    [InlineData("savebruitage", "yes", "1")]
    [InlineData("saverunTime", "NaN", "0")]
    [InlineData("saveacte1", "", "101")]
    [InlineData("savegold", "250", "250")]
    [InlineData("saverunTime", "12.5", "12.5")]
    public void Values_outside_their_field_domain_load_as_the_default(string key, string stored, string expected)
    {
        using var h = new GameHarness();
        h.Store.SetString(key, stored);
        loadstore();
        // The last arm reads saveacte1, so a row with another key needs its own arm here. A key
        // missing from StoreKeys yields "", which fails because each expected value has text.
        Assert.Equal(expected, StoreKeys.Contains(key) ? key switch
        {
            "savegold" => savegold, "savebruitage" => savebruitage, "saverunTime" => saverunTime, _ => saveacte1,
        } : "");
    }

    [Fact]
    public void Numbers_are_written_the_same_whatever_the_system_language()
    {
        var before = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            // German writes a decimal comma, so formatting by the current culture would give
            // "2,5".
            System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
            Assert.Equal("2.5", Fmt(2.5f));
            Assert.Equal(2.5f, Float("2.5"));
        }
        finally { System.Globalization.CultureInfo.CurrentCulture = before; }
    }
}
