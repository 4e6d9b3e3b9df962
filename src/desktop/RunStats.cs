using System.Diagnostics;
using System.Numerics;

namespace Kessi.Desktop;

/// <summary>Durations in 1 µs bins up to 200 ms (longer ones share the last bin); adding never allocates.</summary>
public sealed class DurationHistogram
{
    const int BinsPerMs = 1000;
    const int MaxMs = 200;
    readonly int[] bins = new int[MaxMs * BinsPerMs + 1];
    double slowestMs;

    public int Count { get; private set; }

    public void Add(double ms)
    {
        Count++;
        int bin = (int)Math.Round(ms * BinsPerMs);
        bins[Math.Clamp(bin, 0, bins.Length - 1)]++;
        if (ms > slowestMs) slowestMs = ms;
    }

    /// <summary>Duration (ms) at quantile q (0..1), to the microsecond.</summary>
    public double Quantile(double q)
    {
        if (Count == 0) return 0;
        long rank = Math.Max(1, (long)Math.Ceiling(q * Count));
        long seen = 0;
        for (int i = 0; i < bins.Length; i++)
        {
            seen += bins[i];
            if (seen >= rank) return i == bins.Length - 1 ? slowestMs : (double)i / BinsPerMs;
        }
        return slowestMs;
    }
}

/// <summary>
/// Frame timings and allocations of a run, collected without allocating: times go into fixed
/// histograms, the thread's allocation counter is sampled at power-of-two frame numbers.
/// </summary>
public sealed class RunStats
{
    readonly long[] allocAt = new long[64], timeAt = new long[64];
    long startTimestamp, endTimestamp, lastAlloc;

    /// <summary>Engine frame plus drawing, per frame.</summary>
    public DurationHistogram FrameTimes { get; } = new();
    /// <summary>Showing the frame (buffer swap, which waits for software GL to finish), per frame.</summary>
    public DurationHistogram PresentTimes { get; } = new();
    /// <summary>Whole frames in the window: the game's frame, its drawing and the swap (the frame-rate wait excluded).</summary>
    public DurationHistogram TotalTimes { get; } = new();

    /// <summary>Whole frames (engine, drawing and showing) while the game is in a named phase (a bonus dimension visit, a slide).</summary>
    public Dictionary<string, DurationHistogram> Phases { get; } = new();

    /// <summary>Adds one whole frame's time to the histogram of <paramref name="phase"/> (made the first time the phase is seen).</summary>
    public void AddPhaseFrame(string? phase, double ms)
    {
        if (phase == null) return;
        if (!Phases.TryGetValue(phase, out var h)) Phases[phase] = h = new DurationHistogram();
        h.Add(ms);
    }

    /// <summary>Frames watched after each end-of-run bookkeeping: the frame that ran it and the ten after.</summary>
    public const int RunEndWatch = 11;

    /// <summary>For each run end: (engine ms, whole frame ms) of the frame that ran the bookkeeping and the ten after it.</summary>
    public List<List<(double Engine, double Frame)>> RunEnds { get; } = new();

    /// <summary>Records a whole frame; <paramref name="runEnded"/> says its engine frame ran an end-of-run bookkeeping.</summary>
    public void AddRunEndFrame(bool runEnded, double engineMs, double frameMs)
    {
        if (runEnded) RunEnds.Add(new List<(double, double)>(RunEndWatch));
        if (RunEnds.Count > 0 && RunEnds[^1].Count < RunEndWatch) RunEnds[^1].Add((engineMs, frameMs));
    }

    public int Frames { get; private set; }
    /// <summary>Input events the engine applied (host or script).</summary>
    public long InputEvents { get; set; }
    /// <summary>Sum of the frame deltas the game ran (seconds).</summary>
    public double Seconds { get; private set; }
    /// <summary>From the process's start to the first frame shown (drawn and presented), in ms.</summary>
    public double StartupMs { get; set; }
    /// <summary>What the start was made of, and the timestamp its offsets count from.</summary>
    public IReadOnlyList<Kessi.Platform.StartupTimeline.Step> StartupSteps { get; set; } = [];
    public long StartupOrigin { get; set; }

    /// <summary>The frame loop begins: the wall clock of the run starts here.</summary>
    public void Start()
    {
        startTimestamp = Stopwatch.GetTimestamp();
    }

    /// <summary>Records one finished frame that began at <paramref name="startedAt"/> and took <paramref name="frameMs"/> of engine and drawing.</summary>
    public void AddFrame(long startedAt, double frameMs, float delta)
    {
        Frames++;
        Seconds += delta;
        FrameTimes.Add(frameMs);
        lastAlloc = GC.GetAllocatedBytesForCurrentThread();
        // frame numbers 1, 2, 4, 8, ... keep the counter for the steady-state window
        if ((Frames & (Frames - 1)) == 0)
        {
            allocAt[BitOperations.Log2((uint)Frames)] = lastAlloc;
            timeAt[BitOperations.Log2((uint)Frames)] = startedAt;
        }
    }

    /// <summary>Frames per wall second over the same steady second half (start-up hitches left out).</summary>
    public double? SteadyFps
    {
        get
        {
            if (Frames < 4) return null;
            int k = BitOperations.Log2((uint)(Frames / 2));
            var end = endTimestamp == 0 ? Stopwatch.GetTimestamp() : endTimestamp;
            double s = Stopwatch.GetElapsedTime(timeAt[k], end).TotalSeconds;
            // from the start of frame 2^k to the end of the last frame
            return s <= 0 ? null : (Frames - (1 << k) + 1) / s;
        }
    }

    /// <summary>The loop ended; the first call counts.</summary>
    public void Stop()
    {
        if (endTimestamp == 0) endTimestamp = Stopwatch.GetTimestamp();
    }

    /// <summary>Wall time of the frame loop, in ms.</summary>
    public double WallMs => startTimestamp == 0 ? 0
        : Stopwatch.GetElapsedTime(startTimestamp, endTimestamp == 0 ? Stopwatch.GetTimestamp() : endTimestamp).TotalMilliseconds;

    public double Fps => WallMs <= 0 ? 0 : Frames / (WallMs / 1000.0);

    /// <summary>
    /// Bytes allocated per frame in the steady second half of the run: from the last sampled frame
    /// at or before the half-way point to the last frame. Null when the run is too short to tell.
    /// </summary>
    public double? AllocBytesPerFrame
    {
        get
        {
            if (Frames < 4) return null;
            int k = BitOperations.Log2((uint)(Frames / 2));
            int from = 1 << k;
            return (double)(lastAlloc - allocAt[k]) / (Frames - from);
        }
    }
}
