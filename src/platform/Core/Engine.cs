using System.Numerics;

namespace Kessi.Platform;

/// <summary>
/// The running game: scenes, the frame loop and the services behind the static facades
/// (<see cref="Time"/>, <see cref="Input"/>, <see cref="Physics2D"/>, <see cref="Audio"/>).
/// An engine is one game: everything a game changes while it runs lives in it (its own fields, or
/// the game layer's state objects in <see cref="Slots"/>). The engine made last on a thread is that
/// thread's current game, so two games on two threads never see each other; tests create a fresh
/// one for each case.
/// </summary>
/// <remarks>
/// Frame order: 1 input is sampled by the host; 2 first-frame calls of newly active behaviours;
/// 3 fixed steps (per 0.02 s of scaled time: FixedUpdate on all, then bodies move and new trigger
/// overlaps are reported); 4 Update; 5 due repeating handlers, then resumed sequences; 6 LateUpdate;
/// 7 the interface pass; 8 pending destroys, then a requested scene load.
/// </remarks>
public sealed class Engine
{
    [KeptAcrossRuns("the ambient game: each thread's own, not a game's state")]
    [ThreadStatic] static Engine? current;

    /// <summary>The game running on this thread (the engine made last on it).</summary>
    public static Engine? Current => current;

    [KeptAcrossRuns("slot numbers are handed out once per owner class, for every engine")]
    static int slotsTaken;

    /// <summary>How many state slots an engine has: raise it when the game's owner classes outgrow it.</summary>
    public const int SlotCapacity = 256;

    /// <summary>
    /// Gives an owner class its slot number in every engine's <see cref="Slots"/> (call once, from a
    /// static readonly field of the owner).
    /// </summary>
    public static int TakeSlot()
    {
        int n = Interlocked.Increment(ref slotsTaken) - 1;
        if (n >= SlotCapacity) throw new InvalidOperationException($"more than {SlotCapacity} state slots were taken: raise Engine.SlotCapacity");
        return n;
    }

    object?[] slots = new object?[SlotCapacity];

    /// <summary>
    /// The current game's state objects, one per owner class, made on first use:
    /// <c>static State S => (State)(Engine.Slots[slot] ??= new State());</c>.
    /// </summary>
    public static object?[] Slots => (current ?? throw NoGame()).slots;

    /// <summary>Drops every state object of this game: the next use makes each fresh, as a new game has it.</summary>
    public void ResetSlots() => slots = new object?[SlotCapacity];

    static InvalidOperationException NoGame() => new("no game is running on this thread (make an Engine first)");

    public static Engine Require() => Current ?? throw new InvalidOperationException("no engine is running");

    /// <summary>The game running on this thread, for the platform's facades (<see cref="Time"/>, <see cref="Input"/>, ...).</summary>
    internal static Engine Here => current ?? throw NoGame();

    // what the facades show of this game
    internal readonly Time.State time = new();
    internal readonly Screen.State screen = new();
    internal readonly Input.State input = new();
    internal readonly Audio.State audio = new();
    internal SeededRandom rng = new(0);
    /// <summary>Raised when a behaviour not started yet is switched on: only then can a frame have a Start to run.</summary>
    internal bool startsDue = true;
    internal Camera? mainCamera;
    // enabled cameras, the most recent last: the one the player sees
    internal readonly List<Camera> cameras = new(4);
    internal float flashAlpha = 1f;
    internal Func<string, bool> openUrl = _ => false;
    internal IFileDialog? fileDialog;
    internal Action<string, string>? fileHook;

    /// <summary>What this game's workers posted for its main thread.</summary>
    public MainQueue MainQueue { get; }

    internal readonly List<Sequence> Sequences = new();
    internal readonly List<Repeating> Repeatings = new();
    readonly List<GameObject> pendingDestroy = new();
    // with the copy's use count when asked: a kept copy in use again is not taken down by its last use's timer
    readonly List<(GameObject Obj, double Due, int Use)> timedDestroy = new();
    readonly Scene persistent = new("persistent", -1);
    double fixedAccumulator;
    readonly List<Behaviour> startQueue = new();

