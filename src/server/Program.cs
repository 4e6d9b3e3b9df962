/*
 * Starts the HTTP service and runs it until shutdown. The command line becomes options, the
 * options choose one store, and the store goes with them to Api.Map, which sets up the routes.
 * Options are checked before anything is built, and the store is migrated before the port opens,
 * so no request meets a missing schema. A request passes the logging and error wrapper, then the
 * response headers, then the rate limiter, then its route. The exit code is 0 for help or a normal
 * stop, 2 for refused options and 1 when the migration fails.
 */
using System.Net;
using System.Threading.RateLimiting;
using Kessi.Server;
using Kessi.Server.Store;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;

var options = ServerOptions.Parse(args, out var error);
// Help is tested before the error because both can be set: "--help --bogus" prints the usage and
// exits with 0, while "--bogus --help" stops at the first argument and exits with 2.
if (options.Help)
{
    Console.WriteLine(ServerOptions.Usage);
    return 0;
}
if (error != null)
{
    Console.Error.WriteLine("kessi-server: " + error);
    return 2;
}

var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = [] });
builder.Logging.ClearProviders();
builder.Logging.AddJsonConsole(o =>
{
    o.UseUtcTimestamp = true;
    o.TimestampFormat = "yyyy-MM-dd'T'HH:mm:ss.fff'Z'";
});
builder.Logging.SetMinimumLevel(LogLevel.Information);
// the framework's own request lines would repeat ours; its warnings and errors still come through
builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
builder.Logging.AddFilter("Microsoft.Hosting.Lifetime", LogLevel.Information);
builder.Services.Configure<HostOptions>(o => o.ShutdownTimeout = TimeSpan.FromSeconds(15));
builder.WebHost.ConfigureKestrel(k =>
{
    k.AddServerHeader = false;
    k.Limits.MaxRequestBodySize = Rules.MaxBodyBytes;
    k.Limits.MaxRequestHeadersTotalSize = 16 * 1024;
    k.Limits.MaxRequestLineSize = 4 * 1024;
    k.Limits.RequestHeadersTimeout = TimeSpan.FromSeconds(10);
    // Cannot throw on bad text here: ServerOptions.Parse has already refused a host that is not an
    // IP address.
    var address = IPAddress.Parse(options.Host);
    k.Listen(address, options.Port, listen =>
    {
        if (options.CertPath != null)
            listen.UseHttps(options.CertPath, Environment.GetEnvironmentVariable(options.CertPasswordVariable));
    });
});
builder.Services.AddRateLimiter(o =>
{
    o.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
    // One counter per remote address, with requests lacking an address sharing "?". QueueLimit 0
    // refuses at once instead of holding the request: at 1200 permits, request 1201 in the same
    // minute gets 429.
    o.GlobalLimiter = PartitionedRateLimiter.Create<HttpContext, string>(ctx =>
        RateLimitPartition.GetFixedWindowLimiter(ctx.Connection.RemoteIpAddress?.ToString() ?? "?",
            _ => new FixedWindowRateLimiterOptions { PermitLimit = options.RatePerAddress, Window = TimeSpan.FromMinutes(1), QueueLimit = 0 }));
    // Counts only on endpoints that name this policy, on top of the global limit.
    o.AddPolicy("accounts", ctx => RateLimitPartition.GetFixedWindowLimiter(ctx.Connection.RemoteIpAddress?.ToString() ?? "?",
        _ => new FixedWindowRateLimiterOptions { PermitLimit = options.AccountsPerAddress, Window = TimeSpan.FromHours(1), QueueLimit = 0 }));
});

// Disposed on each return below, so a failed migration also releases it; after a normal stop the
// app has finished with it first.
await using IStore store = options.Postgres != null ? new PostgresStore(options.Postgres) : new SqliteStore(options.DbPath);
var app = builder.Build();
var log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("kessi.server");
string where = options.Postgres != null ? PostgresStore.Describe(options.Postgres) : Path.GetFullPath(options.DbPath);
try
{
    await store.MigrateAsync(CancellationToken.None);
}
catch (Exception e)
{
    log.LogCritical("the store ({Store} {Where}) cannot be opened: {Error}", store.Kind, where, e.Message);
    return 1;
}

// one line a request: what and how it went, never a header or a body (they carry tokens)
app.Use(async (ctx, next) =>
{
    long start = System.Diagnostics.Stopwatch.GetTimestamp();
    try
    {
        await next();
    }
    catch (Exception e) when (!ctx.RequestAborted.IsCancellationRequested && !ctx.Response.HasStarted)
    {
        log.LogError("{Method} {Path} failed: {Error}", ctx.Request.Method, LoggedPath(ctx.Request.Path), e.GetType().Name + ": " + e.Message);
        ctx.Response.Clear();
        // A malformed or oversized request keeps the status the framework gave it; other
        // exceptions become 503.
        ctx.Response.StatusCode = e is BadHttpRequestException bad ? bad.StatusCode : StatusCodes.Status503ServiceUnavailable;
        await ctx.Response.WriteAsJsonAsync(new { error = ctx.Response.StatusCode == 503 ? "the store is unavailable" : "bad request" });
    }
    finally
    {
        log.LogInformation("{Method} {Path} {Status} {Ms}", ctx.Request.Method, LoggedPath(ctx.Request.Path), ctx.Response.StatusCode,
            Math.Round(System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds, 2));
    }
});
app.Use(async (ctx, next) =>
{
    // Set before the next step runs, since headers are fixed once the response starts. Standing
    // ahead of the limiter, this also covers its 429 answers.
    var h = ctx.Response.Headers;
    h.XContentTypeOptions = "nosniff";
    h.ContentSecurityPolicy = "default-src 'none'; style-src 'self'; form-action 'self'; frame-ancestors 'none'";
    h.CacheControl = "no-store";
    await next();
});
app.UseRateLimiter();
Api.Map(app, store, options);

await app.StartAsync();
// Read only after StartAsync: with port 0 the real port is known once the socket is bound.
var url = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses.FirstOrDefault() ?? "";
log.LogInformation("listening on {Url} with {Store} at {Where}", url, store.Kind, where);
// for scripts and tests that asked for port 0
Console.Out.WriteLine("kessi-server listening on " + url);
Console.Out.Flush();
await app.WaitForShutdownAsync();
log.LogInformation("stopped");
return 0;

// a sign-in link's path is its secret
static string LoggedPath(PathString path) =>
    path.StartsWithSegments("/signin", out var rest) && rest.HasValue && rest.Value!.Length > 1 ? "/signin/(link)" : path.Value ?? "";
