using System.Collections.Concurrent;

namespace Kessi.Platform;

/// <summary>
/// One background thread that runs the work handed to it in order (a database's calls, a file's
/// writes), so the frame that asks never waits on the disk. Started on first use.
/// </summary>
public sealed class SerialWorker(string name) : IWorker, IDisposable
{
    // each job with the game whose thread handed it over: what the job posts goes to that game
    readonly BlockingCollection<(Action Work, Engine? Game)> jobs = new();
    readonly object gate = new();
    readonly ManualResetEventSlim idle = new(true);
    Thread? thread;
    int queued;
    bool closed;

    /// <summary>True on the worker's own thread.</summary>
    public bool IsCurrent => Thread.CurrentThread == thread;

    /// <summary>Queues the work; once the worker is disposed it runs at once, on the caller's thread.</summary>
    public void Run(Action work)
    {
        var game = MainThread.Game;
        // the game's frames wait for what they handed over, as they wait for any worker of theirs
        game?.MainQueue.Track(this);
        lock (gate)
        {
            if (!closed)
            {
                thread ??= Start();
                queued++;
                idle.Reset();
                jobs.Add((work, game));
                return;
            }
        }
        work();
    }

    public void WaitIdle() => idle.Wait();

    /// <summary>Starts the thread now, so the first work handed over does not wait for it to start.</summary>
    public void Open()
    {
        lock (gate) if (!closed) thread ??= Start();
    }

    /// <summary>Finishes the work already queued, then stops the thread.</summary>
    public void Dispose()
    {
        lock (gate)
        {
            if (closed) return;
            closed = true;
        }
        jobs.CompleteAdding();
        thread?.Join();
        idle.Set();
    }

    Thread Start()
    {
        var t = new Thread(() =>
        {
            foreach (var (job, game) in jobs.GetConsumingEnumerable())
            {
                try { MainThread.RunFor(game, job); }
                catch (Exception e) { MainThread.RunFor(game, () => MainThread.TryPost(() => throw new InvalidOperationException(name + ": " + e.Message, e))); }
                finally
                {
                    lock (gate) if (--queued == 0) idle.Set();
                }
            }
        }) { IsBackground = true, Name = name };
        t.Start();
        return t;
    }
}
