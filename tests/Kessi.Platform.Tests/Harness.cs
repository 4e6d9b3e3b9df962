using System.Collections;

[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Kessi.Platform.Tests;

/// <summary>Boots an engine on a one-scene registry; the engine is process-global, so tests run one at a time.</summary>
static class Boot
{
    public const float Dt = 1f / 125;

    public static Engine Scene(Action build, SettingsStore? settings = null)
    {
        var e = new Engine(settings);
        e.Scenes.Register("s", build);
        e.LoadSceneNow("s");
        return e;
    }

    public static void Frames(this Engine e, int n, float dt = Dt)
    {
        for (int i = 0; i < n; i++) e.Frame(dt);
    }

    /// <summary>Steps until <paramref name="done"/> holds; fails after <paramref name="max"/> frames.</summary>
    public static int Until(this Engine e, Func<bool> done, int max = 1000, float dt = Dt)
    {
        for (int i = 1; i <= max; i++)
        {
            e.Frame(dt);
            if (done()) return i;
        }
        throw new Xunit.Sdk.XunitException($"condition not met in {max} frames");
    }
}

/// <summary>Writes every callback it gets into a shared log as "id.Callback".</summary>
class Probe : Behaviour
{
    public List<string> Log = new();
    public string Id = "";
    /// <summary>Starts a repeating handler and a sequence in Start, both logging.</summary>
    public bool Timers;

    void Write(string what) => Log.Add($"{Id}.{what}");

    protected override void Awake() => Write("Awake");
    protected override void OnEnable() => Write("OnEnable");
    protected override void OnDisable() => Write("OnDisable");
    protected override void OnDestroy() => Write("OnDestroy");
    protected override void FixedUpdate() => Write("FixedUpdate");
    protected override void Update() => Write("Update");
    protected override void LateUpdate() => Write("LateUpdate");
    protected override void OnGui() => Write("OnGui");
    protected override void OnTriggerEnter2D(Collider2D other) => Write("Trigger:" + other.GameObject.Name);

    protected override void Start()
    {
        Write("Start");
        if (!Timers) return;
        InvokeRepeating("tick", () => Write("Repeat"), 0f, 0.001f);
        StartSequence("seq", Steps());
    }

    IEnumerator Steps()
    {
        for (int i = 0; ; i++)
        {
            Write("Seq" + i);
            yield return null;
        }
    }

    public static Probe On(GameObject go, List<string> log, string id, bool timers = false)
    {
        // fields first: a mid-frame add runs Awake inside AddComponent
        return go.AddComponent(new Probe { Log = log, Id = id, Timers = timers });
    }
}

/// <summary>Runs a callback from Update (to act in the middle of a frame).</summary>
sealed class Hook : Behaviour
{
    public Action? OnUpdate;
    protected override void Update() => OnUpdate?.Invoke();
}