    public Engine(SettingsStore? settings = null, IAudioBackend? audio = null, int seed = 0)
    {
        // the last game on this thread stops its sounds, and its workers finish what it asked for
        if (current is { } last)
        {
            last.audio.StopAll();
            last.MainQueue.Quiesce();
        }
        MainQueue = new MainQueue(this);
        current = this;
        rng = new SeededRandom(seed);
        Physics = new PhysicsWorld();
        Settings = settings ?? SettingsStore.InMemory();
        this.audio.backend = audio;
        Ui = new UiRoot();
    }

    public SceneRegistry Scenes { get; } = new();
    public PhysicsWorld Physics { get; }
    public SettingsStore Settings { get; }
    public UiRoot Ui { get; }
    public RenderList Render { get; } = new();
    internal Scene? BuildingScene { get; private set; }
    public Scene PersistentScene => persistent;

    /// <summary>Errors thrown by game code during a frame; the frame goes on.</summary>
    public List<string> Errors { get; } = new();
    public event Action<string>? Error;

    /// <summary>Called as a scene load starts, once the old scene is gone and before the new one is built.</summary>
    public event Action<string>? SceneBuilding;

    /// <summary>Told every frame's delta and the input events the frame applies (a replay's recorder).</summary>
    public IFrameRecorder? Recorder { get; set; }

    /// <summary>Makes this game the thread's current one again (after another was made on the thread, say a replay watched).</summary>
    public void MakeCurrent() => current = this;

    /// <summary>Where the game's clocks and random source stand, for a replay to start from.</summary>
    public ClockState CaptureClocks()
    {
        var state = new int[SeededRandom.StateLength];
        rng.CopyState(state);
        return new ClockState(time.time, time.realtime, time.fixedTime, fixedAccumulator, time.timeScale, time.frameCount, time.delta, time.unscaledDelta, state);
    }

    /// <summary>Puts the clocks and the random source where <see cref="CaptureClocks"/> found them.</summary>
    public void RestoreClocks(ClockState c)
    {
        rng.SetState(c.Random);
        time.time = c.Time;
        time.realtime = c.Realtime;
        time.fixedTime = c.FixedTime;
        fixedAccumulator = c.FixedAccumulator;
        time.timeScale = c.TimeScale;
        time.frameCount = c.FrameCount;
        time.delta = c.Delta;
        time.unscaledDelta = c.UnscaledDelta;
    }

    /// <summary>Called after each scene load completes (hosts reset caches here).</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>Quit requested by the game (the host closes the window).</summary>
    public bool QuitRequested { get; set; }

    /// <summary>A problem the game found and handled (a save the disk refused, a damaged file): listed with the errors.</summary>
    public void ReportProblem(string message)
    {
        Errors.Add(message);
        Error?.Invoke(message);
    }

    internal void ReportError(object where, Exception e)
    {
        var msg = $"{where}: {e.GetType().Name}: {e.Message}";
        Errors.Add(msg);
        Error?.Invoke(msg + "\n" + e.StackTrace);
    }

    // ---- scenes ---------------------------------------------------------------------------

    /// <summary>How long each scene load took (name, milliseconds), oldest first.</summary>
    public List<(string Scene, double Ms)> SceneLoadTimes { get; } = new();

    /// <summary>Loads a scene right away (used at start-up and by tests).</summary>
    public void LoadSceneNow(string name)
    {
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        LoadSceneCore(name);
        SceneLoadTimes.Add((name, System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds));
    }

