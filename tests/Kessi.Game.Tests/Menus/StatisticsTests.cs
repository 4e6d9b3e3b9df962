/*
 * Presses the statistics panel's buttons through MenuKit in a signed-in GameHarness and compares
 * the texts the panel then shows. The player's record lives as strings in static
 * GPG_CloudSaveSystem fields, so a test writes those first and presses "unestats" afterwards. The
 * later tests export the record to a file, change it in memory and import it back, with
 * ScriptedDialog giving the file dialog's answer. Os.FileDialog is static too, so the tests that
 * set it put null back in a finally block.
 */
using System.Globalization;

namespace Kessi.Game.Tests.Menus;

public class StatisticsTests
{
    /// <summary>
    /// The tests index this array: 0 score, 1 distance, 2 defeats, 3 victories, 4 solar shards, 5
    /// time, 6 completion. The values are read after the press, and a text the panel lacks throws
    /// here.
    /// </summary>
    static string[] Lines(GameHarness h)
    {
        var s = MenuKit.Find<MenuStatistique>(h);
        MenuKit.Press(h, "unestats");
        return new[] { s.tscoretotal, s.tdisttotal, s.tnbdefaiteAV, s.tnbvictoireAV, s.tgoldtotal, s.ttempsjouer, s.tpourcentage }
            .Select(t => t!.Value).ToArray();
    }

    [Fact]
    public void A_new_player_sees_zeros_everywhere()
    {
        using var h = MenuKit.SignedIn();
        Assert.Equal(new[]
        {
            "Overall score : 0", "Overall distance : 0", "Defeats : 0", "Victories : 0", "Overall solar shards : 0",
            "Time played : 00:00:00", "Game completed at 0% with 0 deaths.",
        }, Lines(h));
    }

    /// <summary>
    /// The time drops its fraction and does not turn into days: 3725.4 is 3600 + 120 + 5 seconds,
    /// and 360000 is 100 hours. The percentages fit a count from 101, 201 and 301 up to 143, 243
    /// and 315, which is 42 + 42 + 14 = 98 steps. So 143, 204 and 301 make 42 + 3 + 0 = 45, and 45
    /// / 98 is 45.92%.
    /// </summary>
    [Theory]
    [InlineData("3725.4", "143", "243", "315", "7", "en", "Time played : 01:02:05", "Game completed at 100% with 7 deaths.")]
    [InlineData("360000", "101", "201", "301", "0", "en", "Time played : 100:00:00", "Game completed at 0% with 0 deaths.")]
    [InlineData("59.99", "143", "204", "301", "12", "en", "Time played : 00:00:59", "Game completed at 45.92% with 12 deaths.")]
    [InlineData("0", "143", "201", "301", "3", "de", "Spielzeit : 00:00:00", "Spiel zu 42.86% mit 3 Todesfälle beendet.")]
    public void Time_and_completion_read_like_the_examples(string runTime, string a1, string a2, string a3, string ratio, string lang,
        string time, string completion)
    {
        // The invariant culture keeps the decimal point of "45.92%" the same on a machine whose
        // own culture writes a comma. The old culture comes back in the finally block, also when
        // an assertion fails.
        var culture = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        try
        {
            using var h = MenuKit.SignedIn(lang);
            (GPG_CloudSaveSystem.saverunTime, GPG_CloudSaveSystem.saveacte1, GPG_CloudSaveSystem.saveacte2, GPG_CloudSaveSystem.saveacte3,
                GPG_CloudSaveSystem.saveratio) = (runTime, a1, a2, a3, ratio);
            var lines = Lines(h);
            Assert.Equal(time, lines[5]);
            Assert.Equal(completion, lines[6]);
        }
        finally { CultureInfo.CurrentCulture = culture; }
    }

    [Fact]
    public void The_panel_sums_two_survival_defeats_and_reads_the_record_afresh_each_time()
    {
        using var h = MenuKit.SignedIn();
        MenuKit.Press(h, "unjouersurvie");
        h.Seconds(2);
        MenuKit.DieAndWaitForResults(h);
        // These static fields hold the latest attempt, so the first one's figures must be copied
        // before "rejouer" starts the second.
        int score1 = SaveGPGMort.scorefin, dist1 = int.Parse(SaveGPGMort.distance), gold1 = SaveGPGMort.goldgame;
        h.Step(20);
        MenuKit.Press(h, "rejouer");
        h.Seconds(3);
        MenuKit.DieAndWaitForResults(h);
        int score2 = SaveGPGMort.scorefin, dist2 = int.Parse(SaveGPGMort.distance), gold2 = SaveGPGMort.goldgame;
        h.Step(20);
        MenuKit.Press(h, "retour");

        var lines = Lines(h);
        Assert.Equal($"Overall score : {score1 + score2}", lines[0]);
        Assert.Equal($"Overall distance : {dist1 + dist2}", lines[1]);
        Assert.Equal("Defeats : 2", lines[2]);
        Assert.Equal("Victories : 0", lines[3]);
        Assert.Equal($"Overall solar shards : {gold1 + gold2}", lines[4]);
        // The attempts are stepped for 2 and 3 seconds and dying adds to that, so the seconds are
        // matched as a range.
        Assert.Matches(@"^Time played : 00:00:0[4-9]$", lines[5]);
        Assert.Equal(2, MenuStatistique.mort);
    }
}

