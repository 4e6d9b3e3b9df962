/*
 * Runs the benchmark in two roles chosen by --child. The parent starts one child per scene, waits
 * for it, reads its figures from a temporary JSON file, and prints either the check results or the
 * table. The child warms up one scene, measures or checks it, writes the figures to that file and
 * exits. The exit code is 2 for bad arguments, 1 for a missing display, a failed scene or
 * differing pixels, and 0 otherwise.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Kessi.Desktop;
using Kessi.DrawBench;

// Each scene runs in a process of its own (a fresh game and window, as a player's start gives);
// this process starts them one after another and prints the table.
CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;

BenchOptions o;
try { o = BenchOptions.Parse(args); }
catch (FormatException e)
{
    Console.Error.WriteLine("kessi-drawbench: " + e.Message);
    Console.Error.Write(BenchOptions.Usage);
    return 2;
}
// Answered before the display test, so the help also works on a machine without a display.
if (o.Help) { Console.Write(BenchOptions.Usage); return 0; }
if (WindowHost.NoDisplay() is string noDisplay)
{
    Console.Error.WriteLine($"kessi-drawbench: {noDisplay}");
    return 1;
}

// Both roles use these same options, so the snake_case names the child writes are the ones the
// parent looks for.
var json = new JsonSerializerOptions { WriteIndented = true, PropertyNamingPolicy = JsonNamingPolicy.SnakeCaseLower };
if (o.Child != null) return RunChild(o, json);

string load0 = LoadAverage();
var results = new List<SceneFigures>();
bool failed = false;
foreach (var scene in o.Scenes)
{
    // Creates an empty file with a unique name, which the child overwrites. The finally below
    // deletes it on each path, including the continue after a failure.
    var outFile = Path.GetTempFileName();
    try
    {
        int exit = Child(o, scene, outFile);
        // The file is not read after a failure, and the remaining scenes still run.
        if (exit != 0)
        {
            Console.Error.WriteLine($"kessi-drawbench: the scene {scene} failed (exit {exit})");
            failed = true;
            continue;
        }
        var r = JsonSerializer.Deserialize<SceneFigures>(File.ReadAllText(outFile), json)!;
        results.Add(r);
        // The figures stay in the table even when pixels differ; only the exit code and the
        // message show the mismatch.
        if (r.PixelsDiffering != 0)
        {
            Console.Error.WriteLine($"kessi-drawbench: the replay of {scene} differs from the game's frame in {r.PixelsDiffering} pixels");
            failed = true;
        }
    }
    finally { File.Delete(outFile); }
}
string load1 = LoadAverage();

if (o.Check)
{
    foreach (var r in results)
        Console.WriteLine($"{r.Scene}: {r.Recordings} frames checked, {r.DrawsPerFrame:0} draws a frame, replay differs in {r.PixelsDiffering} pixels at most ({r.Calls})");
}
else
{
    Report.Print(Console.Out, results, o, load0, load1);
    if (o.Json != null)
        File.WriteAllText(o.Json, JsonSerializer.Serialize(new { load_average_before = load0, load_average_after = load1, frames = o.Frames, scenes = results }, json));
}
return failed || results.Count == 0 ? 1 : 0;

static int RunChild(BenchOptions o, JsonSerializerOptions json)
{
    using var bench = new SceneBench(o.Child!, o.Width, o.Height, o.HitBoxes);
    bench.WarmUp(o.Warmup);
    var figures = o.Check ? bench.Check(o.Frames, o.RecordEvery) : bench.Measure(o.Frames, o.RecordEvery);
    // Written last, so an exception while warming up or measuring leaves the file empty and ends
    // the process with a non-zero exit code, which the parent reports.
    File.WriteAllText(o.Out!, JsonSerializer.Serialize(figures, json));
    return 0;
}

static int Child(BenchOptions o, string scene, string outFile)
{
    // run through the same host as this process: `dotnet kessi-drawbench.dll` or the apphost
    var self = Environment.ProcessPath!;
    var psi = new ProcessStartInfo(self) { UseShellExecute = false };
    if (Path.GetFileNameWithoutExtension(self) == "dotnet")
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "kessi-drawbench.dll"));
    // Added after the dll path, since the dotnet host takes the arguments that follow the dll as
    // the program's own.
    foreach (var a in o.ChildArgs(scene, outFile)) psi.ArgumentList.Add(a);
    using var p = Process.Start(psi)!;
    // Blocks until the child ends, so two scenes never compete for the machine while being
    // measured.
    p.WaitForExit();
    return p.ExitCode;
}

static string LoadAverage()
{
    // Keeps the three averages: "0.52 0.58 0.59 1/467 12345" becomes "0.52 0.58 0.59". A system
    // without this file ends in the catch, as a missing file is an IOException too.
    try { return string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)); }
    catch (IOException) { return "unknown"; }
}
