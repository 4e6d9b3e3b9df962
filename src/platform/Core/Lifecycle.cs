namespace Kessi.Platform;

/// <summary>Activation rules shared by objects, components and behaviours.</summary>
internal static class Lifecycle
{
    /// <summary>Runs created/enabled for every component of a subtree that has just become active.</summary>
    public static void Activate(GameObject go)
    {
        if (!go.ActiveInHierarchy) return;
        // copy: a callback may add components or children
        for (int i = 0; i < go.components.Count; i++) go.components[i].OnActivated();
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i].GameObject.ActiveSelf) Activate(children[i].GameObject);
    }

    /// <summary>Runs disabled for every component of a subtree that is about to leave the active hierarchy.</summary>
    public static void Deactivate(GameObject go)
    {
        for (int i = 0; i < go.components.Count; i++) go.components[i].OnDeactivated();
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i].GameObject.ActiveSelf) Deactivate(children[i].GameObject);
    }

    public static void Activate(Component c)
    {
        if (c is Behaviour b) Activate(b);
        else c.OnActivated();
    }

    public static void Activate(Behaviour b)
    {
        if (b.isActiveNow || b.gameObjectField == null || !b.GameObject.ActiveInHierarchy) return;
        if (!b.awoken)
        {
            b.awoken = true;
            b.Awake();
            // Awake switched its own object off: what it started goes with it
            if (!b.GameObject.ActiveInHierarchy) { b.StopAllSequences(); return; }
        }
        if (!b.enabledState) return;
        b.isActiveNow = true;
        if (!b.started) Engine.Here.startsDue = true;
        b.OnEnable();
    }

    public static void Deactivate(Behaviour b)
    {
        if (!b.isActiveNow) return;
        b.isActiveNow = false;
        b.StopAllSequences();
        b.OnDisable();
    }
}
