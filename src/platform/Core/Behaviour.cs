using System.Collections;

namespace Kessi.Platform;

/// <summary>
/// Base class of the game's components. The engine calls, in this order:
/// <list type="number">
/// <item><see cref="Awake"/> once, the first time the object is active in hierarchy;</item>
/// <item><see cref="OnEnable"/> every time it becomes active (and <see cref="OnDisable"/> on the way out);</item>
/// <item><see cref="Start"/> once, before its first physics step or frame update;</item>
/// <item>per frame: <see cref="FixedUpdate"/> for each 0.02 s physics step, then <see cref="Update"/>,
/// then due repeating handlers and resumed sequences, then <see cref="LateUpdate"/>, then <see cref="OnGui"/>.</item>
/// </list>
/// Within a phase behaviours run in scene construction order. Nothing runs on inactive objects.
/// Deactivating the object stops its sequences; repeating handlers are only suspended.
/// </summary>
public abstract class Behaviour : Component
{
    internal bool awoken, started, enabledState = true, isActiveNow;
    /// <summary>Place in the scene's list of behaviours.</summary>
    internal int order;
    /// <summary>The frame hooks this class has, one bit each (<see cref="FrameHooks"/>): only those are called.</summary>
    internal readonly byte hooks;

    protected Behaviour() => hooks = FrameHooks.Of(GetType());
    [OwnBuffer] internal List<Sequence> sequences = new();
    [OwnBuffer] internal List<Repeating> repeatings = new();

    /// <summary>Enabled flag of this component; toggling it runs OnEnable/OnDisable like activation.</summary>
    public bool Enabled
    {
        get => enabledState;
        set
        {
            if (enabledState == value) return;
            enabledState = value;
            if (gameObjectField == null || !GameObject.ActiveInHierarchy) return;
            if (value) Lifecycle.Activate(this); else Lifecycle.Deactivate(this);
        }
    }

