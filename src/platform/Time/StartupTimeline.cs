using System.Diagnostics;

namespace Kessi.Platform;

/// <summary>
/// What the start of the process was made of: named steps with their start and end
/// (<see cref="Stopwatch"/> timestamps). Steps on the main thread follow each other; work done
/// in the background is kept with its own times, so the two can overlap.
/// </summary>
public static class StartupTimeline
{
    /// <param name="RssBytes">The process's resident memory when a main-thread step ended (0 for the others).</param>
    public readonly record struct Step(string Name, long Start, long End, bool Background, long RssBytes = 0)
    {
        public double Ms => Stopwatch.GetElapsedTime(Start, End).TotalMilliseconds;
    }

    [KeptAcrossRuns("the start of the process happens once")]
    static readonly List<Step> steps = new();
    [KeptAcrossRuns("the start of the process happens once")]
    static long last;
    [KeptAcrossRuns("the start of the process happens once")]
    static bool open;

    /// <summary>Starts recording; the main thread's first step begins at <paramref name="timestamp"/>.</summary>
    public static void Begin(long timestamp)
    {
        lock (steps) { steps.Clear(); last = timestamp; open = true; }
    }

    /// <summary>Stops recording (the start is over); later marks are ignored, so tests that boot often keep nothing.</summary>
    public static void End()
    {
        lock (steps) open = false;
    }

    /// <summary>Ends a main-thread step that began where the previous one ended.</summary>
    public static void Mark(string name)
    {
        long now = Stopwatch.GetTimestamp();
        lock (steps)
        {
            if (!open) return;
            steps.Add(new Step(name, last, now, false, Environment.WorkingSet));
            last = now;
        }
    }

    /// <summary>Records a step with its own times: work beside the main thread, or a part of a main-thread step.</summary>
    public static void Add(string name, long start, long end, bool background)
    {
        lock (steps) if (open) steps.Add(new Step(name, start, end, background));
    }

    public static IReadOnlyList<Step> Steps
    {
        get { lock (steps) return steps.ToArray(); }
    }

}
