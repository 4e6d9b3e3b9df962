namespace Kessi.Game.Tests.Suites;

/// <summary>
/// How hard the robustness suites push: a few seconds each in CI, the full counts when
/// <c>KESSI_LONG=1</c> (tests/long/run-long.sh sets it).
/// </summary>
public static class SuiteSize
{
    public static bool Long => Environment.GetEnvironmentVariable("KESSI_LONG") == "1";

    public static int Pick(int quick, int full) => Long ? full : quick;

    /// <summary>The seed the random suites start from: <c>KESSI_SEED</c> when set, so a failure can be replayed.</summary>
    public static int Seed => int.TryParse(Environment.GetEnvironmentVariable("KESSI_SEED"), out var s) ? s : 20261224;
}
