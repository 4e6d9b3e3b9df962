/*
 * Prints the results as a fixed-width text table with three lines per scene: the game's frame, the
 * bare replay, and the ratio between them.
 */
namespace Kessi.DrawBench;

static class Report
{
    public static void Print(TextWriter w, IReadOnlyList<SceneFigures> results, BenchOptions o, string load0, string load1)
    {
        w.WriteLine($"game frame against a bare replay of its draw list, {o.Width}x{o.Height}, {o.Frames} frames a side, interleaved");
        w.WriteLine($"load average {load0} before, {load1} after ({Environment.ProcessorCount} cores)");
        w.WriteLine();
        // The widths here must match those in Row and in the ratio line, or the columns drift
        // apart.
        w.WriteLine($"{"scene",-10} {"side",-5} {"p50 ms",8} {"p99 ms",8} {"> 8 ms",8} {"mean ms",8} {"update p50",11} {"draw p50",9} {"swap p50",9}");
        foreach (var r in results)
        {
            Row(w, r.Scene, "game", r.Game);
            Row(w, "", "bare", r.Bare);
            w.WriteLine($"{"",-10} {"ratio",-5} {r.RatioP50,8:0.00} {r.RatioP99,8:0.00}   ({r.DrawsPerFrame:0} draws a frame, {r.TextureUpdatesPerFrame:0.##} texture updates a game frame)");
        }
    }

    /// <summary>
    /// The bare side runs no update, so that column shows a dash. The share is a fraction that the
    /// format turns into a percentage: 0.025 prints as 2.5%.
    /// </summary>
    static void Row(TextWriter w, string scene, string side, SideFigures f) =>
        w.WriteLine($"{scene,-10} {side,-5} {f.P50,8:0.00} {f.P99,8:0.00} {f.Over8Share,8:0.0%} {f.Mean,8:0.00} {(side == "bare" ? "-" : f.UpdateP50.ToString("0.00")),11} {f.DrawP50,9:0.00} {f.SwapP50,9:0.00}");
}
