using System.Globalization;

namespace Kessi.Game.Tests.Menus;

[Collection("statics")]
public class StatisticsTests
{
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

    [Theory]
    [InlineData("3725.4", "143", "243", "315", "7", "en", "Time played : 01:02:05", "Game completed at 100% with 7 deaths.")]
    [InlineData("360000", "101", "201", "301", "0", "en", "Time played : 100:00:00", "Game completed at 0% with 0 deaths.")]
    [InlineData("59.99", "143", "204", "301", "12", "en", "Time played : 00:00:59", "Game completed at 45.92% with 12 deaths.")]
    [InlineData("0", "143", "201", "301", "3", "de", "Spielzeit : 00:00:00", "Spiel zu 42.86% mit 3 Todesfälle beendet.")]
    public void Time_and_completion_read_like_the_examples(string runTime, string a1, string a2, string a3, string ratio, string lang,
        string time, string completion)
    {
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
        Assert.Matches(@"^Time played : 00:00:0[4-9]$", lines[5]);
        Assert.Equal(2, MenuStatistique.mort);
    }
}
