// The server's load run: simulated players on loopback against a kessi-server started here, on
// SQLite or PostgreSQL. Each player signs up, then plays run ends in a loop, as the game does:
// a batch of run-end calls, the top of a board, the board around them, and the cloud copy's
// open and write. Prints the latency percentiles and the errors as a table row.
//
//   kessi-serverload [--players 200] [--requests 20000] [--postgres "CONNECTION"] [--server DLL]
using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;

int players = 200, requests = 20000;
string? postgres = null;
// Five levels up leads from bin/Release/net10.0 through the project and bench folders to the root.
// Nothing here builds the server, so its Release build must already be there.
string server = Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", "..", "src", "server", "bin", "Release", "net10.0", "kessi-server.dll");
for (int i = 0; i < args.Length; i++)
    switch (args[i])
    {
        case "--players": players = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--requests": requests = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--postgres": postgres = args[++i]; break;
        case "--server": server = args[++i]; break;
        default: Console.Error.WriteLine("unknown option " + args[i]); return 2;
    }

var dir = Directory.CreateTempSubdirectory("kessi-load-").FullName;
var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
// Port 0 lets the system pick a free port, so the address has to be read from the server's output.
// The limits are set at ten million because all the load comes from one address.
foreach (var a in (string[])[Path.GetFullPath(server), .. (postgres == null ? (string[])["--db", Path.Combine(dir, "load.db")] : ["--postgres", postgres]),
             "--port", "0", "--rate-per-address", "10000000", "--rate-per-account", "10000000", "--accounts-per-address", "10000000"])
    psi.ArgumentList.Add(a);
using var proc = Process.Start(psi)!;
string url = "";
// Blocks until the server announces its address. If the output ends first, url stays empty, which
// the next check reports as a failed start.
while (proc.StandardOutput.ReadLine() is { } line)
    if (line.StartsWith("kessi-server listening on ", StringComparison.Ordinal)) { url = line["kessi-server listening on ".Length..].TrimEnd('/') + "/"; break; }
if (url.Length == 0) { Console.Error.WriteLine("the server did not start: " + proc.StandardError.ReadToEnd()); return 1; }
// the server's log lines are read and dropped, so that its pipe never fills
_ = Task.Run(async () => { while (await proc.StandardOutput.ReadLineAsync() != null) { } });
_ = Task.Run(async () => { while (await proc.StandardError.ReadLineAsync() != null) { } });

// A player has one call in flight at a time, so a connection per player keeps time spent queueing
// for one out of the latencies.
using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = players }) { BaseAddress = new Uri(url), Timeout = TimeSpan.FromSeconds(60) };
var latencies = new double[requests];
// next is the last slot handed out: from -1, the first increment gives slot 0.
int next = -1, errors = 0;
var errorKinds = new System.Collections.Concurrent.ConcurrentDictionary<string, int>();

// Claims a slot in latencies before sending. Once the slots run out it returns code -1 unsent,
// which tells the player to stop. Uncounted calls touch neither the timings nor the error count.
async Task<(int Code, JsonElement Body)> Call(HttpMethod method, string path, string? token, string? json, bool counted)
{
    int slot = counted ? Interlocked.Increment(ref next) : -1;
    if (counted && slot >= requests) return (-1, default);
    using var req = new HttpRequestMessage(method, path);
    if (token != null) req.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
    if (json != null) req.Content = new StringContent(json, Encoding.UTF8, "application/json");
    long start = Stopwatch.GetTimestamp();
    int code;
    JsonElement body = default;
    try
    {
        using var res = await http.SendAsync(req);
        code = (int)res.StatusCode;
        var text = await res.Content.ReadAsStringAsync();
        // The clone outlives its document. A body that is not JSON throws here, and the catch
        // replaces the received status with 0.
        if (text.Length > 0) body = JsonDocument.Parse(text).RootElement.Clone();
    }
    catch (Exception e) { code = 0; errorKinds.AddOrUpdate(e.GetType().Name, 1, (_, n) => n + 1); }
    if (counted)
    {
        // The slot belongs to this call alone, so no lock is needed. Failed calls are timed too
        // and count in the percentiles.
        latencies[slot] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        // A call that threw arrives with code 0: it adds one to errors but is listed under both
        // its exception's name and "0".
        if (code is < 200 or >= 300) { Interlocked.Increment(ref errors); errorKinds.AddOrUpdate(code.ToString(CultureInfo.InvariantCulture), 1, (_, n) => n + 1); }
    }
    return (code, body);
}

