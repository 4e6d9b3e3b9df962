/*
 * Serves the game's JSON endpoints for accounts, achievements, leaderboard scores, saved games and
 * one-time web links. A handler that needs an account awaits SignedIn first, then reads its body
 * with ReadAsync, checks the values and only then calls the store. Both helpers return a pair
 * whose Refusal, when set, is the finished answer to send back. Achievement and score writes meet
 * in Apply, which passes them to the store as one batch under an id the client chose, so a retry
 * is recognised. Map hands SignedIn on to BoardPages, so signing in from a browser passes the same
 * checks.
 */
using System.Net;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Threading.RateLimiting;
using Kessi.Game;
using Kessi.Platform;
using Kessi.Server.Store;

namespace Kessi.Server;

// what clients send; every member is checked before anything is stored
public sealed record NameBody(string? Name = null);
/// <summary>
/// Kind travels as text and is turned into a ServiceCallKind by the /batches handler. No parameter
/// has a default, so under the Json options a body that leaves one out is refused while it is being
/// read.
/// </summary>
public sealed record CallBody(string Kind, string Id, long Amount);
/// <summary>
/// Id names the batch as a whole: sending it again with the same calls is answered as a duplicate
/// instead of counting twice.
/// </summary>
public sealed record BatchBody(string Id, CallBody[] Calls);
/// <summary>
/// RequestId becomes the batch id of a batch holding a single call, so a client that retries must
/// reuse it.
/// </summary>
public sealed record IncrementBody(string RequestId, long Steps);
public sealed record RequestBody(string RequestId);
public sealed record ScoreBody(string RequestId, long Score);
/// <summary>
/// BaseRevision is the revision the client's text was built on; the store's decision to write or
/// refuse rests on it. The two members with defaults may be left out.
/// </summary>
public sealed record CommitBody(long BaseRevision, string Text, string? Description = null, long? PlayedMs = null);

