/*
 * Builds the leaderboard pages as HTML strings and runs the browser's sign-in and sign-out. A
 * browser signs in by posting the game's token or by opening a one-time link; both end in
 * StartSession, which stores a hashed secret and sets the cookie. Viewer turns that cookie back
 * into an account id when a board is shown, to mark the player's row. Page opens the HTML and Send
 * closes it, so a handler appends its content between the two.
 */
using System.Globalization;
using System.Net;
using System.Text;
using System.Text.Encodings.Web;
using Kessi.Game;
using Kessi.Server.Store;

namespace Kessi.Server;

/// <summary>
/// Read-only pages of the leaderboards: plain HTML and CSS made here, readable without script. A
/// browser signed in (the token in an HttpOnly cookie, set by the sign-in form) sees its own row marked.
/// </summary>
public static class BoardPages
{
    /// <summary>
    /// The class names score, me and note are also written in the markup below, so rename them in
    /// both places.
    /// </summary>
    const string Css = """
        body { font-family: "DejaVu Sans", sans-serif; background: #0b1026; color: #e8ecff; margin: 2rem; }
        h1 { font-size: 1.6rem; margin: 0 0 1rem; }
        a { color: #9fc2ff; }
        table { border-collapse: collapse; min-width: 24rem; }
        th, td { padding: .35rem .9rem; text-align: left; border-bottom: 1px solid #2a3563; }
        td.score, th.score { text-align: right; font-variant-numeric: tabular-nums; }
        tr.me td { background: #3a2f00; color: #ffe27a; font-weight: bold; }
        p.note { color: #9aa3c7; }
        nav { margin-bottom: 1.2rem; }
        """;

    /// <summary>
    /// Names, titles and descriptions go through this before being appended; a name like
    /// "&lt;b&gt;" comes out as "&amp;lt;b&amp;gt;" and can't become markup.
    /// </summary>
    static readonly HtmlEncoder Html = HtmlEncoder.Default;

    /// <summary>
    /// The shape of Api's SignedIn. One of the two is set: an Id when the request is accepted, a
    /// Refusal when it isn't.
    /// </summary>
    public delegate Task<(string? Id, IResult? Refusal)> Identify(HttpContext ctx);

    /// <summary>
    /// The kind is given both when a secret is stored and when it is used, which keeps a link's
    /// secret from serving as a session cookie and the reverse.
    /// </summary>
    public const string LinkKind = "link", SessionKind = "session";

