/*
 * Pins down how frame time reaches scaled time, real time, physics steps and sequences. The tests
 * boot a scene with a small behaviour, feed the engine frames of a chosen length, and then read
 * the static Time values and what the behaviour recorded. Frames given no length last 0.008 s, and
 * a physics step is 0.02 s; the expected counts follow from these two. The later tests cover when
 * a sequence's blocks run and how it is torn down when stopped.
 */
using System.Collections;

namespace Kessi.Platform.Tests;

public class TimeTests
{
    sealed class Waiter : Behaviour
    {
        public float Seconds = 0.5f;
        public float? ScaledTook, RealTook;
        public int FixedSteps;
        public float FixedDelta;

        protected override void Start()
        {
            StartSequence("scaled", Measure(Wait.Seconds(Seconds), t => ScaledTook = t));
            StartSequence("real", Measure(Wait.Realtime(Seconds), t => RealTook = t));
        }

        /// <summary>
        /// Measures both kinds of wait on the unscaled clock, so the scaled one shows how much real
        /// time it took. done is called only if the wait ends, which leaves the field null at time
        /// scale 0.
        /// </summary>
        static IEnumerator Measure(Wait wait, Action<float> done)
        {
            float start = Time.Realtime;
            yield return wait;
            done(Time.Realtime - start);
        }

        /// <summary>
        /// Reads Time.DeltaTime inside the step, where it must be the fixed step length and not the
        /// frame's.
        /// </summary>
        protected override void FixedUpdate() { FixedSteps++; FixedDelta = Time.DeltaTime; }
    }

    static Waiter BootWaiter(out Engine e)
    {
        Waiter? w = null;
        e = Boot.Scene(() => w = new GameObject("w").AddComponent<Waiter>());
        return w!;
    }

    sealed class AwakeWaiter : Behaviour
    {
        public bool Done, OffInAwake;
        protected override void Awake()
        {
            // Started before the object may switch itself off, so there is a live sequence for the
            // deactivation to stop.
            StartSequence("w", Later());
            if (OffInAwake) GameObject.SetActive(false);
        }
        IEnumerator Later()
        {
            yield return Wait.Seconds(0.1f);
            Done = true;
        }
    }

    [Fact]
    public void A_sequence_started_when_a_behaviour_is_created_runs_and_stops_with_its_object()
    {
        AwakeWaiter? w = null;
        var e = Boot.Scene(() => w = new GameObject("w").AddComponent<AwakeWaiter>());
        e.Until(() => w!.Done, 30);

        // created while its object is shown and then hidden at once: nothing is left running
        AwakeWaiter? hidden = null;
        var go = new GameObject("later");
        go.SetActive(false);
        hidden = go.AddComponent<AwakeWaiter>();
        go.SetActive(true);
        go.SetActive(false);
        // and one whose Awake switches its own object off
        var off = new GameObject("off");
        // Inactive while the component is added, so that OffInAwake can be set before Awake reads
        // it on activation.
        off.SetActive(false);
        var selfOff = off.AddComponent<AwakeWaiter>();
        selfOff.OffInAwake = true;
        off.SetActive(true);
        // 30 frames are 0.24 s, well past the 0.1 s wait, so a sequence left running would have
        // set Done.
        e.Frames(30);
        Assert.False(hidden.Done);
        Assert.False(selfOff.Done);
    }

    [Theory]
    [InlineData(0f, null, 0)]
    [InlineData(0.5f, 1.0f, 75)]
    [InlineData(1f, 0.5f, 150)]
    [InlineData(2f, 0.25f, 300)]
    public void Time_scale_drives_scaled_waits_and_physics_steps_but_not_real_time_waits(float scale, float? scaledTook, int fixedSteps)
    {
        const float dt = 0.01f;
        var w = BootWaiter(out var e);
        Time.TimeScale = scale;
        e.Frames(300, dt);

        Assert.NotNull(w.RealTook);
        // A wait ends on a frame, so it may overrun by part of one; the lower bound allows only
        // for float rounding.
        Assert.InRange(w.RealTook!.Value, 0.5f - 1e-4f, 0.5f + 2 * dt);
        if (scaledTook == null) Assert.Null(w.ScaledTook);
        else Assert.InRange(w.ScaledTook!.Value, scaledTook.Value - 1e-4f, scaledTook.Value + 2 * dt);
        // 300 frames of 0.01 s are 3 s; at scale 0.5 that is 1.5 s of scaled time, and 1.5 / 0.02
        // = 75 steps.
        Assert.Equal(fixedSteps, w.FixedSteps);
        Assert.Equal(3f * scale, Time.TimeSinceStart, 1e-4f);
        Assert.Equal(3f, Time.Realtime, 1e-4f);
        if (fixedSteps > 0) Assert.Equal(Time.FixedDeltaTime, w.FixedDelta);
    }