// sign-ups first, not counted: each player's first start
var tokens = await Task.WhenAll(Enumerable.Range(0, players).Select(async _ =>
    (await Call(HttpMethod.Post, "v1/accounts", null, "{}", false)).Body.GetProperty("token").GetString()!));

var clock = Stopwatch.StartNew();
await Task.WhenAll(tokens.Select((token, p) => Task.Run(async () =>
{
    // Without a JSON object in the answer, the player starts from revision 0.
    long revision = (await Call(HttpMethod.Post, "v1/saves/main/open", token, "{}", true)).Body is { ValueKind: JsonValueKind.Object } o ? o.GetProperty("revision").GetInt64() : 0;
    for (int run = 1; Volatile.Read(ref next) < requests; run++)
    {
        // The id is unique to player and run. For p = 20 and run = 3 it is "p20r3", with amount 3
        // and score 143 % 101 = 42.
        var batch = $$"""{"id":"p{{p}}r{{run}}","calls":[{"kind":"increment","id":"ach.grim_reaper","amount":1},{"kind":"increment","id":"ach.on_the_golden_road","amount":{{run % 7}}},{"kind":"score","id":"lb.game_progress","amount":{{(p * 7 + run) % 101}}}]}""";
        if ((await Call(HttpMethod.Post, "v1/batches", token, batch, true)).Code < 0) break;
        if ((await Call(HttpMethod.Get, "v1/leaderboards/lb.game_progress/top?n=10", token, null, true)).Code < 0) break;
        if ((await Call(HttpMethod.Get, "v1/leaderboards/lb.game_progress/around?n=5", token, null, true)).Code < 0) break;
        // 27 ones and then the run number, joined by '#', so the saved text changes with each run.
        var text = string.Join('#', Enumerable.Range(0, 28).Select(k => k == 27 ? run.ToString(CultureInfo.InvariantCulture) : "1"));
        var (code, body) = await Call(HttpMethod.Put, "v1/saves/main", token, $$"""{"baseRevision":{{revision}},"text":"{{text}}"}""", true);
        if (code < 0) break;
        // The next write must name the revision it builds on; after any other code the old one is
        // kept.
        if (code == 200) revision = body.GetProperty("revision").GetInt64();
    }
}))).ConfigureAwait(false);
clock.Stop();

// The server must be gone before its database folder is deleted.
proc.Kill();
proc.WaitForExit();
try { Directory.Delete(dir, true); } catch (IOException) { }

// Refused claims also raise next: with 200 players and 20000 requests it can reach 20199, hence
// the cap.
int done = Math.Min(requests, next + 1);
var sorted = latencies.Take(done).Order().ToArray();
// Nearest rank: of 20000 sorted times, p99 is the 19800th, at index 19799.
double P(double q) => sorted[Math.Clamp((int)Math.Ceiling(q * sorted.Length) - 1, 0, sorted.Length - 1)];
Console.WriteLine("| store | players | requests | wall s | requests/s | p50 ms | p99 ms | max ms | errors |");
Console.WriteLine("| --- | --- | --- | --- | --- | --- | --- | --- | --- |");
Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"| {(postgres == null ? "sqlite" : "postgresql")} | {players} | {done} | {clock.Elapsed.TotalSeconds:F1} | {done / clock.Elapsed.TotalSeconds:F0} | {P(0.5):F2} | {P(0.99):F2} | {sorted[^1]:F1} | {errors} |"));
if (!errorKinds.IsEmpty) Console.WriteLine("errors: " + string.Join(", ", errorKinds.Select(kv => $"{kv.Key} x{kv.Value}")));
return 0;