/// <summary>A file dialog that answers at once with a chosen path, a cancel, or that it cannot open.</summary>
sealed class ScriptedDialog(Kessi.Platform.FileChoice answer) : Kessi.Platform.IFileDialog
{
    /// <summary>
    /// Save and open questions share this count: one export and one import make 2.
    /// </summary>
    public int Asked;
    /// <summary>
    /// The answer goes through MainThread.Post, so the tests step two frames before they look at
    /// what it did.
    /// </summary>
    public void AskSave(string title, string suggestedName, Action<Kessi.Platform.FileChoice> done) { Asked++; Kessi.Platform.MainThread.Post(() => done(answer)); }
    public void AskOpen(string title, Action<Kessi.Platform.FileChoice> done) { Asked++; Kessi.Platform.MainThread.Post(() => done(answer)); }
}

public class ProgressButtonsTests
{
    public static TheoryData<string> Dialogs => new() { "no dialog", "dialog", "dialog fails" };

    [Theory]
    [MemberData(nameof(Dialogs))]
    public void The_statistics_panel_exports_the_record_and_imports_it_back(string dialog)
    {
        using var h = MenuKit.SignedIn();
        var chosen = Path.Combine(h.DataDir, "picked.json");
        var fixedFile = Path.Combine(h.DataDir, ProgressFile.DefaultFileName);
        // "no dialog" falls through to null, and "dialog fails" is asked but answers NoDialog.
        // Both must end up at the fixed file in the data folder.
        var scripted = dialog switch
        {
            "dialog" => new ScriptedDialog(new Kessi.Platform.FileChoice(chosen)),
            "dialog fails" => new ScriptedDialog(Kessi.Platform.FileChoice.NoDialog),
            _ => null,
        };
        Kessi.Platform.Os.FileDialog = scripted;
        try
        {
            var stats = MenuKit.Find<MenuStatistique>(h);
            GPG_CloudSaveSystem.saveScoretotal = "8445";
            MenuKit.Press(h, "unestats");
            MenuKit.Press(h, nameof(MenuStatistique.exporter));
            h.Step(2);
            var file = dialog == "dialog" ? chosen : fixedFile;
            Assert.True(File.Exists(file));
            Assert.Equal("Progress exported to " + file, stats.tprogression!.Value);

            // A different value in memory makes the import visible: without it the score would
            // read 8445 even if nothing had been loaded.
            GPG_CloudSaveSystem.saveScoretotal = "3";
            MenuKit.Press(h, nameof(MenuStatistique.importer));
            h.Step(2);
            Assert.Equal("8445", GPG_CloudSaveSystem.saveScoretotal);
            Assert.Equal("Overall score : 8445", stats.tscoretotal!.Value);
            Assert.Equal("Progress imported from " + file, stats.tprogression.Value);
            // This must come before the damaged file below, whose import asks a third time.
            Assert.Equal(scripted == null ? 0 : 2, scripted?.Asked ?? 0);

            // a damaged file says why and changes nothing
            File.WriteAllText(file, "{\"format\": \"kessi-progress\"");
            MenuKit.Press(h, nameof(MenuStatistique.importer));
            h.Step(2);
            Assert.StartsWith("Import refused, nothing changed: ", stats.tprogression.Value);
            Assert.Equal("8445", GPG_CloudSaveSystem.saveScoretotal);
        }
        finally { Kessi.Platform.Os.FileDialog = null; }
    }

    [Fact]
    public void An_import_the_disk_will_not_keep_says_so_and_the_record_stays_as_it_was()
    {
        using var h = MenuKit.SignedIn();
        var file = Path.Combine(h.DataDir, ProgressFile.DefaultFileName);
        GPG_CloudSaveSystem.saveScoretotal = "8445";
        // The export is written directly, without the panel, so that the file holds 8445 while the
        // record goes on to 3 and is saved as 3.
        Assert.True(ProgressFile.TryExport(file, out _));
        GPG_CloudSaveSystem.saveScoretotal = "3";
        GPG_CloudSaveSystem.savestore();
        h.Step(2);
        // something in the way of the record's temporary file: the save fails
        var blocker = Path.Combine(h.DataDir, Kessi.Platform.SettingsStore.FileName + Kessi.Platform.AtomicFile.TempSuffix);
        // A directory under the temporary file's name cannot be opened as a file, so the save
        // fails without any change to permissions.
        Directory.CreateDirectory(blocker);
        var stats = MenuKit.Find<MenuStatistique>(h);
        MenuKit.Press(h, "unestats");
        MenuKit.Press(h, nameof(MenuStatistique.importer));
        h.Step(2);
        Assert.StartsWith("Could not save the imported progress, nothing changed: ", stats.tprogression!.Value);
        Assert.Equal("3", GPG_CloudSaveSystem.saveScoretotal);
        Assert.Equal("Overall score : 3", stats.tscoretotal!.Value);

        // the next save, once the disk takes it, holds the record as it was, not the import
        Directory.Delete(blocker);
        GPG_CloudSaveSystem.savestore();
        h.Step(2);
        // A store opened anew on the folder shows what was saved, where the static field would
        // show just what is in memory.
        Assert.Equal("3", Kessi.Platform.SettingsStore.Open(h.DataDir).GetString("saveScoretotal"));
    }

    /// <summary>
    /// Cancelled differs from NoDialog: the latter falls back to the fixed file, while a cancel
    /// must leave that file unwritten.
    /// </summary>
    [Fact]
    public void A_cancelled_dialog_writes_and_reads_nothing()
    {
        using var h = MenuKit.SignedIn();
        Kessi.Platform.Os.FileDialog = new ScriptedDialog(Kessi.Platform.FileChoice.Cancelled);
        try
        {
            MenuKit.Press(h, "unestats");
            MenuKit.Press(h, nameof(MenuStatistique.exporter));
            h.Step(2);
            Assert.False(File.Exists(Path.Combine(h.DataDir, ProgressFile.DefaultFileName)));
            Assert.Equal("", MenuKit.Find<MenuStatistique>(h).tprogression!.Value);
        }
        finally { Kessi.Platform.Os.FileDialog = null; }
    }
}