    void LoadSceneCore(string name)
    {
        Scenes.pending = null;
        var old = Scenes.Active;
        if (old != null)
        {
            foreach (var root in old.roots.ToArray())
                if (!root.SurvivesSceneLoad) DestroyNow(root, mayKeep: false);
                else MoveToPersistent(root);
            old.Compact();
        }
        Ui.Selected = null;
        for (int i = Sequences.Count - 1; i >= 0; i--)
            if (!Sequences[i].IsRunning) { Sequences[i].listed = false; Sequences.RemoveAt(i); }
        Repeatings.RemoveAll(r => r.Cancelled || r.Owner.GameObject.destroyed);
        SceneBuilding?.Invoke(name);
        var scene = new Scene(name, Scenes.IndexOf(name));
        BuildingScene = scene;
        Scenes.Active = scene;
        try { Scenes.BuilderOf(name)(); }
        finally { BuildingScene = null; }
        foreach (var b in scene.behaviours.ToArray())
            if (b.GameObject.ActiveInHierarchy) Lifecycle.Activate(b);
        foreach (var c in scene.allComponents.ToArray())
            if (c is not Behaviour && c.GameObject.ActiveInHierarchy) c.OnActivated();
        SceneLoaded?.Invoke(scene);
    }

    /// <summary>
    /// A new root object made straight in the scene that outlives scene loads. Its behaviours run
    /// before the loaded scene's in every phase, from the next frame: what is drawn over the whole
    /// game (an advert card) sees the frame's input first.
    /// </summary>
    public GameObject CreatePersistentRoot(string name)
    {
        var before = BuildingScene;
        BuildingScene = persistent;
        try
        {
            var go = new GameObject(name);
            GameObject.DontDestroyOnLoad(go);
            return go;
        }
        finally { BuildingScene = before; }
    }

    void MoveToPersistent(GameObject root)
    {
        root.Scene?.roots.Remove(root);
        persistent.roots.Add(root);
        persistent.Adopt(root);
    }

    // ---- the frame ----------------------------------------------------------------------------

    /// <summary>Runs one frame of <paramref name="unscaledDelta"/> real seconds (capped).</summary>
    public void Frame(float unscaledDelta)
    {
        // the thread that runs a game's frame is that game's
        current = this;
        Recorder?.BeginFrame(unscaledDelta);
        time.BeginFrame(unscaledDelta);
        input.recorder = Recorder;
        input.BeginFrame(time.unscaledDelta);

        RunStarts();

        fixedAccumulator += time.delta;
        int steps = 0;
        while (fixedAccumulator >= Time.FixedDeltaTime - 1e-7 && steps < 8)
        {
            fixedAccumulator -= Time.FixedDeltaTime;
            steps++;
            time.inFixedStep = true;
            time.fixedTime += Time.FixedDeltaTime;
            ForEachBehaviour(Phase.Fixed);
            Physics.Step(Time.FixedDeltaTime);
            time.inFixedStep = false;
        }
        if (steps == 8) fixedAccumulator = 0;

        MainQueue.Drain();
        Ui.ProcessPointer();
        Ui.ProcessKeys();
        ForEachBehaviour(Phase.Update);
        RunRepeatings();
        RunSequences();
        ForEachBehaviour(Phase.Late);
        ForEachBehaviour(Phase.Gui);

        audio.Tick(time.unscaledDelta);
        ProcessDestroys();
        if (Scenes.pending != null) LoadSceneNow(Scenes.pending);
    }

    // in the order of the hook bits
    enum Phase { Fixed = FrameHooks.Fixed, Update = FrameHooks.Update, Late = FrameHooks.Late, Gui = FrameHooks.Gui }

    void RunStarts()
    {
        // nothing switched on since the last look: every active behaviour has started
        if (!startsDue) return;
        startsDue = false;
        startQueue.Clear();
        CollectStarts(persistent);
        if (Scenes.Active != null) CollectStarts(Scenes.Active);
        foreach (var b in startQueue)
        {
            if (!b.isActiveNow || b.started) continue;
            b.started = true;
            try { b.Start(); } catch (Exception e) { ReportError(b, e); }
        }
    }

    void CollectStarts(Scene s)
    {
        var list = s.behaviours;
        for (int i = 0; i < list.Count; i++)
            if (list[i].isActiveNow && !list[i].started) startQueue.Add(list[i]);
    }

    void ForEachBehaviour(Phase phase)
    {
        Run(persistent, phase);
        if (Scenes.Active != null) Run(Scenes.Active, phase);
    }

