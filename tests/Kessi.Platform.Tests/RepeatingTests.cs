/*
 * Drives the engine frame by frame to check how Behaviour timers fire, pause and cancel.
 * BootTicker builds a scene holding one Ticker, whose Start registers a repeating "tick" and a
 * single "once" due at 0.6 s. The tests then advance time with Frames and compare the recorded
 * calls with the times at which they were due. Time is static, so a test that changes TimeScale
 * has to set it back.
 */
namespace Kessi.Platform.Tests;

public class RepeatingTests
{
    sealed class Ticker : Behaviour
    {
        public float Delay, Period = 0.1f;
        public readonly List<(int Frame, float Time)> Calls = new();
        public readonly List<float> Once = new();

        protected override void Start()
        {
            InvokeRepeating("tick", () => Calls.Add((Time.FrameCount, Time.TimeSinceStart)), Delay, Period);
            Invoke("once", () => Once.Add(Time.TimeSinceStart), 0.6f);
        }
    }

    static Ticker BootTicker(out Engine e, float period, float delay = 0f)
    {
        Ticker? t = null;
        e = Boot.Scene(() =>
        {
            // Both fields are set after AddComponent, so the test relies on Start running later
            // than this callback.
            t = new GameObject("t").AddComponent<Ticker>();
            t.Period = period;
            t.Delay = delay;
        });
        return t!;
    }

    [Theory]
    [InlineData(0.001f, 0f, 1f / 125, 125)] // faster than the frame rate: once per frame
    [InlineData(0.1f, 0f, 1f / 125, 10)]
    [InlineData(0.1f, 0.5f, 1f / 125, 5)]
    [InlineData(0.05f, 0f, 0.1f, 10)]        // slow frames never bring a burst
    public void A_repeating_handler_runs_at_most_once_per_frame_when_due(float period, float delay, float dt, int expected)
    {
        var t = BootTicker(out var e, period, delay);
        // Always one simulated second: 1 / 0.008 gives 125 frames, 1 / 0.1 gives 10. In the last
        // case 20 periods elapse but only 10 calls may happen.
        e.Frames((int)MathF.Round(1f / dt), dt);
        Assert.Equal(expected, t.Calls.Count);
        Assert.Equal(t.Calls.Count, t.Calls.Select(c => c.Frame).Distinct().Count());
        Assert.True(t.Calls[0].Time >= delay, "not before its delay");
    }

    [Fact]
    public void Handlers_are_suspended_while_inactive_and_resume_at_their_period_after_reactivation()
    {
        var t = BootTicker(out var e, 0.1f);
        e.Frames(62); // 0.496 s
        int before = t.Calls.Count;
        // Due at 0, 0.1, 0.2, 0.3 and 0.4 s.
        Assert.Equal(5, before);

        t.GameObject.SetActive(false);
        e.Frames(125);
        Assert.Equal(before, t.Calls.Count);
        Assert.Empty(t.Once); // due at 0.6 s, held back

        t.GameObject.SetActive(true);
        float back = Time.TimeSinceStart;
        e.Frames(125);
        var resumed = t.Calls.Skip(before).Select(c => c.Time).ToList();
        Assert.InRange(resumed.Count, 9, 11);
        Assert.InRange(resumed[0] - back, 0f, 0.1f + Boot.Dt);
        for (int i = 1; i < resumed.Count; i++)
            Assert.True(resumed[i] - resumed[i - 1] >= 0.1f - Boot.Dt - 1e-5f,
                $"calls {i - 1} and {i} only {resumed[i] - resumed[i - 1]:0.000} s apart");
        Assert.Single(t.Once);
        Assert.False(t.IsInvoking("once"));
        Assert.True(t.IsInvoking("tick"));
    }

    [Fact]
    public void CancelInvoke_stops_one_handler_by_name_or_all_and_time_scale_zero_holds_them()
    {
        var t = BootTicker(out var e, 0.1f);
        var other = 0;
        t.InvokeRepeating("other", () => other++, 0f, 0.1f);
        e.Frames(24); // 0.192 s: due at 0 and 0.1
        Assert.Equal(2, other);

        t.CancelInvoke("tick");
        int ticks = t.Calls.Count;
        e.Frames(25);
        Assert.Equal(ticks, t.Calls.Count);
        // 49 frames make 0.392 s, so "other" was due at 0, 0.1, 0.2 and 0.3.
        Assert.Equal(4, other);
        Assert.False(t.IsInvoking("tick"));

        Time.TimeScale = 0;
        e.Frames(100);
        Assert.Equal(4, other);
        Assert.Empty(t.Once);

        Time.TimeScale = 1;
        t.CancelInvoke();
        // Another second would carry "once" past 0.6 s, so its empty list shows that the call
        // without a name cancelled it too.
        e.Frames(125);
        Assert.Equal(4, other);
        Assert.Empty(t.Once);
        Assert.False(t.IsInvoking("other"));
    }
}
