/*
 * Measures what one engine frame costs in a scene built entirely in code. Setup registers Build as
 * the scene's builder, loads the scene and runs one frame. The benchmark method then keeps
 * stepping that same engine, so positions, timers and counters carry over from one invocation to
 * the next. The behaviours count the callbacks that reach them, and the cleanup sums those
 * counters to show that the work really took place.
 */
using System.Collections;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kessi.Platform;

namespace Kessi.Benchmarks;

/// <summary>
/// A busy run scene stepped at 125 frames per second: 300 fixed colliders along a track, 5 trigger
/// bodies sweeping through them, 200 sprites and 20 behaviours with a repeating handler and a
/// looping sequence. Figures are per frame.
/// </summary>
[MemoryDiagnoser]
public class FrameBenchmark
{
    public const int Frames = 1000;
    Engine engine = null!;

    sealed class Sweeper : Behaviour
    {
        public float Phase;
        public int Hits;
        protected override void Update()
        {
            // 20 units a second is 0.16 units a frame at 125 frames per second. The remainder
            // sends a sweeper back to x = 0 after 300, where the row of walls starts, so it never
            // runs out of colliders.
            float t = Time.TimeSinceStart * 20f + Phase;
            Transform.Position = new Vector3(t % 300f, MathF.Sin(t) * 0.5f, 0);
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
            // Never ends by itself. Each round resumes once from a timed wait and once from a
            // plain one-frame yield, so both ways of resuming are part of the load.
            while (true)
            {
                yield return Wait.Seconds(0.25f);
                Beats++;
                yield return null;
            }
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        engine = new Engine();
        engine.Scenes.Register("bench", Build);
        engine.LoadSceneNow("bench");
        engine.Frame(1f / 125); // first-frame calls out of the way
    }

    static void Build()
    {
        new GameObject("camera").AddComponent<Camera>();
        for (int i = 0; i < 300; i++)
        {
            var go = new GameObject("wall" + i);
            // i % 3 - 1 cycles through -1, 0 and 1, so walls 0, 1 and 2 sit at y = -0.6, 0 and
            // 0.6, spread about the sweepers' wave.
            go.Transform.Position = new Vector3(i, (i % 3 - 1) * 0.6f, 0);
            if (i % 2 == 0) go.AddComponent(new BoxCollider2D { Size = new Vector2(0.4f, 0.4f), IsTrigger = false });
            else go.AddComponent(new CircleCollider2D { Radius = 0.2f });
        }
        for (int i = 0; i < 5; i++)
        {
            var go = new GameObject("sweeper" + i);
            go.AddComponent<Body2D>();
            go.AddComponent(new CircleCollider2D { Radius = 0.3f });
            go.AddComponent(new Sweeper { Phase = i * 60f });
        }
        var sprite = new Sprite("dot", 2, 2, new byte[16], 100);
        for (int i = 0; i < 200; i++)
        {
            var go = new GameObject("sprite" + i);
            go.Transform.Position = new Vector3(i * 1.5f, 2, 1);
            go.AddComponent(new SpriteRenderer { Sprite = sprite });
        }
        for (int i = 0; i < 20; i++) new GameObject("pulse" + i).AddComponent<Pulse>();
    }

    [GlobalCleanup]
    public void Report()
    {
        // proof the scene was busy: trigger enters, handler calls and sequence beats seen
        int hits = 0, ticks = 0, beats = 0;
        // The counters include the setup frame and each warm-up iteration, so the sums grow with
        // the number of invocations and are no per-frame figures.
        foreach (var b in engine.Scenes.Active!.Behaviours)
        {
            if (b is Sweeper s) hits += s.Hits;
            if (b is Pulse p) { ticks += p.Ticks; beats += p.Beats; }
        }
        Console.WriteLine($"// frames {Time.FrameCount}, trigger enters {hits}, handler calls {ticks}, sequence beats {beats}, errors {engine.Errors.Count}");
    }

    /// <summary>
    /// The measured time is divided by Frames, which holds only while the loop below runs exactly
    /// that many steps. One invocation plays 8 simulated seconds.
    /// </summary>
    [Benchmark(OperationsPerInvoke = Frames)]
    public void Step1000Frames()
    {
        var e = engine;
        for (int i = 0; i < Frames; i++) e.Frame(1f / 125);
    }
}
