using System.Diagnostics;
using Xunit.Abstractions;

namespace Kessi.Desktop.Tests;

/// <summary>
/// The window's draw list must hold every call of a frame: the draw bench replays it bare and
/// compares, so a drawing path that skips the recorder would make its figures lie.
/// </summary>
[Collection(VirtualScreen.Collection)]
public sealed class DrawListTests(ITestOutputHelper output)
{
    [WindowFact]
    public async Task A_recorded_frame_replays_to_the_same_pixels()
    {
        var bench = Path.Combine(AppContext.BaseDirectory, "kessi-drawbench.dll");
        Assert.True(File.Exists(bench), "kessi-drawbench.dll not found next to the tests: " + bench);
        var (program, prefix) = VirtualScreen.Wrap("dotnet");
        var psi = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true };
        // the menu (texts, rounded boxes), the story (a clipped pager, its dots) and the run's world
        // with the colliders' outlines (circles and lines)
        foreach (var a in prefix.Concat([bench, "--check", "--hit-boxes", "--scenes", "menu,histoire,survival", "--warmup", "200", "--frames", "200", "--record-every", "100"]))
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        using var limit = new CancellationTokenSource(TimeSpan.FromMinutes(2));
        var stdout = p.StandardOutput.ReadToEndAsync(limit.Token);
        var stderr = p.StandardError.ReadToEndAsync(limit.Token);
        try { await p.WaitForExitAsync(limit.Token); }
        catch (OperationCanceledException) { p.Kill(true); Assert.Fail("the draw bench did not finish in 2 minutes"); }
        string text = await stdout;
        output.WriteLine(text + await stderr);
        Assert.Equal(0, p.ExitCode);
        foreach (var scene in new[] { "menu", "histoire", "survival" })
            Assert.Matches($@"(?m)^{scene}: 2 frames checked, [1-9]\d* draws a frame, replay differs in 0 pixels at most ", text);
    }
}
