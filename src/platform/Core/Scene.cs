namespace Kessi.Platform;

/// <summary>A loaded scene: its root objects and its components in construction order.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> roots = new();
    internal readonly List<Behaviour> behaviours = new();
    internal readonly List<Component> allComponents = new();
    // per frame hook, only the behaviours whose class has one, in the order of the list above
    internal readonly List<Behaviour>[] hooked = [new(), new(), new(), new()];
    // counts the changes to the behaviours' order other than one added at the end
    internal int reorders;

    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    public string Name { get; }
    public int BuildIndex { get; }
    public IReadOnlyList<GameObject> Roots => roots;
    public IReadOnlyList<Behaviour> Behaviours => behaviours;
    public IReadOnlyList<Component> AllComponents => allComponents;

    internal void Add(GameObject go)
    {
        go.scene = this;
        roots.Add(go);
    }

    internal void Register(Component c)
    {
        allComponents.Add(c);
        if (c is Behaviour b) Append(b);
    }

    void Append(Behaviour b)
    {
        b.order = behaviours.Count;
        behaviours.Add(b);
        for (int h = 0; h < hooked.Length; h++)
            if ((b.hooks & (1 << h)) != 0) hooked[h].Add(b);
    }

    internal void Adopt(GameObject go)
    {
        go.scene = this;
        foreach (var c in go.components)
        {
            allComponents.Add(c);
            if (c is Behaviour b) Append(b);
        }
        foreach (var child in go.Transform.Children) Adopt(child.GameObject);
    }

    /// <summary>
    /// Moves a tree's components to the end of the lists, in the order a new copy's are registered:
    /// a kept copy used again runs where a new one would. Each is taken out before it goes in again,
    /// so the lists never grow for it.
    /// </summary>
    internal void MoveTreeToEnd(GameObject go)
    {
        foreach (var c in go.components)
        {
            allComponents.Remove(c);
            allComponents.Add(c);
            if (c is Behaviour b)
            {
                reorders++;
                int at = behaviours.IndexOf(b);
                if (at >= 0)
                {
                    behaviours.RemoveAt(at);
                    // the places stay exact: a frame phase that sees a move carries on by them
                    for (int i = at; i < behaviours.Count; i++) behaviours[i].order = i;
                }
                for (int h = 0; h < hooked.Length; h++)
                    if ((b.hooks & (1 << h)) != 0) hooked[h].Remove(b);
                Append(b);
            }
        }
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++) MoveTreeToEnd(children[i].GameObject);
    }

    /// <summary>Drops destroyed objects' components from the phase lists (end of frame).</summary>
    internal void Compact()
    {
        reorders++;
        behaviours.RemoveAll(b => b.gameObjectField == null || b.GameObject.destroyed);
        for (int i = 0; i < behaviours.Count; i++) behaviours[i].order = i;
        foreach (var list in hooked) list.RemoveAll(b => b.gameObjectField == null || b.GameObject.destroyed);
        allComponents.RemoveAll(c => c.gameObjectField == null || c.GameObject.destroyed);
        roots.RemoveAll(r => r.destroyed);
    }

    public void ForEachObject(Action<GameObject> action)
    {
        foreach (var r in roots) Visit(r, action);
    }

    static void Visit(GameObject go, Action<GameObject> action)
    {
        action(go);
        foreach (var c in go.Transform.Children) Visit(c.GameObject, action);
    }
}

/// <summary>Scenes registered by name in build order, loaded at the end of the frame.</summary>
public sealed class SceneRegistry
{
    readonly List<(string Name, Action Build)> builds = new();
    Action? later;
    internal string? pending;

    public Scene? Active { get; internal set; }
    public string ActiveName => Active?.Name ?? "";
    public int Count { get { Settle(); return builds.Count; } }

    public void Register(string name, Action build)
    {
        Settle();
        if (IndexOf(name) >= 0) throw new ArgumentException($"scene '{name}' is already registered");
        builds.Add((name, build));
    }

    /// <summary>
    /// Registers the rest of the build when it is first needed: a scene not yet known is asked for,
    /// the build is counted or walked, or changed. The scenes already registered keep their places,
    /// so the first scene can be built before slow registrations (the level files) are done.
    /// </summary>
    public void RegisterLater(Action register)
    {
        Settle();
        later = register;
    }

    void Settle()
    {
        if (later is not { } register) return;
        later = null;
        register();
    }

    /// <summary>Swaps the builder of a registered scene (tests build small stand-ins), or registers it.</summary>
    public void Replace(string name, Action build)
    {
        Settle();
        int i = IndexOf(name);
        if (i < 0) builds.Add((name, build)); else builds[i] = (name, build);
    }

    /// <summary>Takes a scene out of the build (tests check what a missing scene does).</summary>
    public void Remove(string name)
    {
        Settle();
        int i = IndexOf(name);
        if (i >= 0) builds.RemoveAt(i);
    }

    public int IndexOf(string name)
    {
        int i = Find(name);
        if (i < 0 && later != null) { Settle(); i = Find(name); }
        return i;
    }

    int Find(string name)
    {
        for (int i = 0; i < builds.Count; i++) if (builds[i].Name == name) return i;
        return -1;
    }

    public string NameAt(int index) { Settle(); return builds[index].Name; }

    public bool Exists(string name) => IndexOf(name) >= 0;

    /// <summary>Asks for a scene; it replaces the active one at the end of this frame.</summary>
    public void Load(string name)
    {
        if (IndexOf(name) < 0) throw new ArgumentException($"no scene named '{name}'");
        pending = name;
    }

    public void Load(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= Count) throw new ArgumentOutOfRangeException(nameof(buildIndex));
        pending = builds[buildIndex].Name;
    }

    internal Action BuilderOf(string name) => builds[IndexOf(name)].Build;
}