    void Run(Scene s, Phase phase)
    {
        // only the behaviours whose class has this hook, in the scene's order
        var list = s.hooked[(int)phase];
        int n = list.Count; // behaviours added during the phase wait for the next frame
        int all = s.behaviours.Count, reorders = s.reorders;
        for (int i = 0; i < n; i++)
        {
            var b = list[i];
            if (!b.isActiveNow || !b.started) continue;
            int at = b.order;
            Call(b, phase);
            // a kept copy taken again moved to the end of the lists: walk on by place in the whole
            // list, as a walk of every behaviour would, so the same ones run after it
            if (s.reorders != reorders) { RunOnByPlace(s, phase, at + 1, all); return; }
        }
    }

    void RunOnByPlace(Scene s, Phase phase, int from, int n)
    {
        var list = s.behaviours;
        int bit = 1 << (int)phase;
        for (int i = from; i < n; i++)
        {
            var b = list[i];
            if (!b.isActiveNow || !b.started || (b.hooks & bit) == 0) continue;
            Call(b, phase);
        }
    }

    void Call(Behaviour b, Phase phase)
    {
        try
        {
            switch (phase)
            {
                case Phase.Fixed: b.FixedUpdate(); break;
                case Phase.Update: b.Update(); break;
                case Phase.Late: b.LateUpdate(); break;
                case Phase.Gui: b.OnGui(); break;
            }
        }
        catch (Exception e) { ReportError(b, e); }
    }

    void RunRepeatings()
    {
        int n = Repeatings.Count;
        double now = time.time;
        for (int i = 0; i < n; i++)
        {
            var r = Repeatings[i];
            if (r.Cancelled || !r.Owner.isActiveNow) continue;
            if (now + 1e-9 < r.Due) continue;
            if (r.Period < 0) { r.Cancelled = true; r.Owner.repeatings.Remove(r); }
            else
            {
                r.Due += r.Period;
                // at most once per frame: after a stall or a suspension the next call is a period
                // away, not due again on the very next frame
                if (r.Due + 1e-9 < now) r.Due = now + r.Period;
            }
            try { r.Handler(); } catch (Exception e) { ReportError(r.Owner, e); }
        }
        for (int i = Repeatings.Count - 1; i >= 0; i--)
            if (Repeatings[i].Cancelled) Repeatings.RemoveAt(i);
    }

    void RunSequences()
    {
        int n = Sequences.Count;
        for (int i = 0; i < n; i++)
        {
            var s = Sequences[i];
            if (s.IsRunning) s.Resume();
        }
        for (int i = Sequences.Count - 1; i >= 0; i--)
            if (!Sequences[i].IsRunning) { Sequences[i].listed = false; Sequences.RemoveAt(i); }
    }

    // ---- destroy / instantiate ---------------------------------------------------------------

    internal void Destroy(GameObject obj, float delay)
    {
        if (delay <= 0) { if (!pendingDestroy.Contains(obj)) pendingDestroy.Add(obj); }
        else timedDestroy.Add((obj, time.time + delay, obj.uses));
    }

    void ProcessDestroys()
    {
        double now = time.time;
        for (int i = timedDestroy.Count - 1; i >= 0; i--)
            if (timedDestroy[i].Due <= now + 1e-9)
            {
                var (obj, _, use) = timedDestroy[i];
                if (obj.uses == use && !pendingDestroy.Contains(obj)) pendingDestroy.Add(obj);
                timedDestroy.RemoveAt(i);
            }
        if (pendingDestroy.Count == 0) return;
        // by index: OnDisable/OnDestroy may destroy more objects, which go down in this frame too
        for (int i = 0; i < pendingDestroy.Count; i++) DestroyNow(pendingDestroy[i], mayKeep: true);
        pendingDestroy.Clear();
        Scenes.Active?.Compact();
        persistent.Compact();
    }

    void DestroyNow(GameObject obj, bool mayKeep)
    {
        if (obj.destroyed) return;
        if (obj.pooledCopy is { } kept)
        {
            if (kept.Free) { if (mayKeep) return; }
            else if (mayKeep && kept.Pool.Keep(obj, this)) return;
        }
        if (obj.ActiveInHierarchy) Lifecycle.Deactivate(obj);
        MarkDestroyed(obj);
        if (obj.Transform.Parent != null) obj.Transform.SetParent(null, false);
        obj.Scene?.roots.Remove(obj);
    }

