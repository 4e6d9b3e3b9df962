/*
 * Checks that a running server turns down bad requests, tokens and names, and that its rate limits
 * hold. HostileTests gets one SQLite server from SharedServer, and its cases run one after another
 * against a store that keeps filling, so each makes fresh accounts. For each row of Requests the
 * test gives a victim some data, takes the State of two accounts, sends the request and compares
 * both states again. RateLimitTests starts a server per test, because each needs its own limit on
 * the command line.
 */
using System.Net;
using System.Text;

namespace Kessi.Server.Tests;

/// <summary>One server for a class whose cases each make accounts of their own.</summary>
public sealed class SharedServer : IDisposable
{
    /// <summary>
    /// xUnit builds the fixture once before the first case and disposes it after the last, so
    /// accounts and board entries of earlier cases are still there in later ones.
    /// </summary>
    public ServerProcess Server { get; } = ServerProcess.Start(Backend.Sqlite);
    public void Dispose() => Server.Dispose();
}

/// <summary>Requests no honest game sends: each is refused with a 4xx, and nothing the server holds changes.</summary>
public sealed class HostileTests(SharedServer shared) : IClassFixture<SharedServer>, IDisposable
{
    /// <summary>
    /// xUnit makes a new HostileTests for each case, so this client lives for one case while the
    /// server goes on.
    /// </summary>
    readonly Http http = new(shared.Server.Url);

    public static TheoryData<string, string, string, string?, int> Requests()
    {
        // 200,000 digits break the limit on the whole body, answered 413; the save of 70,000
        // characters is expected to get past that limit and be refused with 400.
        string big = new('9', 200_000);
        // A record has 28 fields, so the rows built on this one fail for what they add to it: a
        // control character at the end, or a revision of -1.
        string save28 = string.Join('#', Enumerable.Repeat("1", 28));
        return new()
        {
            // what, method, path, body ("" none; {T} is the victim's token, {O} the other player's), expected
            { "no token", "POST", "v1/batches", """{"id":"x1","calls":[{"kind":"score","id":"lb.game_progress","amount":50}]}""", 401 },
            { "oversized body", "POST", "v1/batches", "{\"id\":\"x2\",\"calls\":[],\"pad\":\"" + big + "\"}", 413 },
            { "malformed JSON", "POST", "v1/batches", """{"id":"x3","calls":[{"kind":"score",""", 400 },
            { "wrong types", "POST", "v1/batches", """{"id":"x4","calls":[{"kind":"score","id":"lb.game_progress","amount":"50"}]}""", 400 },
            { "number too large", "POST", "v1/batches", """{"id":"x5","calls":[{"kind":"score","id":"lb.game_progress","amount":1e40}]}""", 400 },
            { "unknown member", "POST", "v1/batches", """{"id":"x6","calls":[],"admin":true}""", 400 },
            { "missing member", "POST", "v1/batches", """{"calls":[]}""", 400 },
            { "not JSON at all", "POST", "v1/batches", "id=x7", 415 },
            { "unknown board", "POST", "v1/batches", """{"id":"x8","calls":[{"kind":"score","id":"lb.x' OR 1=1 --","amount":5}]}""", 400 },
            { "impossible score", "POST", "v1/batches", """{"id":"x9","calls":[{"kind":"score","id":"lb.game_progress","amount":101}]}""", 400 },
            { "negative score", "POST", "v1/batches", """{"id":"x10","calls":[{"kind":"score","id":"lb.deaths_to_complete_the_adventure","amount":-3}]}""", 400 },
            { "huge increment", "POST", "v1/batches", """{"id":"x11","calls":[{"kind":"increment","id":"ach.reaped","amount":999999999999}]}""", 400 },
            { "SQL in a batch id", "POST", "v1/batches", """{"id":"1'; DELETE FROM scores; --","calls":[]}""", 400 },
            { "too many calls", "POST", "v1/batches", "{\"id\":\"x12\",\"calls\":[" + string.Join(',', Enumerable.Repeat("""{"kind":"increment","id":"ach.reaped","amount":1}""", 65)) + "]}", 400 },
            { "SQL-looking name", "PUT", "v1/me/name", """{"name":"Robert'); DROP TABLE accounts;--"}""", 400 },
            { "control characters in a name", "PUT", "v1/me/name", "{\"name\":\"Bad\\u0007Name\"}", 400 },
            { "name too long", "PUT", "v1/me/name", "{\"name\":\"" + new string('a', 25) + "\"}", 400 },
            { "empty name", "PUT", "v1/me/name", """{"name":""}""", 400 },
            { "another player's secret with my id", "PUT", "v1/me/name", """{"name":"Thief"}""", 401 },
            { "save with control characters", "PUT", "v1/saves/main", "{\"baseRevision\":1,\"text\":\"" + save28 + "\\u0000\"}", 400 },
            { "save too large", "PUT", "v1/saves/main", "{\"baseRevision\":1,\"text\":\"" + new string('#', 70_000) + "\"}", 400 },
            { "save name with a path", "POST", "v1/saves/..%2Fmain/open", "", 400 },
            { "negative revision", "PUT", "v1/saves/main", "{\"baseRevision\":-1,\"text\":\"" + save28 + "\"}", 400 },
            { "replayed request", "POST", "v1/leaderboards/lb.game_progress/scores", """{"requestId":"again","score":60}""", 409 },
            { "top of an unknown board", "GET", "v1/leaderboards/lb.nope/top", null, 404 },
            { "a count out of range", "GET", "v1/leaderboards/lb.game_progress/top?n=100000", null, 400 },
        };
    }