/// <summary>The HTTP interface: JSON under /v1 for the game, plain pages under /boards for people.</summary>
public static class Api
{
    /// <summary>
    /// Shared by the bodies ReadAsync parses. Unknown members, missing constructor parameters and
    /// null for a non-nullable member all surface as JsonException, which becomes a 400, so
    /// handlers can use a member such as Text without testing it for null. Giving a record's
    /// parameter a default makes it optional to clients.
    /// </summary>
    public static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web)
    {
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        RespectNullableAnnotations = true,
        RespectRequiredConstructorParameters = true,
        MaxDepth = 8,
        // the web defaults read "50" as 50: a number is a number here
        NumberHandling = JsonNumberHandling.Strict,
    };

    public const string Realm = "kessi";
    /// <summary>
    /// BoardPages sets, reads and deletes the cookie under this name; changing it signs out the
    /// browsers that hold one.
    /// </summary>
    public const string SessionCookie = "kessi_session";
    /// <summary>
    /// SessionLife is used twice for a session, as the cookie's age and as the expiry kept in the
    /// store, so the two run out together.
    /// </summary>
    public static readonly TimeSpan LinkLife = TimeSpan.FromMinutes(5), SessionLife = TimeSpan.FromDays(30);

    public static void Map(WebApplication app, IStore store, ServerOptions options)
    {
        // One counter per account id: RatePerAccount requests in a one-minute window. With a queue
        // of 0, a request over the limit fails at once instead of waiting. The counts live in this
        // process's memory and start afresh with it.
        var perAccount = PartitionedRateLimiter.Create<string, string>(id => RateLimitPartition.GetFixedWindowLimiter(id,
            _ => new FixedWindowRateLimiterOptions { PermitLimit = options.RatePerAccount, Window = TimeSpan.FromMinutes(1), QueueLimit = 0 }));
        var log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("kessi.api");

        // the account id of a request's bearer token, or the answer that refuses it
        async Task<(string? Id, IResult? Refusal)> SignedIn(HttpContext ctx)
        {
            // Checked before the token is looked at. Plain HTTP is let through from the loopback
            // address, which allows a local run without a certificate.
            if (!ctx.Request.IsHttps && ctx.Connection.RemoteIpAddress is { } ip && !IPAddress.IsLoopback(ip))
                return (null, Error(StatusCodes.Status403Forbidden, "a token travels only over HTTPS"));
            string? token = null;
            var header = ctx.Request.Headers.Authorization.ToString();
            // The scheme must be spelled exactly "Bearer " with its space; with any other header
            // token stays null and goes to TryParse like that.
            if (header.StartsWith("Bearer ", StringComparison.Ordinal)) token = header["Bearer ".Length..].Trim();
            if (!Tokens.TryParse(token, out var id, out var secret)) return (null, Unauthorized());
            // The token itself carries the account id, so the account is found by key and its own
            // salt is at hand for checking the secret.
            var account = await store.FindAccountAsync(id, ctx.RequestAborted);
            // An unknown account and a wrong secret get the same answer, so a caller can't learn
            // from it which ids exist.
            if (account == null || !Tokens.Matches(secret, account.SecretSalt, account.SecretHash)) return (null, Unauthorized());
            // Counted after the secret has matched, so requests with a wrong secret don't use up
            // the account's allowance. Disposing the lease gives nothing back: a fixed window
            // refills with time.
            using var lease = perAccount.AttemptAcquire(id);
            if (!lease.IsAcquired) return (null, Error(StatusCodes.Status429TooManyRequests, "too many requests for this account"));
            return (id, null);
        }

        app.MapGet("/health", async (HttpContext ctx) =>
        {
            try
            {
                // A store that answers false and one that throws both give 503, with different
                // texts. The exception's message goes to the log and not to the caller. A
                // cancelled request is left out of the catch, since it says nothing about the
                // store.
                bool ok = await store.PingAsync(ctx.RequestAborted);
                return ok ? Results.Json(new { status = "ok", store = store.Kind }) : Error(503, "store not ready");
            }
            catch (Exception e) when (e is not OperationCanceledException)
            {
                log.LogWarning("health: store unavailable: {Error}", e.Message);
                return Error(503, "store unavailable");
            }
        });

        var v1 = app.MapGroup("/v1");

        // Nobody is signed in yet, so the per-account limiter can't apply; the "accounts" policy
        // attached at the end stands in for it and has to be registered on the app.
        v1.MapPost("/accounts", async (HttpContext ctx) =>
        {
            // An empty body is allowed here and leaves both Value and Refusal null, hence the ?.
            // on Value below.
            var body = await ReadAsync<NameBody>(ctx, allowEmpty: true);
            if (body.Refusal != null) return body.Refusal;
            var (id, secret, token) = Tokens.Create();
            // a name until the player picks one: two new players are told apart on the boards
            string? name = Rules.DisplayName(body.Value?.Name ?? LocalGameService.DefaultPlayerName + " " + id[..4]);
            if (name == null) return Error(400, "display name refused: 1 to 24 letters, digits, spaces and - _ . '");
            // The store gets the salt and hash, not the secret. The token goes out in this one
            // answer and can't be rebuilt from what is stored.
            var (salt, hash) = Tokens.HashSecret(secret);
            await store.CreateAccountAsync(new Account(id, salt, hash, name), ctx.RequestAborted);
            log.LogInformation("account created {Account}", id);
            return Results.Json(new { id, name, token }, statusCode: 201);
        }).RequireRateLimiting("accounts");

        v1.MapGet("/me", async (HttpContext ctx) =>
        {
            var (id, refusal) = await SignedIn(ctx);
            if (refusal != null) return refusal;
            // SignedIn hands back just the id, so the name takes a second read.
            var a = await store.FindAccountAsync(id!, ctx.RequestAborted);
            return Results.Json(new { id, name = a!.Name });
        });

        v1.MapPut("/me/name", async (HttpContext ctx) =>
        {
            var (id, refusal) = await SignedIn(ctx);
            if (refusal != null) return refusal;
            // Unlike account creation, an empty body is refused here, which is why Value can be
            // used without a null test.
            var body = await ReadAsync<NameBody>(ctx);
            if (body.Refusal != null) return body.Refusal;
            string? name = Rules.DisplayName(body.Value!.Name);
            if (name == null) return Error(400, "display name refused: 1 to 24 letters, digits, spaces and - _ . '");
            await store.SetNameAsync(id!, name, ctx.RequestAborted);
            return Results.Json(new { id, name });
        });

        // ---- achievements and leaderboards ----------------------------------------------------------

        async Task<IResult> Apply(HttpContext ctx, string id, string batchId, ServiceCall[] calls)
        {
            // Shared end of the batch, increment, unlock and score endpoints. The id, the number
            // of calls and then each call are checked before the store is asked, so one bad call
            // refuses the whole batch and nothing of it is applied.
            if (!Rules.IsToken(batchId)) return Error(400, "a batch id is 1 to 64 of A-Z a-z 0-9 _ - .");
            if (calls.Length > Rules.MaxCallsPerBatch) return Error(400, $"at most {Rules.MaxCallsPerBatch} calls a batch");
            foreach (var call in calls)
                if (Rules.CheckCall(call) is { } why) return Error(400, why);
            var result = await store.ApplyBatchAsync(id, batchId, calls, ctx.RequestAborted);
            // Both repeats answer 409, but differ in the body: a true duplicate has applied =
            // false and can be treated as done, while an id reused for other calls carries an
            // error alone.
            return result switch
            {
                BatchResult.Applied => Results.Json(new { applied = true }),
                // sent before: applied then, changed nothing now
                BatchResult.Duplicate => Results.Json(new { applied = false, error = "already applied" }, statusCode: 409),
                _ => Error(409, "this batch id was used for other calls"),
            };
        }

        v1.MapPost("/batches", async (HttpContext ctx) =>
        {
            var (id, refusal) = await SignedIn(ctx);
            if (refusal != null) return refusal;
            var body = await ReadAsync<BatchBody>(ctx);
            if (body.Refusal != null) return body.Refusal;
            var calls = new ServiceCall[body.Value!.Calls.Length];
            for (int i = 0; i < calls.Length; i++)
            {
                var c = body.Value.Calls[i];
                // The match is exact and case-sensitive: "score" is taken, "Score" gives null and
                // a 400 before Apply runs.
                ServiceCallKind? kind = c.Kind switch { "increment" => ServiceCallKind.Increment, "progress" => ServiceCallKind.Progress, "score" => ServiceCallKind.Score, _ => null };
                if (kind == null) return Error(400, "a call's kind is increment, progress or score");
                calls[i] = new ServiceCall(kind.Value, c.Id, c.Amount);
            }
            return await Apply(ctx, id!, body.Value.Id, calls);
        });

        v1.MapPost("/achievements/{achievement}/increment", async (HttpContext ctx, string achievement) =>
        {
            var (id, refusal) = await SignedIn(ctx);
            if (refusal != null) return refusal;
            var body = await ReadAsync<IncrementBody>(ctx);
            // The achievement comes from the path and the amount from the body. Apply runs only
            // when ReadAsync gave no refusal, so Value is set by then.
            return body.Refusal ?? await Apply(ctx, id!, body.Value!.RequestId, [new ServiceCall(ServiceCallKind.Increment, achievement, body.Value.Steps)]);
        });

        v1.MapPost("/achievements/{achievement}/unlock", async (HttpContext ctx, string achievement) =>
        {
            var (id, refusal) = await SignedIn(ctx);
            if (refusal != null) return refusal;
            var body = await ReadAsync<RequestBody>(ctx);
            // Unlocking is sent as progress of 100; the client has no amount to give.
            return body.Refusal ?? await Apply(ctx, id!, body.Value!.RequestId, [new ServiceCall(ServiceCallKind.Progress, achievement, 100)]);
        });

        v1.MapGet("/achievements", async (HttpContext ctx) =>
        {
            var (id, refusal) = await SignedIn(ctx);
            if (refusal != null) return refusal;
            // ToDictionary throws on a repeated key, so the store must return at most one row per
            // achievement.
            var rows = (await store.AchievementsAsync(id!, ctx.RequestAborted)).ToDictionary(r => r.Id, StringComparer.Ordinal);
            // Goes through the game's own list rather than the stored rows, so an achievement the
            // player has never touched still appears, locked and with 0 steps.
            return Results.Json(Achievements.All.Select(a =>
            {
                rows.TryGetValue(a.Id, out var r);
                // Stored steps are capped at the total: 12 stored for an achievement of 10 shows
                // as 10. One that isn't incremental reports 0 steps even when unlocked.
                return new
                {
                    id = a.Id,
                    incremental = a.Incremental,
                    steps = a.Incremental ? Math.Min(r?.Steps ?? 0, a.TotalSteps) : 0,
                    totalSteps = a.TotalSteps,
                    unlocked = r?.Unlocked ?? false,
                    unlockedUtc = r?.UnlockedUtc,
                };
            }));
        });

        v1.MapGet("/leaderboards", () => Results.Json(Achievements.Leaderboards.Select(b => new { id = b.Id, lowerIsBetter = b.Order == ScoreOrder.LowerIsBetter })));

        v1.MapPost("/leaderboards/{board}/scores", async (HttpContext ctx, string board) =>
        {
            var (id, refusal) = await SignedIn(ctx);
            if (refusal != null) return refusal;
            var body = await ReadAsync<ScoreBody>(ctx);
            return body.Refusal ?? await Apply(ctx, id!, body.Value!.RequestId, [new ServiceCall(ServiceCallKind.Score, board, body.Value.Score)]);
        });

        // Serves both /top and /around, which differ only in the store query. An unknown board is
        // refused before n is read.
        async Task<IResult> Board(HttpContext ctx, string board, bool around)
        {
            var (id, refusal) = await SignedIn(ctx);
            if (refusal != null) return refusal;
            var info = Achievements.FindLeaderboard(board);
            if (info == null) return Error(404, "no such leaderboard");
            if (!Count(ctx, 10, out int n)) return Error(400, $"n is a whole number from 1 to {Rules.MaxTop}");
            bool lower = info.Order == ScoreOrder.LowerIsBetter;
            var rows = around ? await store.AroundAsync(board, lower, id!, n, ctx.RequestAborted) : await store.TopAsync(board, lower, n, ctx.RequestAborted);
            // Another player's account id isn't sent; the caller's own row is shown by the me flag
            // instead.
            return Results.Json(new
            {
                id = board,
                lowerIsBetter = lower,
                entries = rows.Select(r => new { rank = r.Rank, name = r.Name, score = r.Score, me = r.AccountId == id }),
            });
        }

        v1.MapGet("/leaderboards/{board}/top", (HttpContext ctx, string board) => Board(ctx, board, around: false));
        v1.MapGet("/leaderboards/{board}/around", (HttpContext ctx, string board) => Board(ctx, board, around: true));

        // ---- saved games -----------------------------------------------------------------------------------

        static object Meta(SaveMeta m) => new { name = m.Name, revision = m.Revision, counter = m.Counter, description = m.Description, playedMs = m.PlayedMs, modifiedUtc = m.ModifiedUtc };

        v1.MapGet("/saves", async (HttpContext ctx) =>
        {
            var (id, refusal) = await SignedIn(ctx);
            if (refusal != null) return refusal;
            // Lists sizes, not texts; a client fetches a text by name with GET /saves/{name}.
            return Results.Json((await store.SavesAsync(id!, ctx.RequestAborted)).Select(s => new { meta = Meta(s.Meta), bytes = s.Bytes }));
        });

        v1.MapPost("/saves/{name}/open", async (HttpContext ctx, string name) =>
        {
            var (id, refusal) = await SignedIn(ctx);
            if (refusal != null) return refusal;
            if (!Rules.IsToken(name)) return Error(400, "a save name is 1 to 64 of A-Z a-z 0-9 _ - .");
            // A null result is reported as the limit on saves being reached.
            var meta = await store.OpenSaveAsync(id!, name, ctx.RequestAborted);
            return meta == null ? Error(400, $"at most {Rules.MaxSavesPerAccount} saves an account") : Results.Json(Meta(meta));
        });

        v1.MapGet("/saves/{name}", async (HttpContext ctx, string name) =>
        {
            var (id, refusal) = await SignedIn(ctx);
            if (refusal != null) return refusal;
            if (!Rules.IsToken(name)) return Error(400, "a save name is 1 to 64 of A-Z a-z 0-9 _ - .");
            var save = await store.ReadSaveAsync(id!, name, ctx.RequestAborted);
            return save is { } s ? Results.Json(new { meta = Meta(s.Meta), text = s.Text }) : Error(404, "no such save");
        });

        v1.MapPut("/saves/{name}", async (HttpContext ctx, string name) =>
        {
            var (id, refusal) = await SignedIn(ctx);
            if (refusal != null) return refusal;
            if (!Rules.IsToken(name)) return Error(400, "a save name is 1 to 64 of A-Z a-z 0-9 _ - .");
            var body = await ReadAsync<CommitBody>(ctx);
            if (body.Refusal != null) return body.Refusal;
            var b = body.Value!;
            if (!Rules.IsSaveText(b.Text)) return Error(400, $"a save is at most {Rules.MaxSaveBytes} bytes of text without control characters");
            if (!Rules.IsDescription(b.Description)) return Error(400, $"a description is at most {Rules.MaxDescriptionLength} characters without control characters");
            // A missing PlayedMs is null, matches neither bound and so passes.
            if (b.PlayedMs is < 0 or > Rules.MaxPlayedMs) return Error(400, "played time out of range");
            if (b.BaseRevision < 0) return Error(400, "a revision is not negative");
            // Three outcomes: null means the save was never opened and gives 404; Written gives
            // the new metadata; otherwise 409 returns the stored copy, whose revision the client
            // needs as the base of its next try.
            var result = await store.CommitSaveAsync(id!, name, b.BaseRevision, b.Text, b.Description, b.PlayedMs, ctx.RequestAborted);
            if (result == null) return Error(404, "no such save: open it first");
            // refused: the caller gets the copy that stays, to decide again
            return result.Written
                ? Results.Json(Meta(result.Meta))
                : Results.Json(new { error = "a newer copy is stored", meta = Meta(result.Meta), text = result.CurrentText }, statusCode: 409);
        });

        // a one-time link that signs a browser in, so that the boards' pages mark the player's own row
        v1.MapPost("/web-links", async (HttpContext ctx) =>
        {
            var (id, refusal) = await SignedIn(ctx);
            if (refusal != null) return refusal;
            // The link carries the secret while the store keeps its hash, filed as a link and not
            // as a session.
            var (secret, hash) = Tokens.WebSecret();
            await store.AddWebSecretAsync(hash, BoardPages.LinkKind, id!, DateTime.UtcNow + LinkLife, ctx.RequestAborted);
            // The path has no leading slash or host, so the client joins it to the server address
            // it already uses. LinkLife of 5 minutes is sent as 300.
            return Results.Json(new { path = "signin/" + secret, expiresInSeconds = (int)LinkLife.TotalSeconds });
        });

        BoardPages.Map(app, store, SignedIn);
    }

    /// <summary>
    /// Reads the optional query value n. When it returns false, n holds no usable count and the
    /// caller must refuse.
    /// </summary>
    static bool Count(HttpContext ctx, int fallback, out int n)
    {
        n = fallback;
        var q = ctx.Request.Query["n"];
        if (q.Count == 0) return true;
        // NumberStyles.None takes digits alone, so "+5", "-5" and " 5" fail, and so does a
        // repeated value such as n=5&n=6.
        return q.Count == 1 && int.TryParse(q[0], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out n) && n is >= 1 and <= Rules.MaxTop;
    }

    public static IResult Error(int status, string message) => Results.Json(new { error = message }, statusCode: status);

    static IResult Unauthorized() => Results.Json(new { error = "sign in with a valid bearer token" }, statusCode: 401);

    /// <summary>A JSON body of the right shape, or the 4xx that refuses it (too large, not JSON, wrong types, unknown members).</summary>
    static async Task<(T? Value, IResult? Refusal)> ReadAsync<T>(HttpContext ctx, bool allowEmpty = false) where T : class
    {
        // A chunked body has no length but does have a Transfer-Encoding header, so it passes this
        // test and is read below.
        if (ctx.Request.ContentLength is 0 || (ctx.Request.ContentLength == null && !ctx.Request.Headers.TransferEncoding.Any()))
            return allowEmpty ? (null, null) : (null, Error(400, "a JSON body is needed"));
        // Compared as a prefix, so that "application/json; charset=utf-8" is accepted too.
        if (ctx.Request.ContentType is not { } type || !type.StartsWith("application/json", StringComparison.OrdinalIgnoreCase))
            return (null, Error(415, "the body is JSON (application/json)"));
        // An unknown length compares as false here. Such a body is stopped by the server's own
        // limit during reading, which the second catch turns into the same 413.
        if (ctx.Request.ContentLength > Rules.MaxBodyBytes) return (null, Error(413, "body too large"));
        try
        {
            var value = await JsonSerializer.DeserializeAsync<T>(ctx.Request.Body, Json, ctx.RequestAborted);
            // The JSON text null is valid and parses to a null value; refusing it keeps the rule
            // that no refusal means a usable Value, empty bodies aside.
            return value == null ? (null, Error(400, "a JSON object is needed")) : (value, null);
        }
        catch (JsonException) { return (null, Error(400, "malformed JSON, or members of the wrong type or name")); }
        catch (BadHttpRequestException e) when (e.StatusCode == 413) { return (null, Error(413, "body too large")); }
    }
}