    /// <summary>True while enabled and on an object active in hierarchy.</summary>
    public bool IsActiveAndEnabled => isActiveNow;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnGui() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnTriggerEnter2D(Collider2D other) { }
    protected internal virtual void OnCollisionEnter2D(Collider2D other) { }
    protected internal virtual void OnParticleCollision(GameObject other) { }
    protected internal virtual void OnApplicationFocus(bool hasFocus) { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationQuit() { }

    internal override void OnActivated() => Lifecycle.Activate(this);
    internal override void OnDeactivated() => Lifecycle.Deactivate(this);

    protected internal override void ResetAfterClone(bool reused)
    {
        if (reused) { sequences.Clear(); repeatings.Clear(); }
        else { sequences = new List<Sequence>(); repeatings = new List<Repeating>(); keptSteps = null; }
        awoken = started = isActiveNow = false;
    }

    // ---- timed sequences -------------------------------------------------------------

    /// <summary>
    /// Starts a timed sequence. Its first block runs at once; the rest resumes after each wait
    /// (<see cref="Wait.Seconds"/>, <see cref="Wait.Realtime"/>, null for the next frame).
    /// </summary>
    public Sequence StartSequence(string name, IEnumerator routine)
    {
        // reusable steps come back with the record of their last run
        Sequence s;
        if (routine is Steps steps)
        {
            s = steps.record is { } kept && kept.Owner == this ? kept.Restart(name) : new Sequence(this, name, routine);
            steps.record = s;
        }
        else s = new Sequence(this, name, routine);
        // "created" runs just before "enabled": a sequence started there belongs to the enabling object
        bool awaking = awoken && enabledState && gameObjectField != null && GameObject.ActiveInHierarchy;
        if (!isActiveNow && !awaking) { s.Stop(); return s; }
        sequences.Add(s);
        Engine.Require().Sequences.Add(s);
        s.listed = true;
        s.Advance();
        return s;
    }

    public Sequence StartSequence(IEnumerator routine) => StartSequence(routine.GetType().Name, routine);

    [OwnBuffer] List<Steps>? keptSteps;

    /// <summary>
    /// A finished run of <typeparamref name="T"/> kept by this behaviour, or a new one the first time
    /// (and whenever all are running): give it to <see cref="StartSequence(string, IEnumerator)"/> at once.
    /// Once as many runs as ever run at once have been made, starting one makes no garbage.
    /// </summary>
    /// <summary>Makes a run of <typeparamref name="T"/> and its record now, while the scene is made, so that its first start in play makes no garbage either.</summary>
    public void PrepareSteps<T>() where T : Steps, new()
    {
        keptSteps ??= new List<Steps>(2);
        foreach (var k in keptSteps) if (k is T) return;
        var run = new T();
        run.record = new Sequence(this, "", run, running: false);
        keptSteps.Add(run);
        // and room to list it when it runs, so the first start grows no list
        sequences.EnsureCapacity(keptSteps.Count);
    }

    public T ReusableSteps<T>() where T : Steps, new()
    {
        keptSteps ??= new List<Steps>(2);
        T? run = null;
        for (int i = 0; i < keptSteps.Count; i++)
            if (keptSteps[i] is T t && t.IsFree) { run = t; break; }
        if (run == null) { run = new T(); keptSteps.Add(run); }
        run.Take(this);
        return run;
    }

    /// <summary>Stops every running sequence of this behaviour with that name.</summary>
    public void StopSequence(string name)
    {
        for (int i = sequences.Count - 1; i >= 0; i--)
            if (sequences[i].Name == name) sequences[i].Stop();
    }

    public void StopSequence(Sequence? sequence) => sequence?.Stop();

    public void StopAllSequences()
    {
        for (int i = sequences.Count - 1; i >= 0; i--) sequences[i].Stop();
    }

    public bool IsSequenceRunning(string name)
    {
        foreach (var s in sequences) if (s.Name == name && s.IsRunning) return true;
        return false;
    }

    // ---- repeating handlers ------------------------------------------------------------

    /// <summary>
    /// Calls <paramref name="handler"/> after <paramref name="delay"/> scaled seconds and then every
    /// <paramref name="period"/> seconds, at most once per frame. Suspended while the object is
    /// inactive, resumed when it is active again.
    /// </summary>
    public void InvokeRepeating(string name, Action handler, float delay, float period)
    {
        var r = new Repeating(this, name, handler, Time.TimeSinceStart + delay, period);
        repeatings.Add(r);
        Engine.Require().Repeatings.Add(r);
    }

    /// <summary>Calls <paramref name="handler"/> once after <paramref name="delay"/> scaled seconds.</summary>
    public void Invoke(string name, Action handler, float delay)
    {
        var r = new Repeating(this, name, handler, Time.TimeSinceStart + delay, -1f);
        repeatings.Add(r);
        Engine.Require().Repeatings.Add(r);
    }

    public void CancelInvoke(string name)
    {
        foreach (var r in repeatings) if (r.Name == name) r.Cancelled = true;
        repeatings.RemoveAll(r => r.Cancelled);
    }

    public void CancelInvoke()
    {
        foreach (var r in repeatings) r.Cancelled = true;
        repeatings.Clear();
    }

    public bool IsInvoking(string name)
    {
        foreach (var r in repeatings) if (r.Name == name && !r.Cancelled) return true;
        return false;
    }
}

/// <summary>Which of the per-frame hooks a behaviour class overrides, found once per class.</summary>
static class FrameHooks
{
    public const int Fixed = 0, Update = 1, Late = 2, Gui = 3;

    [KeptAcrossRuns("what a class overrides never changes")]
    static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, byte> byClass = new();

    public static byte Of(Type t) => byClass.GetOrAdd(t, static t => Find(t));

    static byte Find(Type t)
    {
        byte found = 0;
        const System.Reflection.BindingFlags all = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic;
        foreach (var m in t.GetMethods(all))
        {
            if (m.DeclaringType == typeof(Behaviour) || !m.IsVirtual) continue;
            var root = m.GetBaseDefinition();
            if (root.DeclaringType != typeof(Behaviour)) continue;
            int bit = root.Name switch
            {
                nameof(Behaviour.FixedUpdate) => Fixed,
                nameof(Behaviour.Update) => Update,
                nameof(Behaviour.LateUpdate) => Late,
                nameof(Behaviour.OnGui) => Gui,
                _ => -1,
            };
            if (bit >= 0) found |= (byte)(1 << bit);
        }
        return found;
    }
}
