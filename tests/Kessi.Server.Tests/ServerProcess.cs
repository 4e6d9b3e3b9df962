using System.Diagnostics;
using Npgsql;

namespace Kessi.Server.Tests;

public enum Backend { Sqlite, Postgres }

/// <summary>
/// Where the tests find a PostgreSQL: <c>KESSI_TEST_POSTGRES</c> (a connection string; .ci/run starts
/// one and sets it). Without it the PostgreSQL cases are skipped, except under CI, where they must run.
/// </summary>
public static class Postgres
{
    public const string Variable = "KESSI_TEST_POSTGRES";
    public static string? ConnectionString => Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } s ? s : null;

    public static void Require()
    {
        bool ci = Environment.GetEnvironmentVariable("CI") == "true";
        Skip.If(ConnectionString == null && !ci, $"no PostgreSQL: set {Variable} to run these cases");
        Assert.True(ConnectionString != null, $"under CI the PostgreSQL cases run: {Variable} is not set");
    }

    /// <summary>A database of its own for one server, dropped afterwards.</summary>
    public static string NewDatabase(out Action drop)
    {
        string name = "kessi_t_" + Guid.NewGuid().ToString("N")[..12];
        var admin = ConnectionString!;
        using (var c = new NpgsqlConnection(admin))
        {
            c.Open();
            using var cmd = new NpgsqlCommand($"CREATE DATABASE {name};", c);
            cmd.ExecuteNonQuery();
        }
        drop = () =>
        {
            NpgsqlConnection.ClearAllPools();
            using var c = new NpgsqlConnection(admin);
            c.Open();
            using var cmd = new NpgsqlCommand($"DROP DATABASE IF EXISTS {name} WITH (FORCE);", c);
            cmd.ExecuteNonQuery();
        };
        return new NpgsqlConnectionStringBuilder(admin) { Database = name }.ToString();
    }
}

/// <summary>A kessi-server process on loopback, on a fresh store of its own (or a given one).</summary>
public sealed class ServerProcess : IDisposable
{
    public static string Dll => Path.Combine(AppContext.BaseDirectory, "kessi-server.dll");

    readonly Process process;
    readonly Action? cleanup;
    readonly List<string> output = new();
    public string Url { get; }
    public Backend Backend { get; }
    /// <summary>The store's arguments, to start another server on the same store.</summary>
    public string[] StoreArgs { get; }
    readonly string? folder;

    public IReadOnlyList<string> Output { get { lock (output) return output.ToArray(); } }

    ServerProcess(Backend backend, string[] storeArgs, string[] extra, Action? cleanup, string? folder)
    {
        Backend = backend;
        StoreArgs = storeArgs;
        this.cleanup = cleanup;
        this.folder = folder;
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = true };
        psi.ArgumentList.Add(Dll);
        foreach (var a in storeArgs) psi.ArgumentList.Add(a);
        foreach (var a in (string[])["--port", "0", "--rate-per-address", "1000000", "--rate-per-account", "1000000", "--accounts-per-address", "1000000", .. extra])
            psi.ArgumentList.Add(a);
        psi.Environment.Remove("KESSI_POSTGRES");
        process = Process.Start(psi)!;
        process.StandardInput.Close();
        var ready = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null) { ready.TrySetResult(""); return; }
            lock (output) output.Add(e.Data);
            const string marker = "kessi-server listening on ";
            if (e.Data.StartsWith(marker, StringComparison.Ordinal)) ready.TrySetResult(e.Data[marker.Length..].Trim());
        };
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (output) output.Add("stderr: " + e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!ready.Task.Wait(TimeSpan.FromSeconds(60)) || ready.Task.Result.Length == 0)
        {
            Kill();
            throw new InvalidOperationException("kessi-server did not start:\n" + string.Join("\n", Output));
        }
        Url = ready.Task.Result.TrimEnd('/') + "/";
    }

    /// <summary>A server on a new, empty store.</summary>
    public static ServerProcess Start(Backend backend, params string[] extra)
    {
        if (backend == Backend.Postgres)
        {
            Postgres.Require();
            var cs = Postgres.NewDatabase(out var drop);
            return new ServerProcess(backend, ["--postgres", cs], extra, drop, null);
        }
        var dir = Directory.CreateTempSubdirectory("kessi-server-").FullName;
        return new ServerProcess(backend, ["--db", Path.Combine(dir, "s.db")], extra, () => Directory.Delete(dir, true), dir);
    }

    /// <summary>Another server on this one's store (this one stopped or not); the store is this one's to clean up.</summary>
    public ServerProcess Again(params string[] extra) => new(Backend, StoreArgs, extra, null, null);

    public int Pid => process.Id;
    public bool Exited => process.HasExited;

    /// <summary>kill -9: no chance to finish anything.</summary>
    public void Kill()
    {
        try { if (!process.HasExited) process.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
        process.WaitForExit(10_000);
    }

    /// <summary>SIGTERM, as a service manager stops it; true when it exited within the time.</summary>
    public bool Stop(TimeSpan wait)
    {
        if (process.HasExited) return true;
        Posix.Kill(process.Id, Posix.SIGTERM);
        return process.WaitForExit(wait);
    }

    public int ExitCode => process.ExitCode;

    public void Dispose()
    {
        Kill();
        process.Dispose();
        try { cleanup?.Invoke(); } catch (Exception) { /* a store left behind in a temp place */ }
    }
}

static class Posix
{
    public const int SIGTERM = 15;
    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    public static extern int Kill(int pid, int signal);
}