    /// <summary>
    /// The label is more than a message: four of its values also choose the token, the content type
    /// or a first sending of the request. Renaming one in Requests means renaming it here too, or
    /// its case tests something else.
    /// </summary>
    [Theory]
    [MemberData(nameof(Requests))]
    public void Is_refused_and_changes_nothing(string what, string method, string path, string? body, int expected)
    {
        var (victimId, victim) = http.Account("Victim");
        var (_, other) = http.Account("Other");
        // the victim has something to lose
        http.Batch(victim, "first", ("score", "lb.game_progress", 40), ("increment", "ach.reaped", 3), ("score", "lb.deaths_to_complete_the_adventure", 7));
        Assert.Equal(HttpStatusCode.OK, http.Send(HttpMethod.Post, "v1/saves/main/open", victim, "{}").Code);
        // The commit on revision 0 makes the save revision 1. The save rows send baseRevision 1,
        // so they are refused for their content and not for an old revision.
        Assert.Equal(HttpStatusCode.OK, http.Send(HttpMethod.Put, "v1/saves/main", victim, "{\"baseRevision\":0,\"text\":\"" + string.Join('#', Enumerable.Repeat("2", 28)) + "\"}").Code);
        if (what == "replayed request") Assert.Equal(HttpStatusCode.OK, http.Send(HttpMethod.Post, path, victim, body).Code);
        // Taken after the first sending of a replayed request, whose score of 60 already counts by
        // then; only the second sending must leave no trace.
        string before = http.State(victim), otherBefore = http.State(other);

        // A token is "k1.", the account id, a dot and the secret, so splitting on dots gives the
        // secret at index 2.
        string? token = what switch
        {
            "no token" => null,
            // the victim's account id with the other player's secret
            "another player's secret with my id" => "k1." + victimId + "." + other.Split('.')[2],
            _ => victim,
        };
        var (code, _) = http.Send(new HttpMethod(method), path, token, body?.Length == 0 ? null : body, what == "not JSON at all" ? "application/x-www-form-urlencoded" : "application/json");

        // The label goes into the message because a bare comparison of codes would not say which
        // request failed.
        Assert.True((int)code == expected, $"{what}: {(int)code}, expected {expected}");
        Assert.Equal(before, http.State(victim));
        Assert.Equal(otherBefore, http.State(other));
    }

    [Fact]
    public void Tokens_that_are_not_ours_are_refused_alike()
    {
        var (id, token) = http.Account();
        // The last character is swapped for A, or for B if it is already A, so the token differs
        // but keeps its length. The id of 32 zeros carries a real secret.
        foreach (var bad in new[] { "", "k1.", token + "x", token[..^1] + (token[^1] == 'A' ? 'B' : 'A'), "k1." + new string('0', 32) + "." + token.Split('.')[2], "Basic " + token })
            Assert.Equal(HttpStatusCode.Unauthorized, http.Send(HttpMethod.Get, "v1/me", bad).Code);
        // The untouched token still works, so the refusals above come from the changes to it.
        Assert.Equal(id, http.Send(HttpMethod.Get, "v1/me", token).Body.GetProperty("id").GetString());
    }

    [Fact]
    public void Display_names_are_checked_and_changeable()
    {
        var (_, token) = http.Account();
        foreach (var good in new[] { "Zoé", "O'Brien", "Ana-Maria_2", "李小龍" })
            Assert.Equal(good, http.Send(HttpMethod.Put, "v1/me/name", token, $$"""{"name":"{{good}}"}""").Body.GetProperty("name").GetString());
        // The last name becomes a JSON \t in the body, so the server sees "tab", a tab character
        // and "here".
        foreach (var bad in new[] { " lead", "trail ", "two  spaces", "<script>", "semi;colon", "tab\\there" })
            Assert.Equal(HttpStatusCode.BadRequest, http.Send(HttpMethod.Put, "v1/me/name", token, $$"""{"name":"{{bad}}"}""").Code);
        Assert.Equal(HttpStatusCode.BadRequest, http.Send(HttpMethod.Post, "v1/accounts", json: """{"name":"x\u0000"}""").Code);
    }

    public void Dispose() => http.Dispose();
}

/// <summary>Limits on how much one address or one account may ask.</summary>
public sealed class RateLimitTests
{
    /// <summary>
    /// With a limit of 5, eight requests in a row give five 200s and three 429s. The calm account
    /// asks from the same address, so its 200 shows that the limit counts by account.
    /// </summary>
    [Fact]
    public void An_account_past_its_rate_is_answered_429_and_others_are_not()
    {
        using var server = ServerProcess.Start(Backend.Sqlite, "--rate-per-account", "5");
        using var http = new Http(server.Url);
        var (_, busy) = http.Account();
        var (_, calm) = http.Account();
        var codes = Enumerable.Range(0, 8).Select(_ => (int)http.Send(HttpMethod.Get, "v1/me", busy).Code).ToList();
        Assert.Equal([200, 200, 200, 200, 200, 429, 429, 429], codes);
        Assert.Equal(HttpStatusCode.OK, http.Send(HttpMethod.Get, "v1/me", calm).Code);
    }

    [Fact]
    public void An_address_past_its_rate_of_new_accounts_is_answered_429()
    {
        using var server = ServerProcess.Start(Backend.Sqlite, "--accounts-per-address", "2");
        using var http = new Http(server.Url);
        // Uses Send and not Account, which asserts 201 and would fail on the third answer.
        var codes = Enumerable.Range(0, 3).Select(_ => (int)http.Send(HttpMethod.Post, "v1/accounts", json: "{}").Code).ToList();
        Assert.Equal([201, 201, 429], codes);
    }
}
