/*
 * Checks that Engine.Frame runs actions posted to its MainQueue, in order, even while another
 * thread holds the queue's lock. One thread takes the lock and sits on it, a second posts and runs
 * the frame, and the test thread waits for the second with a time limit.
 */
using System.Reflection;

namespace Kessi.Platform.Tests;

public class MainThreadTests
{
    [Fact]
    public void A_frame_runs_what_was_posted_in_order_without_waiting_on_a_thread_that_holds_the_lock()
    {
        var e = Boot.Scene(() => new GameObject("empty"));
        // The lock is a private field found by its name, so renaming it breaks this test.
        var gate = typeof(MainQueue).GetField("gate", BindingFlags.NonPublic | BindingFlags.Instance)!.GetValue(e.MainQueue)!;
        var ran = new List<int>();
        using var held = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        // a worker busy adding itself, or a second thread of a test, holds the lock for a while
        var holder = new Thread(() => { lock (gate) { held.Set(); release.Wait(); } });
        holder.Start();
        held.Wait();
        Thread? frame = null;
        try
        {
            // On its own thread, a blocked frame becomes a failed Join and not a hung test.
            frame = new Thread(() =>
            {
                for (int i = 0; i < 3; i++) { int n = i; e.MainQueue.Post(() => ran.Add(n)); }
                e.Frame(Boot.Dt);
            });
            frame.Start();
            Assert.True(frame.Join(TimeSpan.FromSeconds(5)), "the frame waited for the thread holding the lock");
            Assert.Equal([0, 1, 2], ran);
        }
        finally
        {
            // Must come before the joins: the holder keeps the lock until then.
            release.Set();
            holder.Join();
            frame?.Join();
        }
    }
}
