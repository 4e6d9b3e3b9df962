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

    sealed class Record
    {
        public readonly List<Step> steps = new();
        public long last;
        public bool open;
    }
    [KeptAcrossRuns("the start of the process happens once")]
    static readonly Record timeline = new();

    /// <summary>Starts recording; the main thread's first step begins at <paramref name="timestamp"/>.</summary>
    public static void Begin(long timestamp)
    {
        lock (timeline) { timeline.steps.Clear(); timeline.last = timestamp; timeline.open = true; }
    }

    /// <summary>Stops recording (the start is over); later marks are ignored, so tests that boot often keep nothing.</summary>
    public static void End()
    {
        lock (timeline) timeline.open = false;
    }

    /// <summary>Ends a main-thread step that began where the previous one ended.</summary>
    public static void Mark(string name)
    {
        long now = Stopwatch.GetTimestamp();
        lock (timeline)
        {
            if (!timeline.open) return;
            timeline.steps.Add(new Step(name, timeline.last, now, false, Environment.WorkingSet));
            timeline.last = now;
        }
    }

    /// <summary>Records a step with its own times: work beside the main thread, or a part of a main-thread step.</summary>
    public static void Add(string name, long start, long end, bool background)
    {
        lock (timeline) if (timeline.open) timeline.steps.Add(new Step(name, start, end, background));
    }

    public static IReadOnlyList<Step> Steps
    {
        get { lock (timeline) return timeline.steps.ToArray(); }
    }

}
