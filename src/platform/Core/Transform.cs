/*
 * Keeps the object tree and works out where each object stands in the world from its pose relative
 * to its parent. Local values are the source of truth; every change to them goes through
 * MarkDirty, which flags the transform and its descendants, and the next read of a world value
 * runs Refresh, which pulls from the parent first. Setters for world values convert back into
 * local ones. SetParent moves a node between child lists or the scene's roots, then tells
 * Lifecycle if its active state changed.
 */
using System.Numerics;

namespace Kessi.Platform;

/// <summary>
/// Position, rotation (degrees about z) and scale of an object relative to its parent.
/// World values are cached and recomputed only after a change up the hierarchy.
/// </summary>
public sealed class Transform
{
    readonly List<Transform> children = new();
    Vector3 localPosition;
    float localRotation;
    Vector3 localScale = Vector3.One;
    Transform? parent;

    // cached world state
    bool dirty = true;
    Matrix3x2 world;
    Vector3 worldPosition;
    float worldRotation;
    Vector2 lossyScale;

    internal Transform(GameObject owner) => GameObject = owner;

    public GameObject GameObject { get; }
    public Transform? Parent => parent;
    /// <summary>
    /// A live view, not a snapshot: calling SetParent on a child inside a foreach over it changes
    /// the list and makes the next step throw.
    /// </summary>
    public ChildList Children => new(children);
    public int ChildCount => children.Count;
    public Transform GetChild(int i) => children[i];
    public Transform Root { get { var t = this; while (t.parent != null) t = t.parent; return t; } }

    /// <summary>Incremented whenever the world transform may have changed (used by caches).</summary>
    public int Version { get; private set; }

    public Vector3 LocalPosition { get => localPosition; set { localPosition = value; MarkDirty(); } }
    public float LocalRotation { get => localRotation; set { localRotation = value; MarkDirty(); } }
    public Vector3 LocalScale { get => localScale; set { localScale = value; MarkDirty(); } }

    public Vector3 Position
    {
        get { Refresh(); return worldPosition; }
        set
        {
            if (parent == null) LocalPosition = value;
            else
            {
                // Undoes the parent's translation, rotation and scale in x and y; z is only an
                // offset. With a parent at (10, 0), turned 90 degrees and scaled by 2, world (10,
                // 4) becomes local (2, 0).
                Matrix3x2.Invert(parent.WorldMatrix, out var inv);
                var p = Vector2.Transform(new Vector2(value.X, value.Y), inv);
                LocalPosition = new Vector3(p, value.Z - parent.Position.Z);
            }
        }
    }

    /// <summary>World rotation in degrees about z.</summary>
    public float Rotation
    {
        get { Refresh(); return worldRotation; }
        set => LocalRotation = parent == null ? value : value - parent.Rotation;
    }

    public Vector2 LossyScale { get { Refresh(); return lossyScale; } }

    public Matrix3x2 WorldMatrix { get { Refresh(); return world; } }

    public Vector2 Right { get { var r = Rotation * MathF.PI / 180f; return new Vector2(MathF.Cos(r), MathF.Sin(r)); } }

    /// <summary>
    /// Moves along the world axes, whatever the rotation of this transform or its parent.
    /// </summary>
    public void Translate(Vector3 delta) => Position += delta;

    public void Rotate(float degrees) => LocalRotation += degrees;

    public Vector2 TransformPoint(Vector2 local) => Vector2.Transform(local, WorldMatrix);

    public void SetParent(Transform? newParent, bool keepWorld = true)
    {
        if (newParent == parent) return;
        // Checked before anything is changed, so a refused move leaves the tree as it was.
        for (var t = newParent; t != null; t = t.parent)
            if (t == this) throw new InvalidOperationException("a transform cannot be its own ancestor");
        var wasActive = GameObject.ActiveInHierarchy;
        // Read while the old parent is still linked, since the world values are computed through
        // it.
        Vector3 wp = Position; float wr = Rotation;
        if (parent != null) parent.children.Remove(this);
        else GameObject.Scene?.roots.Remove(GameObject);
        parent = newParent;
        if (parent != null) parent.children.Add(this);
        else GameObject.Scene?.roots.Add(GameObject);
        MarkDirty();
        // Only position and rotation are kept; LocalScale stays, so the world scale follows the
        // new parent.
        if (keepWorld) { Position = wp; Rotation = wr; }
        var nowActive = GameObject.ActiveInHierarchy;
        // Runs last, so that lifecycle code finds the new parent and the final pose.
        if (wasActive != nowActive)
        {
            if (nowActive) Lifecycle.Activate(GameObject); else Lifecycle.Deactivate(GameObject);
        }
    }

    public Transform? Find(string name)
    {
        foreach (var c in children) if (c.GameObject.Name == name) return c;
        return null;
    }

    /// <summary>Finds a descendant by name, depth first.</summary>
    public Transform? FindDeep(string name)
    {
        // Each child's whole subtree is searched before its next sibling, so a deep match under
        // the first child wins over a direct second child.
        foreach (var c in children)
        {
            if (c.GameObject.Name == name) return c;
            var d = c.FindDeep(name);
            if (d != null) return d;
        }
        return null;
    }

    void MarkDirty()
    {
        // Counted even when already dirty, but the early return below means descendants are not
        // counted again until they have been read.
        Version++;
        // a clean child implies a clean parent, so a dirty transform already has dirty children
        if (dirty) return;
        dirty = true;
        foreach (var c in children) c.MarkDirty();
    }

    void Refresh()
    {
        if (!dirty) return;
        var rad = localRotation * MathF.PI / 180f;
        // Vectors multiply from the left, so scale applies first, then rotation, then translation,
        // and the parent's matrix after them.
        var local = Matrix3x2.CreateScale(localScale.X, localScale.Y) * Matrix3x2.CreateRotation(rad)
                    * Matrix3x2.CreateTranslation(localPosition.X, localPosition.Y);
        if (parent == null)
        {
            world = local;
            worldPosition = localPosition;
            worldRotation = localRotation;
            lossyScale = new Vector2(localScale.X, localScale.Y);
        }
        else
        {
            // Reading the parent's matrix also refreshes the parent, which keeps the rule
            // MarkDirty relies on: no clean child under a dirty parent.
            world = local * parent.WorldMatrix;
            var p = Vector2.Transform(Vector2.Zero, world);
            worldPosition = new Vector3(p, parent.Position.Z + localPosition.Z);
            worldRotation = parent.Rotation + localRotation;
            var ps = parent.LossyScale;
            // Multiplied axis by axis without regard to rotation, so a turned child of an unevenly
            // scaled parent gets only an approximation.
            lossyScale = new Vector2(ps.X * localScale.X, ps.Y * localScale.Y);
        }
        dirty = false;
    }
}

/// <summary>A transform's children, read-only; walking them with foreach makes no garbage.</summary>
public readonly struct ChildList(List<Transform> list) : IReadOnlyList<Transform>
{
    public int Count => list.Count;
    public Transform this[int index] => list[index];
    /// <summary>
    /// foreach on a ChildList binds to this struct enumerator; going through the interfaces below
    /// boxes it.
    /// </summary>
    public List<Transform>.Enumerator GetEnumerator() => list.GetEnumerator();
    IEnumerator<Transform> IEnumerable<Transform>.GetEnumerator() => list.GetEnumerator();
    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => list.GetEnumerator();
}
