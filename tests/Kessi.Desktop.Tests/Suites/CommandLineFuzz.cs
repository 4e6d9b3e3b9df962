/*
 * Builds random command lines from a fixed word list and feeds them to CommandLine.Parse in this
 * process. A line that parses counts as passed; one refused with UsageException is run again
 * through App.Run to check the exit code and message a user would get. Other exceptions from the
 * parser are collected as failures and reported together at the end.
 */
using Kessi.Desktop;
using Xunit.Abstractions;

namespace Kessi.Desktop.Tests.Suites;

/// <summary>Random command lines: each parses, or is refused with exit 2 and a message, never another failure.</summary>
[Trait("Category", "Suite")]
public sealed class CommandLineFuzz(ITestOutputHelper output)
{
    /// <summary>
    /// Options, plausible values and broken ones share one list, so an option may be followed by a
    /// good value, a bad one, another option or nothing.
    /// </summary>
    static readonly string[] Words =
    [
        "--help", "--headless", "--scene", "--seconds", "--seed", "--report", "--screenshot", "--data-dir", "--service-dir",
        "--lang", "--size", "--fullscreen", "--windowed", "--input", "--survival", "--bot", "--offline", "--no-ads", "--dev",
        "--check-levels", "--level-figures", "--seeds", "--stop-at-end", "--levels", "--export-progress", "--import-progress",
        "--render-sounds", "--frobnicate", "-h", "--", "-", "=", "--size=", "--seconds=", "--seed=x", "--headless=1",
        "menu", "101-1", "0", "-1", "1.5", "NaN", "1e400", "2147483648", "12x", "0x720", "1280x720", "99999x99999", "fr", "zz",
        "", " ", "a b", "\u00e9", "/dev/null", "..", "x.json",
    ];

    [Fact]
    public void A_random_command_line_parses_or_exits_2_with_a_message()
    {
        int cases = Exe.Long ? 200_000 : 5_000;
        // The fixed seed draws the same lines on each run, so a failure can be repeated.
        var r = new Random(20261224);
        int refused = 0;
        var failures = new List<string>();
        for (int n = 0; n < cases; n++)
        {
            // Draws 0 to 6 words, as the upper bound 7 is exclusive. ToArray fixes them; a lazy
            // sequence would draw new words for App.Run.
            var args = Enumerable.Range(0, r.Next(0, 7)).Select(_ => Words[r.Next(Words.Length)]).ToArray();
            try { CommandLine.Parse(args); }
            catch (UsageException)
            {
                refused++;
                // only refused lines go through the whole entry point: a line that parses would start the game
                var err = new StringWriter();
                int exit = App.Run(args, new StringWriter(), err);
                if (exit != CommandLine.UsageExitCode || !err.ToString().StartsWith("kessi: ", StringComparison.Ordinal))
                    failures.Add($"exit {exit} for [{string.Join(" | ", args)}]: {err}");
            }
            catch (Exception e) { failures.Add($"{e.GetType().Name} for [{string.Join(" | ", args)}]: {e.Message}"); }
        }
        output.WriteLine($"command lines: {cases} cases, {refused} refused, {failures.Count} failures");
        Assert.True(failures.Count == 0, string.Join("\n", failures.Take(10)));
    }
}