    [Theory]
    [InlineData(1f, 0.1f, 5)]      // a stall counts as the cap, not as 50 steps
    [InlineData(0.05f, 0.05f, 2)]
    [InlineData(-1f, 0f, 0)]
    [InlineData(float.NaN, 0f, 0)]
    public void One_frame_counts_at_most_a_tenth_of_a_second(float delta, float counted, int steps)
    {
        var w = BootWaiter(out var e);
        // A delta of 1 counts as 0.1 s, which is 5 steps of 0.02 s. 0.05 s gives 2 steps with 0.01
        // s left over. Negative and NaN deltas count as 0, so the clocks neither run back nor turn
        // into NaN. Time.Realtime is capped too: it adds up counted frames and is not a wall
        // clock.
        e.Frame(delta);
        Assert.Equal(counted, Time.DeltaTime, 1e-6f);
        Assert.Equal(counted, Time.UnscaledDeltaTime, 1e-6f);
        Assert.Equal(counted, Time.TimeSinceStart, 1e-6f);
        Assert.Equal(counted, Time.Realtime, 1e-6f);
        Assert.Equal(steps, w.FixedSteps);
    }

    [Theory]
    [InlineData(125)]
    [InlineData(144)]
    [InlineData(60)]
    [InlineData(30)]
    public void Physics_runs_fifty_steps_per_second_at_any_frame_rate(int fps)
    {
        var w = BootWaiter(out var e);
        // One second of frames. At 30 fps a frame is longer than a step and at 125 fps shorter, so
        // the remainder has to carry over between frames; the further nine seconds show that
        // rounding neither loses nor adds a step.
        e.Frames(fps, 1f / fps);
        Assert.Equal(50, w.FixedSteps);
        e.Frames(9 * fps, 1f / fps);
        Assert.Equal(500, w.FixedSteps);
    }

    [Fact]
    public void A_sequence_runs_its_first_block_at_once_and_next_frame_waits_take_one_frame_each()
    {
        var marks = new List<int>();
        IEnumerator Routine()
        {
            marks.Add(Time.FrameCount);
            yield return null;
            marks.Add(Time.FrameCount);
            yield return null;
            marks.Add(Time.FrameCount);
        }
        Hook? h = null;
        var e = Boot.Scene(() => h = new GameObject("h").AddComponent<Hook>());
        Sequence? seq = null;
        // The ??= starts the routine in the first Update only; without it a new one would start in
        // each frame.
        h!.OnUpdate = () => { seq ??= h.StartSequence("r", Routine()); };
        e.Frames(5);
        // The frame count is already 1 in the first Update, and the first block runs inside
        // StartSequence, hence 1 and not 2.
        Assert.Equal([1, 2, 3], marks);
        Assert.False(seq!.IsRunning);
        Assert.False(h.IsSequenceRunning("r"));
    }
    [Fact]
    public void Sequences_yielding_the_same_duration_each_wait_their_own_time()
    {
        var done = new List<(string Name, float At)>();
        IEnumerator Routine(string name)
        {
            yield return Wait.Seconds(0.5f);
            done.Add((name, Time.TimeSinceStart));
            yield return Wait.Seconds(0.5f);
            done.Add((name, Time.TimeSinceStart));
        }
        Hook? h = null;
        var e = Boot.Scene(() => h = new GameObject("h").AddComponent<Hook>());
        h!.StartSequence("first", Routine("first"));
        e.Frames(25); // 0.2 s
        h.StartSequence("second", Routine("second"));
        // 25 + 135 frames are 1.28 s, just past the last expected end at 1.2 s.
        e.Frames(135);
        // The waits overlap, so elapsed time kept in one place for equal durations would upset
        // this order or the times below.
        Assert.Equal(["first", "second", "first", "second"], done.Select(d => d.Name));
        Assert.Equal(0.5f, done[0].At, 0.01f);
        Assert.Equal(0.7f, done[1].At, 0.01f);
        Assert.Equal(1.0f, done[2].At, 0.01f);
        Assert.Equal(1.2f, done[3].At, 0.01f);
    }

    [Theory]
    [InlineData("StopSequence")]
    [InlineData("StopAllSequences")]
    [InlineData("deactivate")]
    [InlineData("destroy")]
    [InlineData("from inside")]
    public void A_stopped_sequence_runs_its_finally_blocks_once_also_in_the_routine_it_yielded(string how)
    {
        var log = new List<string>();
        Hook? h = null;
        IEnumerator Inner()
        {
            // The wait far outlasts the test, so the finally block can run only because the
            // sequence was stopped.
            try { yield return Wait.Seconds(10); log.Add("inner ran on"); }
            finally { log.Add("inner finally"); }
        }
        IEnumerator Outer()
        {
            try
            {
                yield return null;
                // Stopping from inside does not cut the running block short: it goes on to its
                // next yield, and the sequence is torn down after that.
                if (how == "from inside") { h!.StopSequence("r"); log.Add("block ends"); }
                yield return Inner();
                log.Add("outer ran on");
            }
            finally { log.Add("outer finally"); }
        }
        var e = Boot.Scene(() => h = new GameObject("h").AddComponent<Hook>());
        h!.StartSequence("r", Outer());
        e.Frames(3);
        // "from inside" has no case here, as that routine has already stopped itself during the
        // first three frames.
        switch (how)
        {
            case "StopSequence": h.StopSequence("r"); break;
            case "StopAllSequences": h.StopAllSequences(); break;
            case "deactivate": h.GameObject.SetActive(false); break;
            case "destroy": GameObject.Destroy(h.GameObject); break;
        }
        e.Frames(3);
        // The inner routine is unwound before the outer one. From inside, Inner() is created but
        // not advanced, so its try is not entered and its finally has nothing to run. Comparing
        // the whole list also catches a finally block that runs twice.
        var expected = how == "from inside" ? new[] { "block ends", "outer finally" } : ["inner finally", "outer finally"];
        Assert.Equal(expected, log);
    }
}