    public static void Map(WebApplication app, IStore store, Identify bearer)
    {
        // the browser's session: a random secret in an HttpOnly cookie, kept on the server as a hash
        async Task<string?> Viewer(HttpContext ctx) =>
            Tokens.IsWebSecret(ctx.Request.Cookies[Api.SessionCookie]) is true
                ? await store.UseWebSecretAsync(Tokens.WebHash(ctx.Request.Cookies[Api.SessionCookie]!), SessionKind, consume: false, ctx.RequestAborted)
                : null;

        async Task<IResult> StartSession(HttpContext ctx, string account, string to)
        {
            var (secret, hash) = Tokens.WebSecret();
            // Stored before the cookie is set, so the session already exists when the browser
            // follows the redirect.
            await store.AddWebSecretAsync(hash, SessionKind, account, DateTime.UtcNow + Api.SessionLife, ctx.RequestAborted);
            // HttpOnly hides the cookie from scripts. Secure follows the request, as a browser may
            // drop a Secure cookie set over plain HTTP. Lax sends it when a link from another site
            // is followed, but not with that site's posts.
            ctx.Response.Cookies.Append(Api.SessionCookie, secret, new CookieOptions
            {
                HttpOnly = true,
                Secure = ctx.Request.IsHttps,
                SameSite = SameSiteMode.Lax,
                Path = "/",
                MaxAge = Api.SessionLife,
            });
            return Results.Redirect(to, permanent: false);
        }

        app.MapGet("/", () => Results.Redirect("/boards"));
        app.MapGet("/boards.css", () => Results.Text(Css, "text/css; charset=utf-8"));

        app.MapGet("/boards", () =>
        {
            var b = Page("Kessi leaderboards");
            b.Append("<ul>");
            foreach (var board in Achievements.Leaderboards)
                b.Append("<li><a href=\"/boards/").Append(Html.Encode(board.Id)).Append("\">").Append(Html.Encode(board.Title.En)).Append("</a></li>");
            b.Append("</ul><p class=\"note\"><a href=\"/signin\">Sign in</a> to see your own row marked.</p>");
            return Send(b);
        });

        app.MapGet("/boards/{board}", async (HttpContext ctx, string board) =>
        {
            var info = Achievements.FindLeaderboard(board);
            if (info == null) return Send(Page("No such leaderboard"), 404);
            // a page is readable by anyone: a bad or missing cookie only means no row is marked
            var me = await Viewer(ctx);
            // Asks for as many rows as the rules allow, since the page has no paging.
            var rows = await store.TopAsync(board, info.Order == ScoreOrder.LowerIsBetter, Rules.MaxTop, ctx.RequestAborted);
            var b = Page(info.Title.En);
            b.Append("<nav><a href=\"/boards\">All leaderboards</a></nav>");
            b.Append("<p class=\"note\">").Append(Html.Encode(info.Description.En)).Append("</p>");
            if (rows.Count == 0) b.Append("<p>No scores yet.</p>");
            else
            {
                b.Append("<table><thead><tr><th>Rank</th><th>Player</th><th class=\"score\">Score</th></tr></thead><tbody>");
                foreach (var r in rows)
                {
                    // Without a viewer, me is null and no row is marked.
                    bool mine = me != null && r.AccountId == me;
                    // The player's row is marked by colour and by the words "(you)", so it can be
                    // told apart without the style sheet.
                    b.Append(mine ? "<tr class=\"me\">" : "<tr>")
                     .Append("<td>").Append(r.Rank.ToString(CultureInfo.InvariantCulture)).Append("</td><td>").Append(Html.Encode(r.Name))
                     .Append(mine ? " (you)" : "").Append("</td><td class=\"score\">").Append(Score(info, r.Score)).Append("</td></tr>");
                }
                b.Append("</tbody></table>");
            }
            return Send(b);
        });

        app.MapGet("/signin", () =>
        {
            var b = Page("Sign in");
            // Sent by POST so that the token stays out of the address bar and the browser's
            // history.
            b.Append("<form method=\"post\" action=\"/signin\"><p><label>Your game's token: <input name=\"token\" type=\"password\" size=\"60\" autocomplete=\"off\"></label></p>")
             .Append("<p><button type=\"submit\">Sign in</button></p></form>")
             .Append("<p class=\"note\">The token is in the game's data folder, in <code>").Append(Html.Encode(RemoteGameService.AccountFileName)).Append("</code>.</p>");
            return Send(b);
        });

        app.MapPost("/signin", async (HttpContext ctx) =>
        {
            // ReadFormAsync throws on a body that isn't a form, so the type is tested first.
            if (!ctx.Request.HasFormContentType) return Results.StatusCode(415);
            var form = await ctx.Request.ReadFormAsync(ctx.RequestAborted);
            // The token is put where SignedIn looks for it, so this form gets the same HTTPS rule,
            // secret check and account limit as the JSON endpoints.
            ctx.Request.Headers.Authorization = "Bearer " + form["token"].ToString().Trim();
            // The refusal is dropped: whatever its cause, including too many requests, the browser
            // sees the same 401 page.
            var (id, _) = await bearer(ctx);
            return id == null ? Send(Page("Sign-in refused"), 401) : await StartSession(ctx, id, "/boards");
        });

        // the game's one-time link: used once, within minutes
        app.MapGet("/signin/{code}", async (HttpContext ctx, string code) =>
        {
            // The format is checked first, so a malformed code costs no store access. Consuming
            // the secret makes a second opening of the link fail with the 401 below.
            var id = Tokens.IsWebSecret(code) ? await store.UseWebSecretAsync(Tokens.WebHash(code), LinkKind, consume: true, ctx.RequestAborted) : null;
            if (id == null) return Send(Page("This sign-in link is used up or expired"), 401);
            // The value joins the redirect path only when it names a known leaderboard; an unknown
            // one leads to the list of boards.
            string board = ctx.Request.Query["board"].ToString();
            // only to a page of ours
            return await StartSession(ctx, id, Achievements.FindLeaderboard(board) != null ? "/boards/" + board : "/boards");
        });

        app.MapPost("/signout", async (HttpContext ctx) =>
        {
            // Uses the session up on the server too, so a copy of the cookie stops working and not
            // just this browser's.
            if (Tokens.IsWebSecret(ctx.Request.Cookies[Api.SessionCookie]))
                await store.UseWebSecretAsync(Tokens.WebHash(ctx.Request.Cookies[Api.SessionCookie]!), SessionKind, consume: true, ctx.RequestAborted);
            // Done even when the cookie held no valid secret. The default path "/" is the one it
            // was set with, which a browser needs to remove it.
            ctx.Response.Cookies.Delete(Api.SessionCookie);
            return Results.Redirect("/boards");
        });
    }

    /// <summary>
    /// Grouped the same way whatever the server's culture: 1234567 gives "1,234,567", and 85 on a
    /// percent board gives "85 %".
    /// </summary>
    static string Score(LeaderboardInfo board, long score) =>
        WebUtility.HtmlEncode(score.ToString("N0", CultureInfo.InvariantCulture) + (board.Percent ? " %" : ""));

    /// <summary>
    /// Encodes the title itself, so pass it as plain text; encoding it beforehand would show the
    /// entities. Body and html are left open for Send.
    /// </summary>
    static StringBuilder Page(string title) => new StringBuilder(4096)
        .Append("<!DOCTYPE html><html lang=\"en\"><head><meta charset=\"utf-8\"><title>").Append(Html.Encode(title))
        .Append("</title><link rel=\"stylesheet\" href=\"/boards.css\"></head><body><h1>").Append(Html.Encode(title)).Append("</h1>");

    /// <summary>
    /// Appends the closing tags to the builder it is given, so call it once per page and last.
    /// </summary>
    static IResult Send(StringBuilder b, int status = 200) => Results.Content(b.Append("</body></html>").ToString(), "text/html; charset=utf-8", Encoding.UTF8, status);
}
