using System.Collections;

namespace Kessi.Platform;

/// <summary>What a sequence can wait for between two blocks.</summary>
/// <remarks>
/// A wait holds no state of its own (the sequence keeps the deadline), so the timed ones are shared
/// by duration: a looping sequence yielding <c>Wait.Seconds(0.5f)</c> makes no garbage.
/// </remarks>
public abstract class Wait
{
    const int MaxShared = 256;
    [KeptAcrossRuns("shared wait objects, made once per duration")]
    static readonly Dictionary<float, Wait> scaled = new(), real = new();

    /// <summary>Waits in scaled game time (stands still at time scale 0).</summary>
    public static Wait Seconds(float s) => Shared(scaled, s, realtime: false);
    /// <summary>Waits in real time (runs on while the game is paused).</summary>
    public static Wait Realtime(float s) => Shared(real, s, realtime: true);
    /// <summary>Resumes when the condition holds (checked once per frame).</summary>
    public static Wait Until(Func<bool> condition) => new UntilWait(condition);

    static Wait Shared(Dictionary<float, Wait> cache, float s, bool realtime)
    {
        lock (cache) // cheap, and a table torn by two test threads would hang rather than fail
        {
            if (cache.TryGetValue(s, out var w)) return w;
            w = realtime ? new RealWait(s) : new ScaledWait(s);
            // random durations would grow the table for ever; past its size they are simply not shared
            if (cache.Count < MaxShared) cache[s] = w;
            return w;
        }
    }

    /// <summary>Returns the deadline the sequence keeps for <see cref="Done"/>.</summary>
    internal abstract double Begin();
    internal abstract bool Done(double deadline);

    sealed class ScaledWait(float seconds) : Wait
    {
        internal override double Begin() => Time.TimeSinceStartExact + seconds;
        internal override bool Done(double deadline) => Time.TimeSinceStartExact >= deadline - 1e-9;
    }

    sealed class RealWait(float seconds) : Wait
    {
        internal override double Begin() => Time.RealtimeExact + seconds;
        internal override bool Done(double deadline) => Time.RealtimeExact >= deadline - 1e-9;
    }

    sealed class UntilWait(Func<bool> condition) : Wait
    {
        internal override double Begin() => 0;
        internal override bool Done(double deadline) => condition();
    }
}

/// <summary>A running timed sequence (an iterator method yielding waits).</summary>
public sealed class Sequence
{
    readonly IEnumerator routine;
    /// <summary>In the engine's list of sequences (a finished one stays there until the end of the frame's sequence pass).</summary>
    internal bool listed;
    Wait? waiting;
    double deadline;
    Sequence? waitingFor;
    // the nested routine this one yielded, which lives only as long as it does
    Sequence? child;
    bool stepping;
    int startedFrame;

    internal Sequence(Behaviour owner, string name, IEnumerator routine, bool running = true)
    {
        Owner = owner;
        Name = name;
        this.routine = routine;
        IsRunning = running;
    }

    public Behaviour Owner { get; }
    public string Name { get; private set; }
    public bool IsRunning { get; private set; }

    /// <summary>A finished record of reusable steps, running them again from their first step.</summary>
    internal Sequence Restart(string name)
    {
        Name = name;
        IsRunning = true;
        waiting = null;
        waitingFor = null;
        child = null;
        stepping = false;
        deadline = 0;
        return this;
    }

    public void Stop()
    {
        if (!IsRunning) return;
        IsRunning = false;
        Owner.sequences.Remove(this);
        // a routine waiting on one it started itself takes it down with it
        if (child is { IsRunning: true }) child.Stop();
        // its finally blocks run now; stopped from inside its own block, once that block has returned
        if (!stepping) Dispose();
    }

    void Dispose()
    {
        try { (routine as IDisposable)?.Dispose(); }
        catch (Exception e) { Engine.Current?.ReportError(Owner, e); }
    }

    internal void Advance()
    {
        startedFrame = Time.FrameCount;
        Step();
    }

    /// <summary>Called once per frame by the engine after Update.</summary>
    internal void Resume()
    {
        if (!IsRunning) return;
        if (startedFrame == Time.FrameCount && waiting == null && waitingFor == null) return; // next-frame waits need a new frame
        if (waiting != null && !waiting.Done(deadline)) return;
        if (waitingFor != null && waitingFor.IsRunning) return;
        Step();
    }

    void Step()
    {
        waiting = null;
        waitingFor = null;
        child = null;
        bool more;
        stepping = true;
        try
        {
            more = routine.MoveNext();
        }
        catch (Exception e)
        {
            Engine.Current?.ReportError(Owner, e);
            more = false;
        }
        finally { stepping = false; }
        if (!IsRunning) { Dispose(); return; } // stopped from inside its own block
        if (!more) { Stop(); return; }
        startedFrame = Time.FrameCount;
        switch (routine.Current)
        {
            case Wait w: deadline = w.Begin(); waiting = w; break;
            case Sequence s: waitingFor = s; break;
            case IEnumerator nested: waitingFor = child = Owner.StartSequence(Name, nested); break;
            default: break; // null: next frame
        }
    }
}

/// <summary>A repeating (or one-shot) handler run in scaled time.</summary>
internal sealed class Repeating(Behaviour owner, string name, Action handler, double due, float period)
{
    public readonly Behaviour Owner = owner;
    public readonly string Name = name;
    public readonly Action Handler = handler;
    public double Due = due;
    public readonly float Period = period;
    public bool Cancelled;
}
