using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Raylib_cs;

// The yardstick for the game's window start and memory: a bare Raylib-cs program that opens the
// window the game opens (same size, flags and pacing) and clears it, and nothing else. It prints
// the time from the process's start to the end of its first frame's swap, counted as the game's
// report counts it, and its resident memory at the peak and after --seconds of frames.
CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
double seconds = 3;
int width = 1280, height = 720;
for (int i = 0; i < args.Length; i++)
{
    if (args[i] == "--seconds" && i + 1 < args.Length) seconds = double.Parse(args[++i], CultureInfo.InvariantCulture);
    else if (args[i] == "--size" && i + 1 < args.Length)
    {
        var p = args[++i].Split('x');
        (width, height) = (int.Parse(p[0], CultureInfo.InvariantCulture), int.Parse(p[1], CultureInfo.InvariantCulture));
    }
    else { Console.Error.WriteLine("usage: kessi-barewindow [--seconds S] [--size WxH]"); return 2; }
}

long started = ProcessStartStamp() ?? Stopwatch.GetTimestamp();
double mainMs = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
Raylib.SetTraceLogLevel(TraceLogLevel.Error);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow);
Raylib.InitWindow(width, height, "bare");
if (!Raylib.IsWindowReady()) { Console.Error.WriteLine("kessi-barewindow: cannot open a window"); return 1; }
Raylib.SetTargetFPS(0);
double windowMs = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
Raylib.BeginDrawing();
Raylib.ClearBackground(Color.Black);
Raylib.EndDrawing();
double firstFrameMs = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
long end = Stopwatch.GetTimestamp() + (long)(seconds * Stopwatch.Frequency);
int frames = 1;
// paced as the game paces itself: 125 frames a second
long next = Stopwatch.GetTimestamp();
while (Stopwatch.GetTimestamp() < end && !Raylib.WindowShouldClose())
{
    Raylib.BeginDrawing();
    Raylib.ClearBackground(Color.Black);
    Raylib.EndDrawing();
    frames++;
    next += Stopwatch.Frequency / 125;
    long wait = next - Stopwatch.GetTimestamp();
    if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds((double)wait / Stopwatch.Frequency));
}
var (rss, peak) = Memory();
Raylib.CloseWindow();
Console.WriteLine($"{{\"main_ms\": {mainMs:0.0}, \"window_ms\": {windowMs:0.0}, \"first_frame_ms\": {firstFrameMs:0.0}, \"frames\": {frames}, \"rss_mb\": {rss / 1024.0:0.0}, \"peak_rss_mb\": {peak / 1024.0:0.0}}}");
return 0;

// resident memory now and at its most, in kB
static (long Rss, long Peak) Memory()
{
    long rss = 0, peak = 0;
    foreach (var line in File.ReadLines("/proc/self/status"))
    {
        if (line.StartsWith("VmRSS:", StringComparison.Ordinal)) rss = Kb(line);
        else if (line.StartsWith("VmHWM:", StringComparison.Ordinal)) peak = Kb(line);
    }
    return (rss, peak);
    static long Kb(string line) => long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture);
}

// the process's start as the system keeps it (1/100 s since boot), as the game's report takes it
static long? ProcessStartStamp()
{
    if (!OperatingSystem.IsLinux()) return null;
    var stat = File.ReadAllText("/proc/self/stat");
    var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
    long startTicks = long.Parse(fields[19], CultureInfo.InvariantCulture);
    long ticksPerSecond = Native.sysconf(2);
    if (ticksPerSecond <= 0 || Native.clock_gettime(7, out var now) != 0) return null;
    long stampNow = Stopwatch.GetTimestamp();
    double agoS = now.Seconds + now.Nanoseconds / 1e9 - (double)startTicks / ticksPerSecond;
    return stampNow - (long)(agoS * Stopwatch.Frequency);
}

static partial class Native
{
    [StructLayout(LayoutKind.Sequential)]
    public struct TimeSpec { public long Seconds; public long Nanoseconds; }

    [LibraryImport("libc")] public static partial long sysconf(int name);
    [LibraryImport("libc")] public static partial int clock_gettime(int clock, out TimeSpec t);
}
