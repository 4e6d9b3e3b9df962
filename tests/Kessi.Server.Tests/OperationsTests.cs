/*
 * Runs the server as real processes and judges them by exit code, console output and HTTP answers.
 * Run launches the server with given arguments and waits for it to end, which fits command lines
 * that stop by themselves; tests that need a live server take one from ServerProcess and talk to
 * its Url through Http. The address theory starts no process and calls the game client's own
 * check. The PostgreSQL test is skipped when no database is configured, except under CI.
 */
using System.Diagnostics;
using System.Net;
using Kessi.Game;

namespace Kessi.Server.Tests;

/// <summary>How the server is started, told apart and run beside others.</summary>
public sealed class OperationsTests
{
    static (int Code, string Output) Run(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(ServerProcess.Dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Both streams are drained while the process runs: a child that fills an unread pipe
        // blocks and would never exit. The texts are joined, so callers match a message on either
        // stream.
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        // A server that accepts its arguments and keeps serving fails here after 30 seconds.
        Assert.True(p.WaitForExit(30_000));
        return (p.ExitCode, output.Result + error.Result);
    }

    [Theory]
    [InlineData(new[] { "--help" }, 0, "usage: kessi-server")]
    [InlineData(new[] { "--port", "99999" }, 2, "--port: 99999 is not a whole number")]
    [InlineData(new[] { "--bogus" }, 2, "unknown option --bogus")]
    // a token must not cross a network in the clear
    [InlineData(new[] { "--host", "0.0.0.0" }, 2, "plain HTTP is served only on loopback")]
    // no replay can be checked yet: refusing beats claiming it
    [InlineData(new[] { "--verify-replays" }, 2, "cannot re-play replays yet")]
    public void The_command_line_is_checked_before_anything_starts(string[] args, int code, string said)
    {
        var (exit, output) = Run(args);
        Assert.Equal(code, exit);
        Assert.Contains(said, output);
    }

    [Theory]
    [InlineData("http://127.0.0.1:8085", null)]
    [InlineData("http://[::1]:8085/kessi", null)]
    [InlineData("https://games.example/kessi", null)]
    [InlineData("http://games.example", "plain HTTP only to this machine; use https")]
    [InlineData("ftp://127.0.0.1", "not an http or https address")]
    [InlineData("http://me:pw@127.0.0.1", "an address without user, query or fragment")]
    [InlineData("127.0.0.1:8085", "not an http or https address")]
    public void The_game_sends_its_token_only_over_https_or_to_this_machine(string url, string? refused)
    {
        // Null means the address is accepted; otherwise the refusal must match word for word.
        Assert.Equal(refused, RemoteGameService.CheckUrl(url, out _));
    }

    [Fact]
    public void Health_answers_with_the_store_and_every_request_has_its_log_line()
    {
        using var server = ServerProcess.Start(Backend.Sqlite);
        using var http = new Http(server.Url);
        var (code, body) = http.Send(HttpMethod.Get, "health");
        Assert.Equal(HttpStatusCode.OK, code);
        Assert.Equal("sqlite", body.GetProperty("store").GetString());
        var (_, token) = http.Account();
        var link = http.Send(HttpMethod.Post, "v1/web-links", token, "{}").Body.GetProperty("path").GetString()!;
        http.Text(link);
        // Output is collected on another thread, so a log line can arrive after its HTTP answer.
        // Waiting for the last request's line lets the snapshot below include the one that could
        // have leaked the link.
        SpinWait.SpinUntil(() => server.Output.Any(l => l.Contains("/signin/(link)", StringComparison.Ordinal)), 5000);
        var log = server.Output;
        Assert.Contains(log, l => l.Contains("\"Path\":\"/health\"", StringComparison.Ordinal) && l.Contains("\"Status\":200", StringComparison.Ordinal));
        // neither the token nor the link's secret is ever written
        Assert.DoesNotContain(log, l => l.Contains(token.Split('.')[2], StringComparison.Ordinal) || l.Contains(link[("signin/".Length)..], StringComparison.Ordinal));
    }

    [SkippableFact]
    public async Task Two_servers_on_one_PostgreSQL_serve_the_same_players_at_once()
    {
        using var a = ServerProcess.Start(Backend.Postgres);
        // Disposal runs in reverse order, so b is stopped before a drops the database they share.
        using var b = a.Again();
        using var toA = new Http(a.Url);
        using var toB = new Http(b.Url);
        var (_, token) = toA.Account();
        // each half of the run ends goes to a different server, at the same time
        await Task.WhenAll(Enumerable.Range(0, 40).Select(n => Task.Run(() =>
            (n % 2 == 0 ? toA : toB).Batch(token, "r" + n, ("increment", GPGSIds.achievement_reaped, 1)))));
        // Ids r0 to r39 are distinct, with 20 sent to each server; a total of 40 read from both
        // means no concurrent increment was lost.
        foreach (var http in new[] { toA, toB })
        {
            var steps = http.Send(HttpMethod.Get, "v1/achievements", token).Body.EnumerateArray()
                .Single(x => x.GetProperty("id").GetString() == GPGSIds.achievement_reaped).GetProperty("steps").GetInt64();
            Assert.Equal(40, steps);
        }
        // a batch applied through one is known to the other
        Assert.Equal(HttpStatusCode.Conflict, toB.Send(HttpMethod.Post, "v1/batches", token,
            """{"id":"r0","calls":[{"kind":"increment","id":"ach.reaped","amount":1}]}""").Code);
    }
}
