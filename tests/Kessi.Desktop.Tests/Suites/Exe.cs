using System.Diagnostics;

namespace Kessi.Desktop.Tests.Suites;

/// <summary>The built executable as the suites start it: kessi.dll beside the tests, with the output taken.</summary>
static class Exe
{
    /// <summary>The long-run counts (tests/long/run-long.sh sets <c>KESSI_LONG=1</c>).</summary>
    public static bool Long => Environment.GetEnvironmentVariable("KESSI_LONG") == "1";

    public static string Dll => Path.Combine(AppContext.BaseDirectory, "kessi.dll");

    public static ProcessStartInfo Start(IEnumerable<string> args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = true };
        psi.ArgumentList.Add(Dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        return psi;
    }
}
