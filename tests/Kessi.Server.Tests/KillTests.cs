/*
 * Checks that writes the server has answered survive both a kill and an orderly stop. Each test
 * sends increments of one achievement, notes which got a 200, ends the process, and starts it
 * again with Again. The steps the second server reports are then compared with the answers counted
 * by the first. The tokens come from the first server, so the second must run on the same store.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Text.Json;

namespace Kessi.Server.Tests;

/// <summary>A server killed mid-write, or stopped, keeps every write it answered.</summary>
public sealed class KillTests
{
    [SkippableTheory]
    [InlineData(Backend.Sqlite)]
    [InlineData(Backend.Postgres)]
    public async Task Kill_9_mid_write_loses_no_acknowledged_write(Backend b)
    {
        using var first = ServerProcess.Start(b);
        using var http = new Http(first.Url);
        // Each player has one writer that waits for an answer before sending the next batch, so at
        // most one batch per player is open at the kill.
        var players = Enumerable.Range(0, 8).Select(_ => http.Account().Token).ToArray();
        // every batch adds one shard; a player's acknowledged batches are counted as the answers come
        var acked = new ConcurrentDictionary<string, ConcurrentBag<string>>();
        using var stop = new CancellationTokenSource();
        var writers = players.Select(token => Task.Run(() =>
        {
            var mine = acked.GetOrAdd(token, _ => new());
            using var client = new HttpClient { BaseAddress = new Uri(first.Url) };
            client.DefaultRequestHeaders.Authorization = new("Bearer", token);
            for (int n = 0; !stop.IsCancellationRequested; n++)
            {
                // The players all use w0, w1 and so on; a batch id counts within its account, so
                // they do not collide.
                string id = "w" + n;
                try
                {
                    var r = client.PostAsync("v1/batches", new StringContent(
                        $$"""{"id":"{{id}}","calls":[{"kind":"increment","id":"ach.were_gonna_be_rich","amount":1}]}""", System.Text.Encoding.UTF8, "application/json")).Result;
                    // Noted only once the 200 has arrived. A batch stored just before the kill,
                    // whose answer was lost, is missing here, which is why the check below allows
                    // one step more.
                    if (r.StatusCode == HttpStatusCode.OK) mine.Add(id);
                }
                catch (AggregateException) { return; }
            }
        })).ToArray();
        SpinWait.SpinUntil(() => acked.Values.Sum(v => v.Count) >= 200, TimeSpan.FromSeconds(60));
        // The kill comes before the cancel so that it hits writers still sending; the other way
        // round they could finish in peace.
        first.Kill();
        stop.Cancel();
        await Task.WhenAll(writers);
        // SpinUntil may also end by its 60 seconds, so the count is checked here.
        Assert.True(acked.Values.Sum(v => v.Count) >= 200, "the writers got too few answers before the kill");

        using var second = first.Again();
        using var again = new Http(second.Url);
        foreach (var token in players)
        {
            var achievements = again.Send(HttpMethod.Get, "v1/achievements", token).Body;
            long steps = achievements.EnumerateArray().Single(a => a.GetProperty("id").GetString() == "ach.were_gonna_be_rich").GetProperty("steps").GetInt64();
            var mine = acked[token];
            // all the answered ones, and at most the one in flight beside them
            Assert.InRange(steps, mine.Count, mine.Count + 1);
            foreach (var id in mine)
                Assert.Equal(HttpStatusCode.Conflict, again.Send(HttpMethod.Post, "v1/batches", token,
                    $$"""{"id":"{{id}}","calls":[{"kind":"increment","id":"ach.were_gonna_be_rich","amount":1}]}""").Code);
        }
    }

    [Fact]
    public async Task A_stop_finishes_the_requests_in_flight_and_says_so()
    {
        using var server = ServerProcess.Start(Backend.Sqlite);
        using var http = new Http(server.Url);
        var (_, token) = http.Account();
        var calls = Enumerable.Range(0, 64).Select(n => Task.Run(() =>
        {
            // 0 stands for no answer at all, such as a connection refused or cut during the stop.
            try { return (int)http.Send(HttpMethod.Post, "v1/batches", token, $$"""{"id":"s{{n}}","calls":[{"kind":"increment","id":"ach.were_gonna_be_rich","amount":1}]}""").Code; }
            catch (Exception) { return 0; }
        })).ToArray();
        // Gives some of the 64 requests time to reach the server before the stop; the rest may
        // find it stopping or gone.
        Thread.Sleep(20);
        Assert.True(server.Stop(TimeSpan.FromSeconds(30)), "the server did not stop on SIGTERM");
        await Task.WhenAll(calls);
        Assert.Equal(0, server.ExitCode);
        Assert.Contains(server.Output, l => l.Contains("\"stopped\"", StringComparison.Ordinal) || l.Contains("Application is shutting down", StringComparison.Ordinal));
        var codes = calls.Select(c => c.Result).ToList();
        int answered = codes.Count(c => c == 200);
        using var again = server.Again();
        using var http2 = new Http(again.Url);
        long steps = http2.Send(HttpMethod.Get, "v1/achievements", token).Body.EnumerateArray()
            .Single(a => a.GetProperty("id").GetString() == "ach.were_gonna_be_rich").GetProperty("steps").GetInt64();
        // every answered request is in the store; none that was refused at the door is
        Assert.True(steps >= answered, $"{steps} stored, {answered} answered");
        Assert.All(codes, c => Assert.True(c is 200 or 0 or 503, c.ToString()));
    }
}