    void MarkDestroyed(GameObject obj)
    {
        obj.destroyed = true;
        foreach (var c in obj.components)
        {
            if (c is Behaviour b)
            {
                b.CancelInvoke();
                try { b.OnDestroy(); } catch (Exception e) { ReportError(b, e); }
            }
        }
        foreach (var child in obj.Transform.Children) MarkDestroyed(child.GameObject);
    }

    internal GameObject Instantiate(GameObject template, Vector3 position, Transform? parent)
    {
        var clone = template.pool?.TakeFree();
        if (clone != null)
        {
            // where a new copy would be: last among its parent's children, or the scene's roots
            if (parent != null) clone.Transform.SetParent(parent, false);
            else if (clone.scene is { } s) { s.roots.Remove(clone); s.roots.Add(clone); }
        }
        else clone = MakeCopy(template, parent);
        clone.Transform.Position = position;
        clone.SetActiveSilently(true);
        if (clone.ActiveInHierarchy) Lifecycle.Activate(clone);
        return clone;
    }

    /// <summary>A new copy of the template's tree, registered in the scene but not yet placed or switched on.</summary>
    internal GameObject MakeCopy(GameObject template, Transform? parent)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        CheckCopyable(template); // before anything is made, so no half-made copy stays behind
        var clone = CloneTree(template, parent, map);
        foreach (var pair in map)
            if (pair.Value is Component c) Remap(c, map);
        if (template.pool != null) clone.pooledCopy = new PooledCopy(template.pool, map);
        return clone;
    }

    GameObject CloneTree(GameObject src, Transform? parent, Dictionary<object, object> map)
    {
        var go = new GameObject(src.Name, parent) { Tag = src.Tag };
        go.SetActiveSilently(src.ActiveSelf);
        map[src] = go;
        map[src.Transform] = go.Transform;
        go.Transform.LocalPosition = src.Transform.LocalPosition;
        go.Transform.LocalRotation = src.Transform.LocalRotation;
        go.Transform.LocalScale = src.Transform.LocalScale;
        foreach (var c in src.components)
        {
            var copy = c.CloneShallow();
            map[c] = copy;
            go.AttachSilently(copy);
        }
        foreach (var child in src.Transform.Children) CloneTree(child.GameObject, go.Transform, map);
        return go;
    }

    static void Remap(Component c, Dictionary<object, object> map)
    {
        foreach (var (_, f) in ReferenceFields(c))
            if (f.GetValue(c) is { } v) f.SetValue(c, CopyValue(v, map));
    }

    static IEnumerable<(Type Owner, System.Reflection.FieldInfo Field)> ReferenceFields(Component c)
    {
        for (var t = c.GetType(); t != null && t != typeof(Component); t = t.BaseType)
            foreach (var f in t.GetFields(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public
                                          | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.DeclaredOnly))
                if (!f.FieldType.IsValueType && f.Name != nameof(Component.gameObjectField)) yield return (t, f);
    }

    /// <summary>Refuses a template holding a collection that a copy would share with it (a set, a dictionary).</summary>
    static void CheckCopyable(GameObject go)
    {
        foreach (var c in go.components)
            foreach (var (owner, f) in ReferenceFields(c))
                if (f.GetValue(c) is { } v && v is not Array && !IsList(v) && IsChangeableCollection(v))
                    throw new NotSupportedException($"{owner.Name}.{f.Name}: a copied object cannot hold a {v.GetType().Name}; use a list or an array");
        foreach (var child in go.Transform.Children) CheckCopyable(child.GameObject);
    }

    internal static bool IsList(object v) => v.GetType().IsGenericType && v.GetType().GetGenericTypeDefinition() == typeof(List<>);

    /// <summary>
    /// What a copy's field holds: a reference into the copied tree becomes the copy's own, a list
    /// or an array becomes a new one with the same done to its elements, anything else is shared.
    /// </summary>
    internal static object? CopyValue(object? v, Dictionary<object, object> map)
    {
        switch (v)
        {
            case null or string: return v;
            case var _ when map.TryGetValue(v, out var mapped): return mapped;
            case Array a:
                var arr = (Array)a.Clone();
                if (!a.GetType().GetElementType()!.IsValueType)
                    for (int i = 0; i < arr.Length; i++) arr.SetValue(CopyValue(arr.GetValue(i), map), i);
                return arr;
            case System.Collections.IList list when IsList(v):
                var copy = (System.Collections.IList)Activator.CreateInstance(v.GetType(), list.Count)!;
                foreach (var x in list) copy.Add(CopyValue(x, map));
                return copy;
            default: return v;
        }
    }

    static bool IsChangeableCollection(object v) =>
        v.GetType().GetInterfaces().Any(i => i.IsGenericType && i.GetGenericTypeDefinition() == typeof(ICollection<>)
                                             && !(bool)i.GetProperty(nameof(ICollection<int>.IsReadOnly))!.GetValue(v)!);

    // ---- lookups -----------------------------------------------------------------------------

    internal GameObject? FindWithTag(string tag)
    {
        var r = FindIn(persistent, tag, true);
        if (r != null) return r;
        return Scenes.Active == null ? null : FindIn(Scenes.Active, tag, true);
    }

    internal GameObject? FindByName(string name)
    {
        var r = FindIn(persistent, name, false);
        if (r != null) return r;
        return Scenes.Active == null ? null : FindIn(Scenes.Active, name, false);
    }

    static GameObject? FindIn(Scene s, string key, bool byTag)
    {
        foreach (var root in s.roots)
        {
            var f = FindDeep(root, key, byTag);
            if (f != null) return f;
        }
        return null;
    }

    static GameObject? FindDeep(GameObject go, string key, bool byTag)
    {
        if (!go.ActiveSelf || go.destroyed) return null;
        if (byTag ? go.Tag == key : go.Name == key) return go;
        foreach (var c in go.Transform.Children)
        {
            var f = FindDeep(c.GameObject, key, byTag);
            if (f != null) return f;
        }
        return null;
    }

    internal void FindAllWithTag(string tag, List<GameObject> into)
    {
        void Walk(GameObject go)
        {
            if (!go.ActiveSelf || go.destroyed) return;
            if (go.Tag == tag) into.Add(go);
            foreach (var c in go.Transform.Children) Walk(c.GameObject);
        }
        foreach (var r in persistent.roots) Walk(r);
        if (Scenes.Active != null) foreach (var r in Scenes.Active.roots) Walk(r);
    }

    internal T? FindObjectOfType<T>(bool includeInactive) where T : Component
    {
        foreach (var s in new[] { persistent, Scenes.Active })
        {
            if (s == null) continue;
            foreach (var c in s.allComponents)
                if (c is T t && !c.GameObject.IsDestroyed && (includeInactive || c.GameObject.ActiveInHierarchy)) return t;
        }
        return null;
    }

    /// <summary>Every component of type T in the loaded scenes (active or not).</summary>
    public void FindObjectsOfType<T>(List<T> into, bool includeInactive = true) where T : class
    {
        foreach (var s in new[] { persistent, Scenes.Active })
        {
            if (s == null) continue;
            foreach (var c in s.allComponents)
                if (c is T t && !c.GameObject.IsDestroyed && (includeInactive || c.GameObject.ActiveInHierarchy)) into.Add(t);
        }
    }

    /// <summary>Tells every active behaviour about focus, pause or quit (the host's window events).</summary>
    public void NotifyFocus(bool hasFocus) => Broadcast(b => b.OnApplicationFocus(hasFocus));
    public void NotifyPause(bool paused) => Broadcast(b => b.OnApplicationPause(paused));
    public void NotifyQuit() => Broadcast(b => b.OnApplicationQuit());

    void Broadcast(Action<Behaviour> call)
    {
        foreach (var s in new[] { persistent, Scenes.Active })
        {
            if (s == null) continue;
            foreach (var b in s.behaviours.ToArray())
                if (b.isActiveNow)
                    try { call(b); } catch (Exception e) { ReportError(b, e); }
        }
    }
}
