using System.Diagnostics;
using System.Text.Json;
using Kessi.Game;

namespace Kessi.Server.Tests;

/// <summary>
/// The game itself (kessi.dll, headless) on several data folders against one server: a player's desk
/// and laptop (one account, its file copied), and a friend (an account of their own).
/// </summary>
public sealed class TwoMachinesTests : IDisposable
{
    readonly string root = Directory.CreateTempSubdirectory("kessi-machines-").FullName;

    string Folder(string name) => Directory.CreateDirectory(Path.Combine(root, name)).FullName;

    /// <summary>Runs the game; returns its exit code and output.</summary>
    static (int Code, string Output) Game(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = true };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "kessi.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        p.StandardInput.Close();
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(120_000), "the game did not finish");
        return (p.ExitCode, output.Result + error.Result);
    }

    /// <summary>A survival run, headless, left alone until the hero dies; the run report.</summary>
    JsonElement Survive(string data, string url)
    {
        string report = Path.Combine(root, Path.GetFileName(data) + "-" + Guid.NewGuid().ToString("N")[..6] + ".json");
        var (code, output) = Game("--headless", "--survival", "--seconds", "40", "--data-dir", data, "--service-url", url, "--report", report);
        Assert.True(code == 0, output);
        var r = JsonDocument.Parse(File.ReadAllText(report)).RootElement.Clone();
        Assert.Equal("death", r.GetProperty("outcome").GetString());
        return r;
    }

    /// <summary>A start that signs in, takes the newer record and sends what waits, then exports the record.</summary>
    Dictionary<string, string> Sync(string data, string url)
    {
        string file = Path.Combine(root, Path.GetFileName(data) + "-export-" + Guid.NewGuid().ToString("N")[..6] + ".json");
        var (code, output) = Game("--data-dir", data, "--service-url", url, "--export-progress", file);
        Assert.True(code == 0, output);
        return JsonDocument.Parse(File.ReadAllText(file)).RootElement.GetProperty("record").EnumerateObject().ToDictionary(p => p.Name, p => p.Value.ToString());
    }

    static long Steps(Http http, string token, string id) =>
        http.Send(HttpMethod.Get, "v1/achievements", token).Body.EnumerateArray().Single(a => a.GetProperty("id").GetString() == id).GetProperty("steps").GetInt64();

    static string TokenOf(string data) =>
        JsonDocument.Parse(File.ReadAllText(Path.Combine(data, RemoteGameService.AccountFileName))).RootElement.GetProperty("servers").EnumerateObject().Single().Value.GetString()!;

    static (string Name, long Score)[] Entries(JsonElement report, string board) =>
        report.GetProperty("service").GetProperty("Leaderboards").EnumerateArray().Single(b => b.GetProperty("Id").GetString() == board)
            .GetProperty("Entries").EnumerateArray().Select(e => (e.GetProperty("Name").GetString()!, e.GetProperty("Score").GetInt64())).ToArray();

    [Fact]
    public void Runs_on_both_machines_are_counted_the_cloud_copy_converges_and_the_board_shows_everyone()
    {
        using var server = ServerProcess.Start(Backend.Sqlite);
        string desk = Folder("desk"), laptop = Folder("laptop"), friend = Folder("friend");

        var first = Survive(desk, server.Url);
        string player = first.GetProperty("service").GetProperty("PlayerName").GetString()!;
        File.Copy(Path.Combine(desk, RemoteGameService.AccountFileName), Path.Combine(laptop, RemoteGameService.AccountFileName));
        var second = Survive(laptop, server.Url);
        Assert.Equal(player, second.GetProperty("service").GetProperty("PlayerName").GetString());
        var third = Survive(friend, server.Url);
        string friendName = third.GetProperty("service").GetProperty("PlayerName").GetString()!;
        Assert.NotEqual(player, friendName);
        // the friend's game read the board with both players on it
        Assert.Equal([(player, 0L), (friendName, 0L)], Entries(third, GPGSIds.leaderboard_game_progress).OrderBy(e => e.Name != player));

        // both deaths are in both records after a sync
        Assert.Equal("2", Sync(desk, server.Url)["saveMort"]);
        Assert.Equal("2", Sync(laptop, server.Url)["saveMort"]);
        Assert.Equal("1", Sync(friend, server.Url)["saveMort"]);
        using var http = new Http(server.Url);
        Assert.Equal(2, Steps(http, TokenOf(desk), GPGSIds.achievement_grim_reaper));
        Assert.Equal(1, Steps(http, TokenOf(friend), GPGSIds.achievement_grim_reaper));
    }

    [Fact]
    public void A_run_played_while_the_server_is_away_is_sent_once_it_answers()
    {
        var server = ServerProcess.Start(Backend.Sqlite);
        try
        {
            string desk = Folder("desk");
            Survive(desk, server.Url);
            string url = server.Url;
            server.Kill();
            // away: the game plays on its own record, the run waits in the journal
            var away = Survive(desk, url);
            Assert.StartsWith("offline", away.GetProperty("service").GetProperty("Status").GetString());
            Assert.Contains("|", JsonDocument.Parse(File.ReadAllText(Path.Combine(desk, "settings.json"))).RootElement.GetProperty(ServiceJournal.StoreKey).GetString());

            // back, at the same address, on the same store
            using var back = server.Again("--port", new Uri(url).Port.ToString());
            var record = Sync(desk, url);
            Assert.Equal("2", record["saveMort"]);
            using var http = new Http(back.Url);
            var token = JsonDocument.Parse(File.ReadAllText(Path.Combine(desk, RemoteGameService.AccountFileName))).RootElement.GetProperty("servers").GetProperty(url).GetString()!;
            Assert.Equal(2, Steps(http, token, GPGSIds.achievement_grim_reaper));
            // sent once: another start sends nothing twice
            Sync(desk, url);
            Assert.Equal(2, Steps(http, token, GPGSIds.achievement_grim_reaper));
        }
        finally { server.Dispose(); }
    }

    public void Dispose()
    {
        try { Directory.Delete(root, true); } catch (IOException) { }
    }
}
