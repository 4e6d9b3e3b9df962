using System.Collections;

namespace Kessi.Platform;

/// <summary>
/// A timed sequence written as numbered steps instead of an iterator method, for those a behaviour
/// starts again and again in play (at every pick-up, every reward): an iterator is a new object at
/// each start, while a finished run of steps is kept by its behaviour, with its sequence record,
/// and started again (<see cref="Behaviour.ReusableSteps{T}"/>). Step <c>n</c> does its block and
/// returns what to wait for before step <c>n + 1</c>, as an iterator yields it: a <see cref="Wait"/>,
/// null for the next frame, or <see cref="Done"/> when the block was the last.
/// </summary>
public abstract class Steps : IEnumerator
{
    /// <summary>Returned by the last step: the sequence ends there.</summary>
    public static readonly object Done = new();

    int next;
    object? current;
    internal Sequence? record;

    /// <summary>The behaviour that runs these steps.</summary>
    protected Behaviour Owner { get; private set; } = null!;

    /// <summary>Runs block <paramref name="n"/> (0 first) and returns what to wait for next, or <see cref="Done"/>.</summary>
    protected abstract object? Step(int n);

    /// <summary>Called as a run is taken, before its first step: set back what the last run changed.</summary>
    protected virtual void Begin() { }

    internal void Take(Behaviour owner)
    {
        Owner = owner;
        next = 0;
        current = null;
        Begin();
    }

    /// <summary>Neither running nor still in the engine's list from its last run.</summary>
    internal bool IsFree => record == null || (!record.IsRunning && !record.listed);

    bool IEnumerator.MoveNext()
    {
        var r = Step(next++);
        if (ReferenceEquals(r, Done)) { current = null; return false; }
        current = r;
        return true;
    }

    object? IEnumerator.Current => current;
    void IEnumerator.Reset() => next = 0;
}
