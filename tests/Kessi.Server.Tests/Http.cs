/*
 * Wraps an HttpClient in blocking calls, so that tests can send any method, token and body and
 * look at the status themselves. Send does the work and reports a refusal as a plain status code;
 * Account and Batch build on it for setup and assert success at once. State joins several reads
 * into one text, which a test takes before and after a request to see whether anything changed.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;

namespace Kessi.Server.Tests;

/// <summary>Plain HTTP to a server, as any client (or attacker) would speak it.</summary>
public sealed class Http : IDisposable
{
    readonly HttpClient client;

    public Http(string url) => client = new HttpClient { BaseAddress = new Uri(url), Timeout = TimeSpan.FromSeconds(30) };

    public (HttpStatusCode Code, JsonElement Body) Send(HttpMethod method, string path, string? token = null, string? json = null, string contentType = "application/json")
    {
        using var request = new HttpRequestMessage(method, path);
        // The token is set per request and not on the client, so one Http can speak for several
        // accounts in turn.
        if (token != null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        if (json != null) request.Content = new StringContent(json, Encoding.UTF8, contentType);
        using var response = client.Send(request);
        var text = response.Content.ReadAsStringAsync().Result;
        // Stays an undefined element when the reply is not a JSON object or array; GetProperty and
        // GetRawText throw on it.
        JsonElement body = default;
        if (text.Length > 0 && text.TrimStart().StartsWith('{') || text.TrimStart().StartsWith('['))
            body = JsonDocument.Parse(text).RootElement.Clone();
        // The element is a clone, so it does not depend on the document it was parsed from.
        return (response.StatusCode, body);
    }

    public string Text(string path, string? cookie = null)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, path);
        if (cookie != null) request.Headers.Add("Cookie", cookie);
        using var response = client.Send(request);
        return response.Content.ReadAsStringAsync().Result;
    }

    /// <summary>A new account: its id and token.</summary>
    public (string Id, string Token) Account(string? name = null)
    {
        var (code, body) = Send(HttpMethod.Post, "v1/accounts", json: name == null ? "{}" : JsonSerializer.Serialize(new { name }));
        Assert.Equal(HttpStatusCode.Created, code);
        return (body.GetProperty("id").GetString()!, body.GetProperty("token").GetString()!);
    }

    public void Batch(string token, string id, params (string Kind, string Call, long Amount)[] calls)
    {
        // The lower-case member names go into the JSON as they stand, and the server answers 400
        // to a member it does not know.
        var json = JsonSerializer.Serialize(new { id, calls = calls.Select(c => new { kind = c.Kind, id = c.Call, amount = c.Amount }) });
        var (code, _) = Send(HttpMethod.Post, "v1/batches", token, json);
        Assert.Equal(HttpStatusCode.OK, code);
    }

    /// <summary>Everything the account can see of itself and the boards, as one text to compare.</summary>
    public string State(string token)
    {
        // The query is lazy: these five reads are sent when string.Join walks it, after the read
        // of the save below. Each part is the status and the raw body, so a changed status shows
        // up too.
        var parts = new[] { "v1/me", "v1/achievements", "v1/saves", "v1/leaderboards/lb.game_progress/top?n=100", "v1/leaderboards/lb.deaths_to_complete_the_adventure/top?n=100" }
            .Select(p => Send(HttpMethod.Get, p, token)).Select(r => ((int)r.Code) + " " + r.Body.GetRawText());
        var save = Send(HttpMethod.Get, "v1/saves/main", token);
        return string.Join("\n", parts) + "\n" + save.Body.GetRawText();
    }

    public void Dispose() => client.Dispose();
}
