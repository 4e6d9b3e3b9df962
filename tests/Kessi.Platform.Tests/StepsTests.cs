/*
 * Checks sequences written as numbered steps against the same sequence written as an iterator.
 * Play boots a scene and puts Scripted through one fixed scenario of starts, overlaps and stops;
 * the log it returns must be equal for both forms, down to the frame number. Counter then shows
 * that a finished steps object is handed out again and that a whole run, frames included,
 * allocates nothing. In both tests the steps object comes from ReusableSteps and goes straight to
 * StartSequence.
 */
using System.Collections;

namespace Kessi.Platform.Tests;

public class StepsTests
{
    /// <summary>The same script twice: as an iterator and as steps, each writing "name:block@frame".</summary>
    sealed class Scripted : Behaviour
    {
        public readonly List<string> Log = new();
        public bool EndEarly;

        void Mark(string name, int block) => Log.Add($"{name}:{block}@{Time.FrameCount}");

        public IEnumerator Iterator(string name)
        {
            Mark(name, 0);
            yield return Wait.Seconds(0.05f);
            Mark(name, 1);
            yield return null;
            if (EndEarly) yield break;
            Mark(name, 2);
            yield return Wait.Seconds(0.1f);
            yield return Wait.Seconds(0.02f);
            Mark(name, 3);
        }

        public sealed class AsSteps : Steps
        {
            public string Name = "";
            /// <summary>
            /// Block n is the code between two yields of Iterator, and its return value is what the
            /// iterator yields there. Keep the two in step: a change to one alone makes the logs
            /// differ.
            /// </summary>
            protected override object? Step(int n)
            {
                var s = (Scripted)Owner;
                switch (n)
                {
                    case 0: s.Mark(Name, 0); return Wait.Seconds(0.05f);
                    case 1: s.Mark(Name, 1); return null;
                    case 2:
                        if (s.EndEarly) return Done;
                        s.Mark(Name, 2);
                        return Wait.Seconds(0.1f);
                    // Two yields in a row leave an empty block between them, so this one logs
                    // nothing.
                    case 3: return Wait.Seconds(0.02f);
                    default: s.Mark(Name, 3); return Done;
                }
            }
        }

        public Sequence Start(bool steps, string name)
        {
            if (!steps) return StartSequence(name, Iterator(name));
            var run = ReusableSteps<AsSteps>();
            // Set before StartSequence, because block 0 runs inside that call and logs the name; a
            // reused run still holds its former one.
            run.Name = name;
            return StartSequence(name, run);
        }
    }

    static List<string> Play(bool steps)
    {
        Scripted? s = null;
        var e = Boot.Scene(() => s = new GameObject("s").AddComponent<Scripted>());
        s!.Start(steps, "a");
        e.Frames(3);
        s.Start(steps, "b");           // while "a" runs: both run, each at its own pace
        e.Frames(40);
        s.Start(steps, "c");           // after both ended: "a"'s finished run is used again
        e.Frames(2);
        s.StopSequence("c");           // stopped between two blocks: nothing more of it
        s.Start(steps, "d");
        e.Frames(40);
        s.EndEarly = true;
        s.Start(steps, "e");           // ends from a block, as a yield break does
        e.Frames(40);
        Assert.False(s.IsSequenceRunning("e"));
        s.GameObject.SetActive(false); // switched off: a run is not started, as an iterator is not
        s.Start(steps, "f");
        e.Frames(40);
        return s.Log;
    }

    [Fact]
    public void Steps_run_block_for_block_and_frame_for_frame_as_the_same_iterator_does()
    {
        var iterator = Play(steps: false);
        var steps = Play(steps: true);
        // b starts at frame 3. At 0.008 s a frame its waits take 7, 1, 13 and 3 frames, and 3 + 7
        // + 1 + 13 + 3 = 27.
        Assert.Contains("b:3@27", iterator);
        Assert.DoesNotContain(iterator, l => l.StartsWith("c:1") || l.StartsWith("e:2") || l.StartsWith("f:"));
        Assert.Equal(iterator, steps);
    }

    sealed class Counter : Behaviour
    {
        public int Blocks;
        public sealed class Tick : Steps
        {
            protected override object? Step(int n)
            {
                ((Counter)Owner).Blocks++;
                // Three blocks a run: n = 0 and 1 wait, n = 2 ends it.
                return n < 2 ? Wait.Seconds(0.05f) : Done;
            }
        }
    }

    [Fact]
    public void A_finished_run_is_started_again_without_garbage_and_two_at_once_are_two_runs()
    {
        Counter? c = null;
        var e = Boot.Scene(() => c = new GameObject("c").AddComponent<Counter>());
        var a = c!.ReusableSteps<Counter.Tick>();
        c.StartSequence("a", a);
        var b = c.ReusableSteps<Counter.Tick>();
        Assert.NotSame(a, b);
        c.StartSequence("b", b);
        // Lets both runs end before measuring, so the loop has finished runs to take and first-use
        // allocations are already made.
        e.Frames(40);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++)
        {
            var run = c.ReusableSteps<Counter.Tick>();
            Assert.True(run == a || run == b);
            c.StartSequence("x", run);
            e.Frames(20);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Two warm-up runs give 6 blocks and the loop 150; a run cut short or resumed at an old
        // block would change the sum.
        Assert.Equal(6 + 50 * 3, c.Blocks);
    }
}
