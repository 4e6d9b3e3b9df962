/*
 * Checks that a running scene stops allocating managed memory once it is warm. The scene mixes
 * colliders, moving triggers, timers, sequences, sprites and a clickable button. It runs for 500
 * frames to get first-time allocations out of the way, then for 2000 more between two readings of
 * the thread's allocation counter. Counts kept by the behaviours and the button show that the
 * measured frames did real work, so a zero does not come from an idle scene.
 */
using System.Collections;
using System.Numerics;

namespace Kessi.Platform.Tests;

public class AllocationTests
{
    sealed class Sweeper : Behaviour
    {
        public float Phase;
        public int Hits;
        protected override void Update()
        {
            // x covers 40 units at 20 units a second, so a sweeper crosses the whole row of walls
            // every 2 s, or 250 frames; the measured 2000 frames hold eight passes.
            float t = Time.TimeSinceStart * 20f + Phase;
            Transform.Position = new Vector3(t % 40f, MathF.Sin(t) * 0.5f, 0);
        }
        protected override void OnTriggerEnter2D(Collider2D other) => Hits++;
    }

    sealed class Pulse : Behaviour
    {
        public int Ticks, Beats;
        protected override void Start()
        {
            InvokeRepeating("tick", Tick, 0f, 0.1f);
            StartSequence("beat", Beat());
        }
        void Tick() => Ticks++;
        IEnumerator Beat()
        {
            while (true)
            {
                yield return Wait.Seconds(0.25f);
                Beats++;
                yield return null;
                yield return Wait.Realtime(0.1f);
            }
        }
    }

    [Fact]
    public void Steady_state_frames_make_no_garbage()
    {
        Sweeper? sweeper = null;
        Pulse? pulse = null;
        int clicks = 0;
        var e = Boot.Scene(() =>
        {
            new GameObject("camera").AddComponent<Camera>();
            for (int i = 0; i < 40; i++)
            {
                var go = new GameObject("wall");
                go.Transform.Position = new Vector3(i, 0, 0);
                if (i % 3 == 0) go.AddComponent<BoxCollider2D>().Size = new Vector2(0.4f, 0.4f);
                else if (i % 3 == 1) go.AddComponent<CircleCollider2D>().Radius = 0.2f;
                else go.AddComponent<PolygonCollider2D>().Points = [new(-0.2f, -0.2f), new(0.2f, -0.2f), new(0, 0.2f)];
            }
            for (int i = 0; i < 3; i++)
            {
                var go = new GameObject("sweeper");
                go.AddComponent<Body2D>();
                go.AddComponent<CircleCollider2D>().Radius = 0.3f;
                // Phase is set before the component is added. The three start 10 units apart, and
                // the variable ends up with the last one, whose hits are checked.
                sweeper = go.AddComponent(new Sweeper { Phase = i * 10 });
            }
            for (int i = 0; i < 20; i++) new GameObject("sprite").AddComponent<SpriteRenderer>();
            for (int i = 0; i < 5; i++) pulse = new GameObject("pulse").AddComponent<Pulse>();
            var canvas = new GameObject("canvas").AddComponent<Canvas>();
            var b = new GameObject("button", canvas.Transform);
            b.AddComponent<UiElement>().Size = new Vector2(200, 100);
            b.AddComponent<Text>().Value = "<color=#FF0000>Go</color>";
            b.AddComponent<Button>().OnClick = () => clicks++;
        });

        void Run(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                // Taps at every 50th frame make 40 clicks in 2000 frames; the last falls on i =
                // 1950, which leaves frames for its release.
                if (i % 50 == 0) { Input.Press(new Vector2(640, 360)); Input.Release(); }
                e.Frame(Boot.Dt);
            }
        }
        Run(500);
        long before = GC.GetAllocatedBytesForCurrentThread();
        int hits = sweeper!.Hits, beats = pulse!.Beats, ticks = pulse.Ticks, clicked = clicks;
        Run(2000);
        // Read before the asserts, because their interpolated messages allocate even when they
        // pass.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // the scene really did something meanwhile
        Assert.True(sweeper.Hits > hits + 10, $"hits {sweeper.Hits - hits}");
        Assert.True(pulse.Beats > beats + 20, $"beats {pulse.Beats - beats}");
        Assert.True(pulse.Ticks > ticks + 100, $"ticks {pulse.Ticks - ticks}");
        Assert.Equal(40, clicks - clicked);
        Assert.Empty(e.Errors);
        Assert.Equal(0, allocated);
    }
}
