using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

namespace Kessi.Desktop;

/// <summary>
/// When the operating system started this process, as a <see cref="Stopwatch"/> timestamp, so the
/// start-up figures include the runtime's own start before <c>Main</c>.
/// </summary>
public static partial class ProcessStart
{
    /// <summary>The process's start, or null when the system does not tell it.</summary>
    public static long? Timestamp()
    {
        try
        {
            return OperatingSystem.IsLinux() ? FromProc() : FromProcessClass();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException
            or InvalidOperationException or NotSupportedException or DllNotFoundException or EntryPointNotFoundException
            or System.ComponentModel.Win32Exception)
        {
            return null;
        }
    }

    // Linux keeps the start in clock ticks since boot (1/100 s): the figure is late by under 10 ms
    static long? FromProc()
    {
        var stat = File.ReadAllText("/proc/self/stat");
        // the command name in parentheses may hold spaces: count fields after its closing one
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        long startTicks = long.Parse(fields[19], CultureInfo.InvariantCulture);
        long ticksPerSecond = sysconf(ScClkTck);
        if (ticksPerSecond <= 0) return null;
        const int ClockBoottime = 7;
        if (clock_gettime(ClockBoottime, out var now) != 0) return null;
        long stampNow = Stopwatch.GetTimestamp();
        double sinceBootS = now.Seconds + now.Nanoseconds / 1e9;
        double agoS = sinceBootS - (double)startTicks / ticksPerSecond;
        if (agoS < 0 || agoS > 3600) return null;
        return stampNow - (long)(agoS * Stopwatch.Frequency);
    }

    static long? FromProcessClass()
    {
        var started = Process.GetCurrentProcess().StartTime.ToUniversalTime();
        long stampNow = Stopwatch.GetTimestamp();
        double agoS = (DateTime.UtcNow - started).TotalSeconds;
        if (agoS < 0 || agoS > 3600) return null;
        return stampNow - (long)(agoS * Stopwatch.Frequency);
    }

    const int ScClkTck = 2;

    [StructLayout(LayoutKind.Sequential)]
    struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libc", SetLastError = false)]
    private static partial long sysconf(int name);

    [LibraryImport("libc", SetLastError = false)]
    private static partial int clock_gettime(int clock, out TimeSpec time);
}
