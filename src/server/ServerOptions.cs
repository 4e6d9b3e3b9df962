/*
 * Turns the argument list into settings and refuses those the server will not run with. The public
 * Parse creates an object holding the defaults and hands it to the private one, which takes
 * KESSI_POSTGRES from the environment, walks the arguments from left to right up to the first
 * error, and then checks the settings against each other. A refusal comes back as text instead of
 * an exception, and the half-filled object is returned with it, so the caller must look at the
 * error before using the values.
 */
using System.Globalization;
using System.Net;

namespace Kessi.Server;

/// <summary>The server's command line.</summary>
public sealed class ServerOptions
{
    /// <summary>
    /// A relative path is resolved against the working directory; unused when Postgres is set.
    /// </summary>
    public string DbPath { get; set; } = "kessi-server.db";
    /// <summary>
    /// Null selects SQLite at DbPath.
    /// </summary>
    public string? Postgres { get; set; }
    public string Host { get; set; } = "127.0.0.1";
    public int Port { get; set; } = 8085;
    public string? CertPath { get; set; }
    /// <summary>Name of the environment variable holding the certificate's password (never the password itself).</summary>
    public string CertPasswordVariable { get; set; } = "KESSI_CERT_PASSWORD";
    public int RatePerAddress { get; set; } = 1200;
    public int RatePerAccount { get; set; } = 300;
    public int AccountsPerAddress { get; set; } = 30;
    public bool VerifyReplays { get; set; }
    public bool Help { get; set; }

    /// <summary>
    /// The defaults quoted here are plain text: a default changed above has to be changed here too.
    /// </summary>
    public const string Usage = """
        kessi-server: the Kessi game service (accounts, achievements, leaderboards, cloud saves)

        usage: kessi-server [options]

          --db PATH               keep everything in the SQLite file PATH (default kessi-server.db)
          --postgres CONNECTION   keep everything in PostgreSQL instead, e.g.
                                  "Host=db;Database=kessi;Username=kessi;Password=..."
                                  (or set KESSI_POSTGRES to keep the password off the command line)
          --host ADDRESS          address to listen on (default 127.0.0.1)
          --port N                port to listen on (default 8085; 0 picks a free one)
          --cert FILE             serve HTTPS with this PKCS#12 certificate; its password is read
                                  from the variable named by --cert-password-env (KESSI_CERT_PASSWORD)
          --cert-password-env VAR
          --rate-per-address N    requests a minute from one address (default 1200)
          --rate-per-account N    requests a minute from one account (default 300)
          --accounts-per-address N  accounts one address may create an hour (default 30)
          --verify-replays        re-play submitted replays before accepting a score (not available yet)
          --help                  this text

        Plain HTTP is served only on a loopback address; any other address needs --cert.
        GET /health answers when the store does. Logs are JSON lines on standard output.
        """;

    /// <summary>The options, or the reason they are refused.</summary>
    public static ServerOptions Parse(string[] args, out string? error)
    {
        var o = new ServerOptions();
        error = Parse(o, args);
        return o;
    }

    /// <summary>
    /// Fills o in place and returns null when the options are accepted.
    /// </summary>
    static string? Parse(ServerOptions o, string[] args)
    {
        string? error = null;
        // An empty variable counts as unset. It is read before the arguments, so --postgres
        // replaces it.
        o.Postgres = Environment.GetEnvironmentVariable("KESSI_POSTGRES") is { Length: > 0 } env ? env : null;
        for (int i = 0; i < args.Length && error == null; i++)
        {
            string a = args[i];
            // Moves the loop's own index, so the loop does not read the value as an option: for
            // "--port 80" at index 0, i becomes 1 here and the loop goes on at 2. The next
            // argument is taken whatever it looks like.
            string? Value()
            {
                if (i + 1 < args.Length) return args[++i];
                error = $"{a} needs a value";
                return null;
            }
            // NumberStyles.None admits digits only, so "-1", "+5" and "1,000" are refused, as is a
            // number too large for an int. The 0 returned on failure is never used by the server,
            // because error is set with it.
            int Number(int min, int max)
            {
                var v = Value();
                if (v == null) return 0;
                if (int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n >= min && n <= max) return n;
                error = $"{a}: {v} is not a whole number from {min} to {max}";
                return 0;
            }
            switch (a)
            {
                case "--help" or "-h": o.Help = true; break;
                // The empty string covers only a missing value, where error is already set; an
                // empty path given explicitly is caught by the checks after the loop.
                case "--db": o.DbPath = Value() ?? ""; break;
                case "--postgres": o.Postgres = Value(); break;
                case "--host": o.Host = Value() ?? ""; break;
                case "--port": o.Port = Number(0, 65535); break;
                case "--cert": o.CertPath = Value(); break;
                case "--cert-password-env": o.CertPasswordVariable = Value() ?? ""; break;
                // The lower bound is 1 because the fixed window limiter does not accept a permit
                // limit of 0.
                case "--rate-per-address": o.RatePerAddress = Number(1, 10_000_000); break;
                case "--rate-per-account": o.RatePerAccount = Number(1, 10_000_000); break;
                case "--accounts-per-address": o.AccountsPerAddress = Number(1, 10_000_000); break;
                case "--verify-replays": o.VerifyReplays = true; break;
                default: error = $"unknown option {a} (see --help)"; break;
            }
        }
        // Help skips the checks below, so it works beside settings that would be refused.
        if (error != null || o.Help) return error;
        if (!IPAddress.TryParse(o.Host, out var address)) error = $"--host: {o.Host} is not an IP address";
        else if (o.CertPath == null && !IPAddress.IsLoopback(address))
            error = $"--host {o.Host}: plain HTTP is served only on loopback; give --cert for HTTPS";
        else if (o.Postgres == null && o.DbPath.Length == 0) error = "--db needs a path";
        // there is no replay format to re-play yet: refusing beats accepting scores it claims to have checked
        else if (o.VerifyReplays) error = "--verify-replays: this server cannot re-play replays yet";
        return error;
    }
}
