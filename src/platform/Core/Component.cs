namespace Kessi.Platform;

/// <summary>Something attached to a <see cref="GameObject"/>.</summary>
public abstract class Component
{
    internal GameObject? gameObjectField;

    public GameObject GameObject => gameObjectField ?? throw new InvalidOperationException("component is not attached");
    public Transform Transform => GameObject.Transform;
    public string Tag => GameObject.Tag;

    /// <summary>Called once when added to its object, before any lifecycle call.</summary>
    protected internal virtual void OnAttached() { }

    /// <summary>Called when its object becomes active in hierarchy (or is enabled).</summary>
    internal virtual void OnActivated() { }

    /// <summary>Called when its object leaves the active hierarchy.</summary>
    internal virtual void OnDeactivated() { }

    /// <summary>Member-wise copy used by Instantiate; object references are remapped afterwards.</summary>
    internal Component CloneShallow()
    {
        var c = (Component)MemberwiseClone();
        c.gameObjectField = null;
        c.ResetAfterClone(reused: false);
        return c;
    }

    /// <summary>
    /// Clears per-instance runtime state that must not be shared with the template: after a new
    /// copy's member-wise clone, or after a kept copy took the template's fields again
    /// (<paramref name="reused"/>; its <see cref="OwnBufferAttribute"/> fields are still its own).
    /// </summary>
    protected internal virtual void ResetAfterClone(bool reused) { }

    /// <summary>Makes the buffers a copy kept for later will need, so its first use makes none.</summary>
    protected internal virtual void PrepareBuffers() { }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
}
