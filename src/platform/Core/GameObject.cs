using System.Numerics;

namespace Kessi.Platform;

/// <summary>
/// A named, tagged node of a scene with a transform and components. Active in hierarchy means
/// it and all its parents are active; only such objects get lifecycle calls and contacts.
/// </summary>
public sealed class GameObject
{
    internal readonly List<Component> components = new(4);
    bool activeSelf = true;
    internal bool destroyed;
    internal Scene? scene;
    /// <summary>Set on a template whose copies are kept for reuse.</summary>
    internal TemplatePool? pool;
    /// <summary>Set on a copy of such a template.</summary>
    internal PooledCopy? pooledCopy;
    /// <summary>Counts a kept copy's returns and reuses: a timer set for one use does not reach the next.</summary>
    internal int uses;

    public GameObject(string name = "GameObject", Transform? parent = null)
    {
        Name = name;
        Transform = new Transform(this);
        scene = Engine.Current?.BuildingScene ?? Engine.Current?.Scenes.Active;
        scene?.Add(this);
        if (parent != null) Transform.SetParent(parent, false);
    }

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public Transform Transform { get; }
    public bool ActiveSelf => activeSelf;
    /// <summary>True once destroyed; a copy kept for reuse counts as destroyed until it is used again.</summary>
    public bool IsDestroyed => destroyed || Transform.Root.GameObject.pooledCopy is { Free: true };
    public bool SurvivesSceneLoad { get; internal set; }
    public Scene? Scene => scene;
    public IReadOnlyList<Component> Components => components;

    public bool ActiveInHierarchy
    {
        get
        {
            for (var t = Transform; t != null; t = t.Parent)
                if (!t.GameObject.activeSelf || t.GameObject.destroyed) return false;
            return true;
        }
    }

    public bool CompareTag(string tag) => Tag == tag;

    internal void SetActiveSilently(bool value) => activeSelf = value;

    internal void AttachSilently(Component c)
    {
        c.gameObjectField = this;
        components.Add(c);
        scene?.Register(c);
    }

    public void SetActive(bool value)
    {
        if (activeSelf == value || destroyed) return;
        bool parentActive = Transform.Parent == null || Transform.Parent.GameObject.ActiveInHierarchy;
        if (!value)
        {
            if (parentActive) Lifecycle.Deactivate(this);
            activeSelf = false;
        }
        else
        {
            activeSelf = true;
            if (parentActive) Lifecycle.Activate(this);
        }
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        Attach(c);
        return c;
    }

    public T AddComponent<T>(T component) where T : Component
    {
        Attach(component);
        return component;
    }

    void Attach(Component c)
    {
        if (c.gameObjectField != null) throw new InvalidOperationException("component already attached");
        c.gameObjectField = this;
        components.Add(c);
        scene?.Register(c);
        c.OnAttached();
        if (ActiveInHierarchy && (Engine.Current?.BuildingScene == null || scene != Engine.Current.BuildingScene))
            Lifecycle.Activate(c);
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = true) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        foreach (var c in components)
            if (c is T t) into.Add(t);
        foreach (var child in Transform.Children)
            child.GameObject.GetComponentsInChildren(into, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Finds an active object with this tag in the loaded scenes, or null.</summary>
    public static GameObject? FindWithTag(string tag) => Engine.Require().FindWithTag(tag);

    public static void FindGameObjectsWithTag(string tag, List<GameObject> into) => Engine.Require().FindAllWithTag(tag, into);

    /// <summary>Finds an active object by name, or null.</summary>
    public static GameObject? Find(string name) => Engine.Require().FindByName(name);

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : Component => Engine.Require().FindObjectOfType<T>(includeInactive);

    public static void Destroy(GameObject obj, float delay = 0f) => Engine.Require().Destroy(obj, delay);

    public static void DontDestroyOnLoad(GameObject obj)
    {
        var root = obj.Transform.Root.GameObject;
        root.MarkSurvivor();
    }

    void MarkSurvivor()
    {
        SurvivesSceneLoad = true;
        foreach (var c in Transform.Children) c.GameObject.MarkSurvivor();
    }

    /// <summary>
    /// Keeps the copies of <paramref name="template"/> when they are destroyed, and makes its next
    /// copies from them, set back to the template's state (for templates copied again and again:
    /// effects, floating texts). A kept copy counts as destroyed until it is used again, so
    /// whatever holds one must let go of it when it is destroyed.
    /// </summary>
    /// <remarks>With <paramref name="keep"/>, that many copies are made at once (switched off, nothing run on them), so the first ones cost nothing in play either.</remarks>
    public static void PoolCopies(GameObject template, int keep = 0)
    {
        var pool = template.pool ??= new TemplatePool(template);
        if (keep > pool.FreeCount) pool.Fill(keep, Engine.Require());
    }

    /// <summary>Copies an object tree (components cloned member-wise) and places it.</summary>
    public static GameObject Instantiate(GameObject template, Vector3 position, Transform? parent = null)
        => Engine.Require().Instantiate(template, position, parent);

    public override string ToString() => $"{Name} ({Tag})";
}
