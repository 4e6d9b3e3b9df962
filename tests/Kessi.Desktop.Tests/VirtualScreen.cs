namespace Kessi.Desktop.Tests;

/// <summary>
/// Where the tests that open a window get their screen: the display the environment gives
/// (./test.sh starts one), else a private one from xvfb-run for each start. Without either the
/// tests are reported skipped, except under CI, which must have one and so lets them fail.
/// </summary>
static class VirtualScreen
{
    /// <summary>
    /// The test classes that open windows share the screen one at a time: windows that overlap
    /// on it would spoil each other's pixels (the draw bench compares them exactly).
    /// </summary>
    public const string Collection = "screen";

    const string XvfbRun = "/usr/bin/xvfb-run";

    /// <summary>A display that answers (DISPLAY set and reachable), so the window needs no wrapper.</summary>
    static readonly bool displayed = WindowHost.NoDisplay() == null;

    /// <summary>Why no window can be opened here, or null when one can.</summary>
    public static string? Missing =>
        displayed || File.Exists(XvfbRun) || Environment.GetEnvironmentVariable("CI") == "true"
            ? null
            : "no display and no xvfb-run (./test.sh provides a virtual screen)";

    /// <summary>The program to start and the arguments that go before the command, for a start in a window.</summary>
    public static (string Program, string[] Prefix) Wrap(string command) => displayed
        ? (command, [])
        : (XvfbRun, ["-a", "-s", "-screen 0 1280x720x24", command]);
}

/// <summary>A test that opens a window: skipped when no screen can be had.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute() { if (VirtualScreen.Missing is string why) Skip = why; }
}

/// <summary>A table of cases that open a window: skipped when no screen can be had.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute() { if (VirtualScreen.Missing is string why) Skip = why; }
}
