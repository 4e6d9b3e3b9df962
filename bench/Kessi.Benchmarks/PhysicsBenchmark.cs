using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kessi.Platform;

namespace Kessi.Benchmarks;

/// <summary>
/// Spinning rocks: every rock a body with a five-cornered outline that turns a little every physics
/// step, spread along an 800-unit course above and below a clear lane, as in a designer's level.
/// One physics step per frame (50 frames a second); figures are per frame, every pair tested
/// against the grid.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBenchmark
{
    public const int Frames = 200;
    Engine engine = null!;

    [Params(400, 1200, 2400)]
    public int Rocks;

    [Params(BroadPhase.AllPairs, BroadPhase.Grid)]
    public BroadPhase Pairs;

    sealed class Spin : Behaviour
    {
        Body2D? body;
        public int Hits;
        protected override void Awake() => body = GetComponent<Body2D>();
        protected override void FixedUpdate() { if (body != null) body.MoveRotation(body.Rotation + 0.5f); }
        protected override void OnCollisionEnter2D(Collider2D other) => Hits++;
    }

    [GlobalSetup]
    public void Setup()
    {
        engine = new Engine();
        int n = Rocks;
        engine.Scenes.Register("rocks", () =>
        {
            new GameObject("camera").AddComponent<Camera>();
            Vector2[] outline = [new(0.45f, 0), new(0.14f, 0.43f), new(-0.36f, 0.27f), new(-0.36f, -0.27f), new(0.14f, -0.43f)];
            for (int i = 0; i < n; i++)
            {
                float f = i * 0.618034f % 1f;
                float y = 1.5f + 3.3f * f;
                var go = new GameObject("rock" + i);
                go.Transform.Position = new Vector3(5 + 790f * i / n, i % 2 == 0 ? y : -y, 0);
                go.Transform.LocalRotation = i * 37 % 360;
                go.AddComponent(new PolygonCollider2D { Points = outline, IsTrigger = false });
                go.AddComponent<Body2D>();
                go.AddComponent<Spin>();
            }
        });
        engine.LoadSceneNow("rocks");
        engine.Physics.BroadPhase = Pairs;
        engine.Frame(Time.FixedDeltaTime); // first-frame calls out of the way
    }

    [GlobalCleanup]
    public void Report()
    {
        int hits = 0;
        foreach (var b in engine.Scenes.Active!.Behaviours) if (b is Spin s) hits += s.Hits;
        Console.WriteLine($"// {Rocks} rocks, {Pairs}: frames {Time.FrameCount}, contacts begun {hits}, errors {engine.Errors.Count}");
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public void Step200Frames()
    {
        var e = engine;
        for (int i = 0; i < Frames; i++) e.Frame(Time.FixedDeltaTime);
    }
}
