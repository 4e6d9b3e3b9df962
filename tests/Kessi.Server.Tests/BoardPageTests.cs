/*
 * Starts a real server, fills a leaderboard over HTTP and opens its page in a headless browser.
 * Browse runs the browser once per call and returns what it printed, which is the page's final
 * markup when --dump-dom is passed; Link obtains a sign-in address for one player. The test reads
 * the markup first, then counts coloured pixels in a screenshot.
 */
using System.Diagnostics;
using System.Net;
using System.Runtime.InteropServices;

namespace Kessi.Server.Tests;

/// <summary>The leaderboard page as a real browser (Debian's chromium, headless) shows it: its text and a screenshot.</summary>
public sealed class BoardPageTests : IDisposable
{
    readonly ServerProcess server = ServerProcess.Start(Backend.Sqlite);
    readonly Http http;
    readonly string dir = Directory.CreateTempSubdirectory("kessi-browser-").FullName;

    /// <summary>
    /// The client needs the server's address, so it is made here, after the field initialisers have
    /// started the server.
    /// </summary>
    public BoardPageTests() => http = new Http(server.Url);

    /// <summary>The browser: KESSI_CHROMIUM, else chromium on PATH; absent outside CI, the test is skipped.</summary>
    static string? Chromium()
    {
        if (Environment.GetEnvironmentVariable("KESSI_CHROMIUM") is { Length: > 0 } set) return set;
        // Empty PATH entries are skipped, since combining one with a name would look in the
        // current folder.
        foreach (var d in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':'))
            foreach (var name in new[] { "chromium", "chromium-browser" })
                if (d.Length > 0 && File.Exists(Path.Combine(d, name))) return Path.Combine(d, name);
        return null;
    }

    /// <summary>
    /// Called only after the Windows check, because libc is looked up at the first call and Windows
    /// does not have it.
    /// </summary>
    [DllImport("libc")] static extern uint geteuid();

    string Browse(string browser, string url, params string[] what)
    {
        var psi = new ProcessStartInfo(browser) { RedirectStandardOutput = true, RedirectStandardError = true };
        // Each run gets a new profile folder, so no cookie from a signed-in visit reaches a later
        // one. The check that an anonymous visitor sees no marked row depends on this.
        foreach (var a in (string[])["--headless", "--disable-gpu", "--disable-quic", "--no-first-run", "--disable-background-networking",
                     "--disable-component-update", "--disable-sync", "--hide-scrollbars", "--user-data-dir=" + Directory.CreateTempSubdirectory("kessi-chromium-").FullName])
            psi.ArgumentList.Add(a);
        // the browser will not start as root with its sandbox; the players' own accounts keep it
        if (!OperatingSystem.IsWindows() && geteuid() == 0) psi.ArgumentList.Add("--no-sandbox");
        foreach (var a in what) psi.ArgumentList.Add(a);
        psi.ArgumentList.Add(url);
        using var p = Process.Start(psi)!;
        // Both streams are drained while the browser runs; if a pipe filled up, the browser would
        // block and the wait below would time out.
        var output = p.StandardOutput.ReadToEndAsync();
        _ = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(60_000), "chromium did not finish");
        return output.Result;
    }

    /// <summary>
    /// Asks the server for a new link with the player's token. A link works once, so every
    /// signed-in visit needs its own call.
    /// </summary>
    string Link(string token, string board)
    {
        var (code, body) = http.Send(HttpMethod.Post, "v1/web-links", token, "{}");
        Assert.Equal(HttpStatusCode.OK, code);
        return server.Url + body.GetProperty("path").GetString() + "?board=" + board;
    }

    [SkippableFact]
    public void The_board_page_lists_the_best_first_and_marks_the_signed_in_players_row()
    {
        var browser = Chromium();
        // Without a browser the test is skipped on a developer's machine, but under CI it goes on
        // to fail at the next line.
        Skip.If(browser == null && Environment.GetEnvironmentVariable("CI") != "true", "no chromium on PATH (set KESSI_CHROMIUM)");
        Assert.True(browser != null, "under CI the browser test runs: no chromium found");

        // The scores are not in rank order, so a page that kept the order of arrival would fail.
        // The third name holds markup and must be refused with a 400, yet its score is still sent.
        var players = new[] { ("Zoé", 80L), ("Marek", 95L), ("<b>Bold</b>", 40L) };
        var tokens = new List<string>();
        foreach (var (name, score) in players)
        {
            var (_, token) = http.Account();
            var code = http.Send(HttpMethod.Put, "v1/me/name", token, $$"""{"name":"{{name}}"}""").Code;
            Assert.Equal(name.Contains('<') ? HttpStatusCode.BadRequest : HttpStatusCode.OK, code);
            http.Batch(token, "b", ("score", "lb.game_progress", score));
            tokens.Add(token);
        }

        // the signed-in view: Zoé followed her game's link
        var dom = Browse(browser!, Link(tokens[0], "lb.game_progress"), "--dump-dom");
        Assert.Contains("<h1>Adventure Progress</h1>", dom);
        // IndexOf gives -1 for a missing name, so the comparison below fails for an absent player
        // as well as for a wrong order.
        int marek = dom.IndexOf("Marek", StringComparison.Ordinal), zoe = dom.IndexOf("Zoé (you)", StringComparison.Ordinal);
        Assert.True(marek > 0 && zoe > marek, "Marek's 95 % is above Zoé's 80 %, and Zoé's row is hers:\n" + dom);
        Assert.Contains("<tr class=\"me\"><td>2</td><td>Zoé (you)</td><td class=\"score\">80 %</td></tr>", dom);
        // a refused name never became a row, let alone markup
        Assert.DoesNotContain("<b>Bold</b>", dom);
        Assert.Single(System.Text.RegularExpressions.Regex.Matches(dom, "class=\"me\""));
        // readable without script: there is none
        Assert.DoesNotContain("<script", dom, StringComparison.OrdinalIgnoreCase);

        // a link is good once
        var link = Link(tokens[0], "lb.game_progress");
        // The first visit uses the link up; only the second one's page is checked.
        Browse(browser!, link, "--dump-dom");
        Assert.Contains("used up or expired", Browse(browser!, link, "--dump-dom"));

        // anyone may read the board; nobody's row is marked
        Assert.DoesNotContain("class=\"me\"", Browse(browser!, server.Url + "boards/lb.game_progress", "--dump-dom"));

        // the screenshot: the page is drawn, with the marked row's colour in it
        var shot = Path.Combine(dir, "board.png");
        Browse(browser!, Link(tokens[0], "lb.game_progress"), "--screenshot=" + shot, "--window-size=900,600");
        var (w, h, rgb) = Png.Read(File.ReadAllBytes(shot));
        Assert.Equal((900, 600), (w, h));
        int marked = 0, page = 0;
        // The image holds three bytes per pixel, so pixel i starts at i * 3. Only exact colour
        // matches count, which leaves out the blended edges of letters.
        for (int i = 0; i < w * h; i++)
        {
            var (r, g, b) = (rgb[i * 3], rgb[i * 3 + 1], rgb[i * 3 + 2]);
            if (r == 0x3a && g == 0x2f && b == 0x00) marked++;
            if (r == 0x0b && g == 0x10 && b == 0x26) page++;
        }
        // Half of 900 x 600 is 270,000 pixels, and the plain background must cover more than that.
        Assert.True(page > w * h / 2, "the page's background is not drawn");
        Assert.True(marked > 2000, $"the marked row is not drawn ({marked} pixels)");
        // The copy has to be made here, because Dispose deletes the folder with the screenshot.
        if (Environment.GetEnvironmentVariable("KESSI_KEEP_SHOT") is { Length: > 0 } keep) File.Copy(shot, keep, true);
    }

    public void Dispose()
    {
        http.Dispose();
        server.Dispose();
        // A folder that cannot be deleted because of an I/O error does not fail the test.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
